using Qorv.Engine;
using Qorv.Engine.Templates;
using Qorv.Engine.Widgets;

namespace com.qorv.game
{
    /// <summary>
    /// The "文字大小" row of the system settings: 小, 标准, 大 or 特大. A choice is stored in the
    /// application state and every window is laid out at it from the next frame.
    /// </summary>
    public class TextSizeChooser : Component, IThemeAware
    {
        public Toggle? small;
        public Toggle? standard;
        public Toggle? large;
        public Toggle? extraLarge;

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
            foreach (var (toggle, size) in Choices())
                toggle?.onValueChanged.AddListener(on => { if (on) Choose(size); });
        }

        private (Toggle? Toggle, TextSize Size)[] Choices() =>
            new[] { (small, TextSize.Small), (standard, TextSize.Standard), (large, TextSize.Large), (extraLarge, TextSize.ExtraLarge) };

        private void Choose(TextSize size)
        {
            if (size == AppTextSize.Size) return;
            try
            {
                AppTextSize.Choose(size);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                DebugUtil.LogWarning("text size not stored: " + e.Message);
                TipUtility.OpenTip("保存失败：" + e.Message, true, false);
            }
            UpdateView();
        }

        /// <summary>Marks the size in use and paints the four choices.</summary>
        public void UpdateView()
        {
            foreach (var (toggle, size) in Choices()) ThemeModeChooser.Paint(toggle, size == AppTextSize.Size);
        }

        public void OnThemeChanged() => UpdateView();
    }
}
