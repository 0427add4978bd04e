using Qorv.Engine;

namespace com.qorv.game
{
    /// <summary>
    /// Device integration: the status-bar flags and the back key. Each press of the back key (Escape,
    /// and the mouse's back button, which the host delivers as Escape) fires <see cref="OnBackEvent"/> once.
    /// </summary>
    public class AndroidUtility : LazySceneSingleton<AndroidUtility>
    {
        /// <summary>Window flags: full screen.</summary>
        public const int FlagFullScreen = 1024;

        /// <summary>Window flags: forced not full screen.</summary>
        public const int FlagForceNotFullScreen = 2048;

        public static int newStatusBarValue;

        public event Action? OnBackEvent;

        /// <summary>The status-bar flags the desktop window applies (it has no status bar; the value is kept for the client).</summary>
        public static event Action<int>? StatusBarChanged;

        public static void StatusBarHide() => setStatusBarValue(FlagFullScreen);

        public static void StatusBarShow() => setStatusBarValue(FlagForceNotFullScreen);

        public static void setStatusBarValue(int value)
        {
            newStatusBarValue = value;
            var rt = EngineRuntime.Current;
            if (rt is null) StatusBarChanged?.Invoke(newStatusBarValue);
            else rt.Dispatcher.Post(() => StatusBarChanged?.Invoke(newStatusBarValue));
        }

        protected override void Update()
        {
            if (Input.GetKeyDown(KeyCode.Escape))
                OnBackEvent?.Invoke();
        }
    }
}
