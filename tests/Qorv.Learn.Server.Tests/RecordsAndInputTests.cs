/*
 * Checks the limits of what the server reveals and accepts, over HTTP and against one server
 * shared by the class. Refusals are expected as status 400 with the same number in the reply's
 * Code, so a server error can't pass for a refusal. Several tests share s06, so each one sets or
 * sends the values it depends on.
 */
using System.Net;

namespace Qorv.Learn.Server.Tests;

/// <summary>What a classmate may see, what a student may store, and inputs that once answered 500.</summary>
public class RecordsAndInputTests(ServerFixture fx) : IClassFixture<ServerFixture>
{
    [Fact]
    public async Task The_ranking_gives_what_it_shows_and_nothing_else()
    {
        using var c = await fx.SignInAsync();
        var list = (await c.GetAsync("/student/getIntegralRankingTop")).Data!.AsArray();
        Assert.Equal(10, list.Count);
        Assert.All(list, s => Assert.Equal(new[] { "Index", "avatar", "className1", "integrate", "name" },
            s!.AsObject().Select(p => p.Key).Order(StringComparer.Ordinal)));
        Assert.Equal(Enumerable.Range(1, 10), list.Select(s => s!["Index"]!.GetValue<int>()));
    }

    /// <summary>
    /// In the rows with a blank repeat, the new password itself must cause the refusal. The last
    /// row has an acceptable password, so only the differing repeat can.
    /// </summary>
    [Theory]
    [InlineData("short1!", "")] // under 8
    [InlineData("12345678901", "")] // digits only
    [InlineData("Password123", "")] // on the common list (any case)
    [InlineData("qwertyuiop", "")]
    [InlineData("s08", "")] // too short and the account name
    [InlineData("Good#Pass2026", "Other#Pass2026")] // the repeat differs
    public async Task A_weak_or_unrepeated_new_password_is_refused_with_400(string next, string repeat)
    {
        using var c = await fx.SignInAsync("s08");
        var r = await c.PostAsync("/student/editPassword", $"contrastPassWord={repeat}&id={c.StudentId}&oldPassWord={SeedSettings.DemoPassword}&password={next}&");
        Assert.Equal(HttpStatusCode.BadRequest, r.Status);
        Assert.Equal(400, r.Code);
        // The message shown to the student must contain at least one Chinese character.
        Assert.Matches(@"\p{IsCJKUnifiedIdeographs}", r.Message);
        // Still the old password.
        using var again = await fx.SignInAsync("s08");
    }

    [Fact]
    public async Task A_password_change_ends_every_other_session_of_the_student()
    {
        using var phone = await fx.SignInAsync("s09");
        using var laptop = await fx.SignInAsync("s09");
        // The laptop session is shown to work first, so the later 401 can only follow from the
        // password change. The phone, which made the change, stays signed in.
        Assert.Equal(0, (await laptop.GetAsync("/student/queryById", "id=1&")).Code);
        var change = await phone.PostAsync("/student/editPassword",
            $"contrastPassWord=Fresh#Pass2026&id={phone.StudentId}&oldPassWord={SeedSettings.DemoPassword}&password=Fresh#Pass2026&");
        Assert.Equal(0, change.Code);
        Assert.Equal(HttpStatusCode.Unauthorized, (await laptop.GetAsync("/student/queryById", "id=1&")).Status);
        Assert.Equal(0, (await phone.GetAsync("/student/queryById", "id=1&")).Code);
        using var fresh = await fx.SignInAsync("s09", "Fresh#Pass2026");
    }

    [Fact]
    public async Task Collecting_and_uncollecting_one_item_in_parallel_never_answers_500()
    {
        using var c = await fx.SignInAsync("s03");
        // The query is lazy: WhenAll starts the 60 calls together, 30 adds and 30 removals of the
        // same item. Adding what is already there and removing what is gone must both answer 0,
        // whichever call gets there first.
        var calls = Enumerable.Range(0, 60).Select(i => i % 2 == 0
            ? c.PostAsync("/myCollection/add", $"studentId={c.StudentId}&tagId=5&type=2")
            : c.PostAsync("/myCollection/deleteCollection", $"studentId={c.StudentId}&tagId=5&type=2"));
        var replies = await Task.WhenAll(calls);
        Assert.All(replies, r => Assert.True(r.Code == 0, r.Body));
    }

