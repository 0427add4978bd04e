/*
 * Shows the home page banners and handles saving, publishing, moving and deleting them. Each post
 * handler wraps a BannerEditor call in a function and gives it to RunAsync with a success note.
 * RunAsync redirects after success, or shows the page again with the refusal's message and status
 * 400.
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

/// <summary>The home page's banners: picture, link, order, on/off, draft/published.</summary>
public sealed class BannersModel(LearnDbContext db, BannerEditor editor, UploadStore store, IAntiforgery antiforgery) : PageModel
{
    public List<Banner> Banners { get; private set; } = [];
    public string? Error { get; private set; }
    public long UploadLimit => store.LimitBytes;
    public string UploadLimitText => store.LimitText;
    /// <summary>
    /// Reading this may also set the antiforgery cookie, so it has to happen before the response
    /// starts being sent.
    /// </summary>
    public string FormToken => antiforgery.GetAndStoreTokens(HttpContext).RequestToken ?? "";

    public async Task OnGetAsync(CancellationToken ct) => await LoadAsync(ct);

    public Task<IActionResult> OnPostSaveAsync(int id, string? name, string? url, bool on, CancellationToken ct) =>
        RunAsync(() => editor.UpdateAsync(db, User.Actor(), id, name, url, on, ct), "横幅已保存", ct);

    public Task<IActionResult> OnPostPublishAsync(int id, bool on, CancellationToken ct) =>
        RunAsync(() => editor.PublishAsync(db, User.Actor(), id, on, ct), on ? "横幅已发布" : "横幅已撤回为草稿", ct);

    public Task<IActionResult> OnPostMoveAsync(int id, int dir, CancellationToken ct) =>
        RunAsync(() => editor.MoveAsync(db, User.Actor(), id, dir, ct), "顺序已调整", ct);

    public Task<IActionResult> OnPostDeleteAsync(int id, CancellationToken ct) =>
        RunAsync(() => editor.DeleteAsync(db, User.Actor(), id, ct), "横幅已删除", ct);

    /// <summary>
    /// The change arrives as a function so that it starts inside the try, where a ConsoleRefusal is
    /// caught even if thrown before the first await. Other exceptions pass through.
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
            await LoadAsync(ct);
            return Page();
        }
    }

    /// <summary>
    /// Banners with an equal sort value fall back to id, which keeps their order the same from load
    /// to load.
    /// </summary>
    private async Task LoadAsync(CancellationToken ct) =>
        Banners = await db.Banner.AsNoTracking().OrderBy(b => b.sort).ThenBy(b => b.id).ToListAsync(ct);
}
