using com.qorv.game;
using Qorv.Learn.Drive;
using static Qorv.Learn.EndToEnd.Tests.Exams.ExamClient;

namespace Qorv.Learn.EndToEnd.Tests.Exams;

/// <summary>Taking a paper on the test page against the real server: exam mode, practice mode, the answer sheet, submitting.</summary>
[Collection(EndToEndCollection.Name)]
public sealed class ExamSessionTests
{
    private readonly ServerFixture _shared;

    public ExamSessionTests(ServerFixture shared) => _shared = shared;

    [Fact]
    public void A_paper_of_every_kind_in_exam_mode_is_scored_by_the_server_and_reviewed()
    {
        using var server = new FreshServer();
        using var c = SignedIn(server.Port);
        var page = StartFromList(c, EveryKindPaper, ComponentQuestionMode.Exam);
        Assert.True(page.Answering);
        Assert.False(page.seeAnwser!.Node.ActiveSelf);
        var total = page.examinationPaper!.Total;
        Assert.Equal(8, total);
        var answered = new List<string>();
        var unanswerable = new List<string>();
        for (var n = 1; n <= total; n++)
        {
            Assert.Equal($"{n}/{total}", page.Progress!.text);
            var q = page.currentQuestionBank!;
            // true/false answered wrongly, so the wrong-question book gets it
            if (Answer(c, page, right: q.questionType != "3")) answered.Add(q.questionType!);
            else unanswerable.Add(q.questionType!);
            if (n < total) c.Click(WinEnum.TestPage, "Canvas/ComponentTitleJump/Panel/NextQuestion");
        }
        Assert.False(page.nextQuestion!.interactable);
        Assert.Equal(answered.Count, page.examinationPaper.AnswerCount);
        Assert.Empty(c.Log.Errors);

        var score = SubmitAndConfirm(c);
        Assert.NotNull(score.reportData);
        var stored = server.Db(db => db.Examination.Single(e => e.paperId == EveryKindPaper));
        Assert.Equal(stored.testScore.ToString(), score.windowMyScorePage!.score!.text);
        Assert.Equal(total, score.questionViews.Count);
        Assert.Empty(c.Log.Errors);
    }
}
