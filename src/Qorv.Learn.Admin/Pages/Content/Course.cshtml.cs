/*
 * Shows and edits one course: its details, publishing state and tree of chapters and lessons. The
 * post handlers pass their change to RunAsync, which redirects on success and on a ConsoleRefusal
 * reloads the page with the message. Course-level changes go to CourseEditor and entry changes to
 * LessonTree. Entry ids come from the form, so they pass through Checked first, which refuses an
 * entry of another course.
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

/// <summary>One course: its details, cover, lesson tree (chapters and lessons), publishing.</summary>
public sealed class CourseModel(LearnDbContext db, CourseEditor courses, LessonTree tree, UploadStore store, IAntiforgery antiforgery) : PageModel
{
    /// <summary>
    /// Bound on GET as well as POST; the handlers and Checked use it as the course being worked on.
    /// </summary>
    [BindProperty(SupportsGet = true)] public int Id { get; set; }
    public Course Course { get; private set; } = new();
    public List<ChapterRow> Chapters { get; private set; } = [];
    public List<(Category module, List<Category> children)> Tree { get; private set; } = [];
    public string? Error { get; private set; }
    public long UploadLimit => store.LimitBytes;
    public string UploadLimitText => store.LimitText;
    /// <summary>
    /// Generates the token pair and may set its cookie, so it must be read before the response
    /// starts being sent.
    /// </summary>
    public string FormToken => antiforgery.GetAndStoreTokens(HttpContext).RequestToken ?? "";
    /// <summary>
    /// Computed from Chapters, so it is false until LoadAsync has filled them.
    /// </summary>
    public bool Processing => Chapters.Any(c => c.Lessons.Any(l => l.Lesson.mediaState == MediaState.Processing));

    public async Task<IActionResult> OnGetAsync(CancellationToken ct) => await LoadAsync(ct) ? Page() : NotFound();

    public Task<IActionResult> OnPostSaveAsync(string? name, string? intro, string? teacher, int module, int category, string? keyword, CancellationToken ct) =>
        RunAsync(() => courses.UpdateAsync(db, User.Actor(), Id, new CourseForm(name, intro, teacher, module, category, keyword), ct), "课程已保存", ct);

    public Task<IActionResult> OnPostPublishAsync(bool on, CancellationToken ct) =>
        RunAsync(() => courses.PublishAsync(db, User.Actor(), Id, on, ct), on ? "课程已发布，学生现在可以看到" : "课程已撤回为草稿", ct);

    /// <summary>
    /// On success RunAsync's redirect would lead back to the deleted course and a 404, so it is
    /// replaced by one to the course list. Error is set just when the change was refused, and then
    /// RunAsync's own result stands.
    /// </summary>
    public async Task<IActionResult> OnPostDeleteAsync(CancellationToken ct)
    {
        var result = await RunAsync(() => courses.DeleteAsync(db, User.Actor(), Id, ct), "课程已删除", ct);
        return Error is null ? Redirect("/admin/courses") : result;
    }

    public Task<IActionResult> OnPostChapterAsync(string? name, CancellationToken ct) =>
        RunAsync(() => tree.AddChapterAsync(db, User.Actor(), Id, name, ct), "章节已添加", ct);

    /// <summary>
    /// Checked is called inside the function, not before RunAsync, so its refusal is caught there
    /// and shown on the page. For example, entry 12 of course 3 posted to course 5 gives the error
    /// and changes nothing.
    /// </summary>
    public Task<IActionResult> OnPostRenameAsync(int entry, string? name, CancellationToken ct) =>
        RunAsync(() => tree.RenameAsync(db, User.Actor(), Checked(entry), name, ct), "已改名", ct);

    public Task<IActionResult> OnPostMoveAsync(int entry, int dir, CancellationToken ct) =>
        RunAsync(() => tree.MoveAsync(db, User.Actor(), Checked(entry), dir, ct), "顺序已调整", ct);

    public Task<IActionResult> OnPostMoveToAsync(int entry, int chapter, CancellationToken ct) =>
        RunAsync(() => tree.MoveToAsync(db, User.Actor(), Checked(entry), chapter, ct), "课时已移到所选章节", ct);

    public Task<IActionResult> OnPostPublishEntryAsync(int entry, bool on, CancellationToken ct) =>
        RunAsync(() => tree.PublishAsync(db, User.Actor(), Checked(entry), on, ct), on ? "已发布" : "已撤回为草稿", ct);

    public Task<IActionResult> OnPostDeleteEntryAsync(int entry, CancellationToken ct) =>
        RunAsync(() => tree.DeleteAsync(db, User.Actor(), Checked(entry), ct), "已删除", ct);

    /// <summary>An entry of this course only (the id comes from the form).</summary>
    private int Checked(int entry) =>
        db.CourseCatalog.AsNoTracking().Any(x => x.id == entry && x.courseId == Id) ? entry : throw new ConsoleRefusal("该章节或课时不在这门课程里");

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
            // A refusal may mean the course no longer exists, in which case there is no page to
            // show the error on.
            if (!await LoadAsync(ct)) return NotFound();
            Response.StatusCode = 400;
            return Page();
        }
    }

    private async Task<bool> LoadAsync(CancellationToken ct)
    {
        // Read without tracking, so after a refused change the page gets the stored values and not
        // an instance the change may already have altered.
        var course = await db.Course.AsNoTracking().FirstOrDefaultAsync(c => c.id == Id, ct);
        if (course is null) return false;
        Course = course;
        Chapters = await LessonTree.ReadAsync(db, Id, ct);
        Tree = await CategoryEditor.TreeAsync(db, ct);
        return true;
    }
}
