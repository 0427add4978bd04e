/*
 * Lists courses newest first with their lesson counts, and creates new ones from a form. LoadAsync
 * reads a page of courses, then counts the lessons of just those courses in a second query and
 * joins the two in memory. A created course redirects to its own page; a refusal shows the list
 * again with the reason and status 400.
 */
using Microsoft.AspNetCore.Mvc;
using Microsoft.AspNetCore.Mvc.RazorPages;
using Microsoft.EntityFrameworkCore;
using Qorv.Learn.Admin.Content;
using Qorv.Learn.Admin.Lists;
using Qorv.Learn.Admin.Security;
using Qorv.Learn.Admin.Staff;
using Qorv.Learn.Server.Data;

namespace Qorv.Learn.Admin.Pages.Content;

/// <summary>The courses: a searchable list, and a new course (a draft).</summary>
public sealed class CoursesModel(LearnDbContext db, CourseEditor editor) : PageModel
{
    /// <summary>
    /// Processing counts lessons in any media state other than Ready, so it is wider than
    /// MediaState.Processing alone.
    /// </summary>
    public sealed record Row(Course Course, int Lessons, int Processing);

    [BindProperty(SupportsGet = true)] public string? Q { get; set; }
    [BindProperty(SupportsGet = true, Name = "page")] public int PageNumber { get; set; } = 1;
    public PageOf<Row> List { get; private set; } = new([], 0, 1, 20);
    public List<(Category module, List<Category> children)> Tree { get; private set; } = [];
    public string? Error { get; private set; }

    public async Task OnGetAsync(CancellationToken ct) => await LoadAsync(ct);

    public async Task<IActionResult> OnPostAddAsync(string? name, string? intro, string? teacher, int module, int category, string? keyword,
        CancellationToken ct)
    {
        try
        {
            var course = await editor.AddAsync(db, User.Actor(), new CourseForm(name, intro, teacher, module, category, keyword), ct);
            TempData["Note"] = "课程已创建（草稿）：请添加章节和课时，然后发布";
            return Redirect($"/admin/courses/{course.id}");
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
        var q = db.Course.AsNoTracking();
        if (!string.IsNullOrWhiteSpace(Q)) q = q.Where(c => c.courseName!.Contains(Q.Trim()) || c.teacherName!.Contains(Q.Trim()));
        var page = await q.OrderByDescending(c => c.id).ToPageAsync(PageNumber, 20, ct);
        var ids = page.Rows.Select(c => c.id).ToList();
        // Counts leaf entries, so chapters are left out. Grouping yields nothing for a course
        // without lessons.
        var counts = await db.CourseCatalog.AsNoTracking().Where(l => ids.Contains(l.courseId) && l.leaf)
            .GroupBy(l => l.courseId).Select(g => new { g.Key, n = g.Count(), busy = g.Count(l => l.mediaState != MediaState.Ready) })
            .ToDictionaryAsync(x => x.Key, ct);
        // A course missing from the dictionary gets 0 and 0. One with three lessons, one of them
        // not ready, gets 3 and 1. The paging figures are carried over from the first query.
        List = new PageOf<Row>(page.Rows.Select(c => new Row(c, counts.GetValueOrDefault(c.id)?.n ?? 0, counts.GetValueOrDefault(c.id)?.busy ?? 0)).ToList(),
            page.Total, page.Page, page.PageSize);
        Tree = await CategoryEditor.TreeAsync(db, ct);
    }
}
