using com.qorv.game;
using Qorv.Learn.Drive;
using static Qorv.Learn.EndToEnd.Tests.Exams.ExamClient;

namespace Qorv.Learn.EndToEnd.Tests.Exams;

/// <summary>Taking a paper on the test page against the real server: exam mode, practice mode, the answer sheet, submitting.</summary>
[Collection(EndToEndCollection.Name)]
public sealed class ExamSessionTests
{
    /// <summary>The seed paper of type "我的考试" (single, multiple and true/false only).</summary>
    private const int MyExamPaper = 5;

    [Fact]
    public void A_paper_of_every_kind_in_exam_mode_is_scored_by_the_server_and_reviewed()
    {
        using var server = new FreshServer();
        using var c = SignedIn(server.Port);
        var page = StartFromList(c, EveryKindPaper, ComponentQuestionMode.Exam);
        Assert.True(page.Answering);
        Assert.False(page.seeAnwser!.Node.ActiveSelf);
        // The paper opens on question 1, so there is nothing to step back to.
        Assert.False(page.preQuestion!.interactable);
        var total = page.examinationPaper!.Total;
        Assert.Equal(8, total);
        // Types are added in paper order, so one comparison after the loop checks both that each
        // kind could be answered and that the kinds come as 1 to 8.
        var answered = new List<string>();
        var notYet = new List<string>();
        for (var n = 1; n <= total; n++)
        {
            Assert.Equal($"{n}/{total}", page.Progress!.text);
            // Read again on each pass, because the next button replaces the current question.
            var q = page.currentQuestionBank!;
            // true/false answered wrongly, so the wrong-question book gets it
            if (Answer(c, page, right: q.questionType != "3")) answered.Add(q.questionType!);
            else notYet.Add(q.questionType!);
            // Skipped on the last question, where the button is no longer interactable, as
            // asserted after the loop.
            if (n < total) c.Click(WinEnum.TestPage, "Canvas/ComponentTitleJump/Panel/NextQuestion");
        }
        Assert.False(page.nextQuestion!.interactable);
        // every kind answered through its own view: taps, typing, drags and lines
        Assert.Empty(notYet);
        Assert.Equal(["1", "2", "3", "4", "5", "6", "7", "8"], answered);
        // A wrong answer counts as answered too: the figure is 8 although question 3 was missed.
        Assert.Equal(total, page.examinationPaper.AnswerCount);

        // the answer sheet: exam figures, the states, a jump
        c.Click(WinEnum.TestPage, "Canvas/ComponentTitleJump/Panel/TitleJumpView");
        var sheet = page.componentTitleJumpView!;
        // Exam mode shows View2, with answered and unanswered only; View1, with right and wrong,
        // belongs to practice.
        Assert.True(sheet.View2!.ActiveSelf);
        Assert.False(sheet.View1!.ActiveSelf);
        Assert.Equal($"已答{answered.Count}", sheet.answer1!.text);
        Assert.Equal($"未答{total - answered.Count}", sheet.unanswer1!.text);
        // Inactive children are left out, so only the numbers on show are counted.
        var numbers = sheet.Content!.Children.Where(n => n.ActiveSelf).Select(n => n.GetComponent<QuestionNumWidget>()!).ToList();
        Assert.Equal(total, numbers.Count);
        // The list is zero-based, so index 7 is question 8, where the loop ended. It is answered
        // as well, but the current state takes precedence.
        Assert.Equal(QuestionNumState.Current, numbers[total - 1].data!.questionState);
        Assert.Equal(QuestionNumState.Answered, numbers[0].data!.questionState);
        // The number nodes are named after their question, so the last part of the path is the
        // question to jump to. The jump also closes the sheet.
        c.Click(WinEnum.TestPage, "ComponentTitleJumpView/Panel/Scroll View/Viewport/Content/2");
        Assert.False(sheet.Node.ActiveSelf);
        Assert.Equal(2, page.testPageData!.current);
        Assert.Equal("2", page.currentQuestionBank!.questionType);
        Assert.Equal($"2/{total}", page.Progress!.text);

        // a sitting past the hour shows the hours on the question view, and travels as hh:mm:ss
        TimerCount.getInstance().StartFrom(3725);
        c.Driver.RunFrames(2);
        // 3725 seconds are 3600 + 2 * 60 + 5, shown as 1:02:05 with no leading zero on the hour.
        Assert.Equal("1:02:05", page.CurrentView!.View.Find("Panel/PassTime")!.GetComponent<Qorv.Engine.Widgets.Text>()!.text);

        // submit: the unfinished wording while some are unanswered; cancelling lets the clock go on
        c.Click(WinEnum.TestPage, "Canvas/Top/commit");
        // The open message box holds the clock, so time spent deciding is not counted; cancelling
        // starts it again.
        Assert.False(TimerCount.getInstance().Running);
        // notYet was asserted empty above, so the condition picks the finished wording here.
        Assert.Equal(notYet.Count == 0 ? WindowTestPage.FinishedText : WindowTestPage.UnfinishedText, WaitForMessageBox(c).content!.text);
        ClickMessageBox(c, ok: false);
        Assert.True(TimerCount.getInstance().Running);
        Assert.Empty(c.Log.Errors);

        var score = SubmitAndConfirm(c);
        // Single also proves that the cancelled submit stored nothing: a second attempt at this
        // paper would make it throw.
        var stored = server.Db(db => db.Examination.Single(e => e.paperId == EveryKindPaper));
        Assert.Equal("2", stored.type);
        // Only hours and minutes are compared, since the clock runs on until the submit. From
        // 01:02:05 there are 55 seconds before the minute changes.
        Assert.StartsWith("01:02:", stored.testTime);
        Assert.Equal(stored.id, score.reportData!.examination!.id);
        Assert.Equal(stored.testScore.ToString(), score.windowMyScorePage!.score!.text);
        // Sorted into paper order, so the third flag is the true/false question. ToList has to run
        // inside the lambda, because Db disposes the context's scope when it returns.
        var rows = server.Db(db => db.ExaminationResult.Where(r => r.examinationId == stored.id).OrderBy(r => r.sort).ToList());
        // the server graded every answer right but the true/false one (12 of the 100 points)
        Assert.Equal([true, true, false, true, true, true, true, true], rows.Select(r => r.correctFlag == "1"));
        // 100 - 12 = 88.
        Assert.Equal(88, stored.testScore);
        Assert.Equal(rows.Count(r => r.correctFlag == "1").ToString(), score.windowMyScorePage.rightNum!.text);
        // every answer in review, in paper order, with the answer given
        Assert.Equal(total, score.questionViews.Count);
        // The placeholder stands in for a kind the client does not know, so its absence shows that
        // each of the eight kinds has a view of its own.
        Assert.All(score.questionViews, v => Assert.IsNotType<ComponentQuestionPlaceholder>(v));
        // A question without an answer may be null on either side, so both are compared as empty
        // text.
        Assert.Equal(page.examinationPaper.list!.Select(q => q.studentAnswer ?? ""), score.reportData.list!.Select(r => r.answer ?? ""));
        // the draft of the sitting is gone once stored
        Assert.Null(ExamDraftStore.Find(server.Demo().id, EveryKindPaper, ComponentQuestionMode.Exam));

        // wrong only hides the questions the server marked right
        c.Click(WinEnum.MyScorePage, "Canvas/Center/Scroll View/Viewport/Content/Switches/mistake");
        Assert.All(score.rightQuestionViews, v => Assert.False(v.View.ActiveSelf));
        // Hiding does not remove the views from the list: the seven right ones are still counted.
        Assert.Equal(rows.Count(r => r.correctFlag == "1"), score.rightQuestionViews.Count);

        // return goes past the test page to the list
        c.Click(WinEnum.MyScorePage, "Canvas/Top/return");
        c.Driver.RunFrames(3);
        Assert.IsType<TestListPageView>(c.CurrentScreen);
        Assert.Empty(c.Log.Errors);
    }

