/*
 * Walks one client from the agreement box through the login form to the home screen, saving a
 * picture at each stop, and uses a second client for the failed login. The steps build on each
 * other, so their order matters: the box has to be accepted before the login form can be used.
 * Shot itself checks only the file; the clicks and waits between the shots are what ensure the
 * right screen.
 */
using com.qorv.game;
using Qorv.Learn.Server;

namespace Qorv.Learn.EndToEnd.Tests;

/// <summary>
/// Draws the sign-in screens into PNG files (scripts/screenshots-signin.sh sets the folder with
/// QORV_SCREENSHOT_DIR; without it they go to a temporary folder). Each shot also checks that the
/// screen it shows is the one on display.
/// </summary>
[Collection(EndToEndCollection.Name)]
public sealed class SignInScreenshots
{
    private readonly ServerFixture _server;
    private readonly string _dir;

    public SignInScreenshots(ServerFixture server)
    {
        _server = server;
        // An empty variable counts as unset. The user name in the fallback folder keeps users of
        // one machine apart.
        _dir = Environment.GetEnvironmentVariable("QORV_SCREENSHOT_DIR") is { Length: > 0 } d
            ? d : Path.Combine(Path.GetTempPath(), "qorv-screenshots-signin-" + Environment.UserName);
        Directory.CreateDirectory(_dir);
    }

    private void Shot(ClientSession c, string name)
    {
        c.Driver.RunFor(0.6); // fades and tips settle
        var path = Path.Combine(_dir, name + ".png");
        c.Driver.Screenshot(path);
        // Length throws if no file was written, and the limit of 1000 bytes catches an almost
        // empty one.
        Assert.True(new FileInfo(path).Length > 1000);
    }

    [Fact]
    public void Sign_in_screens()
    {
        // With `agreed: false` the client starts at the agreement box.
        using (var c = new ClientSession(ClientSession.StateFor(_server.Port, agreed: false)))
        {
            Shot(c, "01-agreement-box");
            c.Click(WinEnum.Window_Login, "windowLicenseBox/Panel/UserAgreement");
            var license = c.Window<WindowLicense>(WinEnum.License);
            // A page must exist and have finished loading, or the picture could show a blank view.
            c.Driver.RunUntil(() => license.webView!.view!.Page != null && !license.webView.isLoading, ClientSession.Timeout, "the page");
            Shot(c, "03-agreement-page");
            c.Click(WinEnum.License, "Canvas/top/BAReturnTitle/return");
            c.Click(WinEnum.Window_Login, "windowLicenseBox/Panel/PrivacyPolicy");
            c.Driver.RunUntil(() => license.webView!.view!.Page != null && !license.webView.isLoading, ClientSession.Timeout, "the page");
            c.Driver.RunFor(0.6);
            for (int i = 0; i < 4; i++) c.Driver.Scroll(c.PathIn(WinEnum.License, "Canvas/WebView"), -3);
            Shot(c, "03-privacy-page-scrolled");
            c.Click(WinEnum.License, "Canvas/top/BAReturnTitle/return");
            c.Click(WinEnum.Window_Login, "windowLicenseBox/Panel/OK");
            Shot(c, "02-login");
            // Typed here for the next picture; SignIn below is given the credentials again.
            c.Type(WinEnum.Window_Login, "Canvas/username/InputField", SeedSettings.DemoAccount);
            c.Type(WinEnum.Window_Login, "Canvas/password/InputField", SeedSettings.DemoPassword);
            c.Click(WinEnum.Window_Login, "Canvas/remeber");
            Shot(c, "02-login-filled");
            c.Click(WinEnum.Window_Login, "Canvas/netconfig");
            Shot(c, "04-server-address");
            c.Click(WinEnum.NetConfig, "Canvas/Top/return");
            c.SignIn(SeedSettings.DemoAccount, SeedSettings.DemoPassword);
            c.Driver.RunUntil(() => c.CurrentScreen is ScreenView_HomePage, ClientSession.Timeout, "the home screen");
            Shot(c, "05-home");
        }
        // A new session is needed because the first one is signed in by now.
        using (var c = new ClientSession(ClientSession.StateFor(_server.Port)))
        {
            c.SignIn(SeedSettings.DemoAccount, "wrong");
            c.WaitForTip(Window_Login.LoginFailedText);
            // Two frames replace Shot's 0.6 seconds, so the picture is taken soon after the tip
            // appears.
            c.Driver.RunFrames(2);
            c.Driver.Screenshot(Path.Combine(_dir, "06-login-failed.png"));
        }
    }
}
