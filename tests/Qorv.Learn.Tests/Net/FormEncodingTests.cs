/*
 * Pins the exact text that form encoding, URL joining and query parsing produce, using plain
 * string comparisons. Two theories take their rows from static tables in this class, where a row
 * holds an input with the result expected for it, and a third has its rows inline. The small
 * private records exist to be encoded by those rows. No state is shared between tests, so they can
 * run in any order.
 */
using System.Collections.Specialized;

namespace Qorv.Learn.Tests.Net;

public class FormEncodingTests
{
    private sealed class PageQuery
    {
        public int current { get; set; } = 1;
        public int size { get; set; } = 10;
        public string? name { get; set; }
        /// <summary>
        /// A public field with a value: if the encoder read fields as well as properties, the first
        /// row of Cases would gain an extra pair and fail.
        /// </summary>
        public string ignoredField = "fields are not encoded";
    }

    private sealed class AllNull
    {
        public string? a { get; set; }
        public int? b { get; set; }
    }

    private sealed class Answer
    {
        public int id { get; set; }
        public string? value { get; set; }
    }

    /// <summary>
    /// Gives each kind of member its own spelling in one row: a nested record joins names with a
    /// dot (inner.id), a sequence adds an index (ids[0]), and a record inside a sequence puts its
    /// property in brackets (answers[0][id]).
    /// </summary>
    private sealed class Nested
    {
        public Answer? inner { get; set; }
        public bool done { get; set; }
        public QueryType kind { get; set; }
        public List<int>? ids { get; set; }
        public List<Answer>? answers { get; set; }
    }

    /// <summary>
    /// Columns are label, record, prefix and expected text. In the encoding row, characters that
    /// would split or alter a pair are escaped (&amp; to %26, = to %3D, + to %2B), while / and :
    /// stay readable, as in time=00:05:30. 张 becomes its three UTF-8 bytes, %E5%BC%A0.
    /// </summary>
    public static TheoryData<string, object?, string, string> Cases => new()
    {
        { "properties in order, null left out", new PageQuery(), "", "current=1&size=10" },
        { "all null gives nothing", new AllNull(), "", "" },
        { "null gives nothing", null, "", "" },
        { "a primitive under a prefix", 7, "id", "id=7" },
        { "a text under a prefix", "course", "type", "type=course" },
        { "nested records, booleans, enums by name, sequences",
            new Nested
            {
                inner = new Answer { id = 1, value = "A" }, done = true, kind = QueryType.Resources,
                ids = new() { 4, 5 }, answers = new() { new Answer { id = 9 } },
            },
            "",
            "inner.id=1&inner.value=A&done=True&kind=Resources&ids[0]=4&ids[1]=5&answers[0][id]=9" },
        { "a sequence of records without a prefix", new List<Answer> { new() { id = 1, value = "x" } }, "", "0[id]=1&0[value]=x" },
        { "a sequence of records under a prefix", new List<Answer> { new() { id = 2 } }, "q", "q[0][id]=2" },
        { "values are percent-encoded so the backend reads them back",
            new { password = "ab+c/d==", search = "C&D #1 50%", doc = "{\"a\":\"x&y\"}", name = "张" }, "",
            "password=ab%2Bc/d%3D%3D&search=C%26D%20%231%2050%25&doc=%7B%22a%22:%22x%26y%22%7D&name=%E5%BC%A0" },
        { "ordinary values read as before", new { id = 7, type = "course", time = "00:05:30", neg = -1, ratio = 1.5 }, "",
            "id=7&type=course&time=00:05:30&neg=-1&ratio=1.5" },
    };