    [Fact]
    public void Practice_mode_reveals_the_answers_and_is_stored_as_practice()
    {
        using var server = new FreshServer();
        using var c = SignedIn(server.Port);
        var page = StartFromList(c, EveryKindPaper, ComponentQuestionMode.Pacetice);
        Assert.True(page.seeAnwser!.Node.ActiveSelf);
        Answer(c, page, right: false);
        var panel = page.CurrentView!.View.Find("answerPanel")!;
        Assert.False(panel.ActiveSelf);
        c.Click(WinEnum.TestPage, "Canvas/ComponentTitleJump/Panel/SeeAnwser");
        Assert.True(panel.ActiveSelf);
        Assert.Equal("回答错误", page.CurrentView.View.Find("answerPanel/answerTitle")!.GetComponent<Qorv.Engine.Widgets.Text>()!.text);
        // every other kind answered rightly: each shows its answer and "回答正确" at once while the switch is on
        var total = page.examinationPaper!.Total;
        for (var n = 2; n <= total; n++)
        {
            c.Click(WinEnum.TestPage, "Canvas/ComponentTitleJump/Panel/NextQuestion");
            Assert.True(Answer(c, page, right: true));
            Assert.True(page.CurrentView!.View.Find("answerPanel")!.ActiveSelf);
            Assert.Equal("回答正确", page.CurrentView.View.Find("answerPanel/answerTitle")!.GetComponent<Qorv.Engine.Widgets.Text>()!.text);
        }

        c.Click(WinEnum.TestPage, "Canvas/ComponentTitleJump/Panel/TitleJumpView");
        var sheet = page.componentTitleJumpView!;
        Assert.True(sheet.View1!.ActiveSelf);
        Assert.Equal($"正确{total - 1}", sheet.right!.text);
        Assert.Equal("错误1", sheet.wrong!.text);
        Assert.Equal("未答0", sheet.unanswer!.text);
        var first = sheet.Content!.Find("1")!.GetComponent<QuestionNumWidget>()!;
        Assert.Equal(QuestionNumState.Wrong, first.data!.questionState);
        c.Click(WinEnum.TestPage, "ComponentTitleJumpView/Panel/close");

        // a sitting past a day travels as the time it took, not as the hour of a day
        TimerCount.getInstance().StartFrom(25 * 3600);
        var score = SubmitAndConfirm(c);
        var stored = server.Db(db => db.Examination.Single(e => e.paperId == EveryKindPaper));
        Assert.StartsWith("25:00:", stored.testTime);
        // sent as the type every attempt has, practice said apart; our server stores it as practice
        var sent = c.Log.Entries.Last(e => e.Message.Contains("WebRequest", StringComparison.Ordinal) && e.Message.Contains("/examination/saveExamination", StringComparison.Ordinal)).Message;
        Assert.Contains("type=2", sent);
        Assert.Contains("practice=1", sent);
        Assert.Equal(ExaminationManager.PracticeType.ToString(), stored.type);
        Assert.Equal(0, stored.integral);
        Assert.Equal(100 - 12, stored.testScore);
        Assert.Equal(stored.id, score.reportData!.examination!.id);
        // practice leaves the paper unfinished and out of my exams
        ScreenNavigation.Navigate(ScreenViewEnum.MyExamPage, true);
        var exams = c.Window<MyExamPage>(WinEnum.MyExamPage);
        c.Driver.RunUntil(() => exams.Loaded, HeadlessClient.Timeout, "my exams");
        Assert.DoesNotContain(exams.currentExamination, e => e.id == stored.id);
        Assert.Empty(c.Log.Errors);
    }

