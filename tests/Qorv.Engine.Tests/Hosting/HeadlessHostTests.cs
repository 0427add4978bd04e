/*
 * Exercises the headless host through a runtime: screen orientation, safe area, clipboard, text
 * input and the event queue. Host state is set directly and then read back from the host, the
 * scene or the static Screen. Queued events run only when a frame does.
 */
using System.Numerics;
using Qorv.Engine.Hosting;

namespace Qorv.Engine.Tests.Hosting;

public class HeadlessHostTests
{
    [Theory]
    [InlineData(ScreenOrientation.LandscapeLeft, 1334, 750)]
    [InlineData(ScreenOrientation.LandscapeRight, 1334, 750)]
    [InlineData(ScreenOrientation.Portrait, 750, 1334)]
    [InlineData(ScreenOrientation.PortraitUpsideDown, 750, 1334)]
    [InlineData(ScreenOrientation.AutoRotation, 750, 1334)]
    public void Orientation_swaps_the_sides_only_across_portrait_and_landscape(ScreenOrientation to, int w, int h)
    {
        using var rt = EngineRuntime.CreateHeadless();
        var host = rt.Headless!;
        host.Orientation = to;
        host.Orientation = to; // setting it again changes nothing
        rt.RunFrame();
        // From the 750 by 1334 start, a landscape value swaps the sides and a portrait one keeps
        // them. Host, scene and Screen must agree on the result after one frame.
        Assert.Equal((w, h), (host.PixelWidth, host.PixelHeight));
        Assert.Equal(new Vector2(w, h), rt.Scene.ScreenSize);
        Assert.Equal((w, h), (Screen.width, Screen.height));
    }

    [Fact]
    public void Safe_area_clipboard_text_input_and_queued_events()
    {
        using var rt = EngineRuntime.CreateHeadless(100, 200);
        var host = rt.Headless!;
        host.SafeInsetTop = 20;
        host.SafeInsetBottom = 10;
        // The rectangle is measured from the bottom: it starts at the bottom inset of 10 and is
        // 200 - 20 - 10 = 170 high.
        Assert.Equal(new Rect(0, 10, 100, 170), Screen.safeArea);

        host.SetClipboardText("复制");
        Assert.Equal("复制", host.GetClipboardText());

        host.StartTextInput(new Rect(1, 2, 3, 4));
        Assert.True(host.IsTextInputActive);
        host.SetTextInputRect(new Rect(5, 6, 7, 8));
        Assert.Equal(new Rect(5, 6, 7, 8), host.TextInputRect);
        host.StopTextInput();
        Assert.False(host.IsTextInputActive);

        var seen = new List<int>();
        host.EnqueueEvent(r => seen.Add(r.FrameCount));
        var worker = new Thread(() => host.EnqueueEvent(r => seen.Add(r.FrameCount)));
        worker.Start();
        // Joining the worker makes sure its event is already queued, so the empty list below
        // proves that queuing alone runs nothing.
        worker.Join();
        Assert.Empty(seen);
        rt.RunFrame();
        // Both callbacks, from either thread, run in the first frame and see a frame count of 1.
        Assert.Equal(new[] { 1, 1 }, seen);
    }
}
