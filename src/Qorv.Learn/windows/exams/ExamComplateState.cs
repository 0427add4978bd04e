namespace com.qorv.game
{
    /// <summary>My exams' completion filter (the attempt's <c>completeFlag</c>).</summary>
    public enum ExamComplateState
    {
        已完成 = 0,
        未完成 = 1,
    }
}
