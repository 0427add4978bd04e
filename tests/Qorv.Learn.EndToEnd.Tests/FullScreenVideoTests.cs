using com.qorv.game;
using Qorv.Engine;
using Qorv.Engine.Hosting;
using Qorv.Engine.Layout;
using Qorv.Engine.Templates;
using Qorv.Framework;
using Qorv.Learn.Drive;
using Qorv.Learn.Server;

namespace Qorv.Learn.EndToEnd.Tests;

/// <summary>
/// The full-screen player in the signed-in client: it takes over an embedded player's playback
/// (the real video player, a seed video from the real server), sets speeds, shows the lesson
/// tree, and hands the playback back, all without restarting the video.
/// </summary>
[Collection(EndToEndCollection.Name)]
public sealed class FullScreenVideoTests : IDisposable
{
    private readonly HeadlessClient _c;
    private readonly VideoPlayerControler _embedded;

    public FullScreenVideoTests(ServerFixture server)
    {
        _c = new HeadlessClient(server.Port);
        _c.SignIn(SeedSettings.DemoAccount, SeedSettings.DemoPassword);
        _c.Driver.RunUntil(() => _c.CurrentScreen is ScreenView_HomePage, HeadlessClient.Timeout, "the home screen");
        // The course window's player stands on a page of its own on the centre layer.
        var stage = new Node("Stage", _c.Ui.GetLayer(WindowLayer.Center)) { AnchorMin = new(0, 0), AnchorMax = new(1, 1), SizeDelta = new(0, 0) };
        _embedded = TemplateLoader.Default.Instantiate("Windows/Component/VideoPlayer", stage).GetComponent<VideoPlayerControler>()!;
        _c.Driver.RunFrames(3);
    }

    public void Dispose() => _c.Dispose();

    private static string Dir => Environment.GetEnvironmentVariable("QORV_SCREENSHOT_DIR") is { Length: > 0 } d
        ? d : Path.Combine(Path.GetTempPath(), "qorv-screenshots-media-" + Environment.UserName);

    private static List<CourseCatalog> Lessons() => new()
    {
        new CourseCatalog { id = 1, name = "第一章 火灾的成因", courseId = 1 },
        new CourseCatalog { id = 2, parentId = 1, name = "1.1 燃烧三要素", courseId = 1, leaf = true, attachmentAddress = "videos/clip-1.mp4" },
        new CourseCatalog { id = 3, parentId = 1, name = "1.2 常见火源", courseId = 1, leaf = true, attachmentAddress = "videos/clip-2.mp4" },
        new CourseCatalog { id = 4, name = "第二章 灭火器的使用", courseId = 1 },
        new CourseCatalog { id = 5, parentId = 4, name = "2.1 干粉灭火器", courseId = 1, leaf = true, attachmentAddress = "videos/clip-3.mp4" },
    };

    [Fact]
    public void Full_screen_opened_after_the_end_shows_the_knob_at_the_end_with_the_time()
    {
        var d = _c.Driver;
        _embedded.SetURL(_c.BaseUrl + "/upFiles/videos/clip-1.mp4");
        _embedded.Play();
        var player = _embedded.surfaceVideoPlayer!;
        d.RunUntil(() => player.IsPlaying && _embedded.surfaceCustomRenderTexture is { HasFrame: true }, 10, "the first frame");
        var ended = false;
        player.EndReached += () => ended = true;
        player.Position = player.Length - 0.5;
        d.RunUntil(() => ended, 15, "the end");

        _c.Ui.ShowWindow(WinEnum.FullVideoPlayer, true, WindowLayer.Top);
        var full = _c.Window<WindowFullVideoPlayer>(WinEnum.FullVideoPlayer);
        full.InitPlayerView(_embedded);
        d.RunFrames(3);
        var controller = full.videoPlayer!;
        Assert.Equal(controller.totalTime!.text, controller.passTime!.text);
        Assert.Equal(1f, controller.progress!.value, 2);
        Assert.Equal(1f, _embedded.progress!.value, 2);
    }

