/*
 * Serves the edit page of one staff account, whose Id every handler takes from the request. Both
 * posts hand a delegate to RunAsync, which performs the change through StaffAccounts and then
 * redirects with a note in TempData. A ConsoleRefusal instead renders the page again with the
 * message and status 400. LoadAsync fills the view properties for a GET and for that failed post,
 * and its false result becomes a 404.
 */
using Microsoft.AspNetCore.Mvc;
using Microsoft.AspNetCore.Mvc.RazorPages;
using Microsoft.EntityFrameworkCore;
using Qorv.Learn.Admin.Security;
using Qorv.Learn.Admin.Staff;
using Qorv.Learn.Server.Data;

namespace Qorv.Learn.Admin.Pages.Staff;

/// <summary>One staff account: name, role, disabled, the classes of a teacher, a new password.</summary>
public sealed class StaffEditModel(LearnDbContext db, StaffAccounts accounts) : PageModel
{
    [BindProperty(SupportsGet = true)] public int Id { get; set; }
    public StaffAccount Staff { get; private set; } = new();
    public List<ClassInfo> AllClasses { get; private set; } = [];
    public HashSet<int> Assigned { get; private set; } = [];
    public string? Error { get; private set; }

    public async Task<IActionResult> OnGetAsync(CancellationToken ct) => await LoadAsync(ct) ? Page() : NotFound();

    /// <summary>
    /// A form with no class ticked posts no classIds, so null becomes an empty list and the update
    /// still receives a definite set of classes.
    /// </summary>
    public async Task<IActionResult> OnPostSaveAsync(string? name, string? role, bool disabled, int[]? classIds, CancellationToken ct) =>
        await RunAsync(() => accounts.UpdateAsync(db, User.Actor(), Id, name ?? "", role ?? "", disabled, classIds ?? [], ct), "已保存", ct);

    public async Task<IActionResult> OnPostPasswordAsync(string? password, CancellationToken ct) =>
        await RunAsync(() => accounts.SetPasswordAsync(db, User.Actor(), Id, password ?? "", ct), "已设置新密码", ct);

    private async Task<IActionResult> RunAsync(Func<Task> change, string done, CancellationToken ct)
    {
        try
        {
            await change();
            TempData["Note"] = done;
            // A new password of one's own ends one's own session too: sign in again.
            return RedirectToPage();
        }
        catch (ConsoleRefusal e)
        {
            Error = e.Message;
            // The view properties are empty on a post, so they must be loaded before Page()
            // renders. They show the stored values, not the ones just typed.
            if (!await LoadAsync(ct)) return NotFound();
            Response.StatusCode = 400;
            return Page();
        }
    }

    private async Task<bool> LoadAsync(CancellationToken ct)
    {
        var staff = await db.StaffAccount.AsNoTracking().FirstOrDefaultAsync(s => s.id == Id, ct);
        if (staff is null) return false;
        Staff = staff;
        AllClasses = await db.ClassInfo.AsNoTracking().OrderBy(c => c.name).ToListAsync(ct);
        Assigned = (await db.StaffClass.AsNoTracking().Where(c => c.staffId == Id).Select(c => c.classId).ToListAsync(ct)).ToHashSet();
        return true;
    }
}
