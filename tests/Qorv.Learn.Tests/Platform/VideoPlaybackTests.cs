using System.Diagnostics;
using com.qorv.game;
using Qorv.Engine.Hosting;
using Qorv.Engine.Templates;
using Qorv.Engine.Widgets;
using SkiaSharp;
using Qorv.Learn.Tests.Integration;

namespace Qorv.Learn.Tests.Platform;

/// <summary>Pause, speed, a new render target and looping during playback.</summary>
public sealed class VideoPlaybackTests(LiveServerFixture live) : VideoPlayerTestBase(live)
{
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
        Pump(() => false, "nothing", seconds: 0.2, expectTimeout: true);
        Assert.Equal(paused, _player.Position, 0.05);

        // Double speed after a jump to 2 s (libvlc alone would land too far and end almost at
        // once). Timed over the last 1.5 s of the clip, once playback is well past the jump: how
        // long libvlc takes to resume, jump and take the speed back on a busy machine is not the
        // speed (0.75 s at double speed, 1.5 s at normal speed).
        _player.Position = 2.0;
        _player.Speed = 2f;
        _player.Play();
        Pump(() => _player.IsPlaying && _player.Position >= 2.5, "playing past 2.5 s");
        var clock = Stopwatch.StartNew();
        Pump(() => _events.Contains("end"), "end-reached");
        Assert.InRange(clock.Elapsed.TotalSeconds, 0.5, 1.2);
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
        // the new output goes on from where playback was (libvlc's clock, read twice, may differ by
        // a step of a few milliseconds); a restart would be back near the start
        Assert.True(_player.Position >= position - 0.1, $"restarted: {_player.Position} < {position}");
        Assert.True(small.FrameCount <= smallFrames + 1, "the old target still gets frames");
        Assert.True(_player.IsPlaying);
        var rgba = large.CopyRgba();
        // 300 x 168 picture (16:9, even size) from row 16: the bars are black, the picture is not
        Assert.Equal([0, 0, 0, 255], rgba[..4]);
        Assert.NotEqual([0, 0, 0, 255], rgba[(100 * 300 * 4 + 150 * 4)..(100 * 300 * 4 + 150 * 4 + 4)]);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_looping_clip_starts_again_from_the_start_instead_of_ending_without_opening_it_again(bool startedPartWay)
    {
        _player.Looping = true;
        _player.RenderTarget = new VideoRenderTarget(32, 18);
        _player.SetUrl(Clip("clip-4.mp4"));
        // A place asked for before opening is where the first round starts, not every round.
        if (startedPartWay) _player.Position = 2;
        _player.Play();
        Pump(() => _events.Contains("frame"), "first frame");
        _player.Position = 3.6;
        Pump(() => _player.Position is > 0 and < 1, "the start again", seconds: 4);
        Assert.True(_player.IsPlaying);
        Assert.DoesNotContain("end", _events);
        Assert.Single(_events, "prepared");
        // libvlc repeats the open source itself (opening it again at each end grew memory).
        Assert.Equal(1, _player.SourceOpenings);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Looping_turned_off_mid_clip_ends_the_clip_playing_now_at_its_end(bool playing)
    {
        _player.Looping = true;
        _player.RenderTarget = new VideoRenderTarget(32, 18);
        _player.SetUrl(Clip("clip-4.mp4"));
        _player.Play();
        Pump(() => _events.Contains("frame") && _player.Position > 1.0, "playing past 1 s");
        if (!playing) _player.Pause();
        var place = _player.Position;
        var starts = _events.Count(e => e == "started");
        _player.Looping = false;
        Assert.Equal(place, _player.Position, 0.3);
        if (!playing)
        {
            Pump(() => false, "nothing", seconds: 0.5, expectTimeout: true);
            Assert.False(_player.IsPlaying);
            Assert.Equal(place, _player.Position, 0.3);
            _player.Play();
        }
        // From here to the end: the place only goes on (no round from the start), then the end.
        var lowest = double.MaxValue;
        Pump(() =>
        {
            if (_player.IsPlaying) lowest = Math.Min(lowest, _player.Position);
            return _events.Contains("end");
        }, "end-reached", seconds: ClipSeconds + 4);
        Assert.True(lowest >= place - 0.3, $"went back to {lowest:F2} s from {place:F2} s");
        Assert.False(_player.IsPlaying);
        var frames = _player.RenderTarget!.FrameCount;
        Pump(() => false, "nothing", seconds: 0.7, expectTimeout: true);
        // libvlc's video output may hand over the last decoded frame just after its input reported
        // the end (seen on a loaded machine); a clip playing on would bring a dozen more.
        Assert.InRange(_player.RenderTarget.FrameCount - frames, 0, 1);
        Assert.Single(_events, "end");
        // Opening again without the repeat is not a start of its own; the play after the pause is.
        Assert.Equal(starts + (playing ? 0 : 1), _events.Count(e => e == "started"));
        Assert.DoesNotContain(_events, e => e.StartsWith("error"));
    }
}
