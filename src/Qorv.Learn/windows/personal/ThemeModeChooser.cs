using Qorv.Engine;
using Qorv.Engine.Templates;
using Qorv.Engine.Widgets;

namespace com.qorv.game
{
    /// <summary>
    /// The "深色模式" row of the system settings: follow the system, light or dark. A choice is
    /// stored in the application state and shows at once.
    /// </summary>
    public class ThemeModeChooser : Component, IThemeAware
    {
        public Toggle? followSystem;
        public Toggle? light;
        public Toggle? dark;

        /// <summary>
        /// Guards against adding the listeners twice, which would run Choose twice per click.
        /// </summary>
        private bool _hooked;

        protected override void Start()
        {
            Hook();
            UpdateView();
        }

        protected override void OnEnable() => UpdateView();

        private void Hook()
        {
            if (_hooked) return;
            _hooked = true;
            // Only the toggle being turned on acts; the "off" event of the one losing its mark is
            // ignored.
            followSystem?.onValueChanged.AddListener(on => { if (on) Choose(ThemeMode.FollowSystem); });
            light?.onValueChanged.AddListener(on => { if (on) Choose(ThemeMode.Light); });
            dark?.onValueChanged.AddListener(on => { if (on) Choose(ThemeMode.Dark); });
        }

        private void Choose(ThemeMode mode)
        {
            // Choosing the current mode again stores nothing.
            if (mode == AppTheme.Mode) return;
            try
            {
                AppTheme.Choose(mode);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                DebugUtil.LogWarning("theme mode not stored: " + e.Message);
                TipUtility.OpenTip("保存失败：" + e.Message, true, false);
            }
            // Also runs after a caught storage error, so the marks follow the mode actually in
            // force, not the click.
            UpdateView();
        }

        /// <summary>Marks the mode in use and paints the three choices.</summary>
        public void UpdateView()
        {
            var mode = AppTheme.Mode;
            Paint(followSystem, mode == ThemeMode.FollowSystem);
            Paint(light, mode == ThemeMode.Light);
            Paint(dark, mode == ThemeMode.Dark);
        }

        /// <summary>Paints one choice of a segmented row as chosen or not (the text-size row shares it).</summary>
        internal static void Paint(Toggle? toggle, bool on)
        {
            if (toggle == null) return;
            toggle.SetIsOnWithoutNotify(on);
            if (toggle.Node.GetComponent<Image>() is { } back) back.Color = on ? ThemeColors.Get("primary-soft") : new Color(0, 0, 0, 0);
            if (toggle.Node.Find("Label")?.GetComponent<Text>() is { } label)
            {
                label.Color = ThemeColors.Get(on ? "primary" : "text-secondary");
                label.bold = on;
            }
        }

        public void OnThemeChanged() => UpdateView();
    }
}
