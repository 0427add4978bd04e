/*
 * Runs the same failure story over several screens: Cases pairs the four entries of Screens with
 * the six of Faults, giving 24 runs. Each opens the screen soundly, notes what it shows, spoils
 * the reply to the screen's path at the proxy, loads again and compares. Most then clear the proxy
 * and press retry. Further tests cover a paper that fails on its first load, the time limit and
 * the back key, and an oversized list. The time limit is a static value, so the test that lowers
 * it also restores it.
 */
using com.qorv.game;
using Qorv.Engine;
using Qorv.Framework;
using Qorv.Learn.EndToEnd.Tests.Exams;

namespace Qorv.Learn.EndToEnd.Tests.Distrust;

/// <summary>
/// Replies spoiled by a proxy in front of the real server, on the screens a student waits on: each
/// failure reads as a failure (the server's words, the reading failure or the network wording) with
/// "重试", what the screen showed before stays, and the retry loads it once the server is sound.
/// </summary>
[Collection(EndToEndCollection.Name)]
public sealed class FailedLoadTests
{
    private readonly ServerFixture _server;

    public FailedLoadTests(ServerFixture server) => _server = server;

    /// <summary>
    /// Handed to the proxy as its Message and expected back after the screen's prefix when the
    /// fault is an error envelope.
    /// </summary>
    public const string Maintenance = "系统维护中，请稍后再试";

    /// <summary>A screen: how to open it, the path its load asks, how to load it again, what it shows, its failure prefix.</summary>
    public sealed record Screen(string Name, string Path, string Prefix, Action<HeadlessClient> Open, Func<HeadlessClient, Task> Reload, Func<HeadlessClient, int> Shown);

    /// <summary>
    /// Shown returns a number that must be above zero for a loaded screen: items, rows, or the
    /// length of the user's name on the personal page. The home entry has nothing to open, as
    /// signing in ends there. Names must be unique, because the test finds its entry by name.
    /// </summary>
    private static readonly Screen[] Screens =
    {
        new("home", "/frontIndex/getFrontData", WindowHome.FailedText,
            c => { },
            c => c.Window<WindowHome>(WinEnum.HomePage).LoadHome(),
            c => c.Window<WindowHome>(WinEnum.HomePage).componentCourse?.Items.Count() ?? 0),
        new("learning centre", "/frontIndex/getCoursePage", WindowLearn.LoadFailedText,
            c =>
            {
                c.Click(WinEnum.HomePage, "Canvas/BottomBar/learn");
                var learn = c.Window<WindowLearn>(WinEnum.Learn);
                // Waiting for rows as well as Idle makes sure the count taken afterwards is that
                // of a finished load.
                c.Driver.RunUntil(() => learn.Idle && learn.rows.Count > 0, HeadlessClient.Timeout, "the learning centre");
            },
            c => c.Window<WindowLearn>(WinEnum.Learn).UpdateResourceRecords(),
            c => c.Window<WindowLearn>(WinEnum.Learn).rows.Count),
        new("personal page", "/message/getMessageList", MyListPage.FailedText,
            c => PersonalPageTests.OpenMyPage(c),
            c => c.Window<MyListPage>(WinEnum.MyListPage).Refresh(),
            c => c.Window<MyListPage>(WinEnum.MyListPage).userRealName!.text.Length),
        new("search", "/frontIndex/getCoursePage", WindowSearch.FailedText,
            c => SearchTests.SearchFor(c, SearchTests.OpenSearch(c), "火灾"),
            c => c.Window<WindowSearch>(WinEnum.Search).UpdateSearch(SearchCategoryType.课程),
            c => c.Window<WindowSearch>(WinEnum.Search).resultRows.Count),
    };

    // The fault and the words after the screen's prefix (null: the network wording of the screen).
    private static readonly (Fault Fault, string? Words)[] Faults =
    {
        (Fault.ErrorEnvelope, Maintenance),
        (Fault.NullData, ReplyUnreadableException.Text),
        (Fault.WrongType, ReplyUnreadableException.Text),
        (Fault.Malformed, ReplyUnreadableException.Text),
        (Fault.HtmlError, null),
        (Fault.Reset, null),
    };

    /// <summary>
    /// Cases carry the screen's name and not the record, whose delegates xUnit cannot serialise to
    /// list the cases one by one. A new entry in either table adds its cases here by itself.
    /// </summary>
    public static TheoryData<string, Fault> Cases()
    {
        var data = new TheoryData<string, Fault>();
        foreach (var s in Screens)
            foreach (var f in Faults)
                data.Add(s.Name, f.Fault);
        return data;
    }

