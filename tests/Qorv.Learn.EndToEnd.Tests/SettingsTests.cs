/*
 * Checks the settings pages by clicking through them and then comparing what the page shows with
 * the server's database, the signed-in student kept in memory and the client's log. SignedIn
 * brings a client to the home screen and empties its log, Enter or ClickAndWaitFor opens a page,
 * and the tip helpers read and close the answers. Tests that change the name or the password start
 * a FreshServer of their own, while the others use the shared one. That split keeps the demo
 * account as the other tests expect it.
 */
using com.qorv.game;
using Qorv.Engine.Widgets;
using Qorv.Framework;
using Qorv.Learn.Drive;
using Qorv.Learn.Server;

namespace Qorv.Learn.EndToEnd.Tests;

/// <summary>The settings pages as the demo student uses them against the real server: what they show, the name and password changes, clearing the cache, the log-out.</summary>
[Collection(EndToEndCollection.Name)]
public sealed class SettingsTests
{
    private readonly ServerFixture _shared;

    public SettingsTests(ServerFixture shared) => _shared = shared;

    /// <summary>
    /// Returns a client on the home screen with an empty log, so later checks for errors or sent
    /// requests see just what happened after the sign-in. The caller owns the client and must
    /// dispose it.
    /// </summary>
    private static HeadlessClient SignedIn(int port, string password = SeedSettings.DemoPassword, bool? remember = null)
    {
        var c = new HeadlessClient(port);
        c.SignIn(SeedSettings.DemoAccount, password, remember);
        c.Driver.RunUntil(() => c.CurrentScreen is ScreenView_HomePage, HeadlessClient.Timeout, "the home screen");
        c.Log.Clear();
        return c;
    }

    /// <summary>
    /// Goes to a screen by code, without the clicks a user would need. The two extra frames after
    /// the window opens let it finish showing before the test reads or clicks it.
    /// </summary>
    private static void Enter(HeadlessClient c, ScreenViewEnum screen, WinEnum window)
    {
        ScreenNavigation.Navigate(screen, true);
        c.Driver.RunUntil(() => c.Ui.IsOpen((int)window), HeadlessClient.Timeout, window.ToString());
        c.Driver.RunFrames(2);
    }

    /// <summary>
    /// The counterpart of Enter for a page reached by a click; from is the window that holds the
    /// clicked control, window the one that must open.
    /// </summary>
    private static void ClickAndWaitFor(HeadlessClient c, WinEnum from, string path, WinEnum window)
    {
        c.Click(from, path);
        c.Driver.RunUntil(() => c.Ui.IsOpen((int)window), HeadlessClient.Timeout, window.ToString());
        c.Driver.RunFrames(2);
    }

    /// <summary>
    /// The log's errors, after checking that the server's refusals (HTTP 400 with its message) were
    /// noted by the transport as warnings: a refusal the page shows is no error.
    /// </summary>
    private static IEnumerable<string> ErrorsBesidesRefusals(HeadlessClient c)
    {
        // Fails when no refusal was logged, so this suits only a test that has provoked at least
        // one. The errors are returned for the caller to assert on.
        Assert.Contains(c.Log.Entries, e => e.Level == LogLevel.Warning && e.Message.Contains("(400)"));
        return c.Log.Errors;
    }

    private static ScreenViewEnum Screen(HeadlessClient c) => (ScreenViewEnum)c.CurrentScreen!.Name;

    /// <summary>
    /// Compares the whole message, so the address must be written exactly as the transport logs it:
    /// "/student/editPassword" matches "[net] WebRequest /student/editPassword" and nothing longer.
    /// </summary>
    private static bool Sent(HeadlessClient c, string url) => c.Log.Entries.Any(e => e.Message == "[net] WebRequest " + url);

    /// <summary>
    /// The tip is closed before going on, because one left open would satisfy the next wait at once
    /// and cover the page for the next click. The frame lets the closing take effect.
    /// </summary>
    private static void ShowTipThenClose(HeadlessClient c, string text)
    {
        c.WaitForTip(text);
        TipUtility.CloseTip();
        c.Driver.RunFrames(1);
    }

