/*
 * Guards against two SQLite builds in one process, in two ways. The first test reads the app's
 * dependency manifest and counts the packages that bring native SQLite files and the major
 * versions of SQLitePCLRaw. The second opens a database through each access library at the same
 * time and compares the engine versions they report.
 */
using System.Text.Json;
using Microsoft.Data.Sqlite;

namespace Qorv.Learn.Desktop.Tests;

/// <summary>
/// The desktop process holds the client's local database (sqlite-net) and the embedded server
/// (EF Core) at once: both must run on one SQLite build. Two native packages would put two
/// builds under the same file name, and which one lands in the output is left to chance.
/// </summary>
public sealed class SqliteBundleTests
{
    [Fact]
    public void The_desktop_app_carries_one_native_sqlite_and_one_sqlitepclraw_line()
    {
        var depsFile = Path.Combine(AppContext.BaseDirectory, "Qorv.Learn.Desktop.deps.json");
        using var deps = JsonDocument.Parse(File.ReadAllText(depsFile));
        // Each target maps "name/version" keys to library entries. A library can be listed under
        // several targets, which is why the names below go through Distinct before they are
        // counted.
        var libraries = deps.RootElement.GetProperty("targets").EnumerateObject()
            .SelectMany(target => target.Value.EnumerateObject()).ToList();

        var nativeSqlite = libraries
            .Where(library => NativeFiles(library.Value).Any(file => Path.GetFileName(file).Contains("sqlite", StringComparison.OrdinalIgnoreCase)))
            .Select(library => library.Name).Distinct().ToList();
        Assert.True(nativeSqlite.Count == 1, "native SQLite from: " + string.Join(", ", nativeSqlite));

        // The part between the slash and the first dot is the major version; packages of one major
        // version count as one line.
        var rawMajors = libraries.Select(library => library.Name)
            .Where(name => name.StartsWith("SQLitePCLRaw.", StringComparison.OrdinalIgnoreCase))
            .Select(name => name.Split('/')[1].Split('.')[0]).Distinct().ToList();
        Assert.True(rawMajors.Count == 1, "SQLitePCLRaw packages of several major versions: " +
            string.Join(", ", libraries.Select(l => l.Name).Where(n => n.StartsWith("SQLitePCLRaw.", StringComparison.OrdinalIgnoreCase)).Distinct()));
    }

    [Fact]
    public void The_client_database_and_the_server_provider_work_side_by_side_on_the_same_build()
    {
        var folder = Directory.CreateTempSubdirectory("qorv-sqlite-").FullName;
        try
        {
            using var client = LocalDatabase.Open(Path.Combine(folder, "locald.db"));
            var clientVersion = client.ExecuteScalar<string>("select sqlite_version()");

            using var server = new SqliteConnection("Data Source=" + Path.Combine(folder, "server.db"));
            server.Open();
            Assert.Equal(clientVersion, server.ServerVersion);
        }
        finally
        {
            // Both connections are already disposed when the try block ends, but pooled ones can
            // keep the file open, which on Windows blocks the deletion.
            SqliteConnection.ClearAllPools();
            // A folder that cannot be deleted is left behind, so cleaning up neither fails the
            // test nor hides its real failure.
            try { Directory.Delete(folder, true); } catch (IOException) { }
        }
    }

    /// <summary>
    /// Native files are listed under "native" or, in builds not tied to one platform, under
    /// "runtimeTargets". A library without either key yields nothing.
    /// </summary>
    private static IEnumerable<string> NativeFiles(JsonElement library)
    {
        foreach (var key in new[] { "native", "runtimeTargets" })
            if (library.TryGetProperty(key, out var files))
                foreach (var file in files.EnumerateObject())
                    yield return file.Name;
    }
}