    /// <summary>
    /// Rows hold anonymous objects and private types, which xUnit cannot serialise at discovery, so
    /// they are enumerated only when the test runs.
    /// </summary>
    [Theory]
    [MemberData(nameof(Cases), DisableDiscoveryEnumeration = true)]
    public void Stringify_writes_form_text(string name, object? record, string prefix, string expected)
    {
        // The label goes into the message because the rows are not listed separately at discovery;
        // without it a failure would not say which case broke.
        Assert.True(expected == FormEncoder.Stringify(record, prefix), $"{name}: got {FormEncoder.Stringify(record, prefix)}");
    }

    /// <summary>
    /// UnescapeDataString leaves a plus sign alone, so a space has to be written as %20; written as
    /// + it would not come back.
    /// </summary>
    [Fact]
    public void Encoded_values_decode_back_to_the_original()
    {
        foreach (var original in new[] { "ab+c/d==", "a b&c=d#e%f?g", "数学 & 物理", "\"quoted\"\n" })
            Assert.Equal(original, Uri.UnescapeDataString(FormValue.Encode(original)));
    }

    [Theory]
    [InlineData("http://127.0.0.1:20300" + "/course/queryById", "http://127.0.0.1:20300/course/queryById")]
    [InlineData("http://127.0.0.1:20300/" + "/course/queryById", "http://127.0.0.1:20300/course/queryById")]
    [InlineData("http://h:1\\upFiles\\a\\b.png", "http://h:1/upFiles/a/b.png")]
    [InlineData("http://h:1/upFiles/x:/y", "http://h:1/upFiles/x://y")]
    [InlineData("http://h:1///a", "http://h:1//a")]
    public void FormatURL_collapses_slashes_and_restores_the_scheme(string url, string expected)
    {
        Assert.Equal(expected, URLUtility.FormatURL(url));
    }

    [Fact]
    public void Target_and_resource_addresses_join_the_base_address()
    {
        // The base address has no trailing slash here. Resource paths gain /upFiles and give the
        // same address with or without a leading slash.
        var http = new com.qorv.game.HttpRequestManager { baseUrl = "http://10.0.0.5:20300" };
        Assert.Equal("http://10.0.0.5:20300/course/queryById", http.GetTargetUrl("/course/queryById"));
        Assert.Equal("http://10.0.0.5:20300/upFiles/cover/a.png", http.GetResTargetUrl("/cover/a.png"));
        Assert.Equal("http://10.0.0.5:20300/upFiles/cover/a.png", http.GetResTargetUrl("cover/a.png"));
    }

    [Fact]
    public void A_new_manager_points_at_port_8080_of_the_default_address()
    {
        Assert.Equal("http://127.0.0.1:8080", new com.qorv.game.HttpRequestManager().baseUrl);
    }

    /// <summary>
    /// A name without = is dropped, a leading ? and spaces around name and value are removed, and a
    /// value stops at a second =, so t=a=b yields a. Escapes stay undecoded. R and r are separate
    /// keys, which a NameValueCollection with its default comparer would merge.
    /// </summary>
    public static TheoryData<string, (string, string[])[]> Queries => new()
    {
        { "", Array.Empty<(string, string[])>() },
        { "a=1&b", new[] { ("a", new[] { "1" }) } },
        { "?x = 2", new[] { ("x", new[] { "2" }) } },
        { "rid=5&rid=6&t=a=b", new[] { ("rid", new[] { "5", "6" }), ("t", new[] { "a" }) } },
        { "q=a%20b&R=1&r=2", new[] { ("q", new[] { "a%20b" }), ("R", new[] { "1" }), ("r", new[] { "2" }) } },
    };

    [Theory]
    [MemberData(nameof(Queries))]
    public void ParseQueryString_keeps_raw_values_and_every_repeat(string query, (string, string[])[] expected)
    {
        NameValueCollection parsed = HttpUtility.ParseQueryString(query);
        Assert.Equal(expected.Select(e => e.Item1), parsed.AllKeys);
        // GetValues keeps repeats apart; the indexer would join rid=5 and rid=6 into "5,6".
        foreach (var (name, values) in expected)
            Assert.Equal(values, parsed.GetValues(name));
    }
}
