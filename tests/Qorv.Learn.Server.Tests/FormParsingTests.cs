/*
 * Pins down how RequestForm reads raw parameter text. FromText splits the text into named values,
 * and the Text, Bool and Int readers then turn one value into what a caller needs. The tests call
 * it directly, with no server running.
 */
using Qorv.Learn.Server.Http;

namespace Qorv.Learn.Server.Tests;

public class FormParsingTests
{
    /// <summary>
    /// An unescaped &amp; or = inside a JSON value must not end it: the nested case also has a "]"
    /// inside a string, which must not count as a closing bracket. A plus sign stays a plus, and a
    /// percent sign with no hex digits after it stays as typed.
    /// </summary>
    [Theory]
    [InlineData("createBy=&current=1&", "createBy", "")]
    [InlineData("createBy=&current=1&", "current", "1")]
    [InlineData("?id=5", "id", "5")]
    [InlineData("password=ab+c/d==&x=1", "password", "ab+c/d==")]
    [InlineData("name=%E5%AE%89%E5%85%A8", "name", "安全")]
    [InlineData("name=安全技术&", "name", "安全技术")]
    [InlineData("rate=50%&x=1", "rate", "50%")]
    [InlineData("questionJson=[{\"a\":\"x&y=1\",\"b\":[1,{\"c\":\"]\"}]}]&testTime=00:05:30", "questionJson", "[{\"a\":\"x&y=1\",\"b\":[1,{\"c\":\"]\"}]}]")]
    [InlineData("questionJson=[{\"a\":\"x&y=1\"}]&testTime=00:05:30", "testTime", "00:05:30")]
    [InlineData("questionJson=%5B%7B%22id%22%3A1%7D%5D&paperId=2", "questionJson", "[{\"id\":1}]")]
    public void Client_parameter_text_is_read_as_sent(string text, string name, string expected)
    {
        var form = RequestForm.FromText(text);
        Assert.Equal(expected, form.Text(name));
    }

    [Fact]
    public void Pieces_without_a_value_and_stray_separators_are_ignored()
    {
        var form = RequestForm.FromText("&&a=1&b&&c=2&");
        Assert.Equal(["a", "c"], form.Values.Keys.Order());
    }

    [Theory]
    [InlineData("disabled=True&", true)]
    [InlineData("disabled=False", false)]
    [InlineData("disabled=", null)]
    public void Booleans_come_as_True_and_False(string text, bool? expected) =>
        Assert.Equal(expected, RequestForm.FromText(text).Bool("disabled"));

    /// <summary>
    /// The last case is all digits but exceeds the Int32 maximum of 2147483647, so a digits-only
    /// check would let it through.
    /// </summary>
    [Theory]
    [InlineData("id=abc")]
    [InlineData("id=1.5")]
    [InlineData("id=99999999999")]
    public void A_number_that_is_not_one_is_refused_with_a_chinese_message(string text)
    {
        var e = Assert.Throws<ApiException>(() => RequestForm.FromText(text).Int("id"));
        Assert.Equal(400, e.Code);
        Assert.Contains("参数 id", e.Message);
    }
}
