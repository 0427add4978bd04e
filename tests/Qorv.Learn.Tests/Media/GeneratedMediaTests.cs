/*
 * Drives the video player scene through real playback and checks what a user would see: times,
 * cover, error text and the offer to resume. The constructor points the client at the live server,
 * opens a temporary database for resume places and copies the media into the upload folder. A test
 * then loads the player, gives it a URL and runs engine frames with RunUntil until playback
 * reaches the wanted state. VideoResumeStore and the log sinks are static, so Dispose detaches
 * them again.
 */
using System.Diagnostics;
using com.qorv.game;
using Qorv.Framework;
using Qorv.Learn.Drive;
using Qorv.Learn.Tests.Integration;
using Qorv.Learn.Tests.Widgets;

namespace Qorv.Learn.Tests.Media;

/// <summary>
/// The embedded player on media made by scripts/make-test-media.sh
/// (H.264/AAC, VP8/Vorbis, a one-hour video, broken files), streamed by
/// the real server from 127.0.0.1 and played by the real libvlc.
/// </summary>
[Collection(BackendCollection.Name)]
public sealed class GeneratedMediaTests : IClassFixture<LiveServerFixture>, IDisposable
{
    private readonly LiveServerFixture _live;
    private readonly WidgetScene _scene = new();
    /// <summary>
    /// Collects log lines, so tests can require that good playback logs no error and that a broken
    /// file is named in one.
    /// </summary>
    private readonly MemoryLogSink _log = new();
    private readonly string _dir = Directory.CreateTempSubdirectory("qorv-resume-").FullName;
    private readonly SQLite.SQLiteConnection _db;

    public GeneratedMediaTests(LiveServerFixture live)
    {
        _live = live;
        BackendCollection.StartRegistry(live.BaseUrl);
        FrameworkLog.AddSink(_log);
        _db = LocalDatabase.Open(Path.Combine(_dir, "locald.db"));
        VideoResumeStore.Connection = _db;
        // "never-uploaded.mp4" is deliberately not copied: one test needs a URL that the server
        // cannot serve.
        TestMedia.CopyTo(Path.Combine(live.UploadFolder, "test"),
            "h264-aac.mp4", "vp8-vorbis.webm", "hour-silent.mp4", "truncated.mp4", "not-a-video.mp4");
    }

    public void Dispose()
    {
        FrameworkLog.RemoveSink(_log);
        // The scene is torn down while the resume store still has its connection. The store then
        // lets go of the connection before it is closed, and the folder is deleted last.
        _scene.Dispose();
        VideoResumeStore.Connection = null;
        _db.Dispose();
        Directory.Delete(_dir, true);
    }

    private string Url(string name) => _live.BaseUrl + "/upFiles/test/" + name;

    private VideoPlayerControler LoadPlayer()
    {
        var root = _scene.Load("Windows/Component/VideoPlayer");
        _scene.Runtime.RunFrames(2);
        return root.GetComponent<VideoPlayerControler>()!;
    }

    /// <summary>
    /// Frames keep running while waiting, so player events and interface updates can arrive; the
    /// text names what was awaited when time runs out.
    /// </summary>
    private void RunUntil(Func<bool> condition, string what, double seconds = 15) => _scene.Driver.RunUntil(condition, seconds, what);

    [Theory]
    [InlineData("h264-aac.mp4", "00:06")]
    [InlineData("vp8-vorbis.webm", "00:04")]
    public void A_video_plays_to_its_first_frame_seeks_within_a_second_and_ends(string name, string total)
    {
        var player = LoadPlayer();
        // The player is used only after its render target exists, because the lines below take
        // both as non-null.
        RunUntil(() => player.surfaceCustomRenderTexture != null, "the render target");
        var p = player.surfaceVideoPlayer!;
        var seeked = 0;
        var ended = 0;
        // Subscribed before playback starts, so an early event cannot be missed.
        p.SeekCompleted += () => seeked++;
        p.EndReached += () => ended++;
        player.SetURL(Url(name));
        player.Play();
        RunUntil(() => player.surfaceCustomRenderTexture!.HasFrame, "the first frame");
        Assert.Equal(total, _scene.Driver.TextOf("Canvas/VideoPlayer/Control/totalTime"));

        // For the 6 s clip this is about 3.6 s, so the position after the seek may lie between 2.6
        // and 4.6 s.
        var target = p.Length * 0.6;
        player.Seek(target);
        RunUntil(() => seeked > 0, "the seek");
        Assert.InRange(p.Position, target - 1, target + 1);

        RunUntil(() => ended > 0, "the end");
        Assert.False(p.IsPlaying);
        Assert.True(player.cover!.Node.ActiveSelf, "the cover comes back at the end");
        Assert.Empty(_log.Errors);
    }

