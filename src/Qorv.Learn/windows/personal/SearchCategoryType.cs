namespace com.qorv.game
{
    /// <summary>The modules a personal list or the search can be narrowed to.</summary>
    public enum SearchCategoryType
    {
        全部 = -1,
        课程 = 1,
        视频 = 2,
        案例 = 3,
        测试 = 4,
    }
}
