/*
 * Drives one client through a fixed tour (agreement box, the two legal pages, login form, server
 * address page, home and its tabs) and writes a PNG after each stage; a second client then
 * captures the tip of a failed sign-in. xUnit runs the tour once per row from Sizes, and the
 * pictures of one size share a folder named after it. The steps depend on each other, because each
 * click starts from the window the step before left open. A step moved or dropped therefore breaks
 * those that follow, not just its own picture.
 */
using com.qorv.game;
using Qorv.Learn.Server;

namespace Qorv.Learn.EndToEnd.Tests;

/// <summary>
/// Draws every screen into PNG files at each of <see cref="HeadlessClient.WindowSizes"/>, one folder
/// per size ("360x640", ...). scripts/screenshots.sh sets the folder with QORV_SCREENSHOT_DIR;
/// without it they go to a temporary folder. Each shot also checks that the screen it shows is
/// the one on display.
/// </summary>
[Collection(EndToEndCollection.Name)]
public sealed class Screenshots
{
    private readonly ServerFixture _server;
    private readonly string _dir;

    public Screenshots(ServerFixture server)
    {
        _server = server;
        // The pattern needs a length above zero, so a variable set to an empty text counts as
        // unset. The user name in the fallback keeps the folders of several users of one temporary
        // folder apart.
        _dir = Environment.GetEnvironmentVariable("QORV_SCREENSHOT_DIR") is { Length: > 0 } d
            ? d : Path.Combine(Path.GetTempPath(), "qorv-screenshots-" + Environment.UserName);
    }

    /// <summary>
    /// Turns the client's size list into theory rows. The theories in SearchAndScanScreenshots name
    /// this member too, so a size added to that list gives them another run as well.
    /// </summary>
    public static TheoryData<int, int> Sizes()
    {
        var data = new TheoryData<int, int>();
        foreach (var (w, h) in HeadlessClient.ScreenshotSizes()) data.Add(w, h);
        return data;
    }

    private static void Shot(HeadlessClient c, string folder, string name) =>
        ScreenshotChecks.Take(c, folder, name, settleSeconds: 0.6);

    [Theory]
    [MemberData(nameof(Sizes))]
    public void Every_screen(int width, int height)
    {
        var folder = Path.Combine(_dir, $"{width}x{height}");
        Directory.CreateDirectory(folder);
        var size = (width, height);
        // The state with agreed: false brings up the agreement box the first shots need. The block
        // ends before the second client is made, so the two never run side by side.
        using (var c = new HeadlessClient(HeadlessClient.StateFor(_server.Port, agreed: false), size: size))
        {
            Shot(c, folder, "01-agreement-box");
            c.Click(WinEnum.Window_Login, "windowLicenseBox/Panel/UserAgreement");
            var license = c.Window<WindowLicense>(WinEnum.License);
            // The click only opens the window, and the page loads afterwards. Waiting for a page
            // object and for the end of loading keeps an empty web view out of the picture.
            c.Driver.RunUntil(() => license.webView!.view!.Page != null && !license.webView.isLoading, HeadlessClient.Timeout, "the page");
            Shot(c, folder, "03-agreement-page");
            c.Click(WinEnum.License, "Canvas/top/BAReturnTitle/return");
            c.Click(WinEnum.Window_Login, "windowLicenseBox/Panel/PrivacyPolicy");
            // closed, the page was unloaded: this is a new one
            license = c.Window<WindowLicense>(WinEnum.License);
            c.Driver.RunUntil(() => license.webView!.view!.Page != null && !license.webView.isLoading, HeadlessClient.Timeout, "the page");
            c.Driver.RunFor(0.6);
            for (int i = 0; i < 4; i++) c.Driver.Scroll(c.PathIn(WinEnum.License, "Canvas/WebView"), -3);
            Shot(c, folder, "03-privacy-page-scrolled");
            c.Click(WinEnum.License, "Canvas/top/BAReturnTitle/return");
            c.Click(WinEnum.Window_Login, "windowLicenseBox/Panel/OK");
            Shot(c, folder, "02-login");
            c.Type(WinEnum.Window_Login, "Canvas/username/InputField", SeedSettings.DemoAccount);
            c.Type(WinEnum.Window_Login, "Canvas/password/InputField", SeedSettings.DemoPassword);
            c.Click(WinEnum.Window_Login, "Canvas/remeber");
            c.Click(WinEnum.Window_Login, "Canvas/password/see");
            Shot(c, folder, "02-login-filled");
            // Click moves the focus without showing the ring, so the focus is set on the password
            // and moved by key. The first Tab reaches the eye and the second the remember toggle,
            // which is where the ring is drawn.
            c.Driver.Focus(c.PathIn(WinEnum.Window_Login, "Canvas/password/InputField"));
            c.Driver.PressKey(Qorv.Engine.KeyCode.Tab);
            c.Driver.PressKey(Qorv.Engine.KeyCode.Tab);
            Shot(c, folder, "02-login-focus-ring");
            c.Click(WinEnum.Window_Login, "Canvas/netconfig");
            Shot(c, folder, "04-server-address");
            c.Driver.Scroll(c.PathIn(WinEnum.NetConfig, "Canvas/Center"), -20);
            Shot(c, folder, "04-server-address-scrolled");
            c.Click(WinEnum.NetConfig, "Canvas/Top/return");
            c.SignIn(SeedSettings.DemoAccount, SeedSettings.DemoPassword);
            c.Driver.RunUntil(() => c.CurrentScreen is ScreenView_HomePage, HeadlessClient.Timeout, "the home screen");
            Shot(c, folder, "05-home");
            foreach (var (tab, window, name) in new[] { ("learn", WinEnum.Learn, "07-learn"), ("test", WinEnum.TestListPage, "08-test-list"), ("my", WinEnum.MyListPage, "09-my") })
            {
                // Each tab's window carries its own bottom bar, so the click must go to the one
                // now open: the home window in the first round, Learn in the second, TestListPage
                // in the third. Single throws unless exactly one bottom-layer window is open.
                var current = (WinEnum)c.Ui.LoadedWindows.Single(w => w.IsOpen && w.Layer == Qorv.Framework.WindowLayer.Bottom).WinId;
                c.Click(current, "Canvas/BottomBar/" + tab);
                c.Driver.RunUntil(() => c.Ui.IsOpen((int)window), HeadlessClient.Timeout, name);
                // An open window may still be fetching its content, so the shot waits for the
                // loading to end as well.
                c.WaitForLoading();
                Shot(c, folder, name);
            }
        }
        using (var c = new HeadlessClient(HeadlessClient.StateFor(_server.Port), size: size))
        {
            c.SignIn(SeedSettings.DemoAccount, "wrong");
            c.Driver.RunUntil(() => c.TipShows(Window_Login.LoginFailedText), HeadlessClient.Timeout, "the failure tip");
            // Goes to the driver directly and not through Shot, so the picture is taken two frames
            // after the tip appears, without the 0.6 seconds of settling.
            c.Driver.RunFrames(2);
            c.Driver.Screenshot(Path.Combine(folder, "06-login-failed.png"));
        }
    }
}
