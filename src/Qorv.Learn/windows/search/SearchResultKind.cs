namespace com.qorv.game
{
    /// <summary>What a search result row stands for.</summary>
    public enum SearchResultKind
    {
        Course,
        Resource,
        ExaminationPaper,
    }
}
