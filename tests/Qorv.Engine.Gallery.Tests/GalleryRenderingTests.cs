/*
 * Builds the gallery from its templates and checks the result by validation messages, node sizes,
 * draw counts and single pixels of the headless screen. Each rendering test creates its own
 * runtime, adds the page, and runs frames before measuring, since layout and drawing happen in
 * frames. Node positions count up from the bottom of the screen while pixel rows count down from
 * the top, so the vertical coordinate is flipped before a pixel is read.
 */
using Qorv.Engine.Text;
using Qorv.Engine.Widgets;
using SkiaSharp;

namespace Qorv.Engine.Gallery.Tests;

/// <summary>The gallery's templates build and draw the page with its own theme, at phone and desktop sizes.</summary>
public class GalleryRenderingTests
{
    /// <summary>
    /// Compares red, green and blue separately and ignores alpha. With a tolerance of 12, an
    /// expected blue of 255 accepts 243 and above.
    /// </summary>
    static void Near(SKColor expected, SKColor actual, int tolerance = 8)
    {
        Assert.True(Math.Abs(expected.Red - actual.Red) <= tolerance && Math.Abs(expected.Green - actual.Green) <= tolerance &&
                    Math.Abs(expected.Blue - actual.Blue) <= tolerance, $"expected {expected}, got {actual}");
    }

    [Fact]
    public void Every_Gallery_Template_Builds()
    {
        Assert.Empty(WidgetGallery.Loader.ValidateAll("Gallery"));
        var gallery = WidgetGallery.Instantiate();
        Assert.NotNull(gallery.Find("Page/Viewport/Content/Primary")!.GetComponent<Button>());
        Assert.Equal(ContentType.Password, gallery.Find("Page/Viewport/Content/Password")!.GetComponent<InputField>()!.contentType);
    }

    [Fact]
    public void The_Gallery_Scales_To_A_Desktop_Window()
    {
        using var rt = EngineRuntime.CreateHeadless(450, 800);
        var canvas = WidgetGallery.Build(rt);
        rt.RunFrames(2);
        // The environment variable chooses where the picture goes; without it the file lands in
        // the temp folder under the user's name, and a later run overwrites it.
        var path = Environment.GetEnvironmentVariable("QORV_GALLERY_SMALL_PNG") ?? Path.Combine(Path.GetTempPath(), $"qorv-gallery-450-{Environment.UserName}.png");
        rt.Headless!.SaveScreenshot(path);
        var button = canvas.Find("Gallery/Page/Viewport/Content/Primary")!;
        var r = button.WorldRect;
        // 327 reference units at 450 / 750 = 0.6 pixels per unit.
        Assert.Equal(327 * 0.6, r.Width, 0.5);
        // Samples 20 pixels in from the button's left edge at mid height, with 800 - y turning the
        // upward coordinate into a pixel row.
        Near(new SKColor(0x2F, 0x6B, 0xFF), rt.Headless.GetPixel((int)(r.X + 20), 800 - (int)r.Center.Y)!.Value, 12);
    }

    [Fact]
    public void An_Idle_Screen_Of_Widgets_Is_Not_Redrawn()
    {
        // Everything but the moving test pattern: once settled, frames draw nothing.
        using var rt = EngineRuntime.CreateHeadless(750, 1334);
        var gallery = WidgetGallery.Instantiate();
        // The test pattern changes by itself and would cause redraws, so it is switched off before
        // the page is added.
        gallery.Find("Page/Viewport/Content/Frames")!.SetActive(false);
        rt.Scene.AddRoot(gallery);
        rt.RunFrames(30);
        // The first 30 frames let the page settle; the count taken here is the baseline for both
        // checks below.
        var drawn = rt.DrawCount;
        rt.RunFrames(30);
        Assert.Equal(drawn, rt.DrawCount);
        // A focused field blinks its caret: a redraw about twice a second, not every frame.
        gallery.Find("Page/Viewport/Content/Account")!.GetComponent<InputField>()!.ActivateInputField();
        rt.RunFrames(60);
        // The baseline is still the count from before the field was focused, so the 2 to 6 draws
        // include those caused by gaining focus as well as the blinking.
        Assert.InRange(rt.DrawCount - drawn, 2, 6);
    }

    [Fact]
    public void The_Gallery_Renders()
    {
        using var rt = EngineRuntime.CreateHeadless(750, 1334);
        var gallery = WidgetGallery.Instantiate();
        rt.Scene.AddRoot(gallery);
        rt.RunFrames(2);
        var host = rt.Headless!;
        var path = Environment.GetEnvironmentVariable("QORV_GALLERY_PNG") ?? Path.Combine(Path.GetTempPath(), $"qorv-gallery-{Environment.UserName}.png");
        host.SaveScreenshot(path);
        Assert.True(new FileInfo(path).Length > 10_000);
        // Page background, the title bar and the primary button.
        Near(new SKColor(0xF5, 0xF7, 0xFA), host.GetPixel(10, 300)!.Value);
        Near(SKColors.White, host.GetPixel(300, 10)!.Value);
        var button = gallery.Find("Page/Viewport/Content/Primary")!;
        var c = button.TransformPoint(button.Rect.Center);
        // At 750 pixels wide one unit is one pixel, so 100 left of the centre is still inside the
        // 327-wide button, whose half width is about 163.
        Near(new SKColor(0x2F, 0x6B, 0xFF), host.GetPixel((int)c.X - 100, 1334 - (int)c.Y)!.Value, 12);
    }
}
