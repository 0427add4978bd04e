using System.Globalization;
using System.Numerics;
using Qorv.Engine;
using Qorv.Engine.Widgets;
using Qorv.Framework;

namespace com.qorv.game
{
    /// <summary>
    /// The test page (window 29): one paper in exam or practice mode, one question at a time, the
    /// step buttons, the answer sheet, the elapsed time, in practice mode the see-answer switch,
    /// and the submission. The answers are kept as a local draft after every answer, so leaving
    /// or a crash loses nothing; a failed submission keeps them and offers "重试".
    /// </summary>
    [Window(WinEnum.TestPage, "Windows/WindowTestPage")]
    public partial class WindowTestPage : WindowBase<EmptyProps>, IView, IData<TestPageData>
    {
        /// <summary>The tip when the paper could not be loaded; the reason follows.</summary>
        public const string PaperFailedText = "试卷加载失败：";

        /// <summary>The empty state of a paper the server does not have.</summary>
        public const string NoPaperText = "试卷不存在或已下架";

        /// <summary>The envelope code of a record the server does not have.</summary>
        public const int NotFoundCode = 404;

        /// <summary>The empty state of a paper without questions.</summary>
        public const string NoQuestionsText = "本试卷暂无题目";

        [BindNode("Canvas/Top/examinationName")] public Text? examinationName;
        [BindNode("Canvas/ComponentTitleJump/Panel/TitleJumpView/Progress")] public Text? Progress;
        [BindNode("Canvas/Center/Scroll View/Viewport/Content")] public Node? content;
        [BindNode("Canvas/Center/Scroll View")] public ScrollRect? scrollView;
        [BindNode("ComponentTitleJumpView")] public ComponentTitleJumpView? componentTitleJumpView;
        [BindNode("Canvas/ComponentTitleJump/Panel/SeeAnwser")] public Toggle? seeAnwser;
        [BindNode("Canvas/ComponentTitleJump/Panel/PreQuestion")] public Button? preQuestion;
        [BindNode("Canvas/ComponentTitleJump/Panel/NextQuestion")] public Button? nextQuestion;
        [BindNode("Canvas/ComponentTitleJump")] public Node? stepBar;
        [BindNode("Canvas/ComponentTitleJump/Panel/TitleJumpView")] public Node? titleJumpButton;
        [BindNode("Canvas/Top/commit")] public Node? commit;
        [BindNode("Canvas/Center/empty")] public Node? emptyState;
        [BindNode("Canvas/Center/empty/name")] public Text? emptyName;
        [BindNode("Canvas/Center/empty/Text")] public Text? emptyText;
        [BindNode("Canvas/Center/loading")] public Node? loadingRing;

        /// <summary>Whether the see-answer switch was last on (read by the question views of practice mode).</summary>
        public static bool isShowAnswerPanel;

        public TestPageData? testPageData;
        public ExamPageInformation? examinationPaper;
        public QuestionBankParse? questionBankParse;
        public QuestionBank? currentQuestionBank;
        public LoginManager? loginManager;
        public ExaminationManager? examination;

        /// <summary>The view of the question on screen.</summary>
        public IComponentView? CurrentView { get; private set; }

        /// <summary>True once the paper has been answered by the server (even with a failure or an empty paper).</summary>
        public bool Loaded { get; private set; }

        private int _load;

        public override void Init()
        {
            base.Init();
            questionBankParse = new QuestionBankParse();
            emptyState?.SetActive(false);
            loadingRing?.SetActive(false);
        }

        public override void Open()
        {
            base.Open();
            var events = NotificationCenter<int>.Get();
            events.RemoveEventListener(QuestionNumWidget.SelectEvent);
            events.AddEventListener(QuestionNumWidget.SelectEvent, OnNumberSelected);
        }

        public override void Close()
        {
            NotificationCenter<int>.Get().RemoveEventListener(QuestionNumWidget.SelectEvent);
            // Leaving by any way (the return button, the back key) keeps the answers, stops the clock and says so.
            LeavePaper(showTip: true);
            base.Close();
            _load++;
        }

