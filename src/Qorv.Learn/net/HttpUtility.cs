using com.qorv.game;
using System.Collections.Specialized;
using System.Net;
using System.Net.Http.Headers;
using System.Security.Cryptography;
using System.Text;
using System.Text.Json;

/// <summary>The blocking HTTP exchange under every backend call, file downloads and the network probe.</summary>
public static class HttpUtility
{
    public const string Accept =
        "text/html,application/xhtml+xml,application/xml;q=0.9,image/avif,image/webp,image/apng,*/*;q=0.8,application/signed-exchange;v=b3;q=0.9";
    public const string UserAgent =
        "Mozilla/5.0 (Windows NT 10.0; Win64; x64) AppleWebKit/537.36 (KHTML, like Gecko) Chrome/90.0.4430.212 Safari/537.36";
    public const string FormContentType = "application/x-www-form-urlencoded";

    /// <summary>Folder inside the data folder that holds downloaded files.</summary>
    public const string DownloadCacheFolder = "DownloadCache";

    /// <summary>
    /// How long one API exchange may take, reply body included: the bound of every call a student
    /// waits for (<see cref="WaitLimit"/>). A server that accepts the connection and never answers,
    /// or drips its reply, fails the call then.
    /// </summary>
    public static TimeSpan RequestTimeout
    {
        get => TimeSpan.FromSeconds(WaitLimit.Seconds);
        set => WaitLimit.Seconds = value.TotalSeconds;
    }

    /// <summary>How many redirects within the backend a GET follows.</summary>
    public const int MaxRedirects = 5;

    /// <summary>How long one file download may take, body included.</summary>
    public static TimeSpan DownloadTimeout = TimeSpan.FromMinutes(10);

    // One connection pool for API calls. No proxy; cookies are attached per request. Redirects are
    // followed by hand (see FollowRedirects): the token headers must never go to another host.
    private static readonly HttpClient s_client = new(new SocketsHttpHandler
    {
        UseProxy = false,
        UseCookies = false,
        AllowAutoRedirect = false,
        AutomaticDecompression = DecompressionMethods.None,
        PooledConnectionLifetime = TimeSpan.FromMinutes(5),
    })
    {
        Timeout = Timeout.InfiniteTimeSpan, // each exchange sets its own limit
    };

    // Downloads and the probe carry no token, so they may follow redirects anywhere.
    private static readonly HttpClient s_plainClient = new(new SocketsHttpHandler
    {
        UseProxy = false,
        UseCookies = false,
        AutomaticDecompression = DecompressionMethods.None,
        PooledConnectionLifetime = TimeSpan.FromMinutes(5),
    })
    {
        Timeout = Timeout.InfiniteTimeSpan,
    };

