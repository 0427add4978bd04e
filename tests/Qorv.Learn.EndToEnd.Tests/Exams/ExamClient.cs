using com.qorv.game;
using Qorv.Engine;
using Qorv.Learn.Drive;
using Qorv.Learn.Server;

namespace Qorv.Learn.EndToEnd.Tests.Exams;

/// <summary>
/// What a student does around a test, through the headless client: open a paper from the test
/// list, answer the question on screen by its kind (one small helper per kind), use the answer
/// sheet, submit and answer the message boxes.
/// </summary>
public static class ExamClient
{
    /// <summary>The seed paper with one question of every kind, in kind order.</summary>
    public const int EveryKindPaper = 7;

    public static HeadlessClient SignedIn(int port, string account = SeedSettings.DemoAccount, (int Width, int Height)? size = null)
    {
        var c = size is { } s ? new HeadlessClient(HeadlessClient.StateFor(port), size: s) : new HeadlessClient(port);
        c.SignIn(account, SeedSettings.DemoPassword);
        c.Driver.RunUntil(() => c.CurrentScreen is ScreenView_HomePage, HeadlessClient.Timeout, "the home screen");
        WaitUntilLoaded(c);
        c.Log.Clear();
        return c;
    }

    /// <summary>Waits until the loading indicator has gone.</summary>
    public static void WaitUntilLoaded(HeadlessClient c)
    {
        c.Driver.RunUntil(() => !c.Ui.IsOpen((int)WinEnum.WindowLoading), HeadlessClient.Timeout, "the loading indicator to close");
        c.Driver.RunFrames(2);
    }

    public static WindowTestListPage OpenTestList(HeadlessClient c)
    {
        WaitUntilLoaded(c);
        if (c.Ui.LoadedWindows.OfType<MainScreenWindow>().FirstOrDefault(w => w.IsOpen) is { } main)
            c.Click((WinEnum)main.WinId, "Canvas/BottomBar/test");
        else
            ScreenNavigation.Navigate(ScreenViewEnum.TestListPage, true);
        var list = c.Window<WindowTestListPage>(WinEnum.TestListPage);
        c.Driver.RunUntil(() => list.Loaded && list.IsOpen, HeadlessClient.Timeout, "the test list");
        c.Driver.RunFrames(3);
        return list;
    }

    /// <summary>The row of the paper, scrolled into sight.</summary>
    public static FrameItemExaminationPaper RowOf(HeadlessClient c, WindowTestListPage list, int paperId)
    {
        var scroll = list.infiniteListScrollRect!;
        for (var i = 0; i < 40; i++)
        {
            var row = scroll.DisplayElements.Values.OfType<FrameItemExaminationPaper>()
                .FirstOrDefault(r => r.examinationPaper?.examinationPaper.id == paperId);
            if (row != null && row.Node.Find("Card/test") is { } b && b.WorldRect.YMin >= scroll.Node.WorldRect.YMin - 0.5f && b.WorldRect.YMax <= scroll.Node.WorldRect.YMax + 0.5f)
                return row;
            // Drag a row that is in sight (the gaps between rows are the page's).
            var view = scroll.Node.WorldRect;
            var grip = scroll.DisplayElements.Values.Select(r => r.Node.Find("Card")!)
                .Where(n => n.WorldRect.Center.Y > view.YMin + 20 && n.WorldRect.Center.Y < view.YMax - 20)
                .OrderBy(n => n.WorldRect.Center.Y).First();
            c.Driver.DragPoints(c.Driver.ScreenCenter(grip) + new System.Numerics.Vector2(-150, 0),
                c.Driver.ScreenCenter(grip) + new System.Numerics.Vector2(-150, 240), steps: 4);
            c.Driver.RunFrames(4);
        }
        c.Driver.Screenshot(Path.Combine(Path.GetTempPath(), "qorv-exam-list-failure.png"));
        throw new InvalidOperationException($"paper {paperId} is not in the list of {list.papers.Count} ({string.Join(",", list.papers.Select(p => p.id))}), rows shown {scroll.DisplayElements.Count}");
    }

