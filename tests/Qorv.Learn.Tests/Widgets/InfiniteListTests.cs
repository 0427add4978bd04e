/*
 * Checks a scrolling list that shows many data rows through a few recycled views. A row's place
 * follows from its index, at height plus interval per row, so most expected numbers can be worked
 * out by hand. Some tests use CodeList, a small list with round sizes that is filled and refreshed
 * directly; others load the template list and drag it through the Driver as a user would.
 * DisplayElements maps the data object of each shown row to its view, and CreatedElementCount
 * tells whether views were reused or made anew.
 */
using System.Numerics;
using InfiniteList;
using Qorv.Engine;
using Qorv.Engine.Widgets;
using Qorv.Framework;

namespace Qorv.Learn.Tests.Widgets;

public sealed class InfiniteListTests : IDisposable
{
    private readonly WidgetScene _scene = new();

    public void Dispose() => _scene.Dispose();

    /// <summary>A list built in code: a view <paramref name="viewHeight"/> high, rows of plain element views.</summary>
    private InfiniteListScrollRect CodeList(int height, int interval, float viewHeight)
    {
        var listNode = new Node("List", _scene.Canvas) { AnchorMin = new Vector2(0, 1), AnchorMax = new Vector2(1, 1), Pivot = new Vector2(0.5f, 1) };
        listNode.SizeDelta = new Vector2(0, viewHeight);
        var content = new Node("Content", listNode) { AnchorMin = new Vector2(0, 1), AnchorMax = new Vector2(1, 1), Pivot = new Vector2(0.5f, 1), SizeDelta = new Vector2(0, 0) };
        // The row's anchor and pivot are both its top left corner, so its AnchoredPosition is the
        // offset of that corner from the content's.
        var template = new Node("Row", content) { AnchorMin = new Vector2(0, 1), AnchorMax = new Vector2(0, 1), Pivot = new Vector2(0, 1), SizeDelta = new Vector2(100, height) };
        template.AddComponent<InfiniteListElement>();
        template.SetActive(false);
        // The list stays inactive until its fields are set, so that the component wakes with its
        // content, template and sizes in place.
        listNode.SetActive(false);
        var list = listNode.AddComponent<InfiniteListScrollRect>();
        list.content = content;
        list.horizontal = false;
        list.ElementTemplate = template;
        list.Height = height;
        list.Interval = interval;
        listNode.SetActive(true);
        return list;
    }

    /// <summary>
    /// Each row must be an object of its own, since the list refuses one that it already holds.
    /// </summary>
    private static InfiniteListData[] Rows(int n) => Enumerable.Range(0, n).Select(_ => new InfiniteListData()).ToArray();

    /// <summary>
    /// Dictionary keys come in no promised order, so the indexes are sorted before they are
    /// compared.
    /// </summary>
    private static int[] ShownIndexes(InfiniteListScrollRect list) =>
        list.DisplayElements.Keys.Select(d => IndexOf(list, d)).OrderBy(i => i).ToArray();

    /// <summary>
    /// Matches by reference, since plain rows carry nothing else to tell them apart; -1 means the
    /// list does not hold the row.
    /// </summary>
    private static int IndexOf(InfiniteListScrollRect list, InfiniteListData d)
    {
        for (int i = 0; i < list.DataCount; i++) if (ReferenceEquals(list.Datas[i], d)) return i;
        return -1;
    }

    [Fact]
    public void Rows_in_sight_have_views_placed_by_index_and_scrolling_recycles_the_rows_that_left()
    {
        var list = CodeList(height: 100, interval: 10, viewHeight: 330);
        var rows = Rows(50);
        list.AddDatas(rows);

        // 50 rows of 100 + 10 make 5500. The interval comes before each row, so row i has its top
        // at -(10 + 110 * i): -10, -120, -230, -340.
        Assert.Equal(5500, list.content!.SizeDelta.Y);
        Assert.Equal(new[] { 0, 1, 2 }, ShownIndexes(list)); // row 3's top edge, at -340, is just below the view
        Assert.Equal(new Vector2(0, -120), list.DisplayElements[rows[1]].UITransform.AnchoredPosition);

        // The view now covers -220 to -550. Row 1 ends exactly at -220 and so counts as out of
        // sight, row 4 fills -450 to -550, and row 5 would begin at -560.
        list.content.AnchoredPosition = new Vector2(0, 220);
        list.RefreshScrollView();
        Assert.Equal(new[] { 2, 3, 4 }, ShownIndexes(list)); // rows 0 and 1 left at the top
        Assert.Equal(3, list.CreatedElementCount); // rows 3 and 4 took the views of rows 0 and 1
        foreach (var (data, view) in list.DisplayElements)
            Assert.Equal(list.RowTop(IndexOf(list, data)), (int)view.UITransform.AnchoredPosition.Y);
    }

