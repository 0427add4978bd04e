/*
 * Creates, edits, publishes and deletes courses through ContentWriter.WriteAsync, which commits
 * the work and then announces a "course" change. AddAsync and UpdateAsync share FillAsync, which
 * checks the form, resolves its module and category and writes the result onto the course.
 * Chapters and lessons are rows of CourseCatalog, which publishing and deleting change in bulk
 * with statements that run at once, ahead of SaveChanges. Covers and attachments no longer needed
 * are handed to ForgetFilesAsync only after the write has returned.
 */
using System.Net;
using Microsoft.EntityFrameworkCore;
using Qorv.Learn.Admin.Audit;
using Qorv.Learn.Admin.Staff;
using Qorv.Learn.Server.Data;
using Qorv.Learn.Server.Services;

namespace Qorv.Learn.Admin.Content;

/// <summary>What a course form carries.</summary>
public sealed record CourseForm(string? Name, string? Intro, string? Teacher, int Module, int Category, string? Keyword);

/// <summary>Courses: made as drafts, edited, published or withdrawn, deleted with their lessons. The lesson tree is
/// <see cref="LessonTree"/>'s.</summary>
public sealed class CourseEditor(ContentWriter writer)
{
    public const int MaxName = 50;
    public const int MaxIntro = 2000;

    public Task<Course> AddAsync(LearnDbContext db, Actor who, CourseForm form, CancellationToken ct) =>
        writer.WriteAsync(db, "course", async (w, wct) =>
        {
            var course = new Course { createTime = writer.Now, createBy = who.Id, published = false };
            // Filled before it is added to the context, so a refused form leaves no new course
            // behind.
            await FillAsync(w, course, form, wct);
            course.modifyTime = writer.Now;
            course.modifyBy = who.Id;
            w.Course.Add(course);
            // The first save gives the course its id, which the scan code address needs. The
            // second stores that address with the audit entry, in the same transaction.
            await w.SaveChangesAsync(wct);
            course.qrCodeAddress = ScanCodes.Course(course.id);
            writer.Audit.Record(w, who, "课程.新增", $"课程《{course.courseName}》", after: $"教师：{course.teacherName}；分类：{course.classifyName}；草稿");
            await w.SaveChangesAsync(wct);
            return course;
        }, ct);

    public Task UpdateAsync(LearnDbContext db, Actor who, int id, CourseForm form, CancellationToken ct) =>
        writer.WriteAsync(db, "course", async (w, wct) =>
        {
            var course = await w.Course.FirstOrDefaultAsync(c => c.id == id, wct) ?? throw new ConsoleRefusal("该课程不存在");
            // FillAsync overwrites the tracked course, so the old values are set aside here for
            // the comparison.
            var old = course.Copy();
            await FillAsync(w, course, form, wct);
            var (before, after) = AuditLog.Differences(("名称", old.courseName, course.courseName), ("简介", Short(old.courseIntro), Short(course.courseIntro)),
                ("教师", old.teacherName, course.teacherName), ("分类", old.classifyName, course.classifyName), ("关键词", old.keyword, course.keyword));
            if (before is null) return;
            course.modifyTime = writer.Now;
            course.modifyBy = who.Id;
            writer.Audit.Record(w, who, "课程.修改", $"课程《{course.courseName}》", before, after);
            await w.SaveChangesAsync(wct);
        }, ct);

    public async Task SetCoverAsync(LearnDbContext db, Actor who, int id, string cover, CancellationToken ct)
    {
        var old = await writer.WriteAsync(db, "course", async (w, wct) =>
        {
            var course = await w.Course.FirstOrDefaultAsync(c => c.id == id, wct) ?? throw new ConsoleRefusal("该课程不存在");
            // Recorded before the assignment, while coverUrl is still the old cover.
            writer.Audit.Record(w, who, "课程.换封面", $"课程《{course.courseName}》", course.coverUrl, cover);
            var before = course.coverUrl;
            course.coverUrl = cover;
            course.modifyTime = writer.Now;
            await w.SaveChangesAsync(wct);
            return before;
        }, ct);
        await writer.ForgetFilesAsync(db, [old], ct);
    }

