/*
 * Checks video time text, the embedded player's controls, and which viewer a media address opens.
 * Each test gets its own scene and log sink, while the live server is shared through the class
 * fixture. The constructor points the registry at that server before a test loads a template.
 * LoadPlayer and LoadMedia build the widgets, clicks and posted pointer events drive them, and
 * RunUntil steps frames until loading, decoding or playback reaches the awaited state. Assertions
 * then compare widget state, the platform player and the captured log, so a check placed before
 * its wait would see a half-finished state.
 */
using System.Numerics;
using com.qorv.game;
using com.qorv.game.Media;
using Qorv.Engine;
using Qorv.Engine.Templates;
using Qorv.Engine.Widgets;
using Qorv.Framework;
using Qorv.Learn.Tests.Integration;
using Qorv.Learn.Tests.Widgets;
using Image = Qorv.Engine.Widgets.Image;

namespace Qorv.Learn.Tests.Media;

/// <summary>
/// The embedded player, the question's media viewers and their dispatch, in the headless host
/// with the real video player playing the real server's seed media from 127.0.0.1.
/// </summary>
[Collection(BackendCollection.Name)]
public sealed class VideoPlayerControlerTests : IClassFixture<LiveServerFixture>, IDisposable
{
    private readonly LiveServerFixture _live;
    /// <summary>
    /// xUnit creates a new instance of the class for each test case, so nodes, players and log
    /// entries do not carry over from one case to the next.
    /// </summary>
    private readonly WidgetScene _scene = new();
    private readonly MemoryLogSink _log = new();

    public VideoPlayerControlerTests(LiveServerFixture live)
    {
        _live = live;
        // The server's address is only known once the fixture runs, so the registry is started
        // here, ahead of any template load in the test body.
        BackendCollection.StartRegistry(live.BaseUrl);
        FrameworkLog.AddSink(_log);
    }

    /// <summary>
    /// The sink is registered on the static FrameworkLog, so it has to be taken off again or it
    /// would go on collecting entries from later tests.
    /// </summary>
    public void Dispose()
    {
        FrameworkLog.RemoveSink(_log);
        _scene.Dispose();
    }

    private string Clip(string name) => _live.BaseUrl + "/upFiles/videos/" + name;

    /// <summary>
    /// Returns a player that has already set itself up. The two frames matter: straight after
    /// instantiation surfaceVideoPlayer is still null, and tests using this helper read it at once.
    /// </summary>
    private VideoPlayerControler LoadPlayer()
    {
        var root = _scene.Load("Windows/Component/VideoPlayer");
        _scene.Runtime.RunFrames(2);
        return root.GetComponent<VideoPlayerControler>()!;
    }

    /// <summary>
    /// Steps the scene until the condition holds; the text names what was awaited. Used wherever
    /// the result depends on loading or decoding, which takes no fixed number of frames.
    /// </summary>
    private void RunUntil(Func<bool> condition, string what, double seconds = 10) =>
        _scene.Driver.RunUntil(condition, seconds, what);

    /// <summary>
    /// Fractions are cut, not rounded, so 59.9 stays at 00:59. Hours appear from 3600 on without a
    /// leading zero: 3725 is 1 hour, 2 minutes and 5 seconds, giving 1:02:05. Negative and NaN
    /// lengths fall back to 00:00.
    /// </summary>
    [Theory]
    [InlineData(0, "00:00")]
    [InlineData(65, "01:05")]
    [InlineData(59.9, "00:59")]
    [InlineData(3599, "59:59")]
    [InlineData(3600, "1:00:00")]
    [InlineData(3725, "1:02:05")]
    [InlineData(36000 + 61, "10:01:01")]
    [InlineData(-3, "00:00")]
    [InlineData(double.NaN, "00:00")]
    public void Time_text_shows_hours_from_one_hour_on(double seconds, string expected)
    {
        Assert.Equal(expected, VideoTimeText.Format(seconds));
    }

