/*
 * Builds one small screen on a headless runtime, changes it, and checks that the frame repainted
 * in part holds the same pixels as a full one. The constructor draws the first, full frame; a test
 * then applies an action from ChangeTable or a change of its own, and AssertMatchesFullRedraw
 * compares the partial and full captures. xUnit makes a new instance for each test case, so
 * changes add up only within one test. The renderer's own check is on as well: it counts in
 * VerifyMismatches and reports through UnhandledException into _errors. The last test drives
 * DirtyRegion directly, without looking at the screen.
 */
using System.Numerics;
using Qorv.Engine.Assets;
using Qorv.Engine.Rendering;
using Qorv.Engine.Scheduling;

using Qorv.Engine.Widgets;
using SkiaSharp;

namespace Qorv.Engine.Tests.Rendering;

/// <summary>
/// A frame that repaints only what changed must equal a full redraw of the same scene, pixel for
/// pixel. Each change below is made on a busy little screen (overlapping siblings, a scroll view,
/// a rounded mask, text that overflows its box, shadows, a faded group, a rotated badge); the
/// partly repainted frame is then compared with a full redraw of the same state.
/// </summary>
public class DirtyRegionTests : IDisposable
{
    const int W = 800, H = 600;
    readonly EngineRuntime _rt = EngineRuntime.CreateHeadless(W, H);
    /// <summary>
    /// Filled through UnhandledException, so a failure inside a frame does not stop the test by
    /// itself; the tests have to look at this list.
    /// </summary>
    readonly List<Exception> _errors = new();
    readonly Node _canvas;
    readonly Qorv.Engine.Widgets.Text _label;
    readonly Qorv.Engine.Widgets.Text _overflowing;
    readonly Node _card;
    readonly Node _other;
    readonly Node _content;
    readonly Node _badge;
    readonly CanvasGroup _group;
    readonly RectMask _scrollMask;
    readonly Image _shadowed;

    public DirtyRegionTests()
    {
        _rt.UnhandledException += _errors.Add;
        // Makes the renderer check its partial frames itself: a mismatch raises VerifyMismatches
        // and puts a DirtyRegionMismatchException in _errors. This catches errors in frames that
        // no test captures.
        _rt.Renderer.VerifyDirtyRegions = true;
        _canvas = _rt.Scene.CreateRoot("Canvas");
        _canvas.AnchorMin = Vector2.Zero;
        _canvas.AnchorMax = Vector2.One;
        _canvas.SizeDelta = Vector2.Zero;
        _canvas.AddComponent<ShapeGraphic>().Color = new Color(0.95f, 0.96f, 0.98f);

        _card = Box(_canvas, "Card", 20, 180, 160, 90, Color.White);
        var cardShape = _card.GetComponent<ShapeGraphic>()!;
        cardShape.CornerRadius = 12;
        cardShape.ShadowBlur = 8;
        _label = Label(_card, "Label", 10, 50, 140, 30, "课程 Course 1", 20);
        // Covers x 120 to 220 and y 150 to 230, so it overlaps the card (x 20 to 180, y 180 to
        // 270). It is translucent, so a change of the card under it has to be blended again, not
        // just painted beside it.
        _other = Box(_canvas, "Other", 120, 150, 100, 80, new Color(0.2f, 0.5f, 1f, 0.7f));

        // Wraps beyond its short box on both sides: the lines below the box are painted too.
        _overflowing = Label(_canvas, "Overflow", 240, 230, 60, 20, "一段很长很长的文字 overflowing its box", 16);

        var view = Box(_canvas, "View", 20, 20, 180, 140);
        _scrollMask = view.AddComponent<RectMask>();
        _scrollMask.CornerRadius = 12;
        // Hangs from the top edge of the view and is 400 high, for 8 rows of 50. A positive Y
        // moves it up, which is how the "scroll" change works.
        _content = new Node("Content", view) { AnchorMin = new(0, 1), AnchorMax = new(1, 1), Pivot = new(0.5f, 1), SizeDelta = new(0, 400) };
        for (int i = 0; i < 8; i++)
        {
            var row = Box(_content, "Row" + i, 0, 0, 180, 46, i % 2 == 0 ? Color.White : new Color(0.9f, 0.92f, 0.95f));
            row.AnchorMin = row.AnchorMax = new Vector2(0, 1);
            row.Pivot = new Vector2(0, 1);
            // Row i starts i * 50 below the top and is 46 high. Row 2 covers 100 to 146 in a view
            // 140 high, so the mask cuts through it.
            row.AnchoredPosition = new Vector2(0, -i * 50);
            Label(row, "Name", 8, 8, 160, 30, "第" + (i + 1) + "行 Row", 18);
        }

        var round = Box(_canvas, "Round", 230, 40, 120, 120, Color.White);
        // A radius of 60 on a box of 120 makes a circle, so the mask edge is curved all the way
        // round.
        round.GetComponent<ShapeGraphic>()!.CornerRadius = 60;
        round.AddComponent<Mask>();
        _group = round.AddComponent<CanvasGroup>();
        // Reaches 20 past the box on the left and at the bottom and 20 past the top (-20 + 160 =
        // 140), so the mask has something to cut away.
        Box(round, "Fill", -20, -20, 100, 160, new Color(1f, 0.5f, 0.1f));
        _badge = Box(round, "Badge", 50, 50, 40, 24, new Color(0.1f, 0.7f, 0.3f));
        _badge.RotationZ = 20;

        var shadowNode = Box(_canvas, "Shadowed", 300, 180, 60, 40);
        _shadowed = shadowNode.AddComponent<Image>();
        _shadowed.Color = Color.White;
        _shadowed.shadow = new Shadow(0, 6, 10, new SKColor(0, 0, 0, 90));

        // The first frame is a full draw. Drawing it here lets the first change of a test be a
        // partial repaint, which expectPartial relies on.
        _rt.RunFrame();
        Assert.True(_rt.Renderer.LastDrawWasFull);
    }

