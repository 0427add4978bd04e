/*
 * Walks one client through the personal windows in a fixed order and takes a picture at each stop,
 * once per window size. Enter opens a screen by navigation, Click moves on from there, and Shot
 * passes the picture to ScreenshotChecks. The steps form a chain: each return must lead back to
 * the window the next click addresses. Windows that fill from the server are waited for before
 * their picture, or it could show them empty.
 */
using com.qorv.game;
using Qorv.Learn.Drive;
using Qorv.Learn.Server;

namespace Qorv.Learn.EndToEnd.Tests;

/// <summary>
/// Draws the message box, the points window and the settings pages into PNG files at each of
/// <see cref="HeadlessClient.WindowSizes"/> (the same folders as <see cref="Screenshots"/>).
/// </summary>
[Collection(EndToEndCollection.Name)]
public sealed class PersonalScreenshots
{
    private readonly string _dir;

    public PersonalScreenshots()
    {
        // A non-empty QORV_SCREENSHOT_DIR wins; if it is unset or empty, a folder in the temp
        // directory named after the user is used.
        _dir = Environment.GetEnvironmentVariable("QORV_SCREENSHOT_DIR") is { Length: > 0 } d
            ? d : Path.Combine(Path.GetTempPath(), "qorv-screenshots-" + Environment.UserName);
    }

    /// <summary>
    /// Lets each window settle for 0.6 seconds so that movement does not end up in the picture.
    /// </summary>
    private static void Shot(HeadlessClient c, string folder, string name) =>
        ScreenshotChecks.Take(c, folder, name, settleSeconds: 0.6);

    /// <summary>
    /// Waits only until the window is open, not until its data is in; callers that need the data
    /// wait for that themselves.
    /// </summary>
    private static void Enter(HeadlessClient c, ScreenViewEnum screen, WinEnum window)
    {
        ScreenNavigation.Navigate(screen, true);
        c.Driver.RunUntil(() => c.Ui.IsOpen((int)window), HeadlessClient.Timeout, window.ToString());
    }

    [Theory]
    [MemberData(nameof(Screenshots.Sizes), MemberType = typeof(Screenshots))]
    public void Personal_screens(int width, int height)
    {
        // One folder per size, such as 800x600 for a width of 800 and a height of 600, so equal
        // picture names do not collide.
        var folder = Path.Combine(_dir, $"{width}x{height}");
        Directory.CreateDirectory(folder);
        // a server of its own: opening the message box marks the notices read there
        using var server = new FreshServer();
        using var c = new HeadlessClient(HeadlessClient.StateFor(server.Port), size: (width, height));
        c.SignIn(SeedSettings.DemoAccount, SeedSettings.DemoPassword);
        c.Driver.RunUntil(() => c.CurrentScreen is ScreenView_HomePage, HeadlessClient.Timeout, "the home screen");

        Enter(c, ScreenViewEnum.MyMessage, WinEnum.MyMessage);
        var box = c.Window<MyMessage>(WinEnum.MyMessage);
        c.Driver.RunUntil(() => box.Loaded, HeadlessClient.Timeout, "the messages");
        Shot(c, folder, "20-messages");
        c.Click(WinEnum.MyMessage, "Canvas/Top/return");

        Enter(c, ScreenViewEnum.MyIntegral, WinEnum.MyIntegral);
        var points = c.Window<MyIntegral>(WinEnum.MyIntegral).windowMyIntegral!;
        c.Driver.RunUntil(() => points.LoadCount > 0, HeadlessClient.Timeout, "the points");
        Shot(c, folder, "21-points");
        // The same window is taken again after scrolling, to show what lies below the first view.
        c.Driver.Scroll(c.PathIn(WinEnum.MyIntegral, "Canvas/Center"), -20);
        Shot(c, folder, "21-points-scrolled");
        c.Click(WinEnum.MyIntegral, "Canvas/Top/return");

        Enter(c, ScreenViewEnum.SystemSetting, WinEnum.SystemSetting);
        Shot(c, folder, "22-system-settings");
        c.Click(WinEnum.SystemSetting, "Canvas/Center/Group/useinfo");
        c.Driver.RunUntil(() => c.Ui.IsOpen((int)WinEnum.MySetting), HeadlessClient.Timeout, "the profile");
        Shot(c, folder, "23-my-settings");
        c.Click(WinEnum.MySetting, "Canvas/Center/Group/head");
        Shot(c, folder, "23-my-settings-head");
        // The head menu must be closed before the account row behind it is clicked. Its path
        // starts at the window's root, not under Canvas.
        c.Click(WinEnum.MySetting, "MenuChooseHead/Card/Close");
        c.Click(WinEnum.MySetting, "Canvas/Center/Group/account");
        c.Driver.RunUntil(() => c.Ui.IsOpen((int)WinEnum.InputName), HeadlessClient.Timeout, "the change-name page");
        Shot(c, folder, "24-change-name");
        // Two returns, from the name page to the profile and from there to the system settings,
        // whose own account entry is clicked next.
        c.Click(WinEnum.InputName, "Canvas/Top/return");
        c.Click(WinEnum.MySetting, "Canvas/Top/return");
        c.Click(WinEnum.SystemSetting, "Canvas/Center/Group/account");
        c.Driver.RunUntil(() => c.Ui.IsOpen((int)WinEnum.EditPassword), HeadlessClient.Timeout, "the change-password page");
        // The old password is wrong while the two new ones agree, so the refusal is about the old
        // one and the demo password stays as it is.
        c.Type(WinEnum.EditPassword, "Canvas/Center/InputNode/oldPassword", "wrong-password");
        c.Type(WinEnum.EditPassword, "Canvas/Center/InputNode_1/newPassword", "Qorv-2027-abc");
        c.Type(WinEnum.EditPassword, "Canvas/Center/InputNode_2/conformPassword", "Qorv-2027-abc");
        c.Click(WinEnum.EditPassword, "Canvas/Center/conform");
        // Waits for the full refusal text, so the picture is not taken with another tip or none.
        c.Driver.RunUntil(() => c.TipShows(WindowEditPassword.RefusedText + "原密码不正确"), HeadlessClient.Timeout, "the refusal");
        Shot(c, folder, "25-change-password-refused");
        // the change-password page is not recorded: its return goes below the settings, which are entered again
        c.Click(WinEnum.EditPassword, "Canvas/Top/return");
        Enter(c, ScreenViewEnum.SystemSetting, WinEnum.SystemSetting);
        c.Click(WinEnum.SystemSetting, "Canvas/Center/Group/contactUs");
        c.Driver.RunUntil(() => c.Ui.IsOpen((int)WinEnum.ContactUs), HeadlessClient.Timeout, "the contact page");
        Shot(c, folder, "26-contact");
    }
}
