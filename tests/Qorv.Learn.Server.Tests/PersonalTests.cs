/*
 * Drives the running server over HTTP as signed-in students and checks each reply by its code and
 * data, reading the database directly only for the scan sign-in race. The class fixture keeps one
 * server and its data for all the tests here, so what one test writes is still there for the next.
 * That is why most tests sign in with a numbered account of their own, and why accounts used twice
 * (s04, s06) touch different data each time. Most tests read a value, make a change through the
 * API and read the value again, so seeded amounts matter only where an assertion names them.
 */
using System.Net;
using Microsoft.Extensions.DependencyInjection;
using System.Net.Http.Headers;

namespace Qorv.Learn.Server.Tests;

/// <summary>Collections, sign-in points, messages, profile and password, scan sign-in, uploads and files.</summary>
public class PersonalTests(ServerFixture fx) : IClassFixture<ServerFixture>
{
    /// <summary>
    /// Each row is one kind of item, given by number and by name, with an id that exists for that
    /// kind. The rows share student s04; the lists are filtered by type and tagId and each row
    /// removes its entry, so the rows do not disturb one another.
    /// </summary>
    [Theory]
    [InlineData("1", "course", 3)]
    [InlineData("2", "Resources", 14)]
    [InlineData("3", "Examination", 2)]
    public async Task Adding_to_the_collection_twice_keeps_one_entry_and_removal_empties_it(string number, string name, int tagId)
    {
        using var c = await fx.SignInAsync("s04");
        Assert.Equal(0, (await c.PostAsync("/myCollection/add", $"type={number}&studentId={c.StudentId}&tagId={tagId}")).Code);
        // The same item again, with the fields in another order and two empty ones. The repeat
        // must also answer 0, so adding is idempotent for the client, and the single-entry checks
        // below show that no second row was listed.
        Assert.Equal(0, (await c.PostAsync("/myCollection/add", $"createTime=&difficulty=&studentId={c.StudentId}&tagId={tagId}&type={number}")).Code);
        // The course window asks with the member name, the catalogue call with the number.
        var byName = await c.GetAsync("/myCollection/getMyCollectionList", $"type={name}&studentId={c.StudentId}&tagId={tagId}");
        var byNumber = await c.GetAsync("/myCollection/getMyCollectionList", $"studentId={c.StudentId}&tagId={tagId}&type={number}");
        Assert.Single(byName.Data!.AsArray());
        Assert.Single(byNumber.Data!.AsArray());

        // Removal here names the item by student, tagId and type; /myCollection/delete, used
        // further down, takes the collectionId instead.
        Assert.Equal(0, (await c.PostAsync("/myCollection/deleteCollection", $"studentId={c.StudentId}&tagId={tagId}&type={number}")).Code);
        Assert.Empty((await c.GetAsync("/myCollection/getMyCollectionList", $"type={name}&studentId={c.StudentId}&tagId={tagId}")).Data!.AsArray());
    }

