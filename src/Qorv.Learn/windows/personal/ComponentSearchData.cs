namespace com.qorv.game
{
    /// <summary>The search box's record: a search callback the box keeps but never calls (windows listen to <see cref="ComponentSearch.OnSearch"/>).</summary>
    public class ComponentSearchData
    {
        public Action<string>? OnSearch;
    }
}
