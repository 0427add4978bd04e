/*
 * Serves the console page of one resource: a GET loads the row with its newest media job and the
 * category tree, and the POST handlers make their change through ResourceEditor. They hand that
 * change as a delegate to RunAsync, which redirects on success or, on a refusal, reloads the state
 * and shows the message. Error also carries the outcome: it is still null after RunAsync when the
 * change went through, and the page and delete handlers rely on that.
 */
using Microsoft.AspNetCore.Antiforgery;
using Microsoft.AspNetCore.Mvc;
using Microsoft.AspNetCore.Mvc.RazorPages;
using Microsoft.EntityFrameworkCore;
using Qorv.Learn.Admin.Content;
using Qorv.Learn.Admin.Security;
using Qorv.Learn.Admin.Staff;
using Qorv.Learn.Server.Data;
using Qorv.Learn.Server.Media;

namespace Qorv.Learn.Admin.Pages.Content;

/// <summary>One resource: details, cover, its video or its page (with a preview), publishing.</summary>
public sealed class ResourceModel(LearnDbContext db, ResourceEditor editor, UploadStore store, IAntiforgery antiforgery) : PageModel
{
    [BindProperty(SupportsGet = true)] public int Id { get; set; }
    public ResourceCenter Resource { get; private set; } = new();
    public MediaJob? Job { get; private set; }
    public List<(Category module, List<Category> children)> Tree { get; private set; } = [];
    public string? Error { get; private set; }
    public long UploadLimit => store.LimitBytes;
    public string UploadLimitText => store.LimitText;
    /// <summary>
    /// Reading this can set the antiforgery cookie on the response, so it must happen before the
    /// body starts to be sent.
    /// </summary>
    public string FormToken => antiforgery.GetAndStoreTokens(HttpContext).RequestToken ?? "";
    public bool IsCase => Resource.courseForms == "3";

    public async Task<IActionResult> OnGetAsync(CancellationToken ct) => await LoadAsync(ct) ? Page() : NotFound();

    public Task<IActionResult> OnPostSaveAsync(string? name, string? profile, string? teacher, int module, int category, CancellationToken ct) =>
        RunAsync(() => editor.UpdateAsync(db, User.Actor(), Id, new ResourceForm(name, profile, teacher, module, category), ct), "资源已保存", ct);

    public async Task<IActionResult> OnPostPageAsync(string? html, CancellationToken ct)
    {
        // Declared outside the delegate so that the list of removed content can still be read once
        // RunAsync has returned.
        SanitizedPage? page = null;
        var result = await RunAsync(() =>
        {
            page = RichPageSanitizer.Sanitize(html);
            // Tested after sanitizing, so markup of which nothing survives is refused too. The
            // throw leaves the delegate synchronously, but still inside RunAsync's try.
            if (page.Html.Length == 0) throw new ConsoleRefusal("请填写案例页面的内容");
            return editor.SetPageAsync(db, User.Actor(), Id, page, ct);
        }, "页面已保存", ct);
        // Replaces the plain note RunAsync has just stored; after a refusal it is skipped, because
        // Error is set.
        if (Error is null && page is { Removed.Count: > 0 }) TempData["Note"] = $"页面已保存。已去掉不安全的内容：{string.Join("、", page.Removed)}";
        return result;
    }

    public Task<IActionResult> OnPostPublishAsync(bool on, CancellationToken ct) =>
        RunAsync(() => editor.PublishAsync(db, User.Actor(), Id, on, ct), on ? "资源已发布，学生现在可以看到" : "资源已撤回为草稿", ct);

    public async Task<IActionResult> OnPostDeleteAsync(CancellationToken ct)
    {
        var result = await RunAsync(() => editor.DeleteAsync(db, User.Actor(), Id, ct), "资源已删除", ct);
        // RunAsync's own redirect would lead back to the resource that is now gone, so success
        // goes to the list instead.
        return Error is null ? Redirect("/admin/resources") : result;
    }

    private async Task<IActionResult> RunAsync(Func<Task> change, string done, CancellationToken ct)
    {
        try
        {
            await change();
            TempData["Note"] = done;
            return RedirectToPage();
        }
        catch (Exception e) when (e is ConsoleRefusal or MediaRefusedException)
        {
            // Set before the reload, so callers see a refusal even when the row has vanished and
            // the answer is 404.
            Error = e.Message;
            if (!await LoadAsync(ct)) return NotFound();
            Response.StatusCode = 400;
            return Page();
        }
    }

    private async Task<bool> LoadAsync(CancellationToken ct)
    {
        var r = await db.ResourceCenter.AsNoTracking().FirstOrDefaultAsync(x => x.id == Id, ct);
        if (r is null) return false;
        Resource = r;
        Job = await db.MediaJob.AsNoTracking().Where(j => j.ownerKind == MediaJob.ResourceOwner && j.ownerId == Id)
            .OrderByDescending(j => j.id).FirstOrDefaultAsync(ct);
        Tree = await CategoryEditor.TreeAsync(db, ct);
        return true;
    }
}
