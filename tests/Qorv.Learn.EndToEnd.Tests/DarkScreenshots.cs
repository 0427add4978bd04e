/*
 * Signs in at one window size, switches to the dark look through DarkModeTests' helpers, and saves
 * a picture of one screen after another into a folder named after the size. It is a single session
 * whose order matters: the listed pages come first, then search, which is opened from the home
 * page, then the scan sign-in, and the sign-out last because the earlier screens need the account.
 * The camera and the theme are process-wide, so both are put back at the end.
 */
using com.qorv.game;
using Qorv.Learn.Drive;
using Qorv.Learn.Server;

namespace Qorv.Learn.EndToEnd.Tests;

/// <summary>Draws every screen that opens without a record in the dark look, at each of <see cref="HeadlessClient.WindowSizes"/> ("dark-…" files beside the others).</summary>
[Collection(EndToEndCollection.Name)]
public sealed class DarkScreenshots
{
    /// <summary>
    /// An unset or an empty variable both lead to the folder under the temp path.
    /// </summary>
    private readonly string _dir = Environment.GetEnvironmentVariable("QORV_SCREENSHOT_DIR") is { Length: > 0 } d
        ? d : Path.Combine(Path.GetTempPath(), "qorv-screenshots-" + Environment.UserName);

    /// <summary>
    /// Screen is what is navigated to and Window what is waited for; they can differ in name, as
    /// Scan and WindowScan do. Name becomes part of the file name and of the timeout message.
    /// </summary>
    private static readonly (ScreenViewEnum Screen, WinEnum Window, string Name)[] Pages =
    {
        (ScreenViewEnum.HomePage, WinEnum.HomePage, "home"),
        (ScreenViewEnum.Learn, WinEnum.Learn, "learn"),
        (ScreenViewEnum.TestListPage, WinEnum.TestListPage, "test-list"),
        (ScreenViewEnum.MyListPage, WinEnum.MyListPage, "my"),
        (ScreenViewEnum.MyMessage, WinEnum.MyMessage, "messages"),
        (ScreenViewEnum.MyIntegral, WinEnum.MyIntegral, "points"),
        (ScreenViewEnum.MySetting, WinEnum.MySetting, "my-settings"),
        (ScreenViewEnum.InputName, WinEnum.InputName, "change-name"),
        (ScreenViewEnum.EditPassword, WinEnum.EditPassword, "change-password"),
        (ScreenViewEnum.ContactUs, WinEnum.ContactUs, "contact"),
        (ScreenViewEnum.Scan, WinEnum.WindowScan, "scan-no-camera"),
        (ScreenViewEnum.SystemSetting, WinEnum.SystemSetting, "system-settings"),
    };

    [Theory]
    [MemberData(nameof(Screenshots.Sizes), MemberType = typeof(Screenshots))]
    public void Dark_screens(int width, int height)
    {
        var folder = Path.Combine(_dir, $"{width}x{height}");
        Directory.CreateDirectory(folder);
        // Kept outside the try so that the finally block can restore it whatever fails.
        var camera = Platform.Camera;
        // A server of its own keeps the pictures apart from what other tests did to the shared
        // one.
        using var server = new FreshServer();
        try
        {
            Platform.Camera = new FlashCapCamera();
            using var c = new HeadlessClient(HeadlessClient.StateFor(server.Port), size: (width, height));
            SearchTests.SignedIn(0, c);
            DarkModeTests.OpenSettings(c);
            DarkModeTests.Choose(c, "Dark");
            foreach (var (screen, window, name) in Pages)
            {
                // Skips a screen the navigator does not have and one that is already current. The
                // settings page is current when the loop starts, but it stands last in the table,
                // so by then another screen has taken its place and it is drawn too.
                if (c.Navigator.Get((int)screen) == null || c.CurrentScreen?.Name == (int)screen) continue;
                ScreenNavigation.Navigate(screen, true);
                c.Driver.RunUntil(() => c.Ui.IsOpen((int)window), HeadlessClient.Timeout, name);
                // The pause gives a load time to put up its loading window. Without it, the next
                // wait could succeed before the load had begun.
                c.Driver.RunFor(0.5);
                c.Driver.RunUntil(() => !c.Ui.IsOpen((int)WinEnum.WindowLoading), HeadlessClient.Timeout, name + " loaded");
                // These two pages tell through their own members when their data is in, so a
                // closed loading window is not taken as enough.
                if (window == WinEnum.MyMessage)
                    c.Driver.RunUntil(() => c.Window<MyMessage>(WinEnum.MyMessage).Loaded, HeadlessClient.Timeout, "the messages");
                if (window == WinEnum.MyIntegral)
                    c.Driver.RunUntil(() => c.Window<MyIntegral>(WinEnum.MyIntegral).windowMyIntegral!.LoadCount > 0, HeadlessClient.Timeout, "the points");
                c.Driver.RunFor(1.5); // lists and pictures arrive
                SearchAndScanScreenshots.Shot(c, folder, "dark-" + name);
            }
            // Back to the home page, with its load finished, before the search is opened.
            ScreenNavigation.Navigate(ScreenViewEnum.HomePage, true);
            c.Driver.RunFrames(3);
            c.Driver.RunUntil(() => !c.Ui.IsOpen((int)WinEnum.WindowLoading), HeadlessClient.Timeout, "the home page's load");
            var w = SearchTests.OpenSearch(c);
            SearchTests.SearchFor(c, w, "安全");
            SearchAndScanScreenshots.Shot(c, folder, "dark-search-result");
            // Clearing the search box brings up the history, which now holds the search made just
            // before.
            c.Click(WinEnum.Search, "Canvas/Top/Image/clear");
            SearchAndScanScreenshots.Shot(c, folder, "dark-search-history");
            c.Click(WinEnum.Search, "Canvas/Top/return");

            // The code is issued by this test's own server, the one the client is signed in to.
            // The picture waits until the client has reported the scan, so it shows the page in
            // that state.
            WindowHandOff.NavigateWith(ScreenViewEnum.ScanLogin, WinEnum.WindowScanLogin, ScanTests.NewSignInCode(server.Port));
            var login = c.Window<WindowScanLogin>(WinEnum.WindowScanLogin);
            c.Driver.RunUntil(() => login.ScannedReported, HeadlessClient.Timeout, "the scanned report");
            SearchAndScanScreenshots.Shot(c, folder, "dark-scan-login");

            SignOut.Run();
            c.Driver.RunUntil(() => c.LoginWindow is { IsOpen: true }, HeadlessClient.Timeout, "the login");
            // A call still under way at the sign-out is refused by the server (logged); the login shows regardless.
            SearchAndScanScreenshots.Shot(c, folder, "dark-login", errorsExpected: true);
        }
        finally
        {
            // Later tests in the process would otherwise meet this camera and the dark look.
            Platform.Camera = camera;
            AppTheme.Apply(ThemeMode.Light);
        }
    }
}
