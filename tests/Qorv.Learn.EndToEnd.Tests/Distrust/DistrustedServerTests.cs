/*
 * Puts a FaultyProxy between the client and a real server, spoils the reply to one path with Set,
 * and checks the outcome from up to three sides: what the client shows, which requests the proxy
 * recorded, and which examinations the database holds. Tests that submit a paper start a
 * FreshServer, so a count of stored attempts begins at zero; the others use the shared server.
 * Fault settings with times: 1 are spent after one request, which lets a retry reach the backend.
 * The client moves on as the driver runs frames, so a load is started, then polled with RunUntil.
 */
using com.qorv.game;
using Qorv.Engine;
using Qorv.Engine.Widgets;
using Qorv.Framework;
using Qorv.Learn.EndToEnd.Tests.Exams;
using Qorv.Learn.Server;
using static Qorv.Learn.EndToEnd.Tests.Exams.ExamClient;

namespace Qorv.Learn.EndToEnd.Tests.Distrust;

/// <summary>
/// What the client does not take on trust from its backend: redirects (the token stays with the
/// backend), a submission's unreadable or late answer (the attempt key asks again; the score is
/// recorded), markup in the server's text (shown as it stands).
/// </summary>
[Collection(EndToEndCollection.Name)]
public sealed class DistrustedServerTests
{
    private readonly ServerFixture _shared;

    public DistrustedServerTests(ServerFixture shared) => _shared = shared;

    /// <summary>
    /// The tags are opened and not closed. A label that read them as markup would have a plainText
    /// without them, which AssertPlain would catch.
    /// </summary>
    public const string Hostile = "<size=96><color=#ff0000><b>错误";

    /// <summary>
    /// Starts from the home page, whose bottom bar is clicked. Both conditions are needed: Idle
    /// alone could hold before the load starts, and rows alone while it is still running.
    /// </summary>
    private static WindowLearn OpenLearn(HeadlessClient c)
    {
        c.Click(WinEnum.HomePage, "Canvas/BottomBar/learn");
        var learn = c.Window<WindowLearn>(WinEnum.Learn);
        c.Driver.RunUntil(() => learn.Idle && learn.rows.Count > 0, HeadlessClient.Timeout, "the learning centre");
        return learn;
    }

    [Fact]
    public void A_redirect_to_another_host_is_not_followed_and_the_token_never_leaves_the_backend()
    {
        // Plays the other host: a second proxy on another port that records whatever reaches it.
        using var elsewhere = new FaultyProxy(_shared.Port);
        using var proxy = new FaultyProxy(_shared.Port) { ElsewherePort = elsewhere.Port };
        using var c = SignedIn(proxy.Port);
        var learn = OpenLearn(c);
        // Taken from a sound load, to be compared after the failed one.
        var rows = learn.rows.Count;

        // Set after the page has loaded once, so the redirect meets a page that already shows
        // rows.
        proxy.Set("/frontIndex/getCoursePage", Fault.RedirectElsewhere);
        var load = learn.UpdateResourceRecords();
        c.Driver.RunUntil(() => load.IsCompleted, HeadlessClient.Timeout, "the load");
        c.Driver.RunFrames(2);

        // No request at all arrived there, so no token can have travelled with one.
        Assert.Empty(elsewhere.Requests);
        Assert.True(c.TipShows(WindowLearn.LoadFailedText + RedirectRefusedException.Text));
        // A refused load must leave the earlier rows standing.
        Assert.Equal(rows, learn.rows.Count);
        Assert.Contains(c.Log.Errors, e => e.Contains("another host"));
    }

    [Fact]
    public void A_submission_answered_with_a_redirect_is_not_sent_elsewhere_and_says_why()
    {
        using var server = new FreshServer();
        using var proxy = new FaultyProxy(server.Port);
        using var c = SignedIn(proxy.Port);
        var page = StartFromList(c, EveryKindPaper, ComponentQuestionMode.Exam);
        Answer(c, page, right: true);

        // One redirect only, so that the retry below gets through.
        proxy.Set("/examination/saveExamination", Fault.RedirectHere, times: 1);
        c.Click(WinEnum.TestPage, "Canvas/Top/commit");
        // The first box asks to confirm the submission; the one waited for next reports the
        // failure.
        ClickMessageBox(c, ok: true);
        var box = WaitForMessageBox(c);
        Assert.Equal(WindowTestPage.SubmitFailedText + RedirectRefusedException.Text, box.content!.text);
        // One request so far: the client has not repeated the submission by itself while the box
        // waits for an answer.
        Assert.Single(proxy.Requests, r => r.Path.StartsWith("/examination/saveExamination"));
        // Nothing is stored yet, so the single row found after the retry must come from the retry.
        Assert.Empty(server.Db(db => db.Examination.Where(e => e.paperId == EveryKindPaper).ToList()));

        // The retry goes to the backend and stores the attempt once.
        ClickMessageBox(c, ok: true);
        c.Driver.RunUntil(() => ScoreOpen(c), HeadlessClient.Timeout, "the score page");
        Assert.Single(server.Db(db => db.Examination.Where(e => e.paperId == EveryKindPaper).ToList()));
    }

