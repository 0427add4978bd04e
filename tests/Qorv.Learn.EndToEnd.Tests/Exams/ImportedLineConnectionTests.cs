using com.qorv.game;
using Microsoft.EntityFrameworkCore;
using Microsoft.Extensions.DependencyInjection;
using Qorv.Learn.Admin.Audit;
using Qorv.Learn.Admin.Questions;
using Qorv.Learn.Drive;
using Qorv.Learn.Server.Data;
using static Qorv.Learn.EndToEnd.Tests.Exams.ExamClient;

namespace Qorv.Learn.EndToEnd.Tests.Exams;

/// <summary>
/// A GIFT matching question imported into a bank the way the console imports it, put on a paper of its own, taken
/// by the demo student in the real client against the real server: a line connection with texts on both sides,
/// answered by drawing lines, scored by the server and shown in the review.
/// </summary>
[Collection(EndToEndCollection.Name)]
public sealed class ImportedLineConnectionTests
{
    private const string Gift = """
        ::灭火器::把灭火器与适用的火灾类型连线。{
          =水基灭火器 -> 固体物质火灾
          =二氧化碳灭火器 -> 电器火灾（600 伏以下带电设备）
          =干粉灭火器 -> 可燃气体火灾
          =灭火毯（适合厨房里刚刚烧起来的小火） -> 油锅起火
          ####按燃烧物质选用灭火器；油锅起火用锅盖或灭火毯窒息。
        }
        """;

    private static readonly string[] LeftTexts = ["水基灭火器", "二氧化碳灭火器", "干粉灭火器", "灭火毯（适合厨房里刚刚烧起来的小火）"];

    private readonly string _root = Environment.GetEnvironmentVariable("QORV_SCREENSHOT_DIR") is { Length: > 0 } d
        ? d : Path.Combine(Path.GetTempPath(), "qorv-screenshots-" + Environment.UserName);

    /// <summary>Imports <see cref="Gift"/> into a bank and puts its question alone on a copy of the every-kind paper
    /// (same module and dates, so the student's test list shows it); the new paper's id.</summary>
    private static int ImportedPaper(FreshServer server)
    {
        using var scope = server.Server.Services.CreateScope();
        var db = scope.ServiceProvider.GetRequiredService<LearnDbContext>();
        var import = scope.ServiceProvider.GetRequiredService<QuestionImport>();
        var report = Task.Run(() => import.RunAsync(db, Actor.CommandLine, GiftReader.Read(Gift), "安全教育", "灭火器.gift", false, default))
            .GetAwaiter().GetResult();
        Assert.Equal(["ok 1 连线题 把灭火器与适用的火灾类型连线。", "imported 1, skipped 0"],
            report.Lines.Select(l => l.ToString()).Append(report.Summary));

        var question = db.QuestionBank.AsNoTracking().Single(q => q.bankId != null);
        var paper = db.ExaminationPaper.AsNoTracking().Single(p => p.id == EveryKindPaper);
        paper.id = 0;
        paper.examinationName = "灭火器选用（导入）";
        paper.totalNum = 1;
        paper.questionType = "连线题";
        db.ExaminationPaper.Add(paper);
        db.SaveChanges();
        foreach (var module in db.PaperModule.AsNoTracking().Where(m => m.examinationPaperId == EveryKindPaper).ToList())
        {
            module.id = 0;
            module.examinationPaperId = paper.id;
            db.PaperModule.Add(module);
        }
        db.TestQuestion.Add(new Qorv.Learn.Server.Data.TestQuestion
        {
            examinationPaperId = paper.id, questionBankId = question.id, fraction = 100, sort = 1,
            createTime = DateTime.UtcNow, modifyTime = DateTime.UtcNow,
        });
        db.QuestionSetting.Add(new Qorv.Learn.Server.Data.QuestionSetting { examinationId = paper.id, questionType = "4", easyNum = 1, score = 100 });
        db.SaveChanges();
        return paper.id;
    }

