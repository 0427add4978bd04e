namespace com.qorv.game
{
    /// <summary>The sign-in form after a log-out.</summary>
    public partial class Window_Login
    {
        /// <summary>Empties the password and fills in the remembered credentials again, as at the first opening.</summary>
        public void ResetAfterSignOut()
        {
            Props.password = "";
            Props.SetPropertyChange(nameof(AWindow_LoginData.password));
            CommitProps();
            if (passwordInput != null) passwordInput.text = "";
            FillRemembered();
        }
    }
}
