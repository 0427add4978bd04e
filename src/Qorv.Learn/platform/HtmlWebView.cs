/*
 * Shows web pages and HTML text inside the client without a browser. LoadUrl fetches and parses on
 * worker threads, LoadHtml parses short text at once and long text on a worker, and both end in
 * ShowPage followed by PageFinished or PageFailed. A tapped link goes through OnLink and
 * LinkTarget back into LoadUrl. Each load takes a new generation number, and a result whose number
 * is no longer current is dropped. Show, Hide and Update handle visibility and the fade.
 */
using System.Numerics;
using Qorv.Engine;
using Qorv.Engine.Rendering;
using Qorv.Engine.Widgets;

namespace com.qorv.game
{
    /// <summary>
    /// The client's own web view: pages are read by <see cref="HtmlPageParser"/> and drawn by an
    /// <see cref="HtmlView"/> in a vertical scroll view, on the view's own node. Tapping a link
    /// opens it in the same view; pictures and videos are read against the page's address. There
    /// is no script engine: scripts of a page are never run, and the script calls say so by
    /// returning false.
    /// </summary>
    public class HtmlWebView : Component, IWebView
    {
        public const string LoadFailedText = "页面加载失败，请检查网络后重试";

        [NotSerialized] public HtmlView? view;
        [NotSerialized] public ScrollRect? scroll;
        [NotSerialized] public CanvasGroup? fade;

        private string? _url;
        private bool _loading;
        /// <summary>
        /// Raised by each load and by Destroy. An asynchronous load keeps the number it started
        /// with and compares it after its awaits, so a slow old page cannot replace a newer one.
        /// </summary>
        private int _generation;
        /// <summary>
        /// Seconds since the fade began; a negative value means no fade is running.
        /// </summary>
        private float _fadeTime = -1, _fadeSeconds;
        private bool _scriptWarningLogged;

        public event Action<string>? PageFinished;
        public event Action<string, string>? PageFailed;
        public event Action<WebViewCloseRequest>? CloseRequested;

        /// <summary>Builds the view's nodes under <paramref name="parent"/>: the scroll view, its viewport and the page.</summary>
        public static HtmlWebView Build(Node parent)
        {
            var root = new Node("WebView", parent);
            Stretch(root);
            var group = root.AddComponent<CanvasGroup>();
            var scroll = root.AddComponent<ScrollRect>();
            var viewport = new Node("Viewport", root);
            Stretch(viewport);
            viewport.AddComponent<Image>().Color = Color.White;
            viewport.AddComponent<RectMask>();
            var content = new Node("Content", viewport);
            // Anchored across the viewport's top edge with the pivot at the top, so the page takes
            // the viewport's width and its height extends downwards.
            content.AnchorMin = new Vector2(0, 1);
            content.AnchorMax = new Vector2(1, 1);
            content.Pivot = new Vector2(0.5f, 1);
            content.SizeDelta = Vector2.Zero;
            var page = content.AddComponent<HtmlView>();
            scroll.content = content;
            scroll.viewport = viewport;
            scroll.horizontal = false;
            var web = root.AddComponent<HtmlWebView>();
            web.view = page;
            web.scroll = scroll;
            web.fade = group;
            page.onLinkClick.AddListener(web.OnLink);
            return web;
        }

        private static void Stretch(Node node)
        {
            // Anchors at the parent's corners with zero offsets make the node fill its parent.
            // SetMargins relies on this.
            node.AnchorMin = Vector2.Zero;
            node.AnchorMax = Vector2.One;
            node.OffsetMin = Vector2.Zero;
            node.OffsetMax = Vector2.Zero;
        }

        public string? Url => _url;

        public bool IsLoading => _loading;

        public bool Visible
        {
            get => Node.ActiveSelf;
            set => Node.SetActive(value);
        }

        public void SetMargins(float left, float top, float right, float bottom)
        {
            // Margins count inwards from the parent's edges, so right and top are negated: margins
            // 10, 20, 30, 40 (left, top, right, bottom) give OffsetMin (10, 40) and OffsetMax
            // (-30, -20).
            Node.OffsetMin = new Vector2(left, bottom);
            Node.OffsetMax = new Vector2(-right, -top);
        }

        /// <summary>Text longer than this is read off the main thread; shorter text is shown at once.</summary>
        public const int SynchronousHtmlLength = 64 * 1024;

        public void LoadHtml(string html, string? baseUrl)
        {
            // Taken for short text too, so that a load still under way does not later cover this
            // page.
            var generation = ++_generation;
            _url = baseUrl;
            html ??= "";
            // Length counts characters: 65,536 are still parsed here, 65,537 go to a worker.
            if (html.Length <= SynchronousHtmlLength)
            {
                ShowPage(HtmlPageParser.Parse(html), baseUrl);
                // Cleared before the event, so a handler that starts another load from
                // PageFinished does not have its loading state overwritten.
                _loading = false;
                PageFinished?.Invoke(baseUrl ?? "");
                return;
            }
            _ = LoadLongHtml(html, baseUrl, generation);
        }

        private async Task LoadLongHtml(string html, string? baseUrl, int generation)
        {
            _loading = true;
            var page = await Task.Run(() => HtmlPageParser.Parse(html));
            // Leaves _loading alone, because it now belongs to the newer load.
            if (generation != _generation || IsDestroyed) return;
            ShowPage(page, baseUrl);
            _loading = false;
            PageFinished?.Invoke(baseUrl ?? "");
        }

        public void LoadUrl(string url)
        {
            ArgumentException.ThrowIfNullOrEmpty(url);
            _url = url;
            // Not awaited: Load catches fetch and parse failures itself and reports them through
            // PageFailed. Only a null or empty address throws to the caller.
            _ = Load(url, ++_generation);
        }

