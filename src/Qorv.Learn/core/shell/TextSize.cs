namespace com.qorv.game
{
    /// <summary>The text size the student chose in the system settings ("文字大小").</summary>
    public enum TextSize
    {
        /// <summary>The design's size (stored as 0, so a state written before the choice existed reads as it).</summary>
        Standard = 0,
        Small = 1,
        Large = 2,
        ExtraLarge = 3,
    }
}
