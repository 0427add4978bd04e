/*
 * Drives the scan screen end to end: a code comes in from a fake camera or a picked picture file,
 * and the tests follow where the client goes with it. Platform.Camera and
 * WindowScan.PictureFolders are static, so each instance keeps their earlier values and puts them
 * back in Dispose. A typical test writes a picture with QrPictures, sets the camera, signs a
 * client in, calls OpenScan and PickPicture, then looks at the screen, the tips and the log. Tests
 * that change the state of sign-in codes run their own FreshServer and can read that state over
 * HTTP, beside the client.
 */
using System.Text.RegularExpressions;
using com.qorv.game;
using Qorv.Framework;
using Qorv.Learn.Drive;
using Qorv.Learn.Server;

namespace Qorv.Learn.EndToEnd.Tests;

/// <summary>
/// The scan screen against the real server: this machine's real camera service (no camera here),
/// a fake frame source playing QR pictures, and codes read from picture files the student picks
/// from the app's own list (the headless host has no file dialog).
/// </summary>
[Collection(EndToEndCollection.Name)]
public sealed class ScanTests : IDisposable
{
    private readonly ServerFixture _shared;
    /// <summary>
    /// A new GUID per instance gives each test an empty folder, so a picture left by another test
    /// cannot turn up in its list.
    /// </summary>
    private readonly string _pictures = Path.Combine(Path.GetTempPath(), "qorv-scan-pictures-" + Guid.NewGuid().ToString("N"));
    /// <summary>
    /// Field initialisers run before the constructor body, so this field and the next hold the
    /// values from before this test changed them.
    /// </summary>
    private readonly ICamera _camera = Platform.Camera;
    private readonly Func<IEnumerable<string>> _folders = WindowScan.PictureFolders;

    public ScanTests(ServerFixture shared)
    {
        _shared = shared;
        Directory.CreateDirectory(_pictures);
        WindowScan.PictureFolders = () => new[] { _pictures };
    }

    public void Dispose()
    {
        Platform.Camera = _camera;
        WindowScan.PictureFolders = _folders;
        // The client is a local of the test method and is already disposed here. A file still held
        // open raises IOException and the folder is then left behind; other exceptions are not
        // swallowed.
        try { Directory.Delete(_pictures, true); } catch (IOException) { }
    }

    /// <summary>
    /// Platform.Camera has to be set before the call, because the wait ends with whatever that
    /// camera gives: Running with the fake one, NoCamera when none is found. The two frames
    /// afterwards let the screen show the outcome.
    /// </summary>
    internal static WindowScan OpenScan(HeadlessClient c)
    {
        ScreenNavigation.Navigate(ScreenViewEnum.Scan, true);
        c.Driver.RunUntil(() => c.Ui.IsOpen((int)WinEnum.WindowScan), HeadlessClient.Timeout, "the scan screen");
        var scan = c.Window<WindowScan>(WinEnum.WindowScan);
        c.Driver.RunUntil(() => scan.webCam!.State != WebCamState.Starting, HeadlessClient.Timeout, "the camera to start or fail");
        c.Driver.RunFrames(2);
        return scan;
    }

    /// <summary>Picks <paramref name="file"/> from the app's own picture list and waits for it to be read.</summary>
    internal static void PickPicture(HeadlessClient c, WindowScan scan, string file)
    {
        c.Click(WinEnum.WindowScan, "Canvas/Top/ChooseImage");
        c.Driver.RunUntil(() => scan.pictureList!.ActiveSelf, HeadlessClient.Timeout, "the picture list");
        // Paths are compared exactly, so the caller must pass the same string the listing builds
        // from the folder. Single fails when the picture is missing or listed twice.
        var row = scan.pictureRows.Single(r => r.path == file);
        // Taken before the click, because the read may start and finish while the click is
        // handled; a count taken later would then wait for a second read that does not come.
        var read = scan.PicturesRead;
        // the row itself, not a path looked up again (the rows of an earlier listing share its names)
        c.ClickNode(WinEnum.WindowScan, row.Node);
        Assert.True(scan.ReadingPicture || scan.PicturesRead > read, "the pick of " + Path.GetFileName(file) + " was not taken");
        // finished reading this picture: not merely "not reading", which holds before a read starts too
        c.Driver.RunUntil(() => scan.PicturesRead > read, HeadlessClient.Timeout, "the picture to be read");
        c.Driver.RunFrames(3);
    }

