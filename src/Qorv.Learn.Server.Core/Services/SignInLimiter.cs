using System.Threading.RateLimiting;
using Microsoft.EntityFrameworkCore;
using Microsoft.Extensions.DependencyInjection;
using Qorv.Learn.Server.Data;

namespace Qorv.Learn.Server.Services;

/// <summary>
/// Failed password checks, counted in the database (<see cref="SignInFailure"/>): they survive a restart and every
/// server of one database sees the same counts. What is counted:
/// <list type="bullet">
/// <item>a student (whatever login name was typed: the account or the student number) at one address: past
/// <see cref="ServerSettings.SignInFailuresPerAccount"/> failures in a window, that address is locked out of that
/// student, for a window first and twice as long at each further lockout. A stranger guessing from elsewhere never
/// locks the student out at their own address.</item>
/// <item>an address, whatever the accounts: past <see cref="ServerSettings.SignInFailuresPerAddress"/> in a window,
/// names that are no student are refused and each student gets only
/// <see cref="ServerSettings.SignInFailuresPastAddressLimit"/> failures from it. A class behind one address that
/// mistypes often still signs in; guessing many accounts from one address stays slow.</item>
/// </list>
/// Only failures count, so the right password is never held up by earlier successful sign-ins. Checks of one
/// student take turns on this server, so a burst cannot slip more guesses past the count than it allows.
/// </summary>
public sealed class SignInLimiter : IDisposable
{
    private static readonly TimeSpan LongestLockout = TimeSpan.FromHours(24);
    private static readonly TimeSpan SweepEvery = TimeSpan.FromMinutes(1);

    private readonly PartitionedRateLimiter<string> _turns = PartitionedRateLimiter.Create<string, string>(key =>
        RateLimitPartition.GetConcurrencyLimiter(key, _ => new ConcurrencyLimiterOptions
        {
            PermitLimit = 1, QueueLimit = 64, QueueProcessingOrder = QueueProcessingOrder.OldestFirst,
        }));
    private readonly ServerSettings _settings;
    private readonly TimeProvider _clock;
    private readonly IServiceScopeFactory _scopes;
    private readonly WriteGate _gate;
    private readonly TimeSpan _window;
    private long _lastSweepTicks;

    public SignInLimiter(ServerSettings settings, TimeProvider clock, IServiceScopeFactory scopes, WriteGate gate)
    {
        _settings = settings;
        _clock = clock;
        _scopes = scopes;
        _gate = gate;
        _window = TimeSpan.FromMinutes(Math.Max(settings.SignInWindowMinutes, 0.01));
    }

    /// <summary>Who a sign-in is for: the student when the name is one (every name of a student counts as one), else
    /// the name as typed, folded.</summary>
    public static string Who(int? studentId, string typedName) =>
        studentId is { } id ? "s" + id : "n:" + typedName.Trim().ToLowerInvariant();

    /// <summary>Who an old-password check of a password change is for.</summary>
    public static string PasswordChangeOf(int studentId) => "p" + studentId;

    private static string PairKey(string who, string address) => $"{who}|{address}";
    private static string AddressKey(string address) => "a|" + address;

    /// <summary>Waits for the turn of <paramref name="who"/>; a failed lease means too many checks of it are already
    /// waiting.</summary>
    public ValueTask<RateLimitLease> TurnAsync(string who, CancellationToken ct) => _turns.AcquireAsync(who, 1, ct);

    private long Now => _clock.GetUtcNow().UtcTicks;

    /// <summary>How long until <paramref name="who"/> may try again from <paramref name="address"/> (null when the
    /// password may be checked now), and whether failures of it from there are counted at all.
    /// <paramref name="known"/>: the name is a student's.</summary>
    public async Task<(TimeSpan? wait, bool counted)> BlockedAsync(string who, bool known, string address, CancellationToken ct)
    {
        var pairKey = PairKey(who, address);
        var addressKey = AddressKey(address);
        using var scope = _scopes.CreateScope();
        var db = scope.ServiceProvider.GetRequiredService<LearnDbContext>();
        var rows = await db.SignInFailure.AsNoTracking().Where(f => f.key == pairKey || f.key == addressKey).ToListAsync(ct);
        var now = Now;
        var pair = rows.FirstOrDefault(r => r.key == pairKey);
        var counted = pair is not null;
        if (pair is not null && pair.lockedUntil > now) return (TimeSpan.FromTicks(pair.lockedUntil - now), counted);
        var byAddress = rows.FirstOrDefault(r => r.key == addressKey);
        if (byAddress is null || !InWindow(byAddress, now) || byAddress.count < _settings.SignInFailuresPerAddress) return (null, counted);
        var addressWindowLeft = TimeSpan.FromTicks(byAddress.windowStart + _window.Ticks - now);
        if (!known) return (addressWindowLeft, counted);
        var pairFailures = pair is not null && InWindow(pair, now) ? pair.count : 0;
        return (pairFailures >= Math.Max(1, _settings.SignInFailuresPastAddressLimit) ? addressWindowLeft : null, counted);
    }

