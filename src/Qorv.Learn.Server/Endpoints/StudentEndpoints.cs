using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.Routing;
using Microsoft.EntityFrameworkCore;
using Qorv.Learn.Server.Data;
using Qorv.Learn.Server.Http;
using Qorv.Learn.Server.Services;

namespace Qorv.Learn.Server.Endpoints;

public static class StudentEndpoints
{
    public static IEndpointRouteBuilder MapStudentApi(this IEndpointRouteBuilder app)
    {
        var g = app.MapGroup("/student");
        g.MapPost("/deductIntegral", DeductIntegral);
        g.MapPost("/editPassword", EditPassword);
        g.MapGet("/getIntegralRankingTop", GetIntegralRankingTop);
        g.MapGet("/queryById", QueryById);
        g.MapPost("/stuEdit", StuEdit);
        return app;
    }

    /// <summary>One row of the points ranking: what the ranking shows and nothing else (no ids, numbers or
    /// contact details of classmates).</summary>
    public sealed class RankingEntry
    {
        public int Index { get; init; }
        public string? name { get; init; }
        public string? avatar { get; init; }
        public string? className1 { get; init; }
        public int integrate { get; init; }
    }

    /// <summary>The ten students with the most points (Index is the place, 1 first).</summary>
    private static async Task<IResult> GetIntegralRankingTop([AsParameters] ApiContext c)
    {
        var rows = await c.Db.Student.AsNoTracking().Where(s => s.delFlag == null || s.delFlag == "0")
            .OrderByDescending(s => s.integrate).ThenBy(s => s.id).Take(10)
            .Select(s => new { s.name, s.avatar, s.className1, s.integrate }).ToListAsync(c.Ct);
        return Api.Ok(rows.Select((s, i) => new RankingEntry
        {
            Index = i + 1, name = s.name, avatar = s.avatar, className1 = s.className1, integrate = s.integrate,
        }).ToList());
    }

    /// <summary>The caller's own record, whatever id is sent.</summary>
    private static async Task<IResult> QueryById([AsParameters] ApiContext c, PointsRanking ranking)
    {
        _ = c.Form.Int("id");
        var view = await c.StudentViewAsync();
        var me = view.id;
        view.Index = await ranking.PlaceAsync(me, view.integrate, c.Ct);
        return Api.Ok(view);
    }

    /// <summary>Changes the caller's own profile: name, phone, email, avatar, class name, grade. Points,
    /// numbers, teacher and password are not the student's to set here.</summary>
    private static async Task<IResult> StuEdit([AsParameters] ApiContext c, DataFolders folders)
    {
        var s = await c.StudentAsync();
        var f = c.Form;
        if (f.Has("name"))
        {
            var name = Limits.PlainName(f.Text("name")!, Limits.Name, "姓名");
            if (name.Length == 0) throw new ApiException(ResultCode.BadRequest, "姓名不能为空", 400);
            s.name = name;
        }
        if (f.Text("phone") is { } phone)
        {
            phone = Limits.Text(phone, Limits.Phone, "手机号");
            if (!Limits.PlausiblePhone(phone)) throw new ApiException(ResultCode.BadRequest, "手机号格式不正确", 400);
            s.phone = phone;
        }
        if (f.Text("email") is { } email)
        {
            email = Limits.Text(email, Limits.Email, "邮箱");
            if (email.Length > 0 && !Limits.PlausibleEmail(email)) throw new ApiException(ResultCode.BadRequest, "邮箱格式不正确", 400);
            s.email = email;
        }
        string? oldAvatar = null;
        if (f.NonEmpty("avatar") is { } avatar)
        {
            if (!SafeUploadPath(avatar)) throw ApiException.BadParameter("avatar");
            // Another student's upload is theirs (and goes with their next upload): only one's own, or a picture
            // of the server's that no student uploaded.
            if (avatar != s.avatar && !SysCommonEndpoints.MayUseAsAvatar(folders, s.id, avatar))
                throw new ApiException(ResultCode.BadRequest, "头像只能使用自己上传的图片", 400);
            oldAvatar = s.avatar;
            s.avatar = avatar;
        }
        if (f.NonEmpty("className1") is { } cls) s.className1 = Limits.PlainName(cls, Limits.ClassName, "班级");
        if (f.NonEmpty("grade") is { } grade) s.grade = Limits.PlainName(grade, Limits.Grade, "年级");
        s.modifyTime = c.Now;
        s.modifyBy = s.id;
        await c.Db.SaveChangesAsync(c.Ct);
        if (oldAvatar is not null && oldAvatar != s.avatar) SysCommonEndpoints.DeleteOwnUpload(folders, s.id, oldAvatar);
        return Api.Ok("修改成功");
    }

