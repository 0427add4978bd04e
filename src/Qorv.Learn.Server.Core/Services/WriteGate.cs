using System.Threading.Channels;
using Microsoft.EntityFrameworkCore;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Logging;
using Qorv.Learn.Server.Data;

namespace Qorv.Learn.Server.Services;

/// <summary>
/// The multi-step write transactions (a submitted paper, a sign-in's token, points). SQLite allows one writer at a
/// time, so on SQLite they all go to one writer thread of this process, which runs whatever is waiting in one
/// transaction with a savepoint per piece of work (a piece that fails is rolled back alone) and one commit, one
/// disk flush, for all of them: a piece's caller hears of its success only after that commit. No writer waits for
/// SQLite's lock held by another of this server's writers, and no request holds a thread-pool thread while it
/// waits its turn. On PostgreSQL the work runs at once on the request's own context in a transaction of its own;
/// the database's row locks order it.
/// </summary>
public sealed class WriteGate : IDisposable
{
    /// <summary>Pieces one commit takes at most: a few milliseconds of work, so that a caller never waits long
    /// behind a queue of others.</summary>
    public const int MaxBatch = 256;

    private readonly ServerSettings _settings;
    private readonly IServiceScopeFactory _scopes;
    private readonly ILogger<WriteGate> _log;
    private readonly StorageHealth _storage;
    private readonly Channel<Piece> _queue = Channel.CreateUnbounded<Piece>(new UnboundedChannelOptions { SingleReader = true });
    private readonly Lazy<Thread> _writer;

    public WriteGate(ServerSettings settings, IServiceScopeFactory scopes, ILogger<WriteGate> log, StorageHealth storage)
    {
        _storage = storage;
        _settings = settings;
        _scopes = scopes;
        _log = log;
        _writer = new Lazy<Thread>(() =>
        {
            var t = new Thread(WriterLoop) { IsBackground = true, Name = "SQLite writer" };
            t.Start();
            return t;
        });
    }

    /// <summary>Runs <paramref name="work"/> in a write transaction and returns its result once committed. The work
    /// must use only the context it is given (on SQLite the writer's own), may call SaveChanges as often as it needs,
    /// and must not commit; an exception rolls back what it did and reaches the caller.</summary>
    public async Task<T> RunAsync<T>(LearnDbContext requestDb, Func<LearnDbContext, CancellationToken, Task<T>> work, CancellationToken ct)
    {
        if (_settings.IsPostgres)
        {
            // The work fails or commits as a whole, so SaveChanges needs no savepoint of its own around each call
            // (two more round trips each); as on SQLite's writer, none is made.
            var savepoints = requestDb.Database.AutoSavepointsEnabled;
            requestDb.Database.AutoSavepointsEnabled = false;
            try
            {
                await using var tx = await requestDb.Database.BeginTransactionAsync(ct);
                var result = await work(requestDb, ct);
                await tx.CommitAsync(ct);
                return result;
            }
            finally
            {
                requestDb.Database.AutoSavepointsEnabled = savepoints;
            }
        }
        var piece = new Piece(async db => await work(db, CancellationToken.None), ct);
        _ = _writer.Value;
        if (!_queue.Writer.TryWrite(piece)) throw new ObjectDisposedException(nameof(WriteGate));
        return (T)(await piece.Done.Task)!;
    }

    private sealed class Piece(Func<LearnDbContext, Task<object?>> work, CancellationToken ct)
    {
        public readonly Func<LearnDbContext, Task<object?>> Work = work;
        public readonly CancellationToken Ct = ct;
        public readonly TaskCompletionSource<object?> Done = new(TaskCreationOptions.RunContinuationsAsynchronously);
        public object? Result;
    }

    private void WriterLoop()
    {
        var reader = _queue.Reader;
        var batch = new List<Piece>(MaxBatch);
        try
        {
            while (reader.WaitToReadAsync().AsTask().GetAwaiter().GetResult())
            {
                batch.Clear();
                while (batch.Count < MaxBatch && reader.TryRead(out var p))
                {
                    if (p.Ct.IsCancellationRequested) p.Done.TrySetCanceled(p.Ct);
                    else batch.Add(p);
                }
                if (batch.Count > 0) RunBatch(batch);
            }
        }
        finally
        {
            CloseSession();
            _stopped.Set();
        }
    }

    // The writer keeps one context with its connection open, so that its prepared statements stay prepared.
    private IServiceScope? _scope;
    private LearnDbContext? _db;
    private readonly ManualResetEventSlim _stopped = new();

    private LearnDbContext Session()
    {
        if (_db is not null) return _db;
        _scope = _scopes.CreateScope();
        _db = _scope.ServiceProvider.GetRequiredService<LearnDbContext>();
        _db.Database.AutoSavepointsEnabled = false;
        _db.Database.OpenConnection();
        // Acknowledged means on disk: each commit waits for the flush of the write-ahead log.
        _db.Database.ExecuteSqlRaw("PRAGMA synchronous=FULL");
        PreparedInsert.UseFor(_db);
        return _db;
    }

    private void CloseSession()
    {
        if (_db is not null) PreparedInsert.Forget(_db);
        try { _db?.Database.CloseConnection(); _scope?.Dispose(); }
        catch (Exception e) when (e is ObjectDisposedException or InvalidOperationException) { }
        _db = null;
        _scope = null;
    }

    private void RunBatch(List<Piece> batch)
    {
        var succeeded = new List<Piece>(batch.Count);
        var storageFault = false;
        try
        {
            var db = Session();
            using var tx = db.Database.BeginTransaction();
            foreach (var p in batch)
            {
                tx.CreateSavepoint("piece");
                try
                {
                    // The SQLite provider's asynchronous calls finish synchronously: this runs on the writer thread.
                    p.Result = p.Work(db).GetAwaiter().GetResult();
                    tx.ReleaseSavepoint("piece");
                    succeeded.Add(p);
                }
                catch (Exception e)
                {
                    tx.RollbackToSavepoint("piece");
                    tx.ReleaseSavepoint("piece");
                    if (_storage.Classify(e) is { } fault) { _storage.Report(fault, e); storageFault = true; }
                    p.Done.TrySetException(e);
                }
                db.ChangeTracker.Clear();
            }
            tx.Commit();
        }
        catch (Exception e)
        {
            // The transaction failed as a whole (disk full, database locked past the time-out): nothing of it stands.
            // A full disk or read-only file is logged once a minute by the storage check; anything else at once.
            if (_storage.Classify(e) is { } fault) _storage.Report(fault, e);
            else _log.LogError(e, "A write transaction of {Count} pieces failed", batch.Count);
            foreach (var p in batch) p.Done.TrySetException(e);
            CloseSession(); // the next batch starts on a fresh connection
            return;
        }
        // A connection that met a full disk or a read-only file is not kept: one opened read-only stays so.
        if (storageFault) CloseSession();
        foreach (var p in succeeded) p.Done.TrySetResult(p.Result);
    }

    /// <summary>Lets the writer finish what is queued and close its connection.</summary>
    public void Dispose()
    {
        _queue.Writer.TryComplete();
        if (_writer.IsValueCreated) _stopped.Wait(TimeSpan.FromSeconds(30));
    }
}
