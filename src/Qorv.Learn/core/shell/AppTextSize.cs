using Qorv.Engine.Layout;
using Qorv.Framework;

namespace com.qorv.game
{
    /// <summary>
    /// The text size: a factor on the whole window root's scale (text, spacing and pictures keep
    /// their proportions, as a page zoom does), stored in the application state and applied at
    /// once. The root's scaler keeps the page at least 600 design units wide, so in a narrow
    /// window the larger sizes grow only as far as the pages still fit.
    /// </summary>
    public static class AppTextSize
    {
        /// <summary>The choices in the order the settings show them.</summary>
        public static readonly TextSize[] Choices = { TextSize.Small, TextSize.Standard, TextSize.Large, TextSize.ExtraLarge };

        /// <summary>The size last applied.</summary>
        public static TextSize Size { get; private set; } = TextSize.Standard;

        /// <summary>Raised after a different size was applied.</summary>
        public static event Action<TextSize>? Changed;

        /// <summary>The label of each size in the settings.</summary>
        public static string LabelOf(TextSize size) => size switch
        {
            TextSize.Small => "小",
            TextSize.Large => "大",
            TextSize.ExtraLarge => "特大",
            _ => "标准",
        };

        /// <summary>How much larger than the design each size draws.</summary>
        public static float FactorOf(TextSize size) => size switch
        {
            TextSize.Small => 0.875f,
            TextSize.Large => 1.15f,
            TextSize.ExtraLarge => 1.3f,
            _ => 1f,
        };

        /// <summary>A stored number as a size (an unknown one is the standard size).</summary>
        public static TextSize FromStored(int value) => Enum.IsDefined(typeof(TextSize), value) ? (TextSize)value : TextSize.Standard;

        /// <summary>Stores <paramref name="size"/> in the application state (its other fields kept) and applies it.</summary>
        public static void Choose(TextSize size)
        {
            AppSettings.Change(state => state.textSize = (int)size);
            Apply(size);
        }

        /// <summary>Sets the window root's zoom to <paramref name="size"/>; the next frame lays every window out at it.</summary>
        public static void Apply(TextSize size)
        {
            var changed = size != Size;
            Size = size;
            var ui = UiManager.Instance;
            if (ui.HasRoot && ui.Root.GetComponent<CanvasScaler>() is { } scaler) scaler.Zoom = FactorOf(size);
            DebugUtil.Log($"text size {LabelOf(size)} ({FactorOf(size):0.###}x)");
            if (changed) Changed?.Invoke(size);
        }
    }
}
