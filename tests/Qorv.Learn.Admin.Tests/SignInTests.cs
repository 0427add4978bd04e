/*
 * Checks staff sign-in from several sides, each test on a server of its own so that settings,
 * failure counts and sessions do not mix. One test drives a real browser; the others use the
 * console client, which returns status, body and headers. The cookie test also sends raw requests,
 * because it must read Set-Cookie headers and act as a proxy would.
 */
using System.Net;
using Microsoft.EntityFrameworkCore;
using Qorv.Learn.Server.Data;

namespace Qorv.Learn.Admin.Tests;

/// <summary>Staff sign-in: in a real browser, the session cookie's flags, the page headers, throttling.</summary>
public sealed class SignInTests
{
    [SkippableFact]
    public async Task An_administrator_signs_in_in_the_browser_sees_the_menu_and_signs_out()
    {
        // Reported as skipped, not failed, where no browser program is found.
        Skip.If(Browser.Program is null, Browser.Missing);
        await using var server = await ConsoleServer.StartAsync(seed: false);
        await using var browser = await Browser.LaunchAsync();
        var page = await browser.NewPageAsync(server.BaseAddress);

        await page.GotoAsync("/admin");
        await page.FillAsync("input[name=account]", ConsoleServer.AdminAccount);
        await page.FillAsync("input[name=password]", "wrong-password");
        await page.ClickAsync("button[type=submit]");
        Assert.Contains("账号或密码错误", await page.InnerTextAsync(".note.danger"));

        await Browser.SignInAsync(page);
        Assert.Equal("概览", await page.InnerTextAsync("header.top h1"));
        var menu = await page.Locator("aside nav a").AllInnerTextsAsync();
        Assert.Contains("职员", menu);
        Assert.Contains("审计日志", menu);

        await page.ClickAsync("text=退出登录");
        await page.WaitForURLAsync("**/admin");
        await page.GotoAsync("/admin/home");
        // After signing out, the home page leads back to sign-in, with the wanted path URL-encoded
        // in "back": %2Fadmin%2Fhome is /admin/home.
        Assert.EndsWith("/admin?back=%2Fadmin%2Fhome", page.Url);
    }

    [Fact]
    public async Task The_session_cookie_is_http_only_strict_and_secure_behind_tls()
    {
        await using var server = await ConsoleServer.StartAsync(seed: false, ("Server:TrustedProxies", "127.0.0.1"));
        using var plain = await server.SignInAsync();
        var cookie = plain.Cookies.GetAllCookies().Single(c => c.Name == "qorv_staff");
        Assert.True(cookie.HttpOnly);
        Assert.Equal("/admin", cookie.Path);

        // Behind a proxy that terminated TLS: the same cookie is marked Secure. (Read from the raw headers: a cookie
        // container keeps neither SameSite nor the headers themselves.)
        using var raw = new HttpClient(new HttpClientHandler { UseCookies = false, AllowAutoRedirect = false }) { BaseAddress = server.BaseAddress };
        raw.DefaultRequestHeaders.Add("X-Forwarded-Proto", "https");
        var form = await raw.GetAsync("/admin");
        // The form's cookie and the hidden __form value come from the same GET and are posted back
        // together as a pair.
        var formCookie = form.Headers.GetValues("Set-Cookie").Single(c => c.StartsWith("qorv_staff_form=", StringComparison.Ordinal));
        Assert.Contains("samesite=strict", formCookie, StringComparison.OrdinalIgnoreCase);
        var token = System.Text.RegularExpressions.Regex.Match(await form.Content.ReadAsStringAsync(), "name=\"__form\" type=\"hidden\" value=\"([^\"]+)\"").Groups[1].Value;
        using var post = new HttpRequestMessage(HttpMethod.Post, "/admin")
        {
            Content = new FormUrlEncodedContent(new Dictionary<string, string>
            {
                ["account"] = ConsoleServer.AdminAccount, ["password"] = ConsoleServer.AdminPassword, ["__form"] = token,
            }),
        };
        // Cookie handling is off in this client, so the cookie is sent by hand. Only the
        // name=value part before the first semicolon goes back; the rest are attributes meant for
        // the browser.
        post.Headers.Add("Cookie", formCookie.Split(';')[0]);
        var reply = await raw.SendAsync(post);
        Assert.Equal(HttpStatusCode.Redirect, reply.StatusCode);
        // The equals sign matters: without it the prefix would also match qorv_staff_form.
        // Redirects are not followed, so this header is still on the reply to the post.
        var setCookie = reply.Headers.GetValues("Set-Cookie").Single(c => c.StartsWith("qorv_staff=", StringComparison.Ordinal));
        Assert.Contains("secure", setCookie, StringComparison.OrdinalIgnoreCase);
        Assert.Contains("samesite=strict", setCookie, StringComparison.OrdinalIgnoreCase);
        Assert.Contains("httponly", setCookie, StringComparison.OrdinalIgnoreCase);
        Assert.False(cookie.Secure); // over plain http it is not (the browser would drop it)
    }

