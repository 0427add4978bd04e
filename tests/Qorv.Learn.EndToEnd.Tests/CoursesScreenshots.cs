using com.qorv.game;
using Qorv.Learn.Drive;
using Qorv.Learn.Server;

namespace Qorv.Learn.EndToEnd.Tests;

/// <summary>
/// Draws the home page, the learning centre, a course with its catalogue, a resource page and the
/// collection into PNG files at each of <see cref="HeadlessClient.WindowSizes"/> (the same folders
/// as <see cref="Screenshots"/>).
/// </summary>
[Collection(EndToEndCollection.Name)]
public sealed class CoursesScreenshots
{
    private readonly string _dir;

    public CoursesScreenshots()
    {
        _dir = Environment.GetEnvironmentVariable("QORV_SCREENSHOT_DIR") is { Length: > 0 } d
            ? d : Path.Combine(Path.GetTempPath(), "qorv-screenshots-" + Environment.UserName);
    }

    private static void Shot(HeadlessClient c, string folder, string name)
    {
        c.Driver.RunFor(1.0); // fades, pictures and tips settle
        var path = Path.Combine(folder, name + ".png");
        c.Driver.Screenshot(path);
        Assert.True(new FileInfo(path).Length > 1000);
    }

    [Theory]
    [MemberData(nameof(Screenshots.Sizes), MemberType = typeof(Screenshots))]
    public void Course_screens(int width, int height)
    {
        var folder = Path.Combine(_dir, $"{width}x{height}");
        Directory.CreateDirectory(folder);
        // a server of its own: collecting changes what the collection shows
        using var server = new FreshServer();
        using var c = new HeadlessClient(HeadlessClient.StateFor(server.Port), size: (width, height));
        c.SignIn(SeedSettings.DemoAccount, SeedSettings.DemoPassword);
        c.Driver.RunUntil(() => c.CurrentScreen is ScreenView_HomePage, HeadlessClient.Timeout, "the home screen");
        var home = c.Window<WindowHome>(WinEnum.HomePage);
        c.Driver.RunUntil(() => home.Loaded, HeadlessClient.Timeout, "the home page");
        Shot(c, folder, "30-home");
        c.Driver.Scroll(c.PathIn(WinEnum.HomePage, "Canvas/Content/Scroll View"), -10);
        Shot(c, folder, "30-home-scrolled");
    }
}
