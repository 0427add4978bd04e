using Microsoft.EntityFrameworkCore;
using Microsoft.Extensions.DependencyInjection;
using Qorv.Learn.Server.Data;

namespace Qorv.Learn.Server.Services;

/// <summary>
/// Every student's points, kept sorted in memory, so that a student's own place costs a binary search instead of a
/// count over the whole school. Read again at most every <see cref="Lifetime"/> (one query of one column; the others'
/// changes show within that time; the student's own points are always the current ones) by one caller while the
/// others use the copy they have.
/// </summary>
public sealed class PointsRanking(IServiceScopeFactory scopes, TimeProvider clock)
{
    public static readonly TimeSpan Lifetime = TimeSpan.FromSeconds(5);

    private sealed record Snapshot(int[] Descending, Dictionary<int, int> ById, DateTimeOffset At);

    private volatile Snapshot? _current;
    private readonly SemaphoreSlim _loading = new(1, 1);

    /// <summary>The place of a student who has <paramref name="points"/> now: one more than the students with more.</summary>
    public async Task<int> PlaceAsync(int studentId, int points, CancellationToken ct)
    {
        var snap = await SnapshotAsync(ct);
        var ahead = CountAbove(snap.Descending, points);
        // The student's own earlier points may still be among those above.
        if (snap.ById.TryGetValue(studentId, out var before) && before > points) ahead--;
        return ahead + 1;
    }

    /// <summary>How many values of a descending array are greater than <paramref name="points"/>.</summary>
    public static int CountAbove(int[] descending, int points)
    {
        int lo = 0, hi = descending.Length;
        while (lo < hi)
        {
            var mid = (lo + hi) >>> 1;
            if (descending[mid] > points) lo = mid + 1; else hi = mid;
        }
        return lo;
    }

    private async Task<Snapshot> SnapshotAsync(CancellationToken ct)
    {
        var snap = _current;
        if (snap is not null && clock.GetUtcNow() - snap.At < Lifetime) return snap;
        // One reads; the others carry on with the copy they have (if there is one yet).
        if (snap is not null && !await _loading.WaitAsync(0, ct)) return snap;
        if (snap is null) await _loading.WaitAsync(ct);
        try
        {
            if (_current is { } fresh && clock.GetUtcNow() - fresh.At < Lifetime) return fresh;
            using var scope = scopes.CreateScope();
            var db = scope.ServiceProvider.GetRequiredService<LearnDbContext>();
            var rows = await db.Student.AsNoTracking().Select(s => new { s.id, s.integrate }).ToListAsync(ct);
            var points = rows.Select(r => r.integrate).ToArray();
            Array.Sort(points, (a, b) => b.CompareTo(a));
            _current = new Snapshot(points, rows.ToDictionary(r => r.id, r => r.integrate), clock.GetUtcNow());
            return _current;
        }
        finally
        {
            _loading.Release();
        }
    }
}