    public void Dispose() => _rt.Dispose();

    /// <summary>
    /// Places a node by its bottom-left corner, measured from the parent's bottom-left with y up.
    /// Without a colour the node gets no graphic, so it paints nothing until the caller adds a
    /// component.
    /// </summary>
    static Node Box(Node parent, string name, float x, float y, float w, float h, Color? color = null)
    {
        var n = new Node(name, parent) { AnchorMin = Vector2.Zero, AnchorMax = Vector2.Zero, Pivot = Vector2.Zero, AnchoredPosition = new(x, y), SizeDelta = new(w, h) };
        if (color != null) n.AddComponent<ShapeGraphic>().Color = color.Value;
        return n;
    }

    static Qorv.Engine.Widgets.Text Label(Node parent, string name, float x, float y, float w, float h, string text, float size)
    {
        var t = Box(parent, name, x, y, w, h).AddComponent<Qorv.Engine.Widgets.Text>();
        t.text = text;
        t.fontSize = size;
        t.Color = new Color(0.1f, 0.1f, 0.15f);
        return t;
    }

    /// <summary>
    /// The caller disposes the bitmap.
    /// </summary>
    SKBitmap Frame() => _rt.Headless!.CaptureFrame()!;

    /// <summary>Runs the frames of a change, then checks the partly repainted result against a full redraw; returns the pixels the change repainted.</summary>
    long AssertMatchesFullRedraw(string what, int frames = 1, bool expectPartial = true)
    {
        // With frames at 0 nothing runs here, and the frame already on screen is the one compared.
        for (int i = 0; i < frames; i++) _rt.RunFrame();
        // Read before the forced redraw below, whose own dirty area would replace it.
        long repainted = _rt.Renderer.LastDirtyArea;
        if (frames > 0) Assert.True(_rt.LastFrameDrew, what + ": nothing was drawn");
        if (expectPartial) Assert.False(_rt.Renderer.LastDrawWasFull, what + ": expected a partial repaint");
        // The capture has to come before RequestRedraw, or both bitmaps would hold the full frame.
        using var partial = Frame();
        // Forces the next frame to repaint everything. It also leaves the screen fully redrawn, so
        // a later change in the same test starts from a full frame.
        _rt.RequestRedraw();
        _rt.RunFrame();
        Assert.True(_rt.Renderer.LastDrawWasFull);
        using var full = Frame();
        var diff = FrameDiff.Compare(partial.PeekPixels(), full.PeekPixels());
        Assert.True(diff.Pixels == 0, $"{what}: {diff.Pixels} pixels differ within {diff.Bounds}, first at {diff.First}");
        Assert.Empty(_errors);
        return repainted;
    }

    /// <summary>
    /// Hands out only the keys; the test looks up the action itself. Strings can be serialized by
    /// xUnit, so each change can be listed and run as its own case.
    /// </summary>
    public static TheoryData<string> Changes() => new(ChangeTable.Keys);

