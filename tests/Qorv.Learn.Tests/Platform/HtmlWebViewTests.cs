/*
 * Drives HtmlWebView through the IWebView interface in a headless driver, with small local HTTP
 * servers as the web. The constructor builds a canvas, creates the view in it and records finished
 * and failed pages in two lists; tests start a load, run frames until a list grows, then check
 * address, text, pixels or the requests the server received. Loads over HTTP need those frames to
 * complete, while HTML text is finished within the call. Cookies and page copies are held
 * statically in WebViewNetwork, so Dispose clears them and the collection keeps these tests from
 * running in parallel.
 */
using System.Numerics;
using System.Text;
using com.qorv.game;
using Qorv.Engine;
using Qorv.Engine.Hosting;
using Qorv.Framework;
using Qorv.Learn.Tests.Integration;
using SkiaSharp;

namespace Qorv.Learn.Tests.Platform;

/// <summary>The client's own web view behind the web-view seam, in the headless host.</summary>
[Collection(WebViewCollection.Name)]
public sealed class HtmlWebViewTests : IDisposable
{
    private readonly Driver _driver = Driver.CreateHeadless(750, 1334);
    private readonly IWebView _web;
    private readonly List<string> _finished = new();
    private readonly List<(string Url, string Reason)> _failed = new();

    public HtmlWebViewTests()
    {
        // Anchors from zero to one with no extra size stretch the canvas over the whole 750 by
        // 1334 screen, which the margin test relies on.
        var canvas = _driver.Scene.CreateRoot("Canvas");
        canvas.AnchorMin = Vector2.Zero;
        canvas.AnchorMax = Vector2.One;
        canvas.SizeDelta = Vector2.Zero;
        _web = new HtmlWebViewFactory().Create(canvas);
        // The handlers are attached before any load, because LoadHtml reports its page before it
        // returns.
        _web.PageFinished += _finished.Add;
        _web.PageFailed += (url, reason) => _failed.Add((url, reason));
    }

    public void Dispose()
    {
        // Copies and cookies outlive the view; left in place, they would let a later test show a
        // stale page or send an old cookie.
        WebViewNetwork.ClearCopies();
        WebViewNetwork.ClearCookies();
        _driver.Runtime.Dispose();
    }

    /// <summary>
    /// Works only on an HtmlWebView that has built its inner view; without a page the text is
    /// empty.
    /// </summary>
    internal static string TextOf(IWebView web) => ((HtmlWebView)web).view!.Page?.PlainText ?? "";

    /// <summary>Counts dark pixels (text) inside the view's rectangle on the last drawn frame.</summary>
    internal static int DarkPixels(Driver driver, IWebView web)
    {
        using var frame = driver.Host.CaptureFrame()!;
        var r = web.Node.WorldRect;
        int dark = 0;
        // WorldRect counts y from the bottom and the picture from the top, so the first row is the
        // height minus YMax. Steps of 2 both ways look at one pixel in four, so thresholds
        // compared with the result count samples, not all pixels.
        for (var y = (int)(driver.Host.PixelHeight - r.YMax); y < driver.Host.PixelHeight - r.YMin; y += 2)
        for (var x = (int)r.XMin; x < r.XMax; x += 2)
        {
            var c = frame.GetPixel(x, y);
            // The sum runs from 0 for black to 765 for white; below 300 counts as text.
            if (c.Red + c.Green + c.Blue < 300) dark++;
        }
        return dark;
    }

    /// <summary>
    /// Builds a whole HTTP response. Content-Length is taken from the UTF-8 bytes, not the
    /// characters: a Chinese character takes three bytes here, and a length in characters would cut
    /// the page short.
    /// </summary>
    private static byte[] Page(string html, string? setCookie = null)
    {
        var body = Encoding.UTF8.GetBytes(html);
        var head = "HTTP/1.1 200 OK\r\nContent-Type: text/html; charset=utf-8\r\n" +
                   (setCookie != null ? "Set-Cookie: " + setCookie + "\r\n" : "") +
                   $"Content-Length: {body.Length}\r\nConnection: close\r\n\r\n";
        return Encoding.ASCII.GetBytes(head).Concat(body).ToArray();
    }