        private async Task Load(string url, int generation)
        {
            _loading = true;
            HtmlPage page;
            string? failure = null;
            try
            {
                // Thrown inside the try on purpose: a relative address or another scheme takes the
                // same path as a network failure, with an error page and PageFailed.
                if (!Uri.TryCreate(url, UriKind.Absolute, out var address) || (address.Scheme != Uri.UriSchemeHttp && address.Scheme != Uri.UriSchemeHttps))
                    throw new ArgumentException("not an http or https address");
                // the view may be gone, or the run ended, before the page arrives
                var (html, fromCopy) = await Task.Run(() => WebViewNetwork.GetPageAsync(url)).ObservedIfAbandoned();
                page = await Task.Run(() => HtmlPageParser.Parse(html)).ObservedIfAbandoned();
                DebugUtil.Log($"web page {(fromCopy ? "shown from its last copy" : "loaded")}: {url} ({page.Blocks.Count} blocks)");
            }
            catch (Exception e)
            {
                failure = e.Message;
                DebugUtil.LogError($"web page {url} could not be loaded: {e.Message}");
                // The failure becomes an ordinary page, so the steps below serve both outcomes;
                // failure alone decides which event is raised.
                page = HtmlPageParser.Parse("<p style='text-align:center;color:#8F959E'>" + LoadFailedText + "</p>");
            }
            // A later load, or the view's end, makes this one moot.
            if (generation != _generation || IsDestroyed) return;
            ShowPage(page, url);
            _loading = false;
            if (failure != null) PageFailed?.Invoke(url, failure);
            else PageFinished?.Invoke(url);
        }

        private void ShowPage(HtmlPage page, string? address)
        {
            // Set before Show so that the page's relative pictures and videos resolve against the
            // new address, not the previous page's.
            if (view != null) view.baseUrl = address;
            view?.Show(page);
            if (scroll == null) return;
            // Movement left over from the previous page would otherwise carry the new one away
            // from its top, which is position 1.
            scroll.StopMovement();
            scroll.verticalNormalizedPosition = 1f;
        }

        public void Show(bool fade = false, float seconds = 0.4f)
        {
            Visible = true;
            if (this.fade == null) return;
            // Without a fade, full opacity is set explicitly, because an earlier fade may have
            // been cut short by Hide and left the view partly transparent.
            if (!fade || seconds <= 0)
            {
                this.fade.Alpha = 1f;
                _fadeTime = -1;
                return;
            }
            this.fade.Alpha = 0f;
            _fadeSeconds = seconds;
            _fadeTime = 0f;
        }

        public void Hide()
        {
            _fadeTime = -1;
            Visible = false;
        }

        protected override void Update()
        {
            if (_fadeTime < 0 || fade == null) return;
            // Unscaled time keeps the fade independent of the engine's time scale; without a
            // runtime a step of 0.016 s is assumed.
            _fadeTime += (float)(Runtime?.UnscaledDeltaTime ?? 0.016);
            var t = Math.Clamp(_fadeTime / _fadeSeconds, 0f, 1f);
            // Fast at first, then slowing: 0.2 s into a 0.4 s fade t is 0.5 and the opacity 1 -
            // 0.5 * 0.5 = 0.75.
            fade.Alpha = 1f - (1f - t) * (1f - t); // ease out
            if (t >= 1f) _fadeTime = -1;
        }

        public bool TryEvaluateScript(string script, out string? result)
        {
            result = null;
            WarnNoScripts();
            return false;
        }

        public bool TryAddScript(string script)
        {
            WarnNoScripts();
            return false;
        }

        private void WarnNoScripts()
        {
            // Logged once per view, however many scripts are asked for.
            if (_scriptWarningLogged) return;
            _scriptWarningLogged = true;
            DebugUtil.LogWarning("this web view runs no scripts; a script was asked for and not run");
        }

        public bool RequestClose()
        {
            var request = new WebViewCloseRequest();
            CloseRequested?.Invoke(request);
            // Allow is read after the handlers have run. An allowed close only hides the view; its
            // nodes and page stay until Destroy.
            if (request.Allow) Hide();
            return request.Allow;
        }

        public void ClearCache() => WebViewNetwork.ClearCopies();

        public void ClearCookies() => WebViewNetwork.ClearCookies();

        public void Destroy()
        {
            // Makes a load in progress stale, so it ends without touching the nodes or raising an
            // event.
            _generation++;
            Destroy(Node);
        }

        private void OnLink(string href)
        {
            var target = LinkTarget(_url, href);
            if (target == null)
            {
                DebugUtil.Log("link not opened in the web view: " + href);
                return;
            }
            LoadUrl(target.ToString());
        }

        /// <summary>The http(s) address a link leads to from the page at <paramref name="pageUrl"/>, or null.</summary>
        internal static Uri? LinkTarget(string? pageUrl, string href)
        {
            // A relative link is joined to the page's address: "c.html" on the page /a/b.html
            // leads to /a/c.html on the same host. Without a web page address it gives null.
            Uri? target = null;
            // "/x.html" alone parses as an absolute file address on Unix: only http(s) counts as absolute here.
            if (Uri.TryCreate(href, UriKind.Absolute, out var absolute) && IsWeb(absolute)) target = absolute;
            else if (pageUrl != null && Uri.TryCreate(pageUrl, UriKind.Absolute, out var page) && IsWeb(page))
                Uri.TryCreate(page, href, out target);
            // Checked again because joining keeps a link's own scheme: a mailto link comes through
            // the join as mailto and is turned down here.
            return target != null && IsWeb(target) ? target : null;
        }

        private static bool IsWeb(Uri uri) => uri.Scheme == Uri.UriSchemeHttp || uri.Scheme == Uri.UriSchemeHttps;
    }
}