    /// <summary>
    /// Sends one request and decodes the JSON reply into <typeparamref name="T"/> (strictly, see
    /// <see cref="JsonUtils.ReplyOptions"/>). A given header collection replaces the default
    /// Accept and User-Agent headers. Errors are logged and raised.
    /// </summary>
    public static T Request<T>(string targetUrl, string method, byte[] bytes, WebHeaderCollection? headers,
        CookieCollection? cookies, string? contentType, CancellationToken cancellationToken = default)
    {
        string body;
        try
        {
            using var limit = CancellationTokenSource.CreateLinkedTokenSource(cancellationToken);
            limit.CancelAfter(RequestTimeout);
            HttpResponseMessage response;
            try
            {
                response = SendFollowingRedirects(targetUrl, method, bytes, headers, cookies, contentType, limit.Token);
            }
            catch (OperationCanceledException) when (cancellationToken.IsCancellationRequested)
            {
                // The caller stopped waiting (it gave up or the student went back): not a failure to log.
                DebugUtil.Log($"{method} {targetUrl} cancelled");
                throw new OperationCanceledException($"{method} {targetUrl} cancelled", cancellationToken);
            }
            catch (OperationCanceledException e) when (limit.IsCancellationRequested)
            {
                throw new TimeoutException($"no reply within {RequestTimeout.TotalSeconds:0.###} s", e);
            }
            using var _ = response;
            body = GetResponseString(response);
            if (!response.IsSuccessStatusCode)
            {
                var message = ErrorStatusMessage(response);
                // A refusal (HTTP 400 with the server's envelope) is an answer the caller shows the
                // student; only other failures are errors of the exchange.
                if (response.StatusCode == HttpStatusCode.BadRequest && ServerMessage.OfBody(body) != null)
                    DebugUtil.LogWarning(message + " : " + NetLog.MaskReply(body));
                else
                    DebugUtil.LogError(message + " : " + NetLog.MaskReply(body));
                throw new HttpRequestFailedException(message, response.StatusCode, body);
            }
        }
        catch (Exception e) when (e is HttpRequestFailedException or OperationCanceledException)
        {
            throw;
        }
        catch (Exception e) when (e is IOException or HttpRequestException && cancellationToken.IsCancellationRequested)
        {
            throw new OperationCanceledException($"{method} {targetUrl} cancelled", e, cancellationToken);
        }
        catch (Exception e)
        {
            DebugUtil.LogError(e.Message);
            throw new HttpRequestFailedException($"{method} {targetUrl} failed: {e.Message}", inner: e);
        }

        NetLog.Reply(body);
        try
        {
            return JsonUtils.FromReplyJson<T>(body);
        }
        catch (Exception e) when (e is JsonException or NotSupportedException or InvalidOperationException)
        {
            DebugUtil.LogError(e.Message);
            throw new ReplyUnreadableException($"{method} {targetUrl}: the reply could not be read ({e.Message})", body, e);
        }
    }

    /// <summary>
    /// Sends the request; a redirect is followed only by a GET and only within the origin (scheme,
    /// host and port) of <paramref name="targetUrl"/>, at most <see cref="MaxRedirects"/> times. A
    /// redirect of a POST, or to another origin, fails the call: the token headers and the
    /// student's answers go to the backend or nowhere.
    /// </summary>
    private static HttpResponseMessage SendFollowingRedirects(string targetUrl, string method, byte[] bytes,
        WebHeaderCollection? headers, CookieCollection? cookies, string? contentType, CancellationToken cancel)
    {
        var origin = new Uri(targetUrl, UriKind.Absolute);
        var url = targetUrl;
        for (int hop = 0; ; hop++)
        {
            using var request = BuildRequest(url, method, bytes, headers, cookies, contentType);
            var response = s_client.Send(request, HttpCompletionOption.ResponseContentRead, cancel);
            var status = (int)response.StatusCode;
            if (status < 300 || status > 399 || status == 304) return response;
            var location = response.Headers.Location;
            response.Dispose();
            if (location is null)
                throw new RedirectRefusedException($"{method} {url}: redirect ({status}) without a location", (HttpStatusCode)status);
            var next = location.IsAbsoluteUri ? location : new Uri(new Uri(url), location);
            string refusal;
            if (method != "GET") refusal = $"{method} {url}: a redirect ({status}) of a {method} is not followed";
            else if (Uri.Compare(next, origin, UriComponents.SchemeAndServer, UriFormat.Unescaped, StringComparison.OrdinalIgnoreCase) != 0)
                refusal = $"{method} {url}: redirect ({status}) to another host ({next.GetLeftPart(UriPartial.Authority)}) is not followed";
            else if (hop >= MaxRedirects) refusal = $"{method} {url}: more than {MaxRedirects} redirects";
            else
            {
                url = next.AbsoluteUri;
                continue;
            }
            DebugUtil.LogError(refusal);
            throw new RedirectRefusedException(refusal, (HttpStatusCode)status);
        }
    }