    [Fact]
    public void An_hour_long_video_shows_hours_in_its_times_and_seeks_deep_into_it()
    {
        var player = LoadPlayer();
        player.SetURL(Url("hour-silent.mp4"));
        player.Play();
        RunUntil(() => player.surfaceCustomRenderTexture is { HasFrame: true }, "the first frame");
        Assert.Equal("1:00:00", _scene.Driver.TextOf("Canvas/VideoPlayer/Control/totalTime"));

        // 3000 s is 50 minutes, deep inside the one-hour file.
        player.Seek(3000);
        RunUntil(() => player.surfaceVideoPlayer!.Position >= 3000, "playback at 50 minutes");
        Assert.InRange(player.surfaceVideoPlayer!.Position, 3000, 3002);
        // Gives the time label a moment to follow the new position.
        _scene.Driver.RunFor(0.5);
        // Below one hour the label has no hour part, unlike the total "1:00:00"; the prefix
        // accepts 50:00 to 50:09, since playback goes on.
        Assert.StartsWith("50:0", _scene.Driver.TextOf("Canvas/VideoPlayer/Control/passTime"));
        Assert.Empty(_log.Errors);
    }

    [Fact]
    public void Double_speed_plays_a_clip_in_half_the_time()
    {
        // Returns the wall-clock seconds needed for one second of video: about 1 at normal speed
        // and 0.5 at double speed.
        double WallSeconds(float speed)
        {
            var player = LoadPlayer();
            var p = player.surfaceVideoPlayer!;
            var ended = false;
            p.EndReached += () => ended = true;
            player.SetURL(Url("h264-aac.mp4"));
            player.SetSpeed(speed);
            player.Play();
            // The clock starts only once the position moves, so loading time is left out; the part
            // already played is subtracted from the length below.
            RunUntil(() => p.IsPlaying && p.Position > 0, "playback");
            var from = p.Position;
            var clock = Stopwatch.StartNew();
            RunUntil(() => ended, "the end", 20);
            var seconds = clock.Elapsed.TotalSeconds / (p.Length - from);
            // Removes this player before the next measurement loads another one into the same
            // scene.
            EngineDestroy(player);
            // A late read of a disposed player tells its last figures (reading libvlc then would end the process).
            Assert.True(p.Length > 5);
            Assert.True(p.Position > 5);
            return seconds;
        }
        var normal = WallSeconds(1f);
        var twice = WallSeconds(2f);
        Assert.InRange(normal, 0.85, 1.2);
        // Comparing the two runs cancels overhead they share; the ideal ratio is 0.5, and the
        // range leaves room for timing noise.
        Assert.InRange(twice / normal, 0.4, 0.62);
    }

    private void EngineDestroy(VideoPlayerControler player)
    {
        Qorv.Engine.EngineObject.Destroy(player.Node);
        _scene.Runtime.RunFrames(2);
    }

    /// <summary>
    /// Three different failures, a cut-off file, a file that is no video and a missing one, must
    /// end in the same message for the user.
    /// </summary>
    [Theory]
    [InlineData("truncated.mp4")]
    [InlineData("not-a-video.mp4")]
    [InlineData("never-uploaded.mp4")]
    public void A_broken_video_shows_the_message_in_place_of_the_picture(string name)
    {
        var player = LoadPlayer();
        player.SetURL(Url(name));
        player.Play();
        RunUntil(() => _scene.Driver.IsShown("Canvas/VideoPlayer/errorText"), "the failure message");
        Assert.Equal(VideoPlayerControler.PlayFailedText, _scene.Driver.TextOf("Canvas/VideoPlayer/errorText"));
        // The loading view must go away, or the player would seem to be still trying.
        Assert.False(_scene.Driver.IsShown("Canvas/VideoPlayer/loadingView"));
        // The log names the file, since the message on screen is the same for each case.
        Assert.Contains(_log.Errors, m => m.Contains(name));
    }