    /// <summary>
    /// Student s05 collects course 5, resource 15 and question 3, and only opens course 6 and
    /// resource 16. The lists must keep the two apart.
    /// </summary>
    [Fact]
    public async Task Collected_and_studied_items_show_on_the_personal_pages()
    {
        using var c = await fx.SignInAsync("s05");
        await c.PostAsync("/myCollection/add", $"studentId={c.StudentId}&tagId=5&type=1");
        await c.PostAsync("/myCollection/add", $"studentId={c.StudentId}&tagId=15&type=2");
        await c.PostAsync("/myCollection/add", $"studentId={c.StudentId}&tagId=3&type=3");
        // Opening an item is the only thing done with course 6, so its place in the learned list
        // below has to come from this call.
        await c.GetAsync("/course/queryById", "id=6");
        await c.GetAsync("/resourceCenter/queryById", "id=16");
        // With studentId the catalogue pages list what the student collected; what was only studied has its own pages.
        var courses = await c.GetAsync("/frontIndex/getCoursePage", $"current=1&size=100&studentId={c.StudentId}");
        var resources = await c.GetAsync("/frontIndex/getResourcePage", $"current=1&size=100&studentId={c.StudentId}");
        var learned = await c.GetAsync("/course/getLearnedCoursePage", $"current=1&size=100&studentId={c.StudentId}");
        // Without a tagId, type=1 in this call brings back the entry that was added with type=3,
        // not the course added with type=1. The numbers of this list are therefore not those of
        // /myCollection/add.
        var questions = await c.GetAsync("/myCollection/getMyCollectionList", $"studentId={c.StudentId}&type=1");
        // The exact list also proves that course 6, opened but not collected, stays out. The
        // learned list is checked with Contains, which leaves room for other studied courses.
        Assert.Equal([5], courses.Records.Select(x => x!["id"]!.GetValue<int>()));
        Assert.Contains(6, learned.Records.Select(x => x!["id"]!.GetValue<int>()));
        Assert.Equal(15, Assert.Single(resources.Records)!["id"]!.GetValue<int>());
        var q = Assert.Single(questions.Data!.AsArray())!;
        Assert.Equal(3, q["id"]!.GetValue<int>());
        // The collectionId is the entry's own id, apart from the id of the item, and is what
        // /myCollection/delete expects.
        Assert.True(q["collectionId"]!.GetValue<int>() > 0);
    }

    /// <summary>
    /// A request that cannot be understood gives 400 (type 9 is no known kind, or tagId is
    /// missing); a well-formed one for an item that does not exist gives 404.
    /// </summary>
    [Theory]
    [InlineData("type=9&tagId=1", 400)]
    [InlineData("type=1&tagId=9999", 404)]
    [InlineData("type=1", 400)]
    public async Task Bad_collection_requests_are_refused(string body, int code)
    {
        using var c = await fx.SignInAsync();
        Assert.Equal(code, (await c.PostAsync("/myCollection/add", body)).Code);
    }

    /// <summary>
    /// Eight sign-ins are sent at once, each claiming 1000 points. One must succeed, the other
    /// seven must get the "already signed in" message, and the total must rise by 10, not by 80 or
    /// 1000. Sending them one after another would not show whether the server's check and its
    /// update can be split by a second request.
    /// </summary>
    [Fact]
    public async Task The_daily_sign_in_pays_the_fixed_points_once_whatever_integrate_says()
    {
        using var c = await fx.SignInAsync("s06");
        var before = (await c.GetAsync("/student/queryById", $"id={c.StudentId}&")).Data!;
        // In this reply signIn is 1 while the student can still sign in today and 0 once it is
        // done, the reverse of what the name suggests. The check also makes sure the account
        // starts the test unsigned.
        Assert.Equal(1, before["signIn"]!.GetValue<int>());
        var replies = await Task.WhenAll(Enumerable.Range(0, 8).Select(_ => c.PostAsync("/signIn", $"id={c.StudentId}&integrate=1000")));
        Assert.Single(replies, r => r.Code == 0);
        Assert.All(replies.Where(r => r.Code != 0), r => Assert.Equal("今天已经签到过了", r.Message));
        var after = (await c.GetAsync("/student/queryById", $"id={c.StudentId}&")).Data!;
        Assert.Equal(before["integrate"]!.GetValue<int>() + 10, after["integrate"]!.GetValue<int>());
        Assert.Equal(0, after["signIn"]!.GetValue<int>());
    }