    /// <summary>Starts the paper from its row ("考试" or "练习") and waits for the test page.</summary>
    public static WindowTestPage StartFromList(HeadlessClient c, int paperId, ComponentQuestionMode mode)
    {
        var list = OpenTestList(c);
        var row = RowOf(c, list, paperId);
        c.Driver.Click(row.Node.Find(mode == ComponentQuestionMode.Exam ? "Card/test" : "Card/pacetice")!);
        var page = c.Window<WindowTestPage>(WinEnum.TestPage);
        c.Driver.RunUntil(() => page.Loaded, HeadlessClient.Timeout, "the paper");
        c.Driver.RunFrames(3);
        return page;
    }

    /// <summary>The question view on screen, by its scene path.</summary>
    public static string ViewPath(WindowTestPage page) => page.CurrentView!.View.GetPath();

    /// <summary>
    /// Answers the question on screen, rightly or wrongly, as a student would with its view.
    /// False when the kind's view cannot be answered here (a placeholder: the view is still to come).
    /// </summary>
    public static bool Answer(HeadlessClient c, WindowTestPage page, bool right)
    {
        var q = page.currentQuestionBank!;
        if (page.CurrentView is ComponentQuestionPlaceholder) return false;
        var kind = q.questionType!.Trim();
        if (!KindAnswers.TryGetValue(kind, out var answer)) return false;
        answer(c, ViewPath(page), q, right);
        c.Driver.RunFrames(2);
        return true;
    }

    private static readonly Dictionary<string, Action<HeadlessClient, string, QuestionBank, bool>> KindAnswers = new()
    {
        ["1"] = AnswerOneLetter,
        ["3"] = AnswerOneLetter,
        ["7"] = AnswerOneLetter,
        ["2"] = AnswerLetters,
        ["4"] = AnswerLines,
        ["5"] = AnswerMatch,
        ["6"] = AnswerOrder,
        ["8"] = AnswerBlanks,
    };

    // Line connection: draw the solution's lines, or each left row to the right item beside it.
    private static void AnswerLines(HeadlessClient c, string view, QuestionBank q, bool right)
    {
        var options = new[] { q.optionA, q.optionB, q.optionC, q.optionD, q.optionE };
        var pairs = right
            ? AnswerForms.WirePairs(Grading.AnswerGrading.WireSolution(q.answer!, q.randomOrder, options))
            : AnswerForms.WirePairs(string.Join(",", "ABCDE".Where((l, i) => !string.IsNullOrEmpty(options[i])).Select(l => $"{l}:{l}")));
        foreach (var (l, r) in pairs) Drag(c, view + "/Container/" + l + "/Left", view + "/Container/" + r + "/Right");
    }

    // Picture matching: drag the right picture (or another) onto the target.
    private static void AnswerMatch(HeadlessClient c, string view, QuestionBank q, bool right)
    {
        var letter = right ? q.answer!.Trim() : q.answer!.Trim() == "A" ? "B" : "A";
        Drag(c, view + "/Container/" + letter, view + "/Panel_2/introduceImage");
    }

    // Ordering: drag the pieces into the rows' slots in the right order, or in the rows' own order.
    private static void AnswerOrder(HeadlessClient c, string view, QuestionBank q, bool right)
    {
        var sort = (ComponentSortQuestion)c.Window<WindowTestPage>(WinEnum.TestPage).CurrentView!;
        var order = right ? q.answer!.Trim() : string.Concat(sort.Rows.Select(r => r.Node.Name));
        for (var i = 0; i < order.Length && i < sort.Rows.Count; i++)
            Drag(c, sort.optionItems[order[i].ToString()].left!.Node.GetPath(), view + "/Container/" + sort.Rows[i].Node.Name + "/Slot");
    }

    // Fill in the blanks: type each blank's text (or a wrong one) into its box.
    private static void AnswerBlanks(HeadlessClient c, string view, QuestionBank q, bool right)
    {
        var texts = right ? q.answer!.Split('|') : q.answer!.Split('|').Select(_ => "不知道").ToArray();
        for (var i = 0; i < texts.Length; i++)
        {
            var box = view + "/questionTypeName/Container/" + (i + 1);
            ScrollIntoView(c, c.Driver.Find(box));
            c.TypeAt(box, texts[i]);
            c.Driver.RunFrames(1);
        }
    }

    /// <summary>Drags from one node of the question to another, as a finger does, both in sight first.</summary>
    public static void Drag(HeadlessClient c, string fromPath, string toPath)
    {
        var from = c.Driver.Find(fromPath);
        var to = c.Driver.Find(toPath);
        ScrollIntoView(c, from, to);
        c.Driver.Drag(fromPath, toPath, steps: 6);
        c.Driver.RunFrames(2);
    }

