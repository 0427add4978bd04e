/*
 * Checks the renderer by reading single pixels of a headless screen of 200 by 100: placement, draw
 * order, clipping, group alpha, shadows, failing graphics and screenshots. The constructor sets a
 * white background and a root that fills the screen; tests add boxes with Box, run a frame and
 * read the result with Pixel, both counting y upwards. Frames are drawn only when something
 * changed, so a test must run one after each change before it looks at pixels, Depth or
 * LastFrameDrew.
 */
using System.Numerics;
using Qorv.Engine.Rendering;
using SkiaSharp;

namespace Qorv.Engine.Tests.Rendering;

public class RendererTests : IDisposable
{
    readonly EngineRuntime _rt = EngineRuntime.CreateHeadless(200, 100);
    readonly Node _canvas;

    public RendererTests()
    {
        _rt.Renderer.ClearColor = SKColors.White;
        _canvas = _rt.Scene.CreateRoot("Canvas");
        _canvas.AnchorMin = Vector2.Zero;
        _canvas.AnchorMax = Vector2.One;
        _canvas.SizeDelta = Vector2.Zero;
    }

    public void Dispose() => _rt.Dispose();

    /// <summary>A box with its bottom-left corner at (x, y) in screen pixels, y up.</summary>
    static Node Box(Node parent, string name, float x, float y, float w, float h, Color? color = null)
    {
        var n = new Node(name, parent) { AnchorMin = Vector2.Zero, AnchorMax = Vector2.Zero, Pivot = Vector2.Zero, AnchoredPosition = new(x, y), SizeDelta = new(w, h) };
        if (color != null) n.AddComponent<ShapeGraphic>().Color = color.Value;
        return n;
    }

    /// <summary>
    /// Bitmap rows count from the top, so y is turned over: 5 up from the bottom is row 100 - 1 - 5
    /// = 94.
    /// </summary>
    SKColor Pixel(int x, int yUp) => _rt.Headless!.GetPixel(x, 100 - 1 - yUp)!.Value;

    [Fact]
    public void Draws_where_the_node_is_and_redraws_only_after_a_change()
    {
        var box = Box(_canvas, "box", 0, 0, 50, 20, Color.Red);
        _rt.RunFrame();
        Assert.True(_rt.LastFrameDrew);
        Assert.Equal(SKColors.Red, Pixel(10, 5));
        Assert.Equal(SKColors.White, Pixel(10, 30));
        Assert.Equal(SKColors.White, Pixel(60, 5));

        _rt.RunFrames(3);
        Assert.False(_rt.LastFrameDrew);
        // The count before the changes; at the end it must have grown by exactly one draw for
        // each.
        int draws = _rt.DrawCount;

        // Writing the same value is not a change.
        box.AnchoredPosition = Vector2.Zero;
        box.GetComponent<ShapeGraphic>()!.Color = Color.Red;
        _rt.RunFrame();
        Assert.False(_rt.LastFrameDrew);

        // The order matters: "show" undoes "hide", and "destroy" looks up the node that "add
        // child" made.
        var changes = new (string What, Action Change)[]
        {
            ("move", () => box.AnchoredPosition = new Vector2(100, 0)),
            ("colour", () => box.GetComponent<ShapeGraphic>()!.Color = Color.Blue),
            ("hide", () => box.SetActive(false)),
            ("show", () => box.SetActive(true)),
            ("disable graphic", () => box.GetComponent<ShapeGraphic>()!.Enabled = false),
            ("add child", () => Box(_canvas, "other", 0, 0, 5, 5, Color.Green)),
            ("destroy", () => EngineObject.Destroy(_canvas.Find("other"))),
            ("request", () => _rt.RequestRedraw()),
        };
        foreach (var (what, change) in changes)
        {
            change();
            _rt.RunFrame();
            Assert.True(_rt.LastFrameDrew, what);
            // A second frame without a change must not draw, which shows that the first one
            // cleared the pending change.
            _rt.RunFrame();
            Assert.False(_rt.LastFrameDrew, what + " (second frame)");
        }
        Assert.Equal(draws + changes.Length, _rt.DrawCount);
    }