    /// <summary>
    /// The table is static because the theory data must be, so each action receives the test
    /// instance to work on. The sequence test runs all actions on one instance: a new entry must
    /// cope with the scene the others leave, and may not touch _other once "destroy" has run.
    /// </summary>
    static readonly Dictionary<string, Action<DirtyRegionTests>> ChangeTable = new()
    {
        ["text"] = t => t._label.text = "课程 Course 2",
        ["longer text over a sibling"] = t => t._label.text = "一个长得多的课程标题 that runs over",
        ["overflowing text shrinks"] = t => t._overflowing.text = "短",
        ["colour"] = t => t._label.Color = Color.Red,
        ["move under an overlapping sibling"] = t => t._card.AnchoredPosition = new Vector2(60, 170),
        ["hide"] = t => t._other.SetActive(false),
        ["disable a graphic"] = t => t._other.GetComponent<ShapeGraphic>()!.Enabled = false,
        ["bring to front"] = t => t._card.SetAsLastSibling(),
        ["scroll"] = t => t._content.AnchoredPosition = new Vector2(0, 37.5f),
        ["row text in the rounded scroll view"] = t => t._content.Find("Row1/Name")!.GetComponent<Qorv.Engine.Widgets.Text>()!.text = "改了 changed",
        ["scroll view corner radius"] = t => t._scrollMask.CornerRadius = 30,
        ["scroll view clip off"] = t => t._scrollMask.Enabled = false,
        ["rotate in a rounded mask"] = t => t._badge.RotationZ = -35,
        ["scale"] = t => t._card.LocalScale = new Vector3(1.2f, 0.9f, 1),
        ["fade a masked group"] = t => t._group.Alpha = 0.4f,
        ["mask shape"] = t => t._canvas.Find("Round")!.GetComponent<ShapeGraphic>()!.CornerRadius = 8,
        ["shadow"] = t => t._shadowed.shadow = new Shadow(4, 12, 16, new SKColor(0, 0, 0, 140)),
        ["text over an enlarged fitted picture"] = t =>
        {
            // The box is 360 by 170 and the picture 230 by 120. Fitted with its aspect kept it
            // grows by 170 / 120, about 1.42, to roughly 326 by 170, so the caption's dirty region
            // cuts through resampled pixels.
            var picture = Box(t._canvas, "Picture", 420, 420, 360, 170).AddComponent<Image>();
            picture.sprite = Noise(230, 120);
            picture.preserveAspect = true;
            // Draws the picture first, so that the measured frame repaints only what the caption
            // touches.
            t._rt.RunFrame();
            Label(picture.Node, "Caption", 120, 60, 150, 40, "图片上的字", 22);
        },
        ["text over a square shadowed box"] = t =>
        {
            var box = Box(t._canvas, "Square", 420, 300, 200, 120, Color.White).GetComponent<ShapeGraphic>()!;
            box.ShadowBlur = 24;
            box.ShadowOffsetY = 6;
            t._rt.RunFrame();
            // Spans x 150 to 270 and y -10 to 30 on a box 200 wide, so the text crosses the right
            // and bottom edges and lies partly on the fill, partly on the shadow.
            Label(box.Node, "On", 150, -10, 120, 40, "压在阴影上 over the shadow", 18);
        },
        ["resize a node"] = t => t._other.SizeDelta = new Vector2(60, 30),
        ["add a child"] = t => Box(t._card, "New", 100, 10, 50, 20, Color.Blue),
        ["destroy"] = t => EngineObject.Destroy(t._other),
        ["popup over"] = t =>
        {
            // A second root beside the canvas. The popup test finds it again by this name to
            // destroy it.
            var popup = t._rt.Scene.CreateRoot("Popup");
            var panel = Box(popup, "Panel", 60, 100, 200, 120, Color.White);
            var shape = panel.GetComponent<ShapeGraphic>()!;
            shape.CornerRadius = 16;
            shape.ShadowBlur = 20;
            Label(panel, "Message", 16, 40, 170, 40, "确定要退出吗？", 22);
        },
    };

    [Theory]
    [MemberData(nameof(Changes))]
    public void A_change_repaints_only_its_region_and_matches_a_full_redraw(string change)
    {
        ChangeTable[change](this);
        long repainted = AssertMatchesFullRedraw(change);
        // At least one pixel must be repainted, and at most 288,000 of the 480,000 on screen, so a
        // partial frame that covers nearly everything fails too.
        Assert.InRange(repainted, 1, W * H * 6 / 10);
    }

