/*
 * Shows one class to staff whose scope includes it and lets administrators rename it. Both
 * handlers rely on LoadAsync, which fills the page's properties or reports false, answered as 404.
 * A successful rename redirects to the page; a refused one reloads it with the reason and status
 * 400.
 */
using Microsoft.AspNetCore.Mvc;
using Microsoft.AspNetCore.Mvc.RazorPages;
using Microsoft.EntityFrameworkCore;
using Qorv.Learn.Admin.People;
using Qorv.Learn.Admin.Security;
using Qorv.Learn.Admin.Staff;
using Qorv.Learn.Server.Data;

namespace Qorv.Learn.Admin.Pages.Classes;

/// <summary>One class: its teachers, its students' count, renaming (administrators).</summary>
public sealed class ClassEditModel(LearnDbContext db, StudentRoster roster) : PageModel
{
    [BindProperty(SupportsGet = true)] public int Id { get; set; }
    public ClassInfo Class { get; private set; } = new();
    public int Students { get; private set; }
    public List<string> Teachers { get; private set; } = [];
    public string? Error { get; private set; }

    public async Task<IActionResult> OnGetAsync(CancellationToken ct) => await LoadAsync(ct) ? Page() : NotFound();

    public async Task<IActionResult> OnPostAsync(string? name, CancellationToken ct)
    {
        // Teachers may open this page, so the rename needs its own role check.
        if (!User.IsAdmin()) return Forbid();
        try
        {
            await roster.RenameClassAsync(db, User.Actor(), Id, name ?? "", ct);
            TempData["Note"] = "已改名";
            return RedirectToPage();
        }
        catch (ConsoleRefusal e)
        {
            Error = e.Message;
            // Reloads before setting the status, because the class may be gone or out of scope by
            // now.
            if (!await LoadAsync(ct)) return NotFound();
            Response.StatusCode = 400;
            return Page();
        }
    }

    private async Task<bool> LoadAsync(CancellationToken ct)
    {
        var scope = await ClassScope.ForAsync(db, User, ct);
        // Checked before the class is read, so a class outside the scope and a missing one give
        // the same answer.
        if (!scope.Allows(Id)) return false;
        var cls = await db.ClassInfo.AsNoTracking().FirstOrDefaultAsync(c => c.id == Id, ct);
        if (cls is null) return false;
        Class = cls;
        // Disabled students are counted too, as delFlag is not tested.
        Students = await db.Student.CountAsync(s => s.className == Id, ct);
        Teachers = await db.StaffClass.Where(c => c.classId == Id)
            .Join(db.StaffAccount, c => c.staffId, s => s.id, (c, s) => s.name).OrderBy(n => n).ToListAsync(ct);
        return true;
    }
}
