/*
 * Drives the paging of WindowMyBase by hand through ControlledList, whose FetchPage records each
 * request and returns a task that stays open until the test answers it. A test can thus hold a
 * page in flight, ask again or reload, and choose the order of the replies.
 */
using com.qorv.game;

namespace Qorv.Learn.Tests.Exams;

/// <summary>The personal list base's paging: pages in order until the total, and loads a newer reload replaced are dropped.</summary>
public class PersonalListPagingTests
{
    private sealed class ControlledList : WindowMyBase<MyExamPageData>
    {
        /// <summary>
        /// The position in this list is the order of asking, and it is the index that Answer takes.
        /// </summary>
        public readonly List<(int current, TaskCompletionSource<MyFetchedPage?> reply)> Asked = new();
        public readonly List<string> Shown = new();

        protected override int PageSize => 2;

        protected override Task<MyFetchedPage?> FetchPage(int current, int size)
        {
            var reply = new TaskCompletionSource<MyFetchedPage?>();
            Asked.Add((current, reply));
            return reply.Task;
        }

        /// <summary>
        /// Rows reach Shown only when the list calls Show, so a dropped page leaves no trace there.
        /// </summary>
        public void Answer(int index, int total, params string[] rows) =>
            Asked[index].reply.SetResult(new MyFetchedPage { Total = total, Count = rows.Length, Show = () => Shown.AddRange(rows) });
    }

    [Fact]
    public void Pages_come_in_order_until_the_total_and_a_second_ask_while_one_is_on_its_way_waits()
    {
        var list = new ControlledList();
        _ = list.Reload();
        _ = list.LoadNextPage(); // while page 1 is on its way: nothing more is asked
        Assert.Single(list.Asked);
        list.Answer(0, 3, "a", "b");
        // Page 1 brought 2 of 3 rows, so more remain; the single row of page 2 makes 3 and ends
        // the paging.
        Assert.True(list.HasMore);
        _ = list.LoadNextPage();
        Assert.Equal(2, list.Asked[1].current);
        list.Answer(1, 3, "c");
        Assert.False(list.HasMore);
        _ = list.LoadNextPage();
        Assert.Equal(2, list.Asked.Count);
        Assert.Equal(["a", "b", "c"], list.Shown);
        Assert.Equal(3, list.LoadedCount);
        Assert.True(list.Loaded);
    }

    [Fact]
    public void A_load_that_a_reload_replaced_is_dropped_when_it_answers()
    {
        var list = new ControlledList();
        _ = list.Reload();
        _ = list.Reload(); // a new search while the first is on its way
        Assert.Equal([1, 1], list.Asked.Select(a => a.current));
        list.Answer(1, 1, "new");
        // The replaced load answers last; had it been accepted, TotalCount would be 5 and the old
        // rows would show.
        list.Answer(0, 5, "old1", "old2");
        Assert.Equal(["new"], list.Shown);
        Assert.Equal(1, list.TotalCount);
        Assert.False(list.HasMore);
    }
}
