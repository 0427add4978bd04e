/*
 * Checks the search window from typing to result rows, the chips that filter by kind, and the
 * history kept in a database on disk. SignedIn brings a client to a loaded home page with an empty
 * log, OpenSearch puts the window over it, and SearchFor and Chip act and then wait until the
 * window's LoadCount has risen. Tests then compare the rows, the history on screen and
 * SearchHistoryDatabase, and mostly end by requiring a log without errors. The scan and screenshot
 * tests use SignedIn as well.
 */
using com.qorv.game;
using Qorv.Framework;
using Qorv.Learn.Drive;
using Qorv.Learn.Server;

namespace Qorv.Learn.EndToEnd.Tests;

/// <summary>The search window against the real server: each kind found by name, the kind chips, the history on disk.</summary>
[Collection(EndToEndCollection.Name)]
public sealed class SearchTests
{
    private readonly ServerFixture _shared;

    public SearchTests(ServerFixture shared) => _shared = shared;

    private const string Input = "Canvas/Top/Image/InputField";

    /// <summary>
    /// Uses the existing client when there is one and then ignores the port; otherwise it makes a
    /// client for that port. The caller owns the client and disposes it.
    /// </summary>
    internal static HeadlessClient SignedIn(int port, HeadlessClient? existing = null)
    {
        var c = existing ?? new HeadlessClient(port);
        c.SignIn(SeedSettings.DemoAccount, SeedSettings.DemoPassword);
        c.Driver.RunUntil(() => c.CurrentScreen is ScreenView_HomePage, HeadlessClient.Timeout, "the home screen");
        // the home page's loading ring covers the screen until its first load is in
        c.Driver.RunUntil(() => !c.Ui.IsOpen((int)WinEnum.WindowLoading), HeadlessClient.Timeout, "the home page's load");
        // Log checks in the tests therefore cover just what happens after sign-in.
        c.Log.Clear();
        return c;
    }

    internal static WindowSearch OpenSearch(HeadlessClient c)
    {
        // Shown directly on the centre layer, so the home page stays the current screen
        // underneath.
        c.Ui.ShowWindow(WinEnum.Search, layer: WindowLayer.Center);
        c.Driver.RunUntil(() => c.Ui.IsOpen((int)WinEnum.Search), HeadlessClient.Timeout, "the search window");
        c.Driver.RunFrames(2);
        return c.Window<WindowSearch>(WinEnum.Search);
    }

    /// <summary>Types <paramref name="text"/>, presses the search button and waits for the list.</summary>
    internal static void SearchFor(HeadlessClient c, WindowSearch w, string text)
    {
        c.Type(WinEnum.Search, Input, text);
        // Read before the click so that a quick answer is not missed. Comparing counts also works
        // for a repeated text, where the rows would look the same before and after.
        var before = w.LoadCount;
        c.Click(WinEnum.Search, "Canvas/Top/search");
        c.Driver.RunUntil(() => w.LoadCount > before, HeadlessClient.Timeout, "the search result");
        c.Driver.RunFrames(2);
    }

    private static string[] History(WindowSearch w) => w.historyItems.Select(h => h._data).ToArray();

    private static void Chip(HeadlessClient c, WindowSearch w, string name)
    {
        var before = w.LoadCount;
        // The chip's node carries its label as its name, so the Chinese text completes the path.
        c.Click(WinEnum.Search, "Canvas/Center/container/ComponentCategory/Scroll/Viewport/Content/" + name);
        c.Driver.RunUntil(() => w.LoadCount > before, HeadlessClient.Timeout, "the " + name + " result");
        c.Driver.RunFrames(2);
    }

    /// <summary>
    /// The first value is just a part of the full name in the third, so these rows also prove that
    /// a partial name is enough.
    /// </summary>
    [Theory]
    [InlineData("火灾逃生", SearchResultKind.Course, "火灾逃生与自救", "课程")]
    [InlineData("灭火器使用", SearchResultKind.Resource, "灭火器使用演示", "视频")]
    [InlineData("噪声性耳聋", SearchResultKind.Resource, "噪声性耳聋案例", "案例")]
    [InlineData("安全生产法规", SearchResultKind.ExaminationPaper, "安全生产法规考试", "测试")]
    public void Each_kind_is_found_by_name_and_its_chip_keeps_only_that_kind(string text, SearchResultKind kind, string name, string chip)
    {
        using var c = SignedIn(_shared.Port);
        var w = OpenSearch(c);
        Assert.True(w.searchPanel!.ActiveSelf);
        SearchFor(c, w, text);
        Assert.True(w.searchResult!.ActiveSelf);
        Assert.False(w.searchPanel.ActiveSelf);
        // Exactly one row may have this title; rows with other titles are allowed.
        var row = Assert.Single(w.resultRows, r => r.Title == name);
        Assert.Equal(kind, row.Kind);
        Assert.Equal(chip, row.kind!.text);

        Chip(c, w, chip);
        Assert.Contains(w.resultRows, r => r.Title == name);
        // Assert.All passes on an empty list, so the Contains check before it is what proves that
        // the filter left something.
        Assert.All(w.resultRows, r => Assert.Equal(chip, r.kind!.text));
        // a chip of another kind does not show it
        Chip(c, w, chip == "课程" ? "测试" : "课程");
        Assert.DoesNotContain(w.resultRows, r => r.Title == name);
        Assert.Empty(c.Log.Errors);
    }