    [Fact]
    public void An_imported_matching_question_is_answered_by_drawing_lines_scored_right_and_shown_in_the_review()
    {
        using var server = new FreshServer();
        var paperId = ImportedPaper(server);
        using var c = SignedIn(server.Port);
        var page = StartFromList(c, paperId, ComponentQuestionMode.Exam);

        var view = Assert.IsType<ComponentWireQuestion>(page.CurrentView);
        var path = ViewPath(page);
        Assert.Equal(LeftTexts, view.optionItems.Select(r => r.left!.introduceText!.text));
        Assert.All(view.optionItems, r => Assert.False(r.left!.introduceImage!.Node.ActiveInHierarchy));
        // the right column is shuffled: no row shows its own left text's partner beside it
        var q = page.currentQuestionBank!;
        Assert.All(view.optionItems, r => Assert.NotEqual(r.componentwireQuestionOptionData!.AnswerID, r.componentwireQuestionOptionData.answer));
        Assert.Equal("电器火灾（600 伏以下带电设备）", c.Driver.TextOf(path + "/Container/" + "ABCD"[q.randomOrder!.IndexOf('B')] + "/Right/Text"));

        Assert.True(Answer(c, page, right: true)); // a drag from each left card to the right card showing its partner
        var solution = Grading.AnswerGrading.WireSolution(q.answer!, q.randomOrder, [q.optionA, q.optionB, q.optionC, q.optionD, q.optionE]);
        Assert.Equal(solution, q.studentAnswer);
        Assert.Equal(4, view.Lines!.Shown.Count());

        var score = SubmitAndConfirm(c);
        Assert.Equal(100, score._data!.testScore);
        Assert.Equal("1", server.Db(db => db.ExaminationResult.Single(r => r.examinationQuestionId == q.id).correctFlag));

        // the review on the score page draws the student's lines from the server's report, all of them right
        var review = Assert.IsType<ComponentWireQuestion>(Assert.Single(score.questionViews));
        Assert.Equal(LeftTexts, review.optionItems.Select(r => r.left!.introduceText!.text));
        var right = Qorv.Engine.Color.FromSKColor(Qorv.Engine.Templates.TemplateLoader.Default.Theme.TryGetColor("success", out var green) ? green : default);
        Assert.Equal(Enumerable.Repeat(right, 4), review.Lines!.Shown.Select(l => l.Color));
        Assert.Contains("按燃烧物质选用灭火器", c.Driver.TextOf(review.View.GetPath() + "/answerPanel/analyticalDescription"));
        Assert.Empty(c.Log.Errors);
    }

    // The first window, the widest one, and the narrowest at the largest text size; the rows' texts fit their cards.
    [Theory]
    [InlineData(450, 800, TextSize.Standard)]
    [InlineData(1920, 1080, TextSize.Standard)]
    [InlineData(360, 640, TextSize.ExtraLarge)]
    public void The_imported_question_on_screen(int width, int height, TextSize textSize)
    {
        var folder = Path.Combine(_root, "questions");
        Directory.CreateDirectory(folder);
        using var server = new FreshServer();
        var paperId = ImportedPaper(server);
        var state = HeadlessClient.StateFor(server.Port);
        state.textSize = (int)textSize;
        using var c = new HeadlessClient(state, size: (width, height));
        c.SignIn(Server.SeedSettings.DemoAccount, Server.SeedSettings.DemoPassword);
        c.Driver.RunUntil(() => c.CurrentScreen is ScreenView_HomePage, HeadlessClient.Timeout, "the home screen");
        var page = StartFromList(c, paperId, ComponentQuestionMode.Exam);
        var view = Assert.IsType<ComponentWireQuestion>(page.CurrentView);
        var path = ViewPath(page);
        // two lines, the second ending on the row beside the first's start, so they cross
        Drag(c, path + "/Container/A/Left", path + "/Container/C/Right");
        Drag(c, path + "/Container/D/Left", path + "/Container/A/Right");

        foreach (var row in view.optionItems)
            foreach (var card in new[] { row.left!, row.right! })
            {
                var text = card.introduceText!;
                Assert.True(text.Node.RectSize.Y >= text.preferredHeight - 0.5f, $"{text.text}: cut at {width}x{height}");
                Assert.True(card.Node.WorldRect.XMax <= view.View.WorldRect.XMax && card.Node.WorldRect.XMin >= view.View.WorldRect.XMin);
            }
        var suffix = textSize == TextSize.Standard ? "" : "-" + textSize.ToString().ToLowerInvariant();
        ScreenshotChecks.Take(c, folder, $"line-connection-text-{width}x{height}{suffix}", settleSeconds: 0.6);
    }
}
