using Qorv.Engine;
using Qorv.Engine.Templates;

namespace com.qorv.game
{
    /// <summary>The theme's colours for code that colours a widget itself (the templates name them as "@name").</summary>
    public static class ThemeColors
    {
        /// <summary>The theme colour <paramref name="name"/> as it is now (light or dark); magenta when the theme lacks it, so the gap shows.</summary>
        public static Color Get(string name) =>
            TemplateLoader.Default.Theme.TryGetColor(name, out var c) ? Color.FromSKColor(c) : Color.FromBytes(0xFF, 0x00, 0xFF);
    }
}
