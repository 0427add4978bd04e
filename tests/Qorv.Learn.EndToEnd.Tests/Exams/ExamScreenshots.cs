/*
 * Drives one signed-in client through a whole exam visit and saves a numbered picture at each
 * stop, once per screen size. The steps form a single chain: the answers given on the test page
 * decide what the confirmation, score page and wrong-question book show, so moving a step changes
 * later pictures. ExamClient does the answering and waiting, and Shot hands each picture to
 * ScreenshotChecks. No exam result is asserted here.
 */
using com.qorv.game;
using Qorv.Learn.Drive;
using static Qorv.Learn.EndToEnd.Tests.Exams.ExamClient;

namespace Qorv.Learn.EndToEnd.Tests.Exams;

/// <summary>
/// Draws the exam screens into PNG files (folder QORV_SCREENSHOT_DIR, else a temporary one, "exams/"):
/// the test list, a question with the answer sheet open, the submit confirmation, the score page,
/// my exams and the wrong-question book.
/// </summary>
[Collection(EndToEndCollection.Name)]
public sealed class ExamScreenshots
{
    /// <summary>
    /// An empty variable counts as unset, so the temporary folder is used then too.
    /// </summary>
    private readonly string _root = Environment.GetEnvironmentVariable("QORV_SCREENSHOT_DIR") is { Length: > 0 } d
        ? d : Path.Combine(Path.GetTempPath(), "qorv-screenshots-" + Environment.UserName);

    public static TheoryData<int, int> Sizes()
    {
        // 750x1334 is added first, so the tall branch below runs whatever sizes the client lists.
        var data = new TheoryData<int, int> { { 750, 1334 } };
        foreach (var (w, h) in HeadlessClient.ScreenshotSizes()) data.Add(w, h);
        return data;
    }

    private static void Shot(HeadlessClient c, string folder, string name) =>
        ScreenshotChecks.Take(c, folder, name, settleSeconds: 0.6);

    [Theory]
    [MemberData(nameof(Sizes))]
    public void The_exam_screens(int width, int height)
    {
        var folder = Path.Combine(_root, "exams", $"{width}x{height}");
        Directory.CreateDirectory(folder);
        // Disposal runs in reverse order, so the client closes before the server it talks to.
        using var server = new FreshServer();
        using var c = SignedIn(server.Port, size: (width, height));
        OpenTestList(c);
        Shot(c, folder, "01-test-list");

        var page = StartFromList(c, EveryKindPaper, ComponentQuestionMode.Exam);
        // 754 seconds is 12 minutes 34 seconds.
        TimerCount.getInstance().StartFrom(754); // a sitting of some minutes, as a student's would be
        Answer(c, page, right: true);
        c.Click(WinEnum.TestPage, "Canvas/ComponentTitleJump/Panel/NextQuestion");
        Answer(c, page, right: true);
        Shot(c, folder, "02-question");
        c.Click(WinEnum.TestPage, "Canvas/ComponentTitleJump/Panel/TitleJumpView");
        Shot(c, folder, "03-answer-sheet");
        // Both branches must end on question 3: tall screens jump to 4, answer it and step back,
        // short ones jump straight there.
        if (height >= 1334)
        {
            // lines across rows need the whole question in sight, as a finger would
            c.Click(WinEnum.TestPage, "ComponentTitleJumpView/Panel/Scroll View/Viewport/Content/4");
            Answer(c, page, right: true);
            Shot(c, folder, "02-question-lines");
            c.Click(WinEnum.TestPage, "Canvas/ComponentTitleJump/Panel/PreQuestion");
        }
        else
        {
            c.Click(WinEnum.TestPage, "ComponentTitleJumpView/Panel/Scroll View/Viewport/Content/3");
        }
        // Question 3 is true/false; a wrong answer gives the wrong-question book an entry to show.
        Answer(c, page, right: false);
        // Four of the eight questions are answered on tall screens and three on short ones, so the
        // box asks with the unfinished wording.
        c.Click(WinEnum.TestPage, "Canvas/Top/commit");
        WaitForMessageBox(c);
        Shot(c, folder, "04-submit-confirmation");
        ClickMessageBox(c, ok: true);
        WaitForScorePage(c);
        Shot(c, folder, "05-score-page");
        c.Driver.DragBy(c.PathIn(WinEnum.MyScorePage, "Canvas/Center/Scroll View"), new System.Numerics.Vector2(0, 600), steps: 6);
        Shot(c, folder, "06-score-page-questions");

        ScreenNavigation.Navigate(ScreenViewEnum.MyExamPage, true);
        var exams = c.Window<MyExamPage>(WinEnum.MyExamPage);
        c.Driver.RunUntil(() => exams.Loaded, HeadlessClient.Timeout, "my exams");
        Shot(c, folder, "07-my-exams");

        ScreenNavigation.Navigate(ScreenViewEnum.MyWrongQuestion, true);
        var book = c.Window<MyWrongQuestion>(WinEnum.MyWrongQuestion);
        c.Driver.RunUntil(() => book.Loaded, HeadlessClient.Timeout, "the wrong-question book");
        Shot(c, folder, "08-wrong-question-book");

        // practice mode with the answers revealed
        ScreenNavigation.Back();
        // Two steps back undo the two Navigate calls above.
        ScreenNavigation.Back();
        page = StartFromList(c, EveryKindPaper, ComponentQuestionMode.Pacetice);
        Answer(c, page, right: false);
        // In practice mode the answer panel stays hidden until this switch is clicked.
        c.Click(WinEnum.TestPage, "Canvas/ComponentTitleJump/Panel/SeeAnwser");
        Shot(c, folder, "09-practice-revealed");
    }
}
