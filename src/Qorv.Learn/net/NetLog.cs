using System.Text.RegularExpressions;

/// <summary>
/// The transport's log lines. Secrets never reach the log: password parameters in request
/// text and token and password members in replies are replaced by asterisks.
/// </summary>
public static partial class NetLog
{
    public const string Mask = "******";

    /// <summary>Masks the values of the parameters password, oldPassWord and contrastPassWord (also nested, as "x.password").</summary>
    public static string MaskParameters(string? text) =>
        string.IsNullOrEmpty(text) ? text ?? "" : ParameterSecret().Replace(text, Mask);

    /// <summary>Masks the values of the members token, password, oldPassWord and contrastPassWord at any depth.</summary>
    public static string MaskReply(string? body) =>
        string.IsNullOrEmpty(body) ? body ?? "" : ReplySecret().Replace(body, m => m.Groups[1].Value + "\"" + Mask + "\"");

    /// <summary>"[net] &lt;color=green&gt;WebRequest {url} =&gt; {masked data}&lt;/color&gt;".</summary>
    public static void Request(string url, string? data) =>
        DebugUtil.Log("[net] <color=green>WebRequest " + url + " => " + MaskParameters(data) + "</color>");

    /// <summary>"[net] &lt;color=yellow&gt;responseStr {masked body}&lt;/color&gt;".</summary>
    public static void Reply(string body) =>
        DebugUtil.Log("[net] <color=yellow>responseStr " + MaskReply(body) + "</color>");

    [GeneratedRegex(@"(?<=(?:^|[&?])(?:[^&=]*[.\]])?(?:password|oldPassWord|contrastPassWord)=)[^&]*")]
    private static partial Regex ParameterSecret();

    [GeneratedRegex(@"(""(?:token|password|oldPassWord|contrastPassWord)""\s*:\s*)(""(?:[^""\\]|\\.)*""|-?[0-9][0-9.eE+-]*)")]
    private static partial Regex ReplySecret();
}
