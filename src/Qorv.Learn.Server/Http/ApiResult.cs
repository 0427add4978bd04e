/*
 * Shapes the JSON replies: an object around a result code, message and payload, and a page of
 * records with the counts a pager needs, cut from a full list or wrapped around rows already cut.
 */
namespace Qorv.Learn.Server.Http;

/// <summary>The envelope of every reply: code 0 is success.</summary>
public sealed class ApiResult
{
    public int code { get; init; }
    public string? message { get; init; }
    public object? data { get; init; }
}

/// <summary>A page of records; the first page is 1.</summary>
public sealed class Page<T>
{
    public int size { get; init; }
    public int current { get; init; }
    public int total { get; init; }
    public int pages { get; init; }
    public List<T> records { get; init; } = [];

    public static Page<T> Of(IReadOnlyList<T> all, int current, int size)
    {
        var total = all.Count;
        // Rounds up: 21 rows at size 10 give (21 + 9) / 10 = 3 pages; a size of 0 or less gives 0
        // pages instead of a division by zero.
        var pages = size <= 0 ? 0 : (total + size - 1) / size;
        var skip = RequestForm.Offset(current, size);
        return new Page<T>
        {
            size = size, current = current, total = total, pages = pages,
            records = all.Skip(skip).Take(size).ToList(),
        };
    }

    public static Page<T> FromSlice(List<T> slice, int total, int current, int size) => new()
    {
        size = size, current = current, total = total,
        pages = size <= 0 ? 0 : (total + size - 1) / size,
        records = slice,
    };
}
