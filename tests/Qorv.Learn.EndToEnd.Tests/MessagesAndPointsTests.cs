/*
 * Compares what the message box and the points window show with rows read straight from the
 * server's database. SignedIn hands out a client with a settled home page and an empty log;
 * OpenMessages and ShownRows then open the box and read the row views on display. Tests that
 * change notices or stop the server start a FreshServer of their own, while the ranking test reads
 * the shared one. The own-place theory calls PlaceText directly, with neither client nor server.
 * Many checks depend on order: a snapshot or count is taken before the action that changes it.
 */
using com.qorv.game;
using Qorv.Engine.Widgets;
using Qorv.Learn.Drive;
using Qorv.Learn.Server;
using ServerMessageRecord = Qorv.Learn.Server.Data.Message;

namespace Qorv.Learn.EndToEnd.Tests;

/// <summary>The message box and the points window, opened by the demo student against the real server.</summary>
[Collection(EndToEndCollection.Name)]
public sealed class MessagesAndPointsTests
{
    private readonly ServerFixture _shared;

    public MessagesAndPointsTests(ServerFixture shared) => _shared = shared;

    /// <summary>
    /// Signs in as the demo student on the given port. The client returned belongs to the caller,
    /// who must dispose it.
    /// </summary>
    private static HeadlessClient SignedIn(int port)
    {
        var c = new HeadlessClient(port);
        c.SignIn(SeedSettings.DemoAccount, SeedSettings.DemoPassword);
        c.Driver.RunUntil(() => c.CurrentScreen is ScreenView_HomePage, HeadlessClient.Timeout, "the home screen");
        // the home page's loading ring takes every tap and scroll until its first load is in, and its
        // own requests are over: a server stopped later fails only what the test does
        c.WaitForLoading();
        var home = c.Window<WindowHome>(WinEnum.HomePage);
        c.Driver.RunUntil(() => home.Loaded, HeadlessClient.Timeout, "the home page's load");
        // Cleared last, so a later check for an empty error log covers what the test did and not
        // the sign-in.
        c.Log.Clear();
        return c;
    }

    /// <summary>
    /// Navigates straight to the screen instead of tapping an entry. The extra frames after the
    /// load matter because ShownRows reads row views, not the data behind them.
    /// </summary>
    private static MyMessage OpenMessages(HeadlessClient c)
    {
        ScreenNavigation.Navigate(ScreenViewEnum.MyMessage, true);
        var box = c.Window<MyMessage>(WinEnum.MyMessage);
        c.Driver.RunUntil(() => box.Loaded, HeadlessClient.Timeout, "the messages");
        c.Driver.RunFrames(3);
        return box;
    }

    /// <summary>
    /// DisplayElements is keyed by element, so the views are sorted by ListIndex to match the order
    /// on screen. A long list has fewer views than rows; compare this count with DataCount only
    /// when all rows fit.
    /// </summary>
    private static List<componentMessageItem> ShownRows(MyMessage box) =>
        box.list!.DisplayElements.Values.OfType<componentMessageItem>().OrderBy(r => r.ListIndex).ToList();

