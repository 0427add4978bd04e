using System.Data.Common;
using System.Reflection;
using System.Runtime.CompilerServices;
using Microsoft.EntityFrameworkCore;
using Microsoft.EntityFrameworkCore.Metadata;
using Microsoft.EntityFrameworkCore.Storage;

namespace Qorv.Learn.Server.Data;

/// <summary>
/// An INSERT of one record kind as a statement prepared once per connection, built from the context's model (the
/// same table, columns and parameter types SaveChanges uses), for the busiest rows of the SQLite writer: a change-tracked
/// save costs several times the statement itself. Elsewhere (PostgreSQL, no open transaction) the row is added and
/// saved the ordinary way.
/// </summary>
internal sealed class PreparedInsert
{
    private static readonly ConditionalWeakTable<DbConnection, Dictionary<object, object>> ByConnection = new();

    private readonly DbCommand _command;
    private readonly PropertyInfo[] _columns;
    private readonly PropertyInfo? _generatedKey;

    private PreparedInsert(LearnDbContext db, DbConnection connection, Type type)
    {
        var entity = db.Model.FindEntityType(type) ?? throw new InvalidOperationException($"{type.Name} is not in the model");
        var table = StoreObjectIdentifier.Table(entity.GetTableName()!, entity.GetSchema());
        var key = entity.FindPrimaryKey()!.Properties.Single();
        var generated = key.ValueGenerated != ValueGenerated.Never ? key : null;
        var props = entity.GetProperties().Where(p => p != generated).ToArray();
        _command = connection.CreateCommand();
        var names = new List<string>();
        for (var i = 0; i < props.Length; i++)
        {
            names.Add($"\"{props[i].GetColumnName(table)}\"");
            _command.Parameters.Add(props[i].GetRelationalTypeMapping().CreateParameter(_command, $"@p{i}", null, props[i].IsNullable));
        }
        _command.CommandText = $"INSERT INTO \"{table.Name}\" ({string.Join(", ", names)}) VALUES ({string.Join(", ", props.Select((_, i) => $"@p{i}"))})"
                               + (generated is null ? "" : $" RETURNING \"{generated.GetColumnName(table)}\"");
        _columns = props.Select(p => p.PropertyInfo!).ToArray();
        _generatedKey = generated?.PropertyInfo;
    }

    /// <summary>Inserts the row now (its generated id is set on it), in the context's current transaction.</summary>
    public static async Task InsertAsync<T>(LearnDbContext db, T row, CancellationToken ct) where T : class
    {
        if (Prepared(db) is not { } tx)
        {
            db.Add(row);
            await db.SaveChangesAsync(ct);
            return;
        }
        For(db, typeof(T)).Run(row, tx);
    }

    /// <summary>Inserts the row now on the SQLite writer; elsewhere adds it to the context for the caller's next
    /// SaveChanges (one round trip for all of them).</summary>
    public static void Add<T>(LearnDbContext db, T row) where T : class
    {
        if (Prepared(db) is not { } tx) { db.Add(row); return; }
        For(db, typeof(T)).Run(row, tx);
    }

    /// <summary>A command for the SQL on the context's connection and transaction: on the SQLite writer prepared once
    /// and kept; elsewhere a new one.</summary>
    public static DbCommand Command(LearnDbContext db, string sql)
    {
        var connection = db.Database.GetDbConnection();
        var tx = db.Database.CurrentTransaction?.GetDbTransaction();
        DbCommand command;
        if (Prepared(db) is null)
        {
            command = connection.CreateCommand();
            command.CommandText = sql;
        }
        else
        {
            var mine = ByConnection.GetOrCreateValue(connection);
            if (mine.TryGetValue(sql, out var c)) command = (DbCommand)c;
            else
            {
                command = connection.CreateCommand();
                command.CommandText = sql;
                mine[sql] = command;
            }
            command.Parameters.Clear();
        }
        command.Transaction = tx;
        return command;
    }

    private static DbTransaction? Prepared(LearnDbContext db) =>
        Writers.TryGetValue(db, out _) && db.Database.CurrentTransaction is { } tx ? tx.GetDbTransaction() : null;

    private static readonly ConditionalWeakTable<LearnDbContext, object> Writers = new();

    /// <summary>The SQLite writer's context, whose connection stays open: its statements are prepared once.</summary>
    public static void UseFor(LearnDbContext writer) => Writers.AddOrUpdate(writer, writer);

    private static PreparedInsert For(LearnDbContext db, Type type)
    {
        var connection = db.Database.GetDbConnection();
        var mine = ByConnection.GetOrCreateValue(connection);
        if (!mine.TryGetValue(type, out var insert)) mine[type] = insert = new PreparedInsert(db, connection, type);
        return (PreparedInsert)insert;
    }

    /// <summary>Drops the statements prepared on the context's connection (before it closes).</summary>
    public static void Forget(LearnDbContext db)
    {
        Writers.Remove(db);
        var connection = db.Database.GetDbConnection();
        if (ByConnection.TryGetValue(connection, out var mine))
            foreach (var item in mine.Values) (item is PreparedInsert p ? p._command : (DbCommand)item).Dispose();
        ByConnection.Remove(connection);
    }

    private void Run(object row, DbTransaction tx)
    {
        _command.Transaction = tx;
        for (var i = 0; i < _columns.Length; i++) _command.Parameters[i].Value = _columns[i].GetValue(row) ?? DBNull.Value;
        if (_generatedKey is null) { _command.ExecuteNonQuery(); return; }
        _generatedKey.SetValue(row, Convert.ChangeType(_command.ExecuteScalar(), _generatedKey.PropertyType));
    }
}
