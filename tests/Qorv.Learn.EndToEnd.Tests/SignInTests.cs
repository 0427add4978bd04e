/*
 * Checks the login window from the first start to the home screen: accepted and refused sign-ins,
 * remembered credentials, the keyboard order and the error tip. Each test creates its own client,
 * mostly with a state made for the shared server's port, acts through clicks and keys, and then
 * reads the window, the navigator, the login manager and the log. Waits run the client's frames
 * until a condition holds, so a check on the result of a request has to come after one.
 * UnhandledErrorTests at the end covers errors that no code caught.
 */
using System.Text;
using com.qorv.game;
using Com.Qorv.UI;
using Qorv.Engine.Widgets;
using Image = Qorv.Engine.Widgets.Image;
using Qorv.Framework;
using LogLevel = Qorv.Framework.LogLevel;
using Qorv.Learn.Server;

namespace Qorv.Learn.EndToEnd.Tests;

[Collection(EndToEndCollection.Name)]
public sealed class SignInTests
{
    /// <summary>
    /// Both paths start below the login window's root. Click, Type and FieldText take them in this
    /// form, and the tab order test cuts its paths down to the same form to compare them.
    /// </summary>
    private const string Account = "Canvas/username/InputField";
    private const string Password = "Canvas/password/InputField";
    private readonly ServerFixture _server;

    public SignInTests(ServerFixture server) => _server = server;

    [Fact]
    public void Demo_account_signs_in_and_lands_on_the_home_screen()
    {
        using var c = new HeadlessClient(HeadlessClient.StateFor(_server.Port));
        Assert.IsType<ScreenView_Login>(c.CurrentScreen);

        c.SignIn(SeedSettings.DemoAccount, SeedSettings.DemoPassword);

        c.Driver.RunUntil(() => c.CurrentScreen is ScreenView_HomePage, HeadlessClient.Timeout, "the home screen");
        Assert.False(c.LoginWindow is { IsOpen: true });
        var home = c.Window<WindowHome>(WinEnum.HomePage);
        Assert.True(home.IsOpen);
        // a fresh database: the sign-in is due, so its button shows instead of the points
        Assert.True(home.sigin!.ActiveSelf);
        Assert.False(home.Integral!.ActiveSelf);
        Assert.Equal("林小安", LoginManager.Instance?.loginResult?.student?.name);
        // "PageSwitch" went out with the home page's address and reached the bottom bar.
        Assert.Contains(c.Log.Entries, e => e.Message == "notify page://app/HomePage/Resource");
        Assert.Contains(c.Log.Entries, e => e.Message == "notific.param.Segments[1] HomePage/");
        Assert.True(home.quickEnter!.homePage!.isOn);
        // The home screen was entered once: no "already on screen" from the "PageSwitch" that follows.
        Assert.DoesNotContain(c.Log.Entries, e => e.Level == LogLevel.Error);
        // Home must be the only entry. A login screen left beneath it would be where the back key
        // leads.
        Assert.Equal(new[] { "ScreenView_HomePage" }, ScreenNavigator.Main.BackStack.Select(s => s.GetType().Name));
        // The password never reaches the log in clear.
        Assert.DoesNotContain(c.Log.Entries, e => e.Message.Contains(SeedSettings.DemoPassword));
    }

    [Fact]
    public void Enter_moves_to_the_password_and_signs_in_from_there()
    {
        using var c = new HeadlessClient(HeadlessClient.StateFor(_server.Port));
        c.Type(WinEnum.Window_Login, Account, SeedSettings.DemoAccount);
        // Relies on Type leaving the focus in the account field, so that Return acts there and
        // moves on to the password. From then on the text is typed into whatever has the focus,
        // with no path given.
        c.Driver.PressKey(Qorv.Engine.KeyCode.Return);
        Assert.True(c.LoginWindow!.passwordInput!.isFocused);
        c.Driver.TypeText(SeedSettings.DemoPassword);
        c.Driver.PressKey(Qorv.Engine.KeyCode.Return);
        c.Driver.RunUntil(() => c.CurrentScreen is ScreenView_HomePage, HeadlessClient.Timeout, "the home screen");
    }

