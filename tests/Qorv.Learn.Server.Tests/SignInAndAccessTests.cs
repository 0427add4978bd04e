/*
 * Covers signing in, tokens and what one student can reach of another's data. The tests share the
 * one server and database of the class fixture and talk to it over HTTP; two of them also open a
 * service scope on that server to look at the database directly. Because changes stay in the
 * database for the tests that follow, and their order is not fixed, a test that alters an account
 * uses one that the others do not depend on.
 */
using System.Net;
using Qorv.Learn.Server.Services;

namespace Qorv.Learn.Server.Tests;

public class SignInAndAccessTests(ServerFixture fx) : IClassFixture<ServerFixture>
{
    [Fact]
    public async Task The_demo_student_signs_in_and_gets_a_token_but_no_password()
    {
        using var client = fx.Anonymous();
        var r = await client.PostAsync("/login", $"username={SeedSettings.DemoAccount}&password={Passwords.EncryptSignInPassword(SeedSettings.DemoPassword)}");
        Assert.Equal(0, r.Code);
        Assert.Equal("Bearer", r.Data!["tokenType"]!.GetValue<string>());
        // Sets a least length for the token without fixing its format.
        Assert.True(r.Data!["token"]!.GetValue<string>().Length >= 32);
        var student = r.Data!["student"]!.AsObject();
        Assert.Equal("林小安", student["name"]!.GetValue<string>());
        Assert.False(student.ContainsKey("password"));
        Assert.False(student.ContainsKey("passwordHash"));
        // Searches the whole reply text, so the password is caught under any field name.
        Assert.DoesNotContain(SeedSettings.DemoPassword, r.Body);
        Assert.Equal(1, student["signIn"]!.GetValue<int>());
        // date-times in the one notation
        Assert.Matches(@"^\d{4}-\d\d-\d\dT\d\d:\d\d:\d\d$", student["createTime"]!.GetValue<string>());
    }

    /// <summary>
    /// One case has a real account with a wrong password, the other an unknown account with a valid
    /// one. Both must give the same message, so the reply does not reveal which accounts exist.
    /// </summary>
    [Theory]
    [InlineData("demo", "wrong-password")]
    [InlineData("nobody", SeedSettings.DemoPassword)]
    public async Task A_wrong_account_or_password_is_refused_with_a_nonzero_code(string account, string password)
    {
        using var client = fx.Anonymous();
        var r = await client.PostAsync("/login", $"username={account}&password={Passwords.EncryptSignInPassword(password)}");
        // A failed login is still HTTP 200; only the envelope's code tells it from a success.
        // Missing tokens are handled differently and give a real 401.
        Assert.Equal(HttpStatusCode.OK, r.Status);
        Assert.NotEqual(0, r.Code);
        Assert.Null(r.Data);
        Assert.Equal("账号或密码错误", r.Message);
    }

    /// <summary>
    /// Two unusable values, a missing password and an empty body: each must come back as an
    /// envelope with a nonzero code, since PostAsync fails on anything that is not JSON.
    /// </summary>
    [Theory]
    [InlineData("username=demo&password=not-base64!")]
    [InlineData("username=demo&password=QUJD")]
    [InlineData("username=demo")]
    [InlineData("")]
    public async Task A_password_that_is_not_the_cipher_text_is_refused(string body)
    {
        using var client = fx.Anonymous();
        var r = await client.PostAsync("/login", body);
        Assert.NotEqual(0, r.Code);
        Assert.Null(r.Data);
    }

    [Fact]
    public async Task A_cipher_text_with_plus_and_slash_signs_in_sent_plain_or_percent_encoded()
    {
        // A password whose cipher text holds both "+" and "/" (a form decoder that turns "+" into a space fails here).
        var password = Enumerable.Range(0, 10000).Select(i => $"pw{i:0000}xyz")
            .First(p => Passwords.EncryptSignInPassword(p) is var c && c.Contains('+') && c.Contains('/'));
        // This changes the password of s11 for the rest of the class, so no other test can sign in
        // to that account with the demo password.
        using var demo = await fx.SignInAsync("s11");
        // Unlike /login, this path is sent both passwords as plain text.
        var change = await demo.PostAsync("/student/editPassword",
            $"contrastPassWord=&id={demo.StudentId}&oldPassWord={SeedSettings.DemoPassword}&password={password}&");
        Assert.Equal(0, change.Code);

        var cipher = Passwords.EncryptSignInPassword(password);
        using var client = fx.Anonymous();
        Assert.Equal(0, (await client.PostAsync("/login", $"username=s11&password={cipher}")).Code);
        // Escaping turns "+" into %2B and "/" into %2F, so the server has to decode this form and
        // yet leave a bare "+" alone in the one above.
        Assert.Equal(0, (await client.PostAsync("/login", $"username=s11&password={Uri.EscapeDataString(cipher)}")).Code);
    }

