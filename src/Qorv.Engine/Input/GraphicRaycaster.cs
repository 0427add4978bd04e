using System.Numerics;
using Qorv.Engine.Rendering;

namespace Qorv.Engine.EventSystems;

/// <summary>
/// Finds the graphics under a screen point. Graphics are taken in drawing order (roots in order,
/// each subtree depth first, children in sibling order; one graphic per node, its first enabled
/// one); a graphic is hit when it is a raycast target, its node is active, the point is inside
/// its rectangle and passes the graphic's own hit test, every mask or rect mask above it contains
/// the point, and no canvas group above it turns raycasts off.
/// </summary>
public static class GraphicRaycaster
{
    [ThreadStatic] static List<RaycastResult>? t_hits;

    /// <summary>Appends every hit to <paramref name="results"/>, topmost first, with depth and index filled in.</summary>
    public static void RaycastAll(Scene scene, Vector2 screenPoint, List<RaycastResult> results)
    {
        ArgumentNullException.ThrowIfNull(scene);
        ArgumentNullException.ThrowIfNull(results);
        var hits = t_hits ??= new List<RaycastResult>();
        hits.Clear();
        int depth = 0;
        var roots = scene.Roots;
        for (int i = 0; i < roots.Count; i++) Walk(roots[i], screenPoint, ref depth, hits);
        int first = results.Count;
        for (int i = hits.Count - 1; i >= 0; i--)
        {
            var r = hits[i];
            r.Index = results.Count - first;
            results.Add(r);
        }
        hits.Clear();
    }

    /// <summary>The topmost hit, or an empty result (depth 0, no node).</summary>
    public static RaycastResult Raycast(Scene scene, Vector2 screenPoint)
    {
        var list = new List<RaycastResult>();
        RaycastAll(scene, screenPoint, list);
        return list.Count > 0 ? list[0] : new RaycastResult { ScreenPosition = screenPoint };
    }

    static void Walk(Node node, Vector2 p, ref int depth, List<RaycastResult> hits)
    {
        if (!node.ActiveInHierarchy || node.IsDestroyed) return;

        var graphic = FirstEnabledGraphic(node);
        bool clips = HasEnabledClipper(node);
        bool inside = false;
        Vector2 local = default;
        if (graphic is not null || clips)
        {
            inside = node.ScreenPointToLocalPoint(p, out local) && node.Rect.Contains(local);
        }

        if (graphic is not null)
        {
            depth++;
            if (inside && graphic.RaycastTarget && graphic.IsRaycastLocationValid(local)
                && Mask.IsVisibleAt(node, p) && CanvasGroup.AllowsRaycasts(node))
            {
                hits.Add(new RaycastResult
                {
                    Node = node,
                    Graphic = graphic,
                    Depth = depth,
                    ScreenPosition = p,
                    WorldPosition = new Vector3(p, node.Position.Z),
                });
            }
        }

        // Nothing under a clipping node that does not contain the point can be hit; the depth
        // count still has to cover the skipped graphics so depths stay in drawing order.
        var kids = node.Children;
        if (clips && !inside)
        {
            for (int i = 0; i < kids.Count; i++) CountGraphics(kids[i], ref depth);
            return;
        }
        for (int i = 0; i < kids.Count; i++) Walk(kids[i], p, ref depth, hits);
    }

    static void CountGraphics(Node node, ref int depth)
    {
        if (!node.ActiveInHierarchy || node.IsDestroyed) return;
        if (FirstEnabledGraphic(node) is not null) depth++;
        var kids = node.Children;
        for (int i = 0; i < kids.Count; i++) CountGraphics(kids[i], ref depth);
    }

    static Graphic? FirstEnabledGraphic(Node n)
    {
        var comps = n.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is Graphic g && g.IsActiveAndEnabled && !g.IsDestroyed) return g;
        }
        return null;
    }

    static bool HasEnabledClipper(Node n)
    {
        var comps = n.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            if ((comps[i] is Mask || comps[i] is RectMask) && comps[i].Enabled && !comps[i].IsDestroyed) return true;
        }
        return false;
    }
}
