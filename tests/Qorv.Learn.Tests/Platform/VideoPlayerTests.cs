using System.Diagnostics;
using com.qorv.game;
using Qorv.Engine.Hosting;
using Qorv.Engine.Templates;
using Qorv.Engine.Widgets;
using SkiaSharp;
using Qorv.Learn.Tests.Integration;

namespace Qorv.Learn.Tests.Platform;

/// <summary>
/// The real video player (the system's libvlc) playing the server's seed videos over HTTP from
/// 127.0.0.1. Without libvlc these fail: CI installs it.
/// </summary>
public sealed class VideoPlayerTests : IClassFixture<LiveServerFixture>, IDisposable
{
    const double ClipSeconds = 4.0;

    readonly LiveServerFixture _live;
    readonly Driver _driver = Driver.CreateHeadless(320, 240);
    readonly VlcVideoPlayer _player;
    readonly List<string> _events = [];

    public VideoPlayerTests(LiveServerFixture live)
    {
        _live = live;
        _player = new VlcVideoPlayer(_driver.Runtime.Dispatcher);
        _player.PrepareCompleted += () => _events.Add("prepared");
        _player.Started += () => _events.Add("started");
        _player.FrameReady += () => { if (_events.LastOrDefault() != "frame") _events.Add("frame"); };
        _player.SeekCompleted += () => _events.Add("seeked");
        _player.EndReached += () => _events.Add("end");
        _player.Error += m => _events.Add("error: " + m);
    }

    string Clip(string name) => _live.BaseUrl + "/upFiles/videos/" + name;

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
        _driver.Runtime.Scene.AddRoot(screen);
        target.Display = screen.GetComponent<RawImage>();
        _driver.Runtime.RunFrame();
        Assert.Equal(SKColors.Black, _driver.Host.GetPixel(160, 10));
        var middle = _driver.Host.GetPixel(160, 120)!.Value;
        Assert.NotEqual(SKColors.Black, middle);
        Assert.NotEqual(new SKColor(0, 255, 0), middle);

        var rgba = target.CopyRgba();
        Assert.Equal(160 * 160 * 4, rgba.Length);
        // 160 x 90 picture from row 35: black opaque bars above and below, a varied picture between.
        Assert.Equal([0, 0, 0, 255], rgba[..4]);
        Assert.Equal([0, 0, 0, 255], rgba[(159 * 160 * 4)..(159 * 160 * 4 + 4)]);
        var picture = Enumerable.Range(40, 80).SelectMany(y => Enumerable.Range(0, 160).Select(x => Pixel(rgba, 160, x, y))).ToHashSet();
        Assert.True(picture.Count > 50, $"the picture has only {picture.Count} colours");

        _events.Clear();
        _player.Position = 3.0;
        Pump(() => _events.Contains("seeked"), "seek-completed");
        Assert.InRange(_player.Position, 2.9, 3.6);

        Pump(() => _events.Contains("end"), "end-reached", seconds: 5);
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
        Assert.InRange(_player.Position, 3.4, 3.6);

        _player.Play();
        Pump(() => _events.Contains("end"), "end-reached");
        Assert.Equal(["prepared", "seeked", "started", "end"], _events.Where(e => e != "frame"));
        Assert.Contains("frame", _events);
        Assert.InRange(target.FrameCount, 1, 15); // half a second of a 15 fps clip, not four

