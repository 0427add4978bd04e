using Microsoft.AspNetCore.Http;

namespace Qorv.Learn.Server.Http;

/// <summary>Replies in the envelope.</summary>
public static class Api
{
    public static IResult Ok(object? data, string message = "操作成功") =>
        Results.Json(new ApiResult { code = ResultCode.Ok, message = message, data = data }, Json.Options);

    public static IResult Fail(int code, string message, object? data = null) =>
        Results.Json(new ApiResult { code = code, message = message, data = data }, Json.Options);
}