    /// <summary>
    /// The other student uses ids that really exist but belong to the owner, so a refusal can only
    /// come from the ownership check and not from a missing row.
    /// </summary>
    [Fact]
    public async Task Deleting_by_id_touches_only_the_callers_own_rows()
    {
        using var owner = await fx.SignInAsync(); // the demo student has two wrong questions and a collection
        using var other = await fx.SignInAsync("s07");
        var mistakes = (await owner.GetAsync("/mistakes/getPageList", "current=1&size=100&")).Records;
        var first = mistakes[0]!["mistakesId"]!.GetValue<int>();
        var second = mistakes[1]!["mistakesId"]!.GetValue<int>();
        Assert.Equal(404, (await other.PostAsync("/mistakes/delete", $"id={first}")).Code);
        // A batch with foreign ids answers 0 where the single delete answers 404: rows that are
        // not the caller's are passed over in silence. The code alone proves nothing here, hence
        // the total of 2 on the next line.
        Assert.Equal(0, (await other.PostAsync("/mistakes/batchDelete", $"ids={first},{second}")).Code);
        Assert.Equal(2, (await owner.GetAsync("/mistakes/getPageList", "current=1&size=100&")).Data!["total"]!.GetValue<int>());
        Assert.Equal(0, (await owner.PostAsync("/mistakes/delete", $"id={first}")).Code);
        Assert.Equal(0, (await owner.PostAsync("/mistakes/batchDelete", $"ids={second}")).Code);
        Assert.Equal(0, (await owner.GetAsync("/mistakes/getPageList", "current=1&size=100&")).Data!["total"]!.GetValue<int>());
        // One part that is not a number refuses the whole batch.
        Assert.Equal(400, (await owner.PostAsync("/mistakes/batchDelete", "ids=1,x")).Code);

        // No studentId is sent, so the owner is known only by the sign-in. The entry is the seeded
        // collection of course 1, and the other student must fail on it before the owner deletes
        // it.
        var entry = Assert.Single((await owner.GetAsync("/myCollection/getMyCollectionList", "type=course&tagId=1")).Data!.AsArray())!;
        var collectionId = entry["collectionId"]!.GetValue<int>();
        Assert.Equal(404, (await other.PostAsync("/myCollection/delete", $"id={collectionId}")).Code);
        Assert.Equal(0, (await owner.PostAsync("/myCollection/delete", $"id={collectionId}")).Code);

        // Reading follows the same rule as deleting: another student's message is answered as not
        // found.
        var message = (await owner.PostAsync("/message/getPageList", "current=1&size=1&")).Records[0]!["id"]!.GetValue<int>();
        Assert.Equal(0, (await owner.PostAsync("/message/queryById", $"id={message}&")).Code);
        Assert.Equal(404, (await other.PostAsync("/message/queryById", $"id={message}&")).Code);
    }

    /// <summary>
    /// Paper 2 costs 5 points a time. From 61 the first call leaves 56; of the 15 calls in the loop
    /// 11 can be paid, leaving 1, and the last 4 are refused. A change to the seeded points or the
    /// price must keep 15 calls enough to run out.
    /// </summary>
    [Fact]
    public async Task Retaking_a_paper_spends_points_and_is_refused_when_short()
    {
        using var c = await fx.SignInAsync("s12"); // 61 points
        // The id of 1 does not choose the student: the drop of 5 after the caller's own deduction
        // shows that the reply holds the points of whoever is signed in.
        var before = (await c.GetAsync("/student/queryById", "id=1&")).Data!["integrate"]!.GetValue<int>();
        Assert.Equal(0, (await c.PostAsync("/student/deductIntegral", "examinationPaperId=2&")).Code);
        Assert.Equal(before - 5, (await c.GetAsync("/student/queryById", "id=1&")).Data!["integrate"]!.GetValue<int>());
        Assert.Equal(404, (await c.PostAsync("/student/deductIntegral", "examinationPaperId=999&")).Code);
        var codes = new List<int>();
        for (var i = 0; i < 15; i++) codes.Add((await c.PostAsync("/student/deductIntegral", "examinationPaperId=2&")).Code);
        // Code 1003 is the refusal for too few points. Only the last call is checked, as the
        // earlier ones succeed until the points run out.
        Assert.Equal(1003, codes[^1]);
        Assert.True((await c.GetAsync("/student/queryById", "id=1&")).Data!["integrate"]!.GetValue<int>() >= 0);
    }

