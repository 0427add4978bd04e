namespace com.qorv.game
{
    /// <summary>What an answer-sheet number shows.</summary>
    public enum QuestionNumState
    {
        Current = 0,
        Wrong = 1,
        Right = 2,
        UnAnswer = 3,
        Answered = 4,
    }
}