    /// <summary>
    /// The first three bodies carry half of a surrogate pair as a JSON escape: valid JSON syntax,
    /// but not text that can be encoded as UTF-8. The fourth has an hour count far too large for a
    /// test time.
    /// </summary>
    [Theory]
    [InlineData("/examination/saveExamination", "questionJson=[{\"id\":1,\"studentAnswer\":\"\\ud800\"}]&testTime=00:00:05&paperId=1&completeFlag=0&type=2&examinationMode=2", "application/x-www-form-urlencoded")]
    [InlineData("/examination/saveExamination", "questionJson=[{\"id\":1,\"studentAnswer\":\"A\\udc00B\"}]&testTime=00:00:05&paperId=1&completeFlag=0&type=2&examinationMode=2", "application/x-www-form-urlencoded")]
    [InlineData("/message/add", "{\"remark\":\"\\ud83d\"}", "application/json")]
    [InlineData("/examination/saveExamination", "questionJson=[]&testTime=999999999:00:00&paperId=1&completeFlag=0&type=2", "application/x-www-form-urlencoded")]
    public async Task Text_that_cannot_be_stored_is_refused_with_400_not_500(string path, string body, string type)
    {
        using var c = await fx.SignInAsync("s04");
        var r = await c.PostAsync(path, body, type);
        Assert.Equal(HttpStatusCode.BadRequest, r.Status);
        Assert.Equal(400, r.Code);
    }

    /// <summary>
    /// With a size of 20, skipping 2147483646 pages means 42,949,672,920 rows, which overflows a
    /// 32-bit integer. The offset must not wrap round to a negative number or to an early page.
    /// </summary>
    [Theory]
    [InlineData("GET", "/frontIndex/getCoursePage", "current=2147483647&size=20")]
    [InlineData("GET", "/frontIndex/getResourcePage", "current=2147483647&size=500")]
    [InlineData("GET", "/course/getLearnedCoursePage", "current=2147483647&size=10&studentId=1")]
    [InlineData("GET", "/resourceCenter/getLearnedResourcePage", "current=2147483647&size=10&studentId=1")]
    [InlineData("GET", "/examinationPaper/getStudentPage", "current=2147483647&size=10")]
    [InlineData("GET", "/examination/getExaminationPage", "current=2147483647&size=100&")]
    [InlineData("GET", "/mistakes/getPageList", "current=2147483647&size=7&")]
    [InlineData("POST", "/message/getPageList", "current=2147483647&size=3&")]
    [InlineData("POST", "/banner/getPageList", "current=2147483647&size=30&status=1")]
    [InlineData("GET", "/myCollection/getPageList", "current=2147483647&size=10&type=3")]
    [InlineData("POST", "/resourceCenter/getPageList", "current=2147483647&size=10")]
    public async Task A_page_far_past_the_end_is_empty(string method, string path, string text)
    {
        using var c = await fx.SignInAsync("s05");
        // Saves an examination first, so the student has a record to page over.
        await c.PostAsync("/examination/saveExamination", "questionJson=[{\"id\":1,\"studentAnswer\":\"Z\"}]&testTime=00:00:05&paperId=1&completeFlag=0&type=2&examinationMode=2");
        var r = method == "GET" ? await c.GetAsync(path, text) : await c.PostAsync(path, text);
        Assert.True(r.Code == 0, r.Body);
        Assert.Empty(r.Records);
        // The page number comes back as asked, not clamped to the last page.
        Assert.Equal(int.MaxValue, r.Data!["current"]!.GetValue<int>());
    }

