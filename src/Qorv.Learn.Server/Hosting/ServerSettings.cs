namespace Qorv.Learn.Server;

/// <summary>The "Server" settings section.</summary>
public sealed class ServerSettings
{
    public string DatabaseProvider { get; set; } = "Sqlite";
    public string? ConnectionString { get; set; }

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

    /// <summary>Keep finished replies of the home and paper pages per student for a few seconds.</summary>
    public bool ReplyCache { get; set; } = true;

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
