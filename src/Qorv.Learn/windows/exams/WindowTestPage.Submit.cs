using Qorv.Framework;

namespace com.qorv.game
{
    public partial class WindowTestPage
    {
        /// <summary>
        /// What one submission brought: the stored attempt, or the words of its failure; <c>unsure</c>
        /// when no readable answer came although one may have been stored (not a refusal, not the
        /// time running out).
        /// </summary>
        private async Task<(Examination? result, string? failure, bool unsure)> Outcome(Task<ApiResult<Examination>> call)
        {
            try
            {
                var reply = await call;
                if (reply.IsSuccess && reply.data != null) return (reply.data, null, false);
                // A success without the attempt is a reply that cannot be read, never its success text.
                if (reply.IsSuccess) return (null, ReplyUnreadableException.Text, true);
                return (null, reply.message is { Length: > 0 } m ? m : ServerMessage.CannotConnectText, false);
            }
            catch (Exception e)
            {
                DebugUtil.LogWarning("submission failed: " + e.Message);
                var words = ServerMessage.Of(e);
                var unsure = e is ReplyUnreadableException || (OfflineCache.IsUnreachable(e) && words != WaitLimit.NoReplyText);
                return (null, words, unsure);
            }
        }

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
                Task<ApiResult<Examination>> Send() => examination.SavaExaminationResult(QuestionJson.Of(paper.list!), TimerCount.getInstance().PassTime,
                    paper.examinationPaper.id, StudentId, CompleteFlag,
                    ExaminationManager.ExamType, AppMode, AttemptKey, practice: data.IsPractice);
                (result, failure, var unsure) = await Outcome(Send());
                if (unsure)
                {
                    // The paper may be stored although its reply was lost or unreadable: the same
                    // key asks the server, which answers the stored attempt (or stores it now).
                    DebugUtil.LogWarning("paper " + paper.examinationPaper.id + ": no readable answer to the submission, asking the server by its attempt key");
                    (result, failure, _) = await Outcome(Send());
                }
            }
            finally
            {
                LoadingUtility.CloseLoading();
                _submitting = false;
            }
            if (result != null)
            {
                // Recorded even when the student stopped waiting or left the page meanwhile.
                ExamDraftStore.Delete(StudentId, paper.examinationPaper.id, data.IsPacetice);
                if (load == _load)
                {
                    Submitted = true;
                    Answering = false;
                }
            }
            if (load != _load || !IsOpen)
            {
                if (result != null) DebugUtil.Log("paper " + paper.examinationPaper.id + " submitted after its page was left: attempt " + result.id);
                return;
            }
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
            // The finished paper leaves the back stack: back from the score page returns to where
            // the test was started, never to a paper that looks open but takes nothing.
            WindowHandOff.ReplaceWith(ScreenViewEnum.MyScorePage, WinEnum.MyScorePage, result);
            UiManager.Instance.GetWindow<MyScorePage>(WinEnum.MyScorePage)?.SetPreView(1);
        }
    }
}