    [Fact]
    public void The_message_box_lists_the_servers_notices_marks_them_read_there_and_clears_the_marks()
    {
        using var server = new FreshServer();
        var demoId = server.Demo().id;
        // Read before the box opens, because opening it marks the notices read on the server. The
        // red marks are compared with these earlier statuses.
        var onServer = server.Db(db => db.Message.Where(m => m.userId == demoId).ToList());
        // Without an unread notice the mark checks and the wait for the read notice would pass
        // without proving anything.
        Assert.Contains(onServer, m => m.status == 0);
        using var c = SignedIn(server.Port);

        var box = OpenMessages(c);
        Assert.Equal(onServer.Count, box.list!.DataCount);
        Assert.False(box.noItemBG!.ActiveSelf);
        var rows = ShownRows(box);
        Assert.Equal(onServer.Count, rows.Count);
        // each row shows its notice as the server holds it, the unread ones marked
        foreach (var row in rows)
        {
            // Rows are matched to notices by text, so the demo student's notices must have
            // distinct remarks; a duplicate or an unknown text makes Single throw.
            var m = onServer.Single(x => x.remark == row.message!.text);
            Assert.Equal(m.createByName, row.title!.text);
            Assert.Equal(m.createTime, row.time!.text);
            Assert.Equal(m.status == 0, row.redNotify!.ActiveSelf);
        }
        // opening the box told the server: nothing is unread there any more (the badge's source)
        c.Driver.RunUntil(() => server.Db(db => db.Message.Count(m => m.userId == demoId && m.status == 0)) == 0,
            HeadlessClient.Timeout, "the read notice");

        // By now the server holds no unread notice, but the rows still carry their marks; this tap
        // is what clears them in the window.
        c.Click(WinEnum.MyMessage, "Canvas/Top/allread");
        c.WaitForTip("已全部标为已读");
        Assert.All(ShownRows(box), r => Assert.False(r.redNotify!.ActiveSelf));
        // The data is checked besides the views, since rows drawn later take their state from it.
        Assert.All(box.messages, m => Assert.Equal(1, m.status));
        Assert.Empty(c.Log.Errors);

        // no notices at all: the empty picture and no rows
        server.Db(db => { db.Message.RemoveRange(db.Message.Where(m => m.userId == demoId)); return 0; });
        // Leaves and opens the box again so that it loads from the emptied table. The variable is
        // assigned anew because the window may be another object after the return.
        c.Click(WinEnum.MyMessage, "Canvas/Top/return");
        c.Driver.RunFrames(2);
        box = OpenMessages(c);
        Assert.True(box.noItemBG!.ActiveSelf);
        Assert.Equal(0, box.list!.DataCount);
        Assert.Empty(ShownRows(box));
        Assert.Empty(c.Log.Errors);
    }

    [Fact]
    public void When_the_server_does_not_take_the_read_mark_the_notices_stay_unread_and_a_tip_says_so()
    {
        // Declared outside the using block because both outlive the server: it stops at the end of
        // that block, after the messages are loaded and before the read mark is sent.
        HeadlessClient c;
        MyMessage box;
        using (var server = new FreshServer())
        {
            c = SignedIn(server.Port);
            box = OpenMessages(c);
        }
        using (c)
        {
            // Counted before the tap, and required to be above zero, so that the equal count
            // afterwards shows the marks really stayed.
            var unread = ShownRows(box).Count(r => r.redNotify!.ActiveSelf);
            Assert.True(unread > 0);
            c.Click(WinEnum.MyMessage, "Canvas/Top/allread");
            // Assigned inside the polled condition, so the text checked below comes from the very
            // tip that ended the wait.
            WindowTip? tip = null;
            c.Driver.RunUntil(() => (tip = c.Ui.GetWindow<WindowTip>(WinEnum.WindowTip)) is { IsOpen: true }, HeadlessClient.Timeout, "a tip");
            Assert.Equal(MyMessage.MarkReadFailedText + ServerMessage.CannotConnectText, tip!.messageStr);
            // Neither side may change on a refusal: the rows keep their marks and the data keeps
            // an unread status.
            Assert.Equal(unread, ShownRows(box).Count(r => r.redNotify!.ActiveSelf));
            Assert.Contains(box.messages, m => m.status == 0);
        }
    }

