using System.Net;

/// <summary>A reply that came but could not be read as the record the call expects (not JSON, the wrong type, no data).</summary>
public sealed class ReplyUnreadableException : HttpRequestFailedException
{
    /// <summary>What the student is shown.</summary>
    public const string Text = "服务器返回的数据无法识别";

    public ReplyUnreadableException(string message, string? body = null, Exception? inner = null)
        : base(message, HttpStatusCode.OK, body, inner) { }
}

/// <summary>An envelope whose code is not success: the server said no, in <see cref="ServerText"/>.</summary>
public sealed class ServerRefusalException : HttpRequestFailedException
{
    public ServerRefusalException(string path, int code, string? serverText)
        : base($"{path} refused with code {code}: {serverText}")
    {
        Code = code;
        ServerText = serverText;
    }

    public int Code { get; }

    /// <summary>The envelope's message; null or empty when it gave none.</summary>
    public string? ServerText { get; }
}

/// <summary>A reply that sends the call to another address than the backend, or a redirect of a call that sends data.</summary>
public sealed class RedirectRefusedException : HttpRequestFailedException
{
    /// <summary>What the student is shown.</summary>
    public const string Text = "服务器把请求转到了其他地址，已拒绝";

    public RedirectRefusedException(string message, HttpStatusCode status) : base(message, status) { }
}
