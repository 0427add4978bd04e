/// <summary>
/// One copy of the client per data folder: the copy that starts first holds a lock file there for
/// its whole run, and a second copy on the same folder is refused with <see cref="InUseText"/>
/// (two copies would overwrite each other's state file, drafts and caches).
/// </summary>
public static class DataFolderLock
{
    /// <summary>The lock file in the data folder.</summary>
    public const string FileName = "qorv.lock";

    /// <summary>What the second copy says.</summary>
    public const string InUseText = "Qorv Learn 已在运行，并在使用这个数据文件夹；请先关闭它（或用 --data-dir 另选一个文件夹）";

    private static FileStream? s_held;
    private static string? s_folder;

    /// <summary>
    /// Takes the lock of <paramref name="folder"/> for this process (at once when it already holds
    /// it; a lock on another folder is let go). False when another process holds it.
    /// </summary>
    public static bool TryAcquire(string folder)
    {
        var full = Path.GetFullPath(folder);
        if (s_held != null && s_folder == full) return true;
        Release();
        Directory.CreateDirectory(full);
        try
        {
            // The platform keeps other processes out of a file opened without sharing (an advisory lock on Unix).
            s_held = new FileStream(Path.Combine(full, FileName), FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None);
            s_folder = full;
            return true;
        }
        catch (IOException)
        {
            return false;
        }
    }

    /// <summary>Lets the lock go.</summary>
    public static void Release()
    {
        s_held?.Dispose();
        s_held = null;
        s_folder = null;
    }
}

/// <summary>The data folder is in use by another copy of the client.</summary>
public sealed class DataFolderInUseException(string message) : Exception(message);
