using Qorv.Framework;
using Qorv.Engine;
using Qorv.Engine.Widgets;

namespace com.qorv.game
{
    /// <summary>The system-settings page's rows: profile, password, contact, data size (cleared on a click), version, and the log-out.</summary>
    public class WindowSystemSetting : ViewControllerBase, IData<WindowSystemSettingData>
    {
        /// <summary>The tip once the cache is cleared.</summary>
        public const string CacheClearedText = "缓存已清除";

        public ClickWidget? useinfo;
        public ClickWidget? account;
        public ClickWidget? contactUs;
        public ClickWidget? clearCache;
        public ClickWidget? version;
        public Button? logout;

        [NotSerialized] public WindowSystemSettingData? data;
        private bool _logoutHooked;

        public void SetData(WindowSystemSettingData data)
        {
            this.data = data;
            UpdateView();
        }

        /// <summary>Drops the record, so the next redraw measures afresh.</summary>
        public void DropData() => data = null;

        public void UpdateView()
        {
            data ??= new WindowSystemSettingData(LoginManager.Instance?.loginResult?.student);
            useinfo?.SetData(null, null, null, () => ScreenNavigation.Navigate(ScreenViewEnum.MySetting, true));
            // Not recorded: its return button goes back past this page, to the screen below it.
            account?.SetData(null, null, null, () => ScreenNavigation.Navigate(ScreenViewEnum.EditPassword, false));
            contactUs?.SetData(null, null, null, () => ScreenNavigation.Navigate(ScreenViewEnum.ContactUs, true));
            clearCache?.SetData(null, data.cacheSize, null, ClearCache);
            version?.SetData(null, data.version, null, null);
            if (logout != null && !_logoutHooked)
            {
                logout.onClick.AddListener(SignOut.Run);
                _logoutHooked = true;
            }
        }

        /// <summary>Deletes what can be fetched again, then shows the size measured afresh.</summary>
        public void ClearCache()
        {
            LocalCache.Clear(ApplicationPaths.PersistentDataPath);
            data = null;
            UpdateView();
            TipUtility.OpenTip(CacheClearedText, true, false);
        }
    }
}
