/*
 * Feeds one scanned string at a time to ScanCode.Read and checks the kind and id that come back.
 * The rows fix the order of precedence: a web link is judged by its query, a server code by its
 * prefix, and other non-empty text counts as a sign-in code.
 */
using com.qorv.game;

namespace Qorv.Learn.Tests.Scan;

/// <summary>What a scanned text leads to.</summary>
public sealed class ScanCodeTests
{
    /// <summary>
    /// A rid decides before txt wherever it stands in the query, so txt=7&amp;rid=15 gives Resource
    /// 15, and an unreadable rid gives Unknown instead of falling back to txt. 99999999999 does not
    /// fit an int and must give Unknown, not an exception.
    /// </summary>
    [Theory]
    [InlineData("http://qorv.learn/resource?rid=15", ScanCodeKind.Resource, 15)]
    [InlineData("https://qorv.learn/course?txt=7", ScanCodeKind.Course, 7)]
    [InlineData("HTTP://QORV.LEARN/course?txt=7", ScanCodeKind.Course, 7)]
    [InlineData("HttpS://x.org/a?txt=7&rid=15", ScanCodeKind.Resource, 15)]
    [InlineData("  http://qorv.learn/course?txt=7\n", ScanCodeKind.Course, 7)]
    [InlineData("http://qorv.learn/course", ScanCodeKind.Unknown, 0)]
    [InlineData("https://qorv.learn/resource?rid=abc&txt=7", ScanCodeKind.Unknown, 0)]
    [InlineData("http://qorv.learn/course?txt=-3", ScanCodeKind.Unknown, 0)]
    [InlineData("http://qorv.learn/course?txt=99999999999", ScanCodeKind.Unknown, 0)]
    [InlineData("httpfoo", ScanCodeKind.Unknown, 0)]
    // any text that is no link and no server code is a web sign-in code, whatever its form
    [InlineData("ftp://qorv.learn/course?txt=7", ScanCodeKind.SignIn, 0)]
    [InlineData("QORV-LOGIN-abcdEFGH_12-xyz", ScanCodeKind.SignIn, 0)]
    [InlineData("QORV-LOGIN-", ScanCodeKind.SignIn, 0)]
    [InlineData("QORV-LOGIN-abc def ghi", ScanCodeKind.SignIn, 0)]
    [InlineData("8f14e45f-ceea-467f-a8e1-9c6b1d0a5c3e", ScanCodeKind.SignIn, 0)]
    [InlineData("app://confignet?server=1.2.3.4&port=80", ScanCodeKind.ConfigNet, 0)]
    [InlineData("APP://ConfigNet?server=1.2.3.4", ScanCodeKind.ConfigNet, 0)]
    [InlineData("hello", ScanCodeKind.SignIn, 0)]
    [InlineData("", ScanCodeKind.Unknown, 0)]
    [InlineData(null, ScanCodeKind.Unknown, 0)]
    public void A_scanned_text_is_read_for_what_it_leads_to(string? text, ScanCodeKind kind, int id)
    {
        // Null and empty text go through the same call, so Read has to return a result for them
        // too.
        var code = ScanCode.Read(text);
        Assert.Equal(kind, code.Kind);
        Assert.Equal(id, code.Id);
    }
}