    [Fact]
    public void Html_text_is_shown_at_once_and_a_tapped_link_opens_relative_to_its_base_address()
    {
        // The server writes the requested path into its page, so the text shown later proves which
        // address was opened.
        using var server = new TinyHttpServer(r => Page("<h1>第二页</h1><p>来自 " + r.Target + "</p>"));
        _web.LoadHtml("<h1>课程说明</h1><p>请阅读 <a href='next/page.html'>下一页</a>。</p>", server.BaseUrl + "/docs/");
        // No frame has run yet: HTML text finishes inside the call and reports its base address as
        // the page's address.
        Assert.Equal(new[] { server.BaseUrl + "/docs/" }, _finished);
        Assert.False(_web.IsLoading);
        _driver.RunFrames(2);
        Assert.Contains("课程说明", TextOf(_web));
        Assert.True(DarkPixels(_driver, _web) > 200, "the page's text is not drawn");

        // Block 0 is the heading and block 1 the paragraph that holds the link.
        var link = ((HtmlWebView)_web).view!.Blocks[1].Find("Text")!.GetComponent<HtmlLinkArea>()!;
        var label = link.Node.GetComponent<Qorv.Engine.Widgets.Text>()!;
        var block = link.block!;
        // The link's start and end are positions in the block's text; MarkupIndex converts them to
        // positions in the label's markup, which Compute needs to find the boxes. The centre of
        // the first box, turned into world coordinates, is where the tap lands.
        var box = TextLinkBoxes.Compute(label, block.MarkupIndex(block.Links[0].Start), block.MarkupIndex(block.Links[0].End))[0];
        _driver.ClickAt(link.Node.TransformPoint(box.Center));
        _driver.RunUntil(() => _finished.Count == 2, what: "the linked page");

        Assert.Equal(server.BaseUrl + "/docs/next/page.html", _finished[1]);
        Assert.Equal(_finished[1], _web.Url);
        Assert.Contains("来自 /docs/next/page.html", TextOf(_web));
    }

    [Fact]
    public void A_page_that_cannot_be_loaded_says_so_and_its_last_copy_stands_in_until_the_cache_is_cleared()
    {
        // The server's handler reads this variable at each request, so setting it to false makes
        // the same address answer 503.
        var up = true;
        using var server = new TinyHttpServer(_ => up ? Page("<p>离线也能看</p>") : TinyHttpServer.Reply("down", 503, "text/plain"));
        var url = server.BaseUrl + "/page.html";

        _web.LoadUrl(url);
        Assert.True(_web.IsLoading);
        _driver.RunUntil(() => _finished.Count == 1, what: "the page");
        up = false;
        _web.LoadUrl(url);
        // The 503 is hidden by the stored copy: the load counts as finished, and no failure is
        // reported.
        _driver.RunUntil(() => _finished.Count == 2, what: "the page's copy");
        Assert.Contains("离线也能看", TextOf(_web));
        Assert.Empty(_failed);

        // With the copy gone, the same 503 reaches PageFailed and the view shows its failure text.
        _web.ClearCache();
        _web.LoadUrl(url);
        _driver.RunUntil(() => _failed.Count == 1, what: "the failure");
        Assert.Equal(url, _failed[0].Url);
        Assert.Contains("503", _failed[0].Reason);
        Assert.Contains(HtmlWebView.LoadFailedText, TextOf(_web));

        var closed = $"http://127.0.0.1:{TinyHttpServer.ClosedPort()}/x.html";
        _web.LoadUrl(closed);
        _web.LoadUrl("file:///etc/passwd");
        _driver.RunUntil(() => _failed.Count == 2, what: "the refused address");
        Assert.Equal("file:///etc/passwd", _failed[1].Url); // the later load wins; the earlier one is dropped
        // Gives the dropped load half a second to report, so that a late failure from the closed
        // port would be caught by the count.
        _driver.RunFor(0.5);
        Assert.Equal(2, _failed.Count);
    }