    [Fact]
    public void A_course_row_opens_the_course_screen()
    {
        using var c = SignedIn(_shared.Port);
        var w = OpenSearch(c);
        SearchFor(c, w, "火灾逃生");
        // Needs exactly one course among the rows; other kinds may match the text too.
        var row = w.resultRows.Single(r => r.Kind == SearchResultKind.Course);
        c.Driver.Click(row.Node.GetPath());
        c.Driver.RunUntil(() => c.CurrentScreen?.Name == (int)ScreenViewEnum.CourseIntroduction, HeadlessClient.Timeout, "the course screen");
        var course = c.Window<WindowCourse>(WinEnum.Course);
        // The screen opens before its data is in, so the title may be null or different at first.
        c.Driver.RunUntil(() => course.title?.text == "火灾逃生与自救", HeadlessClient.Timeout, "the course title");
        Assert.Empty(c.Log.Errors);
    }

    [Fact]
    public void A_paper_row_starts_the_paper_in_exam_mode()
    {
        using var c = SignedIn(_shared.Port);
        var w = OpenSearch(c);
        SearchFor(c, w, "安全生产法规");
        var row = w.resultRows.Single(r => r.Kind == SearchResultKind.ExaminationPaper);
        c.Driver.Click(row.Node.GetPath());
        c.Driver.RunUntil(() => c.CurrentScreen?.Name == (int)ScreenViewEnum.TestPage, HeadlessClient.Timeout, "the test page");
        var page = c.Window<WindowTestPage>(WinEnum.TestPage);
        // The paper arrives after the page has opened, and the checks below read from it.
        c.Driver.RunUntil(() => page.testPageData?.examinationPaper != null, HeadlessClient.Timeout, "the paper");
        Assert.Equal("安全生产法规考试", page.testPageData!.Page.examinationName);
        Assert.Equal(ComponentQuestionMode.Exam, page.testPageData.IsPacetice);
        Assert.Empty(c.Log.Errors);
    }

    /// <summary>
    /// A label and the text to search. The quote, percent and underscore rows would change the
    /// meaning of a database query if they were not taken literally.
    /// </summary>
    public static TheoryData<string, string> AwkwardTexts => new()
    {
        { "quotes", "it's \"quoted\"" },
        { "percent", "100%" },
        { "ampersand and hash", "a&b=c#d" },
        { "emoji", "消防🔥安全😀" },
        { "sql-like", "'; drop table HistorySearch; --" },
        { "like wildcard", "_%_" },
        { "markup", "<b>粗体</b>" },
        { "a thousand characters", new string('火', 1000) },
    };

    [Theory]
    [MemberData(nameof(AwkwardTexts))]
    public void Awkward_text_is_searched_and_stored_as_typed_and_nothing_breaks(string what, string text)
    {
        _ = what;
        using var c = SignedIn(_shared.Port);
        var w = OpenSearch(c);
        SearchFor(c, w, text);
        Assert.True(w.searchResult!.ActiveSelf);
        // Too long a text gets a tip, yet the result panel is shown and, as checked below, the
        // full text goes into the history.
        if (text.Length > WindowSearch.MaxQueryLength) c.WaitForTip(WindowSearch.TooLongText);
        // nothing in the catalogue has such a name: the empty state, not rows of everything
        Assert.Empty(w.resultRows);
        // A "_%_" taken as a wildcard would match nearly every name, and this state would not
        // appear.
        Assert.True(w.noResult!.ActiveSelf);
        Assert.Equal(text, History(w).Last());
        // Checked on disk as well as on screen, since the two could differ in how they treat
        // quotes or emoji.
        Assert.Equal(text, SearchHistoryDatabase.All().Last().historyValue);
        Assert.Empty(c.Log.Errors);
    }

    [Theory]
    [InlineData("")]
    [InlineData("   ")]
    [InlineData("\u3000 ")]
    public void Empty_or_blank_text_gets_the_tip_and_is_neither_sent_nor_stored(string text)
    {
        using var c = SignedIn(_shared.Port);
        var w = OpenSearch(c);
        c.Type(WinEnum.Search, Input, text);
        var loads = w.LoadCount;
        c.Click(WinEnum.Search, "Canvas/Top/search");
        c.WaitForTip(WindowSearch.EmptyText);
        // Leaves time for a load that should not happen, so that the unchanged count below means
        // something.
        c.Driver.RunFrames(3);
        Assert.Equal(loads, w.LoadCount);
        Assert.Empty(History(w));
        Assert.True(w.searchPanel!.ActiveSelf);
    }