    /// <summary>How long until the student may check their old password again (a password change), or null.</summary>
    public async Task<TimeSpan?> PasswordChangeBlockedAsync(int studentId, CancellationToken ct)
    {
        var key = PairKey(PasswordChangeOf(studentId), "*");
        using var scope = _scopes.CreateScope();
        var db = scope.ServiceProvider.GetRequiredService<LearnDbContext>();
        var row = await db.SignInFailure.AsNoTracking().FirstOrDefaultAsync(f => f.key == key, ct);
        var now = Now;
        return row is not null && row.lockedUntil > now ? TimeSpan.FromTicks(row.lockedUntil - now) : null;
    }

    private bool InWindow(SignInFailure row, long now) => row.windowStart > now - _window.Ticks;

    /// <summary>Records a failed check of <paramref name="who"/> from <paramref name="address"/> (null: the check is
    /// not tied to an address, as the old password of a password change).</summary>
    public async Task FailedAsync(LearnDbContext requestDb, string who, string? address, CancellationToken ct)
    {
        var now = Now;
        var sweep = now - Interlocked.Read(ref _lastSweepTicks) > SweepEvery.Ticks;
        if (sweep) Interlocked.Exchange(ref _lastSweepTicks, now);
        await _gate.RunAsync(requestDb, async (db, wct) =>
        {
            await CountAsync(db, PairKey(who, address ?? "*"), now, lockAt: Math.Max(1, _settings.SignInFailuresPerAccount), wct);
            if (address is not null) await CountAsync(db, AddressKey(address), now, lockAt: null, wct);
            if (sweep)
            {
                // Counts whose window is over and whose lockout ended more than a day ago: their growth is forgotten.
                var windowOver = now - _window.Ticks;
                var dayAgo = now - LongestLockout.Ticks;
                await db.SignInFailure.Where(f => f.windowStart < windowOver && f.lockedUntil < dayAgo).ExecuteDeleteAsync(wct);
            }
            return true;
        }, ct);
    }

    /// <summary>The right password from the address: the failures and lockouts of this student there are forgotten.</summary>
    public async Task SucceededAsync(LearnDbContext requestDb, string who, string address, CancellationToken ct)
    {
        var key = PairKey(who, address);
        await _gate.RunAsync(requestDb, async (db, wct) => await db.SignInFailure.Where(f => f.key == key).ExecuteDeleteAsync(wct), ct);
    }

    private async Task CountAsync(LearnDbContext db, string key, long now, int? lockAt, CancellationToken ct)
    {
        await db.Database.ExecuteSqlInterpolatedAsync(
            $"INSERT INTO \"SignInFailure\" (\"key\", \"count\", \"windowStart\", \"lockedUntil\", \"lockouts\") VALUES ({key}, 0, {now}, 0, 0) ON CONFLICT (\"key\") DO NOTHING", ct);
        // Another server may count the same key at the same moment (SQLite's writer is alone anyway).
        if (db.Database.IsNpgsql())
            await db.Database.ExecuteSqlInterpolatedAsync($"SELECT 1 FROM \"SignInFailure\" WHERE \"key\" = {key} FOR UPDATE", ct);
        var row = await db.SignInFailure.FirstAsync(f => f.key == key, ct);
        if (!InWindow(row, now)) { row.count = 0; row.windowStart = now; }
        row.count++;
        if (lockAt is { } limit && row.count >= limit)
        {
            var lockout = TimeSpan.FromTicks(Math.Min(LongestLockout.Ticks, _window.Ticks << Math.Min(row.lockouts, 16)));
            row.lockedUntil = now + lockout.Ticks;
            row.lockouts++;
            row.count = 0;
            row.windowStart = now;
        }
        await db.SaveChangesAsync(ct);
    }

    public void Dispose() => _turns.Dispose();
}
