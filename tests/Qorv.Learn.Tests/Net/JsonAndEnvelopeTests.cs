/*
 * Fixes what the client accepts from and writes to JSON, which headers a login leaves behind, and
 * what the network log may show. FromReplyJson is the strict reader used on server replies,
 * FromJson the lenient one, and ToJson the writer. The masking tests feed request and reply text
 * to NetLog directly, and the last test follows it through to the captured log lines. Each test
 * builds its own objects.
 */
using System.Text.Json;

namespace Qorv.Learn.Tests.Net;

public class JsonAndEnvelopeTests
{
    /// <summary>
    /// A missing code reads as 500 instead of the int default 0, which is the success value.
    /// Success says nothing about data: {"code":0} succeeds with data still null, so callers have
    /// to check both.
    /// </summary>
    [Fact]
    public void Envelope_defaults_apply_to_missing_members()
    {
        var empty = JsonUtils.FromReplyJson<ApiResult<Course>>("{}");
        Assert.Equal((500, "OK", (Course?)null), (empty.code, empty.message, empty.data));

        var ok = JsonUtils.FromReplyJson<ApiResult<Course>>("{\"code\":0}");
        Assert.True(ok.IsSuccess);
        Assert.Null(ok.data);
    }

    /// <summary>
    /// The reply omits records altogether, and the list is still there, so code can loop over a
    /// page without a null check.
    /// </summary>
    [Fact]
    public void A_page_without_records_has_an_empty_list()
    {
        var page = JsonUtils.FromReplyJson<ApiResult<Page<Course>>>("{\"code\":0,\"data\":{\"size\":10,\"current\":1,\"total\":0,\"pages\":0}}").data;
        Assert.NotNull(page);
        Assert.NotNull(page.records);
        Assert.Empty(page.records);
    }

    /// <summary>
    /// Covers both date spellings, with T and with a space, an unknown member that is skipped, and
    /// parentId as null and as a number.
    /// </summary>
    [Fact]
    public void Replies_decode_into_records_with_dates_enums_and_optional_numbers()
    {
        const string json = """
            {"code":0,"message":"成功","data":[
              {"id":1,"courseId":2,"parentId":null,"leaf":false,"createTime":"2026-01-05T08:30:00","name":"第一章","unknown":{"x":1}},
              {"id":2,"courseId":2,"parentId":1,"leaf":true,"createTime":"2026-01-05 09:00:00"}]}
            """;
        var list = JsonUtils.FromReplyJson<ApiResult<List<CourseCatalog>>>(json).data;
        Assert.NotNull(list);
        Assert.Null(list[0].parentId);
        Assert.Equal(1, list[1].parentId);
        Assert.Equal(new DateTime(2026, 1, 5, 8, 30, 0), list[0].createTime);
        Assert.Equal(new DateTime(2026, 1, 5, 9, 0, 0), list[1].createTime);
        // A date absent from the reply stays at DateTime.MinValue and raises no error, unlike an
        // explicit null, which MisfitReplies shows failing.
        Assert.Equal(DateTime.MinValue, list[0].modifyTime);

        // Enums travel as numbers in JSON, 2 being Resources, whereas FormEncoder writes them by
        // name.
        var course = JsonUtils.FromReplyJson<ApiResult<Course>>("{\"code\":0,\"data\":{\"queryType\":2}}").data;
        Assert.NotNull(course);
        Assert.Equal(QueryType.Resources, course.queryType);

        var login = JsonUtils.FromReplyJson<ApiResult<LoginResult>>(
            "{\"code\":0,\"data\":{\"tokenType\":\"Bearer\",\"token\":\"t1\",\"student\":{\"id\":4,\"name\":\"演示\"}}}").data;
        Assert.NotNull(login?.student);
        Assert.Equal(("Bearer", "t1", 4), (login.tokenType, login.token, login.student.id));
    }

    public static TheoryData<string, string> MisfitReplies => new()
    {
        { "null for a plain number", "{\"data\":{\"id\":null}}" },
        { "a number for a text", "{\"data\":{\"courseName\":5}}" },
        { "text that is not a date", "{\"data\":{\"createTime\":\"yesterday\"}}" },
        { "null for a date", "{\"data\":{\"createTime\":null}}" },
        { "not JSON at all", "<html>502 Bad Gateway</html>" },
    };

    [Theory]
    [MemberData(nameof(MisfitReplies))]
    public void A_reply_value_that_does_not_fit_fails_the_strict_decode(string name, string json)
    {
        Assert.NotNull(name);
        // ThrowsAny accepts subclasses, which matters for the HTML row: System.Text.Json reports
        // malformed text with a type derived from JsonException.
        Assert.ThrowsAny<JsonException>(() => JsonUtils.FromReplyJson<ApiResult<Course>>(json));
    }

    /// <summary>
    /// A name differing only in case is no error for the strict reader; the member just keeps its
    /// default, here null and 0.
    /// </summary>
    [Fact]
    public void Strict_names_are_case_sensitive_lenient_names_fall_back_to_any_case()
    {
        const string json = "{\"CourseName\":\"数学\",\"ID\":3}";
        var strict = JsonUtils.FromReplyJson<Course>(json);
        Assert.Equal(((string?)null, 0), (strict.courseName, strict.id));
        var lenient = JsonUtils.FromJson<Course>(json);
        Assert.Equal(("数学", 3), (lenient.courseName, lenient.id));
    }

