using Qorv.Learn.Server.Data;

namespace Qorv.Learn.Server.Services;

/// <summary>
/// Serialises the multi-step write transactions of one process on SQLite, which allows one writer at a
/// time; on PostgreSQL the database's own locking is enough and the gate lets everything through.
/// </summary>
public sealed class WriteGate(ServerSettings settings)
{
    private readonly SemaphoreSlim _gate = new(1, 1);

    public async Task<IDisposable> EnterAsync(CancellationToken ct)
    {
        if (settings.IsPostgres) return Releaser.None;
        await _gate.WaitAsync(ct);
        return new Releaser(_gate);
    }

    private sealed class Releaser(SemaphoreSlim? gate) : IDisposable
    {
        public static readonly Releaser None = new(null);
        private SemaphoreSlim? _gate = gate;
        public void Dispose() => Interlocked.Exchange(ref _gate, null)?.Release();
    }
}
