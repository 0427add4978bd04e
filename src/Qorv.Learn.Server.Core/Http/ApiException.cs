/*
 * Lets code refuse a request by throwing: the exception carries an envelope code, a message and an
 * HTTP status. Code and status are independent, so a refusal built without a status travels under
 * HTTP 200.
 */
namespace Qorv.Learn.Server.Http;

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
    public int HttpStatus { get; } = httpStatus;

    public static ApiException BadParameter(string name) =>
        new(ResultCode.BadRequest, $"参数 {name} 的格式不正确", 400);

    public static ApiException Missing(string name) =>
        new(ResultCode.BadRequest, $"缺少参数 {name}", 400);

    /// <summary>
    /// Leaves the status at its default, so this goes out as HTTP 200 with envelope code 404,
    /// unlike the two factories above.
    /// </summary>
    public static ApiException NotFound(string what) =>
        new(ResultCode.NotFound, $"{what}不存在");
}
