/*
 * Reads a course's chapters and lessons into rows for display and carries out the changes to them.
 * Both kinds of entry live in CourseCatalog, told apart by leaf and parentId, and an entry's place
 * is its sort among rows with the same parent. A change looks its entry up, refuses with a
 * ConsoleRefusal if it is missing, then records an audit entry and saves the two together. Most
 * changes open their own write through ContentWriter, while AddLessonAsync and ReplaceFileAsync
 * must be called inside one already begun. Files are forgotten only after the write that dropped
 * them.
 */
using Microsoft.EntityFrameworkCore;
using Qorv.Learn.Admin.Audit;
using Qorv.Learn.Admin.Staff;
using Qorv.Learn.Server.Data;

namespace Qorv.Learn.Admin.Content;

/// <summary>A lesson row of the console: the entry and, for a video, its newest background job.</summary>
public sealed record LessonRow(CourseCatalog Lesson, MediaJob? Job);

/// <summary>A chapter with its lessons in order.</summary>
public sealed record ChapterRow(CourseCatalog Chapter, List<LessonRow> Lessons);

/// <summary>
/// A course's lesson tree: chapters (top-level entries) holding lessons. Add, rename, reorder, move to another
/// chapter, publish or withdraw, delete. The order is each entry's "sort" among its siblings, renumbered 1… on every
/// change, as the client orders the tree by it.
/// </summary>
public sealed class LessonTree(ContentWriter writer)
{
    public const int MaxName = 50;

    /// <summary>
    /// Loads the course's entries in one query and its lessons' jobs in a second, then builds the
    /// tree in memory. Nothing is tracked, so changing the returned entries saves nothing.
    /// </summary>
    public static async Task<List<ChapterRow>> ReadAsync(LearnDbContext db, int courseId, CancellationToken ct)
    {
        // The id breaks ties between equal sort values. The filters below keep this order, so
        // chapters and lessons need no sorting of their own.
        var rows = await db.CourseCatalog.AsNoTracking().Where(x => x.courseId == courseId).OrderBy(x => x.sort).ThenBy(x => x.id).ToListAsync(ct);
        var ids = rows.Select(r => r.id).ToList();
        // A lesson whose file was replaced can have several jobs; the highest id is taken as the
        // newest. Lessons without a job are absent here and get null from GetValueOrDefault.
        var jobs = (await db.MediaJob.AsNoTracking().Where(j => j.ownerKind == MediaJob.LessonOwner && ids.Contains(j.ownerId)).ToListAsync(ct))
            .GroupBy(j => j.ownerId).ToDictionary(g => g.Key, g => g.MaxBy(j => j.id));
        // A chapter is an entry with no parent that is not a leaf; a leaf without a parent falls
        // through to the loose lessons below.
        var chapters = rows.Where(r => r.parentId is null && !r.leaf).ToList();
        var result = chapters.Select(c => new ChapterRow(c, rows.Where(r => r.parentId == c.id).Select(r => new LessonRow(r, jobs.GetValueOrDefault(r.id))).ToList())).ToList();
        // Lessons outside any chapter (older data) show under a chapter of their own, which cannot be edited.
        var loose = rows.Where(r => !chapters.Contains(r) && (r.parentId is null || chapters.All(c => c.id != r.parentId))).ToList();
        if (loose.Count > 0)
            result.Add(new ChapterRow(new CourseCatalog { id = 0, courseId = courseId, name = "（未分章）", published = true },
                loose.Select(r => new LessonRow(r, jobs.GetValueOrDefault(r.id))).ToList()));
        return result;
    }

