/*
 * Checks node layout as plain arithmetic: anchors mark a region of the parent rect, the size delta
 * is added to that region, and the pivot fixes the point that is positioned. Most tests build
 * detached nodes, so no runtime is needed; those about screen size and change tracking create a
 * headless one. Expected values are worked out by hand, mostly from a 400 by 200 parent with a
 * centred pivot. Further tests cover world transforms, re-parenting, lookup by path and the
 * version counter.
 */
using System.Numerics;

namespace Qorv.Engine.Tests.Scene;

public class RectTransformTests
{
    /// <summary>
    /// With the default values the rect runs from (-200,-100) to (200,100) in the parent's own
    /// space, because the pivot is its origin.
    /// </summary>
    static Node Parent(float w = 400, float h = 200, float px = 0.5f, float py = 0.5f)
    {
        var p = new Node("parent") { Pivot = new Vector2(px, py), SizeDelta = new Vector2(w, h) };
        return p;
    }

    // anchorMin, anchorMax, pivot, anchoredPosition, sizeDelta -> expected rect size and local pivot position
    public static TheoryData<Vector2, Vector2, Vector2, Vector2, Vector2, Vector2, Vector2> Cases => new()
    {
        // centred fixed-size child
        { new(0.5f, 0.5f), new(0.5f, 0.5f), new(0.5f, 0.5f), Vector2.Zero, new(100, 50), new(100, 50), Vector2.Zero },
        // stretched over the parent, pivot centre
        { Vector2.Zero, Vector2.One, new(0.5f, 0.5f), Vector2.Zero, Vector2.Zero, new(400, 200), Vector2.Zero },
        // stretched with 10 px inset on every side (sizeDelta -20)
        { Vector2.Zero, Vector2.One, new(0.5f, 0.5f), Vector2.Zero, new(-20, -20), new(380, 180), Vector2.Zero },
        // anchored to the top-left corner, pivot top-left, moved right 5 and down 7
        { new(0, 1), new(0, 1), new(0, 1), new(5, -7), new(30, 40), new(30, 40), new(-200 + 5, 100 - 7) },
        // anchored bottom-right, pivot bottom-right
        { new(1, 0), new(1, 0), new(1, 0), Vector2.Zero, new(10, 10), new(10, 10), new(200, -100) },
        // horizontal stretch across the bottom half, pivot (0.5, 0): reference point is the bottom centre
        { new(0, 0), new(1, 0.5f), new(0.5f, 0), new(0, 3), new(0, 0), new(400, 100), new(0, -100 + 3) },
        // anchors spread, pivot off centre: reference point interpolated at the pivot
        { new(0.25f, 0.25f), new(0.75f, 0.75f), new(0, 1), Vector2.Zero, new(10, 0), new(210, 100), new(-100, 50) },
    };

    /// <summary>
    /// Size is the anchor span times the parent size, plus sizeDelta. In the last case this is 0.5
    /// * 400 + 10 = 210 by 0.5 * 200 = 100. The reference point lies between the anchors at the
    /// pivot's fraction: x at 0.25 gives -200 + 100 = -100, y at 0.75 gives -100 + 150 = 50.
    /// </summary>
    [Theory]
    [MemberData(nameof(Cases))]
    public void Size_and_position_follow_anchors_pivot_and_deltas(Vector2 aMin, Vector2 aMax, Vector2 pivot, Vector2 anchored, Vector2 sizeDelta, Vector2 size, Vector2 localPos)
    {
        var parent = Parent();
        var child = new Node("c", parent) { AnchorMin = aMin, AnchorMax = aMax, Pivot = pivot, AnchoredPosition = anchored, SizeDelta = sizeDelta };

        Assert.Equal(size, child.RectSize);
        // Positions are compared to three decimals because they come from float arithmetic.
        Assert.Equal(localPos.X, child.LocalPosition.X, 3);
        Assert.Equal(localPos.Y, child.LocalPosition.Y, 3);
        var r = child.Rect;
        // Rect is in the node's own space with the pivot at the origin. A 210 by 100 node with
        // pivot (0, 1) therefore starts at (0, -100).
        Assert.Equal(-pivot.X * size.X, r.X, 3);
        Assert.Equal(-pivot.Y * size.Y, r.Y, 3);
    }

    [Fact]
    public void Parent_pivot_shifts_the_anchor_space()
    {
        // Parent pivot at its bottom-left: its rect spans (0,0)-(400,200) in its own space.
        var parent = Parent(px: 0, py: 0);
        var child = new Node("c", parent) { AnchorMin = new(1, 1), AnchorMax = new(1, 1), SizeDelta = new(10, 10) };
        // The top-right anchor is now the full parent size away from the origin. With a centred
        // parent pivot it would be (200, 100).
        Assert.Equal(new Vector3(400, 200, 0), child.LocalPosition);
    }