    [Fact]
    public void System_settings_show_the_version_and_data_size_clear_the_cache_and_lead_to_the_profile_and_contact_pages()
    {
        using var c = SignedIn(_shared.Port);
        Enter(c, ScreenViewEnum.SystemSetting, WinEnum.SystemSetting);
        var page = c.Window<WindowSystemSettings>(WinEnum.SystemSetting).windowSystemSetting!;
        Assert.Equal(WindowSystemSettingData.AppVersion, page.version!.content!.text);
        // Asks for at least three numeric parts at the start: "1.2.3" passes and "1.2" does not.
        // This guards against a constant that equals the shown text but is no version.
        Assert.Matches(@"^\d+\.\d+\.\d+", page.version.content.text);
        Assert.False(page.version.more!.Node.ActiveSelf);
        Assert.True(page.clearCache!.more!.Node.ActiveSelf);

        // a downloaded file counts in the size shown at the next showing, and clearing deletes it
        var cached = Path.Combine(LocalCache.DownloadFolder(c.DataDirectory), "video.mp4");
        Directory.CreateDirectory(Path.GetDirectoryName(cached)!);
        // 3 * 1024 * 1024 is 3,145,728 bytes, enough for the size to be shown in MB, which the
        // EndsWith check below relies on.
        File.WriteAllBytes(cached, new byte[3 * 1024 * 1024]);
        // The detour over the contact page makes the settings page show again; without it the size
        // would still be the one from before the file was written.
        ClickAndWaitFor(c, WinEnum.SystemSetting, "Canvas/Center/Group/contactUs", WinEnum.ContactUs);
        c.Click(WinEnum.ContactUs, "Canvas/Top/return");
        c.Driver.RunUntil(() => c.Ui.IsOpen((int)WinEnum.SystemSetting), HeadlessClient.Timeout, "settings again");
        Assert.Equal(ScreenViewEnum.SystemSetting, Screen(c));
        Assert.EndsWith("MB", page.clearCache.content!.text);
        c.Click(WinEnum.SystemSetting, "Canvas/Center/Group_1/clearCache");
        ShowTipThenClose(c, WindowSystemSetting.CacheClearedText);
        Assert.False(File.Exists(cached));
        // what is shown afterwards is what is left of the cache: nothing (sign-in and settings are no cache)
        Assert.Equal("0.00 bytes", page.clearCache.content.text);

        // the profile as the server's login gave it; the head row opens its panel
        ClickAndWaitFor(c, WinEnum.SystemSetting, "Canvas/Center/Group/useinfo", WinEnum.MySetting);
        var profile = c.Window<WindowMySettings>(WinEnum.MySetting).windowMySetting!;
        // The expected values are read from the server's own database, so the test holds even when
        // the seeded student changes.
        var demo = FreshServer.Db(_shared.Server, db => db.Student.Single(s => s.account == SeedSettings.DemoAccount));
        // The account row shows the student's name, the same value as the real-name row, and not
        // the account used to sign in.
        Assert.Equal(demo.name, profile.account!.content!.text);
        Assert.Equal(demo.name, profile.realName!.content!.text);
        Assert.Equal(demo.className1, profile.className!.content!.text);
        Assert.Equal(WindowMySettingData.NotSetText, profile.sex!.content!.text);
        // The picture is loaded in the background. The wait ends once the cache holds a sprite
        // under the avatar's address and the page shows that same sprite, so a default picture
        // does not pass.
        c.Driver.RunUntil(() => ImageUtility.SpritesCache.TryGetValue(demo.avatar!, out var s) && profile.headImage!.sprite == s,
            HeadlessClient.Timeout, "the head picture");
        c.Click(WinEnum.MySetting, "Canvas/Center/Group/head");
        Assert.True(profile.MenuChooseHead!.ActiveSelf);
        c.Click(WinEnum.MySetting, "MenuChooseHead/Card/Close");
        Assert.False(profile.MenuChooseHead.ActiveSelf);
        c.Click(WinEnum.MySetting, "Canvas/Top/return");
        c.Driver.RunFrames(2);
        Assert.Equal(ScreenViewEnum.SystemSetting, Screen(c));
        Assert.Empty(c.Log.Errors);
    }

