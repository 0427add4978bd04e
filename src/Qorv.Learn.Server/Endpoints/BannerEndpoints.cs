/*
 * Serves the banner list from the shared content snapshot: the optional status filter runs in
 * memory, and one page is cut from what is left.
 */
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.Routing;
using Qorv.Learn.Server.Data;
using Qorv.Learn.Server.Http;

namespace Qorv.Learn.Server.Endpoints;

public static class BannerEndpoints
{
    public static IEndpointRouteBuilder MapBannerApi(this IEndpointRouteBuilder app)
    {
        app.MapGroup("/banner").MapPost("/getPageList", GetPageList);
        return app;
    }

    /// <summary>Banners in display order; status 1 lists the ones switched on.</summary>
    private static async Task<IResult> GetPageList([AsParameters] ApiContext c)
    {
        var (current, size) = c.Form.Paging();
        var snap = await c.Content.GetAsync(c.Ct);
        IEnumerable<Banner> q = snap.Banners;
        // Status is compared as text after trimming, so " 1 " matches "1"; without one, banners of
        // every status stay in.
        if (c.Form.NonEmpty("status") is { } status) q = q.Where(b => b.status == status.Trim());
        return Api.Ok(Page<Banner>.Of(q.ToList(), current, size));
    }
}
