namespace com.qorv.game
{
    /// <summary>The look the student chose in the system settings ("深色模式").</summary>
    public enum ThemeMode
    {
        /// <summary>Light or dark as the desktop is.</summary>
        FollowSystem = 0,
        Light = 1,
        Dark = 2,
    }
}
