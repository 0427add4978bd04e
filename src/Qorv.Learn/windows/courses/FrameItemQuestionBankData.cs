namespace com.qorv.game
{
    /// <summary>A question for <see cref="FrameItemQuestionBank"/>.</summary>
    public class FrameItemQuestionBankData
    {
        public QuestionBank Item;

        public FrameItemQuestionBankData(QuestionBank item) => Item = item;
    }
}
