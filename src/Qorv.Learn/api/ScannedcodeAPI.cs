/// <summary>"/scannedCode": tells the backend what happened to a scanned web sign-in code.</summary>
public static class ScannedcodeAPI
{
    public enum ScanState
    {
        已扫码 = 1,
        确认登录 = 2,
        取消登录 = 3,
    }

    public static Task<string?> Scannedcode(ScanState status, string txt) =>
        WebUtils.WebRequest<string>("/scannedCode", "POST", Params(status, txt));

    /// <summary>The same call for its whole envelope, so a refusal's message can be shown.</summary>
    public static Task<ApiResult<string>> ScannedcodeResult(ScanState status, string txt) =>
        WebUtils.SendForEnvelope<string>("/scannedCode", "POST", Params(status, txt), null, true);

    private static string Params(ScanState status, string txt) => new ParamText().A("status", (int)status).A("txt", txt).Kept();
}

