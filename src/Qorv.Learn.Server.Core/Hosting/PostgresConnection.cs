using Npgsql;

namespace Qorv.Learn.Server;

/// <summary>
/// The PostgreSQL connection string the server uses: the operator's <see cref="ServerSettings.ConnectionString"/> over
/// <see cref="ServerSettings.PostgresConnectionDefaults"/> (a key the operator's string sets wins).
/// </summary>
public static class PostgresConnection
{
    /// <summary>What the defaults are for (measured with the bench's 10,000 takers at once): statements prepared once
    /// per connection instead of parsed and planned for every use (about a third less of PostgreSQL's CPU), and no
    /// reset of a connection's session each time the pool takes it back (the server sets nothing per session that a
    /// next user could inherit: no SET, no temporary tables, and advisory locks are released where they are taken).</summary>
    public const string Defaults = "Max Auto Prepare=64;No Reset On Close=true";

    public static string Effective(ServerSettings settings)
    {
        // The plain builder keeps only the keys the operator wrote; the PostgreSQL one knows their other spellings
        // ("MaxAutoPrepare", "max auto prepare"), so a key given either way replaces the default.
        var given = new System.Data.Common.DbConnectionStringBuilder { ConnectionString = settings.ConnectionString ?? "" };
        var result = new NpgsqlConnectionStringBuilder(settings.PostgresConnectionDefaults ?? "");
        foreach (string key in given.Keys) result[key] = given[key];
        return result.ConnectionString;
    }
}
