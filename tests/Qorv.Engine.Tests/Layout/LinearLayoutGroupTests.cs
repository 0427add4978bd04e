/*
 * Vertical and horizontal groups are checked for where they place children and what size they give
 * them. A test sets the group's options on the fixture's container, adds children with minimum,
 * preferred or flexible sizes, runs one frame and compares boxes measured from the parent's
 * top-left corner. The options that share out spare space are switched off where they would blur
 * the numbers, so changing a group default can affect tests that do not set it.
 */
using System.Numerics;
using Qorv.Engine.Layout;
using Qorv.Engine.Text;
using static Qorv.Engine.Tests.Layout.LayoutFixture;

namespace Qorv.Engine.Tests.Layout;

public class LinearLayoutGroupTests
{
    [Fact]
    public void Vertical_Group_Stacks_Children_With_Padding_And_Spacing_And_Fills_The_Width()
    {
        using var f = new LayoutFixture(300, 200);
        var g = f.Container.AddComponent<VerticalLayoutGroup>();
        g.Padding = new RectOffset(10, 20, 5, 0);
        g.Spacing = 4;
        g.ChildForceExpandHeight = false;
        var a = f.Child("a", prefH: 30);
        var b = f.Child("b", prefH: 50);
        f.Frame();

        // The width is 300 less the side paddings of 10 and 20.
        AssertBox(a, 10, 5, 270, 30);
        // The top is padding 5, plus 30 for a, plus spacing 4.
        AssertBox(b, 10, 39, 270, 50);
        // The group's own preferred height counts padding and spacing too: 5 + 30 + 4 + 50.
        Assert.Equal(89, g.PreferredHeight, 3);
    }

    [Fact]
    public void Spare_Space_Is_Shared_By_Flexible_Sizes()
    {
        using var f = new LayoutFixture(300, 200);
        var g = f.Container.AddComponent<VerticalLayoutGroup>();
        g.ChildForceExpandHeight = false;
        var a = f.Child("a", prefH: 30, flexH: 1);
        var b = f.Child("b", prefH: 50, flexH: 3);
        f.Frame();

        // 120 spare: a gets a quarter, b three quarters.
        AssertBox(a, 0, 0, 300, 60);
        // On top of their preferred sizes a gets 30 and b gets 90, so b ends exactly at the
        // container's 200.
        AssertBox(b, 0, 60, 300, 140);
    }

    [Fact]
    public void Force_Expand_Gives_Every_Child_A_Share_Of_Spare_Space()
    {
        using var f = new LayoutFixture(300, 100);
        var g = f.Container.AddComponent<HorizontalLayoutGroup>();
        g.ChildForceExpandWidth = true;
        g.ChildForceExpandHeight = false;
        var a = f.Child("a", prefW: 40, prefH: 10);
        var b = f.Child("b", prefW: 60, prefH: 20);
        f.Frame();

        // The spare width is 300 - 40 - 60 = 200. Neither child has a flexible width, so each gets
        // an equal 100 on top of its preferred size. Heights are not expanded and stay at 10 and
        // 20.
        AssertBox(a, 0, 0, 140, 10);
        AssertBox(b, 140, 0, 160, 20);
    }

    [Fact]
    public void Children_Shrink_From_Preferred_Towards_Minimum_When_Space_Is_Short()
    {
        using var f = new LayoutFixture(150, 50);
        var g = f.Container.AddComponent<HorizontalLayoutGroup>();
        g.ChildForceExpandWidth = false;
        var a = f.Child("a", minW: 50, prefW: 100);
        var b = f.Child("b", minW: 50, prefW: 100);
        f.Frame();

        // Min total 100, preferred 200, room 150: halfway between.
        AssertBox(a, 0, 0, 75, 50);
        // Both children have the same range of 50 to 100, so each ends up at 75 and together they
        // fill the 150.
        AssertBox(b, 75, 0, 75, 50);
    }

