using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.Routing;
using Microsoft.EntityFrameworkCore;
using Microsoft.Extensions.DependencyInjection;
using Qorv.Learn.Server.Data;
using Qorv.Learn.Server.Http;

namespace Qorv.Learn.Server.Endpoints;

public static class CourseEndpoints
{
    public static IEndpointRouteBuilder MapCourseApi(this IEndpointRouteBuilder app)
    {
        var g = app.MapGroup("/course");
        g.MapGet("/getCourseList", GetCourseList);
        g.MapGet("/getCoursePage", GetCoursePage);
        g.MapGet("/getLearnedCoursePage", GetLearnedCoursePage);
        g.MapGet("/queryById", QueryById);
        return app;
    }

    private static async Task<IResult> GetCourseList([AsParameters] ApiContext c)
    {
        var snap = await c.Content.GetAsync(c.Ct);
        return Api.Ok(await CatalogQueries.DecorateAsync(c, snap.Courses, snap));
    }

    /// <summary>A page of courses; courseId narrows it to that course.</summary>
    private static async Task<IResult> GetCoursePage([AsParameters] ApiContext c)
    {
        var (current, size) = c.Form.Paging();
        var snap = await c.Content.GetAsync(c.Ct);
        var courseId = c.Form.Filter("courseId");
        var all = snap.Courses.Where(x => courseId is null || x.id == courseId).ToList();
        // Paging comes before decorating, so only the courses on the page are copied; the total is
        // carried over from the full list.
        var page = Page<Course>.Of(all, current, size);
        return Api.Ok(Page<Course>.FromSlice(await CatalogQueries.DecorateAsync(c, page.records, snap), page.total, current, size));
    }

    /// <summary>The courses the signed-in student has studied, most recent first, with progress.</summary>
    private static async Task<IResult> GetLearnedCoursePage([AsParameters] ApiContext c)
    {
        var me = c.Me.RequireId();
        var (current, size) = c.Form.Paging();
        var snap = await c.Content.GetAsync(c.Ct);
        // MarkCourseAsync renews modifyTime at each later visit, which is what makes this order
        // most recent first; id settles equal times.
        var learned = await c.Db.SubscribeCourse.AsNoTracking().Where(s => s.studentId == me)
            .OrderByDescending(s => s.modifyTime).ThenByDescending(s => s.id).Select(s => s.courseId).ToListAsync(c.Ct);
        var byId = snap.Courses.ToDictionary(x => x.id);
        // Courses missing from the snapshot are dropped before paging, so they neither leave gaps
        // in a page nor count in the total. The filter keeps the order of the query.
        var list = learned.Where(byId.ContainsKey).Select(id => byId[id]).ToList();
        var page = Page<Course>.Of(list, current, size);
        return Api.Ok(Page<Course>.FromSlice(await CatalogQueries.DecorateAsync(c, page.records, snap), page.total, current, size));
    }

    /// <summary>One course. Opening it signs the student up for it (the first time also counts a learner).</summary>
    private static async Task<IResult> QueryById([AsParameters] ApiContext c)
    {
        var id = c.Form.Required("id");
        var snap = await c.Content.GetAsync(c.Ct);
        var course = snap.Courses.FirstOrDefault(x => x.id == id);
        // Checked before marking, so an unknown id never creates a subscription row.
        if (course is null) return Api.Fail(ResultCode.NotFound, "课程不存在");
        if (c.Me.IsSignedIn) await Learning.MarkCourseAsync(c, id);
        // Read again because a first visit raises browseNumber and invalidates the content; the
        // earlier snapshot would still carry the old count.
        snap = await c.Content.GetAsync(c.Ct);
        course = snap.Courses.First(x => x.id == id);
        return Api.Ok((await CatalogQueries.DecorateAsync(c, [course], snap))[0]);
    }
}

/// <summary>What the server records when a student opens a course or a resource: the study record (a first open
/// counts a view too). The writes go through the write gate, so that on SQLite the opens of many students share one
/// commit instead of each waiting for the database's one write lock; an open is acknowledged once it is on disk.
/// Opening the same item again within <see cref="ServerSettings.StudyRecordSeconds"/> writes nothing (the "studied"
/// time of a learned page moves at most once a minute per item).</summary>
internal static class Learning
{
    public static async Task MarkCourseAsync(ApiContext c, int courseId)
    {
        var me = c.Me.Id;
        var recent = c.Http.RequestServices.GetRequiredService<Services.RecentOpens>();
        if (!recent.FirstIn(me, "course", courseId)) return;
        var now = c.Now;
        bool added;
        try
        {
            added = await c.Gate.RunAsync(c.Db, async (db, ct) =>
            {
                var row = await db.SubscribeCourse.FirstOrDefaultAsync(s => s.studentId == me && s.courseId == courseId, ct);
                if (row is not null)
                {
                    row.modifyTime = now;
                    await db.SaveChangesAsync(ct);
                    return false;
                }
                db.SubscribeCourse.Add(new SubscribeCourse
                {
                    studentId = me, courseId = courseId, progress = "0%", createTime = now, modifyTime = now, createBy = me, modifyBy = me,
                });
                await db.SaveChangesAsync(ct);
                await db.Course.Where(x => x.id == courseId)
                    .ExecuteUpdateAsync(s => s.SetProperty(x => x.browseNumber, x => x.browseNumber + 1), ct);
                return true;
            }, c.Ct);
        }
        catch (DbUpdateException)
        {
            // The same student opened the course twice at once (on two servers); one row is enough.
            added = false;
        }
        catch
        {
            recent.Forget(me, "course", courseId);
            throw;
        }
        if (added) c.Http.RequestServices.GetRequiredService<Services.ReplyCache>().Touch(me);
    }

    public static async Task MarkResourceAsync(ApiContext c, int resourceId)
    {
        var me = c.Me.Id;
        var recent = c.Http.RequestServices.GetRequiredService<Services.RecentOpens>();
        if (!recent.FirstIn(me, "resource", resourceId)) return;
        var now = c.Now;
        bool added;
        try
        {
            added = await c.Gate.RunAsync(c.Db, async (db, ct) =>
            {
                var row = await db.StudentTime.FirstOrDefaultAsync(s => s.studentId == me && s.type == "resource" && s.typeId == resourceId, ct);
                if (row is not null)
                {
                    row.modifyTime = now;
                    row.endDate = now;
                    await db.SaveChangesAsync(ct);
                    return false;
                }
                db.StudentTime.Add(new StudentTime
                {
                    type = "resource", typeId = resourceId, studentId = me, startDate = now, endDate = now,
                    createTime = now, modifyTime = now, createBy = me, modifyBy = me,
                });
                await db.SaveChangesAsync(ct);
                await db.ResourceCenter.Where(x => x.id == resourceId)
                    .ExecuteUpdateAsync(s => s.SetProperty(x => x.browseNumber, x => x.browseNumber + 1)
                        .SetProperty(x => x.learningNumber, x => x.learningNumber + 1), ct);
                return true;
            }, c.Ct);
        }
        catch
        {
            recent.Forget(me, "resource", resourceId);
            throw;
        }
        if (added) c.Http.RequestServices.GetRequiredService<Services.ReplyCache>().Touch(me);
    }
}
