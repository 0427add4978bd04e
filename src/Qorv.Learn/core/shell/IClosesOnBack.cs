namespace com.qorv.game
{
    /// <summary>
    /// A window the back key closes while it is open over a screen (the agreement page, the
    /// server-address window). Windows that belong to a screen are left to the back navigation.
    /// </summary>
    public interface IClosesOnBack
    {
        /// <summary>Closes the window as its own return button would.</summary>
        void CloseOnBack();
    }
}