    [Theory]
    [InlineData(Fault.WrongType)]
    [InlineData(Fault.NullData)]
    [InlineData(Fault.Malformed)]
    public void A_submission_whose_answer_cannot_be_read_asks_the_server_by_its_attempt_key_and_opens_the_score(Fault fault)
    {
        using var server = new FreshServer();
        using var proxy = new FaultyProxy(server.Port);
        using var c = SignedIn(proxy.Port);
        var page = StartFromList(c, EveryKindPaper, ComponentQuestionMode.Exam);
        Answer(c, page, right: true);

        // Only the first answer is spoiled. The client's second request, made without any click,
        // gets a readable one.
        proxy.Set("/examination/saveExamination", fault, times: 1);
        c.Click(WinEnum.TestPage, "Canvas/Top/commit");
        ClickMessageBox(c, ok: true);
        c.Driver.RunUntil(() => ScoreOpen(c), HeadlessClient.Timeout, "the score page");
        // The student is not asked anything: the client settles the matter itself.
        Assert.Null(MessageBox(c));
        // Two requests but one stored row: asking again with the same attempt key must not create
        // a second examination.
        Assert.Equal(2, proxy.Requests.Count(r => r.Path.StartsWith("/examination/saveExamination")));
        Assert.Single(server.Db(db => db.Examination.Where(e => e.paperId == EveryKindPaper).ToList()));
        // The draft has to go once the result is known, or the finished paper would be offered for
        // resuming.
        Assert.Null(ExamDraftStore.Find(server.Demo().id, EveryKindPaper, ComponentQuestionMode.Exam));
    }

    /// <summary>
    /// An unreadable reply gives the client's own wording, while an error envelope gives the words
    /// it carries. No Message is set on this proxy, so those are its default ones.
    /// </summary>
    [Theory]
    [InlineData(Fault.NullData, ReplyUnreadableException.Text)]
    [InlineData(Fault.WrongType, ReplyUnreadableException.Text)]
    [InlineData(Fault.ErrorEnvelope, "服务器内部错误")]
    public void A_score_report_whose_reply_is_spoiled_says_why_with_a_retry(Fault fault, string words)
    {
        using var proxy = new FaultyProxy(_shared.Port);
        using var c = SignedIn(proxy.Port);
        // Without a times limit the fault stays for every request to this path.
        proxy.Set("/examination/getReport", fault);
        ScreenNavigation.Navigate(ScreenViewEnum.MyScorePage, true);
        // The page gets the examination to report on through the hand-off, given after the
        // navigation.
        WindowHandOff.Give(WinEnum.MyScorePage, new Examination { id = 1 });
        var score = c.Window<MyScorePage>(WinEnum.MyScorePage);
        // Loaded also becomes true when the load has failed, so it can be waited for here.
        c.Driver.RunUntil(() => score.Loaded, HeadlessClient.Timeout, "the report");
        c.Driver.RunFrames(2);
        Assert.True(c.TipShows(MyScorePage.ReportFailedText + words));
        Assert.True(c.Ui.GetWindow<WindowTip>(WinEnum.WindowTip)!.OffersRetry);
    }

    [Fact]
    public void The_back_key_ends_the_wait_for_a_submission_and_its_late_result_is_still_recorded()
    {
        using var server = new FreshServer();
        // Three seconds are long enough for the Escape key to be pressed while the reply is still
        // held back.
        using var proxy = new FaultyProxy(server.Port) { HoldSeconds = 3 };
        using var c = SignedIn(proxy.Port);
        var page = StartFromList(c, EveryKindPaper, ComponentQuestionMode.Exam);
        Answer(c, page, right: true);

        proxy.Set("/examination/saveExamination", Fault.Hold, times: 1);
        c.Click(WinEnum.TestPage, "Canvas/Top/commit");
        ClickMessageBox(c, ok: true);
        c.Driver.RunFrames(3);
        // The wait must be visible first, or the key press would have nothing to end.
        Assert.True(c.Ui.IsOpen((int)WinEnum.WindowLoading));
        // The key stays down for three frames before it is released, so the client has frames in
        // which to see the press.
        c.Driver.KeyDown(KeyCode.Escape);
        c.Driver.RunFrames(3);
        c.Driver.KeyUp(KeyCode.Escape);
        c.Driver.RunFrames(2);
        Assert.False(c.Ui.IsOpen((int)WinEnum.WindowLoading));
        // Escape closed the loading window and not the paper beneath it.
        Assert.True(page.IsOpen);

        // Nothing is clicked between the key and this wait: the score page opens from the held
        // reply when it arrives.
        c.Driver.RunUntil(() => ScoreOpen(c), HeadlessClient.Timeout, "the late score");
        Assert.Single(server.Db(db => db.Examination.Where(e => e.paperId == EveryKindPaper).ToList()));
        Assert.Null(ExamDraftStore.Find(server.Demo().id, EveryKindPaper, ComponentQuestionMode.Exam));
    }

