using System.Data.Common;
using Microsoft.EntityFrameworkCore;
using Microsoft.EntityFrameworkCore.Storage;
using Qorv.Learn.Server.Data;

namespace Qorv.Learn.Admin.PaperResults;

/// <summary>Runs the results' SQL (window functions and grouped queries EF cannot write) on the context's own
/// connection, with named parameters; values come back as the provider gives them (SQLite long and double, PostgreSQL
/// bigint and numeric) and are read through the converters below.</summary>
internal static class ResultSql
{
    public static async Task<SqlRows> ReadAsync(LearnDbContext db, string sql, IReadOnlyDictionary<string, object> parameters,
        CancellationToken ct)
    {
        await db.Database.OpenConnectionAsync(ct);
        var cmd = db.Database.GetDbConnection().CreateCommand();
        cmd.CommandText = sql;
        cmd.Transaction = db.Database.CurrentTransaction?.GetDbTransaction();
        foreach (var (name, value) in parameters)
        {
            var p = cmd.CreateParameter();
            p.ParameterName = name;
            p.Value = value;
            cmd.Parameters.Add(p);
        }
        try
        {
            return new SqlRows(cmd, await cmd.ExecuteReaderAsync(System.Data.CommandBehavior.Default, ct));
        }
        catch
        {
            await cmd.DisposeAsync();
            throw;
        }
    }

    public static long Long(this DbDataReader r, int i) => r.IsDBNull(i) ? 0 : Convert.ToInt64(r.GetValue(i), System.Globalization.CultureInfo.InvariantCulture);

    public static double? Double(this DbDataReader r, int i) =>
        r.IsDBNull(i) ? null : Convert.ToDouble(r.GetValue(i), System.Globalization.CultureInfo.InvariantCulture);

    public static int? Int(this DbDataReader r, int i) =>
        r.IsDBNull(i) ? null : Convert.ToInt32(r.GetValue(i), System.Globalization.CultureInfo.InvariantCulture);
}

/// <summary>A query's rows; disposing it ends the reader and then its command.</summary>
internal sealed class SqlRows(DbCommand command, DbDataReader reader) : IAsyncDisposable
{
    public DbDataReader Reader { get; } = reader;

    public async ValueTask DisposeAsync()
    {
        await Reader.DisposeAsync();
        await command.DisposeAsync();
    }
}
