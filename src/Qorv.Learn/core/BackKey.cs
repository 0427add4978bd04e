namespace com.qorv.game
{
    /// <summary>The back key (Escape on the desktop): whether it is held down this frame.</summary>
    public static class BackKey
    {
        /// <summary>The probe in use; the engine's keyboard state once the input system is up.</summary>
        public static Func<bool> IsHeld { get; set; } = () => false;
    }
}
