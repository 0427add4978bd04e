namespace Qorv.Learn.Server;

/// <summary>Accounts created by the seed. The values are also the defaults of the "Seed" settings.</summary>
public static class SeedSettings
{
    /// <summary>Account name of the demo student.</summary>
    public const string DemoAccount = "demo";

    /// <summary>Password of the demo student (and of every other seeded student).</summary>
    public const string DemoPassword = "Qorv@2026";
}
