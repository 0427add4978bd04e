using System.Diagnostics;
using Microsoft.AspNetCore.Http;
using Microsoft.Extensions.Logging;

namespace Qorv.Learn.Server.Http;

/// <summary>One line per request (method, path, status, milliseconds) when the log level allows it; the query and
/// body are not logged, since they carry passwords and answers.</summary>
public sealed class RequestLogMiddleware(RequestDelegate next, ILogger<RequestLogMiddleware> log)
{
    public async Task InvokeAsync(HttpContext ctx)
    {
        if (!log.IsEnabled(LogLevel.Information)) { await next(ctx); return; }
        var start = Stopwatch.GetTimestamp();
        try
        {
            await next(ctx);
        }
        finally
        {
            log.LogInformation("{Method} {Path} -> {Status} in {Ms:F1} ms", ctx.Request.Method, ctx.Request.Path.Value,
                ctx.Response.StatusCode, Stopwatch.GetElapsedTime(start).TotalMilliseconds);
        }
    }
}