    internal static bool SafeUploadPath(string path) =>
        !path.Contains("..") && !path.StartsWith('/') && !path.Contains('\\') && !path.Contains(':')
        && path.Length <= Limits.UploadPath && Limits.WellFormed(path) && !path.Any(char.IsControl);

    /// <summary>Checks the old password against the stored hash before storing the new one. contrastPassWord,
    /// when sent and not empty, must repeat the new password (the app sends it empty). A new password must pass
    /// <see cref="Passwords.WeakPasswordReason"/>. Every other session of the student ends with the change.</summary>
    private static async Task<IResult> EditPassword([AsParameters] ApiContext c, TokenStore tokens, SignInLimiter limiter)
    {
        var s = await c.StudentAsync();
        var old = c.Form.Text("oldPassWord") ?? "";
        var next = c.Form.Text("password") ?? "";
        var repeat = c.Form.Text("contrastPassWord");
        // Old passwords are guessed no faster than sign-ins: the same count per student, in the database.
        var who = SignInLimiter.PasswordChangeOf(s.id);
        using var turn = await limiter.TurnAsync(who, c.Ct);
        if ((turn.IsAcquired ? await limiter.PasswordChangeBlockedAsync(s.id, c.Ct) : TimeSpan.FromSeconds(1)) is { } wait)
        {
            c.Http.Response.Headers.RetryAfter = Math.Max(1, (int)Math.Ceiling(wait.TotalSeconds)).ToString(System.Globalization.CultureInfo.InvariantCulture);
            return Api.Refuse(StatusCodes.Status429TooManyRequests, Api.TooManySignIns);
        }
        if (old.Length > 256 || !Passwords.Verify(old, s.passwordHash, s.passwordSalt))
        {
            await limiter.FailedAsync(c.Db, who, null, c.Ct);
            return Api.Fail(ResultCode.PasswordMismatch, "原密码不正确");
        }
        if (!string.IsNullOrEmpty(repeat) && repeat != next)
            throw new ApiException(ResultCode.BadRequest, "两次输入的新密码不一致", 400);
        if (Passwords.WeakPasswordReason(next, s.account) is { } weak) throw new ApiException(ResultCode.BadRequest, weak, 400);
        (s.passwordHash, s.passwordSalt) = Passwords.Hash(next, c.Settings.PasswordHashIterations);
        s.modifyTime = c.Now;
        await c.Db.SaveChangesAsync(c.Ct);
        var ended = await tokens.EndOtherSessionsAsync(c.Db, s.id, c.Me.TokenHash, c.Ct);
        return Api.Ok(ended > 0 ? $"密码修改成功，已退出其他 {ended} 处登录" : "密码修改成功");
    }

    /// <summary>Spends points to retake a paper: the paper's retake cost (the exam-pass points) comes off the
    /// caller's points, refused when they do not have enough.</summary>
    private static async Task<IResult> DeductIntegral([AsParameters] ApiContext c)
    {
        var paperId = c.Form.Required("examinationPaperId");
        var snap = await c.Content.GetAsync(c.Ct);
        var paper = snap.Papers.FirstOrDefault(p => p.id == paperId);
        if (paper is null) return Api.Fail(ResultCode.NotFound, "试卷不存在");
        var me = c.Me.RequireId();
        var cost = c.Settings.ExamPassPoints;
        var now = c.Now;
        var enough = await c.Gate.RunAsync(c.Db, async (db, ct) =>
        {
            var s = await ApiContext.LockedStudentAsync(db, me, ct);
            if (s.integrate < cost) return false;
            s.integrate -= cost;
            db.Integral.Add(new Integral
            {
                studentId = s.id, studentName = s.name, className = s.className1, integralAmount = -cost,
                integralExplain = $"重考《{paper.examinationName}》", createTime = now, createTimeStr = Json.Text(now),
                modifyTime = now, createBy = s.id, modifyBy = s.id,
            });
            await db.SaveChangesAsync(ct);
            return true;
        }, c.Ct);
        if (!enough) return Api.Fail(1003, "积分不足");
        return Api.Ok($"已扣除 {cost} 积分");
    }
}
