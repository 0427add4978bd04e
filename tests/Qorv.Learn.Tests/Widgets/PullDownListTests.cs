/*
 * Checks that a flat list of CourseCatalog entries, linked by parentId, becomes a tree of rows
 * that can be opened, closed and selected, and that unusable entries are logged. Show wraps the
 * list in PullDownData, passes it to SetData and runs two frames; the row helpers then search the
 * live nodes on every call, so they also work after a rebuild. The selection test uses a
 * NotificationCenter hub from a static Get, so it has to remove its listener itself. The last test
 * reads the PullDownData tree alone, without any rows.
 */
using com.qorv.game;
using Qorv.Engine;
using Qorv.Engine.Widgets;
using Qorv.Framework;

namespace Qorv.Learn.Tests.Widgets;

public sealed class PullDownListTests : IDisposable
{
    private readonly WidgetScene _scene = new();
    private readonly PullDownList _list;

    public PullDownListTests()
    {
        var root = _scene.Load("Windows/Widgets/PullDownList");
        _list = root.GetComponentInChildren<PullDownList>(includeInactive: true)!;
    }

    public void Dispose() => _scene.Dispose();

    private static CourseCatalog Entry(int id, string name, int? parentId = null) => new() { id = id, name = name, parentId = parentId };

    /// <summary>A chapter with two lessons.</summary>
    private static List<CourseCatalog> Chapter() => new() { Entry(1, "第一章"), Entry(2, "第一节", 1), Entry(3, "第二节", 1) };

    /// <summary>
    /// The template panel's own node is left out, so only built rows count. Inactive rows are
    /// included, because the rows under a closed parent must still be found.
    /// </summary>
    private ItemPanel[] Rows() =>
        _list.Node.Children.Where(n => n != _list.itemPanel!.Node).SelectMany(n => n.GetComponentsInChildren<ItemPanel>(includeInactive: true)).ToArray();

    private ItemPanel Row(int id) => Rows().Single(r => r._data?.courseCatalog.id == id);

    /// <summary>
    /// The root row stands for no catalogue entry, so its null _data is what tells it apart; Single
    /// also proves there is just one.
    /// </summary>
    private ItemPanel RootRow() => Rows().Single(r => r._data is null);

    private void Show(List<CourseCatalog>? catalogue)
    {
        _list.SetData(new PullDownData(catalogue));
        _scene.Runtime.RunFrames(2);
    }

    private static Image Arrow(ItemPanel row) => row.downArrow!.Node.GetComponent<Image>()!;

    [Fact]
    public void A_flat_catalogue_becomes_an_open_tree_with_indented_children_and_arrows_that_close_and_open_it()
    {
        Show(Chapter());
        var (root, chapter, one, two) = (RootRow(), Row(1), Row(2), Row(3));

        Assert.Equal(4, Rows().Length);
        Assert.All(Rows(), r => Assert.True(r.Node.ActiveInHierarchy));
        Assert.Equal("课程目录", root.text!.text); // the root keeps the template's text
        Assert.Equal(new[] { "第一节", "第二节" }, chapter.childList.Select(r => ((ItemPanel)r).text!.text));
        float X(ItemPanel r) => r.text!.Node.WorldRect.X;
        Assert.True(X(root) < X(chapter) && X(chapter) < X(one) && X(one) == X(two), $"{X(root)} {X(chapter)} {X(one)}");
        Assert.True(one.Node.WorldRect.Y > two.Node.WorldRect.Y); // list order, top to bottom
        // A row is 88 high and a parent's height covers its visible descendants: root, chapter and
        // two lessons make 4 * 88 = 352. With the chapter closed it is 88 itself and the root is 2
        // * 88 = 176.
        Assert.Equal(4 * 88, root.Node.RectSize.Y);
        // Only the lessons can be checked; the chapter has children, so its check is disabled.
        Assert.False(chapter.check!.Enabled);
        Assert.True(one.check!.Enabled && two.check!.Enabled);
        Assert.Same(chapter.down, Arrow(chapter).sprite);

        _scene.Driver.Click(chapter.downArrow!.Node);
        _scene.Runtime.RunFrames(1);
        Assert.False(one.Node.ActiveInHierarchy || two.Node.ActiveInHierarchy);
        Assert.Equal((88, 2 * 88), (chapter.Node.RectSize.Y, root.Node.RectSize.Y));
        Assert.Same(chapter.right, Arrow(chapter).sprite);

        _scene.Driver.Click(chapter.downArrow!.Node);
        _scene.Runtime.RunFrames(1);
        Assert.True(one.Node.ActiveInHierarchy && two.Node.ActiveInHierarchy);
        Assert.Equal(4 * 88, root.Node.RectSize.Y);
        Assert.Same(chapter.down, Arrow(chapter).sprite);

        // Closing the root hides everything below it; the chapter keeps its own state.
        _scene.Driver.Click(root.downArrow!.Node);
        Assert.Equal(88, root.Node.RectSize.Y);
        Assert.True(chapter.isOpen);
    }