    [Fact]
    public async Task The_ranking_lists_the_top_ten_by_points()
    {
        using var c = await fx.SignInAsync();
        var list = (await c.GetAsync("/student/getIntegralRankingTop")).Data!.AsArray();
        Assert.Equal(10, list.Count);
        var points = list.Select(s => s!["integrate"]!.GetValue<int>()).ToList();
        // Only the points are compared, so students level on points may stand in either order.
        // Index counts from 1.
        Assert.Equal(points.OrderDescending(), points);
        Assert.Equal(1, list[0]!["Index"]!.GetValue<int>());
        Assert.All(list, s => Assert.False(s!.AsObject().ContainsKey("password")));
    }

    /// <summary>
    /// The account must start with both unread and read messages: the unread list may not be empty,
    /// and the total must be larger than it. Without unread ones the empty list after marking would
    /// prove nothing.
    /// </summary>
    [Fact]
    public async Task Messages_are_read_unread_and_marked_read()
    {
        using var c = await fx.SignInAsync("s10");
        var unread = await c.GetAsync("/message/getMessageList", $"status=0&userId={c.StudentId}&");
        Assert.NotEmpty(unread.Data!.AsArray());
        var all = await c.PostAsync("/message/getPageList", $"current=1&size=100&userId={c.StudentId}&");
        Assert.True(all.Data!["total"]!.GetValue<int>() > unread.Data!.AsArray().Count);
        // The call names no message, only the student, and leaves none unread.
        Assert.Equal(0, (await c.PostAsync("/message/updateMessageStatus", $"studentId={c.StudentId}&")).Code);
        Assert.Empty((await c.GetAsync("/message/getMessageList", $"status=0&userId={c.StudentId}&")).Data!.AsArray());
        // This call sends its body as JSON, unlike the form-encoded posts around it.
        var added = await c.PostAsync("/message/add", "{\"remark\":\"复习第3章\"}", "application/json");
        Assert.Equal(0, added.Code);
    }

    /// <summary>
    /// Works on s02 alone, because it changes that account's name and password for the rest of the
    /// server's life.
    /// </summary>
    [Fact]
    public async Task The_profile_and_password_change_check_what_matters()
    {
        using var c = await fx.SignInAsync("s02");
        Assert.Equal(0, (await c.PostAsync("/student/stuEdit", $"id={c.StudentId}&name=李娜娜")).Code);
        Assert.NotEqual(0, (await c.PostAsync("/student/stuEdit", $"id={c.StudentId}&name=")).Code);
        // Points are not the student's to set.
        var before = (await c.GetAsync("/student/queryById", $"id={c.StudentId}&")).Data!;
        // The forged integrate travels with a valid name, so the checks below show the name being
        // applied while the points are left alone, not the whole request being dropped.
        await c.PostAsync("/student/stuEdit", $"id={c.StudentId}&integrate=99999&name=李娜娜");
        var after = (await c.GetAsync("/student/queryById", $"id={c.StudentId}&")).Data!;
        Assert.Equal("李娜娜", after["name"]!.GetValue<string>());
        Assert.Equal(before["integrate"]!.GetValue<int>(), after["integrate"]!.GetValue<int>());

        // A wrong old password is tried first, then the right one with all other fields the same,
        // so only oldPassWord decides. An empty contrastPassWord is accepted.
        var wrong = await c.PostAsync("/student/editPassword", $"contrastPassWord=&id={c.StudentId}&oldPassWord=nope&password=NewPass#1&");
        Assert.NotEqual(0, wrong.Code);
        var right = await c.PostAsync("/student/editPassword", $"contrastPassWord=&id={c.StudentId}&oldPassWord={SeedSettings.DemoPassword}&password=NewPass#1&");
        Assert.Equal(0, right.Code);
        // Signing in again shows that the new password was really stored. From here on s02 no
        // longer has the demo password on the shared server, so another test in this class that
        // signs in as s02 would depend on the order of the tests.
        using var again = await fx.SignInAsync("s02", "NewPass#1");
    }

