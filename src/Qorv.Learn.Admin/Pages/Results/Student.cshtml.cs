/*
 * Lists one student's attempts with the pass scores needed to judge them. The student is looked up
 * first (404), then checked against the staff member's scope (403), and only then is anything else
 * read. That check must stay ahead of the attempts query, which filters by student id alone.
 */
using Microsoft.AspNetCore.Mvc;
using Microsoft.AspNetCore.Mvc.RazorPages;
using Microsoft.EntityFrameworkCore;
using Qorv.Learn.Admin.Lists;
using Qorv.Learn.Admin.PaperResults;
using Qorv.Learn.Server.Data;

namespace Qorv.Learn.Admin.Pages.PaperResults;

/// <summary>Every attempt of one student across papers (practice too, marked as such), sorted and paged.</summary>
public sealed class StudentResultsModel(LearnDbContext db, ConsoleSettings settings) : PageModel
{
    [BindProperty(SupportsGet = true)] public int Id { get; set; }
    [BindProperty(SupportsGet = true)] public string? Sort { get; set; }
    [BindProperty(SupportsGet = true, Name = "page")] public int PageNumber { get; set; } = 1;

    public Student Student { get; private set; } = new();
    public string ClassName { get; private set; } = "";
    public SortOrder Order { get; private set; } = AttemptList.Parse(null);
    public PageOf<AttemptRow> List { get; private set; } = new([], 0, 1, 20);
    public Dictionary<int, int> PassScores { get; private set; } = [];

    public async Task<IActionResult> OnGetAsync(CancellationToken ct)
    {
        if (await db.Student.AsNoTracking().FirstOrDefaultAsync(s => s.id == Id, ct) is not { } student) return NotFound();
        var scope = ResultScope.For(User);
        if (!await scope.AllowsStudentAsync(db, Id, ct)) return StatusCode(403);
        Student = student;
        // Student.className is a class id; when no class has it, the name shown is empty and the
        // page still opens.
        ClassName = await db.ClassInfo.AsNoTracking().Where(c => c.id == student.className).Select(c => c.name).FirstOrDefaultAsync(ct) ?? "";
        Order = AttemptList.Parse(Sort);
        // The student's own attempts, practice included: the scope is already checked for the student.
        var attempts = db.Examination.AsNoTracking().Where(e => e.studentId == Id);
        List = await AttemptList.Sorted(AttemptList.Rows(db, attempts), Order).ToPageAsync(PageNumber, settings.PageSize, ct);
        // Only the papers on the current page of the list are looked up: 20 rows over 3 papers ask
        // for 3 pass scores.
        var papers = List.Rows.Select(r => r.PaperId).Distinct().ToList();
        // Keyed by paper id. A paper whose row no longer exists gets no entry, so a reader must
        // allow for a missing key.
        PassScores = await db.ExaminationPaper.AsNoTracking().Where(p => papers.Contains(p.id)).ToDictionaryAsync(p => p.id, p => p.passScore, ct);
        return Page();
    }
}
