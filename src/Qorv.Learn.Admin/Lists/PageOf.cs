using Microsoft.AspNetCore.Http;
using Microsoft.EntityFrameworkCore;

namespace Qorv.Learn.Admin.Lists;

/// <summary>One page of a list, numbered from 1.</summary>
public sealed record PageOf<T>(IReadOnlyList<T> Rows, int Total, int Page, int PageSize)
{
    public int Pages => Math.Max(1, (Total + PageSize - 1) / PageSize);
}

public static class Paging
{
    /// <summary>The requested page of the query (a page past the end shows the last one).</summary>
    public static async Task<PageOf<T>> ToPageAsync<T>(this IQueryable<T> query, int page, int size, CancellationToken ct)
    {
        var total = await query.CountAsync(ct);
        var pages = Math.Max(1, (total + size - 1) / size);
        page = Math.Clamp(page, 1, pages);
        var rows = await query.Skip((page - 1) * size).Take(size).ToListAsync(ct);
        return new PageOf<T>(rows, total, page, size);
    }

    /// <summary>The current address with some query values changed (null removes one): sort links and page links
    /// keep the search the list was opened with.</summary>
    public static string With(this HttpRequest request, string key, string? value, string? key2 = null, string? value2 = null)
    {
        var changes = key2 is null ? new[] { (key, value) } : new[] { (key, value), (key2, value2) };
        var values = request.Query.ToDictionary(q => q.Key, q => q.Value.ToString(), StringComparer.OrdinalIgnoreCase);
        foreach (var (k, v) in changes)
            if (v is null) values.Remove(k);
            else values[k] = v;
        var query = QueryString.Create(values.Where(v => v.Value.Length > 0).Select(v => KeyValuePair.Create(v.Key, (string?)v.Value)));
        return request.PathBase + request.Path + query;
    }
}

/// <summary>The sort a list was asked for: a known column name and a direction; anything else is the default.</summary>
public sealed record SortOrder(string Column, bool Descending)
{
    public static SortOrder Parse(string? sort, IReadOnlyCollection<string> columns, string fallback)
    {
        var desc = sort?.StartsWith('-') == true;
        var column = sort?.TrimStart('-');
        return column is not null && columns.Contains(column) ? new SortOrder(column, desc) : new SortOrder(fallback, false);
    }

    /// <summary>The value a column's header link asks for: the same column turns round, another starts ascending.</summary>
    public string Toggle(string column) => column == Column && !Descending ? "-" + column : column;

    public string Mark(string column) => column != Column ? "" : Descending ? " ↓" : " ↑";
}
