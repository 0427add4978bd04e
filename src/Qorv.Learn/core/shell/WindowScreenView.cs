using Qorv.Framework;

namespace com.qorv.game
{
    /// <summary>
    /// The screen-view pattern: entering loads the window and shows it on the layer (mask reset);
    /// leaving closes it, and unloads it unless the screen is still on the back stack (the back key
    /// returns to it as it was left). A screen dropped from the back stack later unloads then.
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
            var kept = ScreenNavigator.Main.BackStack.Contains(this);
            UiManager.Instance.CloseWindow(Window, keepLoaded: kept);
            if (!kept) ScreenMemory.Release();
        }

        public override void OnDropped()
        {
            if (IsLoad) return;
            UiManager.Instance.UnloadWindow((int)Window);
            ScreenMemory.Release();
        }
    }
}