    [Theory]
    [MemberData(nameof(Cases))]
    public void A_spoiled_reply_is_a_failed_load_with_a_retry_and_what_was_shown_stays(string screenName, Fault fault)
    {
        var screen = Screens.Single(s => s.Name == screenName);
        using var proxy = new FaultyProxy(_server.Port) { Message = Maintenance };
        using var c = ExamClient.SignedIn(proxy.Port);
        screen.Open(c);
        ExamClient.WaitUntilLoaded(c);
        var shown = screen.Shown(c);
        // Without this, the later check that nothing changed would also pass on a screen that had
        // been empty from the start.
        Assert.True(shown > 0, "the screen shows something before the fault");

        // Set only after the screen has loaded, so the fault hits the reload alone.
        proxy.Set(screen.Path, fault);
        var load = screen.Reload(c);
        c.Driver.RunUntil(() => load.IsCompleted, HeadlessClient.Timeout, "the load");
        c.Driver.RunFrames(3);

        // Null for HtmlError and Reset, where no words of the server can be shown.
        var words = Faults.Single(f => f.Fault == fault).Words;
        // Two of the 24 cases end in this branch, home with HtmlError and home with Reset. They
        // expect the offline mark and no tip, so they return before the checks below.
        if (words == null && screenName == "home")
        {
            // No reply at all: the home page shows what it kept, marked offline, as it does without a network.
            Assert.True(c.Window<WindowHome>(WinEnum.HomePage).IsOffline);
            Assert.Equal(shown, screen.Shown(c));
            return;
        }
        var tip = c.Ui.GetWindow<WindowTip>(WinEnum.WindowTip)!;
        // For the learning centre, Reset gives LoadFailedText followed by CannotConnectText, while
        // NullData gives LoadFailedText followed by the unreadable-reply text.
        var expected = screen.Prefix + (words ?? ServerMessage.CannotConnectText);
        Assert.True(tip.IsOpen, "a tip says the load failed");
        Assert.Equal(expected, tip.messageStr);
        Assert.DoesNotContain("操作成功", tip.messageStr);
        Assert.True(tip.OffersRetry);
        // A failed reload must neither empty the screen nor add to it.
        Assert.Equal(shown, screen.Shown(c));
        Assert.False(c.Ui.IsOpen((int)WinEnum.WindowLoading));

        // Sound again: the retry loads the screen and the tip goes.
        proxy.Clear();
        // Counted before the click, so that Skip leaves out the earlier requests to the same path
        // and the wait is met only by the retry's own.
        var asked = proxy.Requests.Count;
        c.Click(WinEnum.WindowTip, "Canvas/Panel/Image/retry");
        c.Driver.RunUntil(() => proxy.Requests.Skip(asked).Any(r => r.Path.StartsWith(screen.Path)), HeadlessClient.Timeout, "the retry to ask");
        ExamClient.WaitUntilLoaded(c);
        c.Driver.RunFrames(5);
        // A tip may still be open with another message; what must be gone is the one offering a
        // retry.
        Assert.False(tip.IsOpen && tip.OffersRetry);
        Assert.True(screen.Shown(c) > 0);
    }

    [Theory]
    [InlineData(Fault.ErrorEnvelope, Maintenance)]
    [InlineData(Fault.NullData, ReplyUnreadableException.Text)]
    [InlineData(Fault.WrongType, ReplyUnreadableException.Text)]
    public void A_paper_whose_reply_is_spoiled_says_it_failed_and_not_that_the_paper_is_gone(Fault fault, string words)
    {
        using var proxy = new FaultyProxy(_server.Port) { Message = Maintenance };
        using var c = ExamClient.SignedIn(proxy.Port);
        // Set before the paper is opened, so its very first load fails, and limited to one reply
        // so that the retry succeeds.
        proxy.Set("/examinationPaper/getExaminationPaper", fault, times: 1);
        var page = ExamClient.StartFromList(c, ExamClient.EveryKindPaper, ComponentQuestionMode.Exam);
        c.Driver.RunUntil(() => page.Loaded, HeadlessClient.Timeout, "the paper");
        // The page itself carries the reason in its empty state, besides the tip with the retry.
        Assert.Equal(WindowTestPage.PaperFailedText + words, page.emptyText!.text);
        Assert.NotEqual(WindowTestPage.NoPaperText, page.emptyText.text);
        var tip = c.Ui.GetWindow<WindowTip>(WinEnum.WindowTip)!;
        Assert.True(tip.OffersRetry);

        c.Click(WinEnum.WindowTip, "Canvas/Panel/Image/retry");
        // Loaded was already true after the failure, so Answering is what tells that the paper has
        // really arrived.
        c.Driver.RunUntil(() => page.Loaded && page.Answering, HeadlessClient.Timeout, "the paper after the retry");
        Assert.False(page.emptyState!.ActiveSelf);
    }