    [Fact]
    public void Offsets_move_edges_and_keep_the_other_edge_in_place()
    {
        var parent = Parent();
        // The uneven pivot matters: an edge setter that changed the size without correcting the
        // position for the pivot would move the opposite edge.
        var child = new Node("c", parent) { AnchorMin = Vector2.Zero, AnchorMax = Vector2.One, Pivot = new(0.3f, 0.8f), SizeDelta = Vector2.Zero };

        child.OffsetMin = new Vector2(10, 20);
        child.OffsetMax = new Vector2(-30, -40);

        // Read only after both setters have run, so this shows that setting OffsetMax left the
        // lower-left edges alone.
        Assert.Equal(new Vector2(10, 20), child.OffsetMin);
        Assert.Equal(new Vector2(-30, -40), child.OffsetMax);
        // 400 - 10 - 30 = 360 and 200 - 20 - 40 = 140.
        Assert.Equal(new Vector2(360, 140), child.RectSize);
        var corners = new Vector3[4];
        child.GetWorldCorners(corners);
        // parent rect is (-200,-100)-(200,100); edges inset by the offsets
        Assert.Equal(-190, corners[0].X, 3);
        Assert.Equal(-80, corners[0].Y, 3);
        Assert.Equal(170, corners[2].X, 3);
        Assert.Equal(60, corners[2].Y, 3);
    }

    [Fact]
    public void Edge_inset_and_size_place_the_node_against_a_parent_edge()
    {
        var parent = Parent();
        var child = new Node("c", parent) { Pivot = new(0.5f, 0.5f) };
        child.SetInsetAndSizeFromParentEdge(RectEdge.Top, 10, 50);
        child.SetInsetAndSizeFromParentEdge(RectEdge.Left, 5, 80);
        var wr = child.WorldRect;
        // The left edge is -200 + 5 = -195. The top edge is 100 - 10 = 90, so with a height of 50
        // the rect starts at y = 40. The two calls work on separate axes and do not undo each
        // other.
        Assert.Equal(new Rect(-195, 40, 80, 50), wr);

        child.SetSizeWithCurrentAnchors(RectAxis.Horizontal, 120);
        Assert.Equal(120, child.RectSize.X);
    }

    [Fact]
    public void World_matrix_composes_scale_rotation_and_parent_changes_propagate()
    {
        // Pivot and child anchors sit at the bottom-left, so the child's offset from the root's
        // position is just its anchored position, (10, 0).
        var root = new Node("root") { Pivot = Vector2.Zero, SizeDelta = new(100, 100), AnchoredPosition = new(50, 60) };
        var child = new Node("c", root) { AnchorMin = Vector2.Zero, AnchorMax = Vector2.Zero, Pivot = Vector2.Zero, AnchoredPosition = new(10, 0), SizeDelta = new(10, 10) };
        Assert.Equal(new Vector3(60, 60, 0), child.Position);

        root.LocalScale = new Vector3(2, 2, 1);
        // The scale doubles the child's offset but not the root's own position: 50 + 2 * 10 = 70.
        Assert.Equal(new Vector3(70, 60, 0), child.Position);

        root.RotationZ = 90; // counter-clockwise: +x turns into +y
        var p = child.Position;
        // The scaled offset (20, 0) turns into (0, 20), which puts the child at (50, 60 + 20).
        Assert.Equal(50, p.X, 3);
        Assert.Equal(80, p.Y, 3);

        root.LocalZ = -3;
        child.LocalZ = 1;
        // The root's z scale is 1, so the depths simply add up: -3 + 1.
        Assert.Equal(-2, child.Position.Z, 3);
    }

