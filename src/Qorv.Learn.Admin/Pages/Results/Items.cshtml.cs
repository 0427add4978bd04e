/*
 * Checks the request and then leaves the figures to ItemAnalysis. The paper must exist, and a
 * class, if given, must lie in the staff member's scope and be found; otherwise the answer is 404
 * or 403 and no analysis runs.
 */
using Microsoft.AspNetCore.Mvc;
using Microsoft.AspNetCore.Mvc.RazorPages;
using Microsoft.EntityFrameworkCore;
using Qorv.Learn.Admin.PaperResults;
using Qorv.Learn.Server.Data;

namespace Qorv.Learn.Admin.Pages.PaperResults;

/// <summary>A paper's item analysis (of one class with ?class=): per question the share right and unanswered, the
/// discrimination index, the commonest wrong answers and the flags.</summary>
public sealed class ItemAnalysisModel(LearnDbContext db) : PageModel
{
    [BindProperty(SupportsGet = true)] public int Id { get; set; }
    [BindProperty(SupportsGet = true, Name = "class")] public int? ClassId { get; set; }

    public ExaminationPaper Paper { get; private set; } = new();
    public string? ClassName { get; private set; }
    public ItemReport Report { get; private set; } = new(0, 0, []);

    public async Task<IActionResult> OnGetAsync(CancellationToken ct)
    {
        if (await db.ExaminationPaper.AsNoTracking().FirstOrDefaultAsync(p => p.id == Id, ct) is not { } paper) return NotFound();
        Paper = paper;
        var scope = ResultScope.For(User);
        if (ClassId is { } cid)
        {
            if (!await scope.AllowsClassAsync(db, cid, ct)) return StatusCode(403);
            ClassName = await db.ClassInfo.AsNoTracking().Where(c => c.id == cid).Select(c => c.name).FirstOrDefaultAsync(ct);
            if (ClassName is null) return NotFound();
        }
        // The scope goes along even after the class check, because with no class given ClassId is
        // null and the scope alone tells whose attempts the staff member may see.
        Report = await ItemAnalysis.AnalyseAsync(db, scope, Id, ClassId, ct);
        return Page();
    }
}