    [Fact]
    public void Siblings_draw_in_order_and_depth_follows_the_draw_order()
    {
        var a = Box(_canvas, "a", 0, 0, 40, 40, Color.Red);
        var b = Box(_canvas, "b", 20, 0, 40, 40, Color.Blue);
        _rt.RunFrame();
        // The boxes cover x 0 to 40 and 20 to 60, so x 30 lies in both and shows the one drawn
        // last.
        Assert.Equal(SKColors.Blue, Pixel(30, 10));
        var ga = a.GetComponent<Graphic>()!;
        var gb = b.GetComponent<Graphic>()!;
        Assert.True(gb.Depth > ga.Depth);

        a.SetAsLastSibling();
        _rt.RunFrame();
        Assert.Equal(SKColors.Red, Pixel(30, 10));
        Assert.True(ga.Depth > gb.Depth);
        // The list is in drawing order, with the topmost graphic at its end.
        Assert.Same(ga, _rt.Renderer.DrawnGraphics[^1]);

        a.SetActive(false);
        _rt.RunFrame();
        // A graphic left out of the last draw has depth -1.
        Assert.Equal(-1, ga.Depth);
    }

    [Fact]
    public void Masks_clip_children_to_the_parent_rectangle_and_rounded_corners()
    {
        var clip = Box(_canvas, "clip", 10, 10, 40, 40);
        clip.AddComponent<RectMask>();
        // Covers the screen from (0, 0) to (100, 100), well past the mask at 10 to 50, so white
        // around the mask can only come from clipping.
        Box(clip, "big", -10, -10, 100, 100, Color.Red);
        var round = Box(_canvas, "round", 100, 10, 40, 40, Color.White);
        round.GetComponent<ShapeGraphic>()!.CornerRadius = 20;
        // The white circle itself is not painted but still clips its children.
        round.AddComponent<Mask>().ShowMaskGraphic = false;
        Box(round, "fill", 0, 0, 40, 40, Color.Blue);

        _rt.RunFrame();
        Assert.Equal(SKColors.Red, Pixel(30, 30));
        Assert.Equal(SKColors.White, Pixel(5, 30));   // left of the mask
        Assert.Equal(SKColors.White, Pixel(30, 55));  // above the mask
        Assert.Equal(SKColors.Blue, Pixel(120, 30));  // centre of the circle
        // The point is 19 off the centre (120, 30) both ways, about 26.9 away and so outside the
        // radius of 20, though inside the square fill.
        Assert.Equal(SKColors.White, Pixel(101, 11)); // the clipped corner

        // The visibility query must agree with the pixels: the same two points lie outside and
        // inside the mask.
        Assert.False(Mask.IsVisibleAt(clip.Find("big")!, new Vector2(5, 30)));
        Assert.True(Mask.IsVisibleAt(clip.Find("big")!, new Vector2(30, 30)));
    }

    [Fact]
    public void Canvas_group_alpha_multiplies_down_the_tree_unless_ignored()
    {
        var group = Box(_canvas, "g", 0, 0, 200, 100);
        var cg = group.AddComponent<CanvasGroup>();
        cg.Alpha = 0.5f;
        Box(group, "half", 0, 0, 50, 50, Color.Black);
        var inner = Box(group, "inner", 100, 0, 50, 50);
        var icg = inner.AddComponent<CanvasGroup>();
        icg.IgnoreParentGroups = true;
        Box(inner, "full", 0, 0, 50, 50, Color.Black);

        _rt.RunFrame();
        // Black at half alpha over white gives about 127; the range leaves room for rounding.
        Assert.InRange(Pixel(10, 10).Red, (byte)120, (byte)135);
        Assert.Equal(SKColors.Black, Pixel(110, 10));
        Assert.Equal(0.5f, CanvasGroup.EffectiveAlpha(group.Find("half")!));

        cg.Alpha = 0;
        _rt.RunFrame();
        Assert.Equal(SKColors.White, Pixel(10, 10));
        // At alpha 0 the graphic is skipped altogether, not painted invisibly, so it has no depth.
        Assert.Equal(-1, group.Find("half")!.GetComponent<Graphic>()!.Depth);

        cg.BlocksRaycasts = false;
        Assert.False(CanvasGroup.AllowsRaycasts(group.Find("half")!));
        // IgnoreParentGroups cuts off the raycast setting of the outer group as well as its alpha.
        Assert.True(CanvasGroup.AllowsRaycasts(inner.Find("full")!));
    }

