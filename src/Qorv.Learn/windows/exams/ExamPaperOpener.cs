namespace com.qorv.game
{
    /// <summary>Opens a paper on the test page, from any list.</summary>
    public static class ExamPaperOpener
    {
        /// <summary>Navigates to the test page and gives it the paper in <paramref name="mode"/>.</summary>
        public static void Open(ExaminationPaper paper, ComponentQuestionMode mode) =>
            WindowHandOff.NavigateWith(ScreenViewEnum.TestPage, WinEnum.TestPage, new TestPageData(paper, mode));
    }
}