    private static void AssertOpened(HeadlessClient c, ScreenViewEnum screen)
    {
        c.Driver.RunUntil(() => c.CurrentScreen?.Name == (int)screen, HeadlessClient.Timeout, screen.ToString());
    }

    [Fact]
    public void Without_a_camera_the_screen_says_so_and_offers_the_picture_button()
    {
        Platform.Camera = new FlashCapCamera(); // this machine's real camera service: it finds none
        using var c = SearchTests.SignedIn(_shared.Port);
        var scan = OpenScan(c);
        Assert.Equal(WebCamState.NoCamera, scan.webCam!.State);
        Assert.True(scan.noCamera!.ActiveSelf);
        Assert.False(scan.viewfinder!.ActiveSelf);
        // This gives a decode time to happen if one were going to: without a camera the count has
        // to stay at 0.
        c.Driver.RunFor(2.5);
        Assert.Equal(0, scan.DecodeCount);
        // the notice's own button lists the pictures too
        c.Click(WinEnum.WindowScan, "Canvas/NoCamera/ChooseImage");
        c.Driver.RunUntil(() => scan.pictureList!.ActiveSelf, HeadlessClient.Timeout, "the picture list");
        Assert.True(scan.pictureEmpty!.ActiveSelf);
        c.Click(WinEnum.WindowScan, "PictureList/Card/Cancel");
        Assert.False(scan.pictureList!.ActiveSelf);
        c.Click(WinEnum.WindowScan, "Canvas/Top/return");
        c.Driver.RunFrames(2);
        Assert.IsType<ScreenView_HomePage>(c.CurrentScreen);
        Assert.Empty(c.Log.Errors);
    }

    [Fact]
    public void A_course_code_before_the_camera_is_read_one_frame_at_a_time_and_opens_the_course_once()
    {
        // The upper-case scheme shows that links are recognised whatever its case, and txt=2 in
        // the code becomes id=2 in the course request.
        var png = QrPictures.Write(Path.Combine(_pictures, "course.png"), "HTTP://qorv.learn/course?txt=2");
        Platform.Camera = new FakeCamera(png);
        using var c = SearchTests.SignedIn(_shared.Port);
        var scan = OpenScan(c);
        Assert.Equal(WebCamState.Running, scan.webCam!.State);
        Assert.False(scan.noCamera!.ActiveSelf);
        c.Driver.RunUntil(() => scan.Accepted, HeadlessClient.Timeout, "the course code");
        AssertOpened(c, ScreenViewEnum.CourseIntroduction);
        // Noted once the course is open. The same code stays in view for three more seconds, and
        // any further decode would raise the count.
        var reads = scan.DecodeCount;
        Assert.Equal(1, scan.MostReadsAtOnce);
        Assert.Contains(c.Log.Entries, e => e.Message.Contains("getCoursePage") && e.Message.Contains("id=2"));
        // the code stays in front of the camera: nothing is read or opened again
        c.Driver.RunFor(3);
        Assert.Equal(reads, scan.DecodeCount);
        Assert.Single(c.Log.Entries, e => e.Message.Contains("WebRequest /frontIndex/getCoursePage =>"));
        Assert.Empty(c.Log.Errors);
    }

    [Fact]
    public void A_resource_code_in_a_picture_file_opens_the_resource()
    {
        // The .jpg extension makes QrPictures encode a JPEG, so a lossy picture is read here. The
        // link carries both rid=3 and txt=1 to show which of them is followed.
        var jpg = QrPictures.Write(Path.Combine(_pictures, "resource.jpg"), "http://qorv.learn/resource?rid=3&txt=1");
        Platform.Camera = new FlashCapCamera();
        using var c = SearchTests.SignedIn(_shared.Port);
        var scan = OpenScan(c);
        PickPicture(c, scan, jpg);
        Assert.True(scan.Accepted);
        // the resource id wins over the course id
        Assert.Contains(c.Log.Entries, e => e.Message.Contains("getResourcePage") && e.Message.Contains("id=3"));
        Assert.DoesNotContain(c.Log.Entries, e => e.Message.Contains("WebRequest /frontIndex/getCoursePage"));
        AssertOpened(c, ScreenViewEnum.InfoResource);
        Assert.Empty(c.Log.Errors);
    }

