using com.qorv.game;
using Qorv.Learn.Drive;
using static Qorv.Learn.EndToEnd.Tests.Exams.ExamClient;

namespace Qorv.Learn.EndToEnd.Tests.Exams;

/// <summary>What the student sees around a paper that is finished or resumed: back from the score page, the bar behind the draft question.</summary>
[Collection(EndToEndCollection.Name)]
public sealed class FinishedPaperTests
{
    [Fact]
    public void Back_from_the_score_page_leaves_the_submitted_paper_for_where_the_test_was_started()
    {
        using var server = new FreshServer();
        using var c = SignedIn(server.Port);
        var page = StartFromList(c, EveryKindPaper, ComponentQuestionMode.Exam);
        Assert.True(Answer(c, page, right: true));
        SubmitAndConfirm(c);

        c.Driver.Back();
        c.Driver.RunFrames(3);

        Assert.IsType<TestListPageView>(c.CurrentScreen);
        Assert.False(page.IsOpen);
        Assert.DoesNotContain(c.Navigator.BackStack, s => s is TestPageView);
        Assert.Empty(c.Log.Errors);
    }

    [Fact]
    public void The_bar_behind_the_draft_question_belongs_to_the_paper_and_mode_being_opened()
    {
        using var server = new FreshServer();
        using var c = SignedIn(server.Port);
        // a draft in exam mode on the first question
        var page = StartFromList(c, EveryKindPaper, ComponentQuestionMode.Exam);
        Assert.True(Answer(c, page, right: true));
        c.Click(WinEnum.TestPage, "Canvas/Top/return");
        TipGone(c);
        // then practice, left on the third question with the see-answer switch shown
        page = StartFromList(c, EveryKindPaper, ComponentQuestionMode.Pacetice);
        c.Click(WinEnum.TestPage, "Canvas/ComponentTitleJump/Panel/NextQuestion");
        c.Click(WinEnum.TestPage, "Canvas/ComponentTitleJump/Panel/NextQuestion");
        Assert.True(Answer(c, page, right: true));
        Assert.Equal("3/8", page.Progress!.text);
        c.Click(WinEnum.TestPage, "Canvas/Top/return");
        TipGone(c);

        page = StartFromList(c, EveryKindPaper, ComponentQuestionMode.Exam);
        Assert.Equal(WindowTestPage.DraftQuestionText, WaitForMessageBox(c).content!.text);

        Assert.Equal("1/8", page.Progress!.text);
        Assert.False(page.seeAnwser!.Node.ActiveInHierarchy);
        c.Driver.Screenshot(Path.Combine(Path.GetTempPath(), "qorv-draft-question.png"));
    }

    // The "kept as a draft" tip lies over the list for a moment: a person waits for it.
    private static void TipGone(HeadlessClient c) =>
        c.Driver.RunUntil(() => !c.Ui.IsOpen((int)WinEnum.WindowTip), HeadlessClient.Timeout, "the tip to close");
}
