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
    private readonly ServerFixture _server;
    private readonly string _dir;

    public PersonalScreenshots(ServerFixture server)
    {
        _server = server;
        _dir = Environment.GetEnvironmentVariable("QORV_SCREENSHOT_DIR") is { Length: > 0 } d
            ? d : Path.Combine(Path.GetTempPath(), "qorv-screenshots-" + Environment.UserName);
    }

    private static void Shot(HeadlessClient c, string folder, string name)
    {
        c.Driver.RunFor(0.6); // fades, pictures and tips settle
        var path = Path.Combine(folder, name + ".png");
        c.Driver.Screenshot(path);
        Assert.True(new FileInfo(path).Length > 1000);
    }

    private static void Enter(HeadlessClient c, ScreenViewEnum screen, WinEnum window)
    {
        ScreenNavigation.Navigate(screen, true);
        c.Driver.RunUntil(() => c.Ui.IsOpen((int)window), HeadlessClient.Timeout, window.ToString());
    }

    [Theory]
    [MemberData(nameof(Screenshots.Sizes), MemberType = typeof(Screenshots))]
    public void Personal_screens(int width, int height)
    {
        var folder = Path.Combine(_dir, $"{width}x{height}");
        Directory.CreateDirectory(folder);
        using var c = new HeadlessClient(HeadlessClient.StateFor(_server.Port), size: (width, height));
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
        c.Driver.Scroll(c.PathIn(WinEnum.MyIntegral, "Canvas/Center"), -20);
        Shot(c, folder, "21-points-scrolled");
        c.Click(WinEnum.MyIntegral, "Canvas/Top/return");
    }
}