    [Fact]
    public void A_long_message_list_loads_page_after_page_as_the_student_scrolls_to_its_end()
    {
        using var server = new FreshServer();
        var demo = server.Demo();
        server.Db(db =>
        {
            // The texts are numbered from 1 (i = 0 gives "第 1 条测试通知"). There must be more notices
            // than MyMessage.PageSize, or nothing is left to load by scrolling.
            for (var i = 0; i < 45; i++)
                db.Message.Add(new ServerMessageRecord
                {
                    userId = demo.id, userName = demo.name, createByName = "系统通知", remark = $"第 {i + 1} 条测试通知", delFlag = "0",
                    status = 0, createTime = "2026-01-01 08:00:00", modifyTime = "2026-01-01 08:00:00",
                });
            return 0;
        });
        // Counted in the database rather than taken as 45, because the student may have seeded
        // notices as well.
        var total = server.Db(db => db.Message.Count(m => m.userId == demo.id));
        using var c = SignedIn(server.Port);

        var box = OpenMessages(c);
        // Exactly one page before any scrolling: the rest has to come from the scrolls below.
        Assert.Equal(MyMessage.PageSize, box.list!.DataCount);
        var listPath = c.PathIn(WinEnum.MyMessage, "Canvas/Center/Scroll View");
        // The scroll sits inside the condition, so each poll moves the list further and can
        // trigger the next page. A page that never arrives ends in the timeout.
        c.Driver.RunUntil(() =>
        {
            c.Driver.Scroll(listPath, -5);
            return box.list.DataCount == total;
        }, HeadlessClient.Timeout, "every page");
        // every notice once, and far fewer row views than rows
        Assert.Equal(total, box.messages.Select(m => m.id).Distinct().Count());
        // With at least 45 notices, one view per notice would break this bound, so it holds only
        // if views are reused.
        Assert.True(box.list.CreatedElementCount < 20, $"{box.list.CreatedElementCount} row views");
        Assert.Empty(c.Log.Errors);
    }

    [Fact]
    public void The_points_window_shows_the_students_points_and_place_and_the_first_eight_of_the_ranking()
    {
        using var c = SignedIn(_shared.Port);
        var ranking = FreshServer.Db(_shared.Server, db => db.Student.OrderByDescending(s => s.integrate).Take(10).ToList());
        // The demo student must be among the ten with the most points, otherwise Single throws
        // before the window is opened.
        var me = ranking.Single(s => s.account == SeedSettings.DemoAccount);

        ScreenNavigation.Navigate(ScreenViewEnum.MyIntegral, true);
        var page = c.Window<MyIntegral>(WinEnum.MyIntegral).windowMyIntegral!;
        c.Driver.RunUntil(() => page.LoadCount > 0, HeadlessClient.Timeout, "the points");
        c.Driver.RunFrames(3);

        // IndexOf counts from zero: a student at index 3 is expected to read "第 4 名".
        var place = ranking.IndexOf(me) + 1;
        Assert.Equal($"第 {place} 名", page.myRank!.text);
        Assert.Equal(me.name, page.myName!.text);
        Assert.Equal(me.integrate.ToString(), page.myIntegral!.text);

        // Inactive children of the container are left out, so only rows the student can see are
        // counted.
        var rows = page.container!.Children.Where(n => n.ActiveSelf).Select(n => n.GetComponent<IntegralItem>()!).ToList();
        // The ranking has to be longer than MaxRows, or the row count would not show that the
        // window cuts it off.
        Assert.True(ranking.Count > WindowMyIntegral.MaxRows);
        Assert.Equal(WindowMyIntegral.MaxRows, rows.Count);
        for (var i = 0; i < rows.Count; i++)
        {
            var row = rows[i];
            Assert.Equal(ranking[i].name, row.name!.text);
            Assert.Equal(ranking[i].className1 ?? "", row.classname!.text);
            Assert.Equal(ranking[i].integrate.ToString(), row.integral!.text);
            // a medal for the first three places, the number for the others
            Assert.Equal(i < 3, row.numImage!.Node.ActiveSelf);
            Assert.Equal(i >= 3, row.num!.Node.ActiveSelf);
            // At i = 2 the sprite must be the same object as numImages[2]; at i = 3 the text must
            // be "4".
            if (i >= 3) Assert.Equal((i + 1).ToString(), row.num.text);
            else Assert.Same(row.numImages[i], row.numImage.sprite);
        }
        Assert.Empty(c.Log.Errors);
    }

