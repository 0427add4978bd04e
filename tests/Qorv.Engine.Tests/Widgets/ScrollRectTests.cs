/*
 * Tests the motion of ScrollRect: inertia, clamped and elastic edges, dragging, the wheel,
 * normalized position and nested scroll views. Most tests use Setup's 300-high view over 1000-high
 * content, which gives 700 of travel. Content Y is 0 at the top, grows towards the bottom and is
 * negative when pulled past the top. Run advances time by calling Step directly, so motion depends
 * on fixed time steps and not on real frames. Nested cases build their own markup and send events
 * to the inner view, then check which of the two moved.
 */
using System.Numerics;
using Qorv.Engine.EventSystems;
using Qorv.Engine.Widgets;

namespace Qorv.Engine.Tests.Widgets;

public class ScrollRectTests
{
    // A 300-high view over 1000-high content, scrolling vertically; content top starts at the view top.
    static WidgetFixture Setup(string movement = "Elastic", string extra = "") => new($"""
        <Node name="Root" anchor="bottom-left" pivot="0,0" size="400,300">
          <Image color="#fff"/>
          <ScrollRect content="Content" horizontal="false" movementType="{movement}" {extra}/>
          <RectMask/>
          <Node name="Content" anchor="stretch-top" height="1000"><Image color="#eee"/></Node>
        </Node>
        """);

    /// <summary>
    /// Time moves in equal steps of 1/60 second by default, and a last step may run slightly past
    /// the requested time.
    /// </summary>
    static void Run(ScrollRect s, float seconds, float dt = 1 / 60f)
    {
        for (var t = 0f; t < seconds; t += dt) s.Step(dt);
    }

    [Fact]
    public void Inertia_Carries_The_Content_And_Slows_Down_Until_It_Stops()
    {
        using var f = Setup();
        var s = f.Get<ScrollRect>();
        var content = f.Root.Find("Content")!;
        // A positive Y speed moves the content up, towards its bottom edge.
        s.velocity = new Vector2(0, 800);
        Run(s, 0.1f);
        var early = content.AnchoredPosition.Y;
        var v1 = s.velocity.Y;
        Run(s, 0.5f);
        Assert.True(early > 0);
        Assert.True(content.AnchoredPosition.Y > early);
        Assert.True(s.velocity.Y < v1);
        Run(s, 10f);
        // Decay by a constant factor alone would only approach zero, so an exact 0 requires a
        // cut-off that stops very slow motion.
        Assert.Equal(0, s.velocity.Y);
        // 0.135 of the speed is kept per second: the travel is v / ln(1/0.135), about 400.
        Assert.InRange(content.AnchoredPosition.Y, 360, 420);
        // Normalized position runs the other way from the offset: 1 is the top and 0 the bottom.
        // At about 400 of 700 it is near 0.43.
        Assert.Equal(content.AnchoredPosition.Y / 700f, 1 - s.verticalNormalizedPosition, 2);
    }

    [Fact]
    public void Clamped_Content_Never_Passes_Its_Edges()
    {
        using var f = Setup("Clamped");
        var s = f.Get<ScrollRect>();
        var content = f.Root.Find("Content")!;
        s.velocity = new Vector2(0, 5000);
        Run(s, 3f);
        // Unclamped, a speed of 5000 would travel about 2500, far beyond the 700 available. The
        // last argument, an integer, counts decimal places here, while 0.5 in other checks is a
        // tolerance.
        Assert.Equal(700, content.AnchoredPosition.Y, 1);
        s.velocity = new Vector2(0, -5000);
        Run(s, 3f);
        Assert.Equal(0, content.AnchoredPosition.Y, 1);
    }

    [Fact]
    public void Elastic_Content_Pulled_Past_An_Edge_Springs_Back()
    {
        using var f = Setup();
        var s = f.Get<ScrollRect>();
        var content = f.Root.Find("Content")!;
        content.AnchoredPosition = new Vector2(0, -120);   // pulled down past the top
        Run(s, 0.05f);
        // After 0.05 seconds the content must have started back without having jumped to the edge.
        Assert.InRange(content.AnchoredPosition.Y, -119, -1);
        Run(s, 1.5f);
        Assert.Equal(0, content.AnchoredPosition.Y, 0.5);
        Assert.Equal(0, s.velocity.Y);
    }

