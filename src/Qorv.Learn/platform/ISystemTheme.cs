namespace com.qorv.game
{
    /// <summary>Whether the desktop asks applications for a dark look.</summary>
    public interface ISystemTheme
    {
        /// <summary>True when the desktop is set to dark.</summary>
        bool PrefersDark { get; }
    }
}
