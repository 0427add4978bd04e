using System.Text.Json.Serialization;

/// <summary>The envelope every backend reply arrives in.</summary>
public class ApiResult<T>
{
    /// <summary>Set by the client when the call itself failed; never part of the JSON.</summary>
    [JsonIgnore] public Exception? e;
    public T? data;
    /// <summary>Result code; 0 (<see cref="ReturnCode.ok"/>) means success. 500 when the reply omits it.</summary>
    public int code = 500;
    public string message = "OK";

    [JsonConstructor]
    public ApiResult()
    {
    }

    public ApiResult(T data) => this.data = data;

    public ApiResult(T data, string message)
    {
        this.data = data;
        this.message = message;
    }

    public ApiResult(T data, string message, int code)
    {
        this.data = data;
        this.message = message;
        this.code = code;
    }

    public ApiResult(T data, ResponseCodeEnum responseCode)
    {
        this.data = data;
        code = responseCode.getCode();
        message = responseCode.getMessage();
    }

    /// <summary>True when <see cref="code"/> is 0.</summary>
    [JsonIgnore] public bool IsSuccess => code == (int)ReturnCode.ok;
}

/// <summary>A page of a paged list.</summary>
public class Page<T> : IPageRecords
{
    /// <summary>Page size of the query.</summary>
    public int size;
    /// <summary>Number of the returned page; the first is 1.</summary>
    public int current;
    /// <summary>Records in all pages.</summary>
    public int total;
    public int pages;
    /// <summary>The page's records; empty when the reply omits them.</summary>
    public List<T> records = new();

    System.Collections.IList IPageRecords.Records => records ??= new();
}

/// <summary>The result of calls that return only a status.</summary>
public enum ReturnCode
{
    unkonwn = -1,
    ok = 0,
}

/// <summary>An immutable numeric code with its message.</summary>
public sealed class ResponseCodeEnum
{
    private readonly int code;
    private readonly string message;

    public ResponseCodeEnum(int code, string message)
    {
        this.code = code;
        this.message = message;
    }

    public int getCode() => code;

    public string getMessage() => message;
}

/// <summary>An immutable text code with its message.</summary>
public sealed class DataStatusEnum
{
    private readonly string code;
    private readonly string message;

    public DataStatusEnum(string code, string message)
    {
        this.code = code;
        this.message = message;
    }

    public string getCode() => code;

    public string getMessage() => message;
}

/// <summary>An immutable text code with its message.</summary>
public sealed class OperationStatusEnum
{
    private readonly string code;
    private readonly string message;

    public OperationStatusEnum(string code, string message)
    {
        this.code = code;
        this.message = message;
    }

    public string getCode() => code;

    public string getMessage() => message;
}

/// <summary>Names of the token headers.</summary>
public static class RequestHeader
{
    public static string TokenType = "Token-Type";
    public static string XAccessToken = "X-Access-Token";
}
