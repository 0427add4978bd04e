/*
 * Fetches and parses pages off the calling thread and displays them, with a generation number
 * deciding whose result counts. OpenURL and Clear each raise the number; Load, which runs
 * unawaited, compares it after its await and gives up if it has moved on. A load that still counts
 * shows its page and sets the fade clock to zero, and Update then advances the clock to bring the
 * page in. Followed links re-enter through OnLink and OpenURL.
 */
using Qorv.Engine;
using Qorv.Engine.Rendering;
using Qorv.Engine.Widgets;
using Qorv.Framework;

namespace com.qorv.game
{
    /// <summary>
    /// The web view of the agreement window: loads a page over HTTP on a worker, shows it with the
    /// client's HTML renderer at the top of its scroll view, and fades it in over 0.4 seconds. A
    /// link inside the page opens in the same view.
    /// </summary>
    public class WindowLicenseInternal : Component
    {
        public const string LoadFailedText = "页面加载失败，请检查网络后重试";
        public const float FadeSeconds = 0.4f;

        public HtmlView? view;
        public ScrollRect? scroll;
        public CanvasGroup? fade;

        /// <summary>How long a page may take to arrive.</summary>
        public static TimeSpan Timeout = TimeSpan.FromSeconds(15);

        private static readonly HttpClient s_http = new(new SocketsHttpHandler { UseProxy = false, UseCookies = false })
        {
            // The client's own limit is off because the token that Load makes from the Timeout
            // field bounds each request, headers and body together.
            Timeout = System.Threading.Timeout.InfiniteTimeSpan,
        };

        [NotSerialized] public string? currentUrl;
        [NotSerialized] public bool isLoading;
        private int _generation;
        /// <summary>
        /// Seconds since the fade began; negative means no fade is running, so Update leaves the
        /// alpha alone.
        /// </summary>
        private float _fadeTime = -1;

        protected override void Awake()
        {
            view ??= Node.GetComponentInChildren<HtmlView>(true);
            scroll ??= Node.GetComponent<ScrollRect>();
            fade ??= Node.GetComponent<CanvasGroup>();
            view?.onLinkClick.AddListener(OnLink);
        }

        /// <summary>Loads <paramref name="url"/> into the view (an earlier load still under way is dropped).</summary>
        public void OpenURL(string url)
        {
            currentUrl = url;
            _ = Load(url, ++_generation);
        }

        public void Clear()
        {
            _generation++;
            isLoading = false;
            view?.Clear();
        }

        private async Task Load(string url, int generation)
        {
            isLoading = true;
            if (fade != null) fade.Alpha = 0f;
            HtmlPage page;
            try
            {
                page = await Task.Run(async () =>
                {
                    using var cts = new CancellationTokenSource(Timeout);
                    using var reply = await s_http.GetAsync(url, cts.Token).ConfigureAwait(false);
                    reply.EnsureSuccessStatusCode();
                    var html = await reply.Content.ReadAsStringAsync(cts.Token).ConfigureAwait(false);
                    return HtmlPageParser.Parse(html);
                });
                DebugUtil.Log($"web page loaded: {url} ({page.Blocks.Count} blocks)");
            }
            catch (Exception e)
            {
                DebugUtil.LogError($"web page {url} could not be loaded: {e.Message}");
                // The error page takes the same path as a real one, so it too must pass the
                // generation check and fades in.
                page = HtmlPageParser.Parse("<p style='text-align:center;color:#8F959E'>" + LoadFailedText + "</p>");
            }
            // A dropped load is not aborted, only ignored here: if A loads as generation 1 and B
            // opens as 2, A returns without touching the view or isLoading, which now belongs to
            // B.
            if (generation != _generation || IsDestroyed) return;
            isLoading = false;
            view?.Show(page);
            if (scroll != null)
            {
                scroll.StopMovement();
                scroll.verticalNormalizedPosition = 1f;
            }
            _fadeTime = 0f;
        }

        protected override void Update()
        {
            if (_fadeTime < 0 || fade == null) return;
            _fadeTime += (float)(Runtime?.UnscaledDeltaTime ?? 0.016);
            var t = Math.Clamp(_fadeTime / FadeSeconds, 0f, 1f);
            // For example, at 0.2 s t is 0.5 and alpha is already 0.75.
            fade.Alpha = 1f - (1f - t) * (1f - t); // ease out
            if (t >= 1f) _fadeTime = -1;
        }

        private void OnLink(string href)
        {
            if (currentUrl == null) return;
            // Relative links resolve against the current page: "b.html" on /pages/a.html gives
            // /pages/b.html on the same host.
            if (!Uri.TryCreate(new Uri(currentUrl), href, out var target)) return;
            if (target.Scheme != Uri.UriSchemeHttp && target.Scheme != Uri.UriSchemeHttps)
            {
                DebugUtil.Log("link not opened in the web view: " + href);
                return;
            }
            OpenURL(target.ToString());
        }
    }
}
