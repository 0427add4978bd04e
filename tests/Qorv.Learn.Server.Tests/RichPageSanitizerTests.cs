/*
 * Checks RichPageSanitizer.Sanitize from two sides: markup that could run or fetch something must
 * lose it, and a page pasted from a word processor must keep its text, pictures, tables and plain
 * styles. Each row of the hostile table goes through the sanitizer twice, the second time on its
 * own output, so a row tests removal and stability together. The tests work on strings alone,
 * without a server or database, and look only at the Html and Removed of the result.
 */
using Qorv.Learn.Server.Media;

namespace Qorv.Learn.Server.Tests;

/// <summary>Hostile rich pages: whatever they try, the page that is stored carries none of it.</summary>
public class RichPageSanitizerTests
{
    // input, a text the output must not contain (case ignored)
    public static TheoryData<string, string> Hostile => new()
    {
        { "<p>a</p><script>alert(1)</script>", "alert" },
        { "<p>a</p><SCRIPT SRC=//evil.example/x.js></SCRIPT>", "evil" },
        { "<img src=x onerror=alert(1)>", "onerror" },
        { "<p onclick=\"steal()\">a</p>", "steal" },
        { "<body onload=alert(1)><p>a</p></body>", "onload" },
        { "<a href=\"javascript:alert(1)\">a</a>", "javascript" },
        { "<a href=\"JaVaScRiPt:alert(1)\">a</a>", "alert" },
        { "<a href=\"java&#x09;script:alert(1)\">a</a>", "alert" },
        { "<a href=\" &#14; javascript:alert(1)\">a</a>", "alert" },
        { "<a href=\"vbscript:msgbox(1)\">a</a>", "vbscript" },
        { "<a href=\"data:text/html;base64,PHNjcmlwdD5hbGVydCgxKTwvc2NyaXB0Pg==\">a</a>", "data:" },
        { "<img src=\"data:text/html,<script>alert(1)</script>\">", "alert" },
        { "<iframe src=\"https://evil.example\"></iframe>", "iframe" },
        { "<object data=\"x.swf\"></object><embed src=\"x.swf\">", "swf" },
        { "<link rel=stylesheet href=\"https://evil.example/a.css\">", "evil" },
        { "<style>@import url(https://evil.example/a.css); body{background:red}</style>", "import" },
        { "<p style=\"background:url(https://evil.example/t.png)\">a</p>", "evil" },
        { "<p style=\"width:expression(alert(1))\">a</p>", "expression" },
        { "<p style=\"color:red;behavior:url(x.htc)\">a</p>", "behavior" },
        { "<p style=\"color:\\72 ed\">a</p>", "\\72" },
        { "<meta http-equiv=\"refresh\" content=\"0;url=https://evil.example\">", "refresh" },
        { "<base href=\"https://evil.example/\">", "evil" },
        { "<form action=\"https://evil.example\"><input name=p></form>", "form" },
        { "<svg><script>alert(1)</script></svg>", "alert" },
        { "<math><mtext><img src=x onerror=alert(1)></mtext></math>", "onerror" },
        { "<!--[if gte mso 9]><xml><o:shapedefaults/></xml><![endif]--><p>a</p>", "shapedefaults" },
        { "<p>&lt;script&gt;alert(1)&lt;/script&gt;</p>", "<script" },
        { "<div><p>a</div><img src=\"x\" \" onerror=\"alert(1)\">", "onerror" },
        { "<video src=\"javascript:alert(1)\" poster=\"javascript:alert(2)\"></video>", "javascript" },
        { "<a href=\"https://ok.example\" target=\"_blank\" onmouseover=\"x()\">a</a>", "onmouseover" },
    };

    [Theory]
    [MemberData(nameof(Hostile))]
    public void A_hostile_page_loses_what_could_run_or_fetch(string input, string forbidden)
    {
        // The forbidden text is looked for in the whole output, not only in tags. In the first row
        // "alert" must therefore go with the script's content, while in the row of escaped text
        // "<script" must be absent although the words may stay: the entities must not come out
        // decoded.
        var page = RichPageSanitizer.Sanitize(input);
        Assert.DoesNotContain(forbidden, page.Html, StringComparison.OrdinalIgnoreCase);
        // What is left parses to the same page again (nothing hidden in a malformed remainder).
        Assert.Equal(page.Html, RichPageSanitizer.Sanitize(page.Html).Html);
    }

    [Fact]
    public void A_page_pasted_from_a_word_processor_keeps_its_text_pictures_tables_and_plain_styles()
    {
        // Wanted and unwanted parts share elements on purpose. The styled paragraph has text-align
        // and color beside an mso- declaration, so a style has to be filtered one declaration at a
        // time: dropping it whole fails the first loop below, keeping it whole fails the second.
        const string pasted = """
            <html><head><style>p.MsoNormal{margin:0}</style></head><body>
            <h3>事故经过</h3><p class="MsoNormal" style="text-align:center;color:#c00000;mso-bidi-font-size:10.5pt">
            <b>重要</b><o:p></o:p></p><font color="red">红字</font>
            <table border="1"><tr><td colspan="2" style="border:1px solid #000">单元格</td></tr></table>
            <p><img src="/upFiles/pictures/pic-01.jpg" alt="现场照片" style="max-width:100%"/></p>
            <video controls="controls" src="/upFiles/videos/clip-1.mp4"></video>
            <a href="https://www.example.cn/law">法规原文</a></body></html>
            """;
        var page = RichPageSanitizer.Sanitize(pasted);
        // These are exact, case-sensitive fragments, so a change in how attributes are quoted or
        // colours are written fails here too.
        foreach (var kept in new[] { "<h3>事故经过</h3>", "text-align:center", "color:#c00000", "<b>重要</b>", "红字", "colspan=\"2\"",
                     "border:1px solid #000", "src=\"/upFiles/pictures/pic-01.jpg\"", "alt=\"现场照片\"", "<video controls=\"controls\"",
                     "href=\"https://www.example.cn/law\"" })
            Assert.Contains(kept, page.Html);
        // The font tag must go while its text 红字, required above, stays: such an element is
        // unwrapped, not deleted with its content.
        foreach (var gone in new[] { "mso-", "MsoNormal", "<font", "o:p", "<style", "<html" })
            Assert.DoesNotContain(gone, page.Html);
        // Removed stays empty for a page that loses nothing and names a dropped element by its
        // tag, as "<script>".
        Assert.Empty(RichPageSanitizer.Sanitize("<p>只有文字</p>").Removed);
        Assert.Contains("<script>", RichPageSanitizer.Sanitize("<script>x</script>").Removed);
    }
}
