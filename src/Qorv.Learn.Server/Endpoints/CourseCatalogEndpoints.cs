/*
 * Serves the course catalogue to students through three GET routes under /courseCatalog. Each
 * handler reads entries from the database through the StudentVisibleLesson filter and checks their
 * course against the cached content snapshot, so an entry shows only when both allow it. An entry
 * whose parent fails the filter is withheld too: the list handlers drop it in memory, the single
 * lookup asks the database again. Nothing is written.
 */
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.Routing;
using Microsoft.EntityFrameworkCore;
using Qorv.Learn.Server.Data;
using Qorv.Learn.Server.Http;

namespace Qorv.Learn.Server.Endpoints;

public static class CourseCatalogEndpoints
{
    public static IEndpointRouteBuilder MapCourseCatalogApi(this IEndpointRouteBuilder app)
    {
        var g = app.MapGroup("/courseCatalog");
        g.MapGet("/getCourseCatalogList", GetCourseCatalogList);
        g.MapGet("/queryById", QueryById);
        g.MapGet("/getList", GetList);
        return app;
    }

    /// <summary>A course's catalogue as one flat list in tree order: each chapter followed by its lessons. Students
    /// get the published entries of a published course whose files are ready; a draft chapter hides its lessons.</summary>
    private static async Task<IResult> GetCourseCatalogList([AsParameters] ApiContext c)
    {
        var courseId = c.Form.Required("courseId");
        var snap = await c.Content.GetAsync(c.Ct);
        // A course absent from the snapshot gets an empty list, not an error, and costs no query.
        if (snap.Courses.All(x => x.id != courseId)) return Api.Ok(new List<CourseCatalog>());
        var rows = await c.Db.CourseCatalog.AsNoTracking().Where(x => x.courseId == courseId)
            .Where(Services.ContentCache.StudentVisibleLesson).ToListAsync(c.Ct);
        // Orphans must go first: TreeOrder would append them at the end instead of hiding them.
        return Api.Ok(TreeOrder(WithoutOrphans(rows)));
    }

    /// <summary>Drops the entries whose parent is not among the rows (a draft or transcoding chapter's lessons).</summary>
    private static List<CourseCatalog> WithoutOrphans(List<CourseCatalog> rows)
    {
        var ids = rows.Select(r => r.id).ToHashSet();
        return rows.Where(r => r.parentId is null || ids.Contains(r.parentId.Value)).ToList();
    }

    /// <summary>
    /// Walks depth first, siblings by sort and then id. Chapters 1 and 2 with lesson 3 under
    /// chapter 1 come out as 1, 3, 2.
    /// </summary>
    public static List<CourseCatalog> TreeOrder(List<CourseCatalog> rows)
    {
        var result = new List<CourseCatalog>(rows.Count);
        void Walk(int? parent, int depth)
        {
            foreach (var r in rows.Where(x => x.parentId == parent).OrderBy(x => x.sort).ThenBy(x => x.id))
            {
                result.Add(r);
                // Roots have depth 0, so the walk places nine levels (0 to 8); deeper rows join
                // the tail added below.
                if (depth < 8) Walk(r.id, depth + 1);
            }
        }
        Walk(null, 0);
        // Rows whose parent is missing still show, at the end.
        result.AddRange(rows.Except(result).OrderBy(x => x.sort));
        return result;
    }

    /// <summary>
    /// A missing entry, a hidden one and one under a hidden course or parent all get the same
    /// NotFound reply.
    /// </summary>
    private static async Task<IResult> QueryById([AsParameters] ApiContext c)
    {
        var id = c.Form.Required("id");
        var row = await c.Db.CourseCatalog.AsNoTracking().Where(Services.ContentCache.StudentVisibleLesson)
            .FirstOrDefaultAsync(x => x.id == id, c.Ct);
        var snap = await c.Content.GetAsync(c.Ct);
        if (row is not null && snap.Courses.All(x => x.id != row.courseId)) row = null;
        // Runs the second query only for a row that is still standing and has a parent.
        if (row?.parentId is { } parent && !await c.Db.CourseCatalog.AsNoTracking().Where(Services.ContentCache.StudentVisibleLesson)
                .AnyAsync(x => x.id == parent, c.Ct))
            row = null;
        return row is null ? Api.Fail(ResultCode.NotFound, "课程目录不存在") : Api.Ok(row);
    }

    /// <summary>Every catalogue entry students may see as a name-to-value map.</summary>
    private static async Task<IResult> GetList([AsParameters] ApiContext c)
    {
        var snap = await c.Content.GetAsync(c.Ct);
        var courses = snap.Courses.Select(x => x.id).ToHashSet();
        // Ordered by course and sort alone, so a lesson need not follow its chapter; clients
        // rebuild the tree from parentId.
        var all = await c.Db.CourseCatalog.AsNoTracking().Where(Services.ContentCache.StudentVisibleLesson)
            .OrderBy(x => x.courseId).ThenBy(x => x.sort).ToListAsync(c.Ct);
        var rows = WithoutOrphans(all.Where(x => courses.Contains(x.courseId)).ToList());
        var list = rows.Select(r => new Dictionary<string, object?>
        {
            ["id"] = r.id, ["courseId"] = r.courseId, ["name"] = r.name, ["parentId"] = r.parentId,
            ["sort"] = r.sort, ["leaf"] = r.leaf, ["attachmentAddress"] = r.attachmentAddress,
        }).ToList();
        return Api.Ok(list);
    }
}
