/*
 * Serves the edit page of one student, limited to the classes the signed-in staff member may see.
 * Saving, disabling and enabling go through ChangeAsync, which builds the ClassScope, runs the
 * change and redirects with a note. Resetting the password renders its answer directly, because
 * the new password lives only in a property of this request. Each rendered answer depends on
 * LoadAsync, which applies the scope again.
 */
using Microsoft.AspNetCore.Mvc;
using Microsoft.AspNetCore.Mvc.RazorPages;
using Microsoft.EntityFrameworkCore;
using Qorv.Learn.Admin.People;
using Qorv.Learn.Admin.Security;
using Qorv.Learn.Admin.Staff;
using Qorv.Learn.Server.Data;

namespace Qorv.Learn.Admin.Pages.Students;

/// <summary>One student: edit the fields, disable or enable, reset the password (the new one shown once).</summary>
public sealed class StudentEditModel(LearnDbContext db, StudentRoster roster) : PageModel
{
    [BindProperty(SupportsGet = true)] public int Id { get; set; }
    public Student Student { get; private set; } = new();
    public List<ClassInfo> Classes { get; private set; } = [];
    public string? Error { get; private set; }
    public string? NewPassword { get; private set; }

    public async Task<IActionResult> OnGetAsync(CancellationToken ct) => await LoadAsync(ct) ? Page() : NotFound();

    /// <summary>
    /// This handler takes no student number, so "-" fills that argument of StudentInput.Of.
    /// </summary>
    public Task<IActionResult> OnPostSaveAsync(string? name, string? className, string? grade, string? phone, string? email,
        CancellationToken ct) =>
        ChangeAsync(scope => roster.UpdateAsync(db, User.Actor(), scope, Id, StudentInput.Of("-", name, className, grade, phone, email), ct),
            "已保存", ct);

    public Task<IActionResult> OnPostDisableAsync(CancellationToken ct) =>
        ChangeAsync(scope => roster.SetDisabledAsync(db, User.Actor(), scope, Id, true, ct), "已停用，该学生的登录已全部退出", ct);

    public Task<IActionResult> OnPostEnableAsync(CancellationToken ct) =>
        ChangeAsync(scope => roster.SetDisabledAsync(db, User.Actor(), scope, Id, false, ct), "已启用", ct);

    public async Task<IActionResult> OnPostResetAsync(CancellationToken ct)
    {
        try
        {
            var scope = await ClassScope.ForAsync(db, User, ct);
            NewPassword = await roster.ResetPasswordAsync(db, User.Actor(), scope, Id, ct);
        }
        catch (ConsoleRefusal e)
        {
            Error = e.Message;
            Response.StatusCode = 400;
        }
        // The load runs after a success and after a refusal alike, since both render the page. If
        // the student is missing or out of scope, the 404 replaces the 400 set above.
        return await LoadAsync(ct) ? Page() : NotFound();
    }

    private async Task<IActionResult> ChangeAsync(Func<ClassScope, Task> change, string done, CancellationToken ct)
    {
        try
        {
            await change(await ClassScope.ForAsync(db, User, ct));
            TempData["Note"] = done;
            return RedirectToPage();
        }
        catch (ConsoleRefusal e)
        {
            Error = e.Message;
            // The stored student is read again for the error page, so the rejected input is not
            // shown back.
            if (!await LoadAsync(ct)) return NotFound();
            Response.StatusCode = 400;
            return Page();
        }
    }

    private async Task<bool> LoadAsync(CancellationToken ct)
    {
        var scope = await ClassScope.ForAsync(db, User, ct);
        var student = await db.Student.AsNoTracking().FirstOrDefaultAsync(s => s.id == Id, ct);
        // A student outside the scope gives the same false as one that does not exist, so the
        // caller answers 404 in both cases and does not reveal that the id is taken.
        if (student is null || !scope.Allows(student.className)) return false;
        Student = student;
        Classes = await scope.Classes(db.ClassInfo.AsNoTracking()).OrderBy(c => c.name).ToListAsync(ct);
        return true;
    }
}
