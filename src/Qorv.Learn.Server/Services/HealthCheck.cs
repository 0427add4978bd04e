using Microsoft.Extensions.Logging;

namespace Qorv.Learn.Server.Services;

/// <summary>
/// Whether the database answers, for /ping. One check runs at a time and its outcome is kept for a second, so a
/// monitor (or a load test) calling /ping often costs the database one trivial query a second at most.
/// </summary>
public sealed class HealthCheck(HotQueries hot, TimeProvider clock, ILogger<HealthCheck> log)
{
    private static readonly TimeSpan Keep = TimeSpan.FromSeconds(1);
    private readonly SemaphoreSlim _one = new(1, 1);
    private (DateTimeOffset at, bool ok) _last = (DateTimeOffset.MinValue, false);

    public async Task<bool> DatabaseAnswersAsync(CancellationToken ct)
    {
        var last = _last;
        if (clock.GetUtcNow() - last.at < Keep) return last.ok;
        await _one.WaitAsync(ct);
        try
        {
            last = _last;
            if (clock.GetUtcNow() - last.at < Keep) return last.ok;
            bool ok;
            try
            {
                using var timeout = CancellationTokenSource.CreateLinkedTokenSource(ct);
                timeout.CancelAfter(TimeSpan.FromSeconds(5));
                ok = await hot.ScalarOneAsync(timeout.Token);
            }
            catch (Exception e) when (e is not OperationCanceledException || !ct.IsCancellationRequested)
            {
                log.LogWarning("Health check: the database does not answer ({Error})", e.Message);
                ok = false;
            }
            _last = (clock.GetUtcNow(), ok);
            return ok;
        }
        finally
        {
            _one.Release();
        }
    }
}
