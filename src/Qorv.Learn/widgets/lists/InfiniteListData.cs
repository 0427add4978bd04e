namespace InfiniteList
{
    /// <summary>
    /// The data of one row of an <see cref="InfiniteListScrollRect"/>. Rows are told apart by
    /// object identity: two equal-looking records are two rows.
    /// </summary>
    public class InfiniteListData
    {
    }
}
