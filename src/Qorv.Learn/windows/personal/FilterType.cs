namespace com.qorv.game
{
    /// <summary>Which of a personal list's two mode switches is on.</summary>
    public enum FilterType
    {
        Two = 0,
        One = 1,
    }
}
