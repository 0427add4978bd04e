using System.Net;

namespace com.qorv.game
{
    /// <summary>Holds the session's token cookies and turns them into the authentication headers.</summary>
    [ControlerManager(ControllerManagerEnum.Cookie)]
    public class CookieManager : IControlerManager
    {
        public const string CookieDomain = "domain";

        private CookieCollection cookieCollection = new();
        private readonly object _gate = new();

        /// <summary>The collection passed along with every call.</summary>
        public CookieCollection CookieCollection
        {
            get { lock (_gate) return cookieCollection; }
            set { lock (_gate) cookieCollection = value ?? new CookieCollection(); }
        }

        /// <summary>Stores <paramref name="cookie"/>, replacing one with the same name, domain and path.</summary>
        public void Add(Cookie cookie)
        {
            lock (_gate) cookieCollection.Add(cookie);
        }

        /// <summary>Stores a token cookie for the domain "domain".</summary>
        public void Add(string name, string? value) => Add(new Cookie(name, value ?? "", "/", CookieDomain));

        /// <summary>Discards both token cookies (log-out).</summary>
        public void Clear()
        {
            lock (_gate) cookieCollection = new CookieCollection();
        }

        /// <summary>The value of the cookie named <paramref name="name"/>, or null.</summary>
        public string? GetValue(string name)
        {
            lock (_gate) return cookieCollection[name]?.Value;
        }

        /// <summary>
        /// A new header collection: "Content-Encoding" = "gzip", then "Token-Type" and
        /// "X-Access-Token" from their cookies (a header whose cookie is missing is left out).
        /// </summary>
        public WebHeaderCollection GetAuthHeaderCollection()
        {
            var headers = new WebHeaderCollection();
            headers.Add("Content-Encoding", "gzip");
            var type = GetValue(RequestHeader.TokenType);
            if (type is not null) headers.Add(RequestHeader.TokenType, type);
            var token = GetValue(RequestHeader.XAccessToken);
            if (token is not null) headers.Add(RequestHeader.XAccessToken, token);
            return headers;
        }
    }
}