    /// <summary>
    /// The new chapter goes to the end of the course as a draft and takes over the course's cover.
    /// </summary>
    public Task<CourseCatalog> AddChapterAsync(LearnDbContext db, Actor who, int courseId, string? name, CancellationToken ct)
    {
        var clean = ContentWriter.Name(name, MaxName, "章节名称");
        return writer.WriteAsync(db, "lesson", async (w, wct) =>
        {
            var course = await CourseAsync(w, courseId, wct);
            // The cast to int? makes the maximum of no rows null instead of an error. With
            // chapters at 1, 2 and 5 the new one gets 6; in a course without chapters it gets 1.
            var last = await w.CourseCatalog.Where(x => x.courseId == courseId && x.parentId == null).MaxAsync(x => (int?)x.sort, wct) ?? 0;
            var chapter = new CourseCatalog
            {
                courseId = courseId, name = clean, parentId = null, leaf = false, sort = last + 1, createTime = writer.Now, modifyTime = writer.Now,
                createBy = who.Id, modifyBy = who.Id, published = false, coverUrl = course.coverUrl,
            };
            w.CourseCatalog.Add(chapter);
            writer.Audit.Record(w, who, "章节.新增", $"课程《{course.courseName}》章节 {clean}");
            await w.SaveChangesAsync(wct);
            return chapter;
        }, ct);
    }

    /// <summary>Adds a lesson to a chapter, its file already checked and in place (or being made by a video job:
    /// <paramref name="processing"/>). Runs inside the caller's write (the upload page starts the job in the same
    /// transaction), so it takes the writer's context.</summary>
    public async Task<CourseCatalog> AddLessonAsync(LearnDbContext w, Actor who, int courseId, int chapterId, string name, LessonKind kind,
        string? file, bool processing, string summary, CancellationToken ct)
    {
        var course = await CourseAsync(w, courseId, ct);
        // Matching the course as well as the id keeps a lesson from landing in another course's
        // chapter, and the leaf test keeps it from being put under a lesson.
        var chapter = await w.CourseCatalog.FirstOrDefaultAsync(x => x.id == chapterId && x.courseId == courseId && x.parentId == null && !x.leaf, ct)
                      ?? throw new ConsoleRefusal("该章节不存在");
        // An empty chapter falls back to its own sort: the first lesson of a chapter at 3 gets 4.
        // Only the order among siblings counts, so the numbers need not start at 1.
        var last = await w.CourseCatalog.Where(x => x.parentId == chapterId).MaxAsync(x => (int?)x.sort, ct) ?? chapter.sort;
        var lesson = new CourseCatalog
        {
            courseId = courseId, parentId = chapterId, leaf = true, name = name, courseForms = LessonKinds.Forms(kind), attachmentAddress = file,
            coverUrl = course.coverUrl, sort = last + 1, finishTime = kind == LessonKind.Video ? 5 : 60, copyWriterContent = null,
            createTime = writer.Now, modifyTime = writer.Now, createBy = who.Id, modifyBy = who.Id, published = false,
            mediaState = processing ? MediaState.Processing : MediaState.Ready,
        };
        w.CourseCatalog.Add(lesson);
        writer.Audit.Record(w, who, "课时.新增", $"课程《{course.courseName}》课时 {name}", after: $"{LessonKinds.Label(kind)}，{summary}");
        await w.SaveChangesAsync(ct);
        return lesson;
    }

    /// <summary>Gives a lesson a new file (checked and in place, or being made by a job). In the caller's write; the
    /// caller forgets the old file (<see cref="ContentWriter.ForgetFilesAsync"/>) once it committed.</summary>
    public async Task<(CourseCatalog lesson, string? oldFile)> ReplaceFileAsync(LearnDbContext w, Actor who, int lessonId, LessonKind kind, string? file, bool processing,
        string summary, CancellationToken ct)
    {
        var lesson = await w.CourseCatalog.FirstOrDefaultAsync(x => x.id == lessonId && x.leaf, ct) ?? throw new ConsoleRefusal("该课时不存在");
        // Recorded before the address is overwritten below, so the audit entry's "before" value is
        // still the old file.
        writer.Audit.Record(w, who, "课时.换文件", $"课时 {lesson.name}", lesson.attachmentAddress, $"{LessonKinds.Label(kind)}，{summary}");
        var old = lesson.attachmentAddress;
        // A null file means the new one is not ready, so the lesson keeps its old address for now.
        if (file is not null) lesson.attachmentAddress = file;
        lesson.courseForms = LessonKinds.Forms(kind);
        lesson.mediaState = processing ? MediaState.Processing : MediaState.Ready;
        lesson.modifyTime = writer.Now;
        lesson.modifyBy = who.Id;
        await w.SaveChangesAsync(ct);
        // The old path is handed back only if it was replaced. While the lesson still points to it
        // the result is null, and the caller has nothing to forget.
        return (lesson, file is null ? null : old);
    }

