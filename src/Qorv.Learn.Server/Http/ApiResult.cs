/*
 * Defines the reply format shared by the endpoints: the envelope, a page of records to put in its
 * data, the result codes, and the exception that carries a refusal. Code that refuses a request
 * throws an ApiException, whose Code is separate from its HTTP status.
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
        // Rounds up: 41 records at size 20 give 60 / 20 = 3 pages. A size of 0 or less gives no
        // pages instead of a division by zero.
        var pages = size <= 0 ? 0 : (total + size - 1) / size;
        var skip = RequestForm.Offset(current, size);
        return new Page<T>
        {
            size = size, current = current, total = total, pages = pages,
            records = all.Skip(skip).Take(size).ToList(),
        };
    }

    /// <summary>
    /// For records already cut to one page, so the total must come from the caller; the list is
    /// kept, not copied.
    /// </summary>
    public static Page<T> FromSlice(List<T> slice, int total, int current, int size) => new()
    {
        size = size, current = current, total = total,
        pages = size <= 0 ? 0 : (total + size - 1) / size,
        records = slice,
    };
}

/// <summary>Result codes of the envelope.</summary>
public static class ResultCode
{
    public const int Ok = 0;
    public const int BadRequest = 400;
    public const int Unauthorized = 401;
    public const int Forbidden = 403;
    public const int NotFound = 404;
    public const int MethodNotAllowed = 405;
    public const int ServerError = 500;
    public const int LoginFailed = 1001;
    public const int PasswordMismatch = 1002;
}

/// <summary>A refusal that becomes an envelope with a non-zero code and a Chinese message.</summary>
public sealed class ApiException(int code, string message, int httpStatus = 200) : Exception(message)
{
    public int Code { get; } = code;
    /// <summary>
    /// Defaults to 200, so a refusal may arrive as a successful HTTP reply that only the code marks
    /// as failed.
    /// </summary>
    public int HttpStatus { get; } = httpStatus;

    public static ApiException BadParameter(string name) =>
        new(ResultCode.BadRequest, $"参数 {name} 的格式不正确", 400);

    public static ApiException Missing(string name) =>
        new(ResultCode.BadRequest, $"缺少参数 {name}", 400);

    /// <summary>
    /// Keeps HTTP status 200 with code 404, whereas the two parameter errors use 400 for both.
    /// </summary>
    public static ApiException NotFound(string what) =>
        new(ResultCode.NotFound, $"{what}不存在");
}