    [Fact]
    public void Full_screen_takes_over_the_playback_sets_speeds_and_hands_it_back_without_a_restart()
    {
        var d = _c.Driver;
        var scaler = _c.Ui.GetLayer(WindowLayer.Top).GetComponentInParent<CanvasScaler>()!;
        var match = scaler.MatchWidthOrHeight;
        _embedded.SetURL(_c.BaseUrl + "/upFiles/videos/clip-1.mp4");
        _embedded.Play();
        var player = _embedded.surfaceVideoPlayer!;
        d.RunUntil(() => player.IsPlaying && _embedded.surfaceCustomRenderTexture is { HasFrame: true }, 10, "the embedded player's first frame");
        var embeddedTarget = _embedded.surfaceCustomRenderTexture!;

        // where playback was before the take-over: the new target's output jumps back to the time
        // libvlc gave when the target changed, so a position read after that may be ahead of it
        var before = player.Position;
        _c.Ui.ShowWindow(WinEnum.FullVideoPlayer, true, WindowLayer.Top);
        var full = _c.Window<WindowFullVideoPlayer>(WinEnum.FullVideoPlayer);
        full.InitPlayerView(_embedded);
        full.ProcessCourseCatalog(Lessons());
        full.SetCourseName("消防安全基础");
        Assert.Equal(ScreenOrientation.LandscapeLeft, d.Host.Orientation);
        Assert.Equal(WindowFullVideoPlayer.FullScreenMatch, scaler.MatchWidthOrHeight);
        d.RunUntil(() => full.videoPlayer!.surfaceCustomRenderTexture is { HasFrame: true }, 10, "a frame in the full-screen picture");
        var fullTarget = full.videoPlayer!.surfaceCustomRenderTexture!;
        Assert.Equal((d.Host.PixelWidth, d.Host.PixelHeight), (fullTarget.Width, fullTarget.Height));
        Assert.True(d.Host.PixelWidth > d.Host.PixelHeight);
        Assert.True(player.IsPlaying);
        // going on from there (libvlc's clock, read twice, may differ by a step of a few
        // milliseconds); a restart would be back near the start
        Assert.True(player.Position >= before - 0.1, $"the video went on from {before:0.00} s (now {player.Position:0.00} s)");
        Assert.True(full.videoPlayer.play!.isOn, "the full-screen button shows the playing state");
        Assert.False(_c.Driver.IsShown(_c.PathIn(WinEnum.FullVideoPlayer, "Canvas/speedPanel")));

        // Speeds: choosing 1.50x sets it and hides the panel; choosing 2.00x switches 1.50x off
        // without that switch-off choosing 1.5 again.
        _c.Click(WinEnum.FullVideoPlayer, "Canvas/ControlExtra/speed");
        d.RunFrames(2);
        Directory.CreateDirectory(Dir);
        d.Screenshot(Path.Combine(Dir, "video-fullscreen-speeds.png"));
        _c.Click(WinEnum.FullVideoPlayer, "Canvas/speedPanel/List/speed 1.50x");
        Assert.Equal(1.5f, player.Speed);
        Assert.False(_c.Driver.IsShown(_c.PathIn(WinEnum.FullVideoPlayer, "Canvas/speedPanel")));
        _c.Click(WinEnum.FullVideoPlayer, "Canvas/ControlExtra/speed");
        _c.Click(WinEnum.FullVideoPlayer, "Canvas/speedPanel/List/speed 2.00x");
        Assert.Equal(2f, player.Speed);
        var chips = full.speedPanel!.chips;
        Assert.Equal(new[] { false, false, false, true }, chips.Select(c => c.check!.isOn));

        // The lesson tree: shown by its button, hidden by a tap beside it.
        _c.Click(WinEnum.FullVideoPlayer, "Canvas/ControlExtra/list");
        d.RunFrames(3);
        d.Screenshot(Path.Combine(Dir, "video-fullscreen-lessons.png"));
        Assert.True(_c.Driver.IsShown(_c.PathIn(WinEnum.FullVideoPlayer, "Canvas/lessonList")));
        var panel = d.Find(_c.PathIn(WinEnum.FullVideoPlayer, "Canvas/lessonList")).WorldRect;
        d.ClickAt(new System.Numerics.Vector2(panel.X + 40, panel.Center.Y));
        Assert.False(_c.Driver.IsShown(_c.PathIn(WinEnum.FullVideoPlayer, "Canvas/lessonList")));

        // Hand-back: portrait and the old match again, the embedded picture gets a new target, still playing.
        player.Speed = 1f;
        before = player.Position;
        _c.Click(WinEnum.FullVideoPlayer, "Canvas/Top/return");
        Assert.False(_c.Ui.IsOpen((int)WinEnum.FullVideoPlayer));
        Assert.Equal(ScreenOrientation.Portrait, d.Host.Orientation);
        Assert.Equal(match, scaler.MatchWidthOrHeight);
        d.RunUntil(() => _embedded.surfaceCustomRenderTexture != embeddedTarget && _embedded.surfaceCustomRenderTexture is { HasFrame: true }, 10, "the embedded picture back");
        Assert.Same(_embedded.surfaceCustomRenderTexture, player.RenderTarget);
        Assert.True(player.IsPlaying || player.Position >= before, "the video went on playing");

        // A second take-over works the same: a new picture and the speed choices.
        _c.Ui.ShowWindow(WinEnum.FullVideoPlayer, true, WindowLayer.Top);
        // closed, the full-screen window was unloaded: this is a new one
        full = _c.Window<WindowFullVideoPlayer>(WinEnum.FullVideoPlayer);
        full.InitPlayerView(_embedded);
        d.RunUntil(() => full.videoPlayer!.surfaceCustomRenderTexture != fullTarget, 10, "a new full-screen picture");
        chips = full.speedPanel!.chips;
        _c.Click(WinEnum.FullVideoPlayer, "Canvas/ControlExtra/speed");
        Assert.True(chips[1].check!.isOn, "the panel marks the player's speed");
        _c.Click(WinEnum.FullVideoPlayer, "Canvas/speedPanel/List/speed 0.75x");
        Assert.Equal(0.75f, player.Speed);
        _c.Ui.CloseWindow(WinEnum.FullVideoPlayer);
        Assert.Empty(_c.Log.Errors);
    }

