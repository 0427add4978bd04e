/*
 * Checks the HTTP path from request manager and API classes down to the bytes on the wire, plus
 * file downloads and the network probe. Most tests start a local TinyHttpServer with a canned
 * reply, pass its address to BackendCollection.StartRegistry, make the call, then inspect
 * server.Requests or the exception. StartRegistry has to run before a CourseAPI or SigninAPI call,
 * since those static calls take no address of their own. The download and probe tests skip the
 * registry and pass addresses directly. Time limits are asserted with a Stopwatch, so a hang shows
 * up as a failure.
 */
using System.Diagnostics;
using System.Net;
using System.Text;
using com.qorv.game;
using Qorv.Framework;

namespace Qorv.Learn.Tests.Integration;

/// <summary>
/// Tests in one xUnit collection do not run in parallel with each other. They need that here,
/// because the registry behind the static API classes and HttpUtility.RequestTimeout are shared by
/// the whole process.
/// </summary>
[Collection(BackendCollection.Name)]
public class TransportTests
{
    /// <summary>
    /// A success envelope, code 0, whose data holds the id 5 and the name that the authenticated
    /// test reads back from the parsed course.
    /// </summary>
    private const string OkCourse = "{\"code\":0,\"message\":\"成功\",\"data\":{\"id\":5,\"courseName\":\"安全\"}}";

    [Fact]
    public async Task Get_puts_the_text_in_the_query_and_post_in_the_body_with_its_content_type()
    {
        using var server = new TinyHttpServer(_ => TinyHttpServer.Reply(OkCourse));
        var registry = BackendCollection.StartRegistry(server.BaseUrl);
        var http = registry.GetController<HttpRequestManager>(ControllerManagerEnum.HttpRequest)!;

        // The calls are awaited one after another so that r[0] to r[3] below match them in order.
        await Task.Run(() => http.Request<ApiResult<Course>>("/frontIndex/getFrontData", "GET", "", null, null, null));
        await Task.Run(() => http.Request<ApiResult<Course>>("/course/queryById", "GET", "id=5", null, null, null));
        await Task.Run(() => http.Request<ApiResult<Course>>("/signIn", "POST", "id=3&integrate=10", null, null, null));
        await Task.Run(() => http.Request<ApiResult<Course>>("/message/add", "POST", "{\"a\":1}", null, null, "application/json"));

        var r = server.Requests;
        // An empty text must not leave a bare "?" behind the path; "id=5" on the next call is
        // joined with one.
        Assert.Equal("GET /frontIndex/getFrontData HTTP/1.1", r[0].RequestLine);
        Assert.Equal("GET /course/queryById?id=5 HTTP/1.1", r[1].RequestLine);
        // With null as the last argument, a POST body goes out as form data. The fourth call
        // passes "application/json" there and that value replaces the default.
        Assert.Equal(("POST", "id=3&integrate=10", "application/x-www-form-urlencoded"), (r[2].Method, r[2].Body, r[2].Header("Content-Type")));
        Assert.Equal(("{\"a\":1}", "application/json"), (r[3].Body, r[3].Header("Content-Type")));
        Assert.Equal(HttpUtility.Accept, r[0].Header("Accept"));
        Assert.Equal(HttpUtility.UserAgent, r[0].Header("User-Agent"));
    }

    [Fact]
    public async Task Authenticated_calls_carry_only_the_token_headers_and_no_cookie()
    {
        // The sign-in reply carries a plain string as data while the course reply carries an
        // object, so the handler picks the reply by request target.
        using var server = new TinyHttpServer(r => TinyHttpServer.Reply(r.Target == "/signIn" ? "{\"code\":0,\"data\":\"签到成功\"}" : OkCourse));
        var registry = BackendCollection.StartRegistry(server.BaseUrl);
        var cookies = registry.GetController<CookieManager>(ControllerManagerEnum.Cookie)!;
        // The tokens are put in the cookie store but must leave as X-Access-Token and Token-Type
        // headers. The loop below also checks that no Cookie header goes with them.
        cookies.Add(RequestHeader.XAccessToken, "tok-1");
        cookies.Add(RequestHeader.TokenType, "Bearer");

        var course = await CourseAPI.Querybyid(5);
        Assert.NotNull(course);
        Assert.Equal("签到成功", await SigninAPI.Signin(3, 10));

        Assert.Equal(("安全", 5), (course.courseName, course.id));
        foreach (var r in server.Requests)
        {
            Assert.Equal(("tok-1", "Bearer"), (r.Header("X-Access-Token"), r.Header("Token-Type")));
            // Unlike the direct manager calls in the first test, calls through the API classes
            // send neither Accept nor User-Agent.
            Assert.Null(r.Header("Accept"));
            Assert.Null(r.Header("User-Agent"));
            Assert.Null(r.Header("Cookie"));
            Assert.Null(r.Header("Content-Encoding"));
        }
    }