    [Fact]
    public void Clearing_and_adding_again_reuses_the_recycled_views()
    {
        var list = CodeList(100, 10, 330);
        list.AddDatas(Rows(3));
        list.ClearData();
        Assert.Empty(list.DisplayElements);
        var again = Rows(3);
        list.AddDatas(again);
        Assert.Equal(3, list.DisplayElements.Count);
        // Still three in all: the cleared views were kept for reuse, and the new rows needed no
        // others.
        Assert.Equal(3, list.CreatedElementCount);
    }

    [Fact]
    public void Repeated_missing_and_null_rows_only_write_warnings()
    {
        var list = CodeList(100, 10, 330);
        var row = new InfiniteListData();
        using var log = FrameworkLog.Capture();

        list.AddData(row);
        list.AddData(row);
        // A refused row does not stop the batch: the first two are skipped with a warning each,
        // and the last is added, which makes two rows in the list.
        list.AddDatas(new[] { row, null!, new InfiniteListData() });
        list.AddDatas<InfiniteListData>(null);
        list.RemoveData(new InfiniteListData());
        list.RemoveData(null);

        Assert.Equal(2, list.DataCount);
        var warnings = log.Entries.Where(e => e.Level == LogLevel.Warning).Select(e => e.Message).ToList();
        // Each kind of warning comes twice: the repeated row alone and in the batch, the unknown
        // and the null row at removal, and the null row in the batch and the null batch itself.
        Assert.Equal(2, warnings.Count(w => w.StartsWith("添加数据至无限列表失败：列表中已存在该数据 ")));
        Assert.Equal(2, warnings.Count(w => w.StartsWith("从无限列表中移除数据失败：列表中不存在该数据 ")));
        Assert.Equal(2, warnings.Count(w => w.StartsWith("添加数据至无限列表失败：数据")));
    }

    [Fact]
    public void Removing_a_shown_row_moves_the_rows_below_it_up()
    {
        var list = CodeList(100, 10, 330);
        var rows = Rows(5);
        list.AddDatas(rows);
        list.RemoveData(rows[0]);
        Assert.False(list.DisplayElements.ContainsKey(rows[0]));
        // Row 1 has become index 0, so its top moves from -120 to -10.
        Assert.Equal(new Vector2(0, -10), list.DisplayElements[rows[1]].UITransform.AnchoredPosition);
        Assert.Equal(4 * 110, list.content!.SizeDelta.Y);
    }

    [Fact]
    public void A_horizontal_list_places_rows_by_their_left_edge()
    {
        var list = CodeList(100, 10, 330);
        list.ListingDirection = InfiniteListScrollRect.Direction.Horizontal;
        list.UITransform.SizeDelta = new Vector2(0, 330); // 750 wide
        var rows = Rows(20);
        list.AddDatas(rows);
        Assert.Equal(new[] { 0, 1, 2, 3, 4, 5, 6 }, ShownIndexes(list)); // 6 starts at 670 < 750
        // Going right, the offsets are positive, 10 + 110 * i, where the vertical list counts down
        // into negative Y. Row 7 would begin at 780, beyond the width of 750.
        Assert.Equal(new Vector2(120, 0), list.DisplayElements[rows[1]].UITransform.AnchoredPosition);
        Assert.Equal(2200, list.content!.SizeDelta.X);
    }

    /// <summary>
    /// The title carries the row's index, so a recycled view that still shows its former row is
    /// found out.
    /// </summary>
    private static CoverRowData[] Courses(int from, int n) =>
        Enumerable.Range(from, n).Select(i => new CoverRowData($"课程 {i}", $"第 {i} 行")).ToArray();