    /// <summary>
    /// The expected value for a pull of 100 on a 300 view is 300 × (1 − 1 / 1.1833), about 46.5.
    /// Pulling the other way mirrors the sign, and a view of size 0 gives 0 instead of dividing by
    /// zero.
    /// </summary>
    [Theory]
    [InlineData(100, 300, 300 * (1 - 1 / (100 * 0.55 / 300 + 1)))]
    [InlineData(-100, 300, -300 * (1 - 1 / (100 * 0.55 / 300 + 1)))]
    [InlineData(0, 300, 0)]
    [InlineData(50, 0, 0)]
    public void The_Rubber_Band_Gives_Less_The_Further_It_Is_Pulled(float over, float view, double expected)
    {
        Assert.Equal(expected, ScrollRect.RubberDelta(over, view), 3);
    }

    [Fact]
    public void Dragging_Moves_The_Content_And_Resists_Past_The_Edge()
    {
        using var f = Setup();
        var s = f.Get<ScrollRect>();
        var content = f.Root.Find("Content")!;
        var start = f.Pointer(new Vector2(200, 150));
        s.OnBeginDrag(start);
        var drag = f.Pointer(new Vector2(200, 250));   // up by 100: the content follows
        s.OnDrag(drag);
        Assert.Equal(100, content.AnchoredPosition.Y, 0.5);
        // The pointer is now 100 below where the drag began, which would put the content at −100
        // without resistance.
        s.OnDrag(f.Pointer(new Vector2(200, 50)));     // down past the top: less than the finger moved
        Assert.InRange(content.AnchoredPosition.Y, -99, -1);
        s.OnEndDrag(f.Pointer(new Vector2(200, 50)));
        // Releasing the drag outside the range leaves the return to the edge to later steps.
        Run(s, 2f);
        Assert.Equal(0, content.AnchoredPosition.Y, 0.5);
    }

    [Fact]
    public void A_Drag_Across_A_One_Axis_Scroll_View_Moves_The_Scroll_View_Around_It()
    {
        using var f = new WidgetFixture("""
            <Node name="Page" anchor="bottom-left" pivot="0,0" size="400,300">
              <Image color="#fff"/>
              <ScrollRect content="Content" horizontal="false"/>
              <RectMask/>
              <Node name="Content" anchor="stretch-top" height="1000">
                <Node name="Carousel" anchor="stretch-top" height="200">
                  <Image color="#eee"/>
                  <ScrollRect content="Strip" vertical="false"/>
                  <RectMask/>
                  <Node name="Strip" anchor="stretch-left" pivot="0,0.5" width="1200"><Image color="#ddd"/></Node>
                </Node>
              </Node>
            </Node>
            """);
        // The handlers are called on the carousel only, so any movement of the page shows that the
        // carousel passed the drag on.
        var carousel = f.Get<ScrollRect>("Content/Carousel");
        var page = f.Root.Find("Content")!;
        var strip = f.Root.Find("Content/Carousel/Strip")!;
        // Up the screen over the carousel: the page scrolls (from where the drag began), the strip stays.
        var press = new System.Numerics.Vector2(200, 200);
        var e = f.Pointer(press);
        // The movement since the press is mainly vertical when the drag begins, an axis the
        // carousel does not scroll.
        e.Position = press + new System.Numerics.Vector2(5, 30);
        carousel.OnBeginDrag(e);
        e.Position = press + new System.Numerics.Vector2(5, 120);
        carousel.OnDrag(e);
        carousel.OnEndDrag(e);
        // Distance counts from the start of the drag, not from the press: 120 − 30 = 90.
        Assert.Equal(90, page.AnchoredPosition.Y, 0.5);
        Assert.Equal(0, strip.AnchoredPosition.X, 0.5);
        // Sideways: the carousel itself moves.
        e = f.Pointer(press);
        e.Position = press + new System.Numerics.Vector2(-30, 2);
        carousel.OnBeginDrag(e);
        e.Position = press + new System.Numerics.Vector2(-150, 2);
        carousel.OnDrag(e);
        carousel.OnEndDrag(e);
        // Again measured from the start of the drag: −150 + 30 = −120. The page keeps its 90 from
        // the first drag.
        Assert.Equal(-120, strip.AnchoredPosition.X, 0.5);
        Assert.Equal(90, page.AnchoredPosition.Y, 0.5);
    }

