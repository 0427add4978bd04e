/*
 * Opens the personal page as the demo student and checks it against the server's rows, from the
 * unread badge to the summaries and the entries. OpenMyPage is the common way in: it navigates and
 * waits for a new refresh, while OpenMyPageAgain waits out the refresh that a return to the page
 * starts. Tests that change data or stop the server use a FreshServer, and the entry theory uses
 * the shared one. Counts such as RefreshCount and CollectionCount tell a new load from an earlier
 * one.
 */
using com.qorv.game;
using Qorv.Learn.Drive;
using Qorv.Learn.Server;

namespace Qorv.Learn.EndToEnd.Tests;

/// <summary>The personal page against the real server: the student, the unread badge, the three summaries, the entries, a failed load.</summary>
[Collection(EndToEndCollection.Name)]
public sealed class PersonalPageTests
{
    private readonly ServerFixture _shared;

    public PersonalPageTests(ServerFixture shared) => _shared = shared;

    /// <summary>
    /// Returns the page once it has refreshed after this call. The count is read before navigating,
    /// and is 0 if the window does not exist yet, so an earlier refresh cannot end the wait.
    /// </summary>
    internal static MyListPage OpenMyPage(HeadlessClient c)
    {
        var page = c.Ui.GetWindow<MyListPage>(WinEnum.MyListPage);
        var before = page?.RefreshCount ?? 0;
        ScreenNavigation.Navigate(ScreenViewEnum.MyListPage, true);
        page = c.Window<MyListPage>(WinEnum.MyListPage);
        c.Driver.RunUntil(() => page.RefreshCount > before, HeadlessClient.Timeout, "the personal page");
        c.Driver.RunFrames(5);
        return page;
    }

    /// <summary>
    /// A constant, because attribute arguments such as the InlineData paths below must be known at
    /// compile time.
    /// </summary>
    private const string Content = "Canvas/Center/Scroll View/Viewport/Content/";

    [Fact]
    public void The_page_shows_the_student_the_unread_badge_and_the_summaries_and_the_badge_goes_once_the_box_is_read()
    {
        // A server of its own, since the test reads the notices and the badge would then be gone
        // for tests sharing it.
        using var server = new FreshServer();
        var demo = server.Demo();
        var unread = server.Db(db => db.Message.Count(m => m.userId == demo.id && m.status == 0));
        // The badge can only be seen to go if something is unread at the start.
        Assert.True(unread > 0);
        using var c = SearchTests.SignedIn(server.Port);
        var page = OpenMyPage(c);
        // The collection summary is waited for by its own counter; a finished refresh is not taken
        // as proof that it is in.
        c.Driver.RunUntil(() => page.CollectionCount > 0, HeadlessClient.Timeout, "the collection summary");
        c.Driver.RunFrames(3);

        Assert.Equal(demo.name, page.userRealName!.text);
        Assert.True(page.messagenew!.ActiveSelf);
        Assert.Equal(unread.ToString(), page.messagenewcount!.text);
        Assert.Equal("学习中心", page.learnCourseReource!.title!.text);
        Assert.Equal("我的收藏", page.myCollection!.title!.text);
        Assert.True(page.myCollection.Tiles.Count() <= 2);
        Assert.Equal("我的考试", page.myExamination!.title!.text);
        Assert.True(page.myExamination.Node.ActiveSelf);
        // Kept, like the tile counts below, to be compared after the second entry: the same data
        // must give the same numbers, not doubled ones.
        var papers = page.verticalCenterFrame!.entries.Count;
        Assert.InRange(papers, 1, 2);
        Assert.False(c.Ui.IsOpen((int)WinEnum.WindowLoading));

        // entering again rebuilds without piling tiles or papers up
        var tiles = page.myCollection.Tiles.Count();
        var learned = page.learnCourseReource.Tiles.Count();
        // Reading the box is what removes the badge. The test waits until the server has no unread
        // notice before going back, or the page could fetch the old count.
        c.Click(WinEnum.MyListPage, "Canvas/Top/message");
        var box = c.Window<MyMessage>(WinEnum.MyMessage);
        c.Driver.RunUntil(() => box.Loaded, HeadlessClient.Timeout, "the messages");
        c.Driver.RunUntil(() => server.Db(db => db.Message.Count(m => m.userId == demo.id && m.status == 0)) == 0, HeadlessClient.Timeout, "the read mark");
        c.Click(WinEnum.MyMessage, "Canvas/Top/return");
        c.Driver.RunUntil(() => c.CurrentScreen is MyListPageView, HeadlessClient.Timeout, "back on the personal page");
        page = OpenMyPageAgain(c, page);
        // The first summary already made this count 1, so more than 1 means the second one is in
        // and the tiles below are current.
        c.Driver.RunUntil(() => page.CollectionCount > 1, HeadlessClient.Timeout, "the collection summary again");
        c.Driver.RunFrames(3);
        // The badge node and the number behind it are checked separately, as a hidden badge alone
        // would not show that the count was refreshed.
        Assert.False(page.messagenew!.ActiveSelf);
        Assert.Equal(0, page.UnreadCount);
        Assert.Equal(tiles, page.myCollection!.Tiles.Count());
        Assert.Equal(learned, page.learnCourseReource!.Tiles.Count());
        Assert.Equal(papers, page.verticalCenterFrame!.entries.Count);
        Assert.Empty(c.Log.Errors);
    }

