using Qorv.Engine.Scheduling;

namespace com.qorv.game
{
    /// <summary>How an interactive call ended.</summary>
    public enum InteractiveOutcome
    {
        /// <summary>The call finished (successfully or not); its value is there.</summary>
        Completed,
        /// <summary>No answer within <see cref="InteractiveCall.TimeoutSeconds"/>; the call was abandoned.</summary>
        TimedOut,
        /// <summary>The student pressed the back key while waiting; the call was abandoned.</summary>
        Cancelled,
    }

    /// <summary>The end of an interactive call: its outcome and, when it completed, its value.</summary>
    public readonly record struct InteractiveResult<T>(InteractiveOutcome Outcome, T? Value)
    {
        public bool Completed => Outcome == InteractiveOutcome.Completed;
    }

    /// <summary>
    /// A backend call a student waits for with the loading ring up (signing in, saving). It never
    /// waits longer than <see cref="TimeoutSeconds"/> of engine time, and the back key ends the wait
    /// at once (<see cref="CancelCurrent"/>); either way the exchange itself is cancelled and the
    /// ring goes away. Runs on the main thread.
    /// </summary>
    public static class InteractiveCall
    {
        /// <summary>The tip after a call that got no answer in time.</summary>
        public const string NoReplyText = WaitLimit.NoReplyText;

        /// <summary>How long an interactive call may wait for the server (engine seconds, unscaled): the bound of every call.</summary>
        public static double TimeoutSeconds
        {
            get => WaitLimit.Seconds;
            set => WaitLimit.Seconds = value;
        }

        private static CancellationTokenSource? s_current;

        /// <summary>True while an interactive call is waiting.</summary>
        public static bool IsWaiting => s_current != null;

        /// <summary>Ends the wait in progress as cancelled (the back key); false when nothing waits.</summary>
        public static bool CancelCurrent()
        {
            var current = s_current;
            if (current == null) return false;
            s_cancelledByBack = true;
            current.Cancel();
            return true;
        }

        private static bool s_cancelledByBack;

        /// <summary>
        /// Shows the loading ring, starts <paramref name="call"/> with a token that is cancelled when
        /// the wait ends early, and waits for it, for the time limit, or for the back key.
        /// </summary>
        public static async Task<InteractiveResult<T>> Run<T>(Func<CancellationToken, Task<T>> call)
        {
            // One wait at a time: a new call replaces (and abandons) one still waiting.
            s_current?.Cancel();
            using var cts = new CancellationTokenSource();
            s_current = cts;
            s_cancelledByBack = false;
            LoadingUtility.OpenLoading();
            try
            {
                var work = call(cts.Token);
                var limit = Wait.RealSeconds(TimeoutSeconds, cts.Token);
                var first = await Task.WhenAny(work, limit);
                if (first == work && !cts.IsCancellationRequested) return new(InteractiveOutcome.Completed, await work);
                // Replaced by a newer call, or ended by the back key: cancelled; otherwise the time ran out.
                var outcome = !ReferenceEquals(s_current, cts) || s_cancelledByBack ? InteractiveOutcome.Cancelled : InteractiveOutcome.TimedOut;
                cts.Cancel();
                // The abandoned exchange still ends (cancelled); its error is of no interest.
                _ = work.ContinueWith(t => _ = t.Exception, CancellationToken.None, TaskContinuationOptions.OnlyOnFaulted, TaskScheduler.Default);
                DebugUtil.Log(outcome == InteractiveOutcome.Cancelled ? "interactive call cancelled by the back key" : $"interactive call: no answer within {TimeoutSeconds} s");
                return new(outcome, default);
            }
            finally
            {
                if (ReferenceEquals(s_current, cts))
                {
                    s_current = null;
                    LoadingUtility.CloseLoading();
                }
            }
        }
    }
}
