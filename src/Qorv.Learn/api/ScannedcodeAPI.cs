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
        WebUtils.WebRequest<string>("/scannedCode", "POST", new ParamText().A("status", (int)status).A("txt", txt).Kept());
}

