using com.qorv.game;
using Qorv.Engine;
using Qorv.Engine.Hosting;
using Qorv.Engine.Layout;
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

    private readonly ServerFixture _server;

    public FullScreenDocumentTests(ServerFixture server)
    {
        _server = server;
        _c = new HeadlessClient(server.Port);
        _c.SignIn(SeedSettings.DemoAccount, SeedSettings.DemoPassword);
        _c.Driver.RunUntil(() => _c.CurrentScreen is ScreenView_HomePage, HeadlessClient.Timeout, "the home screen");
        var stage = new Node("Stage", _c.Ui.GetLayer(WindowLayer.Bottom)) { AnchorMin = new(0, 0), AnchorMax = new(1, 1), SizeDelta = new(0, 0) };
        _card = TemplateLoader.Default.Instantiate("Windows/Component/PDFPlayer", stage).GetComponent<PDFPlayer>()!;
        _c.Driver.RunFrames(3);
        // The home page's loading ring takes every tap while it shows: a person waits for it.
        _c.WaitForLoading();
    }

    public void Dispose() => _c.Dispose();

    private static string Dir => Environment.GetEnvironmentVariable("QORV_SCREENSHOT_DIR") is { Length: > 0 } d
        ? d : Path.Combine(Path.GetTempPath(), "qorv-screenshots-media-" + Environment.UserName);

    private string Counter => _c.Driver.TextOf(_c.PathIn(WinEnum.FullPDF, "Canvas/windowFullPDFInternal/Top/Text"));

    private PdfView Viewer => _c.Window<WindowFullPDF>(WinEnum.FullPDF).windowFullPDFInternal!.PDFViewer!;

    [Fact]
    public void The_card_opens_the_document_full_screen_with_its_page_counter_and_turns_pages()
    {
        var d = _c.Driver;
        var scaler = _c.Ui.GetLayer(WindowLayer.Top).GetComponentInParent<CanvasScaler>()!;
        var match = scaler.MatchWidthOrHeight;
        _card.SetData(new CourseCatalog { id = 7, name = "灭火器操作手册", attachmentAddress = "docs/doc-2.pdf", coverUrl = "covers/course-02.jpg" });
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
        Assert.Equal("--/--", Counter);

        d.RunUntil(() => Viewer.ShownPage == 0, 15, "the first page");
        Assert.Equal("1/4", Counter);
        Assert.False(d.IsShown(_c.PathIn(WinEnum.FullPDF, "Canvas/windowFullPDFInternal/PDFViewer/previous")));
        d.RunFrames(3);
        Directory.CreateDirectory(Dir);
        d.Screenshot(Path.Combine(Dir, "pdf-fullscreen.png"));

        _c.Click(WinEnum.FullPDF, "Canvas/windowFullPDFInternal/PDFViewer/next");
        Assert.Equal("2/4", Counter);
        d.RunUntil(() => Viewer.ShownPage == 1, 10, "the second page");
        // A swipe to the left turns on, one to the right back.
        d.DragBy(_c.PathIn(WinEnum.FullPDF, "Canvas/windowFullPDFInternal/PDFViewer"), new System.Numerics.Vector2(-400, 0));
        Assert.Equal("3/4", Counter);
        d.DragBy(_c.PathIn(WinEnum.FullPDF, "Canvas/windowFullPDFInternal/PDFViewer"), new System.Numerics.Vector2(400, 0));
        Assert.Equal("2/4", Counter);
        Viewer.GoTo(3);
        Assert.Equal("4/4", Counter);
        Assert.False(d.IsShown(_c.PathIn(WinEnum.FullPDF, "Canvas/windowFullPDFInternal/PDFViewer/next")));

        _c.Click(WinEnum.FullPDF, "Canvas/windowFullPDFInternal/Top/return");
        d.RunFrames(2);
        Assert.False(_c.Ui.IsOpen((int)WinEnum.FullPDF));
        Assert.Equal(ScreenOrientation.Portrait, d.Host.Orientation);
        Assert.Equal(match, scaler.MatchWidthOrHeight);
        Assert.Empty(_c.Log.Errors);
    }

    [Fact]
    public void A_fifty_page_document_turns_by_the_keys_and_the_back_key_leaves_it()
    {
        var d = _c.Driver;
        TestMedia.CopyTo(Path.Combine(_server.Server.DataDirectory, "upFiles", "docs"), "doc-50.pdf");
        _card.SetData(new CourseCatalog { id = 8, name = "安全手册", attachmentAddress = "docs/doc-50.pdf" });
        d.Click(_card.fullPlay!.Node);
        d.RunUntil(() => Viewer.ShownPage == 0, 15, "the first page");
        Assert.Equal("1/50", Counter);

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

    [Theory]
    [InlineData("docs/missing.pdf")]
    [InlineData("videos/clip-1.mp4")]
    public void A_document_that_cannot_be_loaded_says_so_in_place_of_the_pages(string attachment)
    {
        var d = _c.Driver;
        _card.SetData(new CourseCatalog { id = 8, name = "坏文档", attachmentAddress = attachment });
        _card.fullPlayOnClick();
        var error = _c.PathIn(WinEnum.FullPDF, "Canvas/windowFullPDFInternal/PDFViewer/errorText");
        d.RunUntil(() => d.IsShown(error), 15, "the failure message");
        Assert.Equal(PdfView.LoadFailedText, d.TextOf(error));
        Assert.Equal("--/--", Counter);
        Assert.Contains(_c.Log.Errors, e => e.Contains(attachment));
        if (attachment.EndsWith(".pdf"))
        {
            d.RunFrames(3);
            d.Screenshot(Path.Combine(Dir, "pdf-fullscreen-failed.png"));
        }
        // The same window shows the next document.
        _c.Window<WindowFullPDF>(WinEnum.FullPDF).SetData(new WindowFullPDFData { course = new CourseCatalog { name = "好文档", attachmentAddress = "docs/doc-1.pdf" } });
        d.RunUntil(() => Viewer.ShownPage == 0, 15, "the first page of the next document");
        Assert.False(d.IsShown(error));
        Assert.Equal("1/3", Counter);
    }
}
