using System.Net;

/// <summary>A backend exchange that failed: an HTTP error status, or no usable reply.</summary>
public class HttpRequestFailedException : Exception
{
    public HttpRequestFailedException(string message, HttpStatusCode? statusCode = null, string? body = null, Exception? inner = null)
        : base(message, inner)
    {
        StatusCode = statusCode;
        Body = body;
    }

    /// <summary>The reply's status, when a reply came.</summary>
    public HttpStatusCode? StatusCode { get; }

    /// <summary>The reply's body, when a reply came.</summary>
    public string? Body { get; }
}
