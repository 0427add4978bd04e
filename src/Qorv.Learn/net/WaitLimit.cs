/// <summary>
/// The one bound on every backend call a student waits for: the transport gives up on an exchange
/// after it (reply body included), and a wait with the loading ring up ends then too, with
/// <see cref="NoReplyText"/>.
/// </summary>
public static class WaitLimit
{
    /// <summary>The words after a call that got no answer in time.</summary>
    public const string NoReplyText = "服务器无响应，请稍后重试";

    /// <summary>Seconds a call may wait for the server.</summary>
    public static double Seconds = 15;
}