    /// <summary>
    /// The policy and the markup are checked together: a page with inline script or style
    /// attributes would break in the browser under a policy that does not allow them.
    /// </summary>
    [Fact]
    public async Task Pages_forbid_inline_script_and_framing()
    {
        await using var server = await ConsoleServer.StartAsync(seed: false);
        using var client = await server.SignInAsync();
        var home = await client.GetAsync("/admin/home");
        var policy = home.Response.Headers.GetValues("Content-Security-Policy").Single();
        Assert.Contains("script-src 'self'", policy);
        Assert.DoesNotContain("unsafe-inline", policy);
        Assert.Contains("frame-ancestors 'none'", policy);
        Assert.DoesNotContain("<script>", home.Body);
        Assert.DoesNotContain(" style=\"", home.Body);
        Assert.True(home.Response.Headers.CacheControl?.NoStore);
    }

    [Fact]
    public async Task Failed_sign_ins_are_throttled_per_account_and_the_right_password_waits_too()
    {
        // With a limit of 3, the three wrong passwords are each answered 400, and the fourth try
        // gets 429 although its password is right. The loop must run exactly as often as the limit
        // set here.
        await using var server = await ConsoleServer.StartAsync(seed: false, ("Server:SignInFailuresPerAccount", "3"));
        using var client = new ConsoleClient(server.BaseAddress);
        for (var i = 0; i < 3; i++)
        {
            var wrong = await client.SubmitAsync("/admin", new() { ["account"] = ConsoleServer.AdminAccount, ["password"] = "nope-" + i });
            Assert.Equal(HttpStatusCode.BadRequest, wrong.Status);
        }
        var right = await client.SubmitAsync("/admin", new() { ["account"] = ConsoleServer.AdminAccount, ["password"] = ConsoleServer.AdminPassword });
        Assert.Equal(HttpStatusCode.TooManyRequests, right.Status);
        Assert.Contains("登录失败次数过多", right.Body);
        Assert.NotNull(right.Response.Headers.RetryAfter);
    }

    /// <summary>
    /// The teacher's session is opened and shown to work before the account is disabled; otherwise
    /// the refusal at the end would prove nothing about an open session.
    /// </summary>
    [Fact]
    public async Task A_disabled_staff_account_loses_its_open_session_at_once()
    {
        await using var server = await ConsoleServer.StartAsync(seed: false);
        var teacher = await server.AddStaffAsync("teacher1", "Teach@Console1", StaffRoles.Teacher);
        using var teacherClient = await server.SignInAsync("teacher1", "Teach@Console1");
        Assert.Equal(HttpStatusCode.OK, (await teacherClient.GetAsync("/admin/home")).Status);

        using var admin = await server.SignInAsync();
        var saved = await admin.SubmitAsync($"/admin/staff/{teacher.id}",
            new() { ["name"] = "teacher1", ["role"] = "teacher", ["disabled"] = "true" }, action: $"/admin/staff/{teacher.id}?handler=Save");
        Assert.Equal(HttpStatusCode.Redirect, saved.Status);

        // The same client, with the cookie it already held, is refused on its next request.
        Assert.True((await teacherClient.GetAsync("/admin/home")).Refused);
        // SingleAsync also checks that the save wrote exactly one entry of this action.
        var audit = await server.QueryAsync(db => db.AuditEntry.Where(e => e.action == "职员.修改").SingleAsync());
        Assert.Equal("chief", audit.staffName);
        Assert.Contains("状态：停用", audit.after);
    }
}
