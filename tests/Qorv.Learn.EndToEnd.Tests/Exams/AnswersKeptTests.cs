/*
 * Breaks an exam off in different ways, by stopping the server, restarting the app or leaving the
 * page, and checks what survives. ExamClient supplies the student's actions, while the tests look
 * at the page, the draft store and the server's database. The attempt key links them: it stands
 * for one sitting, so a retry and a resumed draft keep it and a fresh start gets a new one.
 * Elapsed time is read from the TimerCount singleton. Each test owns its server, as it stops it or
 * depends on which attempts and drafts exist.
 */
using com.qorv.game;
using Qorv.Learn.Drive;
using Qorv.Learn.Server;
using static Qorv.Learn.EndToEnd.Tests.Exams.ExamClient;

namespace Qorv.Learn.EndToEnd.Tests.Exams;

/// <summary>A student's answers are never lost: a failed submission, leaving a paper, quitting the app.</summary>
[Collection(EndToEndCollection.Name)]
public sealed class AnswersKeptTests
{
    [Fact]
    public void A_submission_while_the_server_is_down_is_kept_and_retried_and_stored_once()
    {
        // The client is given the port only once, so the restarted server has to answer on the
        // same one for the retry to arrive.
        using var server = new RestartableServer();
        using var c = SignedIn(server.Port);
        var page = StartFromList(c, EveryKindPaper, ComponentQuestionMode.Exam);
        Answer(c, page, right: true);
        var key = page.AttemptKey;

        // Stopped only after the paper is loaded and answered, so the submission is the first step
        // here to meet a dead server.
        server.Stop();
        c.Click(WinEnum.TestPage, "Canvas/Top/commit");
        ClickMessageBox(c, ok: true);
        // This is the second box: the first asked for confirmation and was closed by the click
        // above. Its text is compared by its start because the reason for the failure may follow.
        var box = WaitForMessageBox(c);
        Assert.StartsWith(WindowTestPage.SubmitFailedText, box.content!.text);
        Assert.Equal(WindowTestPage.RetryText, box.OK!.text);
        // the answers, the time and the key stay as they were
        Assert.Equal("B", page.examinationPaper!.list![0].studentAnswer);
        Assert.Equal(key, page.AttemptKey);
        Assert.True(page.IsOpen);
        // The timer stands still after the failure, so this is the time the retry has to send; the
        // stored row is compared with it below.
        var time = TimerCount.getInstance().PassTime;
        Assert.False(TimerCount.getInstance().Running);

        server.Start();
        ClickMessageBox(c, ok: true);
        var score = WaitForScorePage(c);
        var attempts = server.Db(db => db.Examination.Where(e => e.paperId == EveryKindPaper).ToList());
        // A single row shows that the failed try left nothing behind and the retry added just one.
        var stored = Assert.Single(attempts);
        Assert.Equal(key, stored.attemptKey);
        Assert.Equal(ExaminationManager.FormatTestTime(time), stored.testTime);
        Assert.Equal(stored.id, score.reportData!.examination!.id);

        // the same sitting sent again (a reply lost on the way) answers the stored attempt
        var resend = page.examination!.SavaExaminationResult(QuestionJson.Of(page.examinationPaper.list), time, EveryKindPaper,
            server.Db(db => db.Student.Single(s => s.account == SeedSettings.DemoAccount).id), 0, ExaminationManager.ExamType, 2, key);
        // Frames are run until the task ends; blocking on it here would halt the client loop that
        // this thread drives.
        c.Driver.RunUntil(() => resend.IsCompleted, HeadlessClient.Timeout, "the repeated submission");
#pragma warning disable xUnit1031 // completed already: the frames above ran until it was
        Assert.Equal(stored.id, resend.Result.data!.id);
#pragma warning restore xUnit1031
        Assert.Single(server.Db(db => db.Examination.Where(e => e.paperId == EveryKindPaper).ToList()));
        // the transport logs the refused connection; nothing else went wrong
        Assert.DoesNotContain(c.Log.Errors, e => !e.Contains("Connection refused"));
    }

