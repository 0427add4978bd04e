namespace com.qorv.game
{
    /// <summary>
    /// What a screen shows when a load fails: its own words, then the server's message (or the
    /// network wording, see <see cref="ServerMessage.Of"/>), with "重试". What the screen showed
    /// before stays. A load the student ended with the back key shows nothing.
    /// </summary>
    public static class FailedLoad
    {
        /// <summary>Shows <paramref name="prefix"/> and the words for <paramref name="error"/> with a retry.</summary>
        public static void Show(string prefix, Exception error, Action retry)
        {
            if (IsAbandoned(error)) return;
            TipUtility.OpenRetryTip(prefix + ServerMessage.Of(error), retry);
        }

        /// <summary>True for a call ended by the back key (or a screen that stopped waiting), not a failure.</summary>
        public static bool IsAbandoned(Exception error)
        {
            for (var x = error; x != null; x = x.InnerException)
            {
                if (x is TimeoutException) return false; // the time ran out: a failure
                if (x is OperationCanceledException) return true;
            }
            return false;
        }
    }
}
