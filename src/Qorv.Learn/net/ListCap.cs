using System.Collections;

/// <summary>
/// Keeps an oversized list of a reply to its first rows, so that a page with a hundred thousand
/// records shows its first rows at once instead of building them all; the log says what was dropped.
/// </summary>
public static class ListCap
{
    /// <summary>The most rows kept of one list in a reply.</summary>
    public static int MaxRows = 500;

    /// <summary>Cuts a list reply, or a page's records, to <see cref="MaxRows"/>.</summary>
    public static void Apply(string url, object? data)
    {
        var list = data switch
        {
            IList l => l,
            IPageRecords p => p.Records,
            _ => null,
        };
        if (list is null || list.Count <= MaxRows) return;
        var count = list.Count;
        for (int i = count - 1; i >= MaxRows; i--) list.RemoveAt(i);
        DebugUtil.LogWarning($"[net] {url}: {count} rows in the reply, the first {MaxRows} kept, {count - MaxRows} dropped");
    }
}

/// <summary>A paged list's records, whatever their type.</summary>
public interface IPageRecords
{
    IList Records { get; }
}