    /// <summary>
    /// Goes through the type filter of the test list instead of StartFromList, so the filter and
    /// the row's own button are tested on the way.
    /// </summary>
    [Fact]
    public void A_paper_with_every_question_answered_asks_with_the_finished_wording()
    {
        using var server = new FreshServer();
        using var c = SignedIn(server.Port);
        var list = OpenTestList(c);
        c.Click(WinEnum.TestListPage, "Canvas/Center/container/Panel/examType/Scroll/Viewport/Content/我的考试");
        c.Driver.RunUntil(() => list.Loaded, HeadlessClient.Timeout, "the papers of my exams");
        Assert.Equal([MyExamPaper], list.papers.Select(p => p.id));
        // Gives the list a few frames to build its rows before one is looked up and clicked.
        c.Driver.RunFrames(3);
        c.Driver.Click(RowOf(c, list, MyExamPaper).Node.Find("Card/test")!);
        var page = c.Window<WindowTestPage>(WinEnum.TestPage);
        c.Driver.RunUntil(() => page.Loaded, HeadlessClient.Timeout, "the paper");
        for (var n = 1; n <= page.examinationPaper!.Total; n++)
        {
            Assert.True(Answer(c, page, right: true));
            if (n < page.examinationPaper.Total) c.Click(WinEnum.TestPage, "Canvas/ComponentTitleJump/Panel/NextQuestion");
        }
        c.Click(WinEnum.TestPage, "Canvas/Top/commit");
        // The box is handled step by step here, because its wording has to be read between the
        // commit and the confirmation.
        Assert.Equal(WindowTestPage.FinishedText, WaitForMessageBox(c).content!.text);
        ClickMessageBox(c, ok: true);
        var score = WaitForScorePage(c);
        Assert.Equal("100", score.windowMyScorePage!.score!.text);
        Assert.Empty(c.Log.Errors);
    }
}