    /// <summary>Publishes or withdraws the course. Publishing the course publishes its chapters and lessons too
    /// (one step for the editor); a lesson whose video is still being transcoded shows once it is ready.</summary>
    public Task PublishAsync(LearnDbContext db, Actor who, int id, bool published, CancellationToken ct) =>
        writer.WriteAsync(db, "course", async (w, wct) =>
        {
            var course = await w.Course.FirstOrDefaultAsync(c => c.id == id, wct) ?? throw new ConsoleRefusal("该课程不存在");
            // A chapter alone is not enough: at least one leaf row must exist. Withdrawing skips
            // this check.
            if (published && !await w.CourseCatalog.AnyAsync(l => l.courseId == id && l.leaf, wct))
                throw new ConsoleRefusal("课程还没有课时，不能发布");
            // Gives the number of rows it switched, so lessons already published are not counted.
            // Withdrawing leaves the lessons' own flags as they are.
            var lessons = published ? await w.CourseCatalog.Where(l => l.courseId == id && !l.published).ExecuteUpdateAsync(s => s.SetProperty(l => l.published, true), wct) : 0;
            // A published course still goes on when it had draft lessons: with three new ones,
            // lessons is 3 and the publication is logged although the course's own flag does not
            // change.
            if (course.published == published && lessons == 0) return;
            // course.published must still hold the old state here, so the assignment follows the
            // entry.
            writer.Audit.Record(w, who, published ? "课程.发布" : "课程.撤回", $"课程《{course.courseName}》", ContentWriter.State(course.published),
                ContentWriter.State(published) + (lessons > 0 ? $"（含{lessons}个章节与课时）" : ""));
            course.published = published;
            course.modifyTime = writer.Now;
            await w.SaveChangesAsync(wct);
        }, ct);

    public async Task DeleteAsync(LearnDbContext db, Actor who, int id, CancellationToken ct)
    {
        var files = await writer.WriteAsync(db, "course", async (w, wct) =>
        {
            var course = await w.Course.FirstOrDefaultAsync(c => c.id == id, wct) ?? throw new ConsoleRefusal("该课程不存在");
            // The attachment paths have to be read before the bulk delete below removes the rows
            // that hold them.
            var used = await w.CourseCatalog.Where(l => l.courseId == id).Select(l => l.attachmentAddress).ToListAsync(wct);
            used.Add(course.coverUrl);
            // The count of deleted rows goes into the audit entry. The delete runs at once, the
            // course's own row goes with SaveChanges, and the transaction keeps the two together.
            var lessons = await w.CourseCatalog.Where(l => l.courseId == id).ExecuteDeleteAsync(wct);
            // The students' study records and collections of it stay (their lists skip a course that is gone).
            w.Course.Remove(course);
            writer.Audit.Record(w, who, "课程.删除", $"课程《{course.courseName}》", before: $"{lessons}个章节与课时");
            await w.SaveChangesAsync(wct);
            return used;
        }, ct);
        // Once the rows are gone, files still used elsewhere are kept and the rest removed.
        await writer.ForgetFilesAsync(db, files, ct);
    }

    /// <summary>
    /// Assigns field by field and throws ConsoleRefusal at the first bad one, so the course may be
    /// half filled by then. Callers must save only after it returns.
    /// </summary>
    private static async Task FillAsync(LearnDbContext w, Course course, CourseForm form, CancellationToken ct)
    {
        course.courseName = ContentWriter.Name(form.Name, MaxName, "课程名称");
        // Text has already turned Windows line breaks into \n, so the split below needs only that
        // one separator. Blank lines give no paragraph, and an empty introduction gives an empty
        // page.
        var intro = ContentWriter.Text(form.Intro, MaxIntro, "课程简介");
        course.courseIntro = intro;
        // The course window shows the introduction as a page: its paragraphs, encoded.
        course.copyWriterContent = string.Concat(intro.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries)
            .Select(p => $"<p>{WebUtility.HtmlEncode(p)}</p>"));
        // Optional, like the keyword: blank becomes null here because Name refuses an empty value.
        course.teacherName = string.IsNullOrWhiteSpace(form.Teacher) ? null : ContentWriter.Name(form.Teacher, 32, "授课教师");
        course.keyword = string.IsNullOrWhiteSpace(form.Keyword) ? null : ContentWriter.Name(form.Keyword, 32, "关键词");
        var live = w.Category.Where(c => c.delFlag == null || c.delFlag == "0");
        // The id must be that of a live top-level row; a category's id is refused.
        var module = await live.FirstOrDefaultAsync(c => c.id == form.Module && c.parentId == 0, ct) ?? throw new ConsoleRefusal("请选择模块");
        course.module = module.id;
        // Zero means no category: the course is filed under the module itself, whose id and name
        // go into classify and classifyName. CategoryEditor finds such courses by the same field
        // when it renames or deletes a module.
        if (form.Category == 0)
        {
            course.classify = module.id.ToString();
            course.classifyName = module.name;
            return;
        }
        // Checking the parent keeps module and classify in agreement: a category of another module
        // is refused even though it exists.
        var category = await live.FirstOrDefaultAsync(c => c.id == form.Category && c.parentId == module.id, ct)
                       ?? throw new ConsoleRefusal("所选分类不属于该模块");
        course.classify = category.id.ToString();
        // A copy of the name, which CategoryEditor.RenameAsync updates when the category is
        // renamed.
        course.classifyName = category.name;
    }

    /// <summary>
    /// Shortens the introduction for the audit text: 41 characters or more become the first 40 and
    /// an ellipsis, while 40 or fewer, and null, pass unchanged.
    /// </summary>
    private static string? Short(string? text) => text is { Length: > 40 } ? text[..40] + "…" : text;
}
