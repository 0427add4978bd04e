namespace com.qorv.game
{
    /// <summary>
    /// What a screen left behind goes back: its pictures may leave the picture cache now that they
    /// are off screen, and off the main thread a collection runs, the finalizers free the native
    /// memory of the pictures, pages and players the unloaded window held, and the C heap gives
    /// the freed pages back to the system. Without it, that memory would wait for a collection
    /// that a small managed heap may not need for minutes, and then stay in the C heap's arenas.
    /// </summary>
    public static class ScreenMemory
    {
        // One give-back at a time: screens left in quick succession share it.
        private static int s_running;

        /// <summary>True while a give-back runs (what a benchmark waits out before it measures).</summary>
        public static bool Releasing => Volatile.Read(ref s_running) == 1;

        /// <summary>Called after a window was unloaded on leaving its screen.</summary>
        public static void Release()
        {
            ImageUtility.SpritesCache.Trim();
            if (Interlocked.Exchange(ref s_running, 1) == 1) return;
            _ = Task.Run(() =>
            {
                try
                {
                    GC.Collect();
                    GC.WaitForPendingFinalizers();
                    NativeHeap.GiveBack();
                }
                finally
                {
                    Volatile.Write(ref s_running, 0);
                }
            });
        }
    }
}
