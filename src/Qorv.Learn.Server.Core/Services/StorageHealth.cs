using Microsoft.Data.Sqlite;
using Microsoft.Extensions.Logging;
using Npgsql;

namespace Qorv.Learn.Server.Services;

public enum StorageFault
{
    /// <summary>No room left on the disk of the data folder or of the database.</summary>
    DiskFull,
    /// <summary>The database or the data folder takes no writes (a read-only file, mount or database server).</summary>
    ReadOnly,
}

/// <summary>
/// A full disk or read-only storage, told truly: a write that fails for it answers 503 with a message that says so
/// (not a 500), <c>/ping</c> reports it, and it is logged once a minute with a count rather than once a request.
/// While a fault stands, the storage is checked again at most once a second (a small file written and flushed in the
/// data folder, the SQLite file opened for writing, PostgreSQL asked whether it is read-only); once it takes writes
/// the fault is over, without a restart. Pooled SQLite connections are dropped at both moments: one opened while the
/// file was read-only would stay read-only.
/// </summary>
public sealed class StorageHealth(DataFolders folders, ServerSettings settings, string connectionString, TimeProvider clock, ILogger<StorageHealth> log)
{
    public const string DiskFullMessage = "服务器存储空间不足，请稍后重试";
    public const string ReadOnlyMessage = "服务器存储暂时只能读取，请稍后重试";

    private static readonly TimeSpan LogEvery = TimeSpan.FromMinutes(1);
    private static readonly TimeSpan CheckEvery = TimeSpan.FromSeconds(1);
    /// <summary>A fault PostgreSQL reported on its own disk, which this server cannot look at: assumed over after this,
    /// the next write tells again.</summary>
    private static readonly TimeSpan DatabaseServerFaultHolds = TimeSpan.FromSeconds(10);
    private const int ProbeBytes = 64 * 1024;
    private const int Enospc = 28, Erofs = 30, WindowsDiskFull = 112;

    private readonly Lock _lock = new();
    private readonly SemaphoreSlim _checking = new(1, 1);
    private StorageFault? _fault;
    private bool _fromDatabaseServer;
    private DateTimeOffset _since, _lastLog = DateTimeOffset.MinValue, _lastCheck = DateTimeOffset.MinValue;
    private int _unlogged;

    public static string MessageOf(StorageFault fault) => fault == StorageFault.DiskFull ? DiskFullMessage : ReadOnlyMessage;

    /// <summary>The storage fault an exception (or one it wraps) stands for, or null for any other failure.</summary>
    public StorageFault? Classify(Exception e)
    {
        for (var x = e; x is not null; x = x.InnerException)
            switch (x)
            {
                case SqliteException s when s.SqliteErrorCode == 13: return StorageFault.DiskFull; // SQLITE_FULL
                case SqliteException s when s.SqliteErrorCode == 8: return StorageFault.ReadOnly; // SQLITE_READONLY
                // An I/O error on a write is a full disk when the disk has no room left.
                case SqliteException s when s.SqliteErrorCode == 10 && FreeBytes() < ProbeBytes: return StorageFault.DiskFull;
                case PostgresException p when p.SqlState == "53100": return StorageFault.DiskFull; // disk_full
                case PostgresException p when p.SqlState == "25006": return StorageFault.ReadOnly; // read_only_sql_transaction
                case IOException io when (io.HResult & 0xFFFF) is Enospc or WindowsDiskFull: return StorageFault.DiskFull;
                case IOException io when (io.HResult & 0xFFFF) is Erofs: return StorageFault.ReadOnly;
            }
        return null;
    }

    private long FreeBytes()
    {
        try { return new DriveInfo(Path.GetFullPath(folders.Root)).AvailableFreeSpace; }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException) { return long.MaxValue; }
    }

    /// <summary>A write failed for <paramref name="fault"/>.</summary>
    public void Report(StorageFault fault, Exception e)
    {
        var now = clock.GetUtcNow();
        bool logNow;
        int unlogged;
        lock (_lock)
        {
            if (_fault is null) _since = now;
            _fault = fault;
            _fromDatabaseServer = e is PostgresException || e.InnerException is PostgresException;
            logNow = now - _lastLog >= LogEvery;
            if (logNow) { _lastLog = now; unlogged = _unlogged; _unlogged = 0; }
            else { _unlogged++; unlogged = 0; }
        }
        if (logNow)
            log.LogError("Storage fault: {Fault} ({Error}); writes answer 503 until it clears ({Unlogged} more failed writes since the last line)",
                fault, e.GetBaseException().Message, unlogged);
        if (!settings.IsPostgres) SqliteConnection.ClearAllPools();
    }

    /// <summary>The fault in force, if any (checked again at most once a second while one stands).</summary>
    public async Task<StorageFault?> CurrentAsync(CancellationToken ct)
    {
        if (_fault is not { } fault) return null;
        var now = clock.GetUtcNow();
        if (now - _lastCheck < CheckEvery) return fault;
        if (!await _checking.WaitAsync(0, ct)) return fault;
        try
        {
            _lastCheck = now;
            if (!await TakesWritesAsync(now, ct)) return _fault;
            lock (_lock) _fault = null;
            if (!settings.IsPostgres) SqliteConnection.ClearAllPools();
            log.LogWarning("Storage takes writes again after {Seconds:F0} s ({Fault})", (now - _since).TotalSeconds, fault);
            return null;
        }
        finally
        {
            _checking.Release();
        }
    }

    private async Task<bool> TakesWritesAsync(DateTimeOffset now, CancellationToken ct)
    {
        try
        {
            var probe = Path.Combine(folders.Root, ".write-check");
            await using (var f = new FileStream(probe, FileMode.Create, FileAccess.Write, FileShare.None, 4096, FileOptions.WriteThrough))
            {
                await f.WriteAsync(new byte[ProbeBytes], ct);
                f.Flush(flushToDisk: true);
            }
            File.Delete(probe);
            if (!settings.IsPostgres)
            {
                var file = new SqliteConnectionStringBuilder(connectionString).DataSource;
                if (File.Exists(file)) await using (new FileStream(file, FileMode.Open, FileAccess.ReadWrite, FileShare.ReadWrite)) { }
                return true;
            }
            await using var conn = new NpgsqlConnection(connectionString);
            await conn.OpenAsync(ct);
            await using var cmd = new NpgsqlCommand("SELECT current_setting('transaction_read_only')", conn);
            if (Convert.ToString(await cmd.ExecuteScalarAsync(ct)) != "off") return false;
            return !_fromDatabaseServer || now - _since > DatabaseServerFaultHolds;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NpgsqlException)
        {
            return false;
        }
    }
}
