/*
 * Scans the client's C# sources as plain text and fails when a folder names a type or library that
 * its rule forbids. The sources are found by walking up from the test's output folder to the
 * solution file, so the tests need a checkout around them. One theory applies the per-folder
 * patterns line by line, and a separate fact searches the whole source tree for picture decoding
 * calls.
 */
using System.Text.RegularExpressions;

namespace Qorv.Learn.Tests.Startup;

/// <summary>
/// The client's folder rules, read off its sources: windows reach the local database, picture
/// decoding and native libraries only through storage/ and platform/, and pictures are decoded in
/// one place. A window that opens SQLite or decodes with Skia itself fails here, naming the file.
/// </summary>
public sealed class ClientFolderRulesTests
{
    private static readonly string ClientSource = Path.Combine(RepositoryRoot(), "src", "Qorv.Learn");

    /// <summary>
    /// Runs while the static field above is initialised, so a missing solution file fails the tests
    /// of this class before their bodies run.
    /// </summary>
    private static string RepositoryRoot()
    {
        // Parent is null at the file system root, which ends the walk and leads to the exception.
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "Qorv.Learn.slnx"))) return dir.FullName;
        throw new InvalidOperationException("the repository root (Qorv.Learn.slnx) is not above " + AppContext.BaseDirectory);
    }

    // What a folder's code must not name, with the reason shown when it does.
    public static TheoryData<string, string, string> Rules => new()
    {
        { "windows", @"\busing SQLite\b|\bSQLite\.|\bSqliteManager\b|\bdbservice\b", "the local database is reached through storage/" },
        { "windows", @"\bSKCodec\b|\bSKImage\.FromEncoded\b|\bSKBitmap\.Decode\b", "pictures are decoded by platform/PictureDecoder" },
        { "windows", @"\bLibVLCSharp\b|\bDocnet\b|\bZXing\b|\bFlashCap\b|\bSDL3?\b", "native libraries are reached through platform/ and media/video/" },
        { "media", @"\busing SQLite\b|\bSqliteManager\b|\bSKCodec\b|\bDocnet\b|\bZXing\b", "viewers reach the database, codecs and documents through storage/ and platform/" },
        { "net", @"\bSKCodec\b|\bSKImage\.FromEncoded\b|\busing SQLite\b", "the transport decodes no picture and opens no database" },
        { "api", @"\busing SQLite\b|\bSqliteManager\b|\bSKCodec\b", "endpoint classes only call the backend" },
    };

    [Theory]
    [MemberData(nameof(Rules))]
    public void A_folder_names_only_what_it_may_use(string folder, string forbidden, string rule)
    {
        var pattern = new Regex(forbidden);
        var breaches = new List<string>();
        // A folder that no longer exists throws here, so renaming one without updating the rules
        // cannot pass as a folder free of breaches.
        foreach (var file in Directory.EnumerateFiles(Path.Combine(ClientSource, folder), "*.cs", SearchOption.AllDirectories))
        {
            var lines = File.ReadAllLines(file);
            for (int i = 0; i < lines.Length; i++)
            {
                var code = lines[i].TrimStart();
                // Only lines that start as a comment are skipped; a forbidden name in a trailing
                // comment or inside a block comment still counts.
                if (code.StartsWith("//", StringComparison.Ordinal)) continue;
                // Match returns the first hit, so a line is listed once even if it names several
                // forbidden things.
                if (pattern.Match(code) is { Success: true } m)
                    breaches.Add($"{Path.GetRelativePath(ClientSource, file)}:{i + 1}: {m.Value}");
            }
        }
        Assert.True(breaches.Count == 0, $"{folder}/: {rule}\n" + string.Join("\n", breaches));
    }

    [Fact]
    public void Pictures_are_decoded_in_one_place()
    {
        // Generated files under obj are left out; separators on both sides keep a folder such as
        // "objects" in. The whole text is searched here, comments included.
        var decoders = Directory.EnumerateFiles(ClientSource, "*.cs", SearchOption.AllDirectories)
            .Where(f => !f.Contains(Path.DirectorySeparatorChar + "obj" + Path.DirectorySeparatorChar))
            .Where(f => Regex.IsMatch(File.ReadAllText(f), @"\bSKCodec\.Create\b|\bSKImage\.FromEncoded\b|\bSKBitmap\.Decode\b"))
            .Select(f => Path.GetRelativePath(ClientSource, f).Replace('\\', '/'))
            .ToList();
        // The exact list is compared, so moving or renaming the decoder fails as well as adding a
        // second one.
        Assert.Equal(new[] { "platform/PictureDecoder.cs" }, decoders);
    }
}
