using System.Collections.Concurrent;
using System.Security.Cryptography;
using Qorv.Learn.Server;

namespace Qorv.Learn.Admin.Import;

/// <summary>
/// What an import keeps between two requests of one staff member. The checked file waits on disk in the data folder
/// (it holds no secret) for the "import" button after the dry run. The initial-passwords sheet is kept only in this
/// process's memory, for one download within <see cref="PasswordsLifetime"/>: the plain passwords are never written to
/// disk or the database.
/// </summary>
public sealed class ImportStash(DataFolders folders, TimeProvider clock)
{
    public static readonly TimeSpan FileLifetime = TimeSpan.FromHours(1);
    public static readonly TimeSpan PasswordsLifetime = TimeSpan.FromMinutes(15);

    private sealed record Sheet(int StaffId, string FileName, byte[] Bytes, DateTimeOffset Until);
    private readonly ConcurrentDictionary<string, Sheet> _sheets = new();
    private string Folder => Path.Combine(folders.Root, "console-imports");

    /// <summary>Keeps an uploaded file for its owner; the id names it in the page's form.</summary>
    public string KeepFile(int staffId, string fileName, byte[] bytes)
    {
        Directory.CreateDirectory(Folder);
        Sweep();
        var id = NewId();
        File.WriteAllBytes(Path.Combine(Folder, $"{id}.{staffId}"), bytes);
        File.WriteAllText(Path.Combine(Folder, $"{id}.{staffId}.name"), Path.GetFileName(fileName));
        return id;
    }

    /// <summary>The kept file when it is this staff member's and not too old.</summary>
    public (string fileName, byte[] bytes)? KeptFile(int staffId, string? id)
    {
        if (id is null || id.Length != 32 || !id.All(char.IsAsciiHexDigitLower)) return null;
        var path = Path.Combine(Folder, $"{id}.{staffId}");
        if (!File.Exists(path) || clock.GetUtcNow() - File.GetLastWriteTimeUtc(path) > FileLifetime) return null;
        var name = File.Exists(path + ".name") ? File.ReadAllText(path + ".name") : "import.xlsx";
        return (name, File.ReadAllBytes(path));
    }

    public void DropFile(int staffId, string id)
    {
        foreach (var p in new[] { Path.Combine(Folder, $"{id}.{staffId}"), Path.Combine(Folder, $"{id}.{staffId}.name") })
            try { File.Delete(p); } catch (IOException) { }
    }

    /// <summary>Holds a passwords sheet for one download by its owner.</summary>
    public string KeepPasswords(int staffId, string fileName, byte[] sheet)
    {
        foreach (var (key, old) in _sheets)
            if (old.Until < clock.GetUtcNow()) _sheets.TryRemove(key, out _);
        var id = NewId();
        _sheets[id] = new Sheet(staffId, fileName, sheet, clock.GetUtcNow() + PasswordsLifetime);
        return id;
    }

    /// <summary>The sheet, once: it is forgotten as it is handed out.</summary>
    public (string fileName, byte[] bytes)? TakePasswords(int staffId, string? id)
    {
        if (id is null || !_sheets.TryGetValue(id, out var sheet) || sheet.StaffId != staffId) return null;
        if (!_sheets.TryRemove(id, out _) || sheet.Until < clock.GetUtcNow()) return null;
        return (sheet.FileName, sheet.Bytes);
    }

    private void Sweep()
    {
        foreach (var path in Directory.EnumerateFiles(Folder))
            if (clock.GetUtcNow() - File.GetLastWriteTimeUtc(path) > FileLifetime)
                try { File.Delete(path); } catch (IOException) { }
    }

    private static string NewId() => Convert.ToHexString(RandomNumberGenerator.GetBytes(16)).ToLowerInvariant();
}
