using Qorv.Engine;
using Qorv.Engine.Templates;
using Qorv.Framework;

namespace com.qorv.game
{
    /// <summary>
    /// The light and the dark look. The theme's colours are swapped in place and every live
    /// template member that named one is set again, so a switch shows at once on every screen,
    /// open or not, without building windows anew; templates built later read the new values.
    /// </summary>
    public static class AppTheme
    {
        /// <summary>The file of dark values, beside Theme.xml.</summary>
        public const string DarkThemeResource = "ThemeDark";

        /// <summary>The mode last applied.</summary>
        public static ThemeMode Mode { get; private set; } = ThemeMode.FollowSystem;

        /// <summary>True while the dark values are in use.</summary>
        public static bool IsDark { get; private set; }

        /// <summary>Raised after a switch between light and dark.</summary>
        public static event Action<bool>? Changed;

        /// <summary>The label of each mode in the settings.</summary>
        public static string LabelOf(ThemeMode mode) => mode switch
        {
            ThemeMode.Light => "浅色",
            ThemeMode.Dark => "深色",
            _ => "跟随系统",
        };

        /// <summary>Whether <paramref name="mode"/> means dark on this desktop now.</summary>
        public static bool Dark(ThemeMode mode) => mode switch
        {
            ThemeMode.Dark => true,
            ThemeMode.Light => false,
            _ => Platform.SystemTheme.PrefersDark,
        };

        /// <summary>The mode stored in the application state (follow the system when none is stored).</summary>
        public static ThemeMode Stored()
        {
            try
            {
                var states = Engine.DB?.Get<ApplicationState>();
                var value = states is { Count: > 0 } ? states[0].themeMode : 0;
                return Enum.IsDefined(typeof(ThemeMode), value) ? (ThemeMode)value : ThemeMode.FollowSystem;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidOperationException)
            {
                DebugUtil.LogWarning("theme mode not read: " + e.Message);
                return ThemeMode.FollowSystem;
            }
        }

        /// <summary>Stores <paramref name="mode"/> in the application state (its other fields kept) and applies it.</summary>
        public static void Choose(ThemeMode mode)
        {
            AppSettings.Change(state => state.themeMode = (int)mode);
            Apply(mode);
        }

        /// <summary>Puts the colours of <paramref name="mode"/> into the theme and repaints every live template member that names one.</summary>
        public static void Apply(ThemeMode mode)
        {
            Mode = mode;
            var dark = Dark(mode);
            var loader = TemplateLoader.Default;
            var theme = loader.Theme;
            var light = Theme.Load(loader.Locator);
            foreach (var (name, color) in light.Colors) theme.SetColor(name, color);
            if (dark)
            {
                var values = Theme.Load(loader.Locator, DarkThemeResource);
                var builtIn = Theme.CreateDefault().Colors;
                foreach (var (name, color) in values.Colors)
                    if (!builtIn.ContainsKey(name)) theme.SetColor(name, color);
            }
            var changed = dark != IsDark;
            IsDark = dark;
            var set = 0;
            var ui = UiManager.Instance;
            if (ui.HasRoot && ui.Root.Scene is { } scene) set = ThemeBindings.Reapply(scene.Roots, theme);
            DebugUtil.Log($"theme {LabelOf(mode)} ({(dark ? "dark" : "light")}): {set} members set again");
            if (changed) Changed?.Invoke(dark);
        }
    }
}