    public Task RenameAsync(LearnDbContext db, Actor who, int id, string? name, CancellationToken ct)
    {
        var clean = ContentWriter.Name(name, MaxName, "名称");
        return Change(db, who, id, "目录.改名", e =>
        {
            var before = e.name;
            e.name = clean;
            return (before, clean);
        }, ct);
    }

    /// <summary>
    /// Works for chapters and lessons alike and touches only the entry itself: publishing a chapter
    /// leaves its lessons' own flags as they are.
    /// </summary>
    public Task PublishAsync(LearnDbContext db, Actor who, int id, bool published, CancellationToken ct) =>
        Change(db, who, id, published ? "目录.发布" : "目录.撤回", e =>
        {
            var before = ContentWriter.State(e.published);
            e.published = published;
            return (before, ContentWriter.State(published));
        }, ct);

    /// <summary>One place up (-1) or down (+1) among its siblings.</summary>
    public Task MoveAsync(LearnDbContext db, Actor who, int id, int direction, CancellationToken ct) =>
        writer.WriteAsync(db, "lesson", async (w, wct) =>
        {
            var e = await w.CourseCatalog.FirstOrDefaultAsync(x => x.id == id, wct) ?? throw new ConsoleRefusal("该章节或课时不存在");
            // For a chapter e.parentId is null, which EF Core translates to an IS NULL test, so
            // the siblings are then the course's other top-level entries.
            var siblings = await w.CourseCatalog.Where(x => x.courseId == e.courseId && x.parentId == e.parentId)
                .OrderBy(x => x.sort).ThenBy(x => x.id).ToListAsync(wct);
            var i = siblings.FindIndex(x => x.id == id);
            var j = i + Math.Sign(direction);
            // The first entry cannot go up nor the last one down; the call then ends quietly,
            // without an audit entry or a save.
            if (j < 0 || j >= siblings.Count) return;
            (siblings[i], siblings[j]) = (siblings[j], siblings[i]);
            // Renumbering the whole list, rather than exchanging two sort values, also settles
            // duplicates. With A, B, C at 1, 2, 2, moving C up gives A, C, B at 1, 2, 3;
            // exchanging the equal values would have changed nothing.
            Renumber(siblings);
            writer.Audit.Record(w, who, "目录.排序", $"{(e.leaf ? "课时" : "章节")} {e.name}", after: direction < 0 ? "上移" : "下移");
            await w.SaveChangesAsync(wct);
        }, ct);