    [Fact]
    public void Cookies_a_page_sets_are_kept_for_its_host_until_cleared()
    {
        // Only /login sets the cookie, so a Cookie header on a later request must come from the
        // client's store.
        using var server = new TinyHttpServer(r => Page("<p>ok</p>", r.Target == "/login" ? "sid=abc123; Path=/" : null));
        _web.LoadUrl(server.BaseUrl + "/login");
        _driver.RunUntil(() => _finished.Count == 1);
        _web.LoadUrl(server.BaseUrl + "/home");
        _driver.RunUntil(() => _finished.Count == 2);

        // Request 0 was /login and request 1 is /home. Just the name and value are sent back,
        // without the Path attribute.
        Assert.Equal("sid=abc123", server.Requests[1].Header("Cookie"));
        _web.ClearCookies();
        Assert.Empty(WebViewNetwork.CookiesFor(server.BaseUrl + "/"));
        _web.LoadUrl(server.BaseUrl + "/home");
        _driver.RunUntil(() => _finished.Count == 3);
        Assert.Null(server.Requests[2].Header("Cookie"));
    }

    [Fact]
    public void Scripts_are_refused_openly_and_closing_waits_for_the_owner_to_allow_it()
    {
        using (var log = FrameworkLog.Capture())
        {
            Assert.False(_web.TryEvaluateScript("document.title", out var result));
            Assert.Null(result);
            Assert.False(_web.TryAddScript("window.x = 1"));
            // Two scripts were refused, yet a single matching warning is expected: the view does
            // not repeat it.
            Assert.Single(log.Entries, e => e.Level == LogLevel.Warning && e.Message.Contains("runs no scripts"));
        }

        // With no handler on CloseRequested the request is refused and the view stays; it hides
        // only once a handler sets Allow.
        Assert.False(_web.RequestClose());
        Assert.True(_web.Visible);
        _web.CloseRequested += r => r.Allow = true;
        Assert.True(_web.RequestClose());
        Assert.False(_web.Visible);

        _web.Show(fade: true, seconds: 0.4f);
        Assert.True(_web.Visible);
        var group = _web.Node.GetComponent<Qorv.Engine.Rendering.CanvasGroup>()!;
        _driver.RunFrames(1);
        // One frame into a fade of 0.4 s the view must still be at most half opaque; the further
        // 0.5 s outlasts the fade, so alpha must be exactly 1.
        Assert.InRange(group.Alpha, 0f, 0.5f);
        _driver.RunFor(0.5);
        Assert.Equal(1f, group.Alpha);
    }

    [Theory]
    [InlineData("http://127.0.0.1:8080/pages/a.html", "b.html", "http://127.0.0.1:8080/pages/b.html")]
    [InlineData("http://127.0.0.1:8080/pages/a.html", "/upFiles/x.html?id=1", "http://127.0.0.1:8080/upFiles/x.html?id=1")]
    [InlineData("http://127.0.0.1:8080/pages/a.html", "https://127.0.0.1/other", "https://127.0.0.1/other")]
    [InlineData(null, "https://127.0.0.1/other", "https://127.0.0.1/other")] // HTML text without a base address
    [InlineData(null, "/pages/b.html", null)]
    [InlineData("http://127.0.0.1:8080/pages/a.html", "mailto:office@127.0.0.1", null)]
    [InlineData("http://127.0.0.1:8080/pages/a.html", "javascript:void(0)", null)]
    [InlineData("file:///tmp/a.html", "b.html", null)]
    public void A_link_opens_only_as_an_http_address(string? page, string href, string? expected)
    {
        // Null means the link is not opened. That covers a relative link with no page to resolve
        // it against, schemes other than http and https, and a relative link on a file page, which
        // would resolve to a file address.
        Assert.Equal(expected, HtmlWebView.LinkTarget(page, href)?.ToString());
    }

    [Fact]
    public void Margins_inset_the_view_inside_its_parent()
    {
        _web.SetMargins(10, 88, 20, 30);
        _driver.RunFrames(1);
        var r = _web.Node.WorldRect;
        // The margins are left 10, top 88, right 20, bottom 30. Width is 750 - (10 + 20) = 720 and
        // height 1334 - (88 + 30) = 1216; y starts at 30 because it counts from the bottom.
        Assert.Equal(new Rect(10, 30, 750 - 30, 1334 - 118), r);
    }
}

/// <summary>The web views share their cookies and page copies: their tests run one at a time.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class WebViewCollection
{
    public const string Name = "WebView";
}
