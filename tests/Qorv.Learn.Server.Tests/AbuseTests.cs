/*
 * Drives the server over HTTP to check that oversized bodies, password guessing, floods of sign-in
 * pages and unfit uploads are turned away while normal use goes on. The body and upload tests
 * share the class fixture's server and sign in as different students, so one test's files do not
 * upset another's counts. Tests that need particular limits start a server with those settings,
 * which also gives them fresh counters. The timing test sits in its own collection, because load
 * from tests running beside it would blur what it measures.
 */
using System.Diagnostics;
using System.IO.Compression;
using System.Net;
using System.Net.Http.Headers;
using Qorv.Learn.Server.Services;
using Xunit.Abstractions;

namespace Qorv.Learn.Server.Tests;

/// <summary>What an attacker on the open network tries: inflating bodies, guessing passwords, probing for
/// accounts, filling tables and the upload folder.</summary>
public class AbuseTests(ServerFixture fx, ITestOutputHelper output) : IClassFixture<ServerFixture>
{
    /// <summary>
    /// Builds the form body for /login, with the password encrypted as the server expects it. The
    /// account goes in unescaped, so pass only names without characters such as &amp; or =.
    /// </summary>
    private static string Login(string account, string password) =>
        $"username={account}&password={Passwords.EncryptSignInPassword(password)}";

    [Fact]
    public async Task A_gzip_body_that_inflates_past_the_limit_is_refused_with_413_and_the_server_carries_on()
    {
        // 64 MB of zeros shrink to about 64 KB.
        using var packed = new MemoryStream();
        // The inner block closes the gzip stream before the bytes are taken, because the last
        // compressed data and the trailer are written only on closing.
        using (var gz = new GZipStream(packed, CompressionLevel.SmallestSize, leaveOpen: true))
        {
            var zeros = new byte[1024 * 1024];
            // The same 1 MB block goes in 64 times, so the limit has to act on the inflated size;
            // the packed length alone looks harmless.
            for (var i = 0; i < 64; i++) gz.Write(zeros);
        }
        using var c = await fx.SignInAsync("s05");
        var content = new ByteArrayContent(packed.ToArray());
        content.Headers.ContentType = MediaTypeHeaderValue.Parse("application/x-www-form-urlencoded");
        content.Headers.ContentEncoding.Add("gzip");
        using var reply = await c.RawAsync(new HttpRequestMessage(HttpMethod.Post, "/signIn") { Content = content });
        Assert.Equal(HttpStatusCode.RequestEntityTooLarge, reply.StatusCode);
        Assert.Contains("请求内容过大", await reply.Content.ReadAsStringAsync());

        // A small real gzip body is still read.
        using var small = new MemoryStream();
        using (var gz = new GZipStream(small, CompressionLevel.Fastest, leaveOpen: true))
            gz.Write(System.Text.Encoding.UTF8.GetBytes("current=1&size=5&userId=1&"));
        // Unlike the first request, no Content-Encoding is set on this content, yet the reply must
        // still show the size of 5 that was packed into the form.
        var ok = new ByteArrayContent(small.ToArray());
        ok.Headers.ContentType = MediaTypeHeaderValue.Parse("application/x-www-form-urlencoded");
        using var page = await c.RawAsync(new HttpRequestMessage(HttpMethod.Post, "/message/getPageList") { Content = ok });
        Assert.Contains("\"size\":5", await page.Content.ReadAsStringAsync());
    }