    [Fact]
    public void Play_reaches_the_first_frame_moves_the_bar_and_the_button_pauses()
    {
        var player = LoadPlayer();
        Assert.NotNull(player.surfaceVideoPlayer);
        RunUntil(() => player.surfaceCustomRenderTexture != null, "the render target");
        var target = player.surfaceCustomRenderTexture!;
        // The height is the width at 16:9 cut to whole pixels: 750 * 9 / 16 = 421.875, here 422
        // after rounding.
        Assert.Equal((750, 422), (target.Width, target.Height));
        Assert.Contains(_log.Entries, e => e.Message == "[videoPlayer] create PlayerRenderTexture 750:422");

        player.SetURL(Clip("clip-1.mp4"));
        // The click goes through the real button, so it also proves that the toggle starts
        // playback and not only that Play() does.
        _scene.Driver.Click("Canvas/VideoPlayer/Control/play");
        Assert.True(player.play!.isOn);
        Assert.True(_scene.Driver.IsShown("Canvas/VideoPlayer/loadingView"), "waiting for the first frame shows the ring");

        RunUntil(() => target.HasFrame, "the first frame");
        Assert.False(_scene.Driver.IsShown("Canvas/VideoPlayer/loadingView"));
        Assert.Equal("00:04", _scene.Driver.TextOf("Canvas/VideoPlayer/Control/totalTime"));
        // On the 4-second clip 0.3 of the bar is 1.2 seconds, enough for the label to have left
        // 00:00.
        RunUntil(() => player.progress!.value > 0.3f, "the bar to move");
        Assert.False(player.cover!.Node.ActiveSelf, "the cover gives way once playback starts");
        // The label follows the bar: past 30 % of a 4-second clip it shows the first second.
        Assert.Equal(VideoTimeText.Format(player.surfaceVideoPlayer!.Length * player.progress!.value), _scene.Driver.TextOf("Canvas/VideoPlayer/Control/passTime"));
        Assert.NotEqual("00:00", _scene.Driver.TextOf("Canvas/VideoPlayer/Control/passTime"));

        _scene.Driver.Click("Canvas/VideoPlayer/Control/play");
        Assert.False(player.surfaceVideoPlayer!.IsPlaying);
        var paused = player.progress!.value;
        // Playback left running for 0.6 seconds would move the bar by about 0.15 on this clip, so
        // an exactly equal value shows that it really stands still.
        _scene.Driver.RunFor(0.6);
        Assert.Equal(paused, player.progress.value);
    }

    [Fact]
    public void An_address_and_play_asked_before_the_first_frame_play_once_the_player_is_set_up()
    {
        // Instantiated without running a frame: the controller has not set itself up yet.
        var player = TemplateLoader.Default.Instantiate("Windows/Component/VideoPlayer", _scene.Canvas).GetComponent<VideoPlayerControler>()!;
        // Guards the premise of the test: were the player set up already, the calls below would
        // not exercise the remembered address and play request.
        Assert.Null(player.surfaceVideoPlayer);
        // The last address wins.
        player.SetURL(Clip("missing.mp4"));
        player.SetURL(Clip("clip-1.mp4"));
        player.Play();

        // The pattern also covers the time before set-up, when the texture is still null.
        RunUntil(() => player.surfaceCustomRenderTexture is { HasFrame: true }, "the first frame");
        var platform = player.surfaceVideoPlayer!;
        Assert.EndsWith("/upFiles/videos/clip-1.mp4", platform.Url);
        Assert.True(platform.IsPlaying);
        Assert.True(player.play!.isOn);
        Assert.False(player.errorText!.Node.ActiveSelf);

        // A stop asked before set-up cancels the play asked before it.
        var second = TemplateLoader.Default.Instantiate("Windows/Component/VideoPlayer", _scene.Canvas).GetComponent<VideoPlayerControler>()!;
        Assert.Null(second.surfaceVideoPlayer);
        second.SetURL(Clip("clip-1.mp4"));
        second.Play();
        second.Stop();
        RunUntil(() => second.surfaceVideoPlayer != null, "the second player");
        // Gives a play request that was wrongly kept a few frames to take effect. The address must
        // survive the stop; only the play is cancelled.
        _scene.Runtime.RunFrames(5);
        Assert.EndsWith("/upFiles/videos/clip-1.mp4", second.surfaceVideoPlayer!.Url);
        Assert.False(second.surfaceVideoPlayer.IsPlaying);
        Assert.False(second.play!.isOn);
    }

