namespace com.qorv.game
{
    /// <summary>
    /// One page a personal list fetched: how many rows the list holds in all, how many came, and
    /// how to show them. The list base calls <see cref="Show"/> only while the load is still the
    /// window's latest.
    /// </summary>
    public sealed class MyFetchedPage
    {
        /// <summary>Rows of the whole list on the server.</summary>
        public int Total { get; init; }

        /// <summary>Rows in this page.</summary>
        public int Count { get; init; }

        /// <summary>Adds this page's rows to the window.</summary>
        public Action Show { get; init; } = () => { };

        /// <summary>A page of the server's, shown by <paramref name="show"/> with its records.</summary>
        public static MyFetchedPage Of<TRow>(Page<TRow> page, Action<List<TRow>> show) => new()
        {
            Total = page.total,
            Count = page.records?.Count ?? 0,
            Show = () => show(page.records ?? new List<TRow>()),
        };
    }
}
