using Microsoft.AspNetCore.Http;

namespace Qorv.Learn.Server.Http;

/// <summary>Replies in the envelope.</summary>
public static class Api
{
    public static IResult Ok(object? data, string message = "操作成功") =>
        Results.Json(new ApiResult { code = ResultCode.Ok, message = message, data = data }, Json.Options);

    public static IResult Fail(int code, string message, object? data = null) =>
        Results.Json(new ApiResult { code = code, message = message, data = data }, Json.Options);

    /// <summary>A refusal with an HTTP error status (the envelope's code is the status).</summary>
    public static IResult Refuse(int status, string message) =>
        Results.Json(new ApiResult { code = status, message = message, data = null }, Json.Options, statusCode: status);

    public const string TooManySignIns = "登录尝试过多，请稍后再试";
    public const string TooManyRequests = "请求过于频繁，请稍后再试";
}
