/// <summary>"/signIn": the daily sign-in.</summary>
public static class SigninAPI
{
    public static Task<string?> Signin(int id, int integrate) =>
        WebUtils.WebRequest<string>("/signIn", "POST", new ParamText().A("id", id).A("integrate", integrate).LastHasNone());
}

