/*
 * ContentSizeFitter is tested on nodes whose vertical group works out how much room the children
 * need. The group supplies minimum and preferred sizes, and the fitter writes the chosen one to
 * the node. LayoutFixture provides the container and children, and f.Frame() runs the layout, so
 * sizes are read only after it.
 */
using System.Numerics;
using Qorv.Engine.Layout;

namespace Qorv.Engine.Tests.Layout;

public class ContentSizeFitterTests
{
    /// <summary>
    /// Preferred is 30 + 10 + 50 = 90 and minimum is 10 + 10 + 10 = 30, spacing included.
    /// Unconstrained keeps the container's own 200.
    /// </summary>
    [Theory]
    [InlineData(ContentSizeFitter.FitMode.PreferredSize, 90)]
    [InlineData(ContentSizeFitter.FitMode.MinSize, 30)]
    [InlineData(ContentSizeFitter.FitMode.Unconstrained, 200)]
    public void Fits_Height_To_The_Group_Content(ContentSizeFitter.FitMode mode, float expectedHeight)
    {
        using var f = new LayoutFixture(300, 200);
        var g = f.Container.AddComponent<VerticalLayoutGroup>();
        g.Spacing = 10;
        g.ChildForceExpandHeight = false;
        f.Child("a", minH: 10, prefH: 30);
        f.Child("b", minH: 10, prefH: 50);
        var fitter = f.Container.AddComponent<ContentSizeFitter>();
        fitter.VerticalFit = mode;
        f.Frame();

        Assert.Equal(new Vector2(300, expectedHeight), f.Container.RectSize);
    }

    [Fact]
    public void Grows_When_A_Child_Is_Added_Or_Shown()
    {
        using var f = new LayoutFixture(300, 200);
        var g = f.Container.AddComponent<VerticalLayoutGroup>();
        g.ChildForceExpandHeight = false;
        f.Container.AddComponent<ContentSizeFitter>().VerticalFit = ContentSizeFitter.FitMode.PreferredSize;
        f.Child("a", prefH: 30);
        var b = f.Child("b", prefH: 40);
        // An inactive child adds nothing, so the height goes from 30 to 70 when b is shown, and to
        // 75 with c.
        b.SetActive(false);
        f.Frame();
        Assert.Equal(30, f.Container.RectSize.Y, 3);

        b.SetActive(true);
        f.Frame();
        Assert.Equal(70, f.Container.RectSize.Y, 3);

        f.Child("c", prefH: 5);
        f.Frame();
        Assert.Equal(75, f.Container.RectSize.Y, 3);
    }

    [Fact]
    public void A_Fitted_Child_Is_Sized_Before_Its_Parent_Group_Places_It()
    {
        using var f = new LayoutFixture(300, 400);
        var outer = f.Container.AddComponent<VerticalLayoutGroup>();
        // With height control off, the outer group takes the card's height as it finds it. The
        // card's fitter must therefore have set it first, or the node after it would be placed by
        // a stale height.
        outer.ChildControlHeight = false;
        outer.ChildForceExpandHeight = false;
        var card = new Node("card", f.Container);
        card.AddComponent<VerticalLayoutGroup>();
        card.AddComponent<ContentSizeFitter>().VerticalFit = ContentSizeFitter.FitMode.PreferredSize;
        f.Child("line", prefH: 25, parent: card);
        f.Child("line2", prefH: 25, parent: card);
        var after = new Node("after", f.Container) { SizeDelta = new Vector2(10, 10) };
        f.Frame();

        // The card's height is its two lines, 25 + 25, and the next node starts right below it at
        // 50.
        LayoutFixture.AssertBox(card, 0, 0, 300, 50);
        LayoutFixture.AssertBox(after, 0, 50, 300, 10);
    }
}