    [Fact]
    public void A_screen_that_is_already_wide_is_left_as_it_is_and_the_orientation_comes_back_unchanged()
    {
        var d = _c.Driver;
        d.Host.Orientation = ScreenOrientation.LandscapeRight;
        d.RunFrames(2);
        var size = (d.Host.PixelWidth, d.Host.PixelHeight);
        var scaler = _c.Ui.GetLayer(WindowLayer.Top).GetComponentInParent<CanvasScaler>()!;
        var match = scaler.MatchWidthOrHeight;
        foreach (var id in new[] { WinEnum.FullVideoPlayer, WinEnum.FullPDF })
        {
            _c.Ui.ShowWindow(id, true, WindowLayer.Top);
            Assert.Equal(ScreenOrientation.LandscapeRight, d.Host.Orientation);
            Assert.Equal(size, (d.Host.PixelWidth, d.Host.PixelHeight));
            Assert.Equal(WindowFullVideoPlayer.FullScreenMatch, scaler.MatchWidthOrHeight);
            d.RunFrames(2);
            _c.Ui.CloseWindow(id);
            Assert.Equal(ScreenOrientation.LandscapeRight, d.Host.Orientation);
            Assert.Equal(size, (d.Host.PixelWidth, d.Host.PixelHeight));
            Assert.Equal(match, scaler.MatchWidthOrHeight);
        }
        Assert.Empty(_c.Log.Errors);
    }
}