    // Scene space is y-up: a node below the view's bottom edge needs the page dragged up.
    private static void ScrollIntoView(HeadlessClient c, Qorv.Engine.Node node, Qorv.Engine.Node? also = null)
    {
        var page = c.Window<WindowTestPage>(WinEnum.TestPage);
        var scroll = page.scrollView!.Node;
        bool InSight(Qorv.Engine.Node n) => n.WorldRect.Center.Y >= scroll.WorldRect.YMin + 8 && n.WorldRect.Center.Y <= scroll.WorldRect.YMax - 8;
        for (var i = 0; i < 30 && !(InSight(node) && (also == null || InSight(also))); i++)
        {
            var target = also == null ? node.WorldRect.Center.Y : (node.WorldRect.Center.Y + also.WorldRect.Center.Y) / 2;
            var grip = page.CurrentView!.View.Find("Panel")!;
            var delta = target < scroll.WorldRect.Center.Y ? 160 : -160;
            DragPage(c, delta);
        }
    }

    // Drags the page by its scroll view's edge strip (the question's own parts take drags of their own).
    private static void DragPage(HeadlessClient c, float dy)
    {
        var scroll = c.Window<WindowTestPage>(WinEnum.TestPage).scrollView!.Node.WorldRect;
        var at = new System.Numerics.Vector2(scroll.XMin + 12, scroll.Center.Y);
        c.Driver.DragPoints(at, at + new System.Numerics.Vector2(0, dy), steps: 4);
        c.Driver.RunFrames(4);
    }

    // Single choice, true/false, drawing: tap the right option, or the first other one.
    private static void AnswerOneLetter(HeadlessClient c, string view, QuestionBank q, bool right)
    {
        var letter = right ? q.answer!.Trim() : q.answer!.Trim() == "A" ? "B" : "A";
        Tap(c, view + "/Container/" + letter);
    }

    // Multiple choice: tap every right letter, or only the first one.
    private static void AnswerLetters(HeadlessClient c, string view, QuestionBank q, bool right)
    {
        var letters = q.answer!.Split(',', StringSplitOptions.TrimEntries | StringSplitOptions.RemoveEmptyEntries);
        foreach (var l in right ? letters : letters.Take(1)) Tap(c, view + "/Container/" + l);
    }

    /// <summary>Taps a node of the page, scrolled into sight first.</summary>
    public static void Tap(HeadlessClient c, string scenePath)
    {
        var node = c.Driver.Find(scenePath);
        ScrollIntoView(c, node);
        c.Driver.Click(node);
        c.Driver.RunFrames(1);
    }

    /// <summary>The message box, when it shows.</summary>
    public static WindowMesageBox? MessageBox(HeadlessClient c) =>
        c.Ui.GetWindow<WindowMesageBox>(WinEnum.MesageBox) is { IsOpen: true } box ? box : null;

    public static WindowMesageBox WaitForMessageBox(HeadlessClient c)
    {
        c.Driver.RunUntil(() => MessageBox(c) != null, HeadlessClient.Timeout, "the message box");
        c.Driver.RunFrames(2);
        return MessageBox(c)!;
    }

    public static void ClickMessageBox(HeadlessClient c, bool ok)
    {
        WaitForMessageBox(c);
        c.Click(WinEnum.MesageBox, ok ? "Canvas/Panel/Image/OK" : "Canvas/Panel/Image/Cancel");
        c.Driver.RunFrames(2);
    }

    /// <summary>Submits, confirms, and waits for the score page's report.</summary>
    public static MyScorePage SubmitAndConfirm(HeadlessClient c)
    {
        c.Click(WinEnum.TestPage, "Canvas/Top/commit");
        ClickMessageBox(c, ok: true);
        return WaitForScorePage(c);
    }

    public static MyScorePage WaitForScorePage(HeadlessClient c)
    {
        c.Driver.RunUntil(() => c.Ui.GetWindow<MyScorePage>(WinEnum.MyScorePage) is { IsOpen: true, Loaded: true }, HeadlessClient.Timeout, "the score page");
        c.Driver.RunFrames(3);
        return c.Window<MyScorePage>(WinEnum.MyScorePage);
    }
}
