using Qorv.Framework;

namespace com.qorv.game
{
    /// <summary>
    /// Changes the stored <see cref="ApplicationState"/> for the settings a student changes on screen (the look, the
    /// text size, the agreement), keeping its other fields. A folder that cannot be read or written (read-only, disk
    /// full) must not stop the change: the caller applies it for this run, and the student is told it was not kept.
    /// </summary>
    public static class AppSettings
    {
        public const string NotSavedText = "设置未能保存，下次启动将恢复原设置：";

        /// <summary>Applies <paramref name="change"/> to the stored state and stores it; when the state cannot be read
        /// (nothing is written then, so the other fields are not lost) or written, logs it, shows a tip and returns false.</summary>
        public static bool Change(Action<ApplicationState> change)
        {
            try
            {
                var states = Engine.DB.Get<ApplicationState>();
                var state = states is { Count: > 0 } ? states[0] : new ApplicationState();
                change(state);
                Engine.DB.Set(state);
                return true;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                DebugUtil.LogWarning("settings not saved: " + e.Message);
                TipUtility.OpenTip(NotSavedText + e.Message, true, false);
                return false;
            }
        }
    }
}
