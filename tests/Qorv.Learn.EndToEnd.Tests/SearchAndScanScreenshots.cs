/*
 * Captures the search, scan and personal pages in three theories, each with its own signed-in
 * client and the sizes of Screenshots. Opening the pages is left to the helpers of SearchTests,
 * ScanTests and PersonalPageTests, so a change there reaches these pictures too. The scan theory
 * also swaps the static camera and picture folder source, and must put both back because they
 * outlive the client. File names here begin at 30, which keeps them apart from the lower numbers
 * Screenshots writes into the same folders.
 */
using com.qorv.game;
using Qorv.Learn.Drive;

namespace Qorv.Learn.EndToEnd.Tests;

/// <summary>
/// Draws the search window (history and result), the scan screens and the personal page into PNG
/// files at each of <see cref="HeadlessClient.WindowSizes"/> (the same folders as <see cref="Screenshots"/>).
/// </summary>
[Collection(EndToEndCollection.Name)]
public sealed class SearchAndScanScreenshots
{
    private readonly ServerFixture _shared;
    private readonly string _dir;

    public SearchAndScanScreenshots(ServerFixture shared)
    {
        _shared = shared;
        // Must follow the same rule as the constructor of Screenshots, or the two sets of pictures
        // end up in different folders.
        _dir = Environment.GetEnvironmentVariable("QORV_SCREENSHOT_DIR") is { Length: > 0 } d
            ? d : Path.Combine(Path.GetTempPath(), "qorv-screenshots-" + Environment.UserName);
    }

    /// <summary>
    /// A caller that provokes errors on purpose passes errorsExpected; left out, it is false.
    /// </summary>
    internal static void Shot(HeadlessClient c, string folder, string name, bool errorsExpected = false) =>
        ScreenshotChecks.Take(c, folder, name, settleSeconds: 0.6, errorsExpected);

    [Theory]
    [MemberData(nameof(Screenshots.Sizes), MemberType = typeof(Screenshots))]
    public void Search_screens(int width, int height)
    {
        var folder = Path.Combine(_dir, $"{width}x{height}");
        Directory.CreateDirectory(folder);
        using var c = new HeadlessClient(HeadlessClient.StateFor(_shared.Port), size: (width, height));
        SearchTests.SignedIn(0, c);
        var w = SearchTests.OpenSearch(c);
        Shot(c, folder, "30-search-empty");
        // Three searches fill the history before it is drawn, and the last one supplies the result
        // in the picture. The second holds quotes, an ampersand and a percent sign, which have a
        // meaning in JSON or in an address and must come through as plain text.
        SearchTests.SearchFor(c, w, "消防器材");
        SearchTests.SearchFor(c, w, "it's \"quoted\" & 100%");
        SearchTests.SearchFor(c, w, "安全");
        Shot(c, folder, "31-search-result");
        // Emptying the field brings the window back from the result to its history, which now has
        // the words searched above.
        c.Click(WinEnum.Search, "Canvas/Top/Image/clear");
        Shot(c, folder, "30-search-history");
    }

    [Theory]
    [MemberData(nameof(Screenshots.Sizes), MemberType = typeof(Screenshots))]
    public void Scan_screens(int width, int height)
    {
        var folder = Path.Combine(_dir, $"{width}x{height}");
        Directory.CreateDirectory(folder);
        // Both are static and shared with other tests in the process, so the current values are
        // kept here for the finally block.
        var camera = Platform.Camera;
        var folders = WindowScan.PictureFolders;
        // A new GUID gives each run an empty folder, so the picture list shows just the two files
        // written below.
        var pictures = Path.Combine(Path.GetTempPath(), "qorv-shot-pictures-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(pictures);
        try
        {
            QrPictures.Write(Path.Combine(pictures, "课程二维码.png"), "http://qorv.learn/course?txt=1");
            QrPictures.Write(Path.Combine(pictures, "saved-code.jpg"), "http://qorv.learn/resource?rid=2");
            // Has to be replaced before the picture list is opened, or the list would show the
            // machine's own folders.
            WindowScan.PictureFolders = () => new[] { pictures };
            Platform.Camera = new FlashCapCamera(); // none on this machine
            using var c = new HeadlessClient(HeadlessClient.StateFor(_shared.Port), size: (width, height));
            SearchTests.SignedIn(0, c);
            var scan = ScanTests.OpenScan(c);
            Shot(c, folder, "40-scan-no-camera");
            c.Click(WinEnum.WindowScan, "Canvas/Top/ChooseImage");
            Shot(c, folder, "40-scan-picture-list");
            // The list lies over the scan window, so it is cancelled first and the window left
            // afterwards. The two frames let it close before it is opened again with another
            // camera.
            c.Click(WinEnum.WindowScan, "PictureList/Card/Cancel");
            c.Click(WinEnum.WindowScan, "Canvas/Top/return");
            c.Driver.RunFrames(2);

            // The camera is exchanged between two visits of the window, so the second opening
            // starts with the fake one. Its frame is written into the same folder only now, after
            // the list was drawn, and so does not appear in that picture.
            Platform.Camera = new FakeCamera(QrPictures.Write(Path.Combine(pictures, "frame.png"), "hello", 480));
            scan = ScanTests.OpenScan(c);
            Shot(c, folder, "40-scan-camera");
            c.Click(WinEnum.WindowScan, "Canvas/Top/return");
            c.Driver.RunFrames(2);

            // Hands a new sign-in code straight to the confirmation window, with no scan before
            // it. The shot then waits until the window has reported the code as scanned.
            WindowHandOff.NavigateWith(ScreenViewEnum.ScanLogin, WinEnum.WindowScanLogin, ScanTests.NewSignInCode(_shared.Port));
            var login = c.Window<WindowScanLogin>(WinEnum.WindowScanLogin);
            c.Driver.RunUntil(() => login.ScannedReported, HeadlessClient.Timeout, "the scanned report");
            Shot(c, folder, "41-scan-login");
        }
        finally
        {
            // The client was declared inside the try block, so it is already disposed when the
            // static values go back.
            Platform.Camera = camera;
            WindowScan.PictureFolders = folders;
            // A file still held open makes the delete fail with an IOException; a leftover
            // temporary folder is no reason to fail the test.
            try { Directory.Delete(pictures, true); } catch (IOException) { }
        }
    }

    [Theory]
    [MemberData(nameof(Screenshots.Sizes), MemberType = typeof(Screenshots))]
    public void Personal_page(int width, int height)
    {
        var folder = Path.Combine(_dir, $"{width}x{height}");
        Directory.CreateDirectory(folder);
        using var c = new HeadlessClient(HeadlessClient.StateFor(_shared.Port), size: (width, height));
        SearchTests.SignedIn(0, c);
        var page = PersonalPageTests.OpenMyPage(c);
        c.Driver.RunUntil(() => page.CollectionCount > 0, HeadlessClient.Timeout, "the collection summary");
        // The count is known before the pictures have arrived, so the count alone would allow a
        // shot with empty covers.
        c.Driver.RunFor(1.5); // covers and the avatar
        Shot(c, folder, "45-my-page");
        c.Driver.Scroll(c.PathIn(WinEnum.MyListPage, "Canvas/Center/Scroll View"), -30);
        Shot(c, folder, "45-my-page-scrolled");
    }
}