    /// <summary>
    /// Each row holds a label, the text put into the code and the tip expected for it. The label
    /// only tells the cases apart in the test results.
    /// </summary>
    public static TheoryData<string, string, string> Refused => new()
    {
        { "another site", "https://example.com/page?q=1", WindowScan.UnknownCodeText },
        { "an id that is not a number", "https://qorv.learn/resource?rid=abc", WindowScan.UnknownCodeText },
        { "a course that is not there", "http://qorv.learn/course?txt=99999", WindowScan.NotFoundText },
        { "a server code outside the server window", "APP://confignet?server=127.0.0.1&port=1", WindowScan.ConfigNetElsewhereText },
    };

    [Theory]
    [MemberData(nameof(Refused))]
    public void A_code_that_leads_nowhere_gets_a_tip_and_opens_nothing(string what, string text, string tip)
    {
        _ = what;
        // Longer text makes a denser QR code, which needs more pixels a side to stay readable. The
        // rows above are all far below 1000 characters, so they get 480.
        var png = QrPictures.Write(Path.Combine(_pictures, "code.png"), text, text.Length > 1000 ? 900 : 480);
        Platform.Camera = new FlashCapCamera();
        using var c = SearchTests.SignedIn(_shared.Port);
        var scan = OpenScan(c);
        PickPicture(c, scan, png);
        c.WaitForTip(tip);
        Assert.False(scan.Accepted);
        Assert.IsType<ScreenViewScan>(c.CurrentScreen);
        Assert.Empty(c.Log.Errors);
    }

    [Theory]
    [InlineData("hello, world")]
    [InlineData("QORV-LOGIN-")]
    [InlineData("8f14e45f-ceea-467f-a8e1-9c6b1d0a5c3e")] // another server's code, without ours' prefix
    public void Any_text_that_is_no_link_is_taken_as_a_web_sign_in_code(string text)
    {
        var png = QrPictures.Write(Path.Combine(_pictures, "code.png"), text, 480);
        Platform.Camera = new FlashCapCamera();
        using var c = SearchTests.SignedIn(_shared.Port);
        var scan = OpenScan(c);
        PickPicture(c, scan, png);
        c.Driver.RunUntil(() => c.Ui.IsOpen((int)WinEnum.WindowScanLogin), HeadlessClient.Timeout, "the scan-login screen");
        var login = c.Window<WindowScanLogin>(WinEnum.WindowScanLogin);
        // The window must receive the text unchanged: no prefix is needed to reach it, and it is
        // the server's answer that tells whether the code is known.
        Assert.Equal(text, login._data);
        // our server knows none of these: its words are shown, and confirming is not offered
        c.Driver.RunUntil(() => login.ScannedReported, HeadlessClient.Timeout, "the scanned report");
        Assert.NotNull(login.ScannedRefusal);
        Assert.False(login.conformButton!.interactable);
    }

    [Theory]
    [InlineData("not-a-picture.png", WindowScan.NotAPictureText)]
    [InlineData("blank.png", WindowScan.NoCodeText)]
    public void A_file_that_is_no_picture_or_holds_no_code_gets_a_tip(string name, string tip)
    {
        var path = Path.Combine(_pictures, name);
        if (name.StartsWith("blank")) QrPictures.WriteBlank(path);
        else File.WriteAllText(path, "this is text, not a picture");
        Platform.Camera = new FlashCapCamera();
        using var c = SearchTests.SignedIn(_shared.Port);
        var scan = OpenScan(c);
        PickPicture(c, scan, path);
        c.WaitForTip(tip);
        Assert.False(scan.Accepted);
        Assert.IsType<ScreenViewScan>(c.CurrentScreen);
        Assert.Empty(c.Log.Errors);
    }