        _events.Clear();
        var before = target.FrameCount;
        _player.Play();
        Pump(() => target.FrameCount > before + 5, "frames after playing again");
        Assert.InRange(_player.Position, 0, 2);
        Assert.DoesNotContain("end", _events);
    }

    [Fact]
    public void Pause_holds_the_position_and_double_speed_after_a_jump_plays_in_half_the_time()
    {
        _player.RenderTarget = new VideoRenderTarget(32, 18);
        _player.SetUrl(Clip("clip-1.mp4"));
        _player.Play();
        Pump(() => _events.Contains("frame"), "first frame");
        _player.Pause();
        Assert.False(_player.IsPlaying);
        var paused = _player.Position;
        Pump(() => false, "nothing", seconds: 0.3, expectTimeout: true);
        Assert.Equal(paused, _player.Position, 0.05);

        // Three seconds of video at double speed, after a jump (libvlc alone would land too far).
        _player.Position = 1.0;
        _player.Speed = 2f;
        var clock = Stopwatch.StartNew();
        _player.Play();
        Pump(() => _events.Contains("end"), "end-reached");
        Assert.InRange(clock.Elapsed.TotalSeconds, 1.3, 2.0);
        Assert.Equal(2f, _player.Speed);
    }

    [Fact]
    public void A_new_render_target_during_playback_gets_the_frames_without_a_restart()
    {
        var small = new VideoRenderTarget(96, 54);
        _player.RenderTarget = small;
        _player.SetUrl(Clip("clip-3.mp4"));
        _player.Play();
        Pump(() => small.FrameCount >= 5 && _player.Position > 0.2, "frames in the first target");
        var position = _player.Position;

        var large = new VideoRenderTarget(300, 200);
        _player.RenderTarget = large;
        var smallFrames = small.FrameCount;
        Pump(() => large.FrameCount >= 3, "frames in the new target");
        Assert.True(_player.Position >= position, $"restarted: {_player.Position} < {position}");
        Assert.True(small.FrameCount <= smallFrames + 1, "the old target still gets frames");
        Assert.True(_player.IsPlaying);
        var rgba = large.CopyRgba();
        // 300 x 168 picture (16:9, even size) from row 16: the bars are black, the picture is not
        Assert.Equal([0, 0, 0, 255], rgba[..4]);
        Assert.NotEqual([0, 0, 0, 255], rgba[(100 * 300 * 4 + 150 * 4)..(100 * 300 * 4 + 150 * 4 + 4)]);
    }

    [Fact]
    public void A_looping_clip_starts_again_instead_of_ending()
    {
        _player.Looping = true;
        _player.RenderTarget = new VideoRenderTarget(32, 18);
        _player.SetUrl(Clip("clip-4.mp4"));
        _player.Play();
        Pump(() => _events.Contains("frame"), "first frame");
        _player.Position = 3.6;
        Pump(() => _player.Position is > 0 and < 1, "the start again", seconds: 4);
        Assert.True(_player.IsPlaying);
        Assert.DoesNotContain("end", _events);
        Assert.Single(_events, "prepared");
    }

    [Theory]
    [InlineData("missing.mp4", null)]
    [InlineData("garbage.mp4", "this is not a video, only text in a file named like one")]
    public void A_source_that_cannot_play_raises_error_instead_of_hanging(string name, string? content)
    {
        if (content is not null)
            File.WriteAllText(Path.Combine(_live.UploadFolder, "videos", name), string.Concat(Enumerable.Repeat(content, 200)));
        _player.RenderTarget = new VideoRenderTarget(32, 18);
        _player.SetUrl(Clip(name));
        _player.Play();
        Pump(() => _events.Any(e => e.StartsWith("error")), "error");
        var error = _events.Single(e => e.StartsWith("error"));
        Assert.Contains(name, error);
        Assert.False(_player.IsPlaying);
        Assert.False(_player.IsPrepared);
        Assert.DoesNotContain("frame", _events);
    }

    static int Pixel(byte[] rgba, int width, int x, int y)
    {
        var i = (y * width + x) * 4;
        return rgba[i] << 16 | rgba[i + 1] << 8 | rgba[i + 2];
    }

    /// <summary>Runs frames of the headless host (which deliver the player's events) until the condition holds.</summary>
    void Pump(Func<bool> condition, string what, double seconds = 8, bool expectTimeout = false)
    {
        var clock = Stopwatch.StartNew();
        while (!condition())
        {
            if (clock.Elapsed.TotalSeconds > seconds)
            {
                if (expectTimeout) return;
                throw new TimeoutException($"no {what} within {seconds} s; events: {string.Join(", ", _events)}");
            }
            _driver.Runtime.RunFrame();
            Thread.Sleep(2);
        }
    }

    public void Dispose()
    {
        _player.Dispose();
        _driver.Runtime.Dispose();
    }
}
