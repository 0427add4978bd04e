namespace com.qorv.game
{
    /// <summary>The test list's type filter.</summary>
    public enum ExamType
    {
        标准测试 = 1,
        我的考试 = 2,
    }
}
