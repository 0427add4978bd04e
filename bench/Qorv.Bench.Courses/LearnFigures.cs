/*
 * Drives a headless client through sign-in, the home page and the learning centre, then takes two
 * measurements on the same open window. The first times taps on module chips, the second the
 * drawing of a list made longer with copied rows. Each step waits for the window's own state
 * before the next one, so the order of the calls matters: the resource part starts from the window
 * as the chip part left it.
 */
using System.Diagnostics;
using com.qorv.game;
using Qorv.Learn.Drive;
using Qorv.Learn.Server;

namespace Qorv.Bench.Courses;

/// <summary>
/// The learning centre: a tap on another module's chip until the new rows are on the list and
/// drawn, alternating between two modules; then the frame times while the resource list scrolls.
/// </summary>
public static class LearnFigures
{
    private const string Row = "Canvas/Center/Scroll View/Viewport/Content/Filters/componentCategoryMultiple/firstCategory/Scroll/Viewport/Content/";

    public static void Run(int port, int runs)
    {
        using var c = new HeadlessClient(port);
        c.SignIn(SeedSettings.DemoAccount, SeedSettings.DemoPassword);
        var home = c.Window<WindowHome>(WinEnum.HomePage);
        c.Driver.RunUntil(() => home.Loaded, HeadlessClient.Timeout, "the home page");
        c.Click(WinEnum.HomePage, "Canvas/BottomBar/learn");
        var learn = c.Window<WindowLearn>(WinEnum.Learn);
        c.Driver.RunUntil(() => learn.Idle && learn.rows.Count > 0, HeadlessClient.Timeout, "the courses");

        var switches = new List<double>();
        var modules = new[] { "安全技术", "职业健康" };
        // Three extra rounds warm up and are dropped. The alternation makes each tap ask for the
        // other module than the one before: round 3, the first counted, taps index 1, round 4
        // index 0.
        for (int i = 0; i < runs + 3; i++)
        {
            var module = modules[i % 2];
            c.WaitForLoading();
            // The count is read before the tap. Idle and a filled list can both still hold from
            // the old rows, so only a higher count proves that new ones came.
            var shown = learn.PagesShown;
            var t0 = Stopwatch.GetTimestamp();
            c.Driver.Click(c.PathIn(WinEnum.Learn, Row + module));
            c.Driver.RunUntil(() => learn.PagesShown > shown && learn.Idle, HeadlessClient.Timeout, "the rows");
            c.Driver.RunFrames(1);
            if (i >= 3) switches.Add(Stopwatch.GetElapsedTime(t0).TotalMilliseconds);
        }
        Console.WriteLine("learning centre, module chip -> new rows drawn: " + Figures.Describe(switches));

        var before = learn.PagesShown;
        c.Click(WinEnum.Learn, "Canvas/Center/categorySelect/resource");
        c.Driver.RunUntil(() => learn.PagesShown > before && learn.Idle, HeadlessClient.Timeout, "the resources");
        c.Click(WinEnum.Learn, Row + "全部");
        // The new page count from the tab's switch says nothing about this tap, so the wait is for
        // the filter itself to be cleared and rows to be there.
        c.Driver.RunUntil(() => learn.Idle && learn.classify == null && learn.rows.Count > 0, HeadlessClient.Timeout, "every resource");
        c.Driver.RunFor(2); // covers in
        // 100 rows: the 20 with their covers, four copies more of each (the same pictures)
        var listNode = learn.contentTransform!;
        var originals = learn.rows.ToList();
        for (int copy = 0; copy < 4; copy++)
            foreach (var row in originals) Qorv.Engine.EngineObject.Instantiate(row, listNode);
        c.Driver.RunFrames(3);
        // Counted from the active nodes, so the printed number is what the list really holds, even
        // if fewer than 20 rows were loaded.
        var rowCount = listNode.Children.Count(n => n.ActiveSelf && n.Name.StartsWith("resource"));
        var frames = new List<double>();
        var list = c.PathIn(WinEnum.Learn, "Canvas/Center/Scroll View");
        for (int i = 0; i < 240; i++)
        {
            // Sixty steps one way and sixty back, done twice in the 240 rounds.
            c.Driver.Scroll(list, i % 120 < 60 ? -2 : 2);
            frames.Add(c.Runtime.Renderer.LastDrawMilliseconds);
        }
        Console.WriteLine($"learning centre, {rowCount} resource rows with covers, drawn frame while scrolling: " + Figures.Describe(frames));
    }
}
