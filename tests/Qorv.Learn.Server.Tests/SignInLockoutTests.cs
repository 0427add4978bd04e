/*
 * Drives /login and the password change over HTTP and reads from the reply codes whether a
 * password was checked (1001 or 1002 when wrong) or refused unseen (429). Each test starts servers
 * of its own with the limits it needs, so failures counted in one do not reach another. SignIn
 * sends the attempts and names the address they seem to come from, which lets one machine play a
 * school, a stranger and a student's home. Attempts that have to add up are sent one after
 * another, because the expected results depend on their order.
 */
using System.Diagnostics;
using System.Net;
using Qorv.Learn.Server.Services;
using Xunit.Abstractions;

namespace Qorv.Learn.Server.Tests;

/// <summary>What the failure counts do to a school: a class behind one address, a stranger guessing a student's
/// password, the student number as a second name, restarts and a second server, and the old password of a change.
/// Addresses are told to the server by a trusted proxy's X-Forwarded-For.</summary>
public class SignInLockoutTests(ITestOutputHelper output)
{
    private static string Login(string account, string password) =>
        $"username={account}&password={Passwords.EncryptSignInPassword(password)}";

    /// <summary>
    /// Returns the HTTP status, the code in the JSON body and the Retry-After delay, which is null
    /// when the header is missing or holds a date. A reply that is not JSON with a whole-number
    /// code throws, and so fails the test.
    /// </summary>
    private static async Task<(HttpStatusCode status, int code, TimeSpan? retryAfter)> SignIn(HttpClient http, string account, string password, string from)
    {
        using var request = new HttpRequestMessage(HttpMethod.Post, "/login")
        {
            Content = new StringContent(Login(account, password), System.Text.Encoding.UTF8, "application/x-www-form-urlencoded"),
        };
        request.Headers.Add("X-Forwarded-For", from);
        using var reply = await http.SendAsync(request);
        var body = System.Text.Json.Nodes.JsonNode.Parse(await reply.Content.ReadAsStringAsync())!;
        return (reply.StatusCode, body["code"]!.GetValue<int>(), reply.Headers.RetryAfter?.Delta);
    }

    /// <summary>
    /// Puts the trusted proxy first and the test's own settings after it.
    /// </summary>
    private static Task<OwnServer> Start(params (string, string)[] settings) =>
        OwnServer.StartAsync([("Server:TrustedProxies", "127.0.0.1"), .. settings]);

    [Fact]
    public async Task Forty_students_behind_one_address_who_mistype_52_times_all_sign_in_while_a_spray_from_there_is_cut_off()
    {
        await using var own = await Start(("Seed:ExtraStudents", "40"));
        using var http = new HttpClient { BaseAddress = own.Server.BaseAddress };
        const string school = "10.20.30.40";
        var students = Enumerable.Range(1, 40).Select(i => $"stu{i:0000}").ToList();
        // 12 students mistype twice, 28 once: 52 failures, past the address's 50.
        var mistakes = students.SelectMany((s, i) => Enumerable.Repeat(s, i < 12 ? 2 : 1)).ToList();
        // 12 × 2 + 28 × 1 = 52.
        Assert.Equal(52, mistakes.Count);
        // One at a time and awaited, so that all the failures are counted before the first right
        // password is sent.
        foreach (var s in mistakes) await SignIn(http, s, "wrong-password", school);
        var sw = Stopwatch.StartNew();
        // Sent together, like a class starting at once. The address is past its limit by now, but
        // no student has more than two failures from it, fewer than the three that a real account
        // still gets there.
        var right = await Task.WhenAll(students.Select(s => SignIn(http, s, SeedSettings.DemoPassword, school)));
        output.WriteLine($"40 right passwords after 52 mistypes from one address: {right.Count(r => r.code == 0)} signed in, " +
                         $"{right.Count(r => r.status == HttpStatusCode.TooManyRequests)} refused, {sw.ElapsedMilliseconds} ms");
        Assert.All(right, r => Assert.Equal(0, r.code));

        // A guesser at the same address, past its limit: made-up names are refused outright, and each real student
        // has three guesses from there, not ten.
        Assert.Equal(HttpStatusCode.TooManyRequests, (await SignIn(http, "no-such-student", "guess", school)).status);
        // s01 is not among the 40 who mistyped, so its count starts at zero: three guesses are
        // checked and the rest refused, although the account's ordinary limit is ten.
        var guesses = new List<int>();
        for (var i = 0; i < 6; i++) guesses.Add((await SignIn(http, "s01", $"guess-{i}", school)).code);
        Assert.Equal([1001, 1001, 1001, 429, 429, 429], guesses);
        // Elsewhere nothing of it counts.
        Assert.Equal(0, (await SignIn(http, "s01", SeedSettings.DemoPassword, "10.9.9.9")).code);
    }

