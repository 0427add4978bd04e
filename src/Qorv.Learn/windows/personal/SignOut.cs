using Qorv.Framework;

namespace com.qorv.game
{
    /// <summary>
    /// The log-out: the token and the signed-in student are discarded, the remembered password is
    /// forgotten (the account name stays), the back stack is emptied and the login form shown with
    /// an empty password.
    /// </summary>
    public static class SignOut
    {
        public static void Run()
        {
            var registry = ControllerManagerManager.Instance;
            registry.GetController<CookieManager>(ControllerManagerEnum.Cookie)?.Clear();
            if (LoginManager.Instance != null) LoginManager.Instance.loginResult = null;
            ForgetPassword();
            ScreenNavigation.ClearBackStack();
            (UiManager.Instance.GetWindow((int)WinEnum.Window_Login) as Window_Login)?.ResetAfterSignOut();
            ScreenNavigation.Navigate(ScreenViewEnum.Login, false);
            DebugUtil.Log("signed out", "green");
        }

        private static void ForgetPassword()
        {
            try
            {
                RememberedCredentials.ForgetPassword();
            }
            catch (Exception e)
            {
                DebugUtil.LogError("the remembered password could not be forgotten: " + e);
            }
        }
    }
}
