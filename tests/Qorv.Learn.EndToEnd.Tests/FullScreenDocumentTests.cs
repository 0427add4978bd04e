/*
 * Runs a PDF card and the full-screen viewer it opens inside a headless client signed in to the
 * server fixture. The test framework builds a new instance for each test, so the constructor signs
 * in, reaches the home page and puts a fresh card on a stage. A test then gives the card a course,
 * opens the viewer by tap or handler, and runs frames until a page or a message shows. The tests
 * that swap documents first open a good one with OpenFullScreen, then hand the open window another
 * file with Open. Files are put in the server's upFiles folder, because the client fetches
 * documents by address.
 */
using com.qorv.game;
using Qorv.Engine;
using Qorv.Engine.Hosting;
using Qorv.Engine.Layout;
using Qorv.Engine.EventSystems;
using Qorv.Engine.Templates;
using Qorv.Framework;
using Qorv.Learn.Drive;
using Qorv.Learn.Server;

namespace Qorv.Learn.EndToEnd.Tests;

/// <summary>
/// The document card and the full-screen paged viewer in the signed-in client, on the real
/// server's seed PDFs (pdfium through the platform renderer).
/// </summary>
[Collection(EndToEndCollection.Name)]
public sealed class FullScreenDocumentTests : IDisposable
{
    private readonly HeadlessClient _c;
    private readonly PDFPlayer _card;

    /// <summary>
    /// Kept for its data directory, where tests place further files for the server to deliver.
    /// </summary>
    private readonly ServerFixture _server;

    public FullScreenDocumentTests(ServerFixture server)
    {
        _server = server;
        _c = new HeadlessClient(server.Port);
        _c.SignIn(SeedSettings.DemoAccount, SeedSettings.DemoPassword);
        // Signing in only starts the change of screen; the home window can be looked up once its
        // screen is current.
        _c.Driver.RunUntil(() => _c.CurrentScreen is ScreenView_HomePage, HeadlessClient.Timeout, "the home screen");
        // The home page's loading spinner would cover the card.
        var home = _c.Window<WindowHome>(WinEnum.HomePage);
        _c.Driver.RunUntil(() => home.Loaded, HeadlessClient.Timeout, "the home page");
        // Anchors from corner to corner with no size delta make the stage fill the bottom layer.
        var stage = new Node("Stage", _c.Ui.GetLayer(WindowLayer.Bottom)) { AnchorMin = new(0, 0), AnchorMax = new(1, 1), SizeDelta = new(0, 0) };
        _card = TemplateLoader.Default.Instantiate("Windows/Component/PDFPlayer", stage).GetComponent<PDFPlayer>()!;
        _c.Driver.RunFrames(3);
        // The home page's loading ring takes every tap while it shows: a person waits for it.
        _c.WaitForLoading();
    }

    /// <summary>
    /// Ends this test's client only; the server belongs to the fixture and must outlive it.
    /// </summary>
    public void Dispose() => _c.Dispose();

    /// <summary>
    /// Folder for screenshots. An empty variable counts as unset, because the pattern asks for a
    /// length above zero; the fallback carries the user name, so users sharing a temp folder get
    /// separate ones. It only builds the path and creates nothing.
    /// </summary>
    private static string Dir => Environment.GetEnvironmentVariable("QORV_SCREENSHOT_DIR") is { Length: > 0 } d
        ? d : Path.Combine(Path.GetTempPath(), "qorv-screenshots-media-" + Environment.UserName);

    /// <summary>
    /// Reads the label anew on each use, so the window must be open. It counts pages from 1, while
    /// ShownPage and GoTo count from 0.
    /// </summary>
    private string Counter => _c.Driver.TextOf(_c.PathIn(WinEnum.FullPDF, "Canvas/windowFullPDFInternal/Top/Text"));

    /// <summary>
    /// Looked up on each use, since the window exists only after the card has opened it.
    /// </summary>
    private PdfView Viewer => _c.Window<WindowFullPDF>(WinEnum.FullPDF).windowFullPDFInternal!.PDFViewer!;

