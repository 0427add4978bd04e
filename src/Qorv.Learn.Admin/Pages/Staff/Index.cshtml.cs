/*
 * Lists staff accounts with search, sorting and paging, and adds a new account from the same page.
 * LoadAsync turns the query string values into one database query and fills Order and List. A
 * successful add redirects, so a browser reload does not post it again. A ConsoleRefusal keeps the
 * bound form values, sets status 400 and loads the list before rendering.
 */
using Microsoft.AspNetCore.Mvc;
using Microsoft.AspNetCore.Mvc.RazorPages;
using Microsoft.EntityFrameworkCore;
using Qorv.Learn.Admin.Lists;
using Qorv.Learn.Admin.Security;
using Qorv.Learn.Admin.Staff;
using Qorv.Learn.Server.Data;

namespace Qorv.Learn.Admin.Pages.Staff;

/// <summary>Staff accounts (administrators only): search, sort, page, add.</summary>
public sealed class StaffListModel(LearnDbContext db, StaffAccounts accounts, ConsoleSettings settings) : PageModel
{
    /// <summary>
    /// The sort names must match the cases of the switch in LoadAsync; a name without a case of its
    /// own there sorts by account.
    /// </summary>
    private static readonly string[] Columns = ["account", "name", "role", "created"];

    [BindProperty(SupportsGet = true)] public string? Q { get; set; }
    [BindProperty(SupportsGet = true)] public string? Sort { get; set; }
    [BindProperty(SupportsGet = true, Name = "page")] public int PageNumber { get; set; } = 1;
    [BindProperty] public string? Account { get; set; }
    [BindProperty] public string? Name { get; set; }
    [BindProperty] public string? Role { get; set; }
    [BindProperty] public string? Password { get; set; }

    public SortOrder Order { get; private set; } = new("account", false);
    public PageOf<StaffAccount> List { get; private set; } = new([], 0, 1, 20);
    public string? Error { get; private set; }

    public async Task OnGetAsync(CancellationToken ct) => await LoadAsync(ct);

    public async Task<IActionResult> OnPostAsync(CancellationToken ct)
    {
        try
        {
            var staff = await accounts.AddAsync(db, User.Actor(), Account ?? "", Name ?? "", Role ?? "", Password ?? "", ct);
            TempData["Note"] = $"已添加职员 {staff.account}";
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

    private async Task LoadAsync(CancellationToken ct)
    {
        Order = SortOrder.Parse(Sort, Columns, "account");
        var query = db.StaffAccount.AsNoTracking();
        if (Q?.Trim() is { Length: > 0 } q)
        {
            // The LIKE wildcards are removed from the typed text so that they cannot widen the
            // search: "a_b%" becomes "%ab%". Blank input never gets here and leaves the list
            // unfiltered.
            var like = "%" + q.Replace("%", "").Replace("_", "") + "%";
            query = query.Where(s => EF.Functions.Like(s.account, like) || EF.Functions.Like(s.name, like));
        }
        // Names, roles and creation times can repeat, so those orders add a second key. Without
        // it, rows with equal values could change places between two page queries and show up
        // twice or not at all.
        query = (Order.Column, Order.Descending) switch
        {
            ("name", false) => query.OrderBy(s => s.name).ThenBy(s => s.id),
            ("name", true) => query.OrderByDescending(s => s.name).ThenBy(s => s.id),
            ("role", false) => query.OrderBy(s => s.role).ThenBy(s => s.account),
            ("role", true) => query.OrderByDescending(s => s.role).ThenBy(s => s.account),
            ("created", false) => query.OrderBy(s => s.createTime).ThenBy(s => s.id),
            ("created", true) => query.OrderByDescending(s => s.createTime).ThenBy(s => s.id),
            (_, true) => query.OrderByDescending(s => s.account),
            _ => query.OrderBy(s => s.account),
        };
        List = await query.ToPageAsync(PageNumber, settings.PageSize, ct);
    }
}
