/*
 * Checks how PlainTextParse turns markup into plain text. Html feeds a parsed HTML document to
 * ToPlainText, other cases pass it XML nodes directly, and FormatLineBreaks takes the raw string.
 * The two methods follow different rules for line breaks, so each has its own table of cases.
 */
using System.Xml.Linq;
using HtmlAgilityPack;

namespace Qorv.Learn.Tests.Questions;

public class PlainTextParseTests
{
    /// <summary>
    /// Attribute arguments must be constants and Environment.NewLine is not one, so the cases write
    /// a bar for each break and the test swaps in this value.
    /// </summary>
    private static readonly string NL = Environment.NewLine;

    private static string Html(string html)
    {
        var doc = new HtmlDocument();
        doc.LoadHtml(html);
        return PlainTextParse.ToPlainText(doc);
    }

    // The walk starts at the document, itself a block: text at the top ends with a line break.
    [Theory]
    [InlineData("<p>Hello   <b>world</b></p><p>Next</p>", "Hello world|Next|")]
    [InlineData("a&nbsp;&nbsp;b", "a  b|")]
    [InlineData("  lead and trail  ", "lead and trail|")]
    [InlineData("a <!-- note --> b", "a b|")]
    [InlineData("x<script>alert(1)</script><style>p{}</style>y", "xy|")]
    [InlineData("one<br>two<br/>three", "one|two|three|")]
    [InlineData("<div>a<div>b</div>c</div>", "a|b|c|")]
    [InlineData("<span>in</span><em>line</em>", "inline|")]
    [InlineData("&lt;b&gt; &amp; 😀", "<b> & 😀|")]
    [InlineData("x<video src=\"v.mp4\"></video>y", "x<video src=\"v.mp4\"></video>|y|")]
    [InlineData("<p>unclosed <b>bold<p>next", "unclosed bold|next|")]
    [InlineData("", "")]
    public void Html_becomes_lines_of_text_with_single_spaces(string html, string expected) =>
        Assert.Equal(expected.Replace("|", NL), Html(html));

    [Fact]
    public void Xml_nodes_are_walked_the_same_way_and_absent_ones_are_skipped()
    {
        var root = XElement.Parse("<div><p>Hello   <b>world</b></p><!-- c --><P>Next<br/>line</P><script>x</script><video>v</video></div>");
        // The null entry is skipped, the capital P breaks lines like a small one, and the video
        // element gives only its text.
        Assert.Equal("Hello world" + NL + "Next" + NL + "line" + NL + "v" + NL, PlainTextParse.ToPlainText([null, root]));
        // Loose text nodes have no block around them, so no line break follows, and the two
        // no-break spaces are not merged.
        Assert.Equal("a  b", PlainTextParse.ToPlainText([new XText("a\u00A0\u00A0b")]));
        Assert.Equal("a b", PlainTextParse.ToPlainText([new XText("a"), new XComment("c"), new XText("  b ")]));
    }

    /// <summary>
    /// Here the breaks are a literal "\r\n" on every platform. Two paragraphs are parted by an
    /// empty line, no break is left at the end, and a line feed inside text becomes one space.
    /// </summary>
    [Theory]
    [InlineData("<div>a<br>b</div>", "a\r\nb")]
    [InlineData("<p>one</p><p>two</p>", "one\r\n\r\ntwo")]
    [InlineData("line\r\nfeed", "line feed")]
    [InlineData("<head><title>t</title></head><!-- c --><script>s</script><style>x</style>body", "body")]
    [InlineData("<span>a<span>b</span></span><label>c</label>", "abc")]
    [InlineData("<span></span>x", "x")]
    [InlineData("<div><b>bold</b> first</div>", "bold first")]
    [InlineData("<div>  </div>y", "y")]
    [InlineData("no html at all", "no html at all")]
    public void Line_breaks_go_where_the_html_breaks_lines(string html, string expected) =>
        Assert.Equal(expected, PlainTextParse.FormatLineBreaks(html));

    [Fact]
    public void Very_long_text_and_hard_spaces()
    {
        var word = new string('字', 20000);
        // The newline, tab and space between the words shrink to one space. TrimEnd takes off the
        // break that closes the paragraph.
        Assert.Equal(word + " " + word, Html($"<p>{word}\n\t {word}</p>").TrimEnd());
        Assert.True(PlainTextParse.IsHardSpace('\u00A0') && PlainTextParse.IsHardSpace('\u2007') && PlainTextParse.IsHardSpace('\u202F'));
        Assert.False(PlainTextParse.IsHardSpace(' '));
    }
}