        /// <summary>The clock outlives the page: it lets go of the page's label.</summary>
        public override void Unload()
        {
            TimerCount.getInstance().OnTimerText = null;
            base.Unload();
        }

        private static int StudentId => LoginManager.Instance?.loginResult?.student?.id ?? 0;

        /// <summary>Opens <paramref name="data"/>'s paper: loads it, offers the last unsubmitted answers, starts the clock.</summary>
        public async void SetData(TestPageData data) => await Load(data);

        /// <summary>The loading behind <see cref="SetData"/>, awaitable.</summary>
        public async Task Load(TestPageData data)
        {
            var load = ++_load;
            ResetSession();
            testPageData = data;
            examinationPaper = null;
            Loaded = false;
            // Nothing of the previous paper stays on the bar while this one loads.
            if (Progress != null) Progress.text = "";
            seeAnwser?.Node.SetActive(data.IsPractice);
            loginManager = ControllerManagerManager.Instance.GetController<LoginManager>(ControllerManagerEnum.Login);
            examination = ControllerManagerManager.Instance.GetController<ExaminationManager>(ControllerManagerEnum.Examination);
            ClearQuestion();
            emptyState?.SetActive(false);
            if (examinationName != null) examinationName.text = data.Page.examinationName ?? "";
            loadingRing?.SetActive(true);
            ExamPageInformation? paper;
            try
            {
                paper = examination == null ? null : await examination.getExaminationPaper(data.Page.id);
            }
            catch (Exception e)
            {
                if (load != _load) return;
                loadingRing?.SetActive(false);
                Loaded = true;
                DebugUtil.LogWarning("paper " + data.Page.id + " not loaded: " + e.Message);
                if (FailedLoad.IsAbandoned(e)) return;
                if (e is ServerRefusalException { Code: NotFoundCode })
                {
                    // The server says the paper is not there: that is no failure to try again.
                    ShowEmpty(data.Page.examinationName, NoPaperText);
                    return;
                }
                ShowEmpty(data.Page.examinationName, PaperFailedText + ServerMessage.Of(e));
                if (IsOpen) FailedLoad.Show(PaperFailedText, e, () => _ = Load(data));
                return;
            }
            if (load != _load) return;
            loadingRing?.SetActive(false);
            Loaded = true;
            if (paper?.examinationPaper == null)
            {
                ShowEmpty(data.Page.examinationName, NoPaperText);
                return;
            }
            paper.list = (paper.list ?? new List<QuestionBank>()).Where(q => q != null).ToList();
            examinationPaper = paper;
            data.examinationPaper = paper;
            data.Page = paper.examinationPaper;
            data.current = 1;
            if (paper.Total == 0)
            {
                ShowEmpty(paper.examinationPaper.examinationName, NoQuestionsText);
                return;
            }
            WatchAnswers(paper);
            // The bar behind the draft question already belongs to this paper and mode.
            UpdateBar(data);
            var draft = ExamDraftStore.Find(StudentId, paper.examinationPaper.id, data.IsPacetice);
            if (draft != null && draft.answers != "{}") OfferDraft(draft);
            else StartFresh();
        }

        /// <summary>Draws the page for the question on screen.</summary>
        public void UpdateView()
        {
            var data = testPageData;
            var paper = examinationPaper;
            if (data == null || paper == null || paper.Total == 0) return;
            UpdateBar(data);
            componentTitleJumpView?.SetData(new ComponentTitleJumpViewData(data, paper));
            if (examinationName != null) examinationName.text = paper.examinationPaper?.examinationName ?? "";

            ClearQuestion();
            var q = paper.list![data.current - 1];
            q.Index = data.current;
            currentQuestionBank = q;
            // Unknown kinds and broken records get a placeholder with their stem, so the student can step past them.
            var view = (questionBankParse ?? QuestionBankParse.getInstance()).CreateComponent(q, data.IsPacetice, content);
            view.View.LocalScale = Vector3.One;
            CurrentView = view;
            // Every question view shows the time in its header ("Panel/PassTime", exam mode only).
            var passTime = view.View.Find("Panel/PassTime")?.GetComponent<Text>();
            TimerCount.getInstance().OnTimerText = passTime == null ? null : text => { if (!passTime.IsDestroyed) passTime.text = text; };
            TimerCount.getInstance().OutputText();
            if (scrollView != null) scrollView.verticalNormalizedPosition = 1;
        }

