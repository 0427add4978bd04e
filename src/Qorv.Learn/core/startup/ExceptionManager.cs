namespace com.qorv.game
{
    /// <summary>
    /// The process-wide error handler, created with the other controllers. (The tip it shows for
    /// an error nobody caught is wired with the sign-in screen.)
    /// </summary>
    [ControlerManager(ControllerManagerEnum.Exception)]
    public partial class ExceptionManager : IControlerManager
    {
        public ExceptionManager()
        {
            OnCreated();
        }

        partial void OnCreated();
    }
}