    /// <summary>
    /// The tip is the same in the four rows and the reason appears in the log. A wrong password and
    /// an unknown account share one reason, and so do the two rows with an empty field.
    /// </summary>
    [Theory]
    [InlineData("demo", "wrong-password", "账号或密码错误")]
    [InlineData("nobody-here", "Qorv@2026", "账号或密码错误")]
    [InlineData("demo", "", Window_Login.EnterBothText)]
    [InlineData("", "Qorv@2026", "请输入账号和密码")]
    public void A_refused_login_shows_the_one_failure_tip_logs_the_reason_keeps_the_fields_and_stores_nothing(string account, string password, string reason)
    {
        using var c = new HeadlessClient(HeadlessClient.StateFor(_server.Port));
        // Remember is switched on so that the check for nothing stored has a meaning; with it off,
        // an empty table would prove little.
        c.SignIn(account, password, remember: true);

        c.WaitForTip(Window_Login.LoginFailedText);
        Assert.Contains(c.Log.Entries, e => e.Message.Contains("login of \"" + account + "\": " + reason, StringComparison.Ordinal));
        AssertStillOnLoginWithNothingStored(c, account, password);
    }

    [Fact]
    public void Server_down_and_garbage_replies_fail_the_same_way()
    {
        using var garbage = new GarbageServer();
        // The first port has nothing listening and the second answers with something that is no
        // valid reply. Both must end in the same tip as a refused password.
        foreach (var port in new[] { TestPorts.DeadPort(), garbage.Port })
        {
            using var c = new HeadlessClient(HeadlessClient.StateFor(port));
            c.SignIn(SeedSettings.DemoAccount, SeedSettings.DemoPassword, remember: true);
            c.WaitForTip(Window_Login.LoginFailedText);
            AssertStillOnLoginWithNothingStored(c, SeedSettings.DemoAccount, SeedSettings.DemoPassword);
            Assert.Contains(c.Log.Entries, e => e.Message.Contains("login of \"demo\" failed"));
        }
    }

