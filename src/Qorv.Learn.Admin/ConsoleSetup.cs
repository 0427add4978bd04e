using Microsoft.AspNetCore.Antiforgery;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.DataProtection;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.Routing;
using Microsoft.Extensions.Configuration;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Logging;
using Qorv.Learn.Admin.Audit;
using Qorv.Learn.Admin.Content;
using Qorv.Learn.Admin.Questions;
using Qorv.Learn.Admin.Security;
using Qorv.Learn.Admin.Staff;
using Qorv.Learn.Server;
using Qorv.Learn.Server.Services;

namespace Qorv.Learn.Admin;

/// <summary>Plugs the staff console into the server: its services, its part of the pipeline (only requests under
/// /admin pass through it) and its pages.</summary>
public static class ConsoleSetup
{
    public static readonly PathString Root = new("/admin");

    /// <summary>The console's services without its pages: what the server's commands use too.</summary>
    public static IServiceCollection AddLearnConsoleServices(this IServiceCollection services, IConfiguration config)
    {
        var settings = config.GetSection("Console").Get<ConsoleSettings>() ?? new ConsoleSettings();
        services.AddSingleton(settings);
        services.AddSingleton<AuditLog>();
        services.AddScoped<StaffAccounts>();
        services.AddContentEditors();
        services.AddScoped<People.StudentRoster>();
        services.AddScoped<Import.StudentImport>();
        services.AddSingleton<Import.ImportStash>();
        services.AddScoped<Questions.QuestionImport>();
        services.AddSingleton<Questions.SheetPictures>();
        services.AddQuestionEditors();
        services.AddSingleton<Papers.PaperEditor>();
        return services;
    }

    public static IServiceCollection AddLearnConsole(this IServiceCollection services, IConfiguration config, DataFolders folders)
    {
        services.AddLearnConsoleServices(config);
        // The keys that seal the console's cookies live in the data folder: sessions outlive a restart, and servers
        // sharing one data folder read each other's cookies.
        services.AddDataProtection().SetApplicationName("qorv-learn-console")
            .PersistKeysToFileSystem(new DirectoryInfo(Path.Combine(folders.Root, "console-keys")));
        // Pages write Chinese as it is, not as character references.
        services.Configure<Microsoft.Extensions.WebEncoders.WebEncoderOptions>(o =>
            o.TextEncoderSettings = new System.Text.Encodings.Web.TextEncoderSettings(System.Text.Unicode.UnicodeRanges.All));
        services.Configure<Microsoft.AspNetCore.Mvc.CookieTempDataProviderOptions>(o =>
        {
            o.Cookie.Name = "qorv_staff_note";
            o.Cookie.Path = "/admin";
            o.Cookie.SameSite = SameSiteMode.Strict;
            o.Cookie.SecurePolicy = CookieSecurePolicy.SameAsRequest;
        });
        var settings = config.GetSection("Console").Get<ConsoleSettings>() ?? new ConsoleSettings();
        services.AddRazorPages(o =>
            {
                o.Conventions.AuthorizeFolder("/", StaffSession.StaffPolicy);
                o.Conventions.AllowAnonymousToPage("/SignIn");
                o.Conventions.AllowAnonymousToPage("/Denied");
                o.Conventions.AuthorizeFolder("/Staff", StaffSession.AdminPolicy);
                o.Conventions.AuthorizeFolder("/Audit", StaffSession.AdminPolicy);
            })
            .AddApplicationPart(typeof(ConsoleSetup).Assembly);
        // No default scheme: the student API never reads the console's cookie.
        services.AddAuthentication().AddCookie(StaffSession.Scheme, o => StaffSession.Configure(o, settings));
        services.AddAuthorizationBuilder()
            .AddPolicy(StaffSession.StaffPolicy, p => p.AddAuthenticationSchemes(StaffSession.Scheme).RequireAuthenticatedUser())
            .AddPolicy(StaffSession.AdminPolicy, p => p.AddAuthenticationSchemes(StaffSession.Scheme).RequireRole(Server.Data.StaffRoles.Admin));
        services.AddAntiforgery(o =>
        {
            o.Cookie.Name = "qorv_staff_form";
            o.Cookie.Path = "/admin";
            o.Cookie.SameSite = SameSiteMode.Strict;
            o.Cookie.HttpOnly = true;
            o.Cookie.SecurePolicy = CookieSecurePolicy.SameAsRequest;
            o.FormFieldName = "__form";
            o.HeaderName = "X-Form-Token";
        });
        return services;
    }