    private static HttpRequestMessage BuildRequest(string targetUrl, string method, byte[] bytes,
        WebHeaderCollection? headers, CookieCollection? cookies, string? contentType)
    {
        var uri = new Uri(targetUrl, UriKind.Absolute);
        var request = new HttpRequestMessage(new HttpMethod(method), uri) { Version = HttpVersion.Version11 };
        request.Headers.ConnectionClose = false;
        if (method == "POST")
        {
            request.Content = new ByteArrayContent(bytes ?? Array.Empty<byte>());
            request.Content.Headers.TryAddWithoutValidation("Content-Type", contentType ?? FormContentType);
        }

        if (headers is null)
        {
            request.Headers.TryAddWithoutValidation("Accept", Accept);
            request.Headers.TryAddWithoutValidation("User-Agent", UserAgent);
        }
        else
        {
            foreach (string? name in headers.AllKeys)
            {
                if (string.IsNullOrEmpty(name)) continue;
                // The body is sent as it is; a Content-Encoding claim would mislabel it.
                if (name.Equals("Content-Encoding", StringComparison.OrdinalIgnoreCase)) continue;
                var value = headers[name];
                if (!request.Headers.TryAddWithoutValidation(name, value))
                    request.Content?.Headers.TryAddWithoutValidation(name, value);
            }
        }

        if (cookies is { Count: > 0 })
        {
            var container = new CookieContainer();
            foreach (Cookie c in cookies)
            {
                try { container.Add(c); }
                catch (CookieException) { }
            }
            var header = container.GetCookieHeader(uri);
            if (header.Length > 0) request.Headers.TryAddWithoutValidation("Cookie", header);
        }
        return request;
    }

    /// <summary>The whole body as UTF-8 text (the reply's charset is not consulted); the stream is released.</summary>
    public static string GetResponseString(HttpResponseMessage response)
    {
        using var stream = response.Content.ReadAsStream();
        using var reader = new StreamReader(stream, new UTF8Encoding(false), detectEncodingFromByteOrderMarks: false);
        return reader.ReadToEnd();
    }

    /// <summary>
    /// Downloads <paramref name="url"/> into the download cache under <paramref name="svaePath"/>
    /// and returns the local path; a file already there is returned at once. The body goes to a
    /// temporary file that is moved into place only when complete, so a failed download leaves
    /// nothing behind.
    /// </summary>
    public static string HttpDownload(string svaePath, string url)
    {
        DebugUtil.Log("httpDownload " + url);
        var folder = Path.Combine(svaePath, DownloadCacheFolder);
        var path = Path.Combine(folder, CacheFileName(url));
        if (File.Exists(path)) return path;

        Directory.CreateDirectory(folder);
        var temp = path + "." + Guid.NewGuid().ToString("N") + ".part";
        try
        {
            using var request = PlainGet(new Uri(url, UriKind.Absolute));
            using var limit = new CancellationTokenSource(DownloadTimeout);
            using var response = s_plainClient.Send(request, HttpCompletionOption.ResponseHeadersRead, limit.Token);
            EnsureSuccess(response, url);
            using (var input = response.Content.ReadAsStream(limit.Token))
            using (var output = new FileStream(temp, FileMode.CreateNew, FileAccess.Write, FileShare.None))
                input.CopyToAsync(output, 16 * 1024, limit.Token).GetAwaiter().GetResult();
            File.Move(temp, path, overwrite: true);
            return path;
        }
        catch (Exception e)
        {
            TryDelete(temp);
            if (e is HttpRequestFailedException) throw;
            DebugUtil.LogError(e.Message);
            throw new HttpRequestFailedException($"download of {url} failed: {e.Message}", inner: e);
        }
    }

    /// <summary>A GET of <paramref name="url"/> with the Accept and User-Agent headers; the whole body, or an error.</summary>
    public static byte[] DownloadBytes(string url)
    {
        try
        {
            using var request = PlainGet(new Uri(url, UriKind.Absolute));
            using var limit = new CancellationTokenSource(RequestTimeout);
            using var response = s_plainClient.Send(request, HttpCompletionOption.ResponseContentRead, limit.Token);
            EnsureSuccess(response, url);
            using var input = response.Content.ReadAsStream();
            using var buffer = new MemoryStream();
            input.CopyTo(buffer);
            return buffer.ToArray();
        }
        catch (HttpRequestFailedException)
        {
            throw;
        }
        catch (Exception e)
        {
            DebugUtil.LogError(e.Message);
            throw new HttpRequestFailedException($"download of {url} failed: {e.Message}", inner: e);
        }
    }