    [Fact]
    public void Setting_world_position_and_screen_point_conversion_round_trip()
    {
        var root = new Node("root") { Pivot = Vector2.Zero, SizeDelta = new(300, 300), LocalScale = new Vector3(0.5f, 0.5f, 1), RotationZ = 30 };
        var child = new Node("c", root) { SizeDelta = new(40, 20) };

        // The setter has to undo the parent's scale and rotation to find the local position that
        // gives this world point.
        child.Position = new Vector3(33, 44, 0);
        Assert.Equal(33, child.Position.X, 3);
        Assert.Equal(44, child.Position.Y, 3);

        Assert.True(child.ScreenPointToLocalPoint(new Vector2(33, 44), out var local));
        // The screen point is the node's own position, which is the origin of its local space.
        Assert.Equal(0, local.X, 3);
        Assert.Equal(0, local.Y, 3);
        Assert.True(child.ContainsScreenPoint(new Vector2(33, 44)));
        // At scale 0.5 the node measures 20 by 10 in the world, with a diagonal of about 22.4. A
        // point 30 away from one inside it is outside at any rotation.
        Assert.False(child.ContainsScreenPoint(new Vector2(33 + 30, 44)));
        var back = child.TransformPoint(new Vector2(8, -4));
        Assert.Equal(new Vector2(8, -4).X, child.InverseTransformPoint(back).X, 3);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void SetParent_keeps_world_position_only_when_asked(bool keepWorld)
    {
        var a = new Node("a") { Pivot = Vector2.Zero, SizeDelta = new(100, 100), AnchoredPosition = new(10, 10) };
        var b = new Node("b") { Pivot = Vector2.Zero, SizeDelta = new(100, 100), AnchoredPosition = new(200, 300), LocalScale = new Vector3(2, 2, 1) };
        var child = new Node("c", a) { AnchoredPosition = new(5, 5), SizeDelta = new(10, 10) };
        // Must be read before the move, since Position is worked out from the current parent.
        var before = child.Position;

        child.SetParent(b, keepWorld);

        Assert.Same(b, child.Parent);
        Assert.Empty(a.Children);
        if (keepWorld)
        {
            Assert.Equal(before.X, child.Position.X, 3);
            Assert.Equal(before.Y, child.Position.Y, 3);
            // The new parent has scale 2, so the child needs a local scale of 0.5 to keep its
            // world size.
            Assert.Equal(0.5f, child.LocalScale.X, 3);
        }
        else
        {
            // The local values stay as they were, so the node may land elsewhere in the world.
            Assert.Equal(new Vector2(5, 5), child.AnchoredPosition);
            Assert.Equal(1f, child.LocalScale.X);
        }
    }

    [Fact]
    public void Roots_in_a_scene_are_laid_out_in_the_screen_and_follow_resizes()
    {
        // A root in a scene uses the screen as its parent rect, so a canvas stretched over it
        // takes the size 750 by 1334.
        using var rt = EngineRuntime.CreateHeadless(750, 1334);
        var canvas = rt.Scene.CreateRoot("Canvas");
        canvas.AnchorMin = Vector2.Zero;
        canvas.AnchorMax = Vector2.One;
        canvas.SizeDelta = Vector2.Zero;
        var corner = new Node("tr", canvas) { AnchorMin = Vector2.One, AnchorMax = Vector2.One, Pivot = Vector2.One, SizeDelta = new(10, 10) };
        Assert.Equal(new Vector2(750, 1334), canvas.RectSize);
        // The canvas's top-right corner in world space, which puts the world origin at the
        // bottom-left of the screen.
        Assert.Equal(new Vector3(750, 1334, 0), corner.Position);

        rt.Headless!.Resize(1334, 750);
        // The new size is checked after a frame has run, not straight after Resize.
        rt.RunFrame();
        Assert.Equal(new Vector3(1334, 750, 0), corner.Position);
    }

    [Fact]
    public void Find_walks_child_names_and_sibling_order_changes()
    {
        var root = new Node("Window");
        var canvas = new Node("Canvas", root);
        var top = new Node("Top", canvas);
        var ret = new Node("return", top);
        // Find must return inactive nodes as well.
        ret.SetActive(false);
        var other = new Node("Top", canvas);

        Assert.Same(ret, root.Find("Canvas/Top/return"));
        // Two siblings share this name, and the first in sibling order wins. Moving the other one
        // to the front changes the answer below.
        Assert.Same(top, root.Find("Canvas/Top"));
        Assert.Null(root.Find("Canvas/Top/missing"));
        // A path starts at the direct children; deeper nodes are not searched for a bare name.
        Assert.Null(root.Find("Top"));
        Assert.Equal("Window/Canvas/Top/return", ret.GetPath());

        other.SetAsFirstSibling();
        Assert.Same(other, root.Find("Canvas/Top"));
        Assert.Equal(1, top.GetSiblingIndex());
        // The target is a descendant of canvas, so the move would close a cycle.
        Assert.Throws<InvalidOperationException>(() => canvas.SetParent(ret));
    }

    [Fact]
    public void Transform_version_grows_with_every_change_that_can_move_a_node()
    {
        using var rt = EngineRuntime.CreateHeadless();
        var a = rt.Scene.CreateRoot("a");
        var b = rt.Scene.CreateRoot("b");
        var child = new Node("c", a);
        // The steps run in order on the same nodes, and later ones build on earlier ones: after
        // the re-parenting step, child belongs to b. Place new steps with that in mind.
        var steps = new (string What, Action Change)[]
        {
            ("own size", () => child.SizeDelta = new Vector2(1, 2)),
            ("own size again, never read in between", () => child.SizeDelta = new Vector2(3, 4)),
            ("parent pivot", () => a.Pivot = Vector2.Zero),
            ("parent scale", () => a.LocalScale = new Vector3(2, 2, 1)),
            ("re-parent", () => child.SetParent(b, false)),
            ("screen size", () => rt.Headless!.Resize(100, 100)),
        };
        foreach (var (what, change) in steps)
        {
            // Only the version is read between the steps, not the position or size. A change must
            // therefore count even if nothing has recomputed the layout since the last one.
            long before = child.TransformVersion;
            change();
            rt.RunFrame();
            Assert.True(child.TransformVersion > before, what);
        }
        long settled = child.TransformVersion;
        child.Name = "renamed";
        a.SizeDelta = new Vector2(5, 5); // no longer an ancestor
        // Neither a rename nor a resize of the former parent can move the child, so the version
        // must stand still. Code that caches by this number relies on both directions.
        Assert.Equal(settled, child.TransformVersion);
    }
}