    [Fact]
    public void A_collected_question_shows_its_stem_in_the_collection_frame()
    {
        using var server = new FreshServer();
        var demo = server.Demo();
        var question = server.Db(db => db.QuestionBank.OrderBy(q => q.id).First());
        server.Db(db =>
        {
            // All collections are removed first, so the question added next is the only one and
            // Assert.Single can hold.
            db.MyCollection.RemoveRange(db.MyCollection);
            db.MyCollection.Add(new Qorv.Learn.Server.Data.MyCollection { studentId = demo.id, tagId = question.id, type = "3" });
            return 0;
        });
        using var c = SearchTests.SignedIn(server.Port);
        var page = OpenMyPage(c);
        c.Driver.RunUntil(() => page.myCollection!.Tiles.Any(), HeadlessClient.Timeout, "the collection summary");
        c.Driver.RunFrames(3);

        var tile = Assert.Single(page.myCollection!.Tiles);
        Assert.Equal(FrameItemQuestionBank.StemText(question.questionStem), tile.title!.text);
        // The expected text comes from the client's own StemText, so an empty stem on both sides
        // would pass the check before; this one rules that out.
        Assert.NotEqual("", tile.title.text);
        // the questions are asked for as what they were collected as
        Assert.Contains(c.Log.Entries, e => e.Message.Contains("WebRequest", StringComparison.Ordinal)
            && e.Message.Contains("/myCollection/getMyCollectionList", StringComparison.Ordinal) && e.Message.Contains("type=3", StringComparison.Ordinal));
        // Written to the temp folder for a person to look at; nothing is asserted on it, and its
        // fixed name means a later run writes to the same path.
        c.Driver.Screenshot(Path.Combine(Path.GetTempPath(), "qorv-my-page-collected-question.png"));
    }

    // Back from the box re-enters screen 20, which refreshes by itself.
    private static MyListPage OpenMyPageAgain(HeadlessClient c, MyListPage page)
    {
        // The refresh may already be over when this is read, and the count would then not rise
        // again. The first wait therefore also ends when the loading window is closed, and the
        // second makes sure it is closed before the page is returned.
        var before = page.RefreshCount;
        c.Driver.RunUntil(() => page.RefreshCount > before || !c.Ui.IsOpen((int)WinEnum.WindowLoading), HeadlessClient.Timeout, "the refresh");
        c.Driver.RunUntil(() => !c.Ui.IsOpen((int)WinEnum.WindowLoading), HeadlessClient.Timeout, "the refresh to end");
        return page;
    }

