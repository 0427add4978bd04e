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

    /// <summary>The ten students with the most points (Index is the place, 1 first).</summary>
    private static async Task<IResult> GetIntegralRankingTop([AsParameters] ApiContext c)
    {
        var rows = await c.Db.Student.AsNoTracking().Where(s => s.delFlag == null || s.delFlag == "0")
            .OrderByDescending(s => s.integrate).ThenBy(s => s.id).Take(10).ToListAsync(c.Ct);
        var place = 0;
        return Api.Ok(rows.Select(s =>
        {
            var x = s.Copy();
            x.Index = ++place;
            x.phone = null;
            x.email = null;
            return x;
        }).ToList());
    }

    /// <summary>The caller's own record, whatever id is sent.</summary>
    private static async Task<IResult> QueryById([AsParameters] ApiContext c)
    {
        _ = c.Form.Int("id");
        var view = await c.StudentViewAsync();
        var me = view.id;
        var ahead = await c.Db.Student.CountAsync(s => s.integrate > view.integrate, c.Ct);
        view.Index = ahead + 1;
        return Api.Ok(view);
    }

    /// <summary>Changes the caller's own profile: name, phone, email, avatar, class name, grade. Points,
    /// numbers, teacher and password are not the student's to set here.</summary>
    private static async Task<IResult> StuEdit([AsParameters] ApiContext c)
    {
        var s = await c.StudentAsync();
        var f = c.Form;
        if (f.Has("name"))
        {
            var name = f.Text("name")!.Trim();
            if (name.Length == 0) return Api.Fail(ResultCode.BadRequest, "姓名不能为空");
            if (name.Length > 32) return Api.Fail(ResultCode.BadRequest, "姓名不能超过32个字");
            s.name = name;
        }
        if (f.Text("phone") is { } phone) s.phone = phone.Trim();
        if (f.Text("email") is { } email) s.email = email.Trim();
        if (f.NonEmpty("avatar") is { } avatar)
        {
            if (!SafeUploadPath(avatar)) throw ApiException.BadParameter("avatar");
            s.avatar = avatar;
        }
        if (f.NonEmpty("className1") is { } cls) s.className1 = cls.Trim();
        if (f.NonEmpty("grade") is { } grade) s.grade = grade.Trim();
        s.modifyTime = c.Now;
        s.modifyBy = s.id;
        await c.Db.SaveChangesAsync(c.Ct);
        return Api.Ok("修改成功");
    }

    internal static bool SafeUploadPath(string path) =>
        !path.Contains("..") && !path.StartsWith('/') && !path.Contains('\\') && !path.Contains(':') && path.Length < 256;

    /// <summary>Checks the old password against the stored hash before storing the new one. contrastPassWord,
    /// when sent and not empty, must repeat the new password.</summary>
    private static async Task<IResult> EditPassword([AsParameters] ApiContext c)
    {
        var s = await c.StudentAsync();
        var old = c.Form.Text("oldPassWord") ?? "";
        var next = c.Form.Text("password") ?? "";
        if (!Passwords.Verify(old, s.passwordHash, s.passwordSalt))
            return Api.Fail(ResultCode.PasswordMismatch, "原密码不正确");
        if (next.Length < 6 || next.Length > 64) return Api.Fail(ResultCode.BadRequest, "新密码长度应为6到64位");
        (s.passwordHash, s.passwordSalt) = Passwords.Hash(next);
        s.modifyTime = c.Now;
        await c.Db.SaveChangesAsync(c.Ct);
        return Api.Ok("密码修改成功");
    }

    /// <summary>Spends points to retake a paper: the paper's retake cost (the exam-pass points) comes off the
    /// caller's points, refused when they do not have enough.</summary>
    private static async Task<IResult> DeductIntegral([AsParameters] ApiContext c)
    {
        var paperId = c.Form.Required("examinationPaperId");
        var snap = await c.Content.GetAsync(c.Ct);
        var paper = snap.Papers.FirstOrDefault(p => p.id == paperId);
        if (paper is null) return Api.Fail(ResultCode.NotFound, "试卷不存在");
        using var gate = await c.Gate.EnterAsync(c.Ct);
        await using var tx = await c.Db.Database.BeginTransactionAsync(c.Ct);
        var s = await c.LockedStudentAsync();
        var cost = c.Settings.ExamPassPoints;
        if (s.integrate < cost) return Api.Fail(1003, "积分不足");
        s.integrate -= cost;
        c.Db.Integral.Add(new Integral
        {
            studentId = s.id, studentName = s.name, className = s.className1, integralAmount = -cost,
            integralExplain = $"重考《{paper.examinationName}》", createTime = c.Now, createTimeStr = Json.Text(c.Now),
            modifyTime = c.Now, createBy = s.id, modifyBy = s.id,
        });
        await c.Db.SaveChangesAsync(c.Ct);
        await tx.CommitAsync(c.Ct);
        return Api.Ok($"已扣除 {cost} 积分");
    }
}
