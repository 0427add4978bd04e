namespace Qorv.Framework;

/// <summary>
/// The application's persistent data folder: the folder set by the launcher (from
/// "--data-dir"), else the environment variable QORV_DATA_DIR, else the per-user application
/// data folder of the platform ("QorvLearn" under it).
/// </summary>
public static class ApplicationPaths
{
    public const string DataDirEnvironmentVariable = "QORV_DATA_DIR";
    public const string AppFolderName = "QorvLearn";

    private static string? s_override;

    /// <summary>The folder in use; created on first read.</summary>
    public static string PersistentDataPath
    {
        get
        {
            var path = Resolve(s_override, Environment.GetEnvironmentVariable(DataDirEnvironmentVariable));
            Directory.CreateDirectory(path);
            return path;
        }
        set => s_override = string.IsNullOrWhiteSpace(value) ? null : Path.GetFullPath(value);
    }

    /// <summary>The folder chosen from an explicit folder and the environment's value (either may be empty).</summary>
    public static string Resolve(string? explicitFolder, string? environmentFolder)
    {
        if (!string.IsNullOrWhiteSpace(explicitFolder)) return Path.GetFullPath(explicitFolder);
        if (!string.IsNullOrWhiteSpace(environmentFolder)) return Path.GetFullPath(environmentFolder);
        var root = Environment.GetFolderPath(Environment.SpecialFolder.ApplicationData, Environment.SpecialFolderOption.Create);
        if (string.IsNullOrEmpty(root))
            root = Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".config");
        return Path.Combine(root, AppFolderName);
    }
}
