using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.Routing;
using Microsoft.EntityFrameworkCore;
using Qorv.Learn.Server.Data;
using Qorv.Learn.Server.Http;

namespace Qorv.Learn.Server.Endpoints;

public static class ScannedCodeEndpoints
{
    public const int Waiting = 0, Scanned = 1, Confirmed = 2, Cancelled = 3;

    public static IEndpointRouteBuilder MapScannedCodeApi(this IEndpointRouteBuilder app)
    {
        app.MapPost("/scannedCode", ScannedCode);
        return app;
    }

    /// <summary>The app reports a scanned web sign-in code: 1 scanned, 2 sign-in confirmed, 3 cancelled.
    /// A confirmed or cancelled code is final; an expired one is refused.</summary>
    private static async Task<IResult> ScannedCode([AsParameters] ApiContext c)
    {
        var me = c.Me.RequireId();
        var status = c.Form.Required("status");
        if (status is < Scanned or > Cancelled) throw ApiException.BadParameter("status");
        var code = c.Form.RequiredText("txt").Trim();
        var row = await c.Db.ScanLoginCode.FirstOrDefaultAsync(x => x.code == code, c.Ct);
        if (row is null || row.expiresAt < c.Now) return Api.Fail(ResultCode.NotFound, "二维码不存在或已过期");
        if (row.status is Confirmed or Cancelled) return Api.Fail(ResultCode.BadRequest, "二维码已失效，请刷新网页");
        if (row.status == Scanned && row.studentId != me) return Api.Fail(ResultCode.Forbidden, "二维码已被其他账号扫描");
        // Only the state read above may change: of two students confirming at the same moment one wins, the other
        // finds the code taken (the read and the write would otherwise both pass).
        var seen = row.status;
        var now = c.Now;
        var changed = await c.Db.ScanLoginCode
            .Where(x => x.id == row.id && x.status == seen && (seen == Waiting || x.studentId == me))
            .ExecuteUpdateAsync(u => u.SetProperty(x => x.status, status).SetProperty(x => x.studentId, me)
                .SetProperty(x => x.modifyTime, now), c.Ct);
        if (changed == 0) return Api.Fail(ResultCode.Forbidden, "二维码已被其他账号扫描或已失效，请刷新网页");
        return Api.Ok(status switch { Scanned => "已扫码", Confirmed => "确认登录", _ => "取消登录" });
    }
}
