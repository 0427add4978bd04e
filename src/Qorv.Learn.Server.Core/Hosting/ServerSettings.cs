namespace Qorv.Learn.Server;

/// <summary>The "Server" settings section.</summary>
public sealed class ServerSettings
{
    public string DatabaseProvider { get; set; } = "Sqlite";
    public string? ConnectionString { get; set; }

    /// <summary>Connection-string keys the PostgreSQL provider uses unless <see cref="ConnectionString"/> sets them
    /// (<see cref="PostgresConnection.Defaults"/>).</summary>
    public string? PostgresConnectionDefaults { get; set; } = PostgresConnection.Defaults;

    /// <summary>AES-128-CBC key and IV the client encrypts the sign-in password with (16 ASCII characters each).</summary>
    public string AesKey { get; set; } = DefaultAesKey;
    public string AesIv { get; set; } = DefaultAesIv;

    public string TokenType { get; set; } = "Bearer";
    public double TokenLifetimeHours { get; set; } = 168;

    /// <summary>Points of the daily sign-in, whatever the request says.</summary>
    public int SignInPoints { get; set; } = 10;

    /// <summary>Points for a passed exam, given once per paper.</summary>
    public int ExamPassPoints { get; set; } = 5;

    public double ScanCodeLifetimeMinutes { get; set; } = 5;

    /// <summary>Web sign-in pages (each makes a code) one client address may open per minute.</summary>
    public int ScanPagesPerMinute { get; set; } = 12;

    /// <summary>Codes waiting to be scanned at one time, all addresses together; past it the page asks to wait.</summary>
    public int MaxLiveScanCodes { get; set; } = 2000;

    /// <summary>Failed sign-ins of one student (any of their login names) from one address within
    /// <see cref="SignInWindowMinutes"/>; past it that address is locked out of that student, a window at first and
    /// twice as long at each further lockout. Also the wrong old passwords of a password change.</summary>
    public int SignInFailuresPerAccount { get; set; } = 10;

    /// <summary>Failed sign-ins one client address may have within <see cref="SignInWindowMinutes"/>, any accounts;
    /// past it, names that are no student are refused and each student has
    /// <see cref="SignInFailuresPastAddressLimit"/> failures from that address.</summary>
    public int SignInFailuresPerAddress { get; set; } = 50;

    /// <summary>Failures a student has from an address that is past <see cref="SignInFailuresPerAddress"/>.</summary>
    public int SignInFailuresPastAddressLimit { get; set; } = 3;

    public double SignInWindowMinutes { get; set; } = 5;

    /// <summary>Picture uploads one student may make per minute.</summary>
    public int UploadsPerMinute { get; set; } = 10;

    /// <summary>Seconds the requests in flight get to finish when the server is told to stop.</summary>
    public double ShutdownSeconds { get; set; } = 10;

    /// <summary>Behind a reverse proxy: take the client address and scheme from X-Forwarded-For / -Proto sent by these
    /// proxy addresses (comma-separated IPs). Empty: the headers are ignored.</summary>
    public string? TrustedProxies { get; set; }

    /// <summary>PBKDF2-SHA256 rounds of a password hash made from now on (a changed password); the CPU each sign-in
    /// costs grows with it. Stored hashes keep the rounds they were made with.</summary>
    public int PasswordHashIterations { get; set; } = Services.Passwords.DefaultIterations;

    /// <summary>A request that takes longer than this many milliseconds is logged whatever the log level.</summary>
    public double SlowRequestMilliseconds { get; set; } = 1000;

    /// <summary>Largest file staff may upload in the console (videos, documents), in megabytes; the bytes stream to
    /// disk, so this bounds the disk, not the memory.</summary>
    public int UploadLimitMegabytes { get; set; } = 2048;

    /// <summary>Largest picture staff may upload (covers, banners, picture lessons), in megabytes; pictures are
    /// decoded in full and written anew.</summary>
    public int PictureLimitMegabytes { get; set; } = 10;

    /// <summary>The ffmpeg and ffprobe programs (names on PATH or full paths).</summary>
    public string FfmpegPath { get; set; } = "ffmpeg";
    public string FfprobePath { get; set; } = "ffprobe";

    /// <summary>Keep finished replies of the home and paper pages per student for a few seconds.</summary>
    public bool ReplyCache { get; set; } = true;

    /// <summary>Seconds within which opening the same course or resource again records nothing new (the studied time of
    /// a learned page moves at most this often per item); 0 records every open.</summary>
    public double StudyRecordSeconds { get; set; } = 60;

    /// <summary>Replies the reply cache keeps at most, all students together; past it the oldest go first.</summary>
    public int ReplyCacheEntries { get; set; } = 20000;

    /// <summary>Megabytes of reply bodies the reply cache keeps at most; past it the oldest go first.</summary>
    public double ReplyCacheMegabytes { get; set; } = 64;

    /// <summary>The address students reach the server at ("https://learn.example.edu"), for the absolute addresses
    /// of pictures and videos in rich content. Not set: the forwarded host of a trusted proxy, else the address and
    /// port the connection came in on (never the Host header a caller sends).</summary>
    public string? PublicAddress { get; set; }

    public const string DefaultAesKey = "2718281828qorvkd";
    public const string DefaultAesIv = "3141592653learnv";

    public bool IsPostgres =>
        DatabaseProvider.Equals("Postgres", StringComparison.OrdinalIgnoreCase) ||
        DatabaseProvider.Equals("PostgreSQL", StringComparison.OrdinalIgnoreCase) ||
        DatabaseProvider.Equals("Npgsql", StringComparison.OrdinalIgnoreCase);
}

/// <summary>The "Seed" settings section.</summary>
public sealed class SeedOptions
{
    public string DemoAccount { get; set; } = SeedSettings.DemoAccount;
    public string DemoPassword { get; set; } = SeedSettings.DemoPassword;
    public string StudentPassword { get; set; } = SeedSettings.DemoPassword;
    public bool Enabled { get; set; } = true;
    public int ExtraStudents { get; set; }
}
