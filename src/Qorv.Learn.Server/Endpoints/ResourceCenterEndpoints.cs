/*
 * Maps the routes under /resourceCenter: a student's studied resources, one resource by id, and a
 * page of the catalogue. The handlers read resources from the content snapshot, while the record
 * of what a student studied lives in the StudentTime table. QueryById writes that record through
 * Learning.MarkResourceAsync, and GetLearnedResourcePage reads the table back, newest first.
 */
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.Routing;
using Microsoft.EntityFrameworkCore;
using Qorv.Learn.Server.Data;
using Qorv.Learn.Server.Http;

namespace Qorv.Learn.Server.Endpoints;

public static class ResourceCenterEndpoints
{
    public static IEndpointRouteBuilder MapResourceCenterApi(this IEndpointRouteBuilder app)
    {
        var g = app.MapGroup("/resourceCenter");
        g.MapGet("/getLearnedResourcePage", GetLearnedResourcePage);
        g.MapGet("/queryById", QueryById);
        g.MapPost("/getPageList", GetPageList);
        return app;
    }

    private static async Task<IResult> GetLearnedResourcePage([AsParameters] ApiContext c)
    {
        var me = c.Me.RequireId();
        var (current, size) = c.Form.Paging();
        var snap = await c.Content.GetAsync(c.Ct);
        // Rows come newest first, and Distinct below keeps the first sighting of an id, so type
        // ids 5, 3, 5 become 5, 3.
        var learned = await c.Db.StudentTime.AsNoTracking().Where(s => s.studentId == me && s.type == "resource")
            .OrderByDescending(s => s.modifyTime).ThenByDescending(s => s.id).Select(s => s.typeId).ToListAsync(c.Ct);
        var byId = snap.Resources.ToDictionary(x => x.id);
        // Ids no longer in the snapshot are dropped before the lookup, which would otherwise throw
        // on a missing key.
        var list = learned.Distinct().Where(byId.ContainsKey).Select(id => CatalogQueries.ListItem(byId[id])).ToList();
        return Api.Ok(Page<ResourceCenter>.Of(list, current, size));
    }

    /// <summary>One resource; opening it records it among the student's studied resources.</summary>
    private static async Task<IResult> QueryById([AsParameters] ApiContext c)
    {
        var id = c.Form.Required("id");
        var snap = await c.Content.GetAsync(c.Ct);
        // An unknown id is refused before the marking step, so it leaves no study record.
        if (snap.Resources.All(x => x.id != id)) return Api.Fail(ResultCode.NotFound, "资源不存在");
        if (c.Me.IsSignedIn) await Learning.MarkResourceAsync(c, id);
        snap = await c.Content.GetAsync(c.Ct);
        // The fields set below differ per caller, so they go on a copy and not on the snapshot's
        // element.
        var r = snap.Resources.First(x => x.id == id).Copy();
        r.classifyName ??= snap.CategoryName(r.classify);
        r.studentId = c.Me.Id;
        return Api.Ok(c.WithAbsoluteMedia(r));
    }

    /// <summary>A page of resources; status is accepted for the older call and does not narrow the list.</summary>
    private static async Task<IResult> GetPageList([AsParameters] ApiContext c)
    {
        _ = c.Form.Int("status");
        return Api.Ok(await CatalogQueries.ResourcePageAsync(c));
    }
}
