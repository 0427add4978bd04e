using System.Runtime.CompilerServices;
using com.qorv.game;
using Qorv.Framework;
using Qorv.Learn.Drive;
using Qorv.Learn.Server;

namespace Qorv.Learn.EndToEnd.Tests;

/// <summary>
/// What a screen held goes when the student leaves it: its window with its nodes, its video
/// player, and (past the picture budget) its pictures; the screens the back key returns to stay
/// as they were left.
/// </summary>
[Collection(EndToEndCollection.Name)]
public sealed class MemoryReleaseTests : IDisposable
{
    private readonly HeadlessClient _c;
    private readonly long _budget = ImageUtility.SpritesCache.BudgetBytes;

    public MemoryReleaseTests(ServerFixture server)
    {
        _c = new HeadlessClient(server.Port);
        _c.SignIn(SeedSettings.DemoAccount, SeedSettings.DemoPassword);
        _c.Driver.RunUntil(() => _c.CurrentScreen is ScreenView_HomePage, HeadlessClient.Timeout, "the home screen");
        var home = _c.Window<WindowHome>(WinEnum.HomePage);
        _c.Driver.RunUntil(() => home.Loaded, HeadlessClient.Timeout, "the home page");
        _c.WaitForLoading();
    }

    public void Dispose()
    {
        ImageUtility.SpritesCache.BudgetBytes = _budget;
        _c.Dispose();
    }

    private sealed record Held(WeakReference Window, WeakReference Root, WeakReference Player, WeakReference Picture, string PictureKey);

    // Opens a course from the learning centre, plays its video, then a picture lesson; only weak
    // references leave this method (a debug build keeps a method's locals alive to its end).
    [MethodImpl(MethodImplOptions.NoInlining)]
    private Held OpenCourseWithVideoAndPicture()
    {
        ContentNavigation.OpenCourse(new Course { id = 1 });
        var course = _c.Window<WindowCourse>(WinEnum.Course);
        _c.Driver.RunUntil(() => course.Loaded, HeadlessClient.Timeout, "the course");
        var player = course.videoPlayerControler!;
        _c.Driver.RunUntil(() => player.surfaceVideoPlayer is { IsPlaying: true }, HeadlessClient.Timeout, "the lesson's video");
        var vlc = player.surfaceVideoPlayer!;
        // the first course with a picture lesson, in the same window
        for (var id = 1; ; id++)
        {
            if (id > 1) course.SetData(new Course { id = id });
            _c.Driver.RunUntil(() => course.Loaded, HeadlessClient.Timeout, "course " + id);
            if (course.CourseCatalog.FirstOrDefault(l => LessonKinds.Of(l.attachmentAddress) == LessonKind.Picture) is not { } lesson) continue;
            course.PlayCourse(lesson);
            break;
        }
        _c.Driver.RunUntil(() => course.picturePlayer!.Settled, HeadlessClient.Timeout, "the picture lesson");
        var sprite = course.picturePlayer!.Image!.sprite!;
        Assert.True(ImageUtility.SpritesCache.ContainsKey(sprite.Name!));
        return new Held(new WeakReference(course), new WeakReference(course.Root), new WeakReference(vlc), new WeakReference(sprite.Image), sprite.Name!);
    }

    private static void Collect()
    {
        for (var i = 0; i < 3; i++)
        {
            GC.Collect();
            GC.WaitForPendingFinalizers();
        }
    }

    [Fact]
    public void Leaving_a_screen_lets_its_window_player_and_pictures_go_and_back_returns_to_the_screens_as_left()
    {
        var home = _c.Window<WindowHome>(WinEnum.HomePage);
        _c.Click(WinEnum.HomePage, "Canvas/BottomBar/learn");
        var learn = _c.Window<WindowLearn>(WinEnum.Learn);
        _c.Driver.RunUntil(() => learn.Idle && learn.rows.Count > 0, HeadlessClient.Timeout, "the learning centre");

        var held = OpenCourseWithVideoAndPicture();
        // A budget smaller than any picture: whatever is off screen goes at the next trim.
        ImageUtility.SpritesCache.BudgetBytes = 1;
        Assert.True(ImageUtility.SpritesCache.ContainsKey(held.PictureKey)); // on screen: kept over the budget

        _c.WaitForLoading();
        _c.Driver.Back();
        _c.Driver.RunFrames(3);

        // the learning centre was on the back stack: the same window, open with its list
        Assert.IsType<ScreenViewLearn>(_c.CurrentScreen);
        Assert.Same(learn, _c.Ui.GetWindow<WindowLearn>((int)WinEnum.Learn));
        Assert.True(learn.IsOpen);
        _c.Driver.RunUntil(() => learn.Idle && learn.rows.Count > 0, HeadlessClient.Timeout, "the learning centre again");
        // the course was not: unloaded, its picture out of both picture caches
        Assert.Null(_c.Ui.GetWindow((int)WinEnum.Course));
        Assert.False(ImageUtility.SpritesCache.ContainsKey(held.PictureKey));
        Assert.False(_c.Http.texturesCache.ContainsKey(held.PictureKey));
        Collect();
        Assert.False(held.Window.IsAlive, "the course window is still reachable");
        Assert.False(held.Root.IsAlive, "the course window's nodes are still reachable");
        Assert.False(held.Player.IsAlive, "the course's video player is still reachable");
        Assert.False(held.Picture.IsAlive, "the picture lesson's picture is still reachable");

        // the course opens again, whole, as a new window
        ImageUtility.SpritesCache.BudgetBytes = _budget;
        ContentNavigation.OpenCourse(new Course { id = 1 });
        var again = _c.Window<WindowCourse>(WinEnum.Course);
        _c.Driver.RunUntil(() => again.Loaded, HeadlessClient.Timeout, "the course again");
        Assert.NotEmpty(again.CourseCatalog);

        // and back twice reaches home, the window it was (a person waits for the loading ring,
        // which the back key would only end)
        _c.WaitForLoading();
        _c.Driver.Back();
        _c.Driver.RunFrames(2);
        _c.Driver.RunUntil(() => learn.Idle, HeadlessClient.Timeout, "the learning centre again");
        _c.WaitForLoading();
        _c.Driver.Back();
        _c.Driver.RunFrames(2);
        Assert.IsType<ScreenView_HomePage>(_c.CurrentScreen);
        Assert.Same(home, _c.Ui.GetWindow<WindowHome>((int)WinEnum.HomePage));
        Assert.True(home.IsOpen);
        Assert.Empty(_c.Log.Errors);
    }
}
