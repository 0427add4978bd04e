/*
 * Runs real frames through the SDL host and checks sizes, pixels, counters and wake-up times.
 * xUnit creates SdlHostTests anew for each test, so its constructor supplies a fresh host, runtime
 * and blue box that fills the screen; a test then advances it with RunFrame, RunFrames or the
 * host's own Run loop. SdlPresenterTests builds its own host to compare two render drivers, and
 * SdlHostCoordinateTests checks rectangle arithmetic without opening a window.
 */
using System.Numerics;
using Qorv.Engine;
using Qorv.Engine.Hosting;
using Qorv.Engine.Rendering;
using Qorv.Engine.Sdl;

namespace Qorv.Learn.Desktop.Tests;

/// <summary>SDL keeps global state: tests that open a window run one at a time.</summary>
[CollectionDefinition(nameof(SdlWindowCollection), DisableParallelization = true)]
public sealed class SdlWindowCollection;

/// <summary>
/// The real SDL host on SDL's "offscreen" video driver: a real window and renderer without a
/// display, so the host's frame path runs in the ordinary test run.
/// </summary>
[Collection(nameof(SdlWindowCollection))]
public sealed class SdlHostTests : IDisposable
{
    private readonly SdlHost _host = new(new SdlWindowSettings { VideoDriver = "offscreen" });
    private readonly EngineRuntime _runtime;
    private readonly ShapeGraphic _box;

    public SdlHostTests()
    {
        _runtime = new EngineRuntime(_host);
        var root = _runtime.Scene.CreateRoot("Root");
        // Anchors from zero to one with no extra size stretch the root over the whole screen, also
        // after a turn, so the centre pixel is blue at any size.
        root.AnchorMin = Vector2.Zero;
        root.AnchorMax = Vector2.One;
        root.SizeDelta = Vector2.Zero;
        _box = root.AddComponent<ShapeGraphic>();
        _box.Color = Color.Blue;
    }

    public void Dispose()
    {
        // The runtime was built on the host, so it goes first.
        _runtime.Dispose();
        _host.Dispose();
    }

    [Fact]
    public void The_window_opens_portrait_at_450_by_800_with_its_minimum()
    {
        _runtime.RunFrame();
        Assert.Equal((450, 800), _host.Window.LogicalSize);
        // Compared with the window's own pixel size and not with 450 by 800, so the check also
        // holds where a logical unit is not one pixel.
        Assert.Equal(_host.Window.PixelSize, (_host.PixelWidth, _host.PixelHeight));
        Assert.Equal(ScreenOrientation.Portrait, _host.Orientation);
        Assert.Equal("Qorv Learn", _host.Window.Title);
    }

    [Fact]
    public void Frames_are_presented_only_when_something_changed()
    {
        // Three frames run but one is presented: the second and third find nothing changed. The
        // colour change below adds exactly one more.
        _runtime.RunFrames(3);
        Assert.Equal(1, _host.PresentedFrames);

        _box.Color = Color.Red;
        _runtime.RunFrames(3);
        Assert.Equal(2, _host.PresentedFrames);
    }

    [Fact]
    public void A_small_change_uploads_only_its_part_of_the_frame_and_a_new_texture_takes_all()
    {
        // A 20 by 20 square in the bottom left corner. At one pixel per unit it covers 400 pixels
        // of 360,000, so the limit of 900 below leaves a margin for edges yet still rules out a
        // full upload.
        var corner = new Node("Corner", _box.Node) { AnchorMin = Vector2.Zero, AnchorMax = Vector2.Zero, Pivot = Vector2.Zero, SizeDelta = new(20, 20) };
        var dot = corner.AddComponent<ShapeGraphic>();
        dot.Color = Color.Red;
        _runtime.RunFrame();
        Assert.Equal((long)_host.PixelWidth * _host.PixelHeight, _host.Window.LastUploadedPixels);

        dot.Color = Color.Green;
        _runtime.RunFrame();
        // The lower bound matters too: zero would mean that the new colour never reached the
        // window.
        Assert.InRange(_host.Window.LastUploadedPixels, 1, 30 * 30);

        _host.Orientation = ScreenOrientation.LandscapeLeft;
        _runtime.RunFrames(2);
        Assert.Equal((long)_host.PixelWidth * _host.PixelHeight, _host.Window.LastUploadedPixels);
    }