    /// <summary>
    /// The children form a block of 100 x 20 in a container of 300 x 100, which leaves 200 x 80 to
    /// align in. The centre takes half of that, (100, 40), and the lower right all of it.
    /// </summary>
    [Theory]
    [InlineData(TextAnchor.UpperLeft, 0, 0)]
    [InlineData(TextAnchor.MiddleCenter, 100, 40)]
    [InlineData(TextAnchor.LowerRight, 200, 80)]
    public void Children_Not_Sized_By_The_Group_Keep_Their_Size_And_Follow_The_Alignment(TextAnchor alignment, float left, float top)
    {
        using var f = new LayoutFixture(300, 100);
        var g = f.Container.AddComponent<HorizontalLayoutGroup>();
        // Control and expansion are both off in both directions, so the group only positions the
        // nodes and their SizeDelta stands.
        g.ChildControlWidth = false;
        g.ChildControlHeight = false;
        g.ChildForceExpandWidth = false;
        g.ChildForceExpandHeight = false;
        g.ChildAlignment = alignment;
        var a = new Node("a", f.Container) { SizeDelta = new Vector2(40, 20) };
        var b = new Node("b", f.Container) { SizeDelta = new Vector2(60, 20) };
        f.Frame();

        AssertBox(a, left, top, 40, 20);
        AssertBox(b, left + 40, top, 60, 20);
    }

    [Fact]
    public void Reverse_Arrangement_Places_The_Last_Child_First()
    {
        using var f = new LayoutFixture(300, 100);
        var g = f.Container.AddComponent<HorizontalLayoutGroup>();
        g.ChildForceExpandWidth = false;
        g.ReverseArrangement = true;
        var a = f.Child("a", prefW: 40);
        var b = f.Child("b", prefW: 60);
        f.Frame();

        // The child added last starts at 0, and a follows after its width of 60. With no preferred
        // height given, both fill the container's 100.
        AssertBox(b, 0, 0, 60, 100);
        AssertBox(a, 60, 0, 40, 100);
    }

    [Fact]
    public void Inactive_And_Ignoring_Children_Are_Neither_Placed_Nor_Counted()
    {
        using var f = new LayoutFixture(300, 200);
        var g = f.Container.AddComponent<VerticalLayoutGroup>();
        g.ChildForceExpandHeight = false;
        var a = f.Child("a", prefH: 30);
        var hidden = f.Child("hidden", prefH: 30);
        hidden.SetActive(false);
        var free = f.Child("free", prefH: 30);
        // This child stays active, unlike the hidden one, but the group must skip it and leave its
        // position to the caller.
        free.GetComponent<LayoutElement>()!.IgnoreLayout = true;
        free.AnchoredPosition = new Vector2(7, 7);
        var b = f.Child("b", prefH: 30);
        f.Frame();

        // b directly follows a; counting either of the two skipped children would push it down to
        // 60.
        AssertBox(b, 0, 30, 300, 30);
        Assert.Equal(new Vector2(7, 7), free.AnchoredPosition);
        // Only a and b count, 30 each.
        Assert.Equal(60, g.PreferredHeight, 3);
    }

    [Fact]
    public void Nested_Groups_Size_Inner_Content_Bottom_Up()
    {
        using var f = new LayoutFixture(300, 400);
        var outer = f.Container.AddComponent<VerticalLayoutGroup>();
        outer.ChildForceExpandHeight = false;
        var row = new Node("row", f.Container);
        // The row has no layout element of its own, so the outer group learns its height from this
        // inner group, which must be measured first.
        var inner = row.AddComponent<HorizontalLayoutGroup>();
        inner.Padding = new RectOffset(0, 0, 5, 5);
        inner.ChildForceExpandHeight = false; // otherwise the row itself becomes flexible and takes the spare height
        f.Child("cell", prefW: 20, prefH: 40, parent: row);
        var below = f.Child("below", prefH: 10);
        f.Frame();

        // The row's height is the cell's 40 plus the padding of 5 above and below.
        AssertBox(row, 0, 0, 300, 50);
        // The node below starts at 50, which holds only if the row's size was known before the
        // outer group placed its children.
        AssertBox(below, 0, 50, 300, 10);
    }
}
