namespace com.qorv.game
{
    /// <summary>One number of the answer sheet: its number, the question and the state computed once from them.</summary>
    public class QuestionNumWidgetData
    {
        /// <summary>1-based number.</summary>
        public int Number;
        public QuestionNumState questionState;
        public QuestionBank questionBank;

        private readonly ComponentQuestionMode _mode;
        private readonly bool _isCurrent;

        public QuestionNumWidgetData(ComponentTitleJumpViewData sheet, int number, QuestionBank question)
        {
            Number = number;
            questionBank = question;
            _mode = sheet.IsPacetice;
            _isCurrent = number == sheet.testPage.current;
            questionState = StateOf(_mode, _isCurrent, question);
        }

        /// <summary>Computes the state again from the question's answer (it was just answered).</summary>
        public void Refresh() => questionState = StateOf(_mode, _isCurrent, questionBank);

        /// <summary>
        /// Practice: right, wrong or not answered by the grading rules; exam: answered or not.
        /// The question on screen is <see cref="QuestionNumState.Current"/> whatever its answer.
        /// </summary>
        public static QuestionNumState StateOf(ComponentQuestionMode mode, bool isCurrent, QuestionBank q)
        {
            if (isCurrent) return QuestionNumState.Current;
            if (mode == ComponentQuestionMode.Pacetice)
                return QuestionBankParse.ParseQuestion(q) switch
                {
                    QuestionBankState.Right => QuestionNumState.Right,
                    QuestionBankState.Wrong => QuestionNumState.Wrong,
                    _ => QuestionNumState.UnAnswer,
                };
            return q.isAnswered ? QuestionNumState.Answered : QuestionNumState.UnAnswer;
        }
    }
}