    /// <summary>Moves a lesson to the end of another chapter of the same course.</summary>
    public Task MoveToAsync(LearnDbContext db, Actor who, int lessonId, int chapterId, CancellationToken ct) =>
        writer.WriteAsync(db, "lesson", async (w, wct) =>
        {
            var lesson = await w.CourseCatalog.FirstOrDefaultAsync(x => x.id == lessonId && x.leaf, wct) ?? throw new ConsoleRefusal("该课时不存在");
            if (lesson.parentId == chapterId) return;
            var target = await w.CourseCatalog.FirstOrDefaultAsync(x => x.id == chapterId && x.courseId == lesson.courseId && x.parentId == null && !x.leaf, wct)
                         ?? throw new ConsoleRefusal("目标章节不存在");
            // Read before parentId changes, for the audit entry; null when the lesson was in no
            // chapter.
            var from = lesson.parentId is { } p ? await w.CourseCatalog.Where(x => x.id == p).Select(x => x.name).FirstOrDefaultAsync(wct) : null;
            var last = await w.CourseCatalog.Where(x => x.parentId == chapterId).MaxAsync(x => (int?)x.sort, wct) ?? 0;
            lesson.parentId = chapterId;
            // The chapter left behind is not renumbered. Lessons at 1, 2, 3 that lose the second
            // stay at 1 and 3, which still sorts correctly.
            lesson.sort = last + 1;
            lesson.modifyTime = writer.Now;
            writer.Audit.Record(w, who, "课时.移动", $"课时 {lesson.name}", from, target.name);
            await w.SaveChangesAsync(wct);
        }, ct);

    /// <summary>Deletes a lesson, or a chapter with its lessons (and the files only they used).</summary>
    public async Task DeleteAsync(LearnDbContext db, Actor who, int id, CancellationToken ct)
    {
        // Filled inside the write and used after it, because the paths can no longer be read from
        // the rows once these are deleted.
        var files = new List<string?>();
        await writer.WriteAsync(db, "lesson", async (w, wct) =>
        {
            var e = await w.CourseCatalog.FirstOrDefaultAsync(x => x.id == id, wct) ?? throw new ConsoleRefusal("该章节或课时不存在");
            // Empty for a lesson. One level is enough, as lessons are only added or moved under
            // top-level entries.
            var children = await w.CourseCatalog.Where(x => x.parentId == id).ToListAsync(wct);
            files.AddRange(children.Select(c => c.attachmentAddress).Append(e.attachmentAddress));
            w.CourseCatalog.RemoveRange(children);
            w.CourseCatalog.Remove(e);
            writer.Audit.Record(w, who, e.leaf ? "课时.删除" : "章节.删除", $"{(e.leaf ? "课时" : "章节")} {e.name}",
                children.Count > 0 ? $"含{children.Count}个课时" : null);
            await w.SaveChangesAsync(wct);
        }, ct);
        // Reached only if the write succeeded; after a refusal or a failed save the rows remain,
        // and so must their files.
        await writer.ForgetFilesAsync(db, files, ct);
    }

    /// <summary>
    /// The common course of rename and publish: the callback alters the tracked entry and returns
    /// its old and new value as audit text. Equal values mean no change, so the times, the audit
    /// trail and the database stay untouched. A callback must therefore return values that differ
    /// whenever it changed something.
    /// </summary>
    private Task Change(LearnDbContext db, Actor who, int id, string action, Func<CourseCatalog, (string? before, string? after)> change, CancellationToken ct) =>
        writer.WriteAsync(db, "lesson", async (w, wct) =>
        {
            var e = await w.CourseCatalog.FirstOrDefaultAsync(x => x.id == id, wct) ?? throw new ConsoleRefusal("该章节或课时不存在");
            var (before, after) = change(e);
            if (before == after) return;
            e.modifyTime = writer.Now;
            e.modifyBy = who.Id;
            writer.Audit.Record(w, who, action, $"{(e.leaf ? "课时" : "章节")} {e.name}", before, after);
            await w.SaveChangesAsync(wct);
        }, ct);

    /// <summary>
    /// Numbers the list 1, 2, 3… in its present order. The entries must be tracked and the caller
    /// must save; pass the full set of siblings, or the new numbers collide with those left out.
    /// </summary>
    private static void Renumber(List<CourseCatalog> siblings)
    {
        for (var k = 0; k < siblings.Count; k++) siblings[k].sort = k + 1;
    }

    private static async Task<Course> CourseAsync(LearnDbContext w, int courseId, CancellationToken ct) =>
        await w.Course.FirstOrDefaultAsync(c => c.id == courseId, ct) ?? throw new ConsoleRefusal("该课程不存在");
}
