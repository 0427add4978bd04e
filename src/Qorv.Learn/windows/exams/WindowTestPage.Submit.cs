using Qorv.Framework;

namespace com.qorv.game
{
    public partial class WindowTestPage
    {
        /// <summary>The confirmation when some questions have no answer.</summary>
        public const string UnfinishedText = "您有题目尚未完成，确认交卷吗？";

        /// <summary>The confirmation when every question has an answer.</summary>
        public const string FinishedText = "您已完成所有题目，确认交卷吗？";

        /// <summary>The start of the message when the submission failed; the reason follows.</summary>
        public const string SubmitFailedText = "交卷失败，试卷尚未提交（答案和用时已保留）：";

        /// <summary>The button that sends the paper again.</summary>
        public const string RetryText = "重试";

        /// <summary>The submission's <c>completeFlag</c>: a finished attempt.</summary>
        public const int CompleteFlag = 0;

        /// <summary>The submission's <c>examinationMode</c>: made in the app.</summary>
        public const int AppMode = 2;

        private bool _submitting;

        /// <summary>True while a submission is on its way to the server.</summary>
        public bool Submitting => _submitting;

        /// <summary>Stops the clock and asks to confirm, with the wording for an unfinished or a finished paper.</summary>
        [BindClick("Canvas/Top/commit")]
        public void Onclickcommit()
        {
            if (!Answering || _submitting || Submitted || testPageData == null || examinationPaper == null || examinationPaper.Total == 0) return;
            TimerCount.getInstance().StopTimer();
            SaveDraft();
            var box = new WindowMesageBoxData
            {
                OKtext = "确认",
                CancelText = "取消",
                content = examinationPaper.AnswerCount < examinationPaper.Total ? UnfinishedText : FinishedText,
            };
            box.OnResult += confirmed =>
            {
                if (confirmed) _ = Save();
                else if (Answering) TimerCount.getInstance().ResumeTimer();
            };
            ShowMessageBox(box);
        }

        /// <summary>
        /// Sends the paper with this sitting's key and opens the score page with the server's
        /// result. A failure keeps the answers, the time and the draft, and offers "重试"; the
        /// retry sends the same key, so an attempt whose reply was lost is stored once.
        /// </summary>
        public async Task Save()
        {
            var data = testPageData;
            var paper = examinationPaper;
            if (_submitting || Submitted || data == null || paper?.examinationPaper == null || examination == null) return;
            _submitting = true;
            var load = _load;
            LoadingUtility.OpenLoading();
            string? failure = null;
            Examination? result = null;
            try
            {
                var reply = await examination.SavaExaminationResult(QuestionJson.Of(paper.list!), TimerCount.getInstance().PassTime,
                    paper.examinationPaper.id, StudentId, CompleteFlag,
                    ExaminationManager.ExamType, AppMode, AttemptKey, practice: data.IsPractice);
                if (reply.IsSuccess && reply.data != null) result = reply.data;
                else failure = reply.message is { Length: > 0 } m ? m : ServerMessage.CannotConnectText;
            }
            catch (Exception e)
            {
                DebugUtil.LogWarning("paper " + paper.examinationPaper.id + " not submitted: " + e.Message);
                failure = ServerMessage.Of(e);
            }
            finally
            {
                LoadingUtility.CloseLoading();
                _submitting = false;
            }
            if (load != _load) return;
            if (result == null)
            {
                var box = new WindowMesageBoxData { content = SubmitFailedText + failure, OKtext = RetryText, CancelText = "取消" };
                box.OnResult += retry =>
                {
                    if (retry) _ = Save();
                    else if (Answering) TimerCount.getInstance().ResumeTimer();
                };
                ShowMessageBox(box);
                return;
            }
            Submitted = true;
            Answering = false;
            ExamDraftStore.Delete(StudentId, paper.examinationPaper.id, data.IsPacetice);
            // The finished paper leaves the back stack: back from the score page returns to where
            // the test was started, never to a paper that looks open but takes nothing.
            WindowHandOff.ReplaceWith(ScreenViewEnum.MyScorePage, WinEnum.MyScorePage, result);
            UiManager.Instance.GetWindow<MyScorePage>(WinEnum.MyScorePage)?.SetPreView(1);
        }
    }
}
