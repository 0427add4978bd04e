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

    [Theory]
    // where the finger goes down and comes up, as offsets from the left dot's and the right dot's centres
    [InlineData(0f, 0f, 0f, 0f)]          // on the dots themselves
    [InlineData(6f, 0f, -6f, 0f)]         // on the dots' outer halves, off the cards
    [InlineData(18f, 10f, -18f, -10f)]    // beside them, off the cards, within the margin
    [InlineData(-30f, 0f, 30f, 0f)]       // inside the cards, next to the dots
    public void A_line_starts_and_ends_on_a_dot_or_the_margin_around_it(float fromX, float fromY, float toX, float toY)
    {
        using var server = new FreshServer();
        using var c = SignedIn(server.Port);
        var page = StartFromList(c, EveryKindPaper, ComponentQuestionMode.Exam);
        while (page.currentQuestionBank!.questionType != "4") c.Click(WinEnum.TestPage, "Canvas/ComponentTitleJump/Panel/NextQuestion");
        var view = ViewPath(page);
        var from = c.Driver.Find(view + "/Container/A/Left/Dot");
        var to = c.Driver.Find(view + "/Container/C/Right/Dot");
        Drag(c, view + "/Container/A/Left", view + "/Container/C/Right"); // scrolls both into sight; its line is replaced below
        var start = c.Driver.ScreenCenter(from) + new System.Numerics.Vector2(fromX, fromY);
        var end = c.Driver.ScreenCenter(to) + new System.Numerics.Vector2(toX, toY);
        page.currentQuestionBank.studentAnswer = null;

        c.Driver.DragPoints(start, end, steps: 6);
        c.Driver.RunFrames(2);

        Assert.Equal("A:C", page.currentQuestionBank.studentAnswer);
    }

    [Fact]
    public void The_question_views_keep_their_hidden_row_templates_under_the_names_scripts_use()
    {
        var expected = new Dictionary<string, string>
        {
            ["4"] = "ComponentWireQuestion", ["5"] = "componentImageOption", ["6"] = "ComponentSortQuestionOption", ["8"] = "componentFillBlankQuestionOption",
        };
        using var server = new FreshServer();
        using var c = SignedIn(server.Port);
        var page = StartFromList(c, EveryKindPaper, ComponentQuestionMode.Exam);
        var seen = new List<string>();
        for (var n = 1; n <= page.examinationPaper!.Total; n++)
        {
            if (expected.TryGetValue(page.currentQuestionBank!.questionType!, out var name))
            {
                // the fill-in view moves its container into the stem line
                var template = page.CurrentView!.View.Find("Container/" + name) ?? page.CurrentView.View.Find("questionTypeName/Container/" + name);
                Assert.True(template is { ActiveSelf: false }, $"no hidden Container/{name} in the view of kind {page.currentQuestionBank.questionType}");
                seen.Add(name);
            }
            if (n < page.examinationPaper.Total) c.Click(WinEnum.TestPage, "Canvas/ComponentTitleJump/Panel/NextQuestion");
        }
        Assert.Equal(expected.Values.OrderBy(v => v), seen.OrderBy(v => v));
    }

    // The "kept as a draft" tip lies over the list for a moment: a person waits for it.
    private static void TipGone(HeadlessClient c) =>
        c.Driver.RunUntil(() => !c.Ui.IsOpen((int)WinEnum.WindowTip), HeadlessClient.Timeout, "the tip to close");
}
