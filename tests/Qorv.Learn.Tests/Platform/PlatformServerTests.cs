/*
 * Checks that a PDF and an HTML page served by the live test server pass through the client's own
 * download, PDF and web-view code. The fixture supplies the server's address, a client registry
 * and a data directory, and is shared by the tests of this class. One test downloads a document
 * into the file cache and renders it from there; the other loads the agreement page into a
 * headless web view and checks its text and pixels with the helpers of HtmlWebViewTests.
 */
using System.Numerics;
using com.qorv.game;
using Qorv.Engine.Hosting;
using Qorv.Framework;
using Qorv.Learn.Tests.Integration;

namespace Qorv.Learn.Tests.Platform;

/// <summary>The platform seams fed by the real server on 127.0.0.1, the way the client reaches them.</summary>
[Collection(BackendCollection.Name)]
public sealed class PlatformServerTests : IClassFixture<LiveServerFixture>
{
    private readonly LiveServerFixture _live;

    public PlatformServerTests(LiveServerFixture live) => _live = live;

    [Fact]
    public async Task A_lesson_document_downloaded_into_the_file_cache_opens_and_draws()
    {
        var registry = await _live.ClientAsync(signIn: false);
        var http = registry.GetController<HttpRequestManager>(ControllerManagerEnum.HttpRequest)!;
        // The data path is static and so shared by the whole process. It points to the fixture's
        // directory during the download and is put back in the finally block even if an assert
        // fails.
        var saved = ApplicationPaths.PersistentDataPath;
        ApplicationPaths.PersistentDataPath = _live.ClientDataDirectory;
        try
        {
            // Despite the method's name, the result is used as the path of the downloaded file,
            // which the renderer then opens.
            var path = await http.GetTextAsync("docs/doc-3.pdf");
            using var doc = await new DocnetPdfRenderer().OpenAsync(path);
            Assert.Equal(5, doc.PageCount);
            var page = await doc.RenderPageAsync(4, 300, 300);
            Assert.Equal(300, page.Height);
        }
        finally
        {
            ApplicationPaths.PersistentDataPath = saved;
        }
    }

    [Fact]
    public void The_agreement_page_from_the_server_loads_into_a_web_view_and_is_drawn()
    {
        var driver = Driver.CreateHeadless(750, 1334);
        try
        {
            var canvas = driver.Scene.CreateRoot("Canvas");
            canvas.AnchorMin = Vector2.Zero;
            canvas.AnchorMax = Vector2.One;
            canvas.SizeDelta = Vector2.Zero;
            var web = new HtmlWebViewFactory().Create(canvas);
            var finished = new List<string>();
            web.PageFinished += finished.Add;
            string? failure = null;
            web.PageFailed += (_, reason) => failure = reason;

            var url = _live.BaseUrl + "/pages/user-agreement.html";
            web.LoadUrl(url);
            // Waiting for either outcome ends the wait as soon as the page fails, and the assert
            // on failure then shows the reason.
            driver.RunUntil(() => finished.Count > 0 || failure != null, what: "the agreement page");
            // The pixel count reads the last drawn frame, so the loaded page needs frames to get
            // onto the screen first.
            driver.RunFrames(2);

            Assert.Null(failure);
            Assert.Equal(new[] { url }, finished);
            Assert.Contains("用户服务协议", HtmlWebViewTests.TextOf(web));
            Assert.True(HtmlWebViewTests.DarkPixels(driver, web) > 1000, "the page's text is not drawn");
        }
        finally
        {
            driver.Runtime.Dispose();
        }
    }
}