    /// <summary>
    /// The pattern is false both for a window not yet created and for one that is closed.
    /// </summary>
    private static bool ScoreOpen(HeadlessClient c) => c.Ui.GetWindow<MyScorePage>(WinEnum.MyScorePage) is { IsOpen: true };

    /// <summary>
    /// Checks the raw text, the richText switch and plainText together, since the raw text would be
    /// equal even in a label that interprets its tags. A missing label fails as an assertion.
    /// </summary>
    private static void AssertPlain(Text? label, string text, string where)
    {
        Assert.NotNull(label);
        Assert.Equal(text, label!.text);
        Assert.False(label.richText, where + " reads the server's text as markup");
        Assert.Equal(text, label.plainText);
    }

    [Fact]
    public void Markup_in_the_servers_text_is_shown_as_text_in_a_tip_a_box_a_list_row_and_a_title()
    {
        using var server = new FreshServer();
        using var proxy = new FaultyProxy(server.Port) { Message = Hostile };
        using var c = SignedIn(proxy.Port);

        // a list row
        proxy.Set("/frontIndex/getCoursePage", Fault.HostileNames);
        // The fault is set before the page opens, so its first rows already carry the hostile
        // name.
        var learn = OpenLearn(c);
        var row = learn.rows[0].GetComponent<FrameItemCourse>()!;
        AssertPlain(row.title, Hostile, "a course row");

        // a tip
        proxy.Set("/frontIndex/getCoursePage", Fault.ErrorEnvelope);
        // The same path now answers with an error, whose message must appear in the tip after the
        // client's own prefix.
        var load = learn.UpdateResourceRecords();
        c.Driver.RunUntil(() => load.IsCompleted, HeadlessClient.Timeout, "the load");
        c.Driver.RunFrames(3);
        var tip = c.Ui.GetWindow<WindowTip>(WinEnum.WindowTip)!;
        AssertPlain(tip.message, WindowLearn.LoadFailedText + Hostile, "the tip");
        var shot = Path.Combine(ScreenshotFolder(), "hostile-message-tip.png");
        c.Driver.Screenshot(shot);
        // The faults are removed and the tip is closed before going on, so the way to the paper is
        // clear.
        proxy.Clear();
        TipUtility.CloseTip();

        // a title
        proxy.Set("/examinationPaper/getExaminationPaper", Fault.HostileNames);
        var page = StartFromList(c, EveryKindPaper, ComponentQuestionMode.Exam);
        c.Driver.RunUntil(() => page.Answering, HeadlessClient.Timeout, "the paper");
        AssertPlain(page.examinationName, Hostile, "the paper's title");
        Answer(c, page, right: true);

        // a box
        proxy.Set("/examination/saveExamination", Fault.ErrorEnvelope, times: 1);
        // The paper is submitted into an error envelope, so the failure box shows the server's
        // message.
        c.Click(WinEnum.TestPage, "Canvas/Top/commit");
        ClickMessageBox(c, ok: true);
        var box = WaitForMessageBox(c);
        AssertPlain(box.content, WindowTestPage.SubmitFailedText + Hostile, "the message box");
        c.Driver.RunFrames(30); // the box's fade-in ends
        c.Driver.Screenshot(Path.Combine(ScreenshotFolder(), "hostile-message-box.png"));
    }

    [Fact]
    public void A_failed_load_with_its_retry_is_drawn_over_what_the_page_showed()
    {
        using var proxy = new FaultyProxy(_shared.Port) { Message = "系统维护中，请稍后再试" };
        // A phone-sized window, where the tip has little room beside the page's content.
        using var c = SignedIn(proxy.Port, size: (360, 640));
        // The page is loaded soundly first, so there is something for the tip to be drawn over.
        var learn = OpenLearn(c);
        proxy.Set("/frontIndex/getCoursePage", Fault.ErrorEnvelope);
        var load = learn.UpdateResourceRecords();
        c.Driver.RunUntil(() => load.IsCompleted, HeadlessClient.Timeout, "the load");
        c.Driver.RunFrames(15);
        Assert.True(c.Ui.GetWindow<WindowTip>(WinEnum.WindowTip)!.OffersRetry);
        // The picture is for a person to look at; the assertion above covers only the offer to
        // retry.
        c.Driver.Screenshot(Path.Combine(ScreenshotFolder(), "failed-load-retry.png"));
    }

    /// <summary>
    /// Creating the directory does nothing when it exists, so each test can call this for its own
    /// file.
    /// </summary>
    private static string ScreenshotFolder()
    {
        var dir = Environment.GetEnvironmentVariable("QORV_DISTRUST_SHOTS") ?? Path.Combine(Path.GetTempPath(), "qorv-distrust-" + Environment.UserName);
        Directory.CreateDirectory(dir);
        return dir;
    }
}
