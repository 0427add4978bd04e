using Qorv.Engine;
using Qorv.Framework;

namespace com.qorv.game
{
    /// <summary>
    /// The start-up component of the first scene: sets 60 frames per second and launches the
    /// framework with the client's types; once the framework is initialised it registers the
    /// back key and sets the backend base address.
    /// </summary>
    public class WindowPreconfig : Component
    {
        public const string ConfigName = "default";

        /// <summary>Runs after the completion callback (tests and the desktop host use it).</summary>
        [NotSerialized] public static Action? Launched;

        protected override void Start()
        {
            Application.targetFrameRate = 60;
            using var profile = new LogProfile("framework launch");
            FrameworkLauncher.Launch(Node.Scene!, ClientTypes.All(), GameLogicBindingHook.Bind, ConfigName, () =>
            {
                PreRegister();
                PreConfig();
                Launched?.Invoke();
            });
        }

        /// <summary>The back key: once per press, see <see cref="BackKey"/>.</summary>
        public static void PreRegister()
        {
            AndroidUtility.Instance.OnBackEvent += BackKey.Press;
        }

        /// <summary>Shows the status bar and points the backend address at the stored (or default) server.</summary>
        public static void PreConfig()
        {
            AndroidUtility.StatusBarShow();
            var stored = Engine.DB.Get<ApplicationState>();
            var state = stored is { Count: > 0 } ? stored[0] : new ApplicationState();
            var http = ControllerManagerManager.Instance.GetController<HttpRequestManager>(ControllerManagerEnum.HttpRequest);
            if (http is not null)
            {
                http.baseUrl = state.BaseUrl;
                http.pictureDisk = new PictureDiskCache(PictureDiskCache.FolderIn(ApplicationPaths.PersistentDataPath),
                    (long)Math.Max(state.pictureCacheMegabytes, 1) << 20);
            }
            // A stored 0 or less (an old or edited file) takes the default rather than keeping nothing.
            ImageUtility.SpritesCache.BudgetBytes =
                (long)(state.pictureMemoryMegabytes > 0 ? state.pictureMemoryMegabytes : ApplicationState.DefaultPictureMemoryMegabytes) << 20;
            // The stored look, before the first window is built.
            AppTheme.Apply(Enum.IsDefined(typeof(ThemeMode), state.themeMode) ? (ThemeMode)state.themeMode : ThemeMode.FollowSystem);
            AppTextSize.Apply(AppTextSize.FromStored(state.textSize));
        }

        public static void PreLoad()
        {
        }
    }
}
