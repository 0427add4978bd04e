using Qorv.Engine;
using Qorv.Engine.Scheduling;
using Qorv.Engine.Widgets;
using Qorv.Framework;

namespace com.qorv.game
{
    /// <summary>
    /// Shared text pop-up of the tip and loading windows: shows a text, optionally closes itself
    /// 2 seconds (engine time) later, and blocks input behind it when asked.
    /// </summary>
    public abstract class WindowTextPopup : WindowBase<EmptyProps>
    {
        [BindNode("Canvas/Panel/Image/message")] public Text? message;
        [BindNode("Canvas/Panel")] public Image? block;
        public string messageStr = "";

        /// <summary>Shown again and again (every backend call shows the ring): kept rather than built anew.</summary>
        public override bool KeepLoaded => true;

        // Each SetData starts a new generation; an earlier auto-close only closes its own text.
        private int _generation;

        /// <summary>Seconds an auto-closing text stays up.</summary>
        public const double AutoCloseSeconds = 2.0;

        /// <summary>The last part of those seconds, in which the text fades out.</summary>
        public const float FadeOutSeconds = 0.2f;

        /// <summary>
        /// Stores and shows the text; with <paramref name="autoClose"/> the window closes 2 seconds
        /// later (the call returns at once); the blocking panel's raycast flag becomes
        /// <paramref name="isBlocking"/> (after the close when auto-closing).
        /// </summary>
        public void SetData(string data, bool autoClose, bool isBlocking)
        {
            messageStr = data ?? "";
            if (message is not null) message.text = messageStr;
            var generation = ++_generation;
            // A text arriving while an earlier one fades out is shown in full.
            if (IsOpen && Root.GetComponent<CanvasFade>() is { } fade) fade.Play(1f, 1f, 0f);
            if (autoClose)
            {
                _ = CloseLater(generation, isBlocking);
                return;
            }
            SetBlocking(isBlocking);
        }

        private async Task CloseLater(int generation, bool isBlocking)
        {
            double closeAt = Time.timeAsDouble + AutoCloseSeconds;
            try
            {
                await Wait.Seconds(AutoCloseSeconds - FadeOutSeconds);
                // A newer text was set meanwhile: it keeps its own time on screen.
                if (generation != _generation) return;
                if (IsOpen) CanvasFade.On(Root).Play(1f, 0f, FadeOutSeconds);
                await Wait.Seconds(Math.Max(0, closeAt - Time.timeAsDouble));
            }
            catch (OperationCanceledException)
            {
                return;
            }
            if (generation != _generation) return;
            UiManager.Instance.CloseWindow(WinId);
            SetBlocking(isBlocking);
        }

        private void SetBlocking(bool isBlocking)
        {
            if (block is not null && !block.IsDestroyed) block.RaycastTarget = isBlocking;
        }
    }
}