    [Fact]
    public void Wheel_And_Normalized_Position_Move_The_Content()
    {
        using var f = Setup("Clamped", "scrollSensitivity=\"50\"");
        var s = f.Get<ScrollRect>();
        var content = f.Root.Find("Content")!;
        var wheel = f.Pointer();
        wheel.ScrollDelta = new Vector2(0, -2);        // towards the user: further down the content
        s.OnScroll(wheel);
        // Two notches at a sensitivity of 50 move the content by 100.
        Assert.Equal(100, content.AnchoredPosition.Y, 0.5);
        s.verticalNormalizedPosition = 0;              // the bottom
        Assert.Equal(700, content.AnchoredPosition.Y, 0.5);
        s.verticalNormalizedPosition = 1;
        Assert.Equal(0, content.AnchoredPosition.Y, 0.5);
        var seen = new List<Vector2>();
        // Listening starts only now, so the moves above are not recorded. The setter and the step
        // after it must together raise exactly one event.
        s.onValueChanged.AddListener(seen.Add);
        s.verticalNormalizedPosition = 0.5f;
        s.Step(1 / 60f);
        Assert.Equal(0.5f, Assert.Single(seen).Y, 3);
    }

    [Fact]
    public void The_Wheel_Over_An_Inner_List_At_Its_Edge_Scrolls_The_Page_Around_It()
    {
        using var f = new WidgetFixture("""
            <Node name="Page" anchor="bottom-left" pivot="0,0" size="400,300">
              <Image color="#fff"/>
              <ScrollRect content="Content" horizontal="false" movementType="Clamped" scrollSensitivity="50"/>
              <RectMask/>
              <Node name="Content" anchor="stretch-top" height="1000">
                <Node name="List" anchor="stretch-top" height="200">
                  <Image color="#eee"/>
                  <ScrollRect content="Rows" horizontal="false" movementType="Clamped" scrollSensitivity="50"/>
                  <RectMask/>
                  <Node name="Rows" anchor="stretch-top" height="300"><Image color="#ddd"/></Node>
                </Node>
              </Node>
            </Node>
            """);
        var list = f.Get<ScrollRect>("Content/List");
        var page = f.Root.Find("Content")!;
        var rows = f.Root.Find("Content/List/Rows")!;
        // Builds a fresh event per notch, so nothing an earlier handler set on it can carry over.
        PointerEventData Notch(float y)
        {
            var e = f.Pointer();
            e.ScrollDelta = new Vector2(0, y);
            return e;
        }
        list.OnScroll(Notch(-1));
        list.OnScroll(Notch(-1));
        // the list had 100 to go: it takes the first two notches (50 each), then the page the rest
        Assert.Equal(100, rows.AnchoredPosition.Y, 0.5);
        Assert.Equal(0, page.AnchoredPosition.Y, 0.5);
        // The rows are 300 high in a 200 view and already at their end, so this notch moves the
        // page by its own 50.
        list.OnScroll(Notch(-1));
        Assert.Equal(100, rows.AnchoredPosition.Y, 0.5);
        Assert.Equal(50, page.AnchoredPosition.Y, 0.5);
        // back up: the list moves first again
        list.OnScroll(Notch(1));
        Assert.Equal(50, rows.AnchoredPosition.Y, 0.5);
        Assert.Equal(50, page.AnchoredPosition.Y, 0.5);
    }
}
