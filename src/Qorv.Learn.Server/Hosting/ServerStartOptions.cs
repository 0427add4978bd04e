namespace Qorv.Learn.Server;

/// <summary>How an embedded or stand-alone server starts.</summary>
public sealed class ServerStartOptions
{
    /// <summary>Folder of the SQLite database and of the uploaded files ("upFiles").</summary>
    public string DataDirectory { get; set; } = DefaultDataDirectory();

    /// <summary>Listening address; "http://127.0.0.1:0" picks a free port. When not set, the setting
    /// "Server:Urls" decides, and without it "http://127.0.0.1:20300".</summary>
    public string Urls
    {
        get => _urls ?? DefaultUrls;
        set => _urls = value;
    }

    public const string DefaultUrls = "http://127.0.0.1:20300";
    private string? _urls;
    internal bool UrlsGiven => _urls is not null;

    /// <summary>"Sqlite" (default) or "Postgres".</summary>
    public string? DatabaseProvider { get; set; }

    /// <summary>Connection string; for SQLite the default is a file in <see cref="DataDirectory"/>.</summary>
    public string? ConnectionString { get; set; }

    /// <summary>Seed an empty database with the demo content (default true).</summary>
    public bool Seed { get; set; } = true;

    /// <summary>Extra seeded students "stu0001" ... (same password as the demo student), for load tests.</summary>
    public int ExtraStudents { get; set; }

    /// <summary>The server's clock (tests move it by hand); the system clock when not set.</summary>
    public TimeProvider? Clock { get; set; }

    /// <summary>Listen first and bring the database up to date (migrations, seeding) afterwards: requests that come
    /// meanwhile wait for it (a failure answers 503). For the desktop app, whose window should not wait on the
    /// server; the stand-alone server prepares first, so that a broken database fails its start.</summary>
    public bool PrepareDatabaseInBackground { get; set; }

    /// <summary>Write request logs to the console.</summary>
    public bool ConsoleLogging { get; set; }

    /// <summary>Further configuration entries ("Server:SignInPoints" = "10", ...), applied last.</summary>
    public IDictionary<string, string?> Settings { get; } = new Dictionary<string, string?>();

    /// <summary>Command-line arguments handed to the configuration (Program.cs passes its own).</summary>
    public string[] Args { get; set; } = [];

    public static string DefaultDataDirectory() =>
        Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData,
            Environment.SpecialFolderOption.Create), "qorv-learn-server");
}
