using System.Text.Json;

/// <summary>
/// The words a student is shown when a backend call is refused or fails: the envelope's own
/// message when the server sent one (a refusal answers HTTP 400 with it), otherwise a fallback.
/// </summary>
public static class ServerMessage
{
    /// <summary>The text shown when no reply came at all.</summary>
    public const string CannotConnectText = "无法连接服务器";

    /// <summary>The message of a reply body that is an envelope; null for anything else.</summary>
    public static string? OfBody(string? body)
    {
        if (string.IsNullOrWhiteSpace(body)) return null;
        try
        {
            using var doc = JsonDocument.Parse(body);
            if (doc.RootElement.ValueKind == JsonValueKind.Object
                && doc.RootElement.TryGetProperty("message", out var m)
                && m.ValueKind == JsonValueKind.String
                && m.GetString() is { Length: > 0 } text)
                return text;
        }
        catch (JsonException)
        {
        }
        return null;
    }

    /// <summary>
    /// The words for a failed call: the server's message when it refused (an envelope with a
    /// code that is not success, or an HTTP error carrying one); <see cref="ReplyUnreadableException.Text"/>
    /// for a reply that could not be read (never the success text it may carry);
    /// <see cref="WaitLimit.NoReplyText"/> when no answer came in time;
    /// <see cref="RedirectRefusedException.Text"/> for a reply that pointed elsewhere; otherwise
    /// <see cref="CannotConnectText"/>.
    /// </summary>
    public static string Of(Exception e)
    {
        for (var x = e; x != null; x = x.InnerException)
        {
            switch (x)
            {
                case ServerRefusalException r:
                    return r.ServerText is { Length: > 0 } said ? said : CannotConnectText;
                case ReplyUnreadableException:
                    return ReplyUnreadableException.Text;
                case RedirectRefusedException:
                    return RedirectRefusedException.Text;
                case TimeoutException:
                    return WaitLimit.NoReplyText;
                case HttpRequestFailedException f when OfBody(f.Body) is { } text:
                    return text;
            }
        }
        return CannotConnectText;
    }

    /// <summary>
    /// Runs a call for its envelope: success gives null; a refusal (code not 0, or an HTTP error
    /// with an envelope) gives the server's message; any other failure the words of <see cref="Of"/>.
    /// </summary>
    public static async Task<string?> RefusalOf<T>(Task<ApiResult<T>> call)
    {
        try
        {
            var result = await call;
            if (result.IsSuccess) return null;
            return result.message is { Length: > 0 } m ? m : CannotConnectText;
        }
        catch (Exception e)
        {
            DebugUtil.LogWarning("backend call failed: " + e.Message);
            return Of(e);
        }
    }
}