    [Fact]
    public void A_sequence_of_changes_keeps_matching_as_frames_build_on_each_other()
    {
        // Each partial frame starts from the one before: an error would carry on and grow.
        foreach (var (what, change) in ChangeTable)
        {
            // AssertMatchesFullRedraw is not called inside this loop, because its full redraw
            // would wipe out an error before the next change could build on it. The renderer's own
            // check watches these frames instead.
            change(this);
            for (int i = 0; i < 2; i++) _rt.RunFrame();
        }
        Assert.Equal(0, _rt.Renderer.VerifyMismatches);
        Assert.Empty(_errors);
        // No further frame is run, so what is compared is the picture left by all the partial
        // frames together.
        AssertMatchesFullRedraw("all changes in turn", frames: 0, expectPartial: false);
    }

    [Fact]
    public void Animations_match_frame_by_frame_and_closing_a_popup_restores_what_was_under_it()
    {
        var tween = _card.TweenAnchoredPosition(new Vector2(200, 20), 0.5f, Ease.OutQuad);
        var spin = Tween.To(0f, 360f, 0.5f, v => _badge.RotationZ = v);
        // The 40 frames must outlast the tweens of 0.5 seconds, so a frame has to advance time by
        // at least 0.0125 seconds; the IsPlaying checks after the loop fail if it does not.
        for (int i = 0; i < 40; i++)
        {
            _rt.RunFrame();
            // LastDrawWasFull tells about a draw, so it is read only for frames that drew; once
            // the tweens have ended nothing needs drawing.
            if (_rt.LastFrameDrew) Assert.False(_rt.Renderer.LastDrawWasFull, "frame " + i);
        }
        Assert.False(tween.IsPlaying);
        Assert.False(spin.IsPlaying);
        Assert.Equal(0, _rt.Renderer.VerifyMismatches);
        Assert.Empty(_errors);

        using var before = Frame();
        ChangeTable["popup over"](this);
        AssertMatchesFullRedraw("popup opens");
        EngineObject.Destroy(_rt.Scene.Find("Popup"));
        AssertMatchesFullRedraw("popup closes");
        using var after = Frame();
        // The helper ends with a full redraw, so this compares that redraw with the screen before
        // the popup, while the helper has already tied the closing partial frame to the same
        // redraw.
        Assert.Equal(0, FrameDiff.Compare(before.PeekPixels(), after.PeekPixels()).Pixels);
    }

    [Fact]
    public void A_one_label_change_repaints_a_small_part_and_invisible_changes_repaint_nothing()
    {
        _label.text = "课程 Course 9";
        _rt.RunFrame();
        // The label's box is 140 by 30, or 4,200 pixels; the limit of 60,000 leaves room for
        // margins and for text outside the box.
        Assert.InRange(_rt.Renderer.LastDirtyArea, 1, W * H / 8);

        // A node without a graphic still counts as a change to the scene: the frame draws, but has
        // no rectangle to repaint.
        new Node("Empty", _content);
        _rt.RunFrame();
        Assert.True(_rt.LastFrameDrew);
        Assert.Empty(_rt.Renderer.LastDirtyRects);
    }

    [Fact]
    public void A_label_inside_a_rounded_card_away_from_its_corners_repaints_without_the_card_and_one_at_a_corner_repaints_it_whole()
    {
        var card = Box(_canvas, "Big", 300, 300, 400, 260, Color.White);
        var shape = card.GetComponent<ShapeGraphic>()!;
        shape.CornerRadius = 24;
        shape.ShadowBlur = 10;
        // The card's corners take up 24 by 24 each. This label starts at (60, 100), clear of the
        // edges; "Edge" starts at (4, 4), inside the bottom-left corner; "Top" covers x 100 to 300
        // near the top edge, between the corners.
        var inner = Label(card, "Inner", 60, 100, 200, 40, "卡片里面 inside", 20);
        var edge = Label(card, "Edge", 4, 4, 200, 30, "贴边 edge", 20);
        var top = Label(card, "Top", 100, 222, 200, 30, "顶边中间 top", 20);
        // Draws the new card once, so that its first appearance is not counted in the areas
        // measured below.
        _rt.RunFrame();

        inner.text = "卡片里面 changed";
        long inside = AssertMatchesFullRedraw("inside");
        top.text = "顶边中间 changed";
        long alongTop = AssertMatchesFullRedraw("along the top edge, away from the corners");
        edge.text = "贴边 changed";
        long nearCorner = AssertMatchesFullRedraw("near a corner");
        // 300 * 60 is 18,000 pixels, enough for a label box of 200 by 40 with margins but far
        // below the card's 104,000.
        Assert.True(inside < 300 * 60, $"inside repainted {inside} px");
        Assert.True(alongTop < 300 * 60, $"along the top repainted {alongTop} px");
        Assert.True(nearCorner >= 400 * 260, $"near a corner repainted {nearCorner} px");
    }

