using com.qorv.game;

/// <summary>The generic API call used by the endpoint classes and controller operations.</summary>
public static class WebUtils
{
    private static readonly AsyncLocal<List<ApiCall>?> s_recorder = new();

    /// <summary>
    /// Describes calls instead of sending them: until the handle is disposed, every call started
    /// from this asynchronous flow is added to <paramref name="calls"/> and completes at once with
    /// an empty envelope. Used to check what an operation would send.
    /// </summary>
    public static IDisposable Describe(out IReadOnlyList<ApiCall> calls)
    {
        var list = new List<ApiCall>();
        var previous = s_recorder.Value;
        s_recorder.Value = list;
        calls = list;
        return new Restore(previous);
    }

    private sealed class Restore(List<ApiCall>? previous) : IDisposable
    {
        public void Dispose() => s_recorder.Value = previous;
    }

    /// <summary>An authenticated call that completes with the envelope's data.</summary>
    public static Task<T?> WebRequest<T>(string url, string method, string param, string? contentType = null) =>
        Send<T>(url, method, param, contentType, authenticated: true);

    /// <summary>
    /// A call that completes with the envelope's data; the authentication headers are sent when
    /// <paramref name="authenticated"/>. An envelope whose code is not success fails the call with
    /// <see cref="ServerRefusalException"/> (the server's message), and a success without the
    /// record the call expects with <see cref="ReplyUnreadableException"/>: neither may pass for
    /// empty content.
    /// </summary>
    public static async Task<T?> Send<T>(string url, string method, string param, string? contentType, bool authenticated)
    {
        var result = await SendForEnvelope<T>(url, method, param, contentType, authenticated).ConfigureAwait(false);
        if (s_recorder.Value is not null) return result.data;
        if (!result.IsSuccess)
        {
            DebugUtil.LogWarning($"[net] {url} refused ({result.code}): {result.message}");
            throw new ServerRefusalException(url, result.code, result.message);
        }
        // Calls that return only a status may carry no data; every other call expects its record.
        if (result.data is null && typeof(T) != typeof(string) && typeof(T) != typeof(object))
        {
            DebugUtil.LogWarning($"[net] {url}: success without data");
            throw new ReplyUnreadableException($"{method} {url}: the reply has no data");
        }
        return result.data;
    }

    // Every call the back key may end is tied to this source; the back key cancels it and starts a new one.
    private static CancellationTokenSource s_waits = new();

    /// <summary>
    /// Ends every call in flight that the back key may end (all but those started with
    /// <c>survivesBack</c>): each fails with <see cref="OperationCanceledException"/> and its
    /// result, if it comes later, is dropped. True when a call was waiting.
    /// </summary>
    public static bool AbandonWaits()
    {
        var old = Interlocked.Exchange(ref s_waits, new CancellationTokenSource());
        var waiting = s_inFlight > 0;
        old.Cancel();
        old.Dispose();
        return waiting;
    }

    private static int s_inFlight;

    /// <summary>Calls in flight that the back key may end.</summary>
    public static int InFlight => Volatile.Read(ref s_inFlight);

    /// <summary>The same call, completing with the whole envelope.</summary>
    /// <remarks>Cancelling <paramref name="cancellationToken"/> abandons the exchange; the task then fails with <see cref="OperationCanceledException"/>.</remarks>
    /// <remarks>A call with <paramref name="survivesBack"/> goes on when the back key ends the wait (a submission: its result is still recorded).</remarks>
    public static Task<ApiResult<T>> SendForEnvelope<T>(string url, string method, string param, string? contentType, bool authenticated,
        CancellationToken cancellationToken = default, bool survivesBack = false)
    {
        var recorder = s_recorder.Value;
        if (recorder is not null)
        {
            recorder.Add(new ApiCall(url, method, param ?? "", contentType, authenticated));
            return Task.FromResult(new ApiResult<T>());
        }
        DebugUtil.Log("[net] WebRequest " + url);
        var registry = ControllerManagerManager.Instance;
        var cookies = registry.GetController<CookieManager>(ControllerManagerEnum.Cookie);
        var back = survivesBack ? CancellationToken.None : s_waits.Token;
        if (!survivesBack) Interlocked.Increment(ref s_inFlight);
        return NetWorker.Run(() =>
        {
            try
            {
                using var linked = CancellationTokenSource.CreateLinkedTokenSource(cancellationToken, back);
                var http = registry.GetController<HttpRequestManager>(ControllerManagerEnum.HttpRequest)
                           ?? throw new InvalidOperationException("HttpRequestManager is not registered");
                var headers = authenticated ? cookies?.GetAuthHeaderCollection() : null;
                var result = http.Request<ApiResult<T>>(url, method, param ?? "", headers, cookies?.CookieCollection, contentType, linked.Token);
                ListCap.Apply(url, result.data);
                return result;
            }
            finally
            {
                if (!survivesBack) Interlocked.Decrement(ref s_inFlight);
            }
        });
    }
}

