using Microsoft.AspNetCore.Mvc;
using Microsoft.AspNetCore.Mvc.RazorPages;
using Microsoft.EntityFrameworkCore;
using Qorv.Learn.Admin.PaperResults;
using Qorv.Learn.Admin.Security;
using Qorv.Learn.Server.Data;

namespace Qorv.Learn.Admin.Pages.PaperResults;

/// <summary>The way into the results: every paper with its number of attempts and takers (of the staff member's
/// classes), the classes for their most-missed questions, and a search for a student's attempts. Each version of a paper
/// has results of its own: its attempts were graded against its questions.</summary>
public sealed class ResultsIndexModel(LearnDbContext db) : PageModel
{
    public sealed record PaperLine(int Id, string Name, int Version, bool Replaced, int TotalScore, int PassScore, long Attempts, long Takers);

    [BindProperty(SupportsGet = true)] public string? Q { get; set; }

    public List<PaperLine> Papers { get; private set; } = [];
    public List<ClassInfo> Classes { get; private set; } = [];
    public List<Student> Found { get; private set; } = [];

    public async Task OnGetAsync(CancellationToken ct)
    {
        var scope = ResultScope.For(User);
        var counts = await scope.Attempts(db).GroupBy(e => e.paperId)
            .Select(g => new { paper = g.Key, attempts = g.LongCount(), takers = g.Select(e => e.studentId).Distinct().LongCount() })
            .ToDictionaryAsync(g => g.paper, ct);
        var papers = await db.ExaminationPaper.AsNoTracking().Where(p => p.delFlag == 0)
            .Select(p => new { p.id, p.examinationName, p.version, p.replacedById, p.totalScore, p.passScore }).ToListAsync(ct);
        Papers = papers.Select(p => new PaperLine(p.id, p.examinationName ?? "", p.version, p.replacedById is not null, p.totalScore, p.passScore,
                counts.GetValueOrDefault(p.id)?.attempts ?? 0, counts.GetValueOrDefault(p.id)?.takers ?? 0))
            .OrderByDescending(p => p.Attempts > 0).ThenBy(p => p.Name, StringComparer.Ordinal).ThenByDescending(p => p.Version).ToList();
        var classScope = await ClassScope.ForAsync(db, User, ct);
        Classes = await classScope.Classes(db.ClassInfo.AsNoTracking()).OrderBy(c => c.name).ToListAsync(ct);
        if (Q?.Trim() is { Length: > 0 } q)
        {
            var like = "%" + q.Replace("%", "").Replace("_", "") + "%";
            Found = await classScope.Students(db.Student.AsNoTracking())
                .Where(s => EF.Functions.Like(s.studentNum!, like) || EF.Functions.Like(s.name!, like))
                .OrderBy(s => s.studentNum).Take(50).ToListAsync(ct);
        }
    }
}