        // The step bar of this paper and mode: position, step buttons, the see-answer switch in practice only.
        private void UpdateBar(TestPageData data)
        {
            if (nextQuestion != null) nextQuestion.interactable = !data.IsLastPage();
            if (preQuestion != null) preQuestion.interactable = !data.IsFirstPage();
            seeAnwser?.Node.SetActive(data.IsPractice);
            // Without the see-answer switch (exam mode) the answer-sheet button sits in the middle.
            if (titleJumpButton != null) titleJumpButton.AnchoredPosition = new Vector2(data.IsPractice ? -90 : 0, 0);
            if (Progress != null)
                Progress.text = data.Total == 0 ? "" : string.Format(CultureInfo.InvariantCulture, "{0}/{1}", data.current, data.Total);
        }

        private void ClearQuestion()
        {
            if (content == null) return;
            foreach (var child in content.Children.ToList()) EngineObject.Destroy(child);
            CurrentView = null;
            TimerCount.getInstance().OnTimerText = null;
        }

        private void ShowEmpty(string? name, string text)
        {
            ClearQuestion();
            emptyState?.SetActive(true);
            if (emptyName != null) emptyName.text = name ?? "";
            if (emptyText != null) emptyText.text = text;
            commit?.SetActive(false);
            stepBar?.SetActive(false);
        }

        [BindClick("Canvas/ComponentTitleJump/Panel/PreQuestion")]
        public void OnclickPreQuestion()
        {
            testPageData?.PreQuestion();
            UpdateView();
            SaveDraft();
        }

        [BindClick("Canvas/ComponentTitleJump/Panel/NextQuestion")]
        public void OnclickNextQuestion()
        {
            testPageData?.NextQuestion();
            UpdateView();
            SaveDraft();
        }

        /// <summary>Opens the answer sheet with the counts as they are now.</summary>
        [BindClick("Canvas/ComponentTitleJump/Panel/TitleJumpView")]
        public void OnclickTitleJumpView()
        {
            if (componentTitleJumpView == null || testPageData == null || examinationPaper == null || examinationPaper.Total == 0) return;
            componentTitleJumpView.SetData(new ComponentTitleJumpViewData(testPageData, examinationPaper));
            componentTitleJumpView.Show();
        }

        private void OnNumberSelected(Notification<int> n)
        {
            componentTitleJumpView?.Hide();
            if (testPageData == null || examinationPaper == null) return;
            testPageData.Current = Math.Clamp(n.param, 1, Math.Max(1, testPageData.Total));
            UpdateView();
            SaveDraft();
        }

        [BindToggle("Canvas/ComponentTitleJump/Panel/SeeAnwser")]
        public void OnclickSeeAnwser(bool isCheck)
        {
            isShowAnswerPanel = isCheck;
            AnswerPanelFlag.isShowAnswerPanel = isCheck;
            NotificationCenter<bool>.Get().DispatchEvent(ComponentQuestionBase<ComponentQuestionBaseData>.SeeAnswerEvent, isCheck);
        }

        /// <summary>Back to the list; an unfinished paper's answers stay as a draft, and a tip says so.</summary>
        [BindClick("Canvas/Top/return")]
        public void OnclickReturn() => ScreenNavigation.Back();
    }

    /// <summary>Screen 17: the test page on the top layer.</summary>
    [ScreenView(ScreenViewEnum.TestPage)]
    public class TestPageView : WindowScreenView
    {
        public TestPageView() : base(WinEnum.TestPage, WindowLayer.Top) { }
    }
}
