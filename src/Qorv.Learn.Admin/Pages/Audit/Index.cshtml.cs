/*
 * Serves a page of audit entries, narrowed by optional query-string filters that combine with AND.
 * The filters extend one no-tracking query before ToPageAsync is called on it, so paging applies
 * to the filtered result.
 */
using Microsoft.AspNetCore.Mvc;
using Microsoft.AspNetCore.Mvc.RazorPages;
using Microsoft.EntityFrameworkCore;
using Qorv.Learn.Admin.Lists;
using Qorv.Learn.Server.Data;

namespace Qorv.Learn.Admin.Pages.Audit;

/// <summary>The audit log (administrators only), newest first, filtered by who, what and when.</summary>
public sealed class AuditListModel(LearnDbContext db, ConsoleSettings settings) : PageModel
{
    [BindProperty(SupportsGet = true)] public string? Who { get; set; }
    [BindProperty(SupportsGet = true)] public string? Q { get; set; }
    [BindProperty(SupportsGet = true)] public DateTime? From { get; set; }
    [BindProperty(SupportsGet = true)] public DateTime? To { get; set; }
    [BindProperty(SupportsGet = true, Name = "page")] public int PageNumber { get; set; } = 1;
    public PageOf<AuditEntry> List { get; private set; } = new([], 0, 1, 20);

    public async Task OnGetAsync(CancellationToken ct)
    {
        var query = db.AuditEntry.AsNoTracking();
        if (Who?.Trim() is { Length: > 0 } who) query = query.Where(e => e.staffName.Contains(who));
        // A blank or whitespace-only search adds no condition; otherwise the trimmed text may
        // occur in either the action or the target.
        if (Q?.Trim() is { Length: > 0 } q) query = query.Where(e => e.action.Contains(q) || e.target.Contains(q));
        if (From is { } from) query = query.Where(e => e.time >= from.Date);
        // To covers its whole day: with the 5th chosen, entries up to but not including midnight
        // at the start of the 6th match.
        if (To is { } to) query = query.Where(e => e.time < to.Date.AddDays(1));
        List = await query.OrderByDescending(e => e.id).ToPageAsync(PageNumber, settings.PageSize, ct);
    }
}
