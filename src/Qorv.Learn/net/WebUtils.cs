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
    /// <paramref name="authenticated"/>. The envelope's code is not examined.
    /// </summary>
    public static async Task<T?> Send<T>(string url, string method, string param, string? contentType, bool authenticated)
    {
        var result = await SendForEnvelope<T>(url, method, param, contentType, authenticated).ConfigureAwait(false);
        return result.data;
    }

    /// <summary>The same call, completing with the whole envelope.</summary>
    /// <remarks>Cancelling <paramref name="cancellationToken"/> abandons the exchange; the task then fails with <see cref="OperationCanceledException"/>.</remarks>
    public static Task<ApiResult<T>> SendForEnvelope<T>(string url, string method, string param, string? contentType, bool authenticated,
        CancellationToken cancellationToken = default)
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
        return NetWorker.Run(() =>
        {
            var http = registry.GetController<HttpRequestManager>(ControllerManagerEnum.HttpRequest)
                       ?? throw new InvalidOperationException("HttpRequestManager is not registered");
            var headers = authenticated ? cookies?.GetAuthHeaderCollection() : null;
            return http.Request<ApiResult<T>>(url, method, param ?? "", headers, cookies?.CookieCollection, contentType, cancellationToken);
        });
    }
}