    /// <summary>
    /// The status read by the web page follows the app's calls: 0 waiting, 1 scanned, 2 confirmed.
    /// The page's side is anonymous and knows only the code; the app's side is signed in and brings
    /// the student.
    /// </summary>
    [Fact]
    public async Task A_web_sign_in_code_goes_from_waiting_to_scanned_to_confirmed()
    {
        using var web = fx.Anonymous();
        using var raw = new HttpClient { BaseAddress = fx.Server.BaseAddress };
        var html = await raw.GetStringAsync("/scan-login");
        Assert.Contains("<svg", html);
        // The code is taken out of the page's HTML; with no match the value would be empty and the
        // next request would fail.
        var code = System.Text.RegularExpressions.Regex.Match(html, "QORV-LOGIN-[A-Za-z0-9_-]+").Value;
        Assert.Equal(0, (await web.GetAsync("/scan-login/state", $"code={code}")).Data!["status"]!.GetValue<int>());

        using var app = await fx.SignInAsync();
        Assert.Equal(0, (await app.PostAsync("/scannedCode", $"status=1&txt={code}&")).Code);
        Assert.Equal(1, (await web.GetAsync("/scan-login/state", $"code={code}")).Data!["status"]!.GetValue<int>());
        Assert.Equal(0, (await app.PostAsync("/scannedCode", $"status=2&txt={code}&")).Code);
        var state = (await web.GetAsync("/scan-login/state", $"code={code}")).Data!;
        Assert.Equal(2, state["status"]!.GetValue<int>());
        Assert.Equal("林小安", state["studentName"]!.GetValue<string>());
        // A confirmed code is spent; an unknown code or state is refused.
        Assert.NotEqual(0, (await app.PostAsync("/scannedCode", $"status=3&txt={code}&")).Code);
        Assert.Equal(404, (await app.PostAsync("/scannedCode", "status=2&txt=QORV-LOGIN-nothing&")).Code);
        // An unknown status gives 400 even though this code is already spent.
        Assert.Equal(400, (await app.PostAsync("/scannedCode", $"status=7&txt={code}&")).Code);
    }

    /// <summary>
    /// Eight rounds, each with a fresh code, since a confirmed one cannot be used again. Both
    /// students go straight to status 2 without the scanned step, so the two confirmations compete
    /// for the same change of state.
    /// </summary>
    [Fact]
    public async Task Of_two_students_confirming_one_web_sign_in_code_at_once_exactly_one_is_told_success()
    {
        using var raw = new HttpClient { BaseAddress = fx.Server.BaseAddress };
        using var first = await fx.SignInAsync("s04");
        using var second = await fx.SignInAsync("s06");
        for (var race = 0; race < 8; race++)
        {
            var code = System.Text.RegularExpressions.Regex.Match(await raw.GetStringAsync("/scan-login"), "QORV-LOGIN-[A-Za-z0-9_-]+").Value;
            var replies = await Task.WhenAll(first.PostAsync("/scannedCode", $"status=2&txt={code}&"), second.PostAsync("/scannedCode", $"status=2&txt={code}&"));
            Assert.Single(replies, r => r.Code == 0);
            var firstWon = replies[0].Code == 0;
            var state = (await fx.Anonymous().GetAsync("/scan-login/state", $"code={code}")).Data!;
            Assert.Equal(2, state["status"]!.GetValue<int>());
            // The stored row must belong to the student who was told of success; the replies alone
            // would not show a loser overwriting the winner. A new scope each round gives a new
            // context, which reads the row afresh.
            using var db = fx.Server.Services.CreateScope();
            var ctx = db.ServiceProvider.GetRequiredService<Data.LearnDbContext>();
            var row = ctx.ScanLoginCode.Single(x => x.code == code);
            Assert.Equal(firstWon ? first.StudentId : second.StudentId, row.studentId);
        }
    }

