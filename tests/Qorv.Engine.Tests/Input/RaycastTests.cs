/*
 * Raycasts against a tree of boxes are checked for which node is hit, in what order, and what lets
 * a hit through. A test places overlapping boxes through InputFixture, probes a point with
 * f.Events and compares the returned nodes. Overlap is the key to the setups: a box that should be
 * passed through lies over one behind it, so a wrong hit shows up as the wrong node. Box positions
 * are canvas coordinates even when a parent is given.
 */
using System.Numerics;
using Qorv.Engine.EventSystems;
using Qorv.Engine.Rendering;

namespace Qorv.Engine.Tests.Input;

public class RaycastTests
{
    [Fact]
    public void Later_Siblings_And_Children_Are_On_Top_And_All_Hits_Are_Listed_Topmost_First()
    {
        using var f = new InputFixture();
        var back = f.Box("back", 0, 0, 200, 200);
        var front = f.Box("front", 50, 50, 100, 100);
        var child = f.Box("child", 60, 60, 20, 20, parent: front);
        child.Tag = "InventorySlot";
        f.Driver.RunFrames(1);

        var hits = new List<RaycastResult>();
        f.Events.RaycastAll(new Vector2(70, 70), hits);

        // The point (70, 70) is inside all three: back spans 0..200, front 50..150 and child
        // 60..80.
        Assert.Equal(new[] { child, front, back }, hits.Select(h => h.Node));
        Assert.Equal(new[] { 0, 1, 2 }, hits.Select(h => h.Index));
        // Depth falls from the topmost hit down, yet stays above 0 even for the last one, because
        // 0 is the depth of an empty hit.
        Assert.True(hits[0].Depth > hits[1].Depth && hits[1].Depth > hits[2].Depth && hits[2].Depth > 0);
        Assert.Equal("InventorySlot", hits[0].Tag);
        // Only back covers (10, 10), as front starts at 50.
        Assert.Equal(back, f.Events.Raycast(new Vector2(10, 10)).Node);

        // Local z is a coordinate, not an order: drawing (and hitting) follows the tree.
        back.LocalZ = -500;
        Assert.Equal(child, f.Events.Raycast(new Vector2(70, 70)).Node);
        // The z value still reaches the hit's world position, although it has no say in the order.
        Assert.Equal(-500, f.Events.Raycast(new Vector2(10, 10)).WorldPosition.Z);
    }

    [Fact]
    public void Nothing_Under_The_Point_Gives_An_Empty_Hit_Of_Depth_Zero()
    {
        using var f = new InputFixture();
        f.Box("box", 0, 0, 10, 10);
        var hit = f.Events.Raycast(new Vector2(500, 500));
        Assert.False(hit.IsValid);
        Assert.Equal(0, hit.Depth);
        Assert.Null(hit.Tag);
    }

    /// <summary>
    /// Each name selects a branch in the test's switches. A name without a branch there would leave
    /// top hittable over back, and the test would fail.
    /// </summary>
    public static TheoryData<string> BlockedCases => new() { "group-off", "inactive", "not-target", "disabled-graphic", "clipped-by-mask", "clipped-by-rectmask" };

    [Theory]
    [MemberData(nameof(BlockedCases))]
    public void Hits_Pass_Through_What_Does_Not_Take_Them(string blocker)
    {
        using var f = new InputFixture();
        var back = f.Box("back", 0, 0, 300, 300);
        // "top" covers the probe point; for the mask cases it sits in a small clipping parent away from the point.
        Node top;
        switch (blocker)
        {
            case "clipped-by-mask":
            case "clipped-by-rectmask":
                // The clip spans 200..250, so the probe at (100, 100) is inside top but outside
                // the clip.
                var clip = f.Box("clip", 200, 200, 50, 50);
                if (blocker == "clipped-by-mask") clip.AddComponent<Mask>(); else clip.AddComponent<RectMask>();
                top = f.Box("top", 0, 0, 300, 300, parent: clip);
                break;
            default:
                top = f.Box("top", 0, 0, 300, 300);
                break;
        }
        // The two mask names match no case here, since their clipping parent already does the
        // blocking.
        switch (blocker)
        {
            case "group-off": top.AddComponent<CanvasGroup>().BlocksRaycasts = false; break;
            case "inactive": top.SetActive(false); break;
            case "not-target": top.GetComponent<ShapeGraphic>()!.RaycastTarget = false; break;
            case "disabled-graphic": top.GetComponent<ShapeGraphic>()!.Enabled = false; break;
        }
        f.Driver.RunFrames(1);

        Assert.Equal(back, f.Events.Raycast(new Vector2(100, 100)).Node);
    }

    [Fact]
    public void A_Group_That_Blocks_Still_Takes_Hits_When_Faded_Out_And_Ignore_Parent_Groups_Restores_Hits()
    {
        using var f = new InputFixture();
        f.Box("back", 0, 0, 300, 300);
        var faded = f.Box("faded", 0, 0, 300, 300);
        faded.AddComponent<CanvasGroup>().Alpha = 0;
        // An alpha of 0 does not stop hits; only BlocksRaycasts, switched off next, does.
        Assert.Equal(faded, f.Events.Raycast(new Vector2(10, 10)).Node);

        faded.GetComponent<CanvasGroup>()!.BlocksRaycasts = false;
        var inner = f.Box("inner", 0, 0, 50, 50, parent: faded);
        inner.AddComponent<CanvasGroup>().IgnoreParentGroups = true;
        // The inner group skips the setting of faded above it, so inner is hit although its parent
        // group lets hits through.
        Assert.Equal(inner, f.Events.Raycast(new Vector2(10, 10)).Node);
        // This point is outside inner's 0..50 but still inside faded, so it shows that faded
        // itself stays out of the hits.
        Assert.NotEqual(faded, f.Events.Raycast(new Vector2(100, 100)).Node);
    }

    [Fact]
    public void Scaled_And_Moved_Nodes_Are_Hit_Where_They_Are_Drawn()
    {
        using var f = new InputFixture();
        var box = f.Box("box", 100, 100, 50, 50);
        box.LocalScale = new Vector3(2, 2, 1); // pivot at the bottom-left: now covers 100..200
        // Without the scale the box would end at 150, so a hit at 190 proves the scale is applied.
        // The corner at the pivot stays at 100, which makes 99 a miss.
        Assert.Equal(box, f.Events.Raycast(new Vector2(190, 190)).Node);
        Assert.Null(f.Events.Raycast(new Vector2(99, 99)).Node);
    }
}