    /// <summary>
    /// Each case taps one node of the page and expects one screen, then goes back. Some screens
    /// have two entries, such as MyCollection with its own button and the "more" of its summary.
    /// </summary>
    [Theory]
    [InlineData("Canvas/Top/message", ScreenViewEnum.MyMessage)]
    [InlineData("Canvas/Top/Scan", ScreenViewEnum.Scan)]
    [InlineData("Canvas/Top/setting", ScreenViewEnum.SystemSetting)]
    [InlineData(Content + "Panel/MySetting", ScreenViewEnum.MySetting)]
    [InlineData(Content + "BAMyCenterFrame_1/MyIntegral", ScreenViewEnum.MyIntegral)]
    [InlineData(Content + "BAMyCenterFrame_1/MyWrongQuestion", ScreenViewEnum.MyWrongQuestion)]
    [InlineData(Content + "BAMyCenterFrame_1/MyCollection", ScreenViewEnum.MyCollection)]
    [InlineData(Content + "BAMyCenterFrame_1/MyExam", ScreenViewEnum.MyExamPage)]
    [InlineData(Content + "BAMyCenterFrame_1/MyLearn", ScreenViewEnum.MyLearn)]
    [InlineData(Content + "BAMyCenterFrame Variant/Card/Header/more", ScreenViewEnum.MyCollection)]
    [InlineData(Content + "BAMyCenterFrame/Card/Header/more", ScreenViewEnum.MyLearn)]
    [InlineData(Content + "VerticalCenterFrame/Header/more", ScreenViewEnum.MyExamPage)]
    public void Each_entry_opens_its_window_and_back_returns_to_the_page(string path, ScreenViewEnum screen)
    {
        // Platform.Camera is static and outlives the test, so the previous one is kept here and
        // put back in the finally block, even when a check fails.
        var camera = Platform.Camera;
        Platform.Camera = new FlashCapCamera();
        try
        {
            using var c = SearchTests.SignedIn(_shared.Port);
            OpenMyPage(c);
            c.Click(WinEnum.MyListPage, path);
            // A screen's Name is a number, so it is compared with the enum's numeric value.
            c.Driver.RunUntil(() => c.CurrentScreen?.Name == (int)screen, HeadlessClient.Timeout, screen.ToString());
            ScreenNavigation.Back();
            c.Driver.RunUntil(() => c.CurrentScreen is MyListPageView, HeadlessClient.Timeout, "back on the personal page");
            Assert.Empty(c.Log.Errors);
        }
        finally
        {
            Platform.Camera = camera;
        }
    }

    [Fact]
    public void A_failed_load_closes_the_loading_ring_and_says_so()
    {
        // Declared outside the using block, as the client goes on after the server has stopped.
        HeadlessClient c;
        using (var server = new FreshServer())
        {
            c = new HeadlessClient(server.Port);
            c.SignIn(SeedSettings.DemoAccount, SeedSettings.DemoPassword);
            // the home page has loaded before the server goes (its own failure tip would cover ours)
            c.Driver.RunUntil(() => c.Log.Entries.Any(e => e.Message.Contains("[home] loaded")), HeadlessClient.Timeout, "the home page");
        }
        using (c)
        {
            // OpenMyPage waits for RefreshCount to rise, so this also relies on a failed refresh
            // being counted; otherwise it would time out here.
            var page = OpenMyPage(c);
            c.Driver.RunFrames(3);
            // The ring must be closed by the failure itself, before anything is tapped.
            Assert.False(c.Ui.IsOpen((int)WinEnum.WindowLoading));
            c.WaitForTip(MyListPage.FailedText + ServerMessage.CannotConnectText);
            // what the login gave is still shown
            Assert.False(string.IsNullOrEmpty(page.userRealName!.text));
        }
    }
}
