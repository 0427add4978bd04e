/*
 * Lists the classes within the signed-in staff member's scope, with search, sorting and paging,
 * and lets administrators add a class. LoadAsync serves both the plain view and the view after a
 * refused addition, so the list is present beside the error. A successful addition redirects, so
 * reloading the page does not post the form again.
 */
using Microsoft.AspNetCore.Mvc;
using Microsoft.AspNetCore.Mvc.RazorPages;
using Microsoft.EntityFrameworkCore;
using Qorv.Learn.Admin.Lists;
using Qorv.Learn.Admin.People;
using Qorv.Learn.Admin.Security;
using Qorv.Learn.Admin.Staff;
using Qorv.Learn.Server.Data;

namespace Qorv.Learn.Admin.Pages.Classes;

public sealed class ClassRow
{
    public int Id { get; init; }
    public string Name { get; init; } = "";
    public int Students { get; init; }
    /// <summary>
    /// Part of Students, not in addition to it: 30 students with 2 disabled means 28 enabled.
    /// </summary>
    public int Disabled { get; init; }
}

/// <summary>The classes a staff member may see, with their students counted; administrators add classes here.</summary>
public sealed class ClassListModel(LearnDbContext db, StudentRoster roster, ConsoleSettings settings) : PageModel
{
    /// <summary>
    /// The column names accepted for sorting. A name added here also needs its own case in
    /// LoadAsync's switch, or it sorts by class name.
    /// </summary>
    private static readonly string[] Columns = ["name", "students"];

    [BindProperty(SupportsGet = true)] public string? Q { get; set; }
    [BindProperty(SupportsGet = true)] public string? Sort { get; set; }
    [BindProperty(SupportsGet = true, Name = "page")] public int PageNumber { get; set; } = 1;
    [BindProperty] public string? Name { get; set; }
    public SortOrder Order { get; private set; } = new("name", false);
    public PageOf<ClassRow> List { get; private set; } = new([], 0, 1, 20);
    public string? Error { get; private set; }

    public async Task OnGetAsync(CancellationToken ct) => await LoadAsync(ct);

    public async Task<IActionResult> OnPostAsync(CancellationToken ct)
    {
        // The list is open to other staff as well, so adding needs its own role check.
        if (!User.IsAdmin()) return Forbid();
        try
        {
            var cls = await roster.AddClassAsync(db, User.Actor(), Name ?? "", ct);
            TempData["Note"] = $"已新建班级 {cls.name}";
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
        Order = SortOrder.Parse(Sort, Columns, "name");
        var scope = await ClassScope.ForAsync(db, User, ct);
        // The scope narrows the query before search and paging, so totals and pages cover just the
        // permitted classes.
        var classes = scope.Classes(db.ClassInfo.AsNoTracking());
        if (Q?.Trim() is { Length: > 0 } q) classes = classes.Where(c => c.name!.Contains(q));
        // (Sorted while still a query of the database: a record built by its constructor could not be.)
        var rows = classes.Select(c => new ClassRow
        {
            Id = c.id, Name = c.name ?? "", Students = db.Student.Count(s => s.className == c.id),
            Disabled = db.Student.Count(s => s.className == c.id && s.delFlag == "1"),
        });
        // Equal student counts are ordered by name, ascending in both directions: two classes of
        // 30 appear alphabetically even when the largest come first. That keeps their places
        // steady between pages.
        rows = (Order.Column, Order.Descending) switch
        {
            ("students", false) => rows.OrderBy(r => r.Students).ThenBy(r => r.Name),
            ("students", true) => rows.OrderByDescending(r => r.Students).ThenBy(r => r.Name),
            (_, true) => rows.OrderByDescending(r => r.Name),
            _ => rows.OrderBy(r => r.Name),
        };
        List = await rows.ToPageAsync(PageNumber, settings.PageSize, ct);
    }
}