    [Fact]
    public void A_name_change_is_sent_refusals_are_shown_as_the_server_words_them_and_the_profile_shows_the_new_name()
    {
        // The name is really changed here, and on the shared server that would break the sign-in
        // test that expects the seeded name.
        using var server = new FreshServer();
        using var c = SignedIn(server.Port);
        var oldName = server.Demo().name;
        Enter(c, ScreenViewEnum.MySetting, WinEnum.MySetting);
        ClickAndWaitFor(c, WinEnum.MySetting, "Canvas/Center/Group/account", WinEnum.InputName);
        // the input is not filled in with the name: it holds what it held when last left, nothing the first time
        Assert.Equal("", c.FieldText(WinEnum.InputName, "Canvas/Center/InputField"));
        var clear = c.Window<WindowInputName>(WinEnum.InputName).Clear!;
        Assert.False(clear.ActiveSelf);
        // Typing any text must bring up the clear button, and clearing must take away both the
        // text and the button.
        c.Type(WinEnum.InputName, "Canvas/Center/InputField", oldName!);
        Assert.True(clear.ActiveSelf);
        c.Click(WinEnum.InputName, "Canvas/Center/InputField/Clear");
        Assert.Equal("", c.FieldText(WinEnum.InputName, "Canvas/Center/InputField"));
        Assert.False(clear.ActiveSelf);

        // the tip's start, and what it must also say (the server's words)
        var refused = new (string name, string tipStart, string says)[]
        {
            ("", WindowInputName.EmptyNameText, ""),
            ("   ", WindowInputName.EmptyNameText, ""),
            (new string('名', 100), WindowInputName.RefusedText, "32"),
            ("<b>林</b>", WindowInputName.RefusedText, "姓名"),
        };
        foreach (var (name, tipStart, says) in refused)
        {
            c.Type(WinEnum.InputName, "Canvas/Center/InputField", name);
            c.Click(WinEnum.InputName, "Canvas/Top/save");
            var tip = c.Ui.GetWindow<WindowTip>(WinEnum.WindowTip);
            // The tip window may not exist before the first tip, so GetWindow can give null here.
            // The condition looks it up again until it is there and open, and leaves it in tip for
            // the checks below.
            c.Driver.RunUntil(() => tip is { IsOpen: true } || (tip = c.Ui.GetWindow<WindowTip>(WinEnum.WindowTip)) is { IsOpen: true }, HeadlessClient.Timeout, "a tip");
            Assert.StartsWith(tipStart, tip!.messageStr);
            Assert.Contains(says, tip.messageStr);
            // A failed connection could also be reported under the refusal text, so this makes
            // sure that the server really answered.
            Assert.DoesNotContain(ServerMessage.CannotConnectText, tip.messageStr);
            TipUtility.CloseTip();
            c.Driver.RunFrames(1);
            // A refusal must leave both copies of the name alone: the row in the database and the
            // student held by the login manager.
            Assert.Equal(oldName, server.Demo().name);
            Assert.Equal(oldName, LoginManager.Instance!.loginResult!.student!.name);
        }

        // The emoji lies outside the basic plane and takes two UTF-16 units, so the name has four
        // characters but a Length of 5. It must survive the request, the database and the display
        // unchanged.
        const string newName = "林小安😀";
        c.Type(WinEnum.InputName, "Canvas/Center/InputField", newName);
        c.Click(WinEnum.InputName, "Canvas/Top/save");
        ShowTipThenClose(c, WindowInputName.SavedText);
        Assert.Equal(newName, server.Demo().name);
        Assert.Equal(newName, LoginManager.Instance!.loginResult!.student!.name);
        c.Click(WinEnum.InputName, "Canvas/Top/return");
        c.Driver.RunUntil(() => c.Ui.IsOpen((int)WinEnum.MySetting), HeadlessClient.Timeout, "the profile");
        Assert.Equal(newName, c.Window<WindowMySettings>(WinEnum.MySetting).windowMySetting!.account!.content!.text);
        Assert.Empty(ErrorsBesidesRefusals(c));
    }

