using Qorv.Framework;

namespace com.qorv.game
{
    /// <summary>
    /// What one press of the back key (Escape, the mouse's back button) does, in this order: ends
    /// an interactive call's wait; otherwise ends the wait behind the loading ring (the calls in
    /// flight are abandoned, a submission goes on and is recorded); otherwise closes the topmost open window that closes on back;
    /// otherwise navigates the main screen layer back one step, when there is a step to go back to.
    /// </summary>
    public static class BackKey
    {
        private static readonly WindowLayer[] TopFirst = { WindowLayer.Top, WindowLayer.Center, WindowLayer.Bottom };

        /// <summary>Acts on one press.</summary>
        public static void Press()
        {
            if (InteractiveCall.CancelCurrent()) return;
            if (UiManager.Instance.HasRoot && UiManager.Instance.IsOpen((int)WinEnum.WindowLoading))
            {
                WebUtils.AbandonWaits();
                LoadingUtility.CloseLoading();
                DebugUtil.Log("back key: the wait for the server ended");
                return;
            }
            if (TopmostClosable() is { } window)
            {
                window.CloseOnBack();
                return;
            }
            if (ScreenNavigator.Main.BackStack.Count >= 2) ScreenNavigator.Main.Back();
            else DebugUtil.Log("back key: nothing to close or go back to");
        }

        /// <summary>The open window, highest layer and front-most first, that the back key closes; null when none.</summary>
        public static IClosesOnBack? TopmostClosable()
        {
            var ui = UiManager.Instance;
            if (!ui.HasRoot) return null;
            var screenWindow = ScreenNavigator.Main.Current is WindowScreenView v ? (int)v.Window : -1;
            foreach (var layer in TopFirst)
            {
                var children = ui.GetLayer(layer).Children;
                for (int i = children.Count - 1; i >= 0; i--)
                {
                    var node = children[i];
                    if (!node.ActiveSelf) continue;
                    foreach (var w in ui.LoadedWindows)
                    {
                        if (w.IsOpen && ReferenceEquals(w.Root, node) && w.WinId != screenWindow && w is IClosesOnBack closable)
                            return closable;
                    }
                }
            }
            return null;
        }
    }
}