    /// <summary>
    /// Shared by the refusal and failure tests, to be called once the tip has appeared; before that
    /// the sign-in may still be running and the checks would pass too early.
    /// </summary>
    private static void AssertStillOnLoginWithNothingStored(HeadlessClient c, string account, string password)
    {
        Assert.IsType<ScreenView_Login>(c.CurrentScreen);
        Assert.Equal(account, c.FieldText(WinEnum.Window_Login, Account));
        Assert.Equal(password, c.FieldText(WinEnum.Window_Login, Password));
        Assert.Null(LoginManager.Instance!.loginResult);
        var db = ControllerManagerManager.Instance.GetController<SqliteManager>(ControllerManagerEnum.Sqlite)!.dbservice;
        // The table need not exist yet, and querying a missing one throws. So sqlite_master is
        // asked first: no table counts as 0 rows, otherwise the rows are counted, and either way
        // the result must be 0.
        Assert.Equal(0, db.ExecuteScalar<int>("SELECT count(*) FROM sqlite_master WHERE name = 'UserconfigAndroid'") == 0
            ? 0 : db.Table<UserconfigAndroid>().Count());
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Remembered_credentials_come_back_after_a_restart_and_the_password_only_when_asked(bool remember)
    {
        using var c = new HeadlessClient(HeadlessClient.StateFor(_server.Port));
        c.SignIn(SeedSettings.DemoAccount, SeedSettings.DemoPassword, remember);
        c.Driver.RunUntil(() => c.CurrentScreen is ScreenView_HomePage, HeadlessClient.Timeout, "the home screen");

        c.Restart();

        Assert.Equal(SeedSettings.DemoAccount, c.FieldText(WinEnum.Window_Login, Account));
        Assert.Equal(remember ? SeedSettings.DemoPassword : "", c.FieldText(WinEnum.Window_Login, Password));
        // The window's property and the visible toggle are checked separately, since one could be
        // restored without the other.
        Assert.Equal(remember, c.LoginWindow!.Props.isRemeber);
        Assert.Equal(remember, c.LoginWindow.Find("Canvas/remeber")!.GetComponent<ToggleButton>()!.isOn);
        // Searches the raw database file, and in two encodings because SQLite can store text as
        // UTF-8 or UTF-16. A password readable in either would fail the test.
        var bytes = File.ReadAllBytes(Path.Combine(c.DataDirectory, SqliteManager.DatabaseFileName));
        Assert.DoesNotContain(SeedSettings.DemoPassword, Encoding.UTF8.GetString(bytes));
        Assert.DoesNotContain(SeedSettings.DemoPassword, Encoding.Unicode.GetString(bytes));

        // A remembered password signs in again as it stands.
        c.Click(WinEnum.Window_Login, "Canvas/login");
        // Without a remembered password the field is empty and the click cannot sign in, so there
        // is no home screen to wait for in that run.
        if (remember) c.Driver.RunUntil(() => c.CurrentScreen is ScreenView_HomePage, HeadlessClient.Timeout, "the home screen");
    }

    [Fact]
    public void Escape_on_the_home_screen_does_not_return_to_the_login()
    {
        using var c = new HeadlessClient(HeadlessClient.StateFor(_server.Port));
        c.SignIn(SeedSettings.DemoAccount, SeedSettings.DemoPassword);
        c.Driver.RunUntil(() => c.CurrentScreen is ScreenView_HomePage, HeadlessClient.Timeout, "the home screen");

        // KeyDown and KeyUp are used in place of PressKey to hold the key over five frames. A back
        // step that worked only from the second frame on would be missed by a single press.
        c.Driver.KeyDown(Qorv.Engine.KeyCode.Escape);
        c.Driver.RunFrames(5); // held for several frames: back runs every frame
        c.Driver.KeyUp(Qorv.Engine.KeyCode.Escape);
        c.Driver.RunFrames(2);

        Assert.IsType<ScreenView_HomePage>(c.CurrentScreen);
        Assert.False(c.LoginWindow is { IsOpen: true });
    }

    [Fact]
    public void Password_eye_switches_between_masked_and_plain_and_the_clear_button_follows_the_account()
    {
        using var c = new HeadlessClient(HeadlessClient.StateFor(_server.Port));
        var w = c.LoginWindow!;
        Assert.False(w.clearButton!.Node.ActiveSelf);
        c.Type(WinEnum.Window_Login, Account, "demo");
        Assert.True(w.clearButton.Node.ActiveSelf);
        c.Click(WinEnum.Window_Login, "Canvas/username/clear");
        c.Driver.RunFrames(1);
        Assert.Equal("", c.FieldText(WinEnum.Window_Login, Account));
        Assert.False(w.clearButton.Node.ActiveSelf);

        // One eye at a time: crossed while masked, open while shown.
        var crossed = w.Find("Canvas/password/see/Off")!.GetComponent<Image>()!;
        Assert.Equal(Qorv.Engine.Text.ContentType.Password, w.passwordInput!.contentType);
        Assert.True(crossed.Enabled);
        c.Click(WinEnum.Window_Login, "Canvas/password/see");
        Assert.Equal(Qorv.Engine.Text.ContentType.Standard, w.passwordInput.contentType);
        Assert.False(crossed.Enabled);
        Assert.True(w.seeToggle!.isOn);
        c.Click(WinEnum.Window_Login, "Canvas/password/see");
        Assert.Equal(Qorv.Engine.Text.ContentType.Password, w.passwordInput.contentType);
        Assert.True(crossed.Enabled);
    }

    [Fact]
    public void Tab_passes_over_the_clear_button_and_marks_the_focused_control()
    {
        using var c = new HeadlessClient(HeadlessClient.StateFor(_server.Port));
        var w = c.LoginWindow!;
        // The clear button must be showing for this test, as a hidden one would be passed over
        // anyway.
        c.Type(WinEnum.Window_Login, Account, "demo");
        Assert.True(w.clearButton!.Node.ActiveSelf);

        c.Driver.PressKey(Qorv.Engine.KeyCode.Tab);
        Assert.True(w.passwordInput!.isFocused);
        c.Driver.PressKey(Qorv.Engine.KeyCode.Return); // in the password: signs in, never clears the account
        Assert.Equal("demo", c.FieldText(WinEnum.Window_Login, Account));
        c.WaitForTip(Window_Login.LoginFailedText);

        // On to the eye: a ring in the primary colour goes round it; text fields show their own border instead.
        var ring = c.Driver.Find("UIRoot/FocusRing").GetComponent<FocusRing>()!;
        Assert.Null(ring.Target);
        // The sign-in and its tip came in between, so the focus is put back on the password before
        // Tab moves on to the eye.
        c.Driver.Focus(c.PathIn(WinEnum.Window_Login, Password));
        c.Driver.PressKey(Qorv.Engine.KeyCode.Tab);
        c.Driver.RunFrames(1);
        var see = w.Find("Canvas/password/see")!;
        Assert.Same(see, ring.Target);
        var r = ring.Node.WorldRect;
        var s = see.WorldRect;
        // The ring must reach beyond the eye on all four sides. For an eye from 10 to 30 across,
        // the ring has to start below 10 and end above 30; equal edges fail.
        Assert.True(r.X < s.X && r.Y < s.Y && r.X + r.Width > s.X + s.Width && r.Y + r.Height > s.Y + s.Height, $"ring {r} around {s}");
        Assert.True(ring.Node.GetComponent<Image>()!.Enabled);

        // A click moves the focus without the ring; the order goes round and skips what is hidden.
        c.Click(WinEnum.Window_Login, Account);
        c.Driver.RunFrames(1);
        Assert.Null(ring.Target);
        // Clearing the account hides the button again, so it cannot appear in the order recorded
        // below.
        c.Click(WinEnum.Window_Login, "Canvas/username/clear");
        c.Driver.RunFrames(1);
        Assert.False(w.clearButton.Node.ActiveSelf);
        var order = new List<string>();
        // Six controls can take the focus, so the seventh press shows that the order wraps round
        // to the account field.
        for (int i = 0; i < 7; i++)
        {
            c.Driver.PressKey(Qorv.Engine.KeyCode.Tab);
            // Cuts off the window root's path and the slash after it. With a root "A/B" of length
            // 3, "A/B/Canvas/login" is cut from index 4 and gives "Canvas/login".
            order.Add(c.Driver.Events.CurrentSelected!.GetPath()[(w.Root.GetPath().Length + 1)..]);
        }
        Assert.Equal(new[] { Account, Password, "Canvas/password/see", "Canvas/remeber", "Canvas/netconfig", "Canvas/login", Account }, order);
    }

    [Fact]
    public void A_first_start_on_a_fresh_data_folder_logs_no_error()
    {
        // Without a state the client starts on an empty data folder. The message about the missing
        // database proves that the start really was a first one, so the check for errors covers
        // the creation of the database.
        using var c = new HeadlessClient(state: null);
        Assert.Contains(c.Log.Entries, e => e.Message.StartsWith("DB不存在"));
        Assert.DoesNotContain(c.Log.Entries, e => e.Level == LogLevel.Error);
    }
}

/// <summary>
/// Checks that an exception nobody handled ends in a tip for the user and is not lost. One error is
/// thrown on the client's main thread, the other handed straight to the reporter.
/// </summary>
[Collection(EndToEndCollection.Name)]
public sealed class UnhandledErrorTests
{
    private readonly ServerFixture _server;

    public UnhandledErrorTests(ServerFixture server) => _server = server;

    [Fact]
    public void Errors_nobody_caught_on_the_main_thread_or_in_a_handler_show_a_tip_and_are_logged_with_their_stack()
    {
        using var c = new HeadlessClient(HeadlessClient.StateFor(_server.Port));
        // Post only queues the action. It runs, and throws, while WaitForTip below is running the
        // client's frames, so the exception does not surface in the test itself.
        c.Driver.Runtime.Dispatcher.Post(() => throw new InvalidOperationException("boom on the main thread"));
        c.WaitForTip("程序出现错误：boom on the main thread");
        // The " at " is how .NET begins the lines of a stack trace, so its presence shows that the
        // stack was logged along with the message.
        Assert.Contains(c.Log.Entries, e => e.Level == LogLevel.Error && e.Message.Contains("boom on the main thread") && e.Message.Contains(" at "));

        // A routine started from a binding (a Task nobody awaits) that fails later, on the main thread.
        Qorv.Framework.UnhandledErrors.Report(new FormatException("bad routine"));
        c.WaitForTip("程序出现错误：bad routine");
    }
}