    [Fact]
    public void Every_call_gives_up_at_the_same_bound_and_the_back_key_ends_the_wait_at_once()
    {
        // The limit is shared by the whole process; later tests would inherit three seconds if it
        // were not put back.
        var saved = WaitLimit.Seconds;
        WaitLimit.Seconds = 3;
        try
        {
            using var proxy = new FaultyProxy(_server.Port);
            using var c = ExamClient.SignedIn(proxy.Port);
            c.Click(WinEnum.HomePage, "Canvas/BottomBar/learn");
            var learn = c.Window<WindowLearn>(WinEnum.Learn);
            c.Driver.RunUntil(() => learn.Idle && learn.rows.Count > 0, HeadlessClient.Timeout, "the learning centre");
            var rows = learn.rows.Count;

            // A reply that drips one byte a second: the ring goes at the bound, with the same words as the sign-in's.
            proxy.Set("/frontIndex/getCoursePage", Fault.Drip);
            // Started just before the load, so the time measured is that of the wait and not of
            // signing in.
            var watch = System.Diagnostics.Stopwatch.StartNew();
            var load = learn.UpdateResourceRecords();
            c.Driver.RunUntil(() => load.IsCompleted, HeadlessClient.Timeout, "the dripping load to end");
            // The bound is 3 seconds: the range leaves half a second below it for timing error and
            // plenty above it for a slow machine. Arriving bytes must not extend the wait.
            Assert.InRange(watch.Elapsed.TotalSeconds, 2.5, 12);
            c.Driver.RunFrames(3);
            Assert.True(c.TipShows(WindowLearn.LoadFailedText + InteractiveCall.NoReplyText));
            Assert.True(c.Ui.GetWindow<WindowTip>(WinEnum.WindowTip)!.OffersRetry);
            Assert.False(c.Ui.IsOpen((int)WinEnum.WindowLoading));
            Assert.Equal(rows, learn.rows.Count);

            // The back key ends the wait at once; nothing turns up later.
            ScreenNavigation.Navigate(ScreenViewEnum.HomePage, true);
            var home = c.Window<WindowHome>(WinEnum.HomePage);
            ExamClient.WaitUntilLoaded(c);
            // The tip from the dripping load is closed, so that a tip found at the end could only
            // come from the abandoned one.
            TipUtility.CloseTip();
            proxy.Set("/frontIndex/getFrontData", Fault.Drip);
            var homeLoad = home.LoadHome();
            c.Driver.RunFrames(5);
            // Shows that the load is really waiting before the key is pressed.
            Assert.True(c.Ui.IsOpen((int)WinEnum.WindowLoading));
            c.Driver.KeyDown(KeyCode.Escape);
            c.Driver.RunFrames(3);
            c.Driver.KeyUp(KeyCode.Escape);
            c.Driver.RunFrames(2);
            Assert.False(c.Ui.IsOpen((int)WinEnum.WindowLoading));
            // The loading window is gone already, but the task is still followed to its end,
            // because a late tip or a change of screen would come from there.
            c.Driver.RunUntil(() => homeLoad.IsCompleted, HeadlessClient.Timeout, "the abandoned load to end");
            c.Driver.RunFrames(5);
            Assert.False(c.Ui.IsOpen((int)WinEnum.WindowTip));
            // Escape ended the wait without leaving the home page, and the items it showed are
            // still there.
            Assert.IsType<ScreenView_HomePage>(c.CurrentScreen);
            Assert.NotEmpty(home.componentCourse!.Items);
        }
        finally
        {
            WaitLimit.Seconds = saved;
        }
    }

    [Fact]
    public void A_list_of_a_hundred_thousand_rows_shows_its_first_rows_at_once_and_the_log_says_what_was_dropped()
    {
        using var proxy = new FaultyProxy(_server.Port) { HugeRows = 100_000 };
        using var c = ExamClient.SignedIn(proxy.Port);
        // Set before the page is opened, so the first load already receives the oversized list.
        proxy.Set("/frontIndex/getCoursePage", Fault.HugeList);
        c.Click(WinEnum.HomePage, "Canvas/BottomBar/learn");
        var learn = c.Window<WindowLearn>(WinEnum.Learn);
        c.Driver.RunUntil(() => learn.Idle && learn.rows.Count > 0, HeadlessClient.Timeout, "the learning centre");
        c.Driver.RunFrames(3);
        // At least one row is shown and at most the cap.
        Assert.InRange(learn.rows.Count, 1, ListCap.MaxRows);
        // The log entry must name the path and the number left out. That number is worked out from
        // MaxRows, so a changed cap needs no change here.
        Assert.Contains(c.Log.Entries, e => e.Message.Contains("/frontIndex/getCoursePage") && e.Message.Contains($"{100_000 - ListCap.MaxRows} dropped"));
    }
}