    [Fact]
    public async Task A_stranger_guessing_locks_out_only_their_own_address_and_longer_each_time()
    {
        // 0.05 minutes is 3 seconds, short enough for the test to sit out a real lockout.
        await using var own = await Start(("Server:SignInWindowMinutes", "0.05"));
        using var http = new HttpClient { BaseAddress = own.Server.BaseAddress };
        const string stranger = "203.0.113.7", home = "10.0.0.5";
        var first = new List<(HttpStatusCode status, int code, TimeSpan? retryAfter)>();
        for (var i = 0; i < 14; i++) first.Add(await SignIn(http, "demo", $"guess-{i}", stranger));
        // Of 14 guesses, ten are checked and the last four are refused without a check.
        Assert.Equal(10, first.Count(r => r.code == 1001));
        Assert.Equal(4, first.Count(r => r.status == HttpStatusCode.TooManyRequests));
        // The student, at their own address, is not held up at all; the right password from the stranger's is.
        Assert.Equal(0, (await SignIn(http, "demo", SeedSettings.DemoPassword, home)).code);
        // The right password is refused too, so the reply does not tell the guesser that it was
        // right. Its Retry-After sets the wait below, which therefore needs no fixed lockout
        // length.
        var locked = await SignIn(http, "demo", SeedSettings.DemoPassword, stranger);
        Assert.Equal(HttpStatusCode.TooManyRequests, locked.status);

        // The lockout over, ten more guesses from the stranger lock them out for twice as long.
        await Task.Delay(locked.retryAfter!.Value + TimeSpan.FromMilliseconds(300));
        // All ten have to be checked again, which shows that the count begins anew after a
        // lockout; only the next attempt is refused.
        for (var i = 0; i < 10; i++) Assert.Equal(1001, (await SignIn(http, "demo", $"again-{i}", stranger)).code);
        var second = await SignIn(http, "demo", SeedSettings.DemoPassword, stranger);
        output.WriteLine($"first lockout {first[^1].retryAfter?.TotalSeconds} s, second {second.retryAfter?.TotalSeconds} s");
        Assert.Equal(HttpStatusCode.TooManyRequests, second.status);
        // The margin of one second is there because Retry-After counts whole seconds, so rounding
        // alone could make the second value look larger.
        Assert.True(second.retryAfter > first[^1].retryAfter + TimeSpan.FromSeconds(1), $"{second.retryAfter} after {first[^1].retryAfter}");
        Assert.Equal(0, (await SignIn(http, "demo", SeedSettings.DemoPassword, home)).code);
    }

    [Fact]
    public async Task Failures_count_per_student_whichever_name_is_typed_survive_a_restart_and_are_shared_by_servers()
    {
        var dir = Path.Combine(Path.GetTempPath(), "qorv-server-tests-" + Environment.UserName, Guid.NewGuid().ToString("N"));
        var options = ServerFixture.Options(dir);
        options.Settings["Server:SignInFailuresPerAccount"] = "3";
        options.Settings["Server:TrustedProxies"] = "127.0.0.1";
        // Options of its own for the second server, then pointed at the first one's database and
        // given the same settings, so the limit of 3 and the trusted proxy hold on both.
        var secondOptions = ServerFixture.Options(dir);
        secondOptions.ConnectionString = options.ConnectionString;
        foreach (var (k, v) in options.Settings) secondOptions.Settings[k] = v;
        try
        {
            // Not in a using, because it has to be disposed by hand before the restart below.
            var a = await ServerHost.StartAsync(options);
            await using (var b = await ServerHost.StartAsync(secondOptions))
            {
                using var onA = new HttpClient { BaseAddress = a.BaseAddress };
                using var onB = new HttpClient { BaseAddress = b.BaseAddress };
                const string from = "198.51.100.1";
                // The account name once on one server, the student number twice on the other: one student, three failures.
                Assert.Equal(1001, (await SignIn(onA, "demo", "wrong-1", from)).code);
                Assert.Equal(1001, (await SignIn(onB, "2026000", "wrong-2", from)).code);
                Assert.Equal(1001, (await SignIn(onB, "2026000", "wrong-3", from)).code);
                // The right password is refused for either name on either server. A count kept per
                // server would let server a's sign-ins through, since it saw one failure; a count
                // kept per typed name would let "demo" through for the same reason.
                foreach (var (http, name) in new[] { (onA, "2026000"), (onB, "demo"), (onA, "demo") })
                    Assert.Equal(HttpStatusCode.TooManyRequests, (await SignIn(http, name, SeedSettings.DemoPassword, from)).status);
            }
            await a.DisposeAsync();
            // Both earlier hosts are gone by now, so the count can only have come from what they
            // stored.
            await using var again = await ServerHost.StartAsync(options);
            using var restarted = new HttpClient { BaseAddress = again.BaseAddress };
            Assert.Equal(HttpStatusCode.TooManyRequests, (await SignIn(restarted, "demo", SeedSettings.DemoPassword, "198.51.100.1")).status);
        }
        finally
        {
            try { Directory.Delete(dir, true); } catch (IOException) { }
        }
    }

    [Fact]
    public async Task Wrong_old_passwords_of_a_password_change_are_cut_off_like_sign_ins()
    {
        await using var own = await Start();
        using var anonymous = own.Anonymous();
        // One client signs in and another carries the token, so the guesses below are made by a
        // signed-in student.
        var signedIn = await anonymous.PostAsync("/login", Login("s09", SeedSettings.DemoPassword));
        using var c = own.Anonymous();
        c.SetToken("Bearer", signedIn.Data!["token"]!.GetValue<string>());
        var codes = new List<int>();
        var sw = Stopwatch.StartNew();
        // 1002 means the old password was checked and found wrong, 429 that it was not looked at.
        // Sixty tries split into ten and fifty, the same limit of ten as for sign-ins.
        for (var i = 0; i < 60; i++)
            codes.Add((await c.PostAsync("/student/editPassword", $"oldPassWord=guess-{i}&password=Another-Pass-{i}&contrastPassWord=")).Code);
        output.WriteLine($"60 wrong old passwords in {sw.ElapsedMilliseconds} ms: {codes.Count(x => x == 1002)} checked, {codes.Count(x => x == 429)} refused");
        Assert.Equal(10, codes.Count(x => x == 1002));
        Assert.Equal(50, codes.Count(x => x == 429));
        // While the count is full even the right old password waits.
        Assert.Equal(429, (await c.PostAsync("/student/editPassword", $"oldPassWord={SeedSettings.DemoPassword}&password=Another-Pass-ok&contrastPassWord=")).Code);
    }
}