    [Fact]
    public void A_resize_a_new_clear_colour_or_a_requested_redraw_repaint_everything()
    {
        var cases = new (string What, Action Change)[]
        {
            ("resize", () => _rt.Headless!.Resize(420, 320)),
            ("clear colour", () => _rt.Renderer.ClearColor = SKColors.Black),
            ("request", () => _rt.RequestRedraw()),
        };
        foreach (var (what, change) in cases)
        {
            change();
            _rt.RunFrame();
            Assert.True(_rt.Renderer.LastDrawWasFull, what);
            // A full draw reports one dirty rectangle, not an empty list.
            Assert.Single(_rt.Renderer.LastDirtyRects);
        }
    }

    [Fact]
    public void The_check_reports_a_graphic_that_changes_without_saying_so()
    {
        var sneaky = Box(_canvas, "Sneaky", 300, 20, 40, 40).AddComponent<SilentlyChangingGraphic>();
        _rt.RunFrame();
        sneaky.Colour = SKColors.Red;   // no SetDirty: a partial frame cannot know
        // A declared change is needed for a frame to draw at all. This label lies at x 30 to 170
        // and y 230 to 260, far from the box at x 300 to 340 and y 20 to 60, so the repaint leaves
        // the old blue on screen for the check to find.
        _label.text = "something else";
        _rt.RunFrame();
        Assert.Equal(1, _rt.Renderer.VerifyMismatches);
        Assert.IsType<DirtyRegionMismatchException>(Assert.Single(_errors));
    }

    /// <summary>A detailed bitmap (every pixel differs from its neighbours), shown scaled down.</summary>
    static Sprite Noise(int w, int h)
    {
        // The fixed seed gives the same picture on each run. Green climbs with x, from 0 to 253
        // over a width of 230.
        var random = new Random(7);
        using var bitmap = new SKBitmap(w, h);
        for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++)
                bitmap.SetPixel(x, y, new SKColor((byte)random.Next(256), (byte)(x * 255 / w), (byte)random.Next(256)));
        return Sprite.FromImage(SKImage.FromBitmap(bitmap));
    }

    sealed class SilentlyChangingGraphic : Graphic
    {
        /// <summary>
        /// A plain field: assigning it tells the renderer nothing, which is what the test needs.
        /// </summary>
        public SKColor Colour = SKColors.Blue;

        protected override void OnPaint(DrawContext ctx) => ctx.Canvas.DrawRect(ctx.Rect, new SKPaint { Color = Colour });
    }

    [Fact]
    public void Dirty_rectangles_merge_when_they_overlap_or_sit_close_and_collapse_past_the_limit()
    {
        var region = new DirtyRegion();
        // Sets the bounds that later rectangles are clipped to.
        region.Reset(new SKRectI(0, 0, 1000, 1000));
        region.Add(new SKRectI(0, 0, 10, 10));
        region.Add(new SKRectI(5, 5, 20, 20));
        // The two rectangles share the area from 5 to 10, so they are replaced by their union.
        Assert.Equal(new SKRectI(0, 0, 20, 20), Assert.Single(region.Rects));
        region.Add(new SKRectI(500, 500, 700, 700));
        Assert.Equal(2, region.Rects.Count);
        region.Add(new SKRectI(-50, 990, 10, 1200));
        // Clipped to the bounds: left -50 becomes 0 and bottom 1200 becomes 1000.
        Assert.Contains(new SKRectI(0, 990, 10, 1000), region.Rects);
        // Small squares along the diagonal with gaps of 85 between them, two more than the limit,
        // so the list has to collapse into one rectangle.
        for (int i = 0; i < DirtyRegion.MaxRects + 2; i++) region.Add(new SKRectI(i * 90 + 30, i * 90 + 30, i * 90 + 35, i * 90 + 35));
        Assert.Single(region.Rects);
    }
}
