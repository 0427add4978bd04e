namespace com.qorv.game
{
    /// <summary>Ends the app from its own code (declining the user agreement), as closing the window would.</summary>
    public interface IAppQuit
    {
        void Quit();
    }
}
