/*
 * Builds small template trees in a headless runtime and checks what widgets draw, how buttons
 * answer pointers and how text is measured. The drawing tests mostly go through Pixel, which
 * forces a new frame and reads one point, and Near, which compares that colour within a tolerance.
 * Two tests use the hosting Driver instead of WidgetFixture, because they need a click at a screen
 * point or a screenshot of the whole frame. Template positions and click points have y growing
 * upwards, while Pixel counts y from the top.
 */
using Qorv.Engine.Templates;
using Qorv.Engine.Widgets;
using SkiaSharp;

namespace Qorv.Engine.Tests.Widgets;

public class WidgetRenderingTests
{
    /// <summary>
    /// A runtime that is not headless, or a point for which GetPixel gives null, ends the test with
    /// an exception rather than a colour.
    /// </summary>
    static SKColor Pixel(WidgetFixture f, int x, int yFromTop)
    {
        // Asked for before RunFrame, so the pixel comes from a fresh drawing even if nothing in
        // the scene has changed since the fixture's first frame.
        f.Runtime.RequestRedraw();
        f.Runtime.RunFrame();
        return f.Runtime.Headless!.GetPixel(x, yFromTop)!.Value;
    }

    /// <summary>
    /// Red, green and blue are compared one by one and alpha is ignored. With the default tolerance
    /// an expected 255 accepts 247 and up, which leaves room for rounding and smoothed edges.
    /// </summary>
    static void Near(SKColor expected, SKColor actual, int tolerance = 8)
    {
        Assert.True(Math.Abs(expected.Red - actual.Red) <= tolerance && Math.Abs(expected.Green - actual.Green) <= tolerance &&
                    Math.Abs(expected.Blue - actual.Blue) <= tolerance, $"expected {expected}, got {actual}");
    }

    /// <summary>
    /// Horizontal fills from the left for origin 0 and from the right for origin 1: 0.25 from the
    /// right covers x 75 to 100, so 90 is red and 60 is not. Vertical fills from the bottom for 0
    /// and from the top for 1: 0.3 from the top ends at y 30. Radial360 with origin 2 starts at the
    /// top and turns clockwise, so a quarter covers just the top right.
    /// </summary>
    [Theory]
    // method, origin, amount, a pixel inside the fill, a pixel outside it (x, y from the top-left of a 100 x 100 box at the screen's top-left)
    [InlineData("Horizontal", 0, 0.5f, 25, 50, 75, 50)]
    [InlineData("Horizontal", 1, 0.25f, 90, 50, 60, 50)]
    [InlineData("Vertical", 0, 0.5f, 50, 75, 50, 25)]
    [InlineData("Vertical", 1, 0.3f, 50, 10, 50, 50)]
    [InlineData("Radial360", 2, 0.25f, 75, 25, 25, 25)]
    public void Fill_Amount_Shows_Part_Of_The_Image(string method, int origin, float amount, int inX, int inY, int outX, int outY)
    {
        using var f = new WidgetFixture($"""
            <Node name="Root" anchor="stretch"><Image color="#FFFFFF"/>
              <Node name="Fill" anchor="top-left" size="100,100"><Image color="#FF0000" type="Filled" fillMethod="{method}" fillOrigin="{origin}" fillAmount="{amount}"/></Node>
            </Node>
            """, 200, 200);
        // Both points are needed: the first alone would pass for a full image, the second alone
        // for an empty one.
        Near(SKColors.Red, Pixel(f, inX, inY));
        Near(SKColors.White, Pixel(f, outX, outY));
    }

    [Fact]
    public void Svg_Sprites_Are_Tinted_By_The_Image_Colour()
    {
        using var f = new WidgetFixture("""
            <Node name="Root" anchor="stretch"><Image color="#000000"/>
              <Node name="Icon" anchor="top-left" size="96,96"><Image sprite="Sprites/play" color="@primary"/></Node>
            </Node>
            """, 200, 200);
        // On the play triangle's left stroke (the icon's 48-unit grid scaled by 2); inside it is empty.
        Near(new SKColor(0x2F, 0x6B, 0xFF), Pixel(f, 34, 48), 24);
        // The root is black, so black here means that the icon left this point unpainted.
        Near(SKColors.Black, Pixel(f, 50, 48));
    }

    [Fact]
    public void Rounded_Shapes_Leave_Their_Corners_Empty_And_Draw_Borders()
    {
        using var f = new WidgetFixture("""
            <Node name="Root" anchor="stretch"><Image color="#FFFFFF"/>
              <Node name="Card" anchor="top-left" pos="10,-10" size="100,60"><Image color="#00FF00" radius="20" borderWidth="4" borderColor="#0000FF"/></Node>
            </Node>
            """, 200, 200);
        // The card's top-left corner is at (10, 10), so the corner arc is centred on (30, 30).
        // This point is about 25 from that centre, beyond the radius of 20.
        Near(SKColors.White, Pixel(f, 12, 12));       // outside the rounded corner
        Near(SKColors.Lime, Pixel(f, 60, 40));        // inside
        // One pixel below the card's top edge at y 10, so within the border's width of 4.
        Near(SKColors.Blue, Pixel(f, 60, 11));        // on the top border
    }