    /// <summary>
    /// Each row is a label and the raw bytes the server sends back. The garbage and empty rows
    /// bypass TinyHttpServer.Reply, so they hold no HTTP status line; the others are well-formed
    /// replies with an unusable status or body.
    /// </summary>
    public static TheoryData<string, byte[]> BadReplies => new()
    {
        { "garbage instead of HTTP", Encoding.ASCII.GetBytes("this is not http at all\r\n\r\n") },
        { "HTTP error status", TinyHttpServer.Reply("{\"code\":500,\"message\":\"boom\"}", 500) },
        { "a body that is not JSON", TinyHttpServer.Reply("<html>oops</html>", 200, "text/html") },
        { "JSON that does not fit", TinyHttpServer.Reply("{\"code\":0,\"data\":{\"id\":\"five\"}}") },
        { "connection closed without a reply", Array.Empty<byte>() },
    };

    [Theory]
    [MemberData(nameof(BadReplies))]
    public async Task A_bad_reply_ends_the_call_with_an_error_the_caller_can_show(string name, byte[] reply)
    {
        using var server = new TinyHttpServer(_ => reply);
        BackendCollection.StartRegistry(server.BaseUrl);
        var watch = Stopwatch.StartNew();
        var e = await Assert.ThrowsAnyAsync<HttpRequestFailedException>(() => CourseAPI.Querybyid(5));
        // The label serves as the failure message here, telling which row ran too long.
        Assert.True(watch.Elapsed < TimeSpan.FromSeconds(10), name);
        Assert.False(string.IsNullOrWhiteSpace(e.Message));
    }

    [Fact]
    public async Task An_error_status_logs_the_message_and_the_body_and_keeps_them_on_the_error()
    {
        using var server = new TinyHttpServer(_ => TinyHttpServer.Reply("{\"code\":401,\"message\":\"未登录\"}", 401));
        BackendCollection.StartRegistry(server.BaseUrl);
        // Capture has to start before the call, or the error line it checks for would be missed.
        using var log = FrameworkLog.Capture();
        var e = await Assert.ThrowsAnyAsync<HttpRequestFailedException>(() => CourseAPI.Querybyid(5));
        Assert.Equal(HttpStatusCode.Unauthorized, e.StatusCode);
        Assert.Contains("未登录", e.Body);
        // The logged line is the exception's message, then " : ", then text that includes the
        // reply body.
        Assert.Contains(log.Errors, m => m.StartsWith(e.Message + " : ") && m.Contains("未登录"));
    }

    [Fact]
    public async Task A_server_that_accepts_and_never_answers_fails_when_the_limit_passes()
    {
        // The server stays quiet for 5 s against a limit of 300 ms, so finishing within the 3 s
        // asserted below can only come from the limit and not from the server's late close.
        using var silent = new TinyHttpServer(_ => { Thread.Sleep(5000); return Array.Empty<byte>(); });
        BackendCollection.StartRegistry(silent.BaseUrl);
        // RequestTimeout is static, so the old value is put back in the finally block even when an
        // assertion fails; otherwise later tests would run with 300 ms.
        var saved = HttpUtility.RequestTimeout;
        HttpUtility.RequestTimeout = TimeSpan.FromMilliseconds(300);
        try
        {
            var watch = Stopwatch.StartNew();
            var e = await Assert.ThrowsAnyAsync<HttpRequestFailedException>(() => CourseAPI.Querybyid(5));
            // The inner TimeoutException is what lets a caller tell a passed limit from other
            // failed requests.
            Assert.IsType<TimeoutException>(e.InnerException);
            Assert.True(watch.Elapsed < TimeSpan.FromSeconds(3));
        }
        finally
        {
            HttpUtility.RequestTimeout = saved;
        }
    }

    [Fact]
    public async Task A_server_that_is_down_fails_fast()
    {
        BackendCollection.StartRegistry("http://127.0.0.1:" + TinyHttpServer.ClosedPort());
        var watch = Stopwatch.StartNew();
        // ThrowsAsync demands this exact type, where ThrowsAnyAsync in the tests above also
        // accepts derived ones.
        await Assert.ThrowsAsync<HttpRequestFailedException>(() => CourseAPI.Querybyid(5));
        Assert.True(watch.Elapsed < TimeSpan.FromSeconds(10));
    }