    [Fact]
    public void The_card_opens_the_document_full_screen_with_its_page_counter_and_turns_pages()
    {
        var d = _c.Driver;
        var scaler = _c.Ui.GetLayer(WindowLayer.Top).GetComponentInParent<CanvasScaler>()!;
        // Taken before the viewer opens, to prove at the end that closing puts this value back.
        var match = scaler.MatchWidthOrHeight;
        _card.SetData(new CourseCatalog { id = 7, name = "灭火器操作手册", attachmentAddress = "docs/doc-2.pdf", coverUrl = "covers/course-02.jpg" });
        // SetData turns the stored relative address into a full one under the server's upFiles
        // path.
        Assert.Equal(_c.BaseUrl + "/upFiles/docs/doc-2.pdf", _card.atttachmentAddress);
        d.RunUntil(() => _card.bg!.sprite != null, 10, "the cover");
        d.RunFrames(2);
        Directory.CreateDirectory(Dir);
        d.Screenshot(Path.Combine(Dir, "pdf-card.png"));

        d.Click(_card.fullPlay!.Node);
        Assert.True(_c.Ui.IsOpen((int)WinEnum.FullPDF));
        Assert.Equal(ScreenOrientation.LandscapeLeft, d.Host.Orientation);
        Assert.Equal(WindowFullVideoPlayer.FullScreenMatch, scaler.MatchWidthOrHeight);
        Assert.Equal("灭火器操作手册", d.TextOf(_c.PathIn(WinEnum.FullPDF, "Canvas/windowFullPDFInternal/Top/title")));
        // Until the document is loaded there is no page count, so the counter holds a placeholder.
        // This has to be checked before the wait below.
        Assert.Equal("--/--", Counter);

        d.RunUntil(() => Viewer.ShownPage == 0, 15, "the first page");
        Assert.Equal("1/4", Counter);
        // The first page has nothing before it, so its back button is hidden; the next button goes
        // the same way on the last page.
        Assert.False(d.IsShown(_c.PathIn(WinEnum.FullPDF, "Canvas/windowFullPDFInternal/PDFViewer/previous")));
        d.RunFrames(3);
        Directory.CreateDirectory(Dir);
        d.Screenshot(Path.Combine(Dir, "pdf-fullscreen.png"));

        _c.Click(WinEnum.FullPDF, "Canvas/windowFullPDFInternal/PDFViewer/next");
        // The counter changes with the click itself, while ShownPage follows only when the new
        // page is drawn, hence the wait after this check and not before it.
        Assert.Equal("2/4", Counter);
        d.RunUntil(() => Viewer.ShownPage == 1, 10, "the second page");
        // A swipe to the left turns on, one to the right back.
        d.DragBy(_c.PathIn(WinEnum.FullPDF, "Canvas/windowFullPDFInternal/PDFViewer"), new System.Numerics.Vector2(-400, 0));
        Assert.Equal("3/4", Counter);
        d.DragBy(_c.PathIn(WinEnum.FullPDF, "Canvas/windowFullPDFInternal/PDFViewer"), new System.Numerics.Vector2(400, 0));
        Assert.Equal("2/4", Counter);
        // GoTo takes an index from 0, so 3 is the fourth and last page.
        Viewer.GoTo(3);
        Assert.Equal("4/4", Counter);
        Assert.False(d.IsShown(_c.PathIn(WinEnum.FullPDF, "Canvas/windowFullPDFInternal/PDFViewer/next")));

        _c.Click(WinEnum.FullPDF, "Canvas/windowFullPDFInternal/Top/return");
        d.RunFrames(2);
        Assert.False(_c.Ui.IsOpen((int)WinEnum.FullPDF));
        Assert.Equal(ScreenOrientation.Portrait, d.Host.Orientation);
        // The scaler sits above the layer, outside the window, so a value left changed would also
        // resize what is shown there later.
        Assert.Equal(match, scaler.MatchWidthOrHeight);
        Assert.Empty(_c.Log.Errors);
    }

    [Fact]
    public void A_fifty_page_document_turns_by_the_keys_and_the_back_key_leaves_it()
    {
        var d = _c.Driver;
        // Must be in place before the card is opened, as the viewer loads it from the server under
        // docs/doc-50.pdf.
        TestMedia.CopyTo(Path.Combine(_server.Server.DataDirectory, "upFiles", "docs"), "doc-50.pdf");
        _card.SetData(new CourseCatalog { id = 8, name = "安全手册", attachmentAddress = "docs/doc-50.pdf" });
        d.Click(_card.fullPlay!.Node);
        d.RunUntil(() => Viewer.ShownPage == 0, 15, "the first page");
        Assert.Equal("1/50", Counter);

        // Each expected value builds on the key before it, so the order matters. The second
        // RightArrow comes on page 50 and must stay there; PageUp and LeftArrow then step back to
        // 49 and 48.
        foreach (var (key, expected) in new[] { (KeyCode.RightArrow, "2/50"), (KeyCode.PageDown, "3/50"), (KeyCode.End, "50/50"),
                                                 (KeyCode.RightArrow, "50/50"), (KeyCode.PageUp, "49/50"), (KeyCode.LeftArrow, "48/50"), (KeyCode.Home, "1/50") })
        {
            d.PressKey(key);
            Assert.Equal(expected, Counter);
        }
        d.PressKey(KeyCode.Escape);
        d.RunFrames(2);
        Assert.False(_c.Ui.IsOpen((int)WinEnum.FullPDF));
        Assert.Empty(_c.Log.Errors);
    }