    [Fact]
    public void Nine_Slice_Keeps_Corners_And_Stretches_The_Middle()
    {
        using var f = new WidgetFixture("""
            <Node name="Root" anchor="stretch"><Image color="#FFFFFF"/>
              <Node name="Frame" anchor="top-left" size="300,120"><Image sprite="Sprites/frame" type="Sliced"/></Node>
            </Node>
            """, 400, 200);
        // The frame's corner dots stay round and 16 in from the corners; the centre is the soft fill.
        Near(new SKColor(0x2F, 0x6B, 0xFF), Pixel(f, 20, 20), 30);
        // The opposite corner, 20 in from the right and bottom edges. A plain stretch of the
        // 96-pixel sprite to a width of 300 would move the dot from x 20 to about 62, so finding
        // it here shows that corners keep their size.
        Near(new SKColor(0x2F, 0x6B, 0xFF), Pixel(f, 300 - 20, 120 - 20), 30);
        Near(new SKColor(0xEA, 0xF0, 0xFF), Pixel(f, 150, 60), 6);
    }

    [Fact]
    public void Tiled_Images_Repeat_The_Sprite_At_Its_Own_Size()
    {
        // The 96-pixel frame tiled over 200 x 100: the corner dot (20, 20 in the sprite) repeats every 96.
        using var f = new WidgetFixture("""
            <Node name="Root" anchor="stretch"><Image color="#FFFFFF"/>
              <Node name="Tiles" anchor="top-left" size="200,100"><Image sprite="Sprites/frame" type="Tiled"/></Node>
            </Node>
            """, 400, 200);
        Near(new SKColor(0x2F, 0x6B, 0xFF), Pixel(f, 20, 20), 30);
        Near(new SKColor(0x2F, 0x6B, 0xFF), Pixel(f, 96 + 20, 20), 30);
        // The middle of the second tile, where a single stretched copy would not have its centre.
        Near(new SKColor(0xEA, 0xF0, 0xFF), Pixel(f, 96 + 48, 48), 6);
        Near(SKColors.White, Pixel(f, 250, 50));     // outside the node
    }

    /// <summary>
    /// The pointer handlers are called directly, so no hit test takes part and the pointer's
    /// position does not matter. Of the two click calls, one comes before interactable is switched
    /// off and one after; a count of 1 shows that the second was ignored.
    /// </summary>
    [Fact]
    public void Button_Clicks_Only_While_Interactable_And_Tints_When_Pressed()
    {
        using var f = new WidgetFixture("""<Node name="B" anchor="center" size="200,88"><Image color="#2F6BFF"/><Button/></Node>""");
        var button = f.Get<Button>();
        var clicks = 0;
        button.onClick.AddListener(() => clicks++);
        button.OnPointerDown(f.Pointer());
        Assert.Equal(SelectionState.Pressed, button.currentSelectionState);
        Assert.NotEqual(Color.White, f.Get<Image>().tint);
        button.OnPointerUp(f.Pointer());
        button.OnPointerClick(f.Pointer());
        button.interactable = false;
        button.OnPointerClick(f.Pointer());
        Assert.Equal(1, clicks);
        Assert.Equal(SelectionState.Disabled, button.currentSelectionState);
    }

    /// <summary>
    /// Clicks go in as screen points through the Driver, so the hit test decides whether the button
    /// hears them. The circle has its centre at (150, 150) and a radius of 50; (105, 105) is about
    /// 64 away, inside the square but outside the circle.
    /// </summary>
    [Fact]
    public void Taps_In_The_Corners_Of_A_Round_Button_Miss_It()
    {
        var d = Qorv.Engine.Hosting.Driver.CreateHeadless(400, 400);
        using var rt = d.Runtime;
        d.Scene.AddRoot(TemplateLoader.Default.InstantiateXml("""
            <Node name="Root" anchor="stretch">
              <Node name="Round" anchor="bottom-left" pivot="0,0" pos="100,100" size="100,100"><Image circle="true"/><Button/></Node>
            </Node>
            """));
        d.RunFrames(1);
        var clicks = 0;
        d.Find("Root/Round").GetComponent<Button>()!.onClick.AddListener(() => clicks++);
        d.ClickAt(new System.Numerics.Vector2(105, 105));    // the square's corner, outside the circle
        Assert.Equal(0, clicks);
        d.ClickAt(new System.Numerics.Vector2(150, 150));
        Assert.Equal(1, clicks);
    }

