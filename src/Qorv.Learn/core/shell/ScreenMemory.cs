namespace com.qorv.game
{
    /// <summary>
    /// What a screen left behind goes back: its pictures may leave the picture cache now that they
    /// are off screen, and a background collection runs so that the native memory of the pictures,
    /// pages and players the unloaded window held (let go by their finalizers) returns soon, not at
    /// some later collection that a small managed heap may not need for minutes.
    /// </summary>
    public static class ScreenMemory
    {
        /// <summary>Called after a window was unloaded on leaving its screen.</summary>
        public static void Release()
        {
            ImageUtility.SpritesCache.Trim();
            GC.Collect(2, GCCollectionMode.Default, blocking: false);
        }
    }
}