    /// <summary>A code of the server's web sign-in page, and its state as the page reads it.</summary>
    internal static string NewSignInCode(int port)
    {
        using var http = new HttpClient();
        // Task.Run starts the request away from the caller's synchronization context, so blocking
        // on the result does not deadlock with a continuation that waits for this thread.
        var html = Task.Run(() => http.GetStringAsync($"http://127.0.0.1:{port}/scan-login")).GetAwaiter().GetResult();
        // The first match is taken. A page without one raises no exception here; the prefix check
        // in the sign-in theory below is what would notice.
        return Regex.Match(html, "QORV-LOGIN-[A-Za-z0-9_-]+").Value;
    }

    /// <summary>
    /// Asks the server directly, so the tests see what it holds and not what the client believes.
    /// The theory below meets 1 after the scan, 2 after confirming and 3 after cancelling.
    /// </summary>
    internal static int SignInState(int port, string code)
    {
        using var http = new HttpClient();
        var json = Task.Run(() => http.GetStringAsync($"http://127.0.0.1:{port}/scan-login/state?code={Uri.EscapeDataString(code)}")).GetAwaiter().GetResult();
        return System.Text.Json.JsonDocument.Parse(json).RootElement.GetProperty("data").GetProperty("status").GetInt32();
    }

    [Theory]
    [InlineData("confirm")]
    [InlineData("cancel")]
    [InlineData("back key")]
    public void A_web_sign_in_code_read_from_a_picture_is_reported_scanned_then_confirmed_or_refused(string how)
    {
        // Declared before the client, so it is disposed after it and is still there while the
        // client shuts down.
        using var server = new FreshServer();
        var code = NewSignInCode(server.Port);
        Assert.StartsWith(ScanCode.SignInPrefix, code);
        var png = QrPictures.Write(Path.Combine(_pictures, "sign-in.png"), code);
        Platform.Camera = new FlashCapCamera();
        using var c = SearchTests.SignedIn(server.Port);
        var scan = OpenScan(c);
        PickPicture(c, scan, png);
        c.Driver.RunUntil(() => c.Ui.IsOpen((int)WinEnum.WindowScanLogin), HeadlessClient.Timeout, "the scan-login screen");
        var login = c.Window<WindowScanLogin>(WinEnum.WindowScanLogin);
        Assert.Equal(code, login._data);
        c.Driver.RunUntil(() => login.ScannedReported, HeadlessClient.Timeout, "the scanned report");
        Assert.Null(login.ScannedRefusal);
        Assert.Equal(1, SignInState(server.Port, code));

        if (how == "confirm")
        {
            c.Click(WinEnum.WindowScanLogin, "Canvas/Center/ConformLogin");
            c.WaitForTip(WindowScanLogin.ConfirmedText);
            Assert.Equal(2, SignInState(server.Port, code));
            // the tip lies over the scan screen the student is back on, where it can be read
            c.Driver.RunFrames(2);
            var tip = c.Window<WindowTip>(WinEnum.WindowTip);
            // The node found at the centre of the tip must belong to the tip, or something lies
            // over it. With no node there the expression is null, and Assert.True fails on null as
            // well.
            Assert.True(c.Driver.NodeAt(c.Driver.ScreenCenter(tip.Root.Find("Canvas/Panel/Image")!))?.IsChildOf(tip.Root),
                "the tip is covered by " + c.Driver.NodeAt(c.Driver.ScreenCenter(tip.Root.Find("Canvas/Panel/Image")!))?.GetPath());
            Assert.IsType<ScreenViewScan>(c.CurrentScreen);
        }
        else
        {
            if (how == "cancel") c.Click(WinEnum.WindowScanLogin, "Canvas/Center/Cancel");
            else c.Driver.PressKey(Qorv.Engine.KeyCode.Escape);
            c.WaitForTip(WindowScanLogin.CancelledText);
            Assert.Equal(3, SignInState(server.Port, code));
        }
        Assert.False(c.Ui.IsOpen((int)WinEnum.WindowScanLogin));
        Assert.Empty(c.Log.Errors);
    }