    [Fact]
    public void Flinging_far_down_the_template_list_reuses_a_few_views_that_show_the_rows_at_their_place()
    {
        var root = _scene.Load("Windows/Widgets/InfiniteList");
        var list = root.GetComponent<InfiniteListScrollRect>()!;
        list.AddDatas(Courses(0, 2000));
        _scene.Runtime.RunFrames(2);
        // The rows that fit, rounded up, plus one, because a scrolled view can cut a row at both
        // its top and its bottom edge.
        int visible = (int)Math.Ceiling(list.UITransform.Rect.Height / (list.Height + list.Interval)) + 1;

        for (int i = 0; i < 6; i++)
        {
            _scene.Driver.DragBy("Canvas/InfiniteList", new Vector2(0, 900), steps: 3);
            _scene.Driver.RunFor(0.3);
        }
        // The list must be at rest before places are compared, or the views could still be moving.
        _scene.Driver.RunUntil(() => list.velocity == Vector2.Zero, 20, "the fling to stop");

        Assert.True(list.content!.AnchoredPosition.Y > 5000, $"scrolled to {list.content.AnchoredPosition.Y}");
        Assert.True(list.CreatedElementCount <= visible + 2, $"{list.CreatedElementCount} views for {visible} rows in sight");
        // Spare views are inactive, so they must be included for the count to show that no view
        // exists beyond those the list knows of.
        var views = list.content.GetComponentsInChildren<CoverRowElement>(includeInactive: true);
        Assert.Equal(list.CreatedElementCount + 1, views.Count); // and the template
        foreach (var (data, view) in list.DisplayElements)
        {
            var row = (CoverRowElement)view;
            int index = IndexOf(list, data);
            Assert.Equal($"课程 {index}", row.title!.text);
            Assert.Equal(list.RowTop(index), (int)row.UITransform.AnchoredPosition.Y);
            // A row wholly in sight is what a tap at its place hits.
            var rect = row.Node.WorldRect;
            var viewRect = list.UITransform.WorldRect;
            // Rows cut by an edge are left out, as their centre may lie outside the view, where a
            // tap would not reach them.
            if (rect.Y >= viewRect.Y && rect.Y + rect.Height <= viewRect.Y + viewRect.Height)
                Assert.True(_scene.Driver.NodeAt(rect.Center)?.IsChildOf(row.Node), $"row {index}");
        }
    }

    [Fact]
    public void The_near_end_signal_loads_the_next_page_once_per_page()
    {
        var root = _scene.Load("Windows/Widgets/InfiniteList");
        var list = root.GetComponent<InfiniteListScrollRect>()!;
        int pages = 0;
        // The handler adds data from within the signal itself. The first two signals bring the
        // list from 20 to 40 and then to 60 rows; the third adds nothing.
        list.onNearEnd.AddListener(() =>
        {
            pages++;
            if (pages < 3) list.AddDatas(Courses(list.DataCount, 20));
        });
        list.AddDatas(Courses(0, 20));
        Assert.Equal(0, pages); // 20 rows are more than a screen

        // The number of drags is bounded, so a signal that never comes ends in a failed check and
        // not in an endless loop.
        for (int i = 0; i < 20 && list.DataCount < 60; i++)
        {
            _scene.Driver.DragBy("Canvas/InfiniteList", new Vector2(0, 700), steps: 3);
            _scene.Driver.RunFor(0.5);
        }

        Assert.Equal(60, list.DataCount);
        // These drags go on to the very end, to show that a list which did not grow stays silent
        // after its last signal.
        for (int i = 0; i < 10; i++)
        {
            _scene.Driver.DragBy("Canvas/InfiniteList", new Vector2(0, 700), steps: 3);
            _scene.Driver.RunFor(0.3);
        }
        Assert.Equal(3, pages); // the last page raised it once more and added nothing: no more signals
        Assert.Contains(list.DisplayElements.Keys, d => IndexOf(list, d) == 59);
    }

    [Fact]
    public void A_template_without_a_row_view_is_reported_by_the_list()
    {
        var list = CodeList(100, 10, 330);
        // The component has to be gone at once, before the list copies the template for its first
        // view.
        EngineObject.DestroyImmediate(list.ElementTemplate!.GetComponent<InfiniteListElement>()!);
        // The error comes with the first row, when a view is first needed, and its message names
        // the template node.
        var e = Assert.Throws<InfiniteListException>(() => list.AddData(new InfiniteListData()));
        Assert.Contains("Row", e.Message);
    }

    [Fact]
    public void A_paper_converts_to_a_row_and_back()
    {
        var paper = new ExaminationPaper { id = 7, examinationName = "期中测试" };
        // Both conversions are implicit and keep the reference: the row wraps the very same paper,
        // and nothing is copied.
        ExaminationPaperInfiniteListData row = paper;
        ExaminationPaper back = row;
        Assert.Same(paper, row.examinationPaper);
        Assert.Same(paper, back);
        Assert.Contains("id=7", row.ToString());
        // The casts pick the conversion operators, which must pass null through; a wrapper around
        // null would look like a real row to the list.
        ExaminationPaperInfiniteListData none = (ExaminationPaper)null!;
        Assert.Null(none);
        Assert.Null((ExaminationPaper)(ExaminationPaperInfiniteListData)null!);
    }
}