    /// <summary>
    /// Each length is one above the limit, except the last, which is a megabyte. Limits count
    /// characters, not bytes: 32 Chinese characters are allowed in a name although they take 96
    /// bytes in UTF-8.
    /// </summary>
    [Theory]
    [InlineData("phone", 21)]
    [InlineData("email", 101)]
    [InlineData("name", 33)]
    [InlineData("className1", 33)]
    [InlineData("grade", 17)]
    [InlineData("phone", 1024 * 1024)]
    public async Task Profile_texts_longer_than_they_mean_are_refused(string field, int length)
    {
        using var c = await fx.SignInAsync("s06");
        var value = field == "email" ? new string('a', length - 6) + "@x.com" : field == "phone" ? new string('1', length) : new string('林', length);
        var r = await c.PostAsync("/student/stuEdit", $"id={c.StudentId}&{field}={value}");
        Assert.Equal(HttpStatusCode.BadRequest, r.Status);
        Assert.Contains("不能超过", r.Message);
        // The longest allowed still goes in.
        var fits = field == "email" ? new string('a', length - 7) + "@x.com" : field == "phone" ? new string('1', Math.Min(length - 1, 20)) : new string('林', length - 1);
        // The megabyte case skips this step, as the 21-digit case already tests the phone limit.
        if (length < 1000) Assert.Equal(0, (await c.PostAsync("/student/stuEdit", $"id={c.StudentId}&{field}={fits}")).Code);
    }

    /// <summary>
    /// For stuEdit the second value is sent as it stands. For saveExamination it is a small
    /// instruction: "type=" gives the type text, and "answer=1001" asks for an answer of 1001
    /// letters.
    /// </summary>
    [Theory]
    [InlineData("stuEdit", "name=<b>x</b>")]
    [InlineData("stuEdit", "name=a%0Ab")]
    [InlineData("stuEdit", "className1=<img src=x>")]
    [InlineData("stuEdit", "phone=call-me-maybe")]
    [InlineData("stuEdit", "email=not-an-address")]
    [InlineData("saveExamination", "type=xxxxxxxxxxxxxxxxxx")]
    [InlineData("saveExamination", "answer=1001")]
    public async Task Markup_in_names_malformed_contacts_and_oversized_exam_texts_are_refused(string call, string what)
    {
        using var c = await fx.SignInAsync("s06");
        Reply r;
        if (call == "stuEdit") r = await c.PostAsync("/student/stuEdit", $"id={c.StudentId}&{what}");
        else
        {
            // Whichever part is not under test keeps a valid value, so only one thing can cause
            // the refusal.
            var type = what.StartsWith("type=") ? what[5..] : "2";
            var answer = what.StartsWith("answer=") ? new string('A', int.Parse(what[7..])) : "A";
            r = await c.PostAsync("/examination/saveExamination",
                $"questionJson=[{{\"id\":1,\"studentAnswer\":\"{answer}\"}}]&testTime=00:00:05&paperId=1&completeFlag=0&type={type}&examinationMode=2");
        }
        Assert.Equal(HttpStatusCode.BadRequest, r.Status);
        Assert.Equal(400, r.Code);
    }

    [Fact]
    public async Task A_name_with_an_ampersand_or_quotes_is_kept_as_typed()
    {
        using var c = await fx.SignInAsync("s06");
        // Escaping is needed here: a bare & would end the name and start a new parameter.
        Assert.Equal(0, (await c.PostAsync("/student/stuEdit", $"id={c.StudentId}&name={Uri.EscapeDataString("林小安 & \"同学\"")}")).Code);
        Assert.Equal("林小安 & \"同学\"", (await c.GetAsync("/student/queryById", "id=1&")).Data!["name"]!.GetValue<string>());
    }

    [Fact]
    public async Task Ping_answers_pong_while_the_database_answers()
    {
        // The client is anonymous, so the check needs no account.
        using var c = fx.Anonymous();
        var r = await c.GetAsync("/ping");
        Assert.Equal("pong", r.Data!.GetValue<string>());
    }
}