    [Fact]
    public void Confirming_a_code_the_server_no_longer_takes_shows_its_words_and_stays()
    {
        using var server = new FreshServer();
        var code = NewSignInCode(server.Port);
        using var c = SearchTests.SignedIn(server.Port);
        WindowHandOff.NavigateWith(ScreenViewEnum.ScanLogin, WinEnum.WindowScanLogin, code);
        var login = c.Window<WindowScanLogin>(WinEnum.WindowScanLogin);
        c.Driver.RunUntil(() => login.ScannedReported, HeadlessClient.Timeout, "the scanned report");
        // the web page's code was used up meanwhile (cancelled from elsewhere)
        server.Db(db => { db.ScanLoginCode.Single(x => x.code == code).status = 3; return 0; });
        // The code's status changed only after the scan had been reported, so the window still
        // offers the button and the refusal comes with the server's reply to this click.
        c.Click(WinEnum.WindowScanLogin, "Canvas/Center/ConformLogin");
        // The tip joins the client's own prefix to the server's message, so changing either text
        // breaks this line.
        c.WaitForTip(WindowScanLogin.RefusedText + "二维码已失效，请刷新网页");
        Assert.True(c.Ui.IsOpen((int)WinEnum.WindowScanLogin));
        Assert.Empty(c.Log.Errors);
    }

    [Fact]
    public void Opened_from_the_server_window_a_server_code_fills_it_and_return_only_closes_the_scanner()
    {
        Platform.Camera = new FlashCapCamera();
        var other = QrPictures.Write(Path.Combine(_pictures, "course.png"), "http://qorv.learn/course?txt=2");
        var server = QrPictures.Write(Path.Combine(_pictures, "server.png"), $"APP://confignet?server=localhost&port={_shared.Port}");
        // The client starts with a different port in its state and is not signed in, so the
        // address checked further down must come from the scanned code.
        using var c = new HeadlessClient(HeadlessClient.StateFor(TestPorts.DeadPort()));
        c.Click(WinEnum.Window_Login, "Canvas/netconfig");
        var net = c.Window<WindowNetConfig>(WinEnum.NetConfig);
        Assert.True(net.IsOpen);
        c.Click(WinEnum.NetConfig, "Canvas/Center/ScanFill");
        var scan = c.Window<WindowScan>(WinEnum.WindowScan);
        // OpenScan does not fit here, since it navigates to the scan screen. This scanner opens
        // from the server window, and the current screen has to stay as it was.
        c.Driver.RunUntil(() => scan.IsOpen && scan.webCam!.State != WebCamState.Starting, HeadlessClient.Timeout, "the scanner");
        Assert.True(scan.isReturnAsClose);

        // a course code here leads nowhere
        PickPicture(c, scan, other);
        c.WaitForTip(WindowScan.ConfigNetOnlyText);
        Assert.True(scan.IsOpen);
        Assert.DoesNotContain(c.Log.Entries, e => e.Message.Contains("getCoursePage"));

        PickPicture(c, scan, server);
        c.WaitForTip(WindowNetConfig.SavedText);
        Assert.False(scan.IsOpen);
        Assert.True(net.IsOpen);
        // The code says localhost, yet the client's address comes out with 127.0.0.1. The next
        // line checks that the port reached the stored state too, not just the running client.
        Assert.Equal($"http://127.0.0.1:{_shared.Port}", c.BaseUrl);
        Assert.Equal(_shared.Port, c.StoredState()!.Port);

        // opened again, its return button closes it and the login stays where it was
        c.Click(WinEnum.NetConfig, "Canvas/Center/ScanFill");
        // closed, the scanner was unloaded: this is a new one
        c.Driver.RunUntil(() => c.Ui.GetWindow<WindowScan>(WinEnum.WindowScan) is { IsOpen: true }, HeadlessClient.Timeout, "the scanner again");
        // The variable still points at the closed window, so it has to be replaced before IsOpen
        // is checked below.
        scan = c.Window<WindowScan>(WinEnum.WindowScan);
        var screen = c.CurrentScreen;
        c.Click(WinEnum.WindowScan, "Canvas/Top/return");
        c.Driver.RunFrames(2);
        Assert.False(scan.IsOpen);
        // Compares the object, not just its type: a return that navigated to a fresh login screen
        // would fail here.
        Assert.Same(screen, c.CurrentScreen);
        Assert.True(net.IsOpen);
    }
}