    /// <summary>A GET with the client's Accept and User-Agent headers (downloads and the probe).</summary>
    static HttpRequestMessage PlainGet(Uri url)
    {
        var request = new HttpRequestMessage(HttpMethod.Get, url) { Version = HttpVersion.Version11 };
        request.Headers.TryAddWithoutValidation("Accept", Accept);
        request.Headers.TryAddWithoutValidation("User-Agent", UserAgent);
        return request;
    }

    static string ErrorStatusMessage(HttpResponseMessage response) =>
        $"The remote server returned an error: ({(int)response.StatusCode}) {response.ReasonPhrase}.";

    // A download that the server refused: logged with its address, raised with its status.
    static void EnsureSuccess(HttpResponseMessage response, string url)
    {
        if (response.IsSuccessStatusCode) return;
        var message = ErrorStatusMessage(response);
        DebugUtil.LogError(message + " : " + url);
        throw new HttpRequestFailedException(message, response.StatusCode);
    }

    /// <summary>
    /// A file name for the cache that can only land inside the cache folder: a short hash of the
    /// whole address (different files with the same name stay apart) and the last path segment
    /// with every character that is not a letter, digit, "-", "_" or "." replaced by "_".
    /// </summary>
    public static string CacheFileName(string url)
    {
        var hash = Convert.ToHexString(SHA256.HashData(Encoding.UTF8.GetBytes(url)), 0, 6).ToLowerInvariant();
        var path = url;
        int cut = path.IndexOfAny(new[] { '?', '#' });
        if (cut >= 0) path = path[..cut];
        var last = path[(path.LastIndexOfAny(new[] { '/', '\\' }) + 1)..];
        try { last = Uri.UnescapeDataString(last); }
        catch (UriFormatException) { }
        var sb = new StringBuilder(last.Length);
        foreach (var c in last)
            sb.Append(char.IsAsciiLetterOrDigit(c) || c is '-' or '_' or '.' ? c : '_');
        var name = sb.ToString().Trim('.');
        if (name.Length > 100) name = name[^100..];
        return name.Length == 0 ? hash : hash + "-" + name;
    }

    /// <summary>
    /// Text to name/value collection: pieces split at "&amp;", each split at "="; names lose
    /// surrounding "?" and spaces, values surrounding white space; a piece without "=" adds
    /// nothing; nothing is percent-decoded; a repeated name keeps every value.
    /// </summary>
    public static NameValueCollection ParseQueryString(string queryString)
    {
        var result = new NameValueCollection(StringComparer.Ordinal);
        if (queryString is null) return result;
        foreach (var piece in queryString.Split('&'))
        {
            var parts = piece.Split('=');
            if (parts.Length < 2) continue;
            result.Add(parts[0].Trim('?', ' '), parts[1].Trim());
        }
        return result;
    }

    /// <summary>
    /// The network probe (<see cref="Platform.NetworkProbe"/>): runs in the background and its
    /// result is discarded. Returns at once; every failure is swallowed without a word.
    /// </summary>
    public static void CheckNet() => _ = CheckNetAsync();

    /// <summary>The probe itself: true when the probed page answered in time.</summary>
    public static Task<bool> CheckNetAsync() => Platform.NetworkProbe.CheckAsync();

    /// <summary>A GET whose body is read and dropped: true when it all arrived within <paramref name="timeout"/>.</summary>
    public static async Task<bool> FetchAndDiscardAsync(Uri address, TimeSpan timeout, CancellationToken cancel = default)
    {
        try
        {
            using var cts = CancellationTokenSource.CreateLinkedTokenSource(cancel);
            cts.CancelAfter(timeout);
            using var request = PlainGet(address);
            using var response = await s_plainClient.SendAsync(request, cts.Token).ConfigureAwait(false);
            await response.Content.ReadAsByteArrayAsync(cts.Token).ConfigureAwait(false);
            return true;
        }
        catch (Exception)
        {
            return false;
        }
    }

    private static void TryDelete(string path)
    {
        try { if (File.Exists(path)) File.Delete(path); }
        catch (IOException) { }
        catch (UnauthorizedAccessException) { }
    }
}
