using System.Text.Json;
using Qorv.Framework;

namespace com.qorv.game
{
    public partial class WindowTestPage
    {
        /// <summary>The message box's text when a paper has answers not yet submitted.</summary>
        public const string DraftQuestionText = "上次作答尚未交卷，是否继续上次作答？";

        /// <summary>The button that restores the last answers.</summary>
        public const string ContinueText = "继续上次作答";

        /// <summary>The button that starts the paper again.</summary>
        public const string RestartText = "重新作答";

        /// <summary>The tip when leaving a paper with answers not yet submitted.</summary>
        public const string DraftKeptText = "答卷尚未提交，已保存作答进度，下次打开可继续作答";

        /// <summary>The tip when leaving a paper whose answers only the memory holds (the local database refused them).</summary>
        public const string DraftInMemoryText = "答卷尚未提交，作答进度暂存在内存中，关闭应用前请再打开试卷交卷";

        /// <summary>The key of this sitting, sent with the submission (the server stores one attempt per key).</summary>
        public string AttemptKey { get; private set; } = "";

        /// <summary>True while the paper is being answered (loaded, not submitted).</summary>
        public bool Answering { get; private set; }

        /// <summary>True once the paper was stored by the server.</summary>
        public bool Submitted { get; private set; }

        private readonly List<IDisposable> _answerWatch = new();
        private double _sinceDraft;
        // The clock's reading at the last frame that counted towards the draft (NaN while the clock is stopped).
        private double _draftClock = double.NaN;

        /// <summary>Seconds between the drafts saved for the clock alone (answers save at once).</summary>
        private const float DraftSeconds = 5f;

        private void ResetSession()
        {
            foreach (var w in _answerWatch) w.Dispose();
            _answerWatch.Clear();
            TimerCount.getInstance().StopTimer();
            Answering = false;
            Submitted = false;
            _submitting = false;
            AttemptKey = "";
            commit?.SetActive(true);
            stepBar?.SetActive(true);
            componentTitleJumpView?.Hide();
            seeAnwser?.SetIsOnWithoutNotify(false);
            isShowAnswerPanel = false;
            AnswerPanelFlag.isShowAnswerPanel = false;
        }

        // Every answer is written into the shared record, which tells its observers: the draft follows at once.
        private void WatchAnswers(ExamPageInformation paper)
        {
            foreach (var q in paper.list!) _answerWatch.Add(q.Subscribe(new AnswerObserver(this)));
        }

        private void StartFresh()
        {
            AttemptKey = Guid.NewGuid().ToString("N");
            TimerCount.getInstance().StartTimer();
            Answering = true;
            UpdateView();
        }

        private void OfferDraft(ExamDraft draft)
        {
            var box = new WindowMesageBoxData { content = DraftQuestionText, OKtext = ContinueText, CancelText = RestartText };
            box.OnResult += resume =>
            {
                if (testPageData == null || examinationPaper == null) return;
                if (resume) Restore(draft);
                else
                {
                    ExamDraftStore.Delete(draft.studentId, draft.paperId, (ComponentQuestionMode)draft.mode);
                    StartFresh();
                }
            };
            ShowMessageBox(box);
        }

        private void Restore(ExamDraft draft)
        {
            var answers = ReadAnswers(draft.answers);
            foreach (var q in examinationPaper!.list!)
                if (answers.TryGetValue(q.id.ToString(System.Globalization.CultureInfo.InvariantCulture), out var a)) q.studentAnswer = a;
            testPageData!.current = Math.Clamp(draft.current, 1, Math.Max(1, examinationPaper.Total));
            AttemptKey = string.IsNullOrEmpty(draft.attemptKey) ? Guid.NewGuid().ToString("N") : draft.attemptKey;
            TimerCount.getInstance().StartFrom(draft.passTime);
            Answering = true;
            UpdateView();
        }

        private static Dictionary<string, string> ReadAnswers(string json)
        {
            try
            {
                return JsonSerializer.Deserialize<Dictionary<string, string>>(json) ?? new();
            }
            catch (JsonException e)
            {
                DebugUtil.LogError("exam draft unreadable, its answers are dropped: " + e.Message);
                return new();
            }
        }

        /// <summary>Writes the answers, the time and the position to the local draft (none while nothing is answered).</summary>
        public void SaveDraft()
        {
            _sinceDraft = 0;
            if (!Answering || Submitted || testPageData == null || examinationPaper?.examinationPaper == null) return;
            var student = StudentId;
            var paperId = examinationPaper.examinationPaper.id;
            if (examinationPaper.AnswerCount == 0)
            {
                ExamDraftStore.Delete(student, paperId, testPageData.IsPacetice);
                return;
            }
            var answers = examinationPaper.list!.Where(q => q.isAnswered)
                .ToDictionary(q => q.id.ToString(System.Globalization.CultureInfo.InvariantCulture), q => q.studentAnswer!);
            ExamDraftStore.Save(new ExamDraft
            {
                studentId = student,
                paperId = paperId,
                mode = (int)testPageData.IsPacetice,
                answers = JsonSerializer.Serialize(answers),
                passTime = TimerCount.getInstance().PassTime,
                current = testPageData.current,
                attemptKey = AttemptKey,
            });
        }

        public override void Update()
        {
            base.Update();
            StepByArrowKeys();
            if (!Answering || !TimerCount.getInstance().Running)
            {
                _draftClock = double.NaN;
                return;
            }
            // Read from the clock, not summed from frame steps: the loop may sleep between frames.
            var runtime = Qorv.Engine.EngineRuntime.RequireCurrent();
            var now = runtime.UnscaledTime;
            if (!double.IsNaN(_draftClock)) _sinceDraft += now - _draftClock;
            _draftClock = now;
            if (_sinceDraft >= DraftSeconds) SaveDraft();
            else runtime.RequestFrameIn(DraftSeconds - _sinceDraft);
        }

        // Leaving an unfinished paper: the clock stops, the answers stay as a draft, and the tip says so.
        private void LeavePaper(bool showTip)
        {
            if (!Answering || Submitted) return;
            TimerCount.getInstance().StopTimer();
            SaveDraft();
            Answering = false;
            if (showTip && examinationPaper?.AnswerCount > 0)
                TipUtility.OpenTip(ExamDraftStore.UnsavedCount > 0 ? DraftInMemoryText : DraftKeptText, true, false);
        }

        private static void ShowMessageBox(WindowMesageBoxData data)
        {
            var ui = UiManager.Instance;
            var box = ui.GetWindow<WindowMesageBox>(WinEnum.MesageBox) ?? ui.LoadWindow(WinEnum.MesageBox) as WindowMesageBox;
            if (box == null) return;
            box.SetProps(data);
            box.UpdateView();
            ui.ShowWindow(WinEnum.MesageBox, true, WindowLayer.Top);
        }

        private sealed class AnswerObserver(WindowTestPage page) : IObserver<QuestionBank>
        {
            public void OnCompleted() { }
            public void OnError(Exception error) { }
            public void OnNext(QuestionBank value) => page.SaveDraft();
        }
    }
}
