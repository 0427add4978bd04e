/*
 * Signs students in by account or student number and answers a health check. Login rejects
 * unusable input, looks up the student, takes a turn from the limiter and asks it whether the name
 * or address is blocked, and only then decrypts and verifies the password. A failure is recorded
 * with the limiter before the reply; a success issues a token and returns it with the student's
 * view.
 */
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.Routing;
using Microsoft.EntityFrameworkCore;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Logging;
using Qorv.Learn.Server.Http;
using Qorv.Learn.Server.Services;

namespace Qorv.Learn.Server.Endpoints;

public static class LoginEndpoints
{
    public static IEndpointRouteBuilder MapLoginApi(this IEndpointRouteBuilder app)
    {
        app.MapPost("/login", Login).WithMetadata(AccessAttribute.Public);
        // Health check (and the trivial reply the benchmark compares real pages with): "pong" while the database
        // answers, else 503.
        // A full disk or read-only storage makes the server unhealthy too: reads would work, writes would not.
        app.MapGet("/ping", async (HealthCheck health, StorageHealth storage, CancellationToken ct) =>
            !await health.DatabaseAnswersAsync(ct) ? Api.Refuse(StatusCodes.Status503ServiceUnavailable, "数据库暂时无法访问")
            : await storage.CurrentAsync(ct) is { } fault ? Api.Refuse(StatusCodes.Status503ServiceUnavailable, StorageHealth.MessageOf(fault))
            : Api.Ok("pong")).WithMetadata(AccessAttribute.Optional);
        return app;
    }

    public sealed class LoginResult
    {
        public string? tokenType { get; init; }
        public string? token { get; init; }
        public Data.Student? student { get; init; }
    }

    private static async Task<IResult> Login([AsParameters] ApiContext c, TokenStore tokens, SignInLimiter limiter,
        ILoggerFactory logs)
    {
        var username = c.Form.NonEmpty("username")?.Trim();
        var cipher = c.Form.NonEmpty("password");
        if (username is null || cipher is null)
            return Api.Fail(ResultCode.LoginFailed, "请输入账号和密码");
        // Oversized input stops before the database lookup and decryption, with the same message
        // as a wrong password.
        if (username.Length > Limits.Account || cipher.Length > 512)
            return Api.Fail(ResultCode.LoginFailed, "账号或密码错误");
        var address = c.Http.Connection.RemoteIpAddress?.ToString() ?? "unknown";
        var log = logs.CreateLogger("Qorv.Learn.Server.SignIn");
        var student = await c.Db.Student.FirstOrDefaultAsync(s => s.account == username || s.studentNum == username, c.Ct);
        // A student with delFlag "1" is handled like an unknown name, though student itself is not
        // null then; later steps must test known instead.
        var known = student is not null && student.delFlag != "1";
        // Failures count against the student, whichever of their names was typed.
        var who = SignInLimiter.Who(known ? student!.id : null, username);
        // The turn is held until the method returns, so the block check, the password check and
        // the recording of a failure all happen within it.
        using var turn = await limiter.TurnAsync(who, c.Ct);
        // Without a turn the request is refused as if blocked for one second; a null wait lets the
        // sign-in go on.
        var (wait, counted) = turn.IsAcquired ? await limiter.BlockedAsync(who, known, address, c.Ct) : (TimeSpan.FromSeconds(1), false);
        if (wait is { } w)
        {
            // Rounded up and at least 1, so the client is not told to return too early: 12.3 s
            // becomes 13, and 0.2 s becomes 1.
            var seconds = Math.Max(1, (int)Math.Ceiling(w.TotalSeconds));
            log.LogWarning("Sign-in refused for account {Account} from {Address}: too many failed attempts, retry in {RetryAfter} s",
                username, address, seconds);
            c.Http.Response.Headers.RetryAfter = seconds.ToString(System.Globalization.CultureInfo.InvariantCulture);
            return Api.Refuse(StatusCodes.Status429TooManyRequests, Api.TooManySignIns);
        }
        // A null result still goes through the hash as an empty string, and the null test after
        // Verify then makes it fail. Keep that order, or the hash would be skipped. The code after
        // the check relies on VerifyDummy returning false, since student may be null there.
        var password = Passwords.DecryptSignInPassword(cipher, c.Settings.AesKey, c.Settings.AesIv);
        // The hash runs once on every path, known account or not.
        var right = !known
            ? Passwords.VerifyDummy(password ?? "", c.Settings.PasswordHashIterations)
            : Passwords.Verify(password ?? "", student!.passwordHash, student.passwordSalt) && password is not null;
        if (!right)
        {
            await limiter.FailedAsync(c.Db, who, address, c.Ct);
            log.LogInformation("Sign-in failed for account {Account} from {Address}", username, address);
            return Api.Fail(ResultCode.LoginFailed, "账号或密码错误");
        }
        if (counted) await limiter.SucceededAsync(c.Db, who, address, c.Ct);
        // A hash made with other rounds than the setting's is made anew now that the password is known.
        var rehash = Passwords.RoundsOf(student!.passwordHash) != c.Settings.PasswordHashIterations
            ? Passwords.Hash(password!, c.Settings.PasswordHashIterations) : ((string, string)?)null;
        // rehash is null when the stored rounds already match the setting, so a new hash is handed
        // over only when they differ.
        var (token, type) = await tokens.IssueAsync(c.Db, student.id, c.Ct, rehash);
        var view = await c.StudentViewAsync(student);
        return Api.Ok(new LoginResult { tokenType = type, token = token, student = view }, "登录成功");
    }
}
