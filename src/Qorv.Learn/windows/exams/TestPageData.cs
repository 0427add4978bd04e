namespace com.qorv.game
{
    /// <summary>
    /// The test page's record: the paper header chosen in a list, the mode (exam or practice, fixed
    /// at construction), the loaded paper and the number of the question on screen. Setting
    /// <see cref="Current"/> tells the observers.
    /// </summary>
    public class TestPageData : ObservableDataObject<TestPageData>
    {
        /// <summary>The loaded paper; null until it arrives.</summary>
        public ExamPageInformation? examinationPaper;

        /// <summary>1-based number of the question on screen.</summary>
        public int current = 1;

        /// <summary>The paper header chosen in a list.</summary>
        public ExaminationPaper Page;

        /// <summary><see cref="ComponentQuestionMode.Exam"/> or <see cref="ComponentQuestionMode.Pacetice"/>.</summary>
        public readonly ComponentQuestionMode IsPacetice;

        public TestPageData(ExaminationPaper page, ComponentQuestionMode mode)
        {
            Page = page ?? new ExaminationPaper();
            IsPacetice = mode;
        }

        /// <summary>True in practice mode.</summary>
        public bool IsPractice => IsPacetice == ComponentQuestionMode.Pacetice;

        /// <summary>The number of the question on screen; setting it notifies the observers.</summary>
        public int Current
        {
            get => current;
            set
            {
                current = value;
                OnDataChanged();
            }
        }

        /// <summary>Questions whose answer is right by the grading rules.</summary>
        public int Right => examinationPaper?.list?.Count(q => q != null && QuestionBankParse.ParseQuestion(q) == QuestionBankState.Right) ?? 0;

        public int AnswerCount => examinationPaper?.AnswerCount ?? 0;
        public int UnAnswerCount => examinationPaper?.UnAnswerCount ?? 0;
        public int Total => examinationPaper?.Total ?? 0;

        /// <summary>Steps back one question, not before the first.</summary>
        public void PreQuestion() => MoveTo(current - 1);

        /// <summary>Steps on one question, not past the last.</summary>
        public void NextQuestion() => MoveTo(current + 1);

        private void MoveTo(int number)
        {
            var clamped = Math.Clamp(number, 1, Math.Max(1, Total));
            if (clamped != current) Current = clamped;
        }

        public bool IsFirstPage() => current == 1;

        public bool IsLastPage() => current == Total;
    }
}
