/*
 * Reads course catalogue rows straight from the database, untracked because nothing here changes
 * them. One route returns a single course's rows arranged by TreeOrder, one looks up a single row,
 * and one lists the rows of all courses as plain maps.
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

    /// <summary>A course's catalogue as one flat list in tree order: each chapter followed by its lessons.</summary>
    private static async Task<IResult> GetCourseCatalogList([AsParameters] ApiContext c)
    {
        var courseId = c.Form.Required("courseId");
        var rows = await c.Db.CourseCatalog.AsNoTracking().Where(x => x.courseId == courseId).ToListAsync(c.Ct);
        return Api.Ok(TreeOrder(rows));
    }

    /// <summary>
    /// Walks the tree depth first, so a parent comes directly before its descendants; siblings go
    /// by sort, then id. With chapters 1 and 2 (sort 1 and 2) and lesson 3 under chapter 1, the
    /// result is 1, 3, 2.
    /// </summary>
    public static List<CourseCatalog> TreeOrder(List<CourseCatalog> rows)
    {
        var result = new List<CourseCatalog>(rows.Count);
        void Walk(int? parent, int depth)
        {
            foreach (var r in rows.Where(x => x.parentId == parent).OrderBy(x => x.sort).ThenBy(x => x.id))
            {
                result.Add(r);
                // Top rows are depth 0, so the walk covers nine levels; deeper rows are picked up
                // by the append after it.
                if (depth < 8) Walk(r.id, depth + 1);
            }
        }
        // Top rows are those whose parentId is null, not 0 as in the category tree. Rows that are
        // each other's parents are never reached from here and also end up in the append.
        Walk(null, 0);
        // Rows whose parent is missing still show, at the end.
        result.AddRange(rows.Except(result).OrderBy(x => x.sort));
        return result;
    }

    private static async Task<IResult> QueryById([AsParameters] ApiContext c)
    {
        var id = c.Form.Required("id");
        var row = await c.Db.CourseCatalog.AsNoTracking().FirstOrDefaultAsync(x => x.id == id, c.Ct);
        return row is null ? Api.Fail(ResultCode.NotFound, "课程目录不存在") : Api.Ok(row);
    }

    /// <summary>Every catalogue entry as a name-to-value map.</summary>
    private static async Task<IResult> GetList([AsParameters] ApiContext c)
    {
        // Ordered by course and then sort only, so lessons are not placed under their chapters as
        // TreeOrder does.
        var rows = await c.Db.CourseCatalog.AsNoTracking().OrderBy(x => x.courseId).ThenBy(x => x.sort).ToListAsync(c.Ct);
        var list = rows.Select(r => new Dictionary<string, object?>
        {
            ["id"] = r.id, ["courseId"] = r.courseId, ["name"] = r.name, ["parentId"] = r.parentId,
            ["sort"] = r.sort, ["leaf"] = r.leaf, ["attachmentAddress"] = r.attachmentAddress,
        }).ToList();
        return Api.Ok(list);
    }
}