    /// <summary>
    /// The first address has no file behind it, so loading fails. The second loads well but holds
    /// video data, which shows that the content decides and not the .pdf ending.
    /// </summary>
    [Theory]
    [InlineData("docs/missing.pdf", PdfView.LoadFailedText)]
    [InlineData("videos/clip-1.pdf", PdfView.NotPdfText)]
    public void A_document_that_cannot_be_loaded_says_so_in_place_of_the_pages(string attachment, string message)
    {
        var d = _c.Driver;
        // a video under a document's name
        var upFiles = Path.Combine(_server.Server.DataDirectory, "upFiles");
        // Both cases run this copy on the same server folder; without overwriting, the second
        // would throw.
        File.Copy(Path.Combine(upFiles, "videos", "clip-1.mp4"), Path.Combine(upFiles, "videos", "clip-1.pdf"), overwrite: true);
        _card.SetData(new CourseCatalog { id = 8, name = "坏文档", attachmentAddress = attachment });
        _card.fullPlayOnClick();
        var error = _c.PathIn(WinEnum.FullPDF, "Canvas/windowFullPDFInternal/PDFViewer/errorText");
        d.RunUntil(() => d.IsShown(error), 15, "the failure message");
        Assert.Equal(message, d.TextOf(error));
        Assert.Equal("--/--", Counter);
        // The failure must also be logged with the address, so this test cannot ask for an empty
        // error log as others do.
        Assert.Contains(_c.Log.Errors, e => e.Contains(attachment));
        if (attachment == "docs/missing.pdf")
        {
            d.RunFrames(3);
            d.Screenshot(Path.Combine(Dir, "pdf-fullscreen-failed.png"));
        }
        // The same window shows the next document.
        _c.Window<WindowFullPDF>(WinEnum.FullPDF).SetData(new WindowFullPDFData { course = new CourseCatalog { name = "好文档", attachmentAddress = "docs/doc-1.pdf" } });
        // Recovery is part of the test: the earlier failure must neither block the next load nor
        // leave its message showing.
        d.RunUntil(() => Viewer.ShownPage == 0, 15, "the first page of the next document");
        Assert.False(d.IsShown(error));
        Assert.Equal("1/3", Counter);
    }

    /// <summary>
    /// Swaps the document in the window directly, not through the card, so the viewer must already
    /// be open. It returns at once without waiting for the load; callers wait for the result they
    /// expect.
    /// </summary>
    private string Open(string name, string title = "文档")
    {
        var folder = Path.Combine(_server.Server.DataDirectory, "upFiles", "outside");
        TestMedia.CopyTo(folder, name);
        _c.Window<WindowFullPDF>(WinEnum.FullPDF).SetData(new WindowFullPDFData { course = new CourseCatalog { name = title, attachmentAddress = "outside/" + name } });
        return name;
    }

    /// <summary>
    /// Opens the three-page doc-1 and returns only when its first page is drawn, so that a later
    /// swap has a real picture to replace.
    /// </summary>
    private void OpenFullScreen()
    {
        _card.SetData(new CourseCatalog { id = 8, name = "好文档", attachmentAddress = "docs/doc-1.pdf" });
        _card.fullPlayOnClick();
        _c.Driver.RunUntil(() => Viewer.ShownPage == 0, 15, "the good document's first page");
    }