    [Fact]
    public async Task A_burst_of_wrong_passwords_is_cut_off_and_even_the_right_one_waits_for_the_window()
    {
        // 0.02 minutes is 1.2 seconds, short enough for the test to wait the window out. The
        // number of allowed failures is not passed here, so the 10 below rests on the server's own
        // setting.
        await using var own = await OwnServer.StartAsync(("Server:SignInWindowMinutes", "0.02"));
        using var client = own.Anonymous();
        var sw = Stopwatch.StartNew();
        // All 200 requests are started together, so the count must stay exact when sign-ins
        // overlap: 10 get the wrong-password answer and the other 190 are refused.
        var replies = await Task.WhenAll(Enumerable.Range(0, 200).Select(i => client.PostAsync("/login", Login("demo", $"guess-{i:000}"))));
        var wrong = replies.Count(r => r.Code == 1001);
        var limited = replies.Where(r => r.Status == HttpStatusCode.TooManyRequests).ToList();
        output.WriteLine($"200 wrong passwords in {sw.ElapsedMilliseconds} ms: {wrong} answered 1001, {limited.Count} refused 429");
        Assert.Equal(10, wrong);
        Assert.Equal(190, limited.Count);
        Assert.All(limited, r => { Assert.Equal(429, r.Code); Assert.Equal("登录尝试过多，请稍后再试", r.Message); Assert.Null(r.Data); });

        // A plain HttpClient is used here because the Retry-After header is read from the response
        // itself.
        using var raw = new HttpClient { BaseAddress = own.Server.BaseAddress };
        using var right = await raw.PostAsync("/login", new StringContent(Login("demo", SeedSettings.DemoPassword),
            System.Text.Encoding.UTF8, "application/x-www-form-urlencoded"));
        Assert.Equal(HttpStatusCode.TooManyRequests, right.StatusCode);
        // If Retry-After is missing or given as a date, Delta is null, the comparison is false and
        // the test fails here.
        Assert.True(right.Headers.RetryAfter?.Delta > TimeSpan.Zero);
        // Another account from the same address is not held up by demo's count.
        Assert.Equal(0, (await client.PostAsync("/login", Login("s01", SeedSettings.DemoPassword))).Code);
        // Once the window is over the real student signs in at the first try.
        await Task.Delay(right.Headers.RetryAfter!.Delta!.Value + TimeSpan.FromMilliseconds(300));
        // The wait came from the refusal's own Retry-After, so this also shows that the announced
        // time is long enough.
        Assert.Equal(0, (await client.PostAsync("/login", Login("demo", SeedSettings.DemoPassword))).Code);
    }

