/*
 * Shows the modules with their categories and handles adding, renaming, moving and deleting. The
 * post handlers give RunAsync a CategoryEditor call and a success note; it turns success into a
 * redirect and a ConsoleRefusal into the same page with status 400.
 */
using Microsoft.AspNetCore.Mvc;
using Microsoft.AspNetCore.Mvc.RazorPages;
using Qorv.Learn.Admin.Content;
using Qorv.Learn.Admin.Security;
using Qorv.Learn.Admin.Staff;
using Qorv.Learn.Server.Data;

namespace Qorv.Learn.Admin.Pages.Content;

/// <summary>Modules and their categories: add, rename, reorder, delete.</summary>
public sealed class CategoriesModel(LearnDbContext db, CategoryEditor editor) : PageModel
{
    public List<(Category module, List<Category> children)> Tree { get; private set; } = [];
    public string? Error { get; private set; }

    public async Task OnGetAsync(CancellationToken ct) => Tree = await CategoryEditor.TreeAsync(db, ct);

    public Task<IActionResult> OnPostAddAsync(int parent, string? name, CancellationToken ct) =>
        RunAsync(() => editor.AddAsync(db, User.Actor(), parent, name, ct), "已添加", ct);

    public Task<IActionResult> OnPostRenameAsync(int id, string? name, CancellationToken ct) =>
        RunAsync(() => editor.RenameAsync(db, User.Actor(), id, name, ct), "已改名", ct);

    public Task<IActionResult> OnPostMoveAsync(int id, int dir, CancellationToken ct) =>
        RunAsync(() => editor.MoveAsync(db, User.Actor(), id, dir, ct), "顺序已调整", ct);

    public Task<IActionResult> OnPostDeleteAsync(int id, CancellationToken ct) =>
        RunAsync(() => editor.DeleteAsync(db, User.Actor(), id, ct), "已删除", ct);

    /// <summary>
    /// Takes a function, not a started task, so the change runs within the try. The note is stored
    /// after the change succeeds and travels in TempData, which survives the redirect.
    /// </summary>
    private async Task<IActionResult> RunAsync(Func<Task> change, string done, CancellationToken ct)
    {
        try
        {
            await change();
            TempData["Note"] = done;
            return RedirectToPage();
        }
        catch (ConsoleRefusal e)
        {
            Error = e.Message;
            Response.StatusCode = 400;
            // Tree starts empty on every request, so it has to be read here too, or the error page
            // would show no modules.
            Tree = await CategoryEditor.TreeAsync(db, ct);
            return Page();
        }
    }
}