    /// <summary>
    /// An empty file is reported as damaged, like a truncated one, whereas a file with other
    /// content is reported as not a PDF.
    /// </summary>
    [Theory]
    [InlineData("encrypted.pdf", PdfView.EncryptedText)]
    [InlineData("truncated.pdf", PdfView.DamagedText)]
    [InlineData("empty.pdf", PdfView.DamagedText)]
    [InlineData("not-a-pdf.pdf", PdfView.NotPdfText)]
    public void A_bad_file_after_a_good_one_says_what_is_wrong_over_an_empty_page(string file, string message)
    {
        var d = _c.Driver;
        OpenFullScreen();
        // Held from before the swap, so the checks below look at the very image that showed the
        // good page. White shows its picture, clear hides it.
        var page = Viewer.page!;
        Assert.Equal(Color.White, page.Color);

        Open(file);
        var error = _c.PathIn(WinEnum.FullPDF, "Canvas/windowFullPDFInternal/PDFViewer/errorText");
        d.RunUntil(() => d.IsShown(error), 15, "the failure message");
        Assert.Equal(message, d.TextOf(error));
        Assert.Equal("--/--", Counter);
        // Nothing of the good document is left to cover the message.
        Assert.Equal(Color.Clear, page.Color);
        // With no page drawn the index is -1, and the fit button has nothing to act on.
        Assert.Equal(-1, Viewer.ShownPage);
        Assert.False(d.IsShown(_c.PathIn(WinEnum.FullPDF, "Canvas/windowFullPDFInternal/Top/fit")));
        Assert.Contains(_c.Log.Errors, e => e.Contains(file));
        if (file == "encrypted.pdf")
        {
            d.RunFrames(3);
            Directory.CreateDirectory(Dir);
            d.Screenshot(Path.Combine(Dir, "pdf-error-after-good.png"));
        }
    }

    [Fact]
    public void A_page_that_cannot_be_opened_says_so_on_that_page_only()
    {
        var d = _c.Driver;
        OpenFullScreen();
        Open("bad-page.pdf");
        // The good document had already brought ShownPage to 0, so the wait asks for IsLoaded too.
        d.RunUntil(() => Viewer.IsLoaded && Viewer.ShownPage == 0, 15, "the first page");
        Assert.Equal("1/3", Counter);
        var notice = _c.PathIn(WinEnum.FullPDF, "Canvas/windowFullPDFInternal/PDFViewer/pageNotice");
        Assert.False(d.IsShown(notice));

        d.PressKey(KeyCode.RightArrow);
        d.RunUntil(() => d.IsShown(notice), 15, "the bad page's notice");
        // The text takes the page number counted from 1: index 1 is named as page 2.
        Assert.Equal(string.Format(PdfView.BadPageText, 2), d.TextOf(notice));
        Assert.Equal("2/3", Counter);
        Assert.Equal(Color.Clear, Viewer.page!.Color);
        // errorText is for a document that fails as a whole; here the others must stay readable.
        Assert.False(d.IsShown(_c.PathIn(WinEnum.FullPDF, "Canvas/windowFullPDFInternal/PDFViewer/errorText")));

        d.PressKey(KeyCode.RightArrow);
        d.RunUntil(() => Viewer.ShownPage == 2, 15, "the third page");
        Assert.False(d.IsShown(notice));
        Assert.Equal("3/3", Counter);
        // Exactly one entry may name the bad page, so repeated logging of the same failure would
        // break this.
        Assert.Single(_c.Log.Errors, e => e.Contains("page 2 of"));
    }