    [Fact]
    public void The_picture_is_decoded_at_its_size_on_screen_and_follows_a_resized_window()
    {
        // A window smaller than the layout's 750 x 1334, as the desktop client opens: the canvas is scaled.
        using var scene = new WidgetScene(450, 800);
        scene.Canvas.AddComponent<Qorv.Engine.Layout.CanvasScaler>();
        var player = scene.Load("Windows/Component/VideoPlayer").GetComponent<VideoPlayerControler>()!;
        scene.Driver.RunUntil(() => player.surfaceCustomRenderTexture != null, 10, "the render target");
        var target = player.surfaceCustomRenderTexture!;
        // The target follows the scaled size on screen, not the layout's 750: 450 * 9 / 16 =
        // 253.125, so 253 high.
        Assert.Equal((450, 253), (target.Width, target.Height));
        Assert.Same(target, player.surfaceVideoPlayer!.RenderTarget);

        scene.Runtime.Headless!.Resize(900, 1600);
        // Reads the texture from the player again on each try, because the local variable still
        // refers to the target of the old size.
        scene.Driver.RunUntil(() => player.surfaceCustomRenderTexture is { Width: 900 }, 10, "a target of the new size");
        Assert.Equal(506, player.surfaceCustomRenderTexture!.Height);
        // The platform player must draw into the very texture the controller shows, or the picture
        // would stay on the old target after a resize.
        Assert.Same(player.surfaceCustomRenderTexture, player.surfaceVideoPlayer.RenderTarget);
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(0.5f)]
    [InlineData(1f)]
    public void The_knob_is_centred_on_its_place_on_the_track_and_stays_inside_the_bar(float value)
    {
        var player = LoadPlayer();
        player.progress!.value = value;
        _scene.Runtime.RunFrames(1);
        var bar = _scene.Driver.Find("Canvas/VideoPlayer/Control/progress").WorldRect;
        var track = _scene.Driver.Find("Canvas/VideoPlayer/Control/progress/Track").WorldRect;
        var knob = _scene.Driver.Find("Canvas/VideoPlayer/Control/progress/HandleArea/Handle").WorldRect;
        // At 0 the knob's centre sits on the track's left end and at 1 on its right end, so half
        // the knob reaches past the track. The bar therefore has to extend at least that far on
        // both sides for the range check below to hold.
        Assert.Equal(track.X + track.Width * value, knob.Center.X, 0.5f);
        Assert.Equal(track.Center.Y, knob.Center.Y, 0.5f);
        Assert.InRange(knob.X, bar.X - 0.01f, bar.X + bar.Width - knob.Width + 0.01f);
    }

    [Fact]
    public void Dragging_the_bar_shows_the_target_time_and_seeks_on_release()
    {
        var player = LoadPlayer();
        player.SetURL(Clip("clip-2.mp4"));
        player.Play();
        // Waits for a known length and a position clear of zero. Pausing afterwards holds the
        // position still, so any later change can only come from the drag.
        RunUntil(() => player.surfaceVideoPlayer!.IsPrepared && player.surfaceVideoPlayer.Position > 0.2, "playback");
        player.Pause();
        var length = player.surfaceVideoPlayer!.Length;
        var before = player.surfaceVideoPlayer.Position;

        var track = _scene.Driver.Find("Canvas/VideoPlayer/Control/progress/Track").WorldRect;
        var from = new Vector2(track.X + 2, track.Center.Y);
        var to = new Vector2(track.X + track.Width * 0.75f, track.Center.Y);
        var driver = _scene.Driver;
        // Posted events are handled when frames run, so each stage of the drag is followed by
        // RunFrames before its effect is checked.
        driver.Post(HostInputEvent.PointerMove(from));
        driver.Post(HostInputEvent.PointerDown(from));
        driver.RunFrames(1);
        Assert.True(player.isTouchProgress);
        Assert.Contains(_log.Entries, e => e.Message == "OnPointerDownAsObservable");
        driver.Post(HostInputEvent.PointerMove(to));
        driver.RunFrames(3);
        // The pointer is let go at 75 % of the track; the band of 70 to 80 % leaves room for small
        // differences in how the bar maps the pointer.
        Assert.InRange(player.seekTime, length * 0.7, length * 0.8);
        Assert.Equal(VideoTimeText.Format(player.seekTime), driver.TextOf("Canvas/VideoPlayer/Control/passTime"));
        // While the finger is down only seekTime and the label move. The player stays where it was
        // until the release.
        Assert.Equal(before, player.surfaceVideoPlayer.Position, 0.05);

        driver.Post(HostInputEvent.PointerUp(to));
        driver.RunFrames(1);
        Assert.False(player.isTouchProgress);
        Assert.Equal(player.seekTime, player.surfaceVideoPlayer.Position, 0.05);
        player.Play();
        RunUntil(() => player.surfaceVideoPlayer.IsPlaying && player.surfaceVideoPlayer.Position > length * 0.7, "playback from the new place");
    }

