using System.Diagnostics;
using Microsoft.AspNetCore.Http;
using Microsoft.Extensions.Logging;

namespace Qorv.Learn.Server.Http;

/// <summary>One structured entry per request: method, path, status, milliseconds, client address and the signed-in
/// student's id. The query, the body and the token headers are never logged: they carry passwords, tokens and
/// answers.</summary>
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
            var student = ctx.Items.TryGetValue(typeof(CurrentStudent), out var s) ? ((CurrentStudent)s!).Id : 0;
            log.LogInformation("{Method} {Path} -> {Status} in {Ms:F1} ms from {Address} student {StudentId}",
                ctx.Request.Method, ctx.Request.Path.Value, ctx.Response.StatusCode,
                Stopwatch.GetElapsedTime(start).TotalMilliseconds, ctx.Connection.RemoteIpAddress?.ToString(), student);
        }
    }
}