    [Fact]
    public void Lists_that_cannot_load_close_their_ring_and_say_why()
    {
        // The student has to sign in while the server still runs; only the lists are meant to
        // fail.
        using var server = new RestartableServer();
        using var c = SignedIn(server.Port);
        server.Stop();
        ScreenNavigation.Navigate(ScreenViewEnum.MyWrongQuestion, true);
        var book = c.Window<MyWrongQuestion>(WinEnum.MyWrongQuestion);
        // Loaded means that the attempt to load has ended, not that it succeeded, so the ring, the
        // tip and the empty state are checked separately.
        c.Driver.RunUntil(() => book.Loaded, HeadlessClient.Timeout, "the wrong-question book");
        c.WaitForTip(WindowMyBase<MyWrongQuestionData>.LoadFailedText + ServerMessage.CannotConnectText);
        Assert.False(book.loadingRing!.ActiveSelf);
        Assert.True(book.noItemBG!.ActiveSelf);
        // Leaves time for an automatic retry to start, which the next check would then catch.
        c.Driver.RunFrames(30);
        // it does not ask again by itself until the student scrolls or searches
        Assert.False(book.Loading);

        ScreenNavigation.Back();
        // Opened directly from a hand-made paper because the test list, the usual way in, cannot
        // load without the server.
        ExamPaperOpener.Open(new ExaminationPaper { id = EveryKindPaper, examinationName = "综合安全知识测试" }, ComponentQuestionMode.Exam);
        var page = c.Window<WindowTestPage>(WinEnum.TestPage);
        c.Driver.RunUntil(() => page.Loaded, HeadlessClient.Timeout, "the paper");
        Assert.False(page.loadingRing!.ActiveSelf);
        Assert.True(page.emptyState!.ActiveSelf);
        Assert.StartsWith(WindowTestPage.PaperFailedText, page.emptyText!.text);
        // No paper appeared, so no time may be counted against the student.
        Assert.False(TimerCount.getInstance().Running);
    }

    [Fact]
    public void Quitting_mid_paper_then_opening_it_again_offers_the_last_answers_and_time()
    {
        using var server = new FreshServer();
        var c = SignedIn(server.Port);
        try
        {
            var page = StartFromList(c, EveryKindPaper, ComponentQuestionMode.Exam);
            Answer(c, page, right: true);
            c.Click(WinEnum.TestPage, "Canvas/ComponentTitleJump/Panel/NextQuestion");
            Answer(c, page, right: false);
            // The whole list is kept, unanswered questions included, so the comparison after the
            // restart also catches an answer that moved to another question.
            var answers = page.examinationPaper!.list!.Select(q => q.studentAnswer).ToList();
            var key = page.AttemptKey;
            var demo = server.Demo().id;
            var draft = ExamDraftStore.Find(demo, EveryKindPaper, ComponentQuestionMode.Exam);
            // The page is still open here, so the draft must have been saved while answering and
            // not on leaving.
            Assert.NotNull(draft);
            // One press of next from the first question gives 2, so the position counts from 1.
            Assert.Equal(2, draft!.current);

            // the app quits (no return pressed) and starts again on the same data folder
            c.Restart();
            c.SignIn(SeedSettings.DemoAccount, SeedSettings.DemoPassword);
            c.Driver.RunUntil(() => c.CurrentScreen is ScreenView_HomePage, HeadlessClient.Timeout, "the home screen");
            WaitUntilLoaded(c);
            // Cleared once the client has settled, so the check for errors at the end covers only
            // what happens after the restart.
            c.Log.Clear();
            page = StartFromList(c, EveryKindPaper, ComponentQuestionMode.Exam);
            var box = WaitForMessageBox(c);
            Assert.Equal(WindowTestPage.DraftQuestionText, box.content!.text);
            Assert.Equal(WindowTestPage.ContinueText, box.OK!.text);
            ClickMessageBox(c, ok: true);
            Assert.True(page.Answering);
            Assert.Equal(answers, page.examinationPaper!.list!.Select(q => q.studentAnswer));
            Assert.Equal(2, page.testPageData!.current);
            Assert.Equal(key, page.AttemptKey);
            // Not an exact match: the clock resumes from the draft's time and may have moved on in
            // the frames since.
            Assert.True(TimerCount.getInstance().PassTime >= draft.passTime);
            // Counts answered questions, not correct ones: the first was answered rightly and the
            // second wrongly.
            Assert.Equal(2, page.examinationPaper.AnswerCount);

            // leaving by the return button keeps them too, and says so
            c.Click(WinEnum.TestPage, "Canvas/Top/return");
            c.WaitForTip(WindowTestPage.DraftKeptText);
            Assert.False(TimerCount.getInstance().Running);
            Assert.NotNull(ExamDraftStore.Find(demo, EveryKindPaper, ComponentQuestionMode.Exam));

            // starting again instead drops the draft
            c.Driver.RunUntil(() => !c.Ui.IsOpen((int)WinEnum.WindowTip), HeadlessClient.Timeout, "the tip to close");
            page = StartFromList(c, EveryKindPaper, ComponentQuestionMode.Exam);
            // Cancel is the button that starts over in this box, while OK continues the draft.
            ClickMessageBox(c, ok: false);
            Assert.Equal(0, page.examinationPaper!.AnswerCount);
            // A new key makes this a new sitting, so its submission would not be taken for a
            // repeat of the earlier one.
            Assert.NotEqual(key, page.AttemptKey);
            Assert.Null(ExamDraftStore.Find(demo, EveryKindPaper, ComponentQuestionMode.Exam));
            Assert.Empty(c.Log.Errors);
        }
        finally
        {
            c.Dispose();
        }
    }
}
