using Microsoft.AspNetCore.Mvc;
using Microsoft.AspNetCore.Mvc.RazorPages;
using Microsoft.EntityFrameworkCore;
using Qorv.Learn.Server.Data;

namespace Qorv.Learn.Admin.Pages.Content;

/// <summary>A resource's page as students will see it, shown inside the resource's console page. It is already
/// sanitized; it is served in a sandboxed frame besides, with a policy of its own that allows its inline styles
/// and the server's pictures and videos, and nothing that runs.</summary>
public sealed class PreviewModel(LearnDbContext db) : PageModel
{
    [BindProperty(SupportsGet = true)] public int Id { get; set; }
    public string Html { get; private set; } = "";

    public async Task<IActionResult> OnGetAsync(CancellationToken ct)
    {
        var r = await db.ResourceCenter.AsNoTracking().FirstOrDefaultAsync(x => x.id == Id, ct);
        if (r is null) return NotFound();
        Html = Qorv.Learn.Server.Media.RichPageSanitizer.Sanitize(r.copyWriterContent).Html;
        Response.Headers.ContentSecurityPolicy = "default-src 'none'; img-src 'self' data:; media-src 'self'; style-src 'unsafe-inline'; " +
                                                  "frame-ancestors 'self'; sandbox";
        Response.Headers.XFrameOptions = "SAMEORIGIN";
        return Page();
    }
}
