using Microsoft.AspNetCore.Mvc;
using Microsoft.AspNetCore.Mvc.RazorPages;
using Qorv.Learn.Admin.PaperResults;
using Qorv.Learn.Server.Data;

namespace Qorv.Learn.Admin.Pages.PaperResults;

/// <summary>One attempt as the student saw it in review: each question, the answer given, right or wrong, the points.</summary>
public sealed class AttemptModel(LearnDbContext db) : PageModel
{
    [BindProperty(SupportsGet = true)] public int Id { get; set; }
    public AttemptReview Review { get; private set; } = null!;

    public async Task<IActionResult> OnGetAsync(CancellationToken ct)
    {
        var scope = ResultScope.For(User);
        var review = await AttemptReviews.LoadAsync(db, scope, Id, ct);
        if (review is null) return await db.Examination.FindAsync([Id], ct) is null ? NotFound() : StatusCode(403);
        Review = review;
        return Page();
    }
}
