/*
 * These tests cover when layout runs: what disabled components leave alone, which changes cause a
 * new layout in the next frame, and which cause none. Some compare child boxes before and after a
 * change. Others let the layout settle, store RebuildCount and expect the same number after
 * further frames. Since f.Frame() applies pending changes, its place between the steps is part of
 * each test.
 */
using System.Numerics;
using Qorv.Engine.Layout;
using static Qorv.Engine.Tests.Layout.LayoutFixture;

namespace Qorv.Engine.Tests.Layout;

public class LayoutToggleAndDirtyTests
{
    [Fact]
    public void A_Disabled_Group_Leaves_Children_Where_It_Put_Them_And_Relays_Them_When_Enabled()
    {
        using var f = new LayoutFixture(300, 200);
        var g = f.Container.AddComponent<VerticalLayoutGroup>();
        g.ChildForceExpandHeight = false;
        var a = f.Child("a", prefH: 30);
        var b = f.Child("b", prefH: 30);
        f.Frame();
        AssertBox(b, 0, 30, 300, 30);

        // Hiding a, adding c and changing the padding would each affect the layout, but b must not
        // move while the group is off.
        g.Enabled = false;
        a.SetActive(false);
        f.Child("c", prefH: 30);
        g.Padding = new RectOffset(0, 0, 50, 0);
        f.Frame();
        AssertBox(b, 0, 30, 300, 30);

        g.Enabled = true;
        f.Frame();
        // The changes made meanwhile now count: a is hidden, so b comes first, right below the top
        // padding of 50.
        AssertBox(b, 0, 50, 300, 30);
    }

    [Fact]
    public void A_Disabled_Fitter_Keeps_The_Size_It_Set()
    {
        using var f = new LayoutFixture(300, 200);
        f.Container.AddComponent<VerticalLayoutGroup>();
        var fitter = f.Container.AddComponent<ContentSizeFitter>();
        fitter.VerticalFit = ContentSizeFitter.FitMode.PreferredSize;
        f.Child("a", prefH: 30);
        f.Frame();
        Assert.Equal(30, f.Container.RectSize.Y, 3);

        fitter.Enabled = false;
        // With both children the preferred height would be 60, so staying at 30 shows that the
        // disabled fitter writes nothing.
        f.Child("b", prefH: 30);
        f.Frame();
        Assert.Equal(30, f.Container.RectSize.Y, 3);
    }

    [Fact]
    public void Nothing_Is_Rebuilt_While_Nothing_Changes_And_Equal_Values_Change_Nothing()
    {
        using var f = new LayoutFixture(300, 200);
        var g = f.Container.AddComponent<VerticalLayoutGroup>();
        g.Spacing = 4;
        var child = f.Child("a", prefH: 30);
        f.Frame();
        f.Frame();
        // The baseline is read after two frames, so that rebuilds from the setup are not counted.
        long settled = f.Rebuilder.RebuildCount;
        int version = f.Runtime.Scene.Version;

        f.Frame();
        // These three assignments repeat the current values. They must neither trigger a rebuild
        // nor raise the scene version.
        g.Spacing = 4;
        g.Padding = g.Padding;
        child.GetComponent<LayoutElement>()!.PreferredHeight = 30;
        f.Frame();

        Assert.Equal(settled, f.Rebuilder.RebuildCount);
        Assert.Equal(version, f.Runtime.Scene.Version);
    }

    [Fact]
    public void A_Changed_Layout_Element_Or_Container_Size_Is_Laid_Out_Again_In_The_Next_Frame()
    {
        using var f = new LayoutFixture(300, 200);
        var g = f.Container.AddComponent<VerticalLayoutGroup>();
        g.ChildForceExpandHeight = false;
        var a = f.Child("a", prefH: 30);
        var b = f.Child("b", prefH: 30);
        f.Frame();

        a.GetComponent<LayoutElement>()!.PreferredHeight = 60;
        f.Frame();
        // b moves down by the 30 that a has grown.
        AssertBox(b, 0, 60, 300, 30);

        f.Container.SizeDelta = new Vector2(100, 200);
        f.Frame();
        // The narrower container changes only the width of b; its top and height stay.
        AssertBox(b, 0, 60, 100, 30);
    }

    [Fact]
    public void Moving_A_Group_Like_A_Scrolled_List_Rebuilds_Nothing()
    {
        using var f = new LayoutFixture(300, 200);
        f.Container.AddComponent<VerticalLayoutGroup>();
        f.Child("a", prefH: 30);
        f.Frame();
        f.Frame();
        long settled = f.Rebuilder.RebuildCount;

        // Only the position changes, not the size, so the children's layout inside the group still
        // holds.
        f.Container.AnchoredPosition = new Vector2(0, 120);
        f.Frame();

        Assert.Equal(settled, f.Rebuilder.RebuildCount);
    }

    [Fact]
    public void Force_Rebuild_Lays_Out_At_Once()
    {
        using var f = new LayoutFixture(300, 200);
        f.Container.AddComponent<VerticalLayoutGroup>().ChildForceExpandHeight = false;
        f.Frame();
        var a = f.Child("a", prefH: 30);
        var b = f.Child("b", prefH: 30);

        // No frame runs after the children are added, so b can only get its place from this call.
        LayoutRebuilder.ForceRebuildLayoutImmediate(f.Container);

        AssertBox(b, 0, 30, 300, 30);
    }
}