    [Fact]
    public void Turning_to_landscape_swaps_the_sides_and_redraws_at_the_new_size()
    {
        _runtime.RunFrame();
        _host.Orientation = ScreenOrientation.LandscapeLeft;
        _runtime.RunFrames(2);
        Assert.Equal((800, 450), _host.Window.LogicalSize);
        Assert.Equal((_host.PixelWidth, _host.PixelHeight), ((int)_runtime.ScreenSize.X, (int)_runtime.ScreenSize.Y));
        // Three frames have run, but only two had something to show: the first portrait one and
        // one after the turn.
        Assert.Equal(2, _host.PresentedFrames);

        _host.Orientation = ScreenOrientation.Portrait;
        _runtime.RunFrames(2);
        Assert.Equal((450, 800), _host.Window.LogicalSize);
    }

    [Fact]
    public void A_screenshot_holds_the_presented_frame()
    {
        // Something must have been presented before there is a frame to save.
        _runtime.RunFrame();
        var path = Path.Combine(Path.GetTempPath(), $"qorv-sdl-{Guid.NewGuid():N}.png");
        try
        {
            _host.SaveScreenshot(path);
            using var bitmap = SkiaSharp.SKBitmap.Decode(path);
            Assert.Equal((_host.PixelWidth, _host.PixelHeight), (bitmap.Width, bitmap.Height));
            Assert.Equal(SkiaSharp.SKColors.Blue, bitmap.GetPixel(bitmap.Width / 2, bitmap.Height / 2));
        }
        finally
        {
            File.Delete(path);
        }
    }

    [Fact]
    public void Text_input_follows_start_and_stop()
    {
        _host.StartTextInput(new Rect(10, 10, 200, 40));
        _runtime.RunFrame();
        Assert.True(_host.IsTextInputActive);
        _host.StopTextInput();
        _runtime.RunFrame();
        Assert.False(_host.IsTextInputActive);
    }

    [Fact]
    public void Clipboard_text_goes_round()
    {
        _host.SetClipboardText("复制的文字 copy");
        Assert.Equal("复制的文字 copy", _host.GetClipboardText());
    }

    [Fact]
    public void Stop_ends_the_run_loop_after_the_current_frame()
    {
        var frames = 0;
        // The callback counts frames. Stop is called in the third and the count stays at 3, so the
        // loop makes no further pass.
        _host.Run(_runtime, () => { if (++frames == 3) _host.Stop(); });
        Assert.Equal(3, frames);
        Assert.True(_host.QuitRequested);
    }

    [Fact]
    public void Left_alone_the_loop_sleeps_until_a_worker_posts_and_the_post_wakes_it_at_once()
    {
        var frames = 0;
        var posted = 0L;
        var worker = new Thread(() =>
        {
            // The pause gives the loop time to fall asleep. At 60 frames a second it would run
            // about 24 frames in these 400 ms, far above the four allowed below.
            Thread.Sleep(400);
            posted = System.Diagnostics.Stopwatch.GetTimestamp();
            // Stop goes through the dispatcher and is not called from the worker, so the loop ends
            // only if the post itself wakes it.
            _runtime.Dispatcher.Post(_host.Stop);
        });
        worker.Start();
        _host.Run(_runtime, () => frames++);
        // Run returns only after the posted Stop, so the worker has set the time stamp by now. The
        // span includes leaving the loop.
        var woke = System.Diagnostics.Stopwatch.GetElapsedTime(posted);
        worker.Join();
        // The first frame draws and the next finds nothing changed; then the loop waits for the post.
        Assert.InRange(frames, 2, 4);
        Assert.True(woke < TimeSpan.FromMilliseconds(250), $"the post was run {woke.TotalMilliseconds:F0} ms after it came");
        // Shows that the loop really waited at least once; a low frame count alone could come from
        // slow frames.
        Assert.True(_host.Window.IdleWaits >= 1);
    }

