using System.Data.Common;
using Microsoft.Data.Sqlite;
using Npgsql;

namespace Qorv.Learn.Server.Services;

/// <summary>
/// The two per-student reads of the busiest pages, as plain commands on a pooled connection of their own:
/// opening the context's connection costs more than the query itself under load (the SQLite provider sets up
/// its functions on every open). The SQL is the same for SQLite and PostgreSQL (quoted names, "@" parameters).
/// </summary>
public sealed class HotQueries(ServerSettings settings, string connectionString)
{
    /// <summary>The student's attempts that start or finish a paper (practice attempts, type "3", do neither).</summary>
    public const string Attempts = "SELECT \"paperId\", \"completeFlag\" FROM \"Examination\" WHERE \"studentId\" = @me AND COALESCE(\"type\", '') <> '3'";
    public const string Progress = "SELECT \"courseId\", \"progress\" FROM \"SubscribeCourse\" WHERE \"studentId\" = @me";

    public string ConnectionString => connectionString;

    /// <summary>Closes the idle pooled connections of this server's database (at shutdown).</summary>
    public void ClearPool()
    {
        if (settings.IsPostgres) { using var c = new NpgsqlConnection(connectionString); NpgsqlConnection.ClearPool(c); }
        else { using var c = new SqliteConnection(connectionString); SqliteConnection.ClearPool(c); }
    }

    private DbConnection Connect() =>
        settings.IsPostgres ? new NpgsqlConnection(connectionString) : new SqliteConnection(connectionString);

    /// <summary>"SELECT 1" on a fresh pooled connection: true when the database answers.</summary>
    public async Task<bool> ScalarOneAsync(CancellationToken ct)
    {
        await using var conn = Connect();
        await conn.OpenAsync(ct);
        await using var cmd = conn.CreateCommand();
        cmd.CommandText = "SELECT 1";
        return Convert.ToInt32(await cmd.ExecuteScalarAsync(ct)) == 1;
    }

    /// <summary>(int, text) rows of one of the queries above for a student.</summary>
    public async Task<List<(int id, string? text)>> PairsAsync(string sql, int studentId, CancellationToken ct)
    {
        var result = new List<(int, string?)>();
        await using var conn = Connect();
        await conn.OpenAsync(ct);
        await using var cmd = conn.CreateCommand();
        cmd.CommandText = sql;
        var p = cmd.CreateParameter();
        p.ParameterName = "@me";
        p.Value = studentId;
        cmd.Parameters.Add(p);
        await using var r = await cmd.ExecuteReaderAsync(ct);
        while (await r.ReadAsync(ct)) result.Add((r.GetInt32(0), r.IsDBNull(1) ? null : r.GetString(1)));
        return result;
    }
}
