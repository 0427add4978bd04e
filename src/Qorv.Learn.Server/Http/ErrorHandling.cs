using System.Text.Json;
using Microsoft.AspNetCore.Http;
using Microsoft.Extensions.Logging;
using Qorv.Learn.Server.Services;

namespace Qorv.Learn.Server.Http;

/// <summary>Turns every failure into the envelope: refusals keep their code and message, a full disk or read-only
/// storage becomes 503 with a message that says so, anything unexpected becomes code 500 with a fixed Chinese text
/// (the details go to the log only).</summary>
public sealed class ErrorEnvelopeMiddleware(RequestDelegate next, ILogger<ErrorEnvelopeMiddleware> log, StorageHealth storage)
{
    public async Task InvokeAsync(HttpContext ctx)
    {
        try
        {
            await next(ctx);
            if (!ctx.Response.HasStarted && ctx.Response.StatusCode >= 400 && ctx.Response.ContentLength is null or 0
                && ctx.Response.ContentType is null)
            {
                var (code, message) = ctx.Response.StatusCode switch
                {
                    404 => (ResultCode.NotFound, "接口不存在"),
                    405 => (ResultCode.MethodNotAllowed, "不支持的请求方法"),
                    413 => (ResultCode.BadRequest, "请求内容过大"),
                    _ => (ctx.Response.StatusCode, "请求无法处理"),
                };
                await Write(ctx, ctx.Response.StatusCode, code, message);
            }
        }
        catch (ApiException e)
        {
            if (ctx.Response.HasStarted) throw;
            await Write(ctx, e.HttpStatus, e.Code, e.Message);
        }
        catch (BadHttpRequestException e)
        {
            if (ctx.Response.HasStarted) throw;
            await Write(ctx, e.StatusCode, ResultCode.BadRequest, "请求格式不正确");
        }
        catch (OperationCanceledException) when (ctx.RequestAborted.IsCancellationRequested)
        {
            // The client went away; nothing to answer.
        }
        catch (Exception e) when (storage.Classify(e) is { } fault)
        {
            // A full disk or read-only storage: told as such, and logged by the storage check once a minute.
            storage.Report(fault, e);
            ctx.Items[typeof(StorageFault)] = fault;
            if (ctx.Response.HasStarted) throw;
            await Write(ctx, StatusCodes.Status503ServiceUnavailable, StatusCodes.Status503ServiceUnavailable, StorageHealth.MessageOf(fault));
        }
        catch (Exception e)
        {
            log.LogError(e, "Unhandled error on {Method} {Path}", ctx.Request.Method, ctx.Request.Path);
            if (ctx.Response.HasStarted) throw;
            await Write(ctx, 500, ResultCode.ServerError, "服务器内部错误，请稍后再试");
        }
    }

    public static async Task Write(HttpContext ctx, int status, int code, string message, string? retryAfter = null)
    {
        ctx.Response.Clear();
        if (retryAfter is not null) ctx.Response.Headers.RetryAfter = retryAfter;
        ctx.Response.StatusCode = status;
        ctx.Response.ContentType = "application/json; charset=utf-8";
        await JsonSerializer.SerializeAsync(ctx.Response.Body, new ApiResult { code = code, message = message, data = null },
            Json.Options, ctx.RequestAborted);
    }
}
