/*
 * Serves embedded HTML pages, QR codes as SVG, and the browser side of signing in by scanning.
 * ScanLoginPage stores a Waiting code and puts it in the page both as text and as a picture. The
 * app then reports on that code through ScannedCodeEndpoints, and ScanLoginState reads the same
 * row to tell the browser how far it has got. Page and QrSvgText are the shared helpers: one loads
 * and caches templates, the other draws.
 */
using System.Net;
using System.Reflection;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.Routing;
using Microsoft.EntityFrameworkCore;
using System.Text;
using ZXing;
using ZXing.QrCode.Internal;
using Qorv.Learn.Server.Data;
using Qorv.Learn.Server.Http;
using Qorv.Learn.Server.Services;

namespace Qorv.Learn.Server.Endpoints;

/// <summary>The server's small public web pages: the user agreement and privacy policy the app shows in its
/// agreement window, and a web sign-in page with a QR code for the app to scan.</summary>
public static class WebPages
{
    public const string UserAgreementPath = "/pages/user-agreement.html";
    public const string PrivacyPolicyPath = "/pages/privacy-policy.html";
    public const string ScanLoginPath = "/scan-login";
    /// <summary>
    /// Name of the rate limiting policy; a policy has to be registered under this same name for the
    /// route to work.
    /// </summary>
    public const string ScanPagePolicy = "scan-page";

    public static IEndpointRouteBuilder MapWebPages(this IEndpointRouteBuilder app)
    {
        app.MapGet("/", () => Html(Page("index.html"))).WithMetadata(AccessAttribute.Public);
        app.MapGet(UserAgreementPath, () => Html(Page("user-agreement.html"))).WithMetadata(AccessAttribute.Public);
        app.MapGet(PrivacyPolicyPath, () => Html(Page("privacy-policy.html"))).WithMetadata(AccessAttribute.Public);
        // This GET inserts a row on each successful visit, hence the rate limit here and the cap
        // in the handler.
        app.MapGet(ScanLoginPath, ScanLoginPage).WithMetadata(AccessAttribute.Public).RequireRateLimiting(ScanPagePolicy);
        app.MapGet(ScanLoginPath + "/state", ScanLoginState).WithMetadata(AccessAttribute.Public);
        app.MapGet(ScanLoginPath + "/qr.svg", QrSvg).WithMetadata(AccessAttribute.Public);
        app.MapGet("/qr-codes", QrCodes).WithMetadata(AccessAttribute.Public);
        return app;
    }

    private static IResult Html(string html) => Results.Content(html, "text/html; charset=utf-8");

    /// <summary>
    /// Page texts by file name, kept for the life of the process. Requests share it, so it is
    /// touched under its own lock.
    /// </summary>
    private static readonly Dictionary<string, string> Pages = new();

    internal static string Page(string name)
    {
        lock (Pages)
        {
            if (Pages.TryGetValue(name, out var cached)) return cached;
            // The name must match a resource embedded in the assembly as "Pages/" plus the file
            // name. A missing one throws and caches nothing, so the next call tries again.
            using var s = Assembly.GetExecutingAssembly().GetManifestResourceStream("Pages/" + name)
                          ?? throw new FileNotFoundException(name);
            using var r = new StreamReader(s);
            return Pages[name] = r.ReadToEnd();
        }
    }

    /// <summary>Makes a fresh sign-in code and shows it as a QR code; the page polls its state.</summary>
    private static async Task<IResult> ScanLoginPage([AsParameters] ApiContext c)
    {
        // Each page stores a code: past a cap of codes waiting at once, anonymous callers cannot fill the table.
        var now = c.Now;
        // Codes already scanned, finished or expired do not count towards the cap. With a cap of
        // 100, a visit that finds 100 waiting codes gets 429 and a Retry-After of 60 seconds.
        var live = await c.Db.ScanLoginCode.CountAsync(x => x.status == ScannedCodeEndpoints.Waiting && x.expiresAt > now, c.Ct);
        if (live >= c.Settings.MaxLiveScanCodes)
        {
            c.Http.Response.Headers.RetryAfter = "60";
            return Api.Refuse(StatusCodes.Status429TooManyRequests, "当前等待扫码的二维码过多，请稍后再试");
        }
        var code = "QORV-LOGIN-" + Passwords.NewToken()[..20];
        c.Db.ScanLoginCode.Add(new ScanLoginCode
        {
            code = code, status = ScannedCodeEndpoints.Waiting, createTime = c.Now, modifyTime = c.Now,
            expiresAt = c.Now.AddMinutes(c.Settings.ScanCodeLifetimeMinutes),
        });
        // Codes that expired an hour ago are of no use to anyone (the page has long said so).
        var old = c.Now.AddHours(-1);
        // ExecuteDeleteAsync runs its SQL at once, while the new code added above is not stored
        // until SaveChangesAsync. That save must precede the answer, or the page would poll for a
        // code that does not exist.
        await c.Db.ScanLoginCode.Where(x => x.expiresAt < old).ExecuteDeleteAsync(c.Ct);
        await c.Db.SaveChangesAsync(c.Ct);
        // The code is HTML-encoded as text, but the QR goes in as it is because it is SVG markup.
        var html = Page("scan-login.html")
            .Replace("{{CODE}}", WebUtility.HtmlEncode(code))
            .Replace("{{QR}}", QrSvgText(code));
        return Html(html);
    }

