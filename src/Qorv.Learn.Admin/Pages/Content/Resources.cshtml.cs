/*
 * Lists resources newest first, twenty to a page with an optional name search, and creates a case
 * from a posted form. A created case redirects to its own page; a refusal runs the same LoadAsync
 * as the GET, so the message appears above a complete list with status 400. LoadAsync fetches the
 * page of rows first, because the media jobs are looked up by the ids on it.
 */
using Microsoft.AspNetCore.Antiforgery;
using Microsoft.AspNetCore.Mvc;
using Microsoft.AspNetCore.Mvc.RazorPages;
using Microsoft.EntityFrameworkCore;
using Qorv.Learn.Admin.Content;
using Qorv.Learn.Admin.Lists;
using Qorv.Learn.Admin.Security;
using Qorv.Learn.Admin.Staff;
using Qorv.Learn.Server.Data;
using Qorv.Learn.Server.Media;

namespace Qorv.Learn.Admin.Pages.Content;

/// <summary>The resources (videos, cases, documents): a list, and a new one of each kind.</summary>
public sealed class ResourcesModel(LearnDbContext db, ResourceEditor editor, UploadStore store, IAntiforgery antiforgery) : PageModel
{
    [BindProperty(SupportsGet = true)] public string? Q { get; set; }
    [BindProperty(SupportsGet = true, Name = "page")] public int PageNumber { get; set; } = 1;
    public PageOf<ResourceCenter> List { get; private set; } = new([], 0, 1, 20);
    public Dictionary<int, MediaJob> Jobs { get; private set; } = [];
    public List<(Category module, List<Category> children)> Tree { get; private set; } = [];
    public string? Error { get; private set; }
    public string? Removed { get; private set; }
    public long UploadLimit => store.LimitBytes;
    public string UploadLimitText => store.LimitText;
    public string FormToken => antiforgery.GetAndStoreTokens(HttpContext).RequestToken ?? "";

    public async Task OnGetAsync(CancellationToken ct) => await LoadAsync(ct);

    /// <summary>A new case: its page is kept as the sanitizer rebuilds it, and the editor is told what was taken out.</summary>
    public async Task<IActionResult> OnPostCaseAsync(string? name, string? profile, string? teacher, int module, int category, string? html,
        CancellationToken ct)
    {
        try
        {
            var page = RichPageSanitizer.Sanitize(html);
            // The length is that of the sanitized page, so a case whose markup is wholly stripped
            // is refused before anything is added.
            if (page.Html.Length == 0) throw new ConsoleRefusal("请填写案例页面的内容");
            var r = await editor.AddCaseAsync(db, User.Actor(), new ResourceForm(name, profile, teacher, module, category), page, ct);
            TempData["Note"] = page.Removed.Count == 0 ? "案例已创建（草稿）" : $"案例已创建（草稿）。已去掉不安全的内容：{string.Join("、", page.Removed)}";
            return Redirect($"/admin/resources/{r.id}");
        }
        catch (Exception e) when (e is ConsoleRefusal or MediaRefusedException)
        {
            Error = e.Message;
            Response.StatusCode = 400;
            await LoadAsync(ct);
            return Page();
        }
    }

    private async Task LoadAsync(CancellationToken ct)
    {
        var q = db.ResourceCenter.AsNoTracking();
        // A blank search applies no filter. Otherwise the trimmed text may match anywhere in the
        // name.
        if (!string.IsNullOrWhiteSpace(Q)) q = q.Where(r => r.resourceName!.Contains(Q.Trim()));
        List = await q.OrderByDescending(r => r.id).ToPageAsync(PageNumber, 20, ct);
        var ids = List.Rows.Select(r => r.id).ToList();
        // One query covers the whole page, then the jobs are reduced in memory to the highest id
        // per resource: with jobs 4 and 9 for resource 12, Jobs[12] is job 9. A resource without a
        // job has no key here, so look it up accordingly.
        Jobs = (await db.MediaJob.AsNoTracking().Where(j => j.ownerKind == MediaJob.ResourceOwner && ids.Contains(j.ownerId)).ToListAsync(ct))
            .GroupBy(j => j.ownerId).ToDictionary(g => g.Key, g => g.MaxBy(j => j.id)!);
        Tree = await CategoryEditor.TreeAsync(db, ct);
    }

    /// <summary>
    /// The order matters: form "2" is a video whatever its address. Otherwise an address ending in
    /// .pdf, in any letter case, makes a document, and a null address falls through to the case
    /// label.
    /// </summary>
    public static string KindLabel(ResourceCenter r) =>
        r.courseForms == "2" ? "视频" : r.attachmentAddress?.EndsWith(".pdf", StringComparison.OrdinalIgnoreCase) == true ? "文档" : "案例";
}
