using System.Globalization;
using Qorv.Engine;
using Qorv.Framework;

namespace com.qorv.game
{
    /// <summary>The score page's props: none.</summary>
    public class MyScorePageData : PropsBase
    {
    }

    /// <summary>
    /// The score page (window 30): the result of one attempt as the server reports it (score,
    /// right, wrong and unanswered counts, time, points) and every question of it in review mode,
    /// all of them or only those the server marked wrong. Opened from the test page with the
    /// stored attempt, or from my exams with an attempt id.
    /// </summary>
    [Window(WinEnum.MyScorePage, "Windows/WindowMyScorePage")]
    public class MyScorePage : WindowBase<MyScorePageData>, IView, IData<Examination>
    {
        /// <summary>The tip when the report could not be loaded; the reason follows.</summary>
        public const string ReportFailedText = "成绩报告加载失败：";

        [BindNode("Canvas")] public WindowMyScorePage? windowMyScorePage;
        [BindNode("Canvas/Center/empty")] public Node? emptyState;
        [BindNode("Canvas/Center/empty/Text")] public Qorv.Engine.Widgets.Text? emptyText;
        [BindNode("Canvas/Center/loading")] public Node? loadingRing;

        public Examination? _data;
        public ExaminationAPI.ExaminationReport? reportData;
        public QuestionBankParse? questionBankParse;

        /// <summary>Screens to go back on return: 2 from the test page (past it to the list), 1 from my exams.</summary>
        public int NavBackNum = 2;

        /// <summary>The views of the questions the server marked right (hidden by the wrong-only switch).</summary>
        public readonly List<IComponentView> rightQuestionViews = new();

        /// <summary>Every question view, in report order.</summary>
        public readonly List<IComponentView> questionViews = new();

        /// <summary>True once the report has been answered (even with a refusal).</summary>
        public bool Loaded { get; private set; }

        private int _load;

        public override void Init()
        {
            base.Init();
            questionBankParse = new QuestionBankParse();
            windowMyScorePage?.all?.onValueChanged.AddListener(AllOnValueChanged);
            windowMyScorePage?.mistake?.onValueChanged.AddListener(MistakesOnValueChanged);
            emptyState?.SetActive(false);
            loadingRing?.SetActive(false);
        }

        public override void Open()
        {
            base.Open();
            windowMyScorePage?.all?.SetIsOnWithoutNotify(true);
            windowMyScorePage?.mistake?.SetIsOnWithoutNotify(false);
        }

        public override void Close()
        {
            base.Close();
            _load++;
            NavBackNum = 2;
        }

        /// <summary>Sets how many screens the return button goes back.</summary>
        public void SetPreView(int n) => NavBackNum = n;

        /// <summary>Shows the report of <paramref name="examination"/> (its <c>id</c> is the attempt's).</summary>
        public async void SetData(Examination examination) => await Load(examination);

        /// <summary>The loading behind <see cref="SetData"/>, awaitable.</summary>
        public async Task Load(Examination examination)
        {
            var load = ++_load;
            _data = examination;
            reportData = null;
            Loaded = false;
            ClearQuestions();
            emptyState?.SetActive(false);
            loadingRing?.SetActive(true);
            string? refusal = null;
            var abandoned = false;
            try
            {
                var reply = await ExaminationAPI.GetreportResult(examination.id);
                if (reply.IsSuccess && reply.data != null) reportData = reply.data;
                // A success without the report is a reply that cannot be read, never its success text.
                else if (reply.IsSuccess) refusal = ReplyUnreadableException.Text;
                else refusal = reply.message is { Length: > 0 } m ? m : ServerMessage.CannotConnectText;
            }
            catch (Exception e)
            {
                abandoned = FailedLoad.IsAbandoned(e);
                refusal = ServerMessage.Of(e);
            }
            if (load != _load) return;
            loadingRing?.SetActive(false);
            Loaded = true;
            if (reportData == null)
            {
                DebugUtil.LogWarning("report " + examination.id + " not shown: " + refusal);
                ShowFigures(examination, new List<ExaminationPaperInformation>());
                emptyState?.SetActive(true);
                if (emptyText != null) emptyText.text = ReportFailedText + refusal;
                if (IsOpen && !abandoned) TipUtility.OpenRetryTip(ReportFailedText + refusal, () => _ = Load(examination));
                return;
            }
            DebugUtil.Log("reportData " + JsonUtils.ToJson(reportData));
            DebugUtil.Log("_data " + JsonUtils.ToJson(examination));
            UpdateView();
        }

