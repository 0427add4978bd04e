using Qorv.Framework;

namespace com.qorv.game
{
    /// <summary>
    /// Hands a record from one window to another through the receiver's <see cref="IData{T}"/>, so
    /// the compiler sees both ends: a window that takes no record of that type is a programming
    /// error (thrown with strict bindings, logged otherwise), never a silent no-op.
    /// </summary>
    public static class WindowHandOff
    {
        /// <summary>Gives <paramref name="record"/> to window <paramref name="id"/>, loading it first when needed.</summary>
        public static void Give<T>(WinEnum id, T record)
        {
            var ui = UiManager.Instance;
            if (!ui.IsRegistered((int)id))
            {
                DebugUtil.LogError($"hand-off: no window {id} to give a {typeof(T).Name}");
                return;
            }
            var window = ui.GetWindow((int)id) ?? ui.LoadWindow(id);
            if (window is IData<T> receiver)
            {
                receiver.SetData(record);
                return;
            }
            var message = $"hand-off: window {id} ({window?.GetType().Name}) takes no {typeof(T).Name}";
            if (FrameworkOptions.StrictBindings) throw new InvalidOperationException(message);
            DebugUtil.LogError(message);
        }

        /// <summary>Navigates to <paramref name="view"/>, then gives its window the record (the order list items use).</summary>
        public static void NavigateWith<T>(ScreenViewEnum view, WinEnum window, T record, bool recorded = true)
        {
            ScreenNavigation.Navigate(view, recorded);
            Give(window, record);
        }

        /// <summary>As <see cref="NavigateWith{T}"/>, the new screen taking the current one's place on the back stack.</summary>
        public static void ReplaceWith<T>(ScreenViewEnum view, WinEnum window, T record)
        {
            ScreenNavigation.Replace(view);
            Give(window, record);
        }
    }
}
