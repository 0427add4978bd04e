using Microsoft.AspNetCore.Builder;
using Microsoft.Extensions.DependencyInjection;
using Qorv.Learn.Server.Services;

namespace Qorv.Learn.Server;

/// <summary>A started server; dispose or <see cref="StopAsync"/> to stop it.</summary>
public sealed class RunningServer : IAsyncDisposable
{
    private readonly WebApplication _app;
    private int _stopped;

    internal RunningServer(WebApplication app, Uri baseAddress, string dataDirectory, Task databaseReady)
    {
        _app = app;
        DatabaseReady = databaseReady;
        BaseAddress = baseAddress;
        DataDirectory = dataDirectory;
    }

    /// <summary>Scheme, host and port the server answers on, for example http://127.0.0.1:20300/.</summary>
    public Uri BaseAddress { get; }

    public string DataDirectory { get; }

    /// <summary>Completes once the database is migrated and seeded (at once unless the start asked for it to happen in
    /// the background); faults when that failed.</summary>
    public Task DatabaseReady { get; }

    /// <summary>The application's services (tests reach the database through it).</summary>
    public IServiceProvider Services => _app.Services;

    /// <summary>Completes when the server stops.</summary>
    public Task WaitForShutdownAsync(CancellationToken ct = default) => _app.WaitForShutdownAsync(ct);

    public async Task StopAsync()
    {
        if (Interlocked.Exchange(ref _stopped, 1) != 0) return;
        // A preparation still under way finishes first: it is not cut off in the middle of seeding.
        try { await DatabaseReady; } catch (Exception) { }
        var hot = _app.Services.GetRequiredService<HotQueries>();
        // Kestrel stops listening, lets the requests in flight finish (within the shutdown timeout), then the
        // services and the context pool go; last the pooled database connections are closed.
        await _app.StopAsync();
        await _app.DisposeAsync();
        hot.ClearPool();
    }

    public async ValueTask DisposeAsync() => await StopAsync();
}
