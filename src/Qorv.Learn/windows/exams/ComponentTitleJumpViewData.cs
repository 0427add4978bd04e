namespace com.qorv.game
{
    /// <summary>The answer sheet's record: the test page and its paper.</summary>
    public class ComponentTitleJumpViewData
    {
        public TestPageData testPage;
        public ExamPageInformation examinationPaper;

        public ComponentTitleJumpViewData(TestPageData testPage, ExamPageInformation examinationPaper)
        {
            this.testPage = testPage;
            this.examinationPaper = examinationPaper;
        }

        /// <summary>The test page's mode.</summary>
        public ComponentQuestionMode IsPacetice => testPage.IsPacetice;
    }
}