    [Fact]
    public void A_missing_video_shows_a_message_in_place_of_the_picture()
    {
        var player = LoadPlayer();
        player.SetURL(Clip("missing-lesson.mp4"));
        player.Play();
        RunUntil(() => _scene.Driver.IsShown("Canvas/VideoPlayer/errorText"), "the failure message");
        Assert.Equal(VideoPlayerControler.PlayFailedText, _scene.Driver.TextOf("Canvas/VideoPlayer/errorText"));
        Assert.False(_scene.Driver.IsShown("Canvas/VideoPlayer/loadingView"));
        // A failure also puts the button back to off, so the next Play() starts from a consistent
        // state.
        Assert.False(player.play!.isOn);
        Assert.Contains(_log.Errors, m => m.Contains("missing-lesson.mp4"));

        // The same player plays the next lesson.
        player.SetURL(Clip("clip-1.mp4"));
        player.Play();
        RunUntil(() => player.surfaceCustomRenderTexture is { HasFrame: true }, "a frame of the next video");
        Assert.False(_scene.Driver.IsShown("Canvas/VideoPlayer/errorText"));
    }

    private MediaPlayer LoadMedia() => _scene.Load("Windows/Component/MediaPlayer").GetComponent<MediaPlayer>()!;

    /// <summary>
    /// The type comes from the extension regardless of case, as CLIP-3.MP4 shows. A pdf counts as
    /// Other and leaves all three viewers hidden.
    /// </summary>
    [Theory]
    [InlineData("questions/sign-1.png", FileType.Image)]
    [InlineData("svg/sign-exit.svg", FileType.SVG)]
    [InlineData("videos/clip-3.mp4", FileType.Video)]
    [InlineData("videos/CLIP-3.MP4", FileType.Video)]
    [InlineData("videos/lesson.mkv", FileType.Video)]
    [InlineData("docs/doc-1.pdf", FileType.Other)]
    public void PlayMedia_shows_the_viewer_for_the_file_type(string url, FileType expected)
    {
        var media = LoadMedia();
        media.PlayMedia(url);
        Assert.Equal(expected, media.Shown);
        Assert.Equal(expected == FileType.Image, media.PicturePlayer!.Node.ActiveSelf);
        Assert.Equal(expected == FileType.SVG, media.SVGPlayer!.Node.ActiveSelf);
        Assert.Equal(expected == FileType.Video, media.SimpleVideoPlayer!.Node.ActiveSelf);
        switch (expected)
        {
            case FileType.Image:
                RunUntil(() => media.PicturePlayer.Image!.sprite != null, "the picture");
                break;
            case FileType.SVG:
                RunUntil(() => media.SVGPlayer.Image!.sprite != null, "the drawing");
                Assert.True(media.SVGPlayer.Image!.sprite!.IsVector);
                break;
            case FileType.Video:
                var player = media.SimpleVideoPlayer.TargetPlayer!;
                // Media addresses are given relative to the server's upload folder, and the viewer
                // completes them before handing them to the player.
                Assert.EndsWith("/upFiles/" + url, player.Url);
                Assert.True(player.Looping);
                Assert.Contains(_log.Entries, e => e.Message.StartsWith("SimpleVideoPlayer "));
                break;
        }
    }

    [Fact]
    public void PlayMedia_with_no_address_only_logs()
    {
        var media = LoadMedia();
        media.PlayMedia("");
        media.PlayMedia(null);
        // Empty and null addresses leave Shown at Other and open no viewer, and each call writes
        // its own log entry.
        Assert.Equal(FileType.Other, media.Shown);
        Assert.False(media.PicturePlayer!.Node.ActiveSelf || media.SVGPlayer!.Node.ActiveSelf || media.SimpleVideoPlayer!.Node.ActiveSelf);
        Assert.Equal(2, _log.Entries.Count(e => e.Message == "ULR is NULL"));
    }

