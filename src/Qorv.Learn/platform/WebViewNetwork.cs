using System.Collections.Concurrent;
using System.Net;

namespace com.qorv.game
{
    /// <summary>
    /// What all of the client's web views share: one HTTP client with its own cookies (apart from
    /// the API session's), and the last good copy of each page, shown when the page cannot be
    /// loaded again.
    /// </summary>
    public static class WebViewNetwork
    {
        /// <summary>How long a page may take to arrive.</summary>
        public static TimeSpan Timeout = TimeSpan.FromSeconds(15);

        private static readonly ConcurrentDictionary<string, string> Copies = new();
        private static readonly CookieContainer Cookies = new();
        private static readonly HttpClient Http = new(new SocketsHttpHandler { UseProxy = false, UseCookies = true, CookieContainer = Cookies })
        {
            Timeout = System.Threading.Timeout.InfiniteTimeSpan,
        };

        /// <summary>The page's HTML, fetched off the main thread; its last good copy when the fetch fails and there is one.</summary>
        public static async Task<(string Html, bool FromCopy)> GetPageAsync(string url, CancellationToken cancellationToken = default)
        {
            try
            {
                using var cts = CancellationTokenSource.CreateLinkedTokenSource(cancellationToken);
                cts.CancelAfter(Timeout);
                using var reply = await Http.GetAsync(url, cts.Token).ConfigureAwait(false);
                reply.EnsureSuccessStatusCode();
                var html = await reply.Content.ReadAsStringAsync(cts.Token).ConfigureAwait(false);
                Copies[url] = html;
                return (html, false);
            }
            catch (Exception e) when (e is HttpRequestException or OperationCanceledException && !cancellationToken.IsCancellationRequested)
            {
                if (Copies.TryGetValue(url, out var copy)) return (copy, true);
                if (e is OperationCanceledException) throw new TimeoutException($"no answer within {Timeout.TotalSeconds:0} s", e);
                throw;
            }
        }

        /// <summary>The cookies web views have been given for <paramref name="url"/>.</summary>
        public static CookieCollection CookiesFor(string url) => Cookies.GetCookies(new Uri(url));

        public static void ClearCopies() => Copies.Clear();

        /// <summary>Expires every cookie the web views hold (the container cannot be emptied otherwise).</summary>
        public static void ClearCookies()
        {
            foreach (Cookie cookie in Cookies.GetAllCookies()) cookie.Expired = true;
        }
    }
}