    [Fact]
    public async Task A_failed_login_returns_the_default_envelope_with_the_error_and_keeps_the_last_result()
    {
        var registry = BackendCollection.StartRegistry("http://127.0.0.1:" + TinyHttpServer.ClosedPort());
        var login = registry.GetController<LoginManager>(ControllerManagerEnum.Login)!;
        var earlier = new LoginResult { token = "kept" };
        login.loginResult = earlier;
        var result = await login.Login("demo", "pw");
        // A failed login does not throw. The envelope has code 500 and null data, yet its message
        // still reads "OK", so a caller must look at code or e to notice the failure.
        Assert.Equal((500, "OK", (LoginResult?)null), (result.code, result.message, result.data));
        Assert.IsType<HttpRequestFailedException>(result.e);
        // Compares by reference: the failed attempt must leave the earlier result object in place.
        Assert.Same(earlier, login.loginResult);
    }

    [Fact]
    public void Downloads_are_reused_and_land_only_inside_the_cache_folder()
    {
        int hits = 0;
        using var server = new TinyHttpServer(r =>
        {
            // HttpDownload blocks the test thread while the server answers on another one, hence
            // the interlocked count.
            Interlocked.Increment(ref hits);
            return r.Target.Contains("missing") ? TinyHttpServer.Reply("no", 404, "text/plain") : TinyHttpServer.Reply("<svg/>", 200, "image/svg+xml");
        });
        var data = Directory.CreateTempSubdirectory("qorv-download-").FullName;
        try
        {
            var cache = Path.Combine(data, HttpUtility.DownloadCacheFolder);
            var first = HttpUtility.HttpDownload(data, server.BaseUrl + "/upFiles/svg/a.svg");
            var second = HttpUtility.HttpDownload(data, server.BaseUrl + "/upFiles/svg/a.svg");
            Assert.Equal(first, second);
            // Two downloads of one address make one request, so the second came from the cache.
            Assert.Equal(1, hits);
            Assert.Equal("<svg/>", File.ReadAllText(first));
            Assert.EndsWith("-a.svg", first);

            // Same file name under another folder is another file.
            Assert.NotEqual(first, HttpUtility.HttpDownload(data, server.BaseUrl + "/upFiles/other/a.svg"));

            // Decoded, these names are "..", "a\..\b.svg" and ".." again. The resulting file must
            // still sit directly in the cache folder, with no backslash in its name.
            foreach (var tricky in new[] { "/upFiles/..", "/upFiles/a%5C..%5Cb.svg", "/upFiles/x/%2E%2E" })
            {
                var path = HttpUtility.HttpDownload(data, server.BaseUrl + tricky);
                Assert.Equal(cache, Path.GetDirectoryName(path));
                Assert.DoesNotContain("\\", Path.GetFileName(path));
            }

            Assert.Throws<HttpRequestFailedException>(() => HttpUtility.HttpDownload(data, server.BaseUrl + "/upFiles/missing.svg"));
            // A 404 must leave neither a finished file nor a partial ".part" one, or a later call
            // could take it for a cached download.
            Assert.DoesNotContain(Directory.GetFiles(cache), f => f.Contains("missing") || f.EndsWith(".part"));
            Assert.Empty(Directory.GetFiles(data));
        }
        finally
        {
            Directory.Delete(data, true);
        }
    }

    [Fact]
    public async Task The_network_probe_asks_the_backend_unless_told_otherwise_and_fails_fast_and_silently()
    {
        using var backend = new TinyHttpServer(_ => TinyHttpServer.Reply("{\"code\":200}"));
        // Address has three cases: null falls back to a target ending in "/ping", a blank string
        // gives a null Target and a false result, and any other value tested here is probed as
        // given.
        var probe = new HttpNetworkProbe { Address = null };
        Assert.EndsWith("/ping", probe.Target);

        var closed = new HttpNetworkProbe { Address = "http://127.0.0.1:" + TinyHttpServer.ClosedPort() + "/" };
        var watch = Stopwatch.StartNew();
        Assert.False(await closed.CheckAsync());
        Assert.True(watch.Elapsed < TimeSpan.FromSeconds(1));

        using var silent = new TinyHttpServer(_ => { Thread.Sleep(3000); return TinyHttpServer.Reply("late"); });
        var slow = new HttpNetworkProbe { Address = silent.BaseUrl + "/", Timeout = TimeSpan.FromMilliseconds(300) };
        // Restarting drops the time spent on the closed port, so the 2 s bound covers the slow
        // probe alone: its 300 ms timeout must win over the server's 3 s sleep.
        watch.Restart();
        Assert.False(await slow.CheckAsync());
        Assert.True(watch.Elapsed < TimeSpan.FromSeconds(2));

        var off = new HttpNetworkProbe { Address = " " };
        Assert.Null(off.Target);
        Assert.False(await off.CheckAsync());

        var toBackend = new HttpNetworkProbe { Address = backend.BaseUrl + "/ping" };
        Assert.True(await toBackend.CheckAsync());
        Assert.Contains(backend.Requests, r => r.Method == "GET" && r.Target == "/ping");
    }
}
