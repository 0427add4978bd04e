using System.Net;
using Qorv.Framework;

namespace com.qorv.game
{
    /// <summary>The backend's base address, API calls, and the picture and file caches.</summary>
    [ControlerManager(ControllerManagerEnum.HttpRequest)]
    public partial class HttpRequestManager : SingletonI<HttpRequestManager>, IControlerManager
    {
        /// <summary>The folder of uploaded files on the backend.</summary>
        public const string ResourceFolder = "/upFiles/";

        /// <summary>Scheme, host and port of the backend, no trailing slash.</summary>
        public string baseUrl = BackendAddress.Format(ApplicationState.DefaultDomainIP, 8080);

        /// <summary>"http://{host}:{port}".</summary>

        public string GetTargetUrl(string url) => URLUtility.FormatURL(baseUrl + url);

        /// <summary>The full address of an uploaded file, for players and viewers.</summary>
        public string GetResTargetUrl(string url) => URLUtility.FormatURL(baseUrl + ResourceFolder + url);

        /// <summary>
        /// One blocking API call: logs the request (secrets masked), appends the text as the query
        /// of a GET, sends it and decodes the reply into <typeparamref name="T"/>.
        /// </summary>
        public T Request<T>(string url, string method, string data, WebHeaderCollection? headers,
            CookieCollection? cookies, string? contentType, CancellationToken cancellationToken = default)
        {
            data ??= "";
            NetLog.Request(url, data);
            var target = GetTargetUrl(url);
            if (method == "GET" && data.Length > 0) target += "?" + data;
            if (headers != null && !IsBackend(target))
            {
                // The token belongs to the backend; an address elsewhere gets the call without it.
                DebugUtil.LogWarning("[net] " + url + " is not on the backend: sent without the token");
                headers = null;
            }
            var bytes = TextUtility.GetBytes(data);
            return HttpUtility.Request<T>(target, method, bytes, headers, cookies, contentType, cancellationToken);
        }

        /// <summary>True when <paramref name="address"/> has the scheme, host and port of <see cref="baseUrl"/>.</summary>
        public bool IsBackend(string address) =>
            Uri.TryCreate(address, UriKind.Absolute, out var a) && Uri.TryCreate(baseUrl, UriKind.Absolute, out var b)
            && Uri.Compare(a, b, UriComponents.SchemeAndServer, UriFormat.Unescaped, StringComparison.OrdinalIgnoreCase) == 0;

        /// <summary>
        /// Downloads a file on a worker thread into the file cache of the data folder and yields its
        /// local path. The address is <paramref name="newbaseUrl"/> + <paramref name="url"/> when a
        /// base is given, otherwise the uploaded-file address.
        /// </summary>
        public Task<string> GetTextAsync(string url, string? newbaseUrl = null)
        {
            var full = !string.IsNullOrEmpty(newbaseUrl) ? newbaseUrl + url : baseUrl + ResourceFolder + url;
            var folder = ApplicationPaths.PersistentDataPath;
            return NetWorker.Run(() => HttpUtility.HttpDownload(folder, full));
        }
    }
}
