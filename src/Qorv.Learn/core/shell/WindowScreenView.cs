using Qorv.Framework;

namespace com.qorv.game
{
    /// <summary>
    /// The screen-view pattern: entering loads the window and shows it on the layer (mask reset);
    /// leaving closes it.
    /// </summary>
    public abstract class WindowScreenView : ScreenViewBase
    {
        protected WindowScreenView(WinEnum window, WindowLayer layer)
        {
            Window = window;
            Layer = layer;
        }

        public WinEnum Window { get; }
        public WindowLayer Layer { get; }

        public override void OnBegin()
        {
            IsLoad = true;
            UiManager.Instance.LoadWindow(Window);
            UiManager.Instance.ShowWindow(Window, true, Layer);
        }

        public override void OnExit()
        {
            IsLoad = false;
            UiManager.Instance.CloseWindow(Window);
        }
    }
}