    [Fact]
    public void Checking_a_lesson_raises_Select_once_and_the_course_can_select_a_lesson_silently()
    {
        var catalogue = Chapter();
        Show(catalogue);
        var heard = new List<ItemPanel>();
        var hub = NotificationCenter<ItemPanel>.Get();
        // Select is cleared on the shared hub before listening, so heard holds this test's events
        // only. The finally block clears it again even when an assertion throws, or the lambda
        // would stay registered for later tests.
        hub.RemoveEventListener(EnumEvent.Select);
        hub.AddEventListener(EnumEvent.Select, n => heard.Add(n.param));
        try
        {
            var lesson = Row(2);
            _scene.Driver.Click(lesson.check!.Node);
            _scene.Driver.Click(lesson.check!.Node);
            Assert.Equal(new[] { lesson }, heard); // checked once; unchecking raised nothing

            var other = Row(3);
            // The test never assigns DefaultSelect; it is there once the list has been built.
            // Index 2 is the entry with id 3, so this turns on the row held in other, and heard
            // still has its single item.
            catalogue[2].DefaultSelect!();
            Assert.True(other.check!.isOn);
            Assert.Single(heard);
            Assert.Equal(other.check.GetComponent<com.qorv.game.ToggleStyle>()!.checkedColor, other.text!.Color);

            // After a rebuild the entries select the new rows only.
            Show(catalogue);
            _scene.Runtime.RunFrames(1);
            catalogue[1].DefaultSelect!();
            Assert.True(Row(2).check!.isOn);
        }
        finally
        {
            hub.RemoveEventListener(EnumEvent.Select);
        }
    }

    /// <summary>
    /// Each row gives a label, the catalogue, the ids that must still appear and the texts the
    /// warnings must contain. An entry is placed only if its parents lead up to the root: with
    /// parent 99 missing, id 2 is left out and so is its child 3. In the cycle, 2 and 3 point at
    /// each other and 4 at itself, while 1 and 5 are placed. Of two entries with the same id, the
    /// later one is named.
    /// </summary>
    public static TheoryData<string, List<CourseCatalog>?, int[], string[]> BadCatalogues => new()
    {
        { "null list", null, Array.Empty<int>(), new[] { "null" } },
        { "empty list", new List<CourseCatalog>(), Array.Empty<int>(), Array.Empty<string>() },
        { "null entry", new List<CourseCatalog> { Entry(1, "第一章"), null!, Entry(2, "第一节", 1) }, new[] { 1, 2 }, new[] { "#1 is null" } },
        { "repeated id", new List<CourseCatalog> { Entry(1, "第一章"), Entry(2, "第一节", 1), Entry(2, "重复", 1) }, new[] { 1, 2 }, new[] { "id=2 \"重复\"" } },
        { "missing parent", new List<CourseCatalog> { Entry(1, "第一章"), Entry(2, "孤儿", 99), Entry(3, "孤儿之子", 2) }, new[] { 1 }, new[] { "id=2 \"孤儿\"", "id=3 \"孤儿之子\"" } },
        { "cycle", new List<CourseCatalog> { Entry(1, "第一章"), Entry(2, "甲", 3), Entry(3, "乙", 2), Entry(4, "自指", 4), Entry(5, "第一节", 1) }, new[] { 1, 5 }, new[] { "id=2 \"甲\"", "id=3 \"乙\"", "id=4 \"自指\"" } },
    };

    [Theory]
    [MemberData(nameof(BadCatalogues))]
    public void A_bad_catalogue_shows_what_can_be_placed_and_names_the_rest_in_the_log(string what, List<CourseCatalog>? catalogue, int[] shown, string[] named)
    {
        // Capture has to start before Show, since the warnings are written while the tree is
        // built.
        using var log = FrameworkLog.Capture();
        Show(catalogue);

        Assert.True(RootRow().Node.ActiveInHierarchy, what);
        Assert.Equal(shown, Rows().Where(r => r._data != null).Select(r => r._data!.courseCatalog.id).OrderBy(i => i).ToArray());
        var warnings = log.Entries.Where(e => e.Level == LogLevel.Warning).Select(e => e.Message).ToList();
        foreach (var name in named) Assert.Contains(warnings, w => w.Contains(name));
        // An empty named array is a claim too: an empty catalogue must cause no warning at all.
        if (named.Length == 0) Assert.Empty(warnings);
        Assert.Contains(log.Entries, e => e.Message.StartsWith("[pullDownList] {"));
    }

    [Fact]
    public void The_tree_nodes_keep_list_order_and_depth()
    {
        // Entry 4 sits between 3 and 5 in the list but belongs under 3, so a1 and a2 must still
        // come out as neighbours. The path from the root is a, a1, a1x, which gives a1x depth 3.
        var data = new PullDownData(new List<CourseCatalog> { Entry(1, "a"), Entry(2, "b"), Entry(3, "a1", 1), Entry(4, "a1x", 3), Entry(5, "a2", 1) });
        var a = (PullDownData)data.childs[0];
        Assert.Equal(new[] { "a", "b" }, data.childs.Select(n => ((PullDownData)n).courseCatalog!.name));
        Assert.Equal(new[] { "a1", "a2" }, a.childs.Select(n => ((PullDownData)n).CourseCatalog!.name));
        var a1x = (PullDownData)a.childs[0].childs[0];
        Assert.Equal((3, true), (a1x.depth, a1x.uidata!.isLeaf));
        Assert.False(a.uidata!.isLeaf);
        Assert.Same(a, a.childs[0].parent);
    }
}