    [Fact]
    public void A_tall_page_opens_fitted_to_the_width_and_zooms_and_moves()
    {
        var d = _c.Driver;
        OpenFullScreen();
        Open("tall-page.pdf", "长图");
        d.RunUntil(() => Viewer.IsLoaded && Viewer.ShownPage == 0, 15, "the tall page");
        // Read again after the scrolling below, so it has to be the viewer's live placement and
        // not a snapshot.
        var z = Viewer.Placement;
        // A page 10 times as high as wide opens as wide as the view, from its top.
        Assert.True(Viewer.IsFittedToWidth);
        Assert.Equal(z.Area.X, z.Shown.X, 1);
        // Both sides are a top edge measured from the view's centre. In a view of 1000 by 500 the
        // page is 10000 high, so Pan.Y is 250 - 5000 = -4750.
        Assert.Equal(z.Area.Y / 2, z.Pan.Y + z.Shown.Y / 2, 1);
        // Converts the view's width from layout units to screen pixels. The wait below allows 2
        // pixels for rounding and proves the page is drawn at that width, not just stretched to
        // it.
        var areaPixels = z.Area.X * Viewer.area!.LossyScale.X;
        d.RunUntil(() => Viewer.ShownPixels.W >= areaPixels - 2, 15, $"the page drawn at its width ({areaPixels} pixels; drawn at {Viewer.ShownPixels})");
        // The label names what a tap would do next, not the present state: fitted to width, it
        // offers the whole page.
        Assert.Equal(WindowFullPDFInternal.WholePageText, d.TextOf(_c.PathIn(WinEnum.FullPDF, "Canvas/windowFullPDFInternal/Top/fit/Label")));
        d.RunFrames(3);
        Directory.CreateDirectory(Dir);
        d.Screenshot(Path.Combine(Dir, "pdf-tall-page-zoomed.png"));

        var pages = _c.PathIn(WinEnum.FullPDF, "Canvas/windowFullPDFInternal/PDFViewer");
        // The wheel moves down the page, a drag back up.
        var top = z.Pan.Y;
        // Pan.Y grows as the page moves up and its lower parts come into view.
        d.Scroll(pages, -3);
        Assert.True(z.Pan.Y > top, $"{z.Pan.Y} after {top}");
        d.DragBy(pages, new System.Numerics.Vector2(0, -100));
        Assert.True(z.Pan.Y < top + 240, $"{z.Pan.Y}");
        Assert.Equal("1/1", Counter);

        // The switch shows the whole page, the keys zoom in and out, 0 shows it whole again.
        _c.Click(WinEnum.FullPDF, "Canvas/windowFullPDFInternal/Top/fit");
        Assert.Equal(1, Viewer.Zoom);
        Assert.Equal(WindowFullPDFInternal.FitWidthText, d.TextOf(_c.PathIn(WinEnum.FullPDF, "Canvas/windowFullPDFInternal/Top/fit/Label")));
        d.PressKey(KeyCode.Equals);
        Assert.Equal(PdfZoom.Step, Viewer.Zoom, 3);
        // One step in and one out cancel, leaving the single step from the Equals key. The
        // comparison is to three decimals because the factors are floating point.
        d.PressKey(KeyCode.KeypadPlus);
        d.PressKey(KeyCode.Minus);
        Assert.Equal(PdfZoom.Step, Viewer.Zoom, 3);
        d.PressKey(KeyCode.Alpha0);
        Assert.Equal(1, Viewer.Zoom);

        // Ctrl with the wheel zooms; the wheel alone does not.
        d.Scroll(pages, 2);
        Assert.Equal(1, Viewer.Zoom);
        // The key stays held until KeyUp, so the scroll between them counts as Ctrl with the
        // wheel. Two notches multiply the zoom by Step twice, giving its square.
        d.KeyDown(KeyCode.LeftControl);
        d.Scroll(pages, 2);
        d.KeyUp(KeyCode.LeftControl);
        Assert.Equal(PdfZoom.Step * PdfZoom.Step, Viewer.Zoom, 3);
        d.PressKey(KeyCode.W);
        Assert.True(Viewer.IsFittedToWidth);
        Assert.Empty(_c.Log.Errors);
    }

    [Fact]
    public void Two_fingers_spread_apart_zoom_the_page()
    {
        var d = _c.Driver;
        OpenFullScreen();
        Assert.Equal(1, Viewer.Zoom);
        var rect = Viewer.area!.WorldRect;
        var centre = new System.Numerics.Vector2(rect.X + rect.Width / 2, rect.Y + rect.Height / 2);
        var a = centre - new System.Numerics.Vector2(60, 0);
        var b = centre + new System.Numerics.Vector2(60, 0);
        // Pointer ids 0 and 1 are the two fingers; each is moved to its place before it is
        // pressed, starting 60 pixels either side of the centre.
        d.Post(HostInputEvent.PointerMove(a, 0));
        d.Post(HostInputEvent.PointerDown(a, PointerButton.Left, 0));
        d.Post(HostInputEvent.PointerMove(b, 1));
        d.Post(HostInputEvent.PointerDown(b, PointerButton.Left, 1));
        d.RunFrames(1);
        // Each step moves both fingers 15 pixels outwards and runs a frame, so the spread arrives
        // as a gradual movement. After eight steps each is 60 + 8 * 15 = 180 pixels from the
        // centre.
        for (var step = 1; step <= 8; step++)
        {
            var spread = new System.Numerics.Vector2(60 + step * 15, 0);
            d.Post(HostInputEvent.PointerMove(centre - spread, 0));
            d.Post(HostInputEvent.PointerMove(centre + spread, 1));
            d.RunFrames(1);
        }
        // Released where the last step left them, so letting go adds no further movement.
        d.Post(HostInputEvent.PointerUp(centre - new System.Numerics.Vector2(180, 0), PointerButton.Left, 0));
        d.Post(HostInputEvent.PointerUp(centre + new System.Numerics.Vector2(180, 0), PointerButton.Left, 1));
        d.RunFrames(2);
        // The fingers went from 120 to 360 pixels apart: three times the size, the page unturned.
        Assert.InRange(Viewer.Zoom, 2.7f, 3.3f);
        Assert.Equal("1/3", Counter);
    }
}