        /// <summary>Draws the figures and the questions of the report.</summary>
        public void UpdateView()
        {
            if (reportData == null) return;
            var rows = (reportData.list ?? new List<ExaminationPaperInformation>()).Where(r => r != null).ToList();
            ShowFigures(reportData.examination ?? _data ?? new Examination(), rows);
            UpdateRecords();
        }

        private void ShowFigures(Examination exam, List<ExaminationPaperInformation> rows)
        {
            var v = windowMyScorePage;
            if (v == null) return;
            // The figures follow the server's verdict of each row, as the wrong-only switch does.
            var right = rows.Count(r => r.correct_flag == "1");
            var unanswered = rows.Count(r => r.correct_flag != "1" && string.IsNullOrEmpty(r.answer));
            var wrong = rows.Count - right - unanswered;
            if (v.title != null) v.title.text = exam.examinationName ?? "";
            if (v.rightNum != null) v.rightNum.text = right.ToString(CultureInfo.InvariantCulture);
            if (v.wrongNum != null) v.wrongNum.text = wrong.ToString(CultureInfo.InvariantCulture);
            if (v.unAnswer != null) v.unAnswer.text = unanswered.ToString(CultureInfo.InvariantCulture);
            if (v.score != null) v.score.text = exam.testScore.ToString(CultureInfo.InvariantCulture);
            if (v.progress != null) v.progress.fillAmount = Math.Clamp(exam.testScore / 100f, 0f, 1f);
            if (v.usetime != null) v.usetime.text = "用时：" + (exam.testTimeFormat is { } t && t != "00:00:00" ? t : "");
            if (v.Integral != null) v.Integral.text = " 奖励积分：+" + exam.integral.ToString(CultureInfo.InvariantCulture);
        }

        /// <summary>Builds one review view per report row, numbered from 1.</summary>
        public void UpdateRecords()
        {
            ClearQuestions();
            var parent = windowMyScorePage?.Content;
            if (reportData?.list == null || parent == null) return;
            var i = 0;
            foreach (var row in reportData.list)
            {
                if (row == null) continue;
                QuestionBank q = row;
                q.Index = ++i;
                var view = (questionBankParse ?? QuestionBankParse.getInstance()).CreateComponent(q, ComponentQuestionMode.Mistakes, parent);
                view.View.LocalScale = System.Numerics.Vector3.One;
                questionViews.Add(view);
                if (row.correct_flag == "1") rightQuestionViews.Add(view);
            }
            var onlyWrong = windowMyScorePage?.mistake?.isOn == true;
            foreach (var v in rightQuestionViews) v.View.SetActive(!onlyWrong);
        }

        private void ClearQuestions()
        {
            rightQuestionViews.Clear();
            questionViews.Clear();
            var parent = windowMyScorePage?.Content;
            if (parent == null) return;
            foreach (var child in parent.Children.ToList()) EngineObject.Destroy(child);
        }

        /// <summary>The "all" switch changed: the right questions show.</summary>
        public void AllOnValueChanged(bool isOn)
        {
            if (!isOn) return;
            foreach (var v in rightQuestionViews) v.View.SetActive(true);
        }

        /// <summary>The "wrong only" switch changed: the right questions hide.</summary>
        public void MistakesOnValueChanged(bool isOn)
        {
            if (!isOn) return;
            foreach (var v in rightQuestionViews) v.View.SetActive(false);
        }

        [BindClick("Canvas/Top/return")]
        public void OnclickReturn()
        {
            var times = Math.Max(1, NavBackNum);
            for (var i = 0; i < times; i++) ScreenNavigation.Back();
        }
    }

    /// <summary>Screen 18: the score page on the top layer.</summary>
    [ScreenView(ScreenViewEnum.MyScorePage)]
    public class MyScorePageView : WindowScreenView
    {
        public MyScorePageView() : base(WinEnum.MyScorePage, WindowLayer.Top) { }
    }
}
