/*
 * Shows one class's student count and most-missed questions. The class is looked up first and the
 * staff member's scope checked next, so an unknown id gives 404 and a class outside the scope 403,
 * both before any student or question figures are read.
 */
using Microsoft.AspNetCore.Mvc;
using Microsoft.AspNetCore.Mvc.RazorPages;
using Microsoft.EntityFrameworkCore;
using Qorv.Learn.Admin.PaperResults;
using Qorv.Learn.Server.Data;

namespace Qorv.Learn.Admin.Pages.PaperResults;

/// <summary>A class's most-missed questions, from its students' wrong-question books.</summary>
public sealed class ClassResultsModel(LearnDbContext db) : PageModel
{
    public const int Shown = 30;

    [BindProperty(SupportsGet = true)] public int Id { get; set; }
    public ClassInfo Class { get; private set; } = new();
    public int Students { get; private set; }
    public List<MissedQuestion> Missed { get; private set; } = [];

    public async Task<IActionResult> OnGetAsync(CancellationToken ct)
    {
        if (await db.ClassInfo.AsNoTracking().FirstOrDefaultAsync(c => c.id == Id, ct) is not { } cls) return NotFound();
        if (!await ResultScope.For(User).AllowsClassAsync(db, Id, ct)) return StatusCode(403);
        Class = cls;
        // Student.className holds the id of the class, not its name, hence the comparison with Id.
        Students = await db.Student.CountAsync(s => s.className == Id, ct);
        Missed = await MostMissed.OfClassAsync(db, Id, Shown, ct);
        return Page();
    }
}