    [Fact]
    public void An_Emoji_Is_Drawn_In_Colour_Not_As_A_Box()
    {
        var d = Qorv.Engine.Hosting.Driver.CreateHeadless(400, 120);
        using var rt = d.Runtime;
        d.Scene.AddRoot(TemplateLoader.Default.InstantiateXml("""
            <Node name="Root" anchor="stretch">
              <Image color="#FFFFFF"/>
              <Node name="T" anchor="stretch"><Text text="安全😀第一" fontSize="64" color="#000000" alignment="MiddleCenter"/></Node>
            </Node>
            """));
        d.RunFrames(1);
        // The unique name keeps test runs that share the temp folder from overwriting each other's
        // picture.
        var png = Path.Combine(Path.GetTempPath(), "qorv-emoji-" + Guid.NewGuid().ToString("N") + ".png");
        d.Screenshot(png);
        using var bitmap = SkiaSharp.SKBitmap.Decode(png);
        File.Delete(png);
        // black text on white: only the emoji brings colour (its yellow face)
        var coloured = 0;
        for (var y = 0; y < bitmap.Height; y++)
            for (var x = 0; x < bitmap.Width; x++)
            {
                var p = bitmap.GetPixel(x, y);
                // Black, white and the greys between them have equal channels, so they cannot have
                // red above 200 and blue below 90 at once. The count must pass 500 so that a few
                // stray edge pixels do not satisfy the test.
                if (p.Red > 200 && p.Green > 120 && p.Blue < 90) coloured++;
            }
        Assert.True(coloured > 500, $"{coloured} yellow pixels");
    }

    /// <summary>
    /// A character is as wide as the font size, so ten fit 100 units at size 10. With wrapping, a
    /// size just above 10 puts nine on the first line and one on the second, and the height of 30
    /// leaves 15 for each line.
    /// </summary>
    [Theory]
    [InlineData("false", 9.5, 10.01)]     // one line: ten characters in 100 units
    [InlineData("true", 10.2, 10.72)]     // two lines of nine at most in 30 units of height
    public void Best_Fit_Shrinks_The_Font_Until_The_Text_Fits(string wrap, double min, double max)
    {
        using var f = new WidgetFixture($"""<Node name="T" anchor="top-left" size="100,30"><Text text="一二三四五六七八九十" fontSize="40" bestFit="true" minFontSize="8" wrap="{wrap}" overflow="Truncate"/></Node>""");
        var text = f.Get<Qorv.Engine.Widgets.Text>();
        var layout = text.GetLayout();
        Assert.InRange(text.resolvedFontSize, min, max);
        Assert.False(layout.Truncated);
        // Joining the line ranges must give back the whole string, which shows that no character
        // was lost at a line break.
        Assert.Equal("一二三四五六七八九十", string.Concat(layout.Lines.Select(l => layout.Text[l.Start..l.End])));
        // Without best fit the same label is cut (wrapped) or runs past its box (one line).
        text.bestFit = false;
        var full = text.GetLayout();
        // At size 40 the ten characters need 400 units, so one of the two signs of overflow has to
        // appear in either wrap mode.
        Assert.True(full.Truncated || full.Width > 100);
        Assert.Equal(40, text.resolvedFontSize);
    }

    [Fact]
    public void Text_Reports_Its_Preferred_Size()
    {
        using var f = new WidgetFixture("""<Node name="T" anchor="top-left" size="100,50"><Text text="一二三四五六七" fontSize="20" lineSpacing="1.5"/></Node>""");
        var text = f.Get<Qorv.Engine.Widgets.Text>();
        // Seven characters of 20 on one line: the preferred width ignores the node's width of 100.
        Assert.Equal(140, text.preferredWidth, 0.1);
        Assert.Equal(60, text.preferredHeight, 0.1);    // two lines of 30 at the node's width of 100
        text.text = "一";
        // Measured again after the text changed, so an old result of 140 would show up here.
        Assert.Equal(20, text.preferredWidth, 0.1);
    }

    /// <summary>
    /// Indices count the characters shown, not the bold tags around them. The first line holds 0 to
    /// 4 and lies at y 30 to 60; the second holds 5 and 6 at y 0 to 30.
    /// </summary>
    [Fact]
    public void Text_Maps_Screen_Points_To_Characters_And_Characters_To_Boxes()
    {
        // 100 wide at the screen's bottom-left, 20 per character, lines of 30: "一二三四五" then "六七".
        using var f = new WidgetFixture("""<Node name="T" anchor="bottom-left" pivot="0,0" size="100,60"><Text text="一二&lt;b&gt;三四五六&lt;/b&gt;七" fontSize="20" lineSpacing="1.5"/></Node>""");
        var text = f.Get<Qorv.Engine.Widgets.Text>();
        Assert.Equal(2, text.GetCharacterIndexAt(new System.Numerics.Vector2(41, 45)));   // the left half of "三", first line
        // x 25 lies 5 units past the boundary at 20 on a line that starts with index 5, which
        // gives 6.
        Assert.Equal(6, text.GetCharacterIndexAt(new System.Numerics.Vector2(25, 15)));   // the right half of "六", second line
        // The end index is not included, so 3 to 6 means characters 3, 4 and 5, with one box for
        // each line they touch.
        var boxes = text.GetCharacterRects(3, 6);                                      // "四五六": across the line break
        Assert.Equal(2, boxes.Count);
        static string R(Rect r) => $"{r.X:F1},{r.Y:F1},{r.Width:F1},{r.Height:F1}";
        Assert.Equal("60.0,30.0,40.0,30.0", R(boxes[0]));
        Assert.Equal("0.0,0.0,20.0,30.0", R(boxes[1]));
    }
}
