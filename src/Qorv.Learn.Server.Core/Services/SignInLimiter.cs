using System.Threading.RateLimiting;

namespace Qorv.Learn.Server.Services;

/// <summary>
/// Counts failed sign-ins per account and per client address in fixed windows (the framework's partitioned
/// rate limiters). Only failures take a permit, so a student who types the right password is never held up by
/// their own successful sign-ins; once either count is used up, every sign-in for that account or from that
/// address is refused until the window ends. Sign-ins of one account take turns (a concurrency limiter of one
/// per account), so a burst cannot slip more guesses past the count than it allows.
/// </summary>
public sealed class SignInLimiter : IDisposable
{
    private readonly PartitionedRateLimiter<string> _turns = PartitionedRateLimiter.Create<string, string>(key =>
        RateLimitPartition.GetConcurrencyLimiter(key, _ => new ConcurrencyLimiterOptions
        {
            PermitLimit = 1, QueueLimit = 64, QueueProcessingOrder = QueueProcessingOrder.OldestFirst,
        }));
    private readonly PartitionedRateLimiter<string> _accounts;
    private readonly PartitionedRateLimiter<string> _addresses;
    private readonly TimeSpan _window;

    public SignInLimiter(ServerSettings settings)
    {
        _window = TimeSpan.FromMinutes(Math.Max(settings.SignInWindowMinutes, 0.01));
        _accounts = Create(Math.Max(1, settings.SignInFailuresPerAccount), _window);
        _addresses = Create(Math.Max(1, settings.SignInFailuresPerAddress), _window);
    }

    private static PartitionedRateLimiter<string> Create(int permits, TimeSpan window) =>
        PartitionedRateLimiter.Create<string, string>(key => RateLimitPartition.GetFixedWindowLimiter(key,
            _ => new FixedWindowRateLimiterOptions { PermitLimit = permits, Window = window, QueueLimit = 0, AutoReplenishment = true }));

    private static string AccountKey(string account) => account.Trim().ToLowerInvariant();

    /// <summary>Waits for the account's turn; a failed lease means too many sign-ins of it are already waiting.</summary>
    public ValueTask<RateLimitLease> TurnAsync(string account, CancellationToken ct) => _turns.AcquireAsync(AccountKey(account), 1, ct);

    /// <summary>When the account or the address has used up its failures: how long until it may try again.</summary>
    public TimeSpan? Blocked(string account, string address)
    {
        // The address first: a blocked address then adds no per-account entries (a spray of made-up names).
        foreach (var (limiter, key) in new[] { (_addresses, address), (_accounts, AccountKey(account)) })
        {
            using var lease = limiter.AttemptAcquire(key, 0);
            if (!lease.IsAcquired)
                return lease.TryGetMetadata(MetadataName.RetryAfter, out var after) && after > TimeSpan.Zero ? after : _window;
        }
        return null;
    }

    /// <summary>Records a failed sign-in against both counts.</summary>
    public void Failed(string account, string address)
    {
        _accounts.AttemptAcquire(AccountKey(account)).Dispose();
        _addresses.AttemptAcquire(address).Dispose();
    }

    public void Dispose()
    {
        _turns.Dispose();
        _accounts.Dispose();
        _addresses.Dispose();
    }
}
