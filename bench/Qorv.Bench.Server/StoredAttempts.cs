/*
 * Counts how many of the attempts a server acknowledged can be found in its database, and how many
 * of those have exactly the expected number of result rows. CheckAsync opens the SQLite file or
 * the PostgreSQL database itself, reads the attempts in one query, then matches the acknowledged
 * ids in memory.
 */
using System.Data.Common;
using Microsoft.Data.Sqlite;
using Npgsql;

namespace Qorv.Bench.Server;

/// <summary>Reads the server's database directly (the server may be dead): which acknowledged attempts are stored,
/// whole (their result rows with them), and whether the file passes SQLite's own integrity check.</summary>
internal static class StoredAttempts
{
    public sealed record Check(int Acknowledged, int Stored, int Whole, string Integrity);

    public static async Task<Check> CheckAsync(string dataDir, string? postgres, IReadOnlyCollection<int> acknowledged, int questionsPerAttempt)
    {
        await using DbConnection conn = postgres is null
            ? new SqliteConnection($"Data Source={Path.Combine(dataDir, "qorv-learn.db")};Pooling=False")
            : new NpgsqlConnection(postgres);
        await conn.OpenAsync();
        var integrity = "not checked (PostgreSQL keeps its own)";
        if (postgres is null) integrity = (string)(await Scalar(conn, "PRAGMA integrity_check"))!;
        var stored = new HashSet<int>();
        var results = new Dictionary<int, int>();
        await using (var cmd = conn.CreateCommand())
        {
            // The subquery also yields a row, with count 0, for an attempt without results; an
            // inner join would drop it and it would look unstored.
            cmd.CommandText = "SELECT e.\"id\", (SELECT count(*) FROM \"ExaminationResult\" r WHERE r.\"examinationId\" = e.\"id\") FROM \"Examination\" e";
            await using var r = await cmd.ExecuteReaderAsync();
            while (await r.ReadAsync()) { stored.Add(r.GetInt32(0)); results[r.GetInt32(0)] = Convert.ToInt32(r.GetValue(1)); }
        }
        var present = acknowledged.Count(stored.Contains);
        // An id missing from the table yields 0 here, so it is not whole unless
        // questionsPerAttempt is 0; more rows than expected fail too.
        var whole = acknowledged.Count(id => results.GetValueOrDefault(id) == questionsPerAttempt);
        return new Check(acknowledged.Count, present, whole, integrity);
    }

    private static async Task<object?> Scalar(DbConnection conn, string sql)
    {
        await using var cmd = conn.CreateCommand();
        cmd.CommandText = sql;
        return await cmd.ExecuteScalarAsync();
    }
}
