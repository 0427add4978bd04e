/*
 * Plays seed clips from the live test server through the real player and checks the events, clock
 * and pixels that come out. The base class supplies the player, the headless host and the event
 * list; player events arrive only while Pump runs frames, so each step starts an action and then
 * pumps until its effect shows. Two tests take a good clip through its whole life, one from the
 * start and one from a seek made before playing. The third gives the player sources it cannot open
 * and waits for the error.
 */
using com.qorv.game;
using Qorv.Engine.Hosting;
using Qorv.Engine.Templates;
using Qorv.Engine.Widgets;
using SkiaSharp;
using Qorv.Learn.Tests.Integration;

namespace Qorv.Learn.Tests.Platform;

/// <summary>Preparing, playing, seeking and ending a seed clip, and sources that cannot play.</summary>
public sealed class VideoPlayerTests(LiveServerFixture live) : VideoPlayerTestBase(live)
{
    [Fact]
    public void A_seed_clip_prepares_plays_frames_into_the_target_seeks_and_ends()
    {
        // A square target: the 16:9 clip lies letterboxed in it.
        var target = new VideoRenderTarget(160, 160);
        _player.RenderTarget = target;
        _player.SetUrl(Clip("clip-1.mp4"));
        _player.Prepare();
        Pump(() => _player.IsPrepared, "prepare-completed");
        Assert.Equal(["prepared"], _events);
        Assert.InRange(_player.Length, ClipSeconds - 0.1, ClipSeconds + 0.1);
        Assert.False(_player.IsPlaying);

        _player.Play();
        Assert.True(_player.IsPlaying);
        Pump(() => target.FrameCount >= 3, "three frames");
        Assert.Equal(["prepared", "started", "frame"], _events.Take(3));

        // On screen: a raw image over the whole 320 x 240 host shows the target, bars and all.
        var screen = TemplateLoader.Default.InstantiateXml(
            """<Node name="Root" anchor="stretch"><RawImage color="#00ff00"/></Node>""", "video-test.xml");
        // The target reaches the screen through the RawImage it is given as Display, and GetPixel
        // reads what was last drawn, so one more frame has to run after both are in place.
        _driver.Runtime.Scene.AddRoot(screen);
        target.Display = screen.GetComponent<RawImage>();
        _driver.Runtime.RunFrame();
        // The 160-pixel square is stretched to 240 rows, a factor of 1.5, so picture rows 35 to
        // 124 land at about 52 to 187: row 10 is in the top bar and row 120 in the picture. Green
        // would mean the image was drawn without the video.
        Assert.Equal(SKColors.Black, _driver.Host.GetPixel(160, 10));
        var middle = _driver.Host.GetPixel(160, 120)!.Value;
        Assert.NotEqual(SKColors.Black, middle);
        Assert.NotEqual(new SKColor(0, 255, 0), middle);

        var rgba = target.CopyRgba();
        Assert.Equal(160 * 160 * 4, rgba.Length);
        // 160 x 90 picture from row 35: black opaque bars above and below, a varied picture between.
        Assert.Equal([0, 0, 0, 255], rgba[..4]);
        Assert.Equal([0, 0, 0, 255], rgba[(159 * 160 * 4)..(159 * 160 * 4 + 4)]);
        // Rows 40 to 119 stay a few rows inside the picture, so blending at its edges with the
        // bars cannot add colours to the count.
        var picture = Enumerable.Range(40, 80).SelectMany(y => Enumerable.Range(0, 160).Select(x => Pixel(rgba, 160, x, y))).ToHashSet();
        Assert.True(picture.Count > 50, $"the picture has only {picture.Count} colours");

        _events.Clear();
        _player.Position = 3.0;
        Pump(() => _events.Contains("seeked"), "seek-completed");
        // The clip keeps playing while Pump waits, so the upper bound is looser than the lower
        // one.
        Assert.InRange(_player.Position, 2.9, 3.6);
        // back again: the frames still shown from before the jump do not complete it
        _events.Clear();
        // The list is cleared first, or the "seeked" of the forward jump would satisfy the wait at
        // once.
        _player.Position = 1.0;
        Pump(() => _events.Contains("seeked"), "seek-completed backwards");
        Assert.InRange(_player.Position, 0.9, 1.6);

        Pump(() => _events.Contains("end"), "end-reached");
        Assert.False(_player.IsPlaying);
        Assert.Equal(_player.Length, _player.Position);
        Assert.DoesNotContain(_events, e => e.StartsWith("error"));
    }

    [Fact]
    public void A_seek_before_playing_starts_there_and_play_after_the_end_starts_again()
    {
        var target = new VideoRenderTarget(64, 36);
        _player.RenderTarget = target;
        _player.SetUrl(Clip("clip-2.mp4"));
        _player.Prepare();
        Pump(() => _player.IsPrepared, "prepare-completed");
        _player.Position = 3.5;
        Pump(() => _events.Contains("seeked"), "seek-completed while paused");
        // Nothing plays yet, so the position has to stay near 3.5 and the range is tight on both
        // sides.
        Assert.InRange(_player.Position, 3.4, 3.6);

        _player.Play();
        Pump(() => _events.Contains("end"), "end-reached");
        Assert.Equal(["prepared", "seeked", "started", "end"], _events.Where(e => e != "frame"));
        Assert.Contains("frame", _events);
        Assert.InRange(target.FrameCount, 1, 15); // half a second of a 15 fps clip, not four

        _events.Clear();
        var before = target.FrameCount;
        _player.Play();
        // FrameCount still holds the frames of the first run, so progress is measured from there.
        // A position under 2 then proves a restart, since the first run began at 3.5.
        Pump(() => target.FrameCount > before + 5, "frames after playing again");
        Assert.InRange(_player.Position, 0, 2);
        Assert.DoesNotContain("end", _events);
    }

    [Theory]
    [InlineData("missing.mp4", null)]
    [InlineData("garbage.mp4", "this is not a video, only text in a file named like one")]
    public void A_source_that_cannot_play_raises_error_instead_of_hanging(string name, string? content)
    {
        // A null content leaves the file uncreated, so the server has nothing to send; otherwise
        // the text is served under a video's name.
        if (content is not null)
            File.WriteAllText(Path.Combine(_live.UploadFolder, "videos", name), string.Concat(Enumerable.Repeat(content, 200)));
        _player.RenderTarget = new VideoRenderTarget(32, 18);
        _player.SetUrl(Clip(name));
        // Play is called without Prepare, so the failure has to surface from a source that was
        // never prepared.
        _player.Play();
        Pump(() => _events.Any(e => e.StartsWith("error")), "error");
        // Single also fails if the same source reports its error twice.
        var error = _events.Single(e => e.StartsWith("error"));
        Assert.Contains(name, error);
        Assert.False(_player.IsPlaying);
        Assert.False(_player.IsPrepared);
        Assert.DoesNotContain("frame", _events);
    }
}
