using System.Globalization;
using InfiniteList;
using Qorv.Engine;
using Qorv.Engine.Widgets;

namespace com.qorv.game
{
    /// <summary>
    /// A paper in my exams with its latest attempt: the paper's name, its test period, the attempt's
    /// score, and "查看报告" for a finished attempt or "开始考试" for an unfinished one. The report
    /// opens with the attempt's id.
    /// </summary>
    public class componentExamItem : InfiniteListElement
    {
        public Text? title;
        public Text? time;
        public Text? score;
        public Node? NoFinishPanel;
        public Node? Finish;
        public Button? startexam;
        public Button? seereport;

        [NotSerialized] public ExaminationPaper? _data;
        [NotSerialized] public Examination? examination;

        private bool _listening;

        protected override void Awake()
        {
            // A second run would add both listeners again, and one click would then open its page
            // twice.
            if (_listening) return;
            _listening = true;
            startexam?.onClick.AddListener(StartExam);
            seereport?.onClick.AddListener(SeeReport);
        }

        public override void OnUpdateData(InfiniteListScrollRect scrollRect, InfiniteListData data)
        {
            // Data of another type leaves both fields null: the old texts stay, and clicks do
            // nothing.
            var row = data as ExaminationRowData;
            examination = row?.examination;
            _data = row?.Paper;
            UpdateView();
        }

        public override void OnClearData()
        {
            examination = null;
            _data = null;
        }

        public void UpdateView()
        {
            var e = examination;
            if (e == null) return;
            var paper = _data;
            if (title != null) title.text = paper?.examinationName ?? e.examinationName ?? "";
            if (time != null) time.text = string.Format(CultureInfo.InvariantCulture, "测试时间：{0:yyyy-MM-dd HH:mm}~{1:yyyy-MM-dd HH:mm}",
                paper?.examinationTimeStart ?? e.examinationTimeStart, paper?.examinationTimeEnd ?? e.examinationTimeEnd);
            if (score != null) score.text = e.testScore.ToString(CultureInfo.InvariantCulture) + "分";
            var finished = e.completeFlag == "0";
            NoFinishPanel?.SetActive(false);
            Finish?.SetActive(finished);
            startexam?.Node.SetActive(!finished);
        }

        private void StartExam()
        {
            if (_data != null) ExamPaperOpener.Open(_data, ComponentQuestionMode.Exam);
        }

        // The report is the attempt's own (its id), returning one screen back to my exams.
        private void SeeReport()
        {
            if (examination == null) return;
            ScreenNavigation.Navigate(ScreenViewEnum.MyScorePage, true);
            Qorv.Framework.UiManager.Instance.GetWindow<MyScorePage>(WinEnum.MyScorePage)?.SetPreView(1);
            // Passes a new object with just the two ids, so the row's score and dates don't travel
            // with it.
            WindowHandOff.Give(WinEnum.MyScorePage, new Examination { id = examination.id, paperId = examination.paperId });
        }
    }
}