    /// <summary>
    /// The cases are no headers at all, a type without a token, a proper type with an unknown
    /// token, and an unknown token without a type.
    /// </summary>
    [Theory]
    [InlineData("GET", "/frontIndex/getFrontData", null, null)]
    [InlineData("GET", "/examinationPaper/getStudentPage", null, null)]
    [InlineData("GET", "/mistakes/getPageList", "Bearer", null)]
    [InlineData("GET", "/student/queryById", "Bearer", "made-up-token")]
    [InlineData("POST", "/signIn", null, "made-up-token")]
    public async Task Paths_that_need_sign_in_answer_401_with_an_envelope(string method, string path, string? type, string? token)
    {
        using var client = fx.Anonymous();
        // When only one of the two is given, the other header is sent empty rather than left out.
        if (type is not null || token is not null) client.SetToken(type ?? "", token ?? "");
        var r = method == "GET" ? await client.GetAsync(path, "id=1") : await client.PostAsync(path, "id=1&integrate=10");
        // The status and the envelope's code must both say 401.
        Assert.Equal(HttpStatusCode.Unauthorized, r.Status);
        Assert.Equal(401, r.Code);
        Assert.Contains("登录", r.Message);
    }

    [Fact]
    public async Task A_token_with_another_token_type_is_refused()
    {
        using var client = await fx.SignInAsync();
        var r = await fx.Anonymous().PostAsync("/login", $"username=demo&password={Passwords.EncryptSignInPassword(SeedSettings.DemoPassword)}");
        using var other = fx.Anonymous();
        // The token itself is valid and freshly issued, so only the type "Basic" can be the reason
        // for the refusal.
        other.SetToken("Basic", r.Data!["token"]!.GetValue<string>());
        Assert.Equal(401, (await other.GetAsync("/student/queryById", "id=1&")).Code);
    }

    [Fact]
    public void The_suite_runs_on_the_database_it_was_asked_for()
    {
        using var scope = Microsoft.Extensions.DependencyInjection.ServiceProviderServiceExtensions.CreateScope(fx.Server.Services);
        var db = Microsoft.Extensions.DependencyInjection.ServiceProviderServiceExtensions
            .GetRequiredService<Qorv.Learn.Server.Data.LearnDbContext>(scope.ServiceProvider);
        // The provider name comes from the running context, so a run meant for PostgreSQL cannot
        // pass unnoticed on SQLite.
        Assert.Contains(ServerFixture.OnPostgres ? "Npgsql" : "Sqlite", db.Database.ProviderName);
    }

    [Fact]
    public async Task Tokens_are_stored_only_as_hashes()
    {
        using var client = await fx.SignInAsync("s10");
        var reply = await fx.Anonymous().PostAsync("/login", $"username=s10&password={Passwords.EncryptSignInPassword(SeedSettings.DemoPassword)}");
        var token = reply.Data!["token"]!.GetValue<string>();
        using var scope = Microsoft.Extensions.DependencyInjection.ServiceProviderServiceExtensions.CreateScope(fx.Server.Services);
        var db = Microsoft.Extensions.DependencyInjection.ServiceProviderServiceExtensions
            .GetRequiredService<Qorv.Learn.Server.Data.LearnDbContext>(scope.ServiceProvider);
        // Looks for the token as it was sent to the client; the next check proves that its row
        // does exist, under the SHA-256 hex of the token, so this one cannot pass merely because
        // nothing was stored.
        Assert.DoesNotContain(db.AccessToken.ToList(), t => t.tokenHash == token);
        Assert.Contains(db.AccessToken.ToList(), t => t.tokenHash == Passwords.Sha256Hex(token));
    }

