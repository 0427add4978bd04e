using System.Diagnostics;
using Microsoft.AspNetCore.Http;
using Microsoft.Extensions.Logging;

namespace Qorv.Learn.Server.Http;

/// <summary>One structured entry per request: method, path, status, milliseconds, client address and the signed-in
/// student's id, at Debug (off by default: a school's load would write gigabytes). Failed requests (status 500 and
/// up) and slow ones (past <see cref="ServerSettings.SlowRequestMilliseconds"/>) are logged at Warning whatever the
/// level, at most <see cref="WarningsPerMinute"/> a minute; past that one line a minute says how many were left out.
/// The query, the body and the token headers are never logged: they carry passwords, tokens and answers.</summary>
public sealed class RequestLogMiddleware(RequestDelegate next, ILogger<RequestLogMiddleware> log, ServerSettings settings, TimeProvider clock)
{
    /// <summary>Warning lines of slow or failed requests one minute may hold.</summary>
    public const int WarningsPerMinute = 60;

    private readonly object _budgetLock = new();
    private long _minute = -1;
    private int _warnings;
    private int _leftOut;

    public async Task InvokeAsync(HttpContext ctx)
    {
        var start = Stopwatch.GetTimestamp();
        try
        {
            await next(ctx);
        }
        finally
        {
            var ms = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
            // (A write refused for a storage fault is logged by the storage check, once a minute.)
            var failed = ctx.Response.StatusCode >= 500 && !ctx.Items.ContainsKey(typeof(Services.StorageFault));
            var slow = ms > settings.SlowRequestMilliseconds;
            if ((failed || slow) && TakeWarning(out var leftOut))
            {
                if (leftOut > 0) log.LogWarning("{LeftOut} more slow or failed requests in the last minute were not logged", leftOut);
                log.LogWarning("{Kind} request: {Method} {Path} -> {Status} in {Ms:F1} ms from {Address} student {StudentId}",
                    failed ? "Failed" : "Slow", ctx.Request.Method, ctx.Request.Path.Value, ctx.Response.StatusCode, ms,
                    ctx.Connection.RemoteIpAddress?.ToString(), StudentOf(ctx));
            }
            else if (log.IsEnabled(LogLevel.Debug))
                log.LogDebug("{Method} {Path} -> {Status} in {Ms:F1} ms from {Address} student {StudentId}",
                    ctx.Request.Method, ctx.Request.Path.Value, ctx.Response.StatusCode, ms,
                    ctx.Connection.RemoteIpAddress?.ToString(), StudentOf(ctx));
        }
    }

    private static int StudentOf(HttpContext ctx) =>
        ctx.Items.TryGetValue(typeof(CurrentStudent), out var s) ? ((CurrentStudent)s!).Id : 0;

    /// <summary>True when this minute's budget has room; <paramref name="leftOut"/> counts what the last full
    /// minute could not log (reported once, with the first line of the next).</summary>
    private bool TakeWarning(out int leftOut)
    {
        var minute = clock.GetUtcNow().ToUnixTimeSeconds() / 60;
        lock (_budgetLock)
        {
            leftOut = 0;
            if (minute != _minute)
            {
                leftOut = _leftOut;
                _minute = minute;
                _warnings = 0;
                _leftOut = 0;
            }
            if (_warnings >= WarningsPerMinute) { _leftOut++; return false; }
            _warnings++;
            return true;
        }
    }
}