    /// <summary>After routing: the console's headers, sign-in and access checks, and its own error pages, for requests
    /// under /admin only.</summary>
    public static IApplicationBuilder UseLearnConsole(this IApplicationBuilder app) =>
        app.UseWhen(ctx => ctx.Request.Path.StartsWithSegments(Root), branch =>
        {
            branch.Use(ConsolePages.GuardAsync);
            branch.UseAuthentication();
            branch.UseAuthorization();
        });

    public static IEndpointRouteBuilder MapLearnConsole(this IEndpointRouteBuilder app)
    {
        StaticAssets.Map(app);
        app.MapRazorPages();
        return app;
    }
}

/// <summary>The console's answers around every page: security headers, and an HTML page (not the student API's JSON
/// envelope) for a refusal or a failure.</summary>
internal static class ConsolePages
{
    // No inline script or style: scripts and styles come from /admin/static only.
    private const string Policy = "default-src 'self'; script-src 'self'; style-src 'self'; img-src 'self' data: blob:; " +
                                  "media-src 'self' blob:; object-src 'none'; base-uri 'none'; form-action 'self'; frame-ancestors 'none'";

    public static async Task GuardAsync(HttpContext ctx, Func<Task> next)
    {
        var headers = ctx.Response.Headers;
        headers.ContentSecurityPolicy = Policy;
        headers.XFrameOptions = "DENY";
        headers["Referrer-Policy"] = "same-origin";
        // (The values antiforgery wants on a page with a form: it would otherwise replace them and log a warning.)
        if (!ctx.Request.Path.StartsWithSegments("/admin/static"))
        {
            headers.CacheControl = "no-cache, no-store";
            headers.Pragma = "no-cache";
        }
        try
        {
            await next();
        }
        catch (AntiforgeryValidationException)
        {
            if (ctx.Response.HasStarted) throw;
            ctx.Response.StatusCode = 400;
        }
        catch (Exception e) when (e is not OperationCanceledException || !ctx.RequestAborted.IsCancellationRequested)
        {
            ctx.RequestServices.GetRequiredService<ILoggerFactory>().CreateLogger("Qorv.Learn.Admin")
                .LogError(e, "Console error on {Method} {Path}", ctx.Request.Method, ctx.Request.Path);
            if (ctx.Response.HasStarted) throw;
            ctx.Response.Clear();
            ctx.Response.StatusCode = 500;
        }
        if (ctx.Response.HasStarted || ctx.Response.StatusCode < 400 || ctx.Response.ContentType is not null) return;
        var message = ctx.Response.StatusCode switch
        {
            400 => "页面已过期或请求无效，请返回刷新后再试",
            401 => "请先登录",
            403 => "没有权限访问该页面",
            404 => "页面不存在",
            405 => "不支持的请求方法",
            413 => "上传的文件过大",
            429 => "请求过于频繁，请稍后再试",
            500 => "服务器内部错误，请稍后再试",
            _ => "请求无法处理",
        };
        ctx.Response.ContentType = "text/html; charset=utf-8";
        var home = System.Net.WebUtility.HtmlEncode(StaticAssets.Url("console.css"));
        await ctx.Response.WriteAsync($"""
            <!DOCTYPE html><html lang="zh-CN"><head><meta charset="utf-8"><meta name="viewport" content="width=device-width, initial-scale=1">
            <title>{message}</title><link rel="stylesheet" href="{home}"></head>
            <body class="bare"><main class="card notice"><h1>{message}</h1><p>错误代码 {ctx.Response.StatusCode}</p>
            <p><a class="button" href="/admin/home">返回后台首页</a></p></main></body></html>
            """);
    }
}
