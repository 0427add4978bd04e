using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.Routing;
using Microsoft.EntityFrameworkCore;
using Microsoft.Extensions.DependencyInjection;
using Qorv.Learn.Server.Http;
using Qorv.Learn.Server.Services;

namespace Qorv.Learn.Server.Endpoints;

public static class LoginEndpoints
{
    public static IEndpointRouteBuilder MapLoginApi(this IEndpointRouteBuilder app)
    {
        app.MapPost("/login", Login).WithMetadata(AccessAttribute.Public);
        // A trivial reply through the same pipeline (used to compare the cost of real pages).
        app.MapGet("/ping", () => Api.Ok("pong")).WithMetadata(AccessAttribute.Optional);
        return app;
    }

    public sealed class LoginResult
    {
        public string? tokenType { get; init; }
        public string? token { get; init; }
        public Data.Student? student { get; init; }
    }

    private static async Task<IResult> Login([AsParameters] ApiContext c, TokenStore tokens)
    {
        var username = c.Form.NonEmpty("username")?.Trim();
        var cipher = c.Form.NonEmpty("password");
        if (username is null || cipher is null)
            return Api.Fail(ResultCode.LoginFailed, "请输入账号和密码");
        var password = Passwords.DecryptSignInPassword(cipher, c.Settings.AesKey, c.Settings.AesIv);
        var student = await c.Db.Student.FirstOrDefaultAsync(s => s.account == username || s.studentNum == username, c.Ct);
        if (password is null || student is null || student.delFlag == "1"
            || !Passwords.Verify(password, student.passwordHash, student.passwordSalt))
            return Api.Fail(ResultCode.LoginFailed, "账号或密码错误");
        var (token, type) = await tokens.IssueAsync(c.Db, student.id, c.Ct);
        var view = await c.StudentViewAsync(student);
        return Api.Ok(new LoginResult { tokenType = type, token = token, student = view }, "登录成功");
    }
}