    [Fact]
    public void A_password_change_is_refused_locally_or_by_the_server_with_its_words_and_once_accepted_signs_in_and_is_remembered()
    {
        using var server = new FreshServer();
        // Signing in with remember on stores a password, which the check after the change needs.
        using var c = SignedIn(server.Port, remember: true);
        Enter(c, ScreenViewEnum.SystemSetting, WinEnum.SystemSetting);
        ClickAndWaitFor(c, WinEnum.SystemSetting, "Canvas/Center/Group/account", WinEnum.EditPassword);
        const string old = "Canvas/Center/InputNode/oldPassword", next = "Canvas/Center/InputNode_1/newPassword", again = "Canvas/Center/InputNode_2/conformPassword";

        // refused before anything is sent
        var local = new (string old, string next, string again, string tip)[]
        {
            ("", "Qorv-2027-abc", "Qorv-2027-abc", WindowEditPassword.EnterOldText),
            (SeedSettings.DemoPassword, "", "", WindowEditPassword.EnterNewText),
            (SeedSettings.DemoPassword, "ab1", "ab1", WindowEditPassword.TooShortText),
            (SeedSettings.DemoPassword, "Qorv-2027-abc", "Qorv-2027-abd", WindowEditPassword.MismatchText),
        };
        foreach (var (o, n, a, tip) in local)
        {
            c.Type(WinEnum.EditPassword, old, o);
            c.Type(WinEnum.EditPassword, next, n);
            c.Type(WinEnum.EditPassword, again, a);
            c.Click(WinEnum.EditPassword, "Canvas/Center/conform");
            ShowTipThenClose(c, tip);
        }
        // The log was emptied after the sign-in, so a request from any of the four rounds above
        // would still be found here.
        Assert.False(Sent(c, "/student/editPassword"));

        // refused by the server: its own words under the failure text
        var byServer = new (string old, string next, string? words)[]
        {
            ("wrong-password", "Qorv-2027-abc", "原密码不正确"),
            (SeedSettings.DemoPassword, "12345678", null),
            (SeedSettings.DemoPassword, "password", null),
        };
        foreach (var (o, n, words) in byServer)
        {
            c.Type(WinEnum.EditPassword, old, o);
            c.Type(WinEnum.EditPassword, next, n);
            // The same value goes into both fields, so the local mismatch check cannot stop the
            // request.
            c.Type(WinEnum.EditPassword, again, n);
            c.Click(WinEnum.EditPassword, "Canvas/Center/conform");
            WindowTip? tip = null;
            // Assigns the window inside the condition, so once the wait ends tip is the open
            // window whose message is checked.
            c.Driver.RunUntil(() => (tip = c.Ui.GetWindow<WindowTip>(WinEnum.WindowTip)) is { IsOpen: true }, HeadlessClient.Timeout, "a tip");
            Assert.StartsWith(WindowEditPassword.RefusedText, tip!.messageStr);
            if (words != null) Assert.Equal(WindowEditPassword.RefusedText + words, tip.messageStr);
            else Assert.NotEqual(WindowEditPassword.RefusedText + ServerMessage.CannotConnectText, tip.messageStr);
            TipUtility.CloseTip();
            c.Driver.RunFrames(1);
        }

        const string newPassword = "Qorv-2027-abc";
        c.Type(WinEnum.EditPassword, old, SeedSettings.DemoPassword);
        c.Type(WinEnum.EditPassword, next, newPassword);
        c.Type(WinEnum.EditPassword, again, newPassword);
        c.Click(WinEnum.EditPassword, "Canvas/Center/conform");
        ShowTipThenClose(c, WindowEditPassword.SavedText);
        // After a successful change the page must not keep any of the three passwords in its
        // fields.
        foreach (var path in new[] { old, next, again }) Assert.Equal("", c.FieldText(WinEnum.EditPassword, path));
        // the remembered password follows the change
        var db = ControllerManagerManager.Instance.GetController<SqliteManager>(ControllerManagerEnum.Sqlite)!.dbservice;
        // Reads the stored row directly. Had it kept the old password, the next start would fill
        // in one that the server refuses.
        Assert.Equal(newPassword, RememberedCredentials.ReadFirst(db)!.password);

        // the page was entered without recording: return lands below the system-settings page
        c.Click(WinEnum.EditPassword, "Canvas/Top/return");
        c.Driver.RunFrames(2);
        Assert.Equal(ScreenViewEnum.HomePage, Screen(c));
        Assert.Empty(ErrorsBesidesRefusals(c));

        // the server takes the new password and no longer the old one
        using (var fresh = new HeadlessClient(server.Port))
        {
            fresh.SignIn(SeedSettings.DemoAccount, SeedSettings.DemoPassword);
            Assert.Contains(fresh.Log.Entries, e => e.Message.Contains("refused"));
            fresh.SignIn(SeedSettings.DemoAccount, newPassword);
            fresh.Driver.RunUntil(() => fresh.CurrentScreen is ScreenView_HomePage, HeadlessClient.Timeout, "the home screen");
        }
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_log_out_discards_the_sign_in_and_shows_the_login_form_with_the_password_only_when_remembered(bool remember)
    {
        using var c = SignedIn(_shared.Port, remember: remember);
        // The one value that differs between the two runs. It is compared twice, after the log-out
        // and again after the restart.
        var password = remember ? SeedSettings.DemoPassword : "";
        Enter(c, ScreenViewEnum.SystemSetting, WinEnum.SystemSetting);
        c.Click(WinEnum.SystemSetting, "Canvas/Center/logout");
        c.Driver.RunUntil(() => c.LoginWindow is { IsOpen: true }, HeadlessClient.Timeout, "the login form");
        c.Driver.RunFrames(2);

        Assert.Equal(ScreenViewEnum.Login, Screen(c));
        Assert.False(c.Ui.IsOpen((int)WinEnum.SystemSetting));
        // The sign-in lives in two places, the login manager's result and the access token cookie.
        // Both must be gone, or later requests could still be made as the student.
        Assert.Null(LoginManager.Instance!.loginResult);
        var cookies = ControllerManagerManager.Instance.GetController<CookieManager>(ControllerManagerEnum.Cookie)!;
        Assert.Null(cookies.GetValue(RequestHeader.XAccessToken));
        Assert.Equal(SeedSettings.DemoAccount, c.FieldText(WinEnum.Window_Login, "Canvas/username/InputField"));
        Assert.Equal(password, c.FieldText(WinEnum.Window_Login, "Canvas/password/InputField"));
        // nothing to go back to: the back key leaves the login form where it is
        Assert.Empty(c.Navigator.BackStack);
        // Running three more frames gives a wrong back step the time to happen before the screen
        // is checked.
        c.Driver.PressKey(Qorv.Engine.KeyCode.Escape);
        c.Driver.RunFrames(3);
        Assert.Equal(ScreenViewEnum.Login, Screen(c));
        Assert.True(c.LoginWindow!.IsOpen);
        Assert.Empty(c.Log.Errors);

        // a new run of the app finds the sign-in as it was remembered
        c.Restart();
        Assert.Equal(SeedSettings.DemoAccount, c.FieldText(WinEnum.Window_Login, "Canvas/username/InputField"));
        Assert.Equal(password, c.FieldText(WinEnum.Window_Login, "Canvas/password/InputField"));
    }
}
