using com.qorv.game;
using Qorv.Learn.Drive;

namespace Qorv.Learn.EndToEnd.Tests;

/// <summary>
/// The server's web sign-in page in a real headless browser, driven by the real client: the page
/// shows its code as a QR code; the client reads it from a picture of the page, and the page then
/// says "已扫码" and, once the student confirms in the app, the student's name.
/// </summary>
[Collection(EndToEndCollection.Name)]
public sealed class WebSignInPageTests : IDisposable
{
    private readonly string _pictures = Path.Combine(Path.GetTempPath(), "qorv-web-sign-in-" + Guid.NewGuid().ToString("N"));
    private readonly Func<IEnumerable<string>> _folders = WindowScan.PictureFolders;
    private readonly ICamera _camera = Platform.Camera;

    public WebSignInPageTests()
    {
        Directory.CreateDirectory(_pictures);
        WindowScan.PictureFolders = () => new[] { _pictures };
    }

    public void Dispose()
    {
        WindowScan.PictureFolders = _folders;
        Platform.Camera = _camera;
        try { Directory.Delete(_pictures, true); } catch (IOException) { }
    }

    private const string StateText = "document.getElementById('state') ? document.getElementById('state').textContent : null";

    [SkippableFact]
    public void The_page_shows_its_code_then_scanned_then_the_students_name_once_the_app_confirms()
    {
        Skip.If(HeadlessChromium.Program == null,
            "chromium is not installed and could not be installed (scripts/test.sh installs Debian's chromium): the web sign-in page is not tested");
        using var server = new FreshServer();
        var name = server.Demo().name ?? "";
        using var browser = new HeadlessChromium($"http://127.0.0.1:{server.Port}/scan-login");
        var code = browser.WaitFor("document.querySelector('.code') ? document.querySelector('.code').textContent : null",
            t => t.StartsWith(ScanCode.SignInPrefix), 20, "its code");
        Assert.Equal("请使用 App 扫描二维码登录", browser.WaitFor(StateText, t => t.Length > 0, 10, "its state"));
        // the QR code as the browser draws it is what the student saves and picks
        var picture = browser.Screenshot(Path.Combine(_pictures, "web-sign-in.png"));

        Platform.Camera = new FlashCapCamera();
        using var c = SearchTests.SignedIn(server.Port);
        var scan = ScanTests.OpenScan(c);
        ScanTests.PickPicture(c, scan, picture);
        // what the app read from the picture and made of it, should the screen not come
        string Read() => string.Join(" | ", c.Log.Entries.Select(e => e.Message).Where(m => m.StartsWith("Decoderesult") || m.Contains("picture") || m.Contains("scan")).TakeLast(6))
            + (c.Ui.GetWindow<WindowTip>(WinEnum.WindowTip) is { IsOpen: true } tip ? " | tip: " + tip.messageStr : "");
        try { c.Driver.RunUntil(() => c.Ui.IsOpen((int)WinEnum.WindowScanLogin), HeadlessClient.Timeout, "the scan-login screen"); }
        catch (Qorv.Engine.Hosting.DriverException e) { throw new Xunit.Sdk.XunitException(e.Message + " Read: " + Read()); }
        var login = c.Window<WindowScanLogin>(WinEnum.WindowScanLogin);
        Assert.Equal(code, login._data);
        c.Driver.RunUntil(() => login.ScannedReported, HeadlessClient.Timeout, "the scanned report");
        Assert.Contains("已扫码", browser.WaitFor(StateText, t => t.Contains("已扫码"), 15, "\"已扫码\""));
        Shot(browser, "42-web-sign-in-scanned");

        c.Click(WinEnum.WindowScanLogin, "Canvas/Center/ConformLogin");
        c.WaitForTip(WindowScanLogin.ConfirmedText);
        var state = browser.WaitFor(StateText, t => t.Contains(name), 15, "the student's name");
        Assert.Equal("登录成功：" + name, state);
        Shot(browser, "43-web-sign-in-confirmed");
        Assert.Empty(c.Log.Errors);
    }

    private static void Shot(HeadlessChromium browser, string name)
    {
        var dir = Environment.GetEnvironmentVariable("QORV_SCREENSHOT_DIR") is { Length: > 0 } d
            ? d : Path.Combine(Path.GetTempPath(), "qorv-screenshots-" + Environment.UserName);
        Directory.CreateDirectory(dir);
        browser.Screenshot(Path.Combine(dir, name + ".png"));
    }
}