    [Fact]
    public void A_video_left_part_way_offers_its_place_next_time_and_the_keys_drive_the_player()
    {
        var player = LoadPlayer();
        player.SetURL(Url("hour-silent.mp4"));
        Assert.False(_scene.Driver.IsShown("Canvas/VideoPlayer/resume"), "nothing to resume the first time");
        player.Play();
        RunUntil(() => player.surfaceCustomRenderTexture is { HasFrame: true }, "the first frame");

        // Keys: the arrows jump 5 s, space pauses and plays.
        var p = player.surfaceVideoPlayer!;
        var before = p.Position;
        _scene.Driver.PressKey(Qorv.Engine.KeyCode.RightArrow);
        // The jump is 5 s; 4.5 allows for a seek that lands slightly early.
        RunUntil(() => p.Position >= before + 4.5, "the jump forward");
        _scene.Driver.PressKey(Qorv.Engine.KeyCode.Space);
        Assert.False(p.IsPlaying);
        // The play toggle has to follow the key, not only the player behind it.
        Assert.False(player.play!.isOn);
        _scene.Driver.PressKey(Qorv.Engine.KeyCode.Space);
        Assert.True(p.IsPlaying);

        player.Seek(125);
        RunUntil(() => p.Position >= 125, "playback at 2:05");
        _scene.Driver.PressKey(Qorv.Engine.KeyCode.LeftArrow);
        // Playback alone only moves forward from 125 s, so a position under 123 s proves the jump
        // back to about 120 s.
        RunUntil(() => p.Position < 123, "the jump back");
        player.Pause(); // the place is kept
        // Read after the pause, so it is the place that the next player must offer.
        var left = p.Position;
        Qorv.Engine.EngineObject.Destroy(player.Node);
        _scene.Runtime.RunFrames(2);

        // A new player with the same URL has only the stored place to go by, as after leaving the
        // page and coming back.
        var again = LoadPlayer();
        again.SetURL(Url("hour-silent.mp4"));
        Assert.True(_scene.Driver.IsShown("Canvas/VideoPlayer/resume"));
        Assert.Equal("继续播放 " + VideoTimeText.Format(left), _scene.Driver.TextOf("Canvas/VideoPlayer/resume/Text"));
        _scene.Driver.Click("Canvas/VideoPlayer/resume");
        RunUntil(() => again.surfaceVideoPlayer!.IsPlaying && again.surfaceVideoPlayer.Position >= left, "playback from the kept place");
        // The position may have moved on while waiting, so up to 2 s past the kept place is
        // accepted.
        Assert.InRange(again.surfaceVideoPlayer!.Position, left, left + 2);
        Assert.False(_scene.Driver.IsShown("Canvas/VideoPlayer/resume"));
        Assert.Empty(_log.Errors);
    }

    [Theory]
    // position, length, kept?, written on the worker thread (as while playing)?
    [InlineData(3, 600, false, false)]     // the first seconds are not worth offering
    [InlineData(125, 600, true, false)]
    [InlineData(597, 600, false, false)]   // the last seconds count as watched
    [InlineData(3, 600, false, true)]
    [InlineData(125, 600, true, true)]
    [InlineData(597, 600, false, true)]
    public void Only_a_place_away_from_the_start_and_the_end_is_kept(double seconds, double length, bool kept, bool later)
    {
        // Only a key for the store; no such file has to exist, because nothing is played here.
        var url = Url("lesson.mp4");
        // A place still being written on the worker thread never lands after a later one.
        VideoResumeStore.SaveLater(url, 200, length);
        if (later) VideoResumeStore.SaveLater(url, seconds, length);
        else VideoResumeStore.Save(url, seconds, length);
        // For a place that is not kept, null also shows that the earlier 200 was removed, not
        // merely left in place. Get must take account of a write handed to the worker thread just
        // before.
        Assert.Equal(kept ? seconds : null, VideoResumeStore.Get(url));
        // Another server address for the same file finds the same place.
        Assert.Equal(VideoResumeStore.Get(url), VideoResumeStore.Get("http://10.0.0.2:8080/upFiles/test/lesson.mp4"));
    }

    [Fact]
    public void The_end_of_a_video_forgets_its_place()
    {
        // A length of 60 makes 5.5 s count as away from the end; with the clip's real 6 s it would
        // count as watched and not be kept.
        VideoResumeStore.Save(Url("h264-aac.mp4"), 5.5, 60); // as if left there once
        var player = LoadPlayer();
        player.SetURL(Url("h264-aac.mp4"));
        Assert.True(_scene.Driver.IsShown("Canvas/VideoPlayer/resume"));
        var ended = false;
        player.surfaceVideoPlayer!.EndReached += () => ended = true;
        // Started with Play, not through the resume button, so the offer is still open when
        // playback begins.
        player.Play();
        RunUntil(() => ended, "the end");
        // The stored place must be gone, otherwise the next visit would offer to resume a finished
        // video.
        Assert.Null(VideoResumeStore.Get(Url("h264-aac.mp4")));
        Assert.False(_scene.Driver.IsShown("Canvas/VideoPlayer/resume"));
    }
}
