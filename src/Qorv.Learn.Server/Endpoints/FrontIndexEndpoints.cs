using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.Routing;
using Microsoft.EntityFrameworkCore;
using Qorv.Learn.Server.Data;
using Qorv.Learn.Server.Http;

namespace Qorv.Learn.Server.Endpoints;

public static class FrontIndexEndpoints
{
    public static IEndpointRouteBuilder MapFrontIndexApi(this IEndpointRouteBuilder app)
    {
        var g = app.MapGroup("/frontIndex");
        g.MapGet("/getCategoryList", GetCategoryList);
        g.MapGet("/getFrontData", GetFrontData);
        // The course and resource pages are read signed in (GET) and, by one older call, without
        // headers (POST): the catalogue itself is public, a student filter needs the sign-in.
        g.MapMethods("/getCoursePage", ["GET", "POST"], GetCoursePage).WithMetadata(AccessAttribute.Optional);
        g.MapMethods("/getResourcePage", ["GET", "POST"], GetResourcePage).WithMetadata(AccessAttribute.Optional);
        g.MapPost("/updateBrowseNumber", UpdateBrowseNumber);
        return app;
    }

    public sealed class FrontData
    {
        public int enumCategory { get; init; }
        public List<ExaminationPaper>? examinationPaperList { get; init; }
        public List<Course>? courseList { get; init; }
        public List<ResourceCenter>? resourceList { get; init; }
    }

    /// <summary>Top-level categories for id -1 (or none), otherwise the children of id.</summary>
    private static async Task<IResult> GetCategoryList([AsParameters] ApiContext c)
    {
        var snap = await c.Content.GetAsync(c.Ct);
        var id = c.Form.Int("id") ?? -1;
        var type = c.Form.Filter("type");
        var parent = id <= 0 ? 0 : id;
        var list = snap.Categories.Where(x => x.parentId == parent && (type is null || x.type == type))
            .Select(x => x.Copy()).ToList();
        return Api.Ok(list);
    }

    /// <summary>The featured content of the home page: the four most studied courses and resources (without their
    /// rich content, which the detail windows read), the two newest papers.</summary>
    private static async Task<IResult> GetFrontData([AsParameters] ApiContext c, Services.ReplyCache replies)
    {
        var snap = await c.Content.GetAsync(c.Ct);
        return await replies.GetOrAddAsync(Services.ReplyCache.KeyOf("front", c.Form), c.Me.Id, snap.LoadedAt.Ticks, async () => await BuildFrontData(c, snap));
    }

    private static async Task<FrontData> BuildFrontData(ApiContext c, Services.ContentCache.Snapshot snap)
    {
        var courses = snap.Courses.OrderByDescending(x => x.browseNumber).ThenBy(x => x.id).Take(4);
        return new FrontData
        {
            enumCategory = 0,
            courseList = (await CatalogQueries.DecorateAsync(c, courses, snap)).Select(x => { x.copyWriterContent = null; return x; }).ToList(),
            resourceList = snap.Resources.OrderByDescending(x => x.browseNumber).ThenBy(x => x.id).Take(4)
                .Select(CatalogQueries.ListItem).ToList(),
            // The home page lists its papers with getStudentPage; two newest for everyone here for other readers.
            examinationPaperList = snap.PapersFor(null).OrderByDescending(x => x.id).Take(2).ToList(),
        };
    }

    // The catalogue lists are read on every visit of the learning centre: a GET reply is kept a few seconds per
    // student and query (the reply carries the student's progress); a POST is built each time.
    private static async Task<IResult> GetCoursePage([AsParameters] ApiContext c, Services.ReplyCache replies) =>
        await CachedGet(c, replies, "courses", async () => await CatalogQueries.CoursePageAsync(c));

    private static async Task<IResult> GetResourcePage([AsParameters] ApiContext c, Services.ReplyCache replies) =>
        await CachedGet(c, replies, "resources", async () => await CatalogQueries.ResourcePageAsync(c));

    private static async Task<IResult> CachedGet(ApiContext c, Services.ReplyCache replies, string kind, Func<Task<object?>> build)
    {
        if (!HttpMethods.IsGet(c.Http.Request.Method)) return Api.Ok(await build());
        var snap = await c.Content.GetAsync(c.Ct);
        return await replies.GetOrAddAsync(Services.ReplyCache.KeyOf(kind, c.Form), c.Me.Id,
            snap.LoadedAt.Ticks, build);
    }

    /// <summary>Counts a view: type 1 course, 2 resource.</summary>
    private static async Task<IResult> UpdateBrowseNumber([AsParameters] ApiContext c)
    {
        var id = c.Form.Required("id");
        var type = c.Form.Required("type");
        var changed = type switch
        {
            1 => await c.Db.Course.Where(x => x.id == id && x.published).ExecuteUpdateAsync(s => s.SetProperty(x => x.browseNumber, x => x.browseNumber + 1), c.Ct),
            2 => await c.Db.ResourceCenter.Where(x => x.id == id && x.published).ExecuteUpdateAsync(s => s.SetProperty(x => x.browseNumber, x => x.browseNumber + 1), c.Ct),
            _ => throw ApiException.BadParameter("type"),
        };
        if (changed == 0) throw ApiException.NotFound(type == 1 ? "课程" : "资源");
        c.Content.Invalidate();
        return Api.Ok("操作成功");
    }
}
