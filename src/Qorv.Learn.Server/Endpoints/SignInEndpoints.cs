/*
 * Grants the daily sign-in points to the calling student. The work runs inside c.Gate, which
 * yields true when the points were granted and false when today's row already exists; the handler
 * turns that into the answer.
 */
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.Routing;
using Microsoft.EntityFrameworkCore;
using Qorv.Learn.Server.Data;
using Qorv.Learn.Server.Http;

namespace Qorv.Learn.Server.Endpoints;

public static class SignInEndpoints
{
    public const int AlreadySignedIn = 1;

    public static IEndpointRouteBuilder MapSignInApi(this IEndpointRouteBuilder app)
    {
        app.MapPost("/signIn", SignIn);
        return app;
    }

    /// <summary>The daily sign-in: the server's fixed points, once per calendar day; the id and integrate sent
    /// are not used.</summary>
    private static async Task<IResult> SignIn([AsParameters] ApiContext c)
    {
        var me = c.Me.RequireId();
        _ = c.Form.Int("id");
        _ = c.Form.Int("integrate");
        // Day, points and time are read once here, so the day row, the history entry and the
        // answer agree.
        var today = c.Today;
        var points = c.Settings.SignInPoints;
        var now = c.Now;
        bool done;
        try
        {
            done = await c.Gate.RunAsync(c.Db, async (db, ct) =>
            {
                var s = await ApiContext.LockedStudentAsync(db, me, ct);
                // The check follows LockedStudentAsync and comes before any change, so a repeat
                // returns with nothing to save.
                if (await db.DailySignIn.AnyAsync(d => d.studentId == me && d.day == today, ct)) return false;
                db.DailySignIn.Add(new DailySignIn { studentId = me, day = today, points = points, createTime = now });
                s.integrate += points;
                db.Integral.Add(new Integral
                {
                    studentId = me, studentName = s.name, className = s.className1, integralAmount = points,
                    integralExplain = "每日签到", createTime = now, createTimeStr = Json.Text(now), modifyTime = now,
                    createBy = me, modifyBy = me,
                });
                // One save writes the day row, the new total and the history entry together. If
                // the unique day row is refused, the points are not kept either.
                await db.SaveChangesAsync(ct);
                return true;
            }, c.Ct);
        }
        catch (DbUpdateException)
        {
            // Another server signed this student in a moment ago; the unique day row refuses the second.
            done = false;
        }
        if (!done) return Api.Fail(AlreadySignedIn, "今天已经签到过了");
        return Api.Ok($"签到成功，积分+{points}");
    }
}