    /// <summary>A QR code (error correction M, quiet zone of four modules) as an SVG of one path, eight pixels a module.</summary>
    internal static string QrSvgText(string text)
    {
        var hints = new Dictionary<EncodeHintType, object> { [EncodeHintType.CHARACTER_SET] = "UTF-8" };
        var matrix = ZXing.QrCode.Internal.Encoder.encode(text, ErrorCorrectionLevel.M, hints).Matrix;
        const int quiet = 4, module = 8;
        // The quiet zone is added on both sides: a matrix 21 modules wide gives 21 + 8 = 29 units,
        // drawn 29 * 8 = 232 pixels wide. The viewBox counts in modules, so the path needs no
        // scaling.
        var side = matrix.Width + 2 * quiet;
        var path = new StringBuilder();
        // Each dark module becomes a closed unit square shifted by the quiet zone; the one at 0,0
        // is written as "M4 4h1v1h-1z".
        for (var y = 0; y < matrix.Height; y++)
            for (var x = 0; x < matrix.Width; x++)
                if (matrix[x, y] == 1) path.Append('M').Append(x + quiet).Append(' ').Append(y + quiet).Append("h1v1h-1z");
        return $"<svg xmlns=\"http://www.w3.org/2000/svg\" width=\"{side * module}\" height=\"{side * module}\" " +
               $"viewBox=\"0 0 {side} {side}\" shape-rendering=\"crispEdges\"><rect width=\"{side}\" height=\"{side}\" fill=\"#fff\"/>" +
               $"<path fill=\"#000\" d=\"{path}\"/></svg>";
    }

    private static IResult QrSvg(HttpContext ctx)
    {
        var text = ctx.Request.Query["text"].ToString();
        // Bounds the work an open route can be asked to do: 1 to 512 characters are drawn, and
        // anything else is a bad parameter.
        if (text.Length is 0 or > 512) throw ApiException.BadParameter("text");
        return Results.Content(QrSvgText(text), "image/svg+xml");
    }

    /// <summary>The scan codes of every course and resource on one page, to try the app's scanner with.</summary>
    private static async Task<IResult> QrCodes([AsParameters] ApiContext c)
    {
        var snap = await c.Content.GetAsync(c.Ct);
        // Entries without a scan address are left out before drawing. Names are encoded for HTML;
        // the address is drawn into the picture and not printed.
        var cells = snap.Courses.Where(x => x.qrCodeAddress is not null).Select(x => ("课程", x.courseName, x.qrCodeAddress!))
            .Concat(snap.Resources.Where(x => x.qrCodeAddress is not null).Select(x => ("资源", x.resourceName, x.qrCodeAddress!)))
            .Select(x => $"<figure>{QrSvgText(x.Item3)}<figcaption>{x.Item1}：{WebUtility.HtmlEncode(x.Item2)}</figcaption></figure>");
        return Html("<!DOCTYPE html><html lang=\"zh-CN\"><head><meta charset=\"utf-8\"><title>课程与资源二维码</title>" +
                    "<style>body{font-family:sans-serif;margin:16px}main{display:flex;flex-wrap:wrap;gap:12px}" +
                    "figure{margin:0;width:180px;text-align:center}figure svg{width:170px;height:170px}</style></head>" +
                    $"<body><h2>课程与资源二维码</h2><main>{string.Join("", cells)}</main></body></html>");
    }

    public sealed class ScanState
    {
        public int status { get; init; }
        public string? statusText { get; init; }
        public string? studentName { get; init; }
        public bool expired { get; init; }
    }

    private static async Task<IResult> ScanLoginState([AsParameters] ApiContext c)
    {
        var code = c.Form.RequiredText("code");
        var row = await c.Db.ScanLoginCode.AsNoTracking().FirstOrDefaultAsync(x => x.code == code, c.Ct);
        if (row is null) return Api.Fail(ResultCode.NotFound, "二维码不存在");
        // A code nobody has scanned has no student to look up, so the name stays null.
        var name = row.studentId > 0
            ? await c.Db.Student.AsNoTracking().Where(s => s.id == row.studentId).Select(s => s.name).FirstOrDefaultAsync(c.Ct)
            : null;
        // A code that was confirmed or cancelled is final and does not expire. One minute past
        // expiresAt, a Waiting row reports expired, while a Confirmed row still reports success.
        var expired = row.expiresAt < c.Now && row.status is ScannedCodeEndpoints.Waiting or ScannedCodeEndpoints.Scanned;
        return Api.Ok(new ScanState
        {
            status = row.status,
            expired = expired,
            studentName = row.status == ScannedCodeEndpoints.Confirmed ? name : null,
            statusText = expired ? "二维码已过期，请刷新页面" : row.status switch
            {
                ScannedCodeEndpoints.Scanned => "已扫码，请在手机上确认登录",
                ScannedCodeEndpoints.Confirmed => $"登录成功：{name}",
                ScannedCodeEndpoints.Cancelled => "已取消登录",
                _ => "请使用 App 扫描二维码登录",
            },
        });
    }
}