    /// <summary>
    /// Both ends of a ten-row ranking, and 0 for a ranking without the student's own row.
    /// </summary>
    public static TheoryData<int, string> Places => new()
    {
        { 1, "第 1 名" },
        { 10, "第 10 名" },
        { 0, WindowMyIntegral.NotRankedText },
    };

    [Theory]
    [MemberData(nameof(Places))]
    public void The_own_place_is_the_servers_place_of_the_students_row_or_not_ranked(int place, string expected)
    {
        var me = new Student { name = "林小安", className1 = "安全工程1班", avatar = "a.png", integrate = 90 };
        var ranking = Enumerable.Range(1, 10).Select(i => new Student { Index = i, name = "同学" + i, className1 = "安全工程1班", avatar = "b.png", integrate = 200 - i }).ToList();
        // Place 10 replaces ranking[9]. The others have 199 down to 190 points and the student 90,
        // so for place 1 a place worked out from the points would come last; the expected one
        // follows the row's Index.
        if (place > 0) ranking[place - 1] = new Student { Index = place, name = me.name, className1 = me.className1, avatar = me.avatar, integrate = me.integrate };
        // a namesake in another class is not the student
        ranking.Add(new Student { Index = 11, name = me.name, className1 = "应急管理1班", avatar = "c.png", integrate = 90 });
        // For place 0 the namesake at Index 11 is the only row with the student's name, so
        // matching by name alone would give a place instead of NotRankedText.
        Assert.Equal(expected, WindowMyIntegral.PlaceText(ranking, me));
    }

    /// <summary>
    /// Only the start of each tip is given, since the reason for the failure may follow it.
    /// </summary>
    public static TheoryData<ScreenViewEnum, string> LoadFailedTips => new()
    {
        { ScreenViewEnum.MyMessage, "消息加载失败" },
        { ScreenViewEnum.MyIntegral, "积分加载失败" },
    };

    [Theory]
    [MemberData(nameof(LoadFailedTips))]
    public void A_load_that_fails_after_the_student_has_left_the_window_shows_no_tip(ScreenViewEnum screen, string tipStart)
    {
        var server = new FreshServer();
        using var c = SignedIn(server.Port);
        // Stopped after the sign-in and before the navigation, so the window's load is certain to
        // fail.
        server.Dispose();
        // the window's load goes out as it opens; the student is back before its failure comes in
        ScreenNavigation.Navigate(screen, true);
        // the window left is unloaded: its late load is watched on the object itself
        Func<bool> loadEnded;
        // The two windows report the end of a load differently. The wait below relies on both
        // signals turning true after a failed load too.
        if (screen == ScreenViewEnum.MyMessage)
        {
            var messages = c.Window<MyMessage>(WinEnum.MyMessage);
            loadEnded = () => messages.Loaded;
        }
        else
        {
            var points = c.Window<MyIntegral>(WinEnum.MyIntegral).windowMyIntegral!;
            loadEnded = () => points.LoadCount > 0;
        }
        ScreenNavigation.Back();
        // Accumulates over every poll, so a tip that opens and closes again before the load ends
        // is still caught.
        var tipped = false;
        // A tip counts only if it is open and starts with this window's text; a null message
        // compares as false.
        bool Tipped() => c.Ui.GetWindow<WindowTip>(WinEnum.WindowTip) is { IsOpen: true } tip && tip.messageStr?.StartsWith(tipStart) == true;
        c.Driver.RunUntil(() => { tipped |= Tipped(); return loadEnded(); }, HeadlessClient.Timeout, "the load to end");
        // A tip could still open just after the load is flagged as ended, so a few more frames are
        // watched one by one.
        for (int i = 0; i < 5; i++) { c.Driver.RunFrames(1); tipped |= Tipped(); }
        Assert.False(tipped);
    }
}
