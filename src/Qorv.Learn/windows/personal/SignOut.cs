using Qorv.Framework;

namespace com.qorv.game
{
    /// <summary>
    /// The log-out: the token and the signed-in student are discarded, the back stack is emptied and
    /// the login form shown as at a start: the remembered sign-in is left as the student chose it, so
    /// the password is filled in again only when "remember" was on.
    /// </summary>
    public static class SignOut
    {
        public static void Run()
        {
            var registry = ControllerManagerManager.Instance;
            registry.GetController<CookieManager>(ControllerManagerEnum.Cookie)?.Clear();
            if (LoginManager.Instance != null) LoginManager.Instance.loginResult = null;
            ScreenNavigation.ClearBackStack();
            (UiManager.Instance.GetWindow((int)WinEnum.Window_Login) as Window_Login)?.ResetAfterSignOut();
            ScreenNavigation.Navigate(ScreenViewEnum.Login, false);
            DebugUtil.Log("signed out", "green");
        }
    }
}
