using System.Globalization;
using Microsoft.EntityFrameworkCore;
using Qorv.Learn.Server.Data;

namespace Qorv.Learn.Server.Services;

/// <summary>
/// A paper students have answered is never changed: staff changing it make a new version, and the old one is
/// withdrawn. Students who opened the old version before that are still sitting it; their submission is taken and
/// graded against the version they saw, for as long as the paper's time allowed lasts after the change, provided the
/// newest version is still open to them. After that, or for a paper staff withdrew themselves, the old version is
/// gone as any withdrawn paper is.
/// </summary>
public static class ReplacedPapers
{
    /// <summary>The time allowed when a paper states none it can be read by.</summary>
    public static readonly TimeSpan DefaultTimeAllowed = TimeSpan.FromMinutes(120);

    /// <summary>The replaced version <paramref name="paperId"/> when a student may still submit it now, else null.</summary>
    public static async Task<ExaminationPaper?> StillSubmittableAsync(LearnDbContext db, ContentCache.Snapshot snap, int paperId,
        string? className, DateTime now, CancellationToken ct)
    {
        var old = await db.ExaminationPaper.AsNoTracking().FirstOrDefaultAsync(p => p.id == paperId && p.delFlag == 0 && p.replacedById != null, ct);
        if (old is null || now > old.modifyTime + TimeAllowed(old)) return null;
        // The newest version (the only one published) must still be one the student may take.
        return snap.PaperVersions.VersionsOf(old.id).Any(id => snap.PaperFor(id, className) is not null) ? old : null;
    }

    /// <summary>The paper's time allowed ("expectTime", minutes).</summary>
    public static TimeSpan TimeAllowed(ExaminationPaper paper) =>
        int.TryParse(paper.expectTime, NumberStyles.Integer, CultureInfo.InvariantCulture, out var minutes) && minutes > 0
            ? TimeSpan.FromMinutes(minutes)
            : DefaultTimeAllowed;
}