    [Fact]
    public void An_idle_loop_wakes_for_a_timer_on_time()
    {
        var frames = 0;
        var watch = System.Diagnostics.Stopwatch.StartNew();
        TimeSpan firedAfter = default;
        // Starts before the loop does, and only the timer calls Stop: if the wait never ended, Run
        // would not return.
        Qorv.Engine.Scheduling.Routine.Start(async () =>
        {
            await Qorv.Engine.Scheduling.Wait.Seconds(0.5);
            firedAfter = watch.Elapsed;
            _host.Stop();
        });
        _host.Run(_runtime, () => frames++);
        // The lower bound allows for rounding just under 0.5 s, the upper one for a slow machine.
        // The frame limit below shows that the loop did not spin while waiting.
        Assert.InRange(firedAfter.TotalSeconds, 0.49, 1.5);
        Assert.InRange(frames, 2, 6);
    }
}

/// <summary>Both ways of showing a frame, the window's surface (the default) and an SDL renderer, show what was drawn.</summary>
[Collection(nameof(SdlWindowCollection))]
public sealed class SdlPresenterTests
{
    [Theory]
    [InlineData("surface")]
    [InlineData("software")]
    public void The_window_shows_the_frame_and_a_changed_part_replaces_only_that_part(string driver)
    {
        using var host = new SdlHost(new SdlWindowSettings { VideoDriver = "offscreen", RenderDriver = driver });
        using var runtime = new EngineRuntime(host);
        // Makes sure the requested driver is in use; with a silent fallback both cases could test
        // the same path.
        Assert.Equal(driver, host.Window.RendererName);
        var root = runtime.Scene.CreateRoot("Root");
        root.AnchorMin = Vector2.Zero;
        root.AnchorMax = Vector2.One;
        root.SizeDelta = Vector2.Zero;
        root.AddComponent<ShapeGraphic>().Color = Color.Blue;
        var corner = new Node("Corner", root) { AnchorMin = Vector2.Zero, AnchorMax = Vector2.Zero, Pivot = Vector2.Zero, SizeDelta = new(20, 20) };
        var dot = corner.AddComponent<ShapeGraphic>();
        dot.Color = Color.Red;
        runtime.RunFrame();
        // The engine counts y upwards but pixels are read from the top. On a screen 800 pixels
        // high this is y 795, inside the square's rows 780 to 799.
        var bottomLeft = (X: 5, Y: host.PixelHeight - 5);
        Assert.Equal(SkiaSharp.SKColors.Red, host.Window.ReadShownPixel(bottomLeft.X, bottomLeft.Y));
        Assert.Equal(SkiaSharp.SKColors.Blue, host.Window.ReadShownPixel(host.PixelWidth / 2, host.PixelHeight / 2));

        dot.Color = Color.Green;
        runtime.RunFrame();
        Assert.InRange(host.Window.LastUploadedPixels, 1, 30 * 30);
        // Spelled out because Skia's named green is the darker (0, 128, 0).
        Assert.Equal(new SkiaSharp.SKColor(0, 255, 0), host.Window.ReadShownPixel(bottomLeft.X, bottomLeft.Y));
        // The centre was not uploaded again, so blue here proves that a partial upload keeps the
        // rest of the picture.
        Assert.Equal(SkiaSharp.SKColors.Blue, host.Window.ReadShownPixel(host.PixelWidth / 2, host.PixelHeight / 2));
    }
}

public class SdlHostCoordinateTests
{
    /// <summary>
    /// The new top is the screen height less the rectangle's upper edge: 800 - (700 + 40) = 60.
    /// Fractions grow outwards to whole pixels: in the last case x runs from 10.5 to 30.7 and
    /// becomes 10 to 31, width 21, while y from 700 to 700.5 becomes height 1.
    /// </summary>
    [Theory]
    // engine rect (x, y-up, w, h) on a screen 800 px high -> window rect from the top
    [InlineData(10, 700, 200, 40, 10, 60, 200, 40)]
    [InlineData(0, 0, 100, 50, 0, 750, 100, 50)]
    [InlineData(10.5f, 99.5f, 20.2f, 0.5f, 10, 700, 21, 1)]
    public void Ime_rectangles_are_flipped_to_the_top_left(float x, float y, float w, float h, int ex, int ey, int ew, int eh)
    {
        Assert.Equal((ex, ey, ew, eh), SdlHost.ToTopLeft(new Rect(x, y, w, h), 800));
    }
}
