/*
 * Lists question banks a page at a time, optionally narrowed by a name search. The search, sort
 * and per-bank count are composed on one query and projected into BankRow before paging.
 */
using Microsoft.AspNetCore.Mvc;
using Microsoft.AspNetCore.Mvc.RazorPages;
using Microsoft.EntityFrameworkCore;
using Qorv.Learn.Admin.Lists;
using Qorv.Learn.Admin.Questions;
using Qorv.Learn.Server.Data;

namespace Qorv.Learn.Admin.Pages.Banks;

/// <summary>
/// Filled by property initializers inside the query's projection.
/// </summary>
public sealed class BankRow
{
    public int Id { get; init; }
    public string Name { get; init; } = "";
    public int Questions { get; init; }
    public DateTime Modified { get; init; }
}

/// <summary>The question banks by name, each with its number of questions (counted in the database).</summary>
public sealed class BankListModel(LearnDbContext db, ConsoleSettings settings) : PageModel
{
    [BindProperty(SupportsGet = true)] public string? Q { get; set; }
    [BindProperty(SupportsGet = true, Name = "page")] public int PageNumber { get; set; } = 1;
    public PageOf<BankRow> List { get; private set; } = new([], 0, 1, 20);

    public async Task OnGetAsync(CancellationToken ct)
    {
        var banks = db.Bank.AsNoTracking();
        if (Q?.Trim() is { Length: > 0 } q) banks = banks.Where(b => b.name.Contains(q));
        // The count is a subquery per bank, so a bank without listed questions stays in the list
        // with 0, where an inner join would drop it.
        List = await banks.OrderBy(b => b.name)
            .Select(b => new BankRow { Id = b.id, Name = b.name, Modified = b.modifyTime, Questions = db.QuestionBank.Listed().Count(x => x.bankId == b.id) })
            .ToPageAsync(PageNumber, settings.PageSize, ct);
    }
}
