/*
 * Answers category tree requests from the content snapshot, without a database query of its own.
 * GetTree picks the top nodes, and Build hangs their descendants below them. Build works on
 * copies, because the snapshot is shared and its nodes must not receive children or leaf flags.
 */
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.Routing;
using Qorv.Learn.Server.Data;
using Qorv.Learn.Server.Http;

namespace Qorv.Learn.Server.Endpoints;

public static class CategoryEndpoints
{
    public static IEndpointRouteBuilder MapCategoryApi(this IEndpointRouteBuilder app)
    {
        app.MapGroup("/category").MapGet("/getTree", GetTree);
        return app;
    }

    /// <summary>The category tree: top-level nodes with their children. id (other than -1) or parentId picks a
    /// sub-tree, type and name narrow the nodes returned at the top.</summary>
    private static async Task<IResult> GetTree([AsParameters] ApiContext c)
    {
        var snap = await c.Content.GetAsync(c.Ct);
        var f = c.Form;
        _ = f.Bool("disabled");
        _ = f.Bool("leaf");
        var type = f.Filter("type");
        IEnumerable<Category> roots;
        if (f.Filter("id") is { } id) roots = snap.Categories.Where(x => x.id == id);
        else
        {
            var parent = f.Filter("parentId") ?? 0;
            roots = snap.Categories.Where(x => x.parentId == parent);
        }
        // Type and name test only the top nodes; Build then adds their descendants whatever type
        // or name those have.
        if (type is not null) roots = roots.Where(x => x.type == type);
        if (f.NonEmpty("name") is { } name) roots = roots.Where(x => x.name?.Contains(name.Trim()) == true);
        return Api.Ok(roots.Select(r => Build(r, snap.Categories, 0)).ToList());
    }

    private static Category Build(Category node, IReadOnlyList<Category> all, int depth)
    {
        var copy = node.Copy();
        // The depth limit ends the recursion even if parentId values form a loop. The top node is
        // depth 0, so nodes at depth 9 are the last ones built and get an empty child list.
        var kids = depth > 8 ? [] : all.Where(x => x.parentId == node.id).Select(x => Build(x, all, depth + 1)).ToList();
        copy.children = kids;
        copy.isLeaf = kids.Count == 0;
        return copy;
    }
}
