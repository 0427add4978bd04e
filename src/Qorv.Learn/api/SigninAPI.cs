/// <summary>"/signIn": the daily sign-in.</summary>
public static class SigninAPI
{
    public static Task<string?> Signin(int id, int integrate) =>
        WebUtils.WebRequest<string>("/signIn", "POST", SigninText(id, integrate));

    /// <summary>The same call, completing with the whole envelope so a refusal ("今天已经签到过了") can be told from success.</summary>
    public static Task<ApiResult<string>> SigninResult(int id, int integrate) =>
        WebUtils.SendForEnvelope<string>("/signIn", "POST", SigninText(id, integrate), null, true);

    private static string SigninText(int id, int integrate) => new ParamText().A("id", id).A("integrate", integrate).LastHasNone();
}
