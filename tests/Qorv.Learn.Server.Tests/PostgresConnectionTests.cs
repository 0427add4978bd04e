using Npgsql;
using Qorv.Learn.Server;

namespace Qorv.Learn.Server.Tests;

public sealed class PostgresConnectionTests
{
    /// <summary>The operator's connection string over the defaults: a key the operator sets, in any of its spellings,
    /// wins; the rest of the defaults stay.</summary>
    [Theory]
    [InlineData("Host=db;Database=qorv", null, 64, true)]
    [InlineData("Host=db;Database=qorv;Max Auto Prepare=0", null, 0, true)]
    [InlineData("Host=db;Database=qorv;MaxAutoPrepare=10;NoResetOnClose=false", null, 10, false)]
    [InlineData("host=db;database=qorv;max auto prepare=5", null, 5, true)]
    [InlineData("Host=db;Database=qorv", "", 0, false)]
    public void OperatorKeysWinOverTheDefaults(string given, string? defaults, int maxAutoPrepare, bool noReset)
    {
        var settings = new ServerSettings { DatabaseProvider = "Postgres", ConnectionString = given };
        if (defaults is not null) settings.PostgresConnectionDefaults = defaults;
        var cs = new NpgsqlConnectionStringBuilder(PostgresConnection.Effective(settings));
        Assert.Equal("db", cs.Host);
        Assert.Equal("qorv", cs.Database);
        Assert.Equal(maxAutoPrepare, cs.MaxAutoPrepare);
        Assert.Equal(noReset, cs.NoResetOnClose);
    }
}