    [Fact]
    public void The_question_video_loops_and_its_button_comes_back_to_stop_it()
    {
        var media = LoadMedia();
        media.PlayMedia("videos/clip-1.mp4");
        var video = media.SimpleVideoPlayer!;
        var player = video.TargetPlayer!;
        RunUntil(() => video.renderTarget is { HasFrame: true }, "the first frame");
        Assert.Equal((733, 348), (video.renderTarget!.Width, video.renderTarget.Height));
        Assert.False(video.play!.Node.ActiveSelf, "the button hides while the video plays");
        Assert.False(video.cover!.Node.ActiveSelf);

        // A tap on the picture brings the button back, showing stop; pressing it stops.
        _scene.Driver.Click("Canvas/MediaPlayer/SimpleVideoPlayer/displayView");
        Assert.True(video.play.Node.ActiveSelf);
        // The button is one control with two sprites, so the sprite on its target graphic tells
        // whether the next press stops or plays.
        Assert.Same(video.StopSpirte, ((Image)video.play.targetGraphic!).sprite);
        _scene.Driver.Click("Canvas/MediaPlayer/SimpleVideoPlayer/play");
        Assert.False(player.IsPlaying);
        Assert.True(video.play.Node.ActiveSelf);
        Assert.Same(video.PlaySpirte, ((Image)video.play.targetGraphic!).sprite);

        // Played again, it passes its end without stopping.
        _scene.Driver.Click("Canvas/MediaPlayer/SimpleVideoPlayer/play");
        RunUntil(() => player.IsPlaying, "playback");
        // Jumps close to the end of the 4-second clip so that the loop comes round within the
        // wait.
        player.Position = 3.5;
        var nearEnd = false;
        // nearEnd latches once the position has been at 3.5 or later, and only then does a
        // position below 2 count. Without it, a position read before the jump took effect, say
        // 0.4, would pass as a loop.
        RunUntil(() => (nearEnd |= player.Position >= 3.5) && player.Position < 2, "playback to loop back to the start");
        Assert.True(player.IsPlaying);

        video.Pause();
        Assert.True(video.play.Node.ActiveSelf, "a pause shows the button again");
    }

    [Fact]
    public void Screenshots_of_the_embedded_player_and_the_question_media()
    {
        // An unset or empty variable falls back to a folder in the temp directory, named after the
        // user so that accounts on one machine do not share it.
        var dir = Environment.GetEnvironmentVariable("QORV_SCREENSHOT_DIR") is { Length: > 0 } d
            ? d : Path.Combine(Path.GetTempPath(), "qorv-screenshots-media-" + Environment.UserName);
        Directory.CreateDirectory(dir);
        var player = LoadPlayer();
        player.SetURL(Clip("clip-1.mp4"));
        player.Play();
        RunUntil(() => player.progress!.value > 0.3f, "playback");
        var playing = Path.Combine(dir, "video-embedded-playing.png");
        _scene.Driver.Screenshot(playing);
        // Counting distinct colours tells a decoded picture from a flat or empty area without
        // comparing exact pixels, which would depend on the frame caught.
        Assert.True(PictureChecks.DistinctColours(playing) >= 32, "the playing video's picture is not in the shot");
        // Removed at once, so that the player is gone from the canvas before the media widget is
        // loaded and photographed.
        EngineObject.DestroyImmediate(player.Node);

        var media = LoadMedia();
        media.PlayMedia("svg/fire-triangle.svg");
        RunUntil(() => media.SVGPlayer!.Image!.sprite != null, "the drawing");
        _scene.Driver.RunFrames(2);
        var drawing = Path.Combine(dir, "media-svg.png");
        _scene.Driver.Screenshot(drawing);
        Assert.True(PictureChecks.DistinctColours(drawing) >= 4, "the drawing is not in the shot");
        media.PlayMedia("videos/missing.mp4");
        // ActiveInHierarchy also requires the video viewer around the text to be active, so this
        // waits for a message that can actually be seen in the shot.
        RunUntil(() => media.SimpleVideoPlayer!.errorText!.Node.ActiveInHierarchy, "the failure message");
        _scene.Driver.RunFrames(2);
        _scene.Driver.Screenshot(Path.Combine(dir, "media-video-missing.png"));
        Assert.False(string.IsNullOrWhiteSpace(media.SimpleVideoPlayer!.errorText!.text), "the failure message has no text");
    }
}
