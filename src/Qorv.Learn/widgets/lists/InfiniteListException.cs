namespace InfiniteList
{
    /// <summary>A recycling list that cannot work as set up (no row template, a template without a row view).</summary>
    public class InfiniteListException : Exception
    {
        public InfiniteListException(string message) : base(message)
        {
        }
    }
}