    [Fact]
    public void The_lenient_reader_takes_numbers_and_booleans_for_text_but_not_null_for_numbers()
    {
        // The number's original spelling is kept, so 1.50 stays "1.50" and is not shortened to
        // 1.5, while true takes the .NET form "True".
        var q = JsonUtils.FromJson<QuestionBank>("{\"studentAnswer\":12,\"answer\":true,\"delFlag\":1.50}");
        Assert.Equal(("12", "True", "1.50"), (q.studentAnswer, q.answer, q.delFlag));
        Assert.ThrowsAny<JsonException>(() => JsonUtils.FromJson<QuestionBank>("{\"id\":null}"));
    }

    [Fact]
    public void ToJson_is_compact_with_nulls_and_enum_numbers_and_fields_before_properties()
    {
        // Comparing the start and end of the text fixes member order too, so reordering the
        // members of QuestionBank can break this test.
        var json = JsonUtils.ToJson(new QuestionBank { Index = 1, id = 5, answer = "A", studentAnswer = "B" });
        Assert.DoesNotContain("\n", json);
        Assert.StartsWith("{\"Index\":1,\"id\":5,\"questionType\":null,", json);
        Assert.EndsWith("\"mistakesId\":0,\"collectionId\":0,\"isAnswered\":true,\"questionState\":1}", json);
        Assert.DoesNotContain("statusChanged", json);
        Assert.DoesNotContain("\"data\"", json);

        var state = JsonUtils.ToJson(new ApplicationState());
        Assert.Contains("\"isAgreeLicenses\":false", state);
        Assert.Equal(20300, JsonUtils.FromJson<ApplicationState>(state).Port);
    }

    /// <summary>
    /// Adding a name again replaces its value, hence two cookies after three calls.
    /// Content-Encoding is supplied when the headers are built and is not stored, so it makes a
    /// third header and survives Clear.
    /// </summary>
    [Fact]
    public void Two_logins_leave_only_the_second_token_in_the_headers()
    {
        var cookies = new com.qorv.game.CookieManager();
        cookies.Add("X-Access-Token", "first");
        cookies.Add("Token-Type", "Bearer");
        cookies.Add("X-Access-Token", "second");
        var headers = cookies.GetAuthHeaderCollection();
        Assert.Equal(new[] { "Content-Encoding", "Token-Type", "X-Access-Token" }, headers.AllKeys);
        Assert.Equal(("gzip", "Bearer", "second"), (headers["Content-Encoding"], headers["Token-Type"], headers["X-Access-Token"]));
        Assert.Equal(2, cookies.CookieCollection.Count);

        cookies.Clear();
        Assert.Equal(new[] { "Content-Encoding" }, cookies.GetAuthHeaderCollection().AllKeys);
    }

    /// <summary>
    /// A name is masked when it ends in password in any casing, so student.password is hidden and
    /// passwordHint is not. The mask covers the value up to the next &amp;, and a trailing &amp; is
    /// kept.
    /// </summary>
    public static TheoryData<string, string> MaskedRequests => new()
    {
        { "username=demo&password=ab%2Bc", "username=demo&password=******" },
        { "contrastPassWord=n1&id=3&oldPassWord=o1&password=n1&", "contrastPassWord=******&id=3&oldPassWord=******&password=******&" },
        { "student.password=x&passwordHint=y", "student.password=******&passwordHint=y" },
        { "id=5&size=10", "id=5&size=10" },
    };

    [Theory]
    [MemberData(nameof(MaskedRequests))]
    public void Request_log_masks_password_parameters(string text, string expected)
    {
        Assert.Equal(expected, NetLog.MaskParameters(text));
    }

    [Fact]
    public void Reply_log_masks_tokens_and_passwords_at_any_depth()
    {
        // The token contains an escaped quote; a mask that stopped there would leave the rest of
        // the secret in the log. The spaces around one colon must survive, so the text is edited
        // in place and not parsed and rewritten.
        const string body = "{\"code\":0,\"data\":{\"tokenType\":\"Bearer\",\"token\":\"s3cr\\\"et\",\"student\":{\"id\":1,\"password\" : \"p\",\"name\":\"n\"}}}";
        var masked = NetLog.MaskReply(body);
        Assert.Equal("{\"code\":0,\"data\":{\"tokenType\":\"Bearer\",\"token\":\"******\",\"student\":{\"id\":1,\"password\" : \"******\",\"name\":\"n\"}}}", masked);
    }

    [Fact]
    public void Transport_log_lines_carry_their_colour_markup_and_no_secret()
    {
        // Capture has to start before the two NetLog calls, since the assertions read their lines
        // from it. Contains compares whole lines, so prefix, colour and mask all have to match.
        using var log = Qorv.Framework.FrameworkLog.Capture();
        NetLog.Request("/login", "username=demo&password=abc");
        NetLog.Reply("{\"data\":{\"token\":\"tok\"}}");
        var lines = log.Entries.Select(e => e.Message).ToList();
        Assert.Contains("[net] <color=green>WebRequest /login => username=demo&password=******</color>", lines);
        Assert.Contains("[net] <color=yellow>responseStr {\"data\":{\"token\":\"******\"}}</color>", lines);
    }
}