    [Fact]
    public async Task Uploaded_files_are_served_with_types_and_ranges_and_never_outside_the_folder()
    {
        using var http = new HttpClient { BaseAddress = fx.Server.BaseAddress };
        using (var mp4 = await http.GetAsync("/upFiles/videos/clip-1.mp4"))
        {
            Assert.Equal(HttpStatusCode.OK, mp4.StatusCode);
            Assert.Equal("video/mp4", mp4.Content.Headers.ContentType!.MediaType);
            Assert.Contains("bytes", mp4.Headers.AcceptRanges);
        }
        var range = new HttpRequestMessage(HttpMethod.Get, "/upFiles/videos/clip-1.mp4");
        // Both ends of a byte range are included, so 100 to 199 is 100 bytes.
        range.Headers.Range = new RangeHeaderValue(100, 199);
        using (var part = await http.SendAsync(range))
        {
            Assert.Equal(HttpStatusCode.PartialContent, part.StatusCode);
            Assert.Equal(100, (await part.Content.ReadAsByteArrayAsync()).Length);
        }
        foreach (var (path, type) in new[] { ("docs/doc-1.pdf", "application/pdf"), ("svg/sign-helmet.svg", "image/svg+xml"), ("covers/course-01.jpg", "image/jpeg") })
        {
            using var r = await http.GetAsync("/upFiles/" + path);
            Assert.Equal(type, r.Content.Headers.ContentType!.MediaType);
        }
        // The file lies in the data directory, directly above upFiles, so one step up from the
        // served folder would reach it. Its content is the word searched for in the replies.
        File.WriteAllText(Path.Combine(fx.Server.DataDirectory, "secret.txt"), "secret");
        // HttpClient folds plain ".." segments before it sends, so those forms reach the server
        // already shortened; the form with %2f arrives with its dots still in place.
        foreach (var bad in new[] { "/upFiles/../secret.txt", "/upFiles/%2e%2e/secret.txt", "/upFiles/..%2fsecret.txt", "/upFiles/videos/../../secret.txt" })
        {
            using var r = await http.GetAsync(bad);
            Assert.NotEqual(HttpStatusCode.OK, r.StatusCode);
            Assert.DoesNotContain("secret", await r.Content.ReadAsStringAsync());
        }
    }

    [Fact]
    public async Task An_avatar_upload_is_stored_under_a_server_chosen_name()
    {
        using var c = await fx.SignInAsync("s11");
        // A seeded avatar serves as a real PNG, so the upload does not depend on a file outside
        // the server's own data.
        var png = Convert.ToBase64String(File.ReadAllBytes(Path.Combine(fx.Server.DataDirectory, "upFiles", "avatars", "avatar-02.png")));
        var r = await c.PostAsync("/sys/common/uploadBase64", $"id={c.StudentId}&src=data:image/png;base64,{png}");
        Assert.Equal(0, r.Code);
        // The reply is a path relative to upFiles; the client sent no file name. Fetching it
        // without a sign-in shows that the image was stored and is served.
        var path = r.Data!.GetValue<string>();
        Assert.StartsWith("avatars/", path);
        using var http = new HttpClient { BaseAddress = fx.Server.BaseAddress };
        Assert.Equal(HttpStatusCode.OK, (await http.GetAsync("/upFiles/" + path)).StatusCode);
        // The media type in the data address decides: text is refused with 400.
        Assert.Equal(400, (await c.PostAsync("/sys/common/uploadBase64", $"id={c.StudentId}&src=data:text/plain;base64,aGVsbG8=")).Code);
    }

    /// <summary>
    /// A plain client without a token is used, and GetStringAsync throws on any status that is not
    /// a success, so a page that began to demand a sign-in would fail here.
    /// </summary>
    [Fact]
    public async Task The_agreement_and_code_pages_are_public()
    {
        using var http = new HttpClient { BaseAddress = fx.Server.BaseAddress };
        Assert.Contains("用户服务协议", await http.GetStringAsync("/pages/user-agreement.html"));
        Assert.Contains("隐私政策", await http.GetStringAsync("/pages/privacy-policy.html"));
        Assert.Contains("<svg", await http.GetStringAsync("/qr-codes"));
    }
}
