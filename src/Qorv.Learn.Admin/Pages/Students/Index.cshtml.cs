/*
 * Lists the students within the staff member's ClassScope and adds new ones from the same page.
 * LoadAsync starts from the scoped query, narrows it by class, status and search text, then sorts
 * and pages it. A post first tries to add the student, then loads the list and renders in the same
 * response whether or not it worked. Added and AddedPassword are therefore set only on the answer
 * to a successful add.
 */
using Microsoft.AspNetCore.Mvc;
using Microsoft.AspNetCore.Mvc.RazorPages;
using Microsoft.EntityFrameworkCore;
using Qorv.Learn.Admin.Lists;
using Qorv.Learn.Admin.People;
using Qorv.Learn.Admin.Security;
using Qorv.Learn.Admin.Staff;
using Qorv.Learn.Server.Data;

namespace Qorv.Learn.Admin.Pages.Students;

/// <summary>The students of the classes a staff member may see: search by 学号 or name, filter by class and status,
/// sort, page; add one (its generated password shown once).</summary>
public sealed class StudentListModel(LearnDbContext db, StudentRoster roster, ConsoleSettings settings) : PageModel
{
    /// <summary>
    /// Each name needs a matching case in the switch of LoadAsync, or it sorts by student number.
    /// </summary>
    private static readonly string[] Columns = ["number", "name", "class", "grade"];

    [BindProperty(SupportsGet = true)] public string? Q { get; set; }
    [BindProperty(SupportsGet = true, Name = "class")] public int? ClassId { get; set; }
    [BindProperty(SupportsGet = true)] public string? Status { get; set; }
    [BindProperty(SupportsGet = true)] public string? Sort { get; set; }
    [BindProperty(SupportsGet = true, Name = "page")] public int PageNumber { get; set; } = 1;

    public SortOrder Order { get; private set; } = new("number", false);
    public PageOf<Student> List { get; private set; } = new([], 0, 1, 20);
    public List<ClassInfo> Classes { get; private set; } = [];
    public StudentInput Input { get; private set; } = StudentInput.Of("", "", "", "", "", "");
    public string? Error { get; private set; }
    public Student? Added { get; private set; }
    public string? AddedPassword { get; private set; }

    public async Task OnGetAsync(CancellationToken ct) => await LoadAsync(ct);

    public async Task<IActionResult> OnPostAsync(string? number, string? name, string? className, string? grade, string? phone,
        string? email, CancellationToken ct)
    {
        // Input is set before the try so that a refused form comes back with what was typed. After
        // a success it is replaced by one that keeps just class and grade, ready for the next
        // student of the same class.
        Input = StudentInput.Of(number, name, className, grade, phone, email);
        try
        {
            var scope = await ClassScope.ForAsync(db, User, ct);
            (Added, AddedPassword) = await roster.AddAsync(db, User.Actor(), scope, Input, ct);
            // The password is shown on this answer only (no redirect: it must not travel in an address or a cookie).
            Input = StudentInput.Of("", "", Input.ClassName, Input.Grade, "", "");
        }
        catch (ConsoleRefusal e)
        {
            Error = e.Message;
            Response.StatusCode = 400;
        }
        await LoadAsync(ct);
        return Page();
    }

    private async Task LoadAsync(CancellationToken ct)
    {
        Order = SortOrder.Parse(Sort, Columns, "number");
        var scope = await ClassScope.ForAsync(db, User, ct);
        Classes = await scope.Classes(db.ClassInfo.AsNoTracking()).OrderBy(c => c.name).ToListAsync(ct);
        var query = scope.Students(db.Student.AsNoTracking());
        // className holds the class id, while className1 is the column the class sort uses. The
        // filter is added to the scoped query, so a class id typed into the address can only
        // narrow what the scope already gives.
        if (ClassId is { } cid) query = query.Where(s => s.className == cid);
        // A delFlag of "1" marks a disabled student and any other value counts as enabled. A
        // Status other than "on" or "off" applies no filter, so both groups are listed.
        if (Status == "on") query = query.Where(s => s.delFlag != "1");
        if (Status == "off") query = query.Where(s => s.delFlag == "1");
        if (Q?.Trim() is { Length: > 0 } q)
        {
            // Wildcards are dropped from the input, so "20_1" searches for "%201%" and not for any
            // character in the gap.
            var like = "%" + q.Replace("%", "").Replace("_", "") + "%";
            query = query.Where(s => EF.Functions.Like(s.studentNum!, like) || EF.Functions.Like(s.name!, like));
        }
        // Names, classes and grades are shared by many students, so the student number breaks ties
        // and keeps the pages from overlapping.
        query = (Order.Column, Order.Descending) switch
        {
            ("name", false) => query.OrderBy(s => s.name).ThenBy(s => s.studentNum),
            ("name", true) => query.OrderByDescending(s => s.name).ThenBy(s => s.studentNum),
            ("class", false) => query.OrderBy(s => s.className1).ThenBy(s => s.studentNum),
            ("class", true) => query.OrderByDescending(s => s.className1).ThenBy(s => s.studentNum),
            ("grade", false) => query.OrderBy(s => s.grade).ThenBy(s => s.studentNum),
            ("grade", true) => query.OrderByDescending(s => s.grade).ThenBy(s => s.studentNum),
            (_, true) => query.OrderByDescending(s => s.studentNum),
            _ => query.OrderBy(s => s.studentNum),
        };
        List = await query.ToPageAsync(PageNumber, settings.PageSize, ct);
    }
}