    [Fact]
    public void A_failing_graphic_is_reported_and_the_rest_still_draws()
    {
        var errors = new List<Exception>();
        _rt.UnhandledException += errors.Add;
        Box(_canvas, "bad", 0, 0, 20, 20).AddComponent<Throwing>();
        Box(_canvas, "good", 50, 0, 20, 20, Color.Red);
        _rt.RunFrame();
        Assert.Single(errors);
        Assert.Equal(SKColors.Red, Pixel(60, 10));
    }

    sealed class Throwing : Graphic
    {
        protected override void OnPaint(DrawContext ctx)
        {
            // Saved without a matching Restore, so the canvas state is left unbalanced when the
            // exception leaves the method. The next graphic must still land in the right place.
            ctx.Canvas.Save();
            throw new InvalidOperationException("paint");
        }
    }

    [Fact]
    public void Screenshots_are_png_files_of_the_screen_size()
    {
        Box(_canvas, "box", 0, 0, 50, 20, Color.Red);
        // Before the first frame there is no picture to save, and asking for one throws.
        Assert.Throws<InvalidOperationException>(() => _rt.Headless!.ScreenshotPng());
        _rt.RunFrame();
        var path = Path.Combine(Path.GetTempPath(), "qorv-engine-tests-" + Environment.UserName, Guid.NewGuid() + ".png");
        _rt.Headless!.SaveScreenshot(path);
        using var bmp = SKBitmap.Decode(path);
        Assert.Equal((200, 100), (bmp.Width, bmp.Height));
        // Row 95 from the top is 4 up from the bottom, inside the box of height 20.
        Assert.Equal(SKColors.Red, bmp.GetPixel(10, 95));
        File.Delete(path);

        // The last frame survives the runtime (screenshots taken in a test's clean-up).
        _rt.Dispose();
        // The fixture's Dispose runs after this test as well, so the runtime must accept being
        // disposed twice.
        Assert.Equal(SKColors.Red, _rt.Headless.GetPixel(10, 95));
    }

    [Fact]
    public void A_shadow_reaching_into_view_is_drawn_though_its_rectangle_is_outside()
    {
        // The box sits just below the screen; its blurred shadow (offset upwards) reaches in.
        var box = Box(_canvas, "box", 50, -30, 100, 25, Color.White);
        // The box ends 5 below the screen. The shadow is moved up by 10, so its unblurred edge
        // reaches y 5 and the pixel read at y 2 lies within it.
        var g = box.GetComponent<ShapeGraphic>()!;
        g.ShadowBlur = 10;
        g.ShadowOffsetY = -10; // drawing space is y down: negative moves the shadow up
        g.ShadowColor = Color.Black;
        _rt.RunFrame();
        // A depth of 0 or more means the graphic was drawn, not culled by its rectangle.
        Assert.True(g.Depth >= 0);
        Assert.True(Pixel(100, 2).Red < 250);
    }

    [Theory]
    [InlineData(1f)]
    [InlineData(2f)]
    public void A_shadows_blur_grows_with_the_canvas_scale_once(float scale)
    {
        // Blur 10 units on a canvas scaled by `scale` is a blur of 10 * scale device pixels (sigma
        // about 6 * scale): 15 * scale pixels out from the box's edge it has all but faded; a blur
        // scaled twice over still shows there at 2x.
        var scaled = new Node("scaled", _canvas) { AnchorMin = Vector2.Zero, AnchorMax = Vector2.Zero, Pivot = Vector2.Zero, SizeDelta = new(200, 100), LocalScale = new Vector3(scale, scale, 1) };
        var box = Box(scaled, "box", 5, 10, 20, 30, Color.White);
        var g = box.GetComponent<ShapeGraphic>()!;
        g.ShadowBlur = 10;
        g.ShadowColor = Color.Black;
        _rt.RunFrame();
        // The box's right edge on screen: 25 at 1x and 50 at 2x. The pixels read are then 27 and
        // 40, or 52 and 80.
        int edge = (int)((5 + 20) * scale);
        int middle = (int)(25 * scale);
        Assert.True(Pixel(edge + 2, middle).Red < 200, $"close to the edge: {Pixel(edge + 2, middle)}");
        // At 2x this is 30 pixels out, about 2.5 sigma, where under 1% of the black is left (red
        // near 253). With the blur scaled twice it would be only 1.25 sigma out, with red near
        // 234, and fail.
        Assert.True(Pixel(edge + (int)(15 * scale), middle).Red >= 250, $"faded out: {Pixel(edge + (int)(15 * scale), middle)}");
    }
}