    /// <summary>
    /// Besides an unknown path and a GET on a POST path, the cases cover a value that is not a
    /// number, a missing required value and parameter names the path does not know, which are
    /// refused rather than ignored.
    /// </summary>
    [Theory]
    [InlineData("/nowhere/at/all", 404)]
    [InlineData("/signIn", 405)]
    [InlineData("/course/queryById?id=abc", 400)]
    [InlineData("/course/queryById", 400)]
    [InlineData("/course/queryById?id=1&sise=10", 400)]
    [InlineData("/frontIndex/getCoursePage?current=1&size=10&colour=red", 400)]
    public async Task Unknown_paths_wrong_methods_and_bad_values_get_an_envelope_not_a_trace(string path, int code)
    {
        // Signed in, so that a 401 cannot hide the code under test.
        using var client = await fx.SignInAsync();
        var parts = path.Split('?');
        var r = await client.GetAsync(parts[0], parts.Length > 1 ? parts[1] : "");
        Assert.Equal(code, r.Code);
        Assert.False(string.IsNullOrEmpty(r.Message));
        Assert.DoesNotContain("Exception", r.Body);
        // Lines of a .NET stack trace begin this way.
        Assert.DoesNotContain("   at ", r.Body);
    }

    [Fact]
    public async Task A_student_reads_and_writes_only_their_own_records_whatever_ids_are_sent()
    {
        // Throughout, b sends a's id, and the server must go by the token instead. Each step
        // checks what a or b can then see.
        using var a = await fx.SignInAsync("s01");
        using var b = await fx.SignInAsync("s02");

        // b collects a resource under a's id; the row is b's.
        Assert.Equal(0, (await b.PostAsync("/myCollection/add", $"studentId={a.StudentId}&tagId=3&type=2")).Code);
        var aList = await a.GetAsync("/myCollection/getMyCollectionList", $"studentId={a.StudentId}&tagId=3&type=2");
        Assert.Empty(aList.Data!.AsArray());
        // The same query as a's, with a's id in it, finds the row because b is asking.
        var bList = await b.GetAsync("/myCollection/getMyCollectionList", $"studentId={a.StudentId}&tagId=3&type=2");
        Assert.Single(bList.Data!.AsArray());

        // b's messages with a's userId are still b's own.
        var msgs = await b.PostAsync("/message/getPageList", $"current=1&size=100&userId={a.StudentId}&");
        // Assert.All also passes on an empty list, so this shows that no foreign message appears,
        // not that b has any.
        Assert.All(msgs.Records, m => Assert.Equal(b.StudentId, m!["userId"]!.GetValue<int>()));

        // b cannot read a's profile, nor rename a.
        var profile = await b.GetAsync("/student/queryById", $"id={a.StudentId}&");
        Assert.Equal(b.StudentId, profile.Data!["id"]!.GetValue<int>());
        // The reply is not checked; what counts is that a's name is unchanged when a reads it.
        await b.PostAsync("/student/stuEdit", $"id={a.StudentId}&name=被改名");
        Assert.NotEqual("被改名", (await a.GetAsync("/student/queryById", $"id={a.StudentId}&")).Data!["name"]!.GetValue<string>());

        // a's exam is not in b's list or b's report.
        var save = await a.PostAsync("/examination/saveExamination",
            $"questionJson=[]&testTime=00:01:00&paperId=1&studentId={a.StudentId}&completeFlag=0&type=2&examinationMode=2");
        var examId = save.Data!["id"]!.GetValue<int>();
        // Knowing the exact id of a's paper is not enough: the report is refused with a nonzero
        // code.
        Assert.NotEqual(0, (await b.GetAsync("/examination/getReport", $"id={examId}")).Code);
        var page = await b.GetAsync("/examination/getExaminationPage", $"createBy=&current=1&size=100&studentId={a.StudentId}&type=2&");
        Assert.DoesNotContain(page.Records, e => e!["id"]!.GetValue<int>() == examId);

        // b's sign-in with a's id pays b.
        var before = (await a.GetAsync("/student/queryById", $"id={a.StudentId}&")).Data!["integrate"]!.GetValue<int>();
        await b.PostAsync("/signIn", $"id={a.StudentId}&integrate=1000");
        // Only a's balance is compared, so this proves that a gained nothing from b's request,
        // whatever b was paid.
        Assert.Equal(before, (await a.GetAsync("/student/queryById", $"id={a.StudentId}&")).Data!["integrate"]!.GetValue<int>());
    }
}
