using Qorv.Engine;
using Qorv.Engine.Scheduling;
using Qorv.Engine.Widgets;
using Qorv.Framework;

namespace com.qorv.game
{
    /// <summary>
    /// The tip window (33): a short text shown on the top layer. Under a failed load's text it shows
    /// "重试" (<see cref="ShowRetry"/>): that tip stays until tapped, replaced by another text, or the
    /// screen it was shown on is left.
    /// </summary>
    [Window(WinEnum.WindowTip, "Windows/WindowTip")]
    public class WindowTip : WindowTextPopup
    {
        public static WindowTip? Instance { get; set; }

        [BindNode("Canvas/Panel/Image/retry")] public Node? retry;

        private Action? _retry;
        private object? _retryScreen;

        public WindowTip()
        {
            Instance = this;
        }

        /// <summary>True while the tip offers "重试".</summary>
        public bool OffersRetry => _retry != null && IsOpen;

        /// <summary>Shows <paramref name="text"/> with "重试", which closes the tip and runs <paramref name="onRetry"/>.</summary>
        public void ShowRetry(string text, Action onRetry)
        {
            SetData(text, false, false);
            _retry = onRetry;
            _retryScreen = ScreenNavigator.Main.Current;
            retry?.SetActive(true);
        }

        /// <summary>Back to a plain tip (every other text).</summary>
        public void HideRetry()
        {
            _retry = null;
            _retryScreen = null;
            retry?.SetActive(false);
        }

        [BindClick("Canvas/Panel/Image/retry")]
        public void OnClickRetry()
        {
            var action = _retry;
            HideRetry();
            UiManager.Instance.CloseWindow(WinId);
            action?.Invoke();
        }

        public override void Update()
        {
            base.Update();
            // The retry belongs to the screen that failed to load.
            if (_retry != null && !ReferenceEquals(ScreenNavigator.Main.Current, _retryScreen))
            {
                HideRetry();
                UiManager.Instance.CloseWindow(WinId);
            }
        }
    }
}