    [Fact]
    public async Task Successful_sign_ins_are_never_counted_and_failures_per_address_are()
    {
        await using var own = await OwnServer.StartAsync(("Server:SignInFailuresPerAddress", "5"), ("Server:SignInFailuresPerAccount", "10"));
        using var client = own.Anonymous();
        // Thirty is more than both limits added together (5 + 10), so a success that counted
        // against either would break the loop.
        for (var i = 0; i < 30; i++) Assert.Equal(0, (await client.PostAsync("/login", Login("demo", SeedSettings.DemoPassword))).Code);
        // Five failures spread over accounts (known and unknown) use up the address: made-up names are refused from
        // it, and a student has three failures there instead of ten; a right password still signs in.
        foreach (var account in new[] { "s01", "s02", "nobody1", "nobody2", "s03" })
            Assert.Equal(1001, (await client.PostAsync("/login", Login(account, "wrong-password"))).Code);
        // The loop has used up the address's five failures, so an unknown name is now refused
        // before its password matters.
        Assert.Equal(HttpStatusCode.TooManyRequests, (await client.PostAsync("/login", Login("nobody3", SeedSettings.DemoPassword))).Status);
        Assert.Equal(1001, (await client.PostAsync("/login", Login("s01", "wrong-password"))).Code);
        Assert.Equal(1001, (await client.PostAsync("/login", Login("s01", "wrong-password"))).Code);
        // s01 failed once in the loop and twice just above, which makes three, so even the right
        // password is refused now.
        Assert.Equal(HttpStatusCode.TooManyRequests, (await client.PostAsync("/login", Login("s01", SeedSettings.DemoPassword))).Status);
        // s04 has no failures of its own and still gets in, although the address is already past
        // its limit.
        Assert.Equal(0, (await client.PostAsync("/login", Login("s04", SeedSettings.DemoPassword))).Code);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public async Task Behind_a_trusted_proxy_the_address_limit_counts_the_forwarded_address_and_otherwise_ignores_it(bool trusted)
    {
        // The account limit is set far out of reach because every request uses the same name; only
        // the address limit of 2 can then cause a refusal.
        var settings = new List<(string, string)> { ("Server:SignInFailuresPerAddress", "2"), ("Server:SignInFailuresPerAccount", "100") };
        if (trusted) settings.Add(("Server:TrustedProxies", "127.0.0.1"));
        await using var own = await OwnServer.StartAsync(settings.ToArray());
        using var http = new HttpClient { BaseAddress = own.Server.BaseAddress };
        async Task<HttpStatusCode> Wrong(string forwardedFor)
        {
            using var request = new HttpRequestMessage(HttpMethod.Post, "/login")
            {
                // (a name that is no student's: past the address's limit such names are refused outright)
                Content = new StringContent(Login("nobody", "wrong-password"), System.Text.Encoding.UTF8, "application/x-www-form-urlencoded"),
            };
            request.Headers.Add("X-Forwarded-For", forwardedFor);
            using var reply = await http.SendAsync(request);
            return reply.StatusCode;
        }
        // A wrong password still comes back with status 200, so the status alone separates counted
        // attempts from refused ones. With a limit of 2, the third attempt is the first to get
        // 429.
        Assert.Equal(HttpStatusCode.OK, await Wrong("10.0.0.1"));
        Assert.Equal(HttpStatusCode.OK, await Wrong("10.0.0.1"));
        Assert.Equal(HttpStatusCode.TooManyRequests, await Wrong("10.0.0.1"));
        // Another student behind the same proxy has an address of their own, unless the proxy is not trusted
        // (then a forged header changes nothing and everyone is the proxy's address).
        Assert.Equal(trusted ? HttpStatusCode.OK : HttpStatusCode.TooManyRequests, await Wrong("10.0.0.2"));
    }

    [Fact]
    public async Task The_web_sign_in_page_is_limited_per_address_and_live_codes_are_capped()
    {
        await using (var own = await OwnServer.StartAsync(("Server:ScanPagesPerMinute", "4")))
        {
            using var http = new HttpClient { BaseAddress = own.Server.BaseAddress };
            for (var i = 0; i < 4; i++) Assert.Equal(HttpStatusCode.OK, (await http.GetAsync("/scan-login")).StatusCode);
            using var fifth = await http.GetAsync("/scan-login");
            Assert.Equal(HttpStatusCode.TooManyRequests, fifth.StatusCode);
            Assert.NotNull(fifth.Headers.RetryAfter);
            Assert.Contains("请求过于频繁", await fifth.Content.ReadAsStringAsync());
        }
        // A second server starts with no pages counted. Each page served takes up a live code, so
        // three fill the cap. Both limits answer 429, and only the message tells which one was
        // hit.
        await using (var own = await OwnServer.StartAsync(("Server:MaxLiveScanCodes", "3")))
        {
            using var http = new HttpClient { BaseAddress = own.Server.BaseAddress };
            for (var i = 0; i < 3; i++) Assert.Equal(HttpStatusCode.OK, (await http.GetAsync("/scan-login")).StatusCode);
            using var fourth = await http.GetAsync("/scan-login");
            Assert.Equal(HttpStatusCode.TooManyRequests, fourth.StatusCode);
            Assert.Contains("二维码过多", await fourth.Content.ReadAsStringAsync());
        }
    }

    [Fact]
    public async Task Uploads_are_decoded_in_full_and_a_student_keeps_only_the_current_avatar_and_the_newest_upload()
    {
        // The file checks below need a student who has no uploads yet, so no other test on the
        // shared server should upload as s07.
        using var c = await fx.SignInAsync("s07");
        var folder = Path.Combine(fx.Server.DataDirectory, "upFiles", "avatars");
        var png = File.ReadAllBytes(Path.Combine(folder, "avatar-02.png"));
        // Only the first bytes of a picture; a real PNG cut short; a picture far too large to decode.
        foreach (var bad in new[] { "GIF89a" + new string('A', 64), Convert.ToBase64String(png[..(png.Length / 2)]), Convert.ToBase64String(HugePng()) })
        {
            // The two PNG cases are base64 already and begin with iVBO; only the GIF text still
            // has to be encoded.
            var src = bad.StartsWith("GIF") ? Convert.ToBase64String(System.Text.Encoding.ASCII.GetBytes(bad)) : bad;
            var r = await c.PostAsync("/sys/common/uploadBase64", $"id={c.StudentId}&src=data:image/png;base64,{src}");
            Assert.Equal(HttpStatusCode.BadRequest, r.Status);
            Assert.Equal(400, r.Code);
        }
        // Uploads are stored under the student's id and a hyphen, so an empty match shows that the
        // refused pictures left nothing on disk.
        Assert.Empty(Directory.GetFiles(folder, $"{c.StudentId}-*"));

        // Returns the stored path relative to upFiles, such as avatars/ and a file name. A refused
        // upload without data throws here and fails the test.
        async Task<string> Upload() =>
            (await c.PostAsync("/sys/common/uploadBase64", $"id={c.StudentId}&src=data:image/png;base64,{Convert.ToBase64String(png)}")).Data!.GetValue<string>();
        var first = await Upload();
        // Setting the first upload as avatar is what keeps its file when the next two arrive.
        Assert.Equal(0, (await c.PostAsync("/student/stuEdit", $"avatar={first}&id={c.StudentId}")).Code);
        var second = await Upload();
        var third = await Upload();
        // The current avatar and the newest upload stay; the one in between is gone.
        Assert.Equal(new[] { first, third }.Order(), Directory.GetFiles(folder, $"{c.StudentId}-*").Select(f => "avatars/" + Path.GetFileName(f)).Order());
        // Once the third upload becomes the avatar, it is both the current and the newest picture,
        // so the first loses its protection and goes too.
        Assert.Equal(0, (await c.PostAsync("/student/stuEdit", $"avatar={third}&id={c.StudentId}")).Code);
        Assert.Equal(new[] { third }, Directory.GetFiles(folder, $"{c.StudentId}-*").Select(f => "avatars/" + Path.GetFileName(f)));
        Assert.False(File.Exists(Path.Combine(fx.Server.DataDirectory, "upFiles", second)));

        using var http = new HttpClient { BaseAddress = fx.Server.BaseAddress };
        using var served = await http.GetAsync("/upFiles/" + third);
        Assert.Equal(HttpStatusCode.OK, served.StatusCode);
        // The nosniff header stops a browser from treating an uploaded file as another type than
        // the one declared. GetValues throws if the header is missing, and Single fails if it is
        // repeated.
        Assert.Equal("nosniff", served.Headers.GetValues("X-Content-Type-Options").Single());
    }

    [Fact]
    public async Task A_student_cannot_take_another_student_s_upload_as_avatar()
    {
        using var owner = await fx.SignInAsync("s08");
        using var other = await fx.SignInAsync("s10");
        var png = Convert.ToBase64String(File.ReadAllBytes(Path.Combine(fx.Server.DataDirectory, "upFiles", "avatars", "avatar-02.png")));
        // No id is sent here, unlike in the test above; the upload belongs to the student who is
        // signed in.
        var owners = (await owner.PostAsync("/sys/common/uploadBase64", $"src=data:image/png;base64,{png}")).Data!.GetValue<string>();
        Assert.Equal(0, (await owner.PostAsync("/student/stuEdit", $"avatar={owners}")).Code);
        // The three refusals are another student's real file, a file that does not exist, and a
        // name with the student's own prefix but no file behind it. The prefix alone is therefore
        // not enough.
        foreach (var path in new[] { owners, "avatars/no-such-picture.png", $"avatars/{other.StudentId}-made-up.png" })
        {
            var r = await other.PostAsync("/student/stuEdit", $"avatar={path}");
            Assert.Equal(HttpStatusCode.BadRequest, r.Status);
            Assert.Equal("头像只能使用自己上传的图片", r.Message);
        }
        // Their own upload, and a picture the server ships, are fine.
        var own = (await other.PostAsync("/sys/common/uploadBase64", $"src=data:image/png;base64,{png}")).Data!.GetValue<string>();
        Assert.Equal(0, (await other.PostAsync("/student/stuEdit", $"avatar={own}")).Code);
        Assert.Equal(0, (await other.PostAsync("/student/stuEdit", "avatar=avatars/avatar-02.png")).Code);
        // The other student has changed avatar twice by now, and the clean-up after those changes
        // must not have touched the owner's file.
        Assert.True(File.Exists(Path.Combine(fx.Server.DataDirectory, "upFiles", owners)));
    }

    /// <summary>A valid PNG header of 20000 × 20000 pixels (the pixels themselves would take 1.6 GB).</summary>
    private static byte[] HugePng()
    {
        var b = new List<byte> { 0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A };
        // The four bytes of the chunk's name come first, then width and height, each 0x4E20 =
        // 20000.
        byte[] ihdr = [0x49, 0x48, 0x44, 0x52, 0, 0, 0x4E, 0x20, 0, 0, 0x4E, 0x20, 8, 6, 0, 0, 0];
        // The length counts only the 13 data bytes, not the four name bytes that also stand in
        // ihdr.
        b.AddRange(new byte[] { 0, 0, 0, 13 });
        b.AddRange(ihdr);
        // The checksum is CRC-32 over the chunk's name and data, without the length. It must be
        // right, or a decoder could reject the picture for a bad checksum instead of its size.
        var crc = 0xFFFFFFFFu;
        foreach (var x in ihdr)
        {
            crc ^= x;
            for (var k = 0; k < 8; k++) crc = (crc & 1) != 0 ? (crc >> 1) ^ 0xEDB88320u : crc >> 1;
        }
        crc ^= 0xFFFFFFFFu;
        // PNG stores numbers with the high byte first. Nothing follows this chunk, so the whole
        // picture is 8 + 4 + 17 + 4 = 33 bytes.
        b.AddRange(new[] { (byte)(crc >> 24), (byte)(crc >> 16), (byte)(crc >> 8), (byte)crc });
        return b.ToArray();
    }
}

/// <summary>Timings compare two kinds of request, so this runs alone, with the two kinds taking turns.</summary>
[CollectionDefinition(nameof(SignInTimingTests), DisableParallelization = true)]
public class SignInTimingCollection;

/// <summary>
/// The name must match the collection definition above, since that is what keeps this class from
/// running in parallel with others.
/// </summary>
[Collection(nameof(SignInTimingTests))]
public class SignInTimingTests(ITestOutputHelper output)
{
    [Fact]
    public async Task A_wrong_password_takes_as_long_for_an_unknown_account_as_for_a_real_one()
    {
        // The test makes 25 failures per account and 50 from one address. Limits of 1000 keep it
        // clear of refusals, which would not measure the password check.
        await using var own = await OwnServer.StartAsync(("Server:SignInFailuresPerAccount", "1000"), ("Server:SignInFailuresPerAddress", "1000"));
        using var client = own.Anonymous();
        var times = new Dictionary<string, List<double>> { ["demo"] = [], ["no-such-student"] = [] };
        // The accounts alternate within each round, so a slow spell of the machine falls on both
        // alike.
        for (var i = 0; i < 25; i++)
            foreach (var (account, list) in times)
            {
                // The clock also covers encrypting the password and the HTTP round trip, which are
                // the same work for both accounts.
                var sw = Stopwatch.StartNew();
                var r = await client.PostAsync("/login", $"username={account}&password={Passwords.EncryptSignInPassword("wrong-password")}");
                Assert.Equal(1001, r.Code);
                if (i >= 3) list.Add(sw.Elapsed.TotalMilliseconds); // the first few warm up
            }
        // Rounds 3 to 24 leave 22 times per account, so this picks index 11, the upper of the two
        // middle values. A median keeps one slow reply from deciding the result.
        double Median(List<double> l) => l.Order().ElementAt(l.Count / 2);
        // The ratio may lie between 0.5 and 2: if the real account takes 20 ms, the unknown one
        // may take 10 to 40 ms.
        var (real, unknown) = (Median(times["demo"]), Median(times["no-such-student"]));
        output.WriteLine($"wrong password, median: real account {real:F1} ms, unknown account {unknown:F1} ms");
        // Before, the unknown account answered in about a fifth of the time.
        Assert.InRange(unknown / real, 0.5, 2.0);
    }
}
