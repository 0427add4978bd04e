/*
 * Signs a headless client in against the shared server and checks how the main screen changes, by
 * taps on the bottom bar and by PageSwitch events that carry an address. The constructor leaves
 * each test on the home screen with an empty log, so the final check for errors speaks only for
 * what came after. Each main window has a bar of its own, so both tests tap the one in the window
 * that OpenMain finds.
 */
using com.qorv.game;
using Qorv.Engine.Widgets;
using Qorv.Framework;
using Qorv.Learn.Drive;
using Qorv.Learn.Server;

namespace Qorv.Learn.EndToEnd.Tests;

/// <summary>The four main screens and the bottom bar that switches between them, and page switches by address.</summary>
[Collection(EndToEndCollection.Name)]
public sealed class MainScreensTests : IDisposable
{
    private readonly HeadlessClient _c;

    public MainScreensTests(ServerFixture server)
    {
        _c = new HeadlessClient(server.Port);
        _c.SignIn(SeedSettings.DemoAccount, SeedSettings.DemoPassword);
        _c.Driver.RunUntil(() => _c.CurrentScreen is ScreenView_HomePage, HeadlessClient.Timeout, "the home screen");
        _c.Log.Clear();
    }

    public void Dispose() => _c.Dispose();

    private ScreenViewEnum Screen => (ScreenViewEnum)_c.CurrentScreen!.Name;

    /// <summary>
    /// Single makes this a check too: it throws unless exactly one open window is on the bottom
    /// layer, so a switch that left the former window open would fail here.
    /// </summary>
    private WindowBase OpenMain => _c.Ui.LoadedWindows.Single(w => w.IsOpen && w.Layer == WindowLayer.Bottom);

    [Fact]
    public void The_bottom_bar_switches_between_the_four_main_screens_and_marks_the_current_one()
    {
        // The client starts on the home screen, so homePage comes last: each tap is then a real
        // change of screen.
        var tabs = new (string tab, ScreenViewEnum screen, WinEnum window)[]
        {
            ("learn", ScreenViewEnum.Learn, WinEnum.Learn),
            ("test", ScreenViewEnum.TestListPage, WinEnum.TestListPage),
            ("my", ScreenViewEnum.MyListPage, WinEnum.MyListPage),
            ("homePage", ScreenViewEnum.HomePage, WinEnum.HomePage),
        };
        foreach (var (tab, screen, window) in tabs)
        {
            _c.Click((WinEnum)OpenMain.WinId, "Canvas/BottomBar/" + tab);
            _c.Driver.RunFrames(2);
            Assert.Equal(screen, Screen);
            Assert.Equal((int)window, OpenMain.WinId);
            var bar = _c.Ui.GetWindow((int)window)!.Find("Canvas/BottomBar")!;
            // Comparing the whole list of lit tabs with one name fails when two are lit as well as
            // when none is.
            var on = bar.Children.Where(n => n.GetComponent<Toggle>() is { isOn: true }).Select(n => n.Name);
            Assert.Equal(new[] { tab }, on);
        }
        Assert.Empty(_c.Log.Errors);
    }

    /// <summary>
    /// Address, the screen expected after it, and the courseForms value the learning centre should
    /// hold, null where the address has no query.
    /// </summary>
    public static TheoryData<string, ScreenViewEnum, string?> Addresses => new()
    {
        { "page://app/Learn/Resource?courseForms=Case", ScreenViewEnum.Learn, "Case" },
        { "page://app/Learn/Course", ScreenViewEnum.Learn, null },
        { "page://app/TestListPage/home", ScreenViewEnum.TestListPage, null },
        { "page://app/MyListPage/home", ScreenViewEnum.MyListPage, null },
        // too few segments, another scheme, a window the bar does not switch to: nothing changes
        { "page://app/Learn", ScreenViewEnum.HomePage, null },
        { "http://app/Learn/Course", ScreenViewEnum.HomePage, null },
        { "page://app/Search/Course", ScreenViewEnum.HomePage, null },
    };

    [Theory]
    [MemberData(nameof(Addresses))]
    public void A_page_switch_opens_its_main_screen_once_and_hands_the_learning_centre_its_query(string address, ScreenViewEnum expected, string? courseForms)
    {
        // every main window loaded, so every bar has tried to take the key: still one navigation per event
        foreach (var tab in new[] { "learn", "test", "my", "homePage" })
        {
            // The round ends on homePage, the screen that the rows without a switch expect to find
            // unchanged.
            _c.Click((WinEnum)OpenMain.WinId, "Canvas/BottomBar/" + tab);
            _c.Driver.RunFrames(2);
        }
        _c.Log.Clear();

        NotificationCenter<Uri>.Get().DispatchEvent(WindowQuickEnter.PageSwitch, new Uri(address));
        _c.Driver.RunFrames(2);

        Assert.Equal(expected, Screen);
        Assert.Empty(_c.Log.Errors);
        if (expected == ScreenViewEnum.Learn)
        {
            // An address without a query must leave nothing behind: the missing key reads as null
            // and the collection as a whole is empty.
            var learn = _c.Window<WindowLearn>(WinEnum.Learn);
            Assert.Equal(courseForms, learn.currentQuery["courseForms"]);
            if (courseForms is null) Assert.Empty(learn.currentQuery);
        }
    }
}
