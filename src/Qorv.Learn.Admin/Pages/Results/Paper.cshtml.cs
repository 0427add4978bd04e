/*
 * Gathers a paper's results for one staff member. After the paper and the optional class are
 * checked, PaperStatistics supplies the summary, score counts and class figures, ScoreHistogram
 * turns the counts into bands, and AttemptList sorts the attempts for paging. The same ResultScope
 * goes into each of these queries, so the figures and the list rest on the same permission.
 */
using Microsoft.AspNetCore.Mvc;
using Microsoft.AspNetCore.Mvc.RazorPages;
using Microsoft.EntityFrameworkCore;
using Qorv.Learn.Admin.Lists;
using Qorv.Learn.Admin.PaperResults;
using Qorv.Learn.Server.Data;

namespace Qorv.Learn.Admin.Pages.PaperResults;

/// <summary>A paper's results (of one class with ?class=): the figures, the score histogram, the figures of each class
/// and every attempt, sorted and paged.</summary>
public sealed class PaperResultsModel(LearnDbContext db, ConsoleSettings settings) : PageModel
{
    [BindProperty(SupportsGet = true)] public int Id { get; set; }
    [BindProperty(SupportsGet = true, Name = "class")] public int? ClassId { get; set; }
    [BindProperty(SupportsGet = true)] public string? Sort { get; set; }
    [BindProperty(SupportsGet = true, Name = "page")] public int PageNumber { get; set; } = 1;

    public ExaminationPaper Paper { get; private set; } = new();
    public string? ClassName { get; private set; }
    public ScoreSummary Summary { get; private set; } = ScoreSummary.None;
    public List<ScoreBand> Bands { get; private set; } = [];
    public List<ClassSummary> ByClass { get; private set; } = [];
    public SortOrder Order { get; private set; } = AttemptList.Parse(null);
    public PageOf<AttemptRow> List { get; private set; } = new([], 0, 1, 20);

    public async Task<IActionResult> OnGetAsync(CancellationToken ct)
    {
        if (await db.ExaminationPaper.AsNoTracking().FirstOrDefaultAsync(p => p.id == Id, ct) is not { } paper) return NotFound();
        Paper = paper;
        var scope = ResultScope.For(User);
        if (ClassId is { } cid)
        {
            // Scope is checked before the name is read, so a class outside it answers 403 and its
            // name is not fetched.
            if (!await scope.AllowsClassAsync(db, cid, ct)) return StatusCode(403);
            ClassName = await db.ClassInfo.AsNoTracking().Where(c => c.id == cid).Select(c => c.name).FirstOrDefaultAsync(ct);
            if (ClassName is null) return NotFound();
        }
        Summary = await PaperStatistics.SummaryAsync(db, scope, Id, ClassId, paper.passScore, ct);
        Bands = ScoreHistogram.Bands(await PaperStatistics.ScoreCountsAsync(db, scope, Id, ClassId, ct), paper.totalScore);
        // ClassId is left out on purpose of the call: the class-by-class figures stay complete
        // within the scope even when the rest of the page is narrowed to one class.
        ByClass = await PaperStatistics.ByClassAsync(db, scope, Id, paper.passScore, ct);
        Order = AttemptList.Parse(Sort);
        var rows = AttemptList.Rows(db, scope.Attempts(db, Id, ClassId));
        List = await AttemptList.Sorted(rows, Order).ToPageAsync(PageNumber, settings.PageSize, ct);
        return Page();
    }
}