    [Fact]
    public void The_history_keeps_each_text_once_in_order_survives_a_restart_and_is_deleted_and_cleared()
    {
        using var c = SignedIn(_shared.Port);
        var w = OpenSearch(c);
        Assert.Empty(History(w));
        Assert.True(w.noHistory!.ActiveSelf);
        SearchFor(c, w, "消防");
        // The repeated text must not add a second row: four searches leave three entries.
        SearchFor(c, w, "消防");
        SearchFor(c, w, "it's");
        SearchFor(c, w, "急救");
        Assert.Equal(new[] { "消防", "it's", "急救" }, History(w));

        // the clear button goes back to the history at once
        c.Click(WinEnum.Search, "Canvas/Top/Image/clear");
        c.Driver.RunFrames(2);
        Assert.Equal("", c.FieldText(WinEnum.Search, Input));
        Assert.True(w.searchPanel!.ActiveSelf);
        Assert.False(w.searchResult!.ActiveSelf);

        // a history row searches again and moves to the end
        var before = w.LoadCount;
        // Item 0 is the oldest entry, 消防. Searching it again moves it behind 急救 and does not add a
        // copy.
        c.Click(WinEnum.Search, "Canvas/Center/searchPanel/container/HistoryItem0");
        c.Driver.RunUntil(() => w.LoadCount > before, HeadlessClient.Timeout, "the search from history");
        c.Driver.RunFrames(2);
        Assert.Equal("消防", c.FieldText(WinEnum.Search, Input));
        Assert.Contains(w.resultRows, r => r.Title.Contains("消防"));
        Assert.Equal(new[] { "it's", "急救", "消防" }, History(w));

        // a new run of the app finds the history
        c.Restart();
        // Port 0 is unused here, because the restarted client keeps its own address.
        SignedIn(0, c);
        // The window is fetched again, as the earlier variable refers to the one from before the
        // restart.
        w = OpenSearch(c);
        Assert.Equal(new[] { "it's", "急救", "消防" }, History(w));

        // delete mode: every row's delete button; the apostrophe row goes from screen and disk
        c.Click(WinEnum.Search, "Canvas/Center/searchPanel/Panel/delete");
        Assert.All(w.historyItems, h => Assert.True(h.delete!.Node.ActiveSelf));
        // After the reordering item 0 is "it's", so this also deletes a text with an apostrophe
        // from the database.
        c.Click(WinEnum.Search, "Canvas/Center/searchPanel/container/HistoryItem0/delete");
        c.Driver.RunFrames(2);
        Assert.Equal(new[] { "急救", "消防" }, History(w));
        Assert.Equal(new[] { "急救", "消防" }, SearchHistoryDatabase.All().Select(h => h.historyValue));
        // The same button switches delete mode off again and the row buttons disappear.
        c.Click(WinEnum.Search, "Canvas/Center/searchPanel/Panel/delete");
        Assert.All(w.historyItems, h => Assert.False(h.delete!.Node.ActiveSelf));

        c.Click(WinEnum.Search, "Canvas/Center/searchPanel/Panel/clearAll");
        c.Driver.RunFrames(2);
        Assert.Empty(History(w));
        Assert.Empty(SearchHistoryDatabase.All());
        Assert.True(w.noHistory!.ActiveSelf);
        Assert.Empty(c.Log.Errors);
    }

    [Fact]
    public void A_data_folder_without_the_history_table_opens_with_an_empty_history()
    {
        using var c = new HeadlessClient(new HeadlessClientOptions
        {
            State = HeadlessClient.StateFor(_shared.Port),
            PrepareDataFolder = folder =>
            {
                // a search.db of an older run: a file without the table
                using var db = new SQLite.SQLiteConnection(Path.Combine(folder, SearchHistoryDatabase.DatabaseFileName));
                // Creating an unrelated table makes the file a real SQLite database that lacks the
                // history table, which is different from having no file at all.
                db.Execute("create table Other (x text)");
            },
        });
        SignedIn(0, c);
        var w = OpenSearch(c);
        Assert.Empty(History(w));
        Assert.Empty(c.Log.Errors);
    }

    [Fact]
    public void The_return_button_and_the_back_key_close_the_window_over_the_home_page()
    {
        using var c = SignedIn(_shared.Port);
        var w = OpenSearch(c);
        c.Click(WinEnum.Search, "Canvas/Top/return");
        c.Driver.RunFrames(2);
        Assert.False(w.IsOpen);
        // Opened a second time so that the back key is tested on its own, after the return button.
        OpenSearch(c);
        c.Driver.PressKey(Qorv.Engine.KeyCode.Escape);
        c.Driver.RunFrames(2);
        Assert.False(w.IsOpen);
        // Both ways of closing must leave the home page as the current screen.
        Assert.IsType<ScreenView_HomePage>(c.CurrentScreen);
        Assert.Empty(c.Log.Errors);
    }
}
