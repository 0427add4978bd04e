/*
 * Exercises HtmlPageParser.Parse, which turns HTML into a page of blocks, each with text, styled
 * runs, links and list markers. Runs and links are index ranges into their block's text, so many
 * tests cut the text by those ranges before comparing. Further tests cover what is derived from a
 * block: ToMarkup for the label, ToStyledText for measuring and MarkupIndex for mapping positions
 * between them. CSS colours, simple style sheets, raised and lowered text and embedded drawings
 * are covered too.
 */
using com.qorv.game;

namespace Qorv.Learn.Tests.Media;

public class HtmlPageParserTests
{
    /// <summary>
    /// PlainText joins blocks with a line break and table cells with two spaces. Whitespace
    /// collapses outside pre, also across tag borders, and a br at the end of a block adds no line.
    /// Blocks left without text vanish.
    /// </summary>
    [Theory]
    [InlineData("<p>a   b\n\t c</p>", "a b c")]
    [InlineData("<p>  lead and trail  </p>", "lead and trail")]
    [InlineData("<p>one<br>two<br/></p>", "one\ntwo")]
    [InlineData("<p>x &amp; y &lt;z&gt; &nbsp;&copy;</p>", "x & y <z> \u00A0©")]
    [InlineData("<div>a<p>b</p>c</div>", "a\nb\nc")]
    [InlineData("<p>keep<b>bold</b>joined</p>", "keepboldjoined")]
    [InlineData("<p>a <b> b </b> c</p>", "a b c")]
    [InlineData("<script>alert(1)</script><style>p{}</style><p>seen</p><p style='display:none'>hidden</p>", "seen")]
    [InlineData("<pre>\n  two  spaces\n    kept</pre>", "  two  spaces\n    kept")]
    [InlineData("<table><tr><th>k</th><td>v</td></tr><tr><td>1</td><td>2</td></tr></table>", "k  v\n1  2")]
    [InlineData("<p></p><p> </p><div><br></div>", "")]
    public void Text_is_collapsed_and_split_into_blocks_like_a_browser(string html, string expected)
    {
        Assert.Equal(expected, HtmlPageParser.Parse(html).PlainText);
    }

    [Fact]
    public void Headings_are_bold_larger_blocks_and_the_title_is_read()
    {
        var page = HtmlPageParser.Parse("<html><head><title> 用户 协议 </title></head><body><h1>第一条</h1><h3 style='font-weight:normal'>小节</h3><p>正文</p></body></html>");
        Assert.Equal("用户 协议", page.Title);
        // Assert.Collection also fixes the count at three, so the title must not turn up as a
        // block. The h3 shows that an inline font-weight overrides a heading's default bold.
        Assert.Collection(page.Blocks,
            h1 =>
            {
                Assert.Equal(HtmlBlockKind.Heading, h1.Kind);
                Assert.Equal(1, h1.HeadingLevel);
                Assert.True(h1.Runs.Single().Style.Bold);
                Assert.True(h1.FontSize > HtmlPageParser.BaseFontSize);
            },
            h3 =>
            {
                Assert.Equal(3, h3.HeadingLevel);
                Assert.False(h3.Runs.Single().Style.Bold);
            },
            p =>
            {
                Assert.Equal(HtmlBlockKind.Paragraph, p.Kind);
                Assert.Equal(HtmlPageParser.BaseFontSize, p.FontSize);
            });
    }

    [Fact]
    public void Inline_styles_and_font_tags_give_runs_their_style()
    {
        var page = HtmlPageParser.Parse(
            "<p>n<b>b<i>bi</i></b><u>u</u><span style=\"color:#f00;font-size:24px\">big red</span>" +
            "<font color=blue size=5>f</font><span style='font-style:italic; text-decoration: underline'>s</span>" +
            "<strong style='font-weight:400'>w</strong><span style='color: rgb(0, 128, 255); font-size: 150%'>r</span></p>");
        var runs = page.Blocks.Single().Runs;
        var text = page.Blocks.Single().Text;
        string Of(HtmlRun r) => text.Substring(r.Start, r.Length);
        // ToDictionary throws on a duplicate key, so the snippet gives each run a different text.
        var byText = runs.ToDictionary(Of, r => r.Style);

        Assert.False(byText["n"].Bold);
        Assert.True(byText["b"].Bold);
        Assert.True(byText["bi"].Bold && byText["bi"].Italic);
        Assert.True(byText["u"].Underline);
        Assert.Equal("#FF0000", byText["big red"].Color);
        Assert.Equal(24f, byText["big red"].Size);
        Assert.Equal("#0000FF", byText["f"].Color);
        // Three notations meet at 24: 24px directly, font size 5 from the tag's scale, and 150% of
        // the paragraph's 16.
        Assert.Equal(24f, byText["f"].Size);
        Assert.True(byText["s"].Italic && byText["s"].Underline);
        Assert.False(byText["w"].Bold);
        Assert.Equal("#0080FF", byText["r"].Color);
        Assert.Equal(24f, byText["r"].Size);
    }

    [Fact]
    public void Lists_number_and_nest_with_markers_per_depth()
    {
        var page = HtmlPageParser.Parse(
            "<ol start='3'><li>three</li><li>four<ul><li>dot</li><li>dot2<ul><li>deep</li></ul></li></ul>after</li></ol>" +
            "<ol type='a'><li>x</li><li>y</li></ol>");
        // Numbering begins at the start attribute, and bullets change with depth: "◦" at 2, "▪" at
        // 3. Text that follows a nested list inside the same item becomes its own block, with the
        // item's indent but a null marker so that the number is not shown twice.
        Assert.Equal(
            new[] { ("3.", 1, "three"), ("4.", 1, "four"), ("◦", 2, "dot"), ("◦", 2, "dot2"), ("▪", 3, "deep"), (null, 1, "after"), ("a.", 1, "x"), ("b.", 1, "y") },
            page.Blocks.Select(b => (b.Marker, b.Indent, b.Text)).ToArray());
    }

    /// <summary>
    /// The rows "a" and "A", and "i" and "I", differ in letter case alone, so the type value has to
    /// be compared case-sensitively.
    /// </summary>
    [Theory]
    [InlineData("1", "1. 2. 3. 4.")]
    [InlineData("a", "a. b. c. d.")]
    [InlineData("A", "A. B. C. D.")]
    [InlineData("i", "i. ii. iii. iv.")]
    [InlineData("I", "I. II. III. IV.")]
    public void An_ordered_list_numbers_in_the_case_its_type_asks_for(string type, string markers)
    {
        var page = HtmlPageParser.Parse($"<ol type='{type}'><li>一</li><li>二</li><li>三</li><li>四</li></ol>");
        Assert.Equal(markers, string.Join(" ", page.Blocks.Select(b => b.Marker)));
    }

    [Fact]
    public void Links_cover_their_characters_and_markup_colours_and_underlines_them()
    {
        var page = HtmlPageParser.Parse("<p>读 <a href='/pages/privacy-policy.html'>隐私<b>政策</b></a> 和 <a href=\"https://x.test/a?b=1&amp;c=2\" style='color:#00ff00'>这里</a>.</p>");
        var block = page.Blocks.Single();
        Assert.Equal("读 隐私政策 和 这里.", block.Text);
        // Link ranges are start and exclusive end: the first link's four characters sit at 2 to 5,
        // giving (2, 6). It stays one link although the bold part splits it into two runs.
        Assert.Equal(
            new[] { new HtmlLink(2, 6, "/pages/privacy-policy.html"), new HtmlLink(9, 11, "https://x.test/a?b=1&c=2") },
            block.Links.ToArray());

        // The second argument colours links that have no colour of their own; the green link keeps
        // #00FF00.
        var markup = block.ToMarkup(1.75f, "#2F6BFF");
        Assert.Contains("<color=#2F6BFF><u>隐私</u></color><color=#2F6BFF><b><u>政策</u></b></color>", markup);
        Assert.Contains("<color=#00FF00><u>这里</u></color>", markup);
    }

    [Fact]
    public void Markup_keeps_angle_brackets_of_the_text_from_being_read_as_tags()
    {
        var block = HtmlPageParser.Parse("<p>&lt;b&gt;not bold&lt;/b&gt; <span style='font-size:32px'>x</span></p>").Blocks.Single();
        var markup = block.ToMarkup(2f, "#000000");
        // A zero-width space after "<" stops the label from reading the text's "<b>" as a tag.
        Assert.StartsWith("<\u200Bb>not bold<\u200B/b> ", markup);
        // The first argument scales sizes: 32 times 2 gives 64.
        Assert.EndsWith("<size=64>x</size>", markup);
        // Drawn text has one extra (zero-width) character per "<" before an index.
        Assert.Equal(block.Text.IndexOf('x') + 2, block.MarkupIndex(block.Text.IndexOf('x')));
    }

    /// <summary>
    /// Null means parsing must fail. Short forms double their digits, an alpha of ff is dropped,
    /// and 0.5 becomes 127.5, rounded up to 128 or hex 80.
    /// </summary>
    [Theory]
    [InlineData("#abc", "#AABBCC")]
    [InlineData("#12345678", "#12345678")]
    [InlineData("#123456ff", "#123456")]
    [InlineData("RED", "#FF0000")]
    [InlineData("rgba(255,0,0,0.5)", "#FF000080")]
    [InlineData("rgb(100%, 0%, 0%)", "#FF0000")]
    [InlineData("#12", null)]
    [InlineData("hsl(0,0%,0%)", null)]
    [InlineData("#ggg", null)]
    public void Css_colours(string value, string? expected)
    {
        Assert.Equal(expected != null, CssColor.TryParse(value, out var c));
        if (expected != null) Assert.Equal(expected, c);
    }

    [Fact]
    public void A_blocks_styled_text_is_what_its_label_reads_from_its_markup()
    {
        // Measuring a long page lays out the runs directly; the label reads the markup. They must agree to the character.
        var page = HtmlPageParser.Parse(
            "<h2>标题 <i>斜</i></h2><p>a &lt;b&gt; <b>粗<i>斜</i></b> <u>下</u> <a href='/x'>链接<b>粗</b></a> <a href='/y' style='color:rgba(0,0,255,0.5)'>半透明</a></p>" +
            "<p style='font-size:12px'>小<span style='font-size:20px;color:#123456'>大</span><code>code&lt;</code></p>" +
            "<pre>  <code>x &lt; y</code>\n  z</pre><ul><li><font size=5 color=red>五号</font></li></ul>");
        // 28 is the parser's base size of 16 times the scale of 1.75 passed to both calls below.
        var baseStyle = new Qorv.Engine.Text.TextStyle(28);
        foreach (var block in page.Blocks)
        {
            var expected = Qorv.Engine.Text.RichText.Parse(block.ToMarkup(1.75f, "#2F6BFF"), baseStyle);
            // The value is unwrapped without a check, so a block for which ToStyledText gives null
            // fails the test here.
            var styled = block.ToStyledText(1.75f, "#2F6BFF", baseStyle)!.Value;
            Assert.Equal(expected.Text, styled.Text);
            Assert.Equal(StyleAt(expected.Text, expected.Runs), StyleAt(styled.Text, styled.Runs));
        }

        // Spreads the runs into one style per character, so two lists that split the same styling
        // at different points still compare equal. Characters outside any run stay null.
        static Qorv.Engine.Text.TextStyle?[] StyleAt(string text, IReadOnlyList<Qorv.Engine.Text.StyledRun> runs)
        {
            var at = new Qorv.Engine.Text.TextStyle?[text.Length];
            foreach (var r in runs) for (int i = r.Start; i < r.End; i++) at[i] = r.Style;
            return at;
        }
    }

    [Fact]
    public void Broken_html_still_gives_text()
    {
        var page = HtmlPageParser.Parse("<p>one<p>two<b>bold<i>both</p>three</div></span>");
        Assert.Contains("one", page.PlainText);
        Assert.Contains("bold", page.PlainText);
        Assert.Contains("three", page.PlainText);
        // Null input yields a page without blocks, not an exception.
        Assert.Empty(HtmlPageParser.Parse(null).Blocks);
    }

    /// <summary>
    /// A stack overflow cannot be caught in .NET and would end the whole test process, so parsing
    /// depth must not depend on the call stack for markup this deep.
    /// </summary>
    [Fact]
    public void Very_deep_markup_is_read_without_running_out_of_stack()
    {
        var html = string.Concat(Enumerable.Repeat("<span>", 5000)) + "深处的文字" + string.Concat(Enumerable.Repeat("</span>", 5000));
        Assert.Contains("深处的文字", HtmlPageParser.Parse(html).PlainText);
    }

    [Theory]
    [InlineData("<style>.hidden{display:none}</style><p>a</p><p class='hidden'>b</p><p class='x hidden'>c</p>", "a")]
    [InlineData("<style>#only { display: none }</style><p id='only'>a</p><p id='other'>b</p>", "b")]
    [InlineData("<style>div p{display:none}</style><div><section><p>in</p></section></div><p>out</p>", "out")]
    [InlineData("<style>div.box span{display:none}</style><div class='box'>a<span>b</span></div><div>c<span>d</span></div>", "a\ncd")]
    [InlineData("<style>p{display:none} .shown{display:block}</style><p class='shown'>a</p><p>b</p>", "a")]
    [InlineData("<style>p{display:none}</style><p style='display:block'>inline wins</p>", "inline wins")]
    [InlineData("<style>td.x{display:none}</style><table><tr><td>1</td><td class='x'>2</td><td>3</td></tr></table>", "1  3")]
    [InlineData("<style>@media print{p{display:none}} p > b{display:none} a:hover{display:none}</style><p><b>kept</b> <a href='#'>too</a></p>", "kept too")]
    [InlineData("<p>first</p><style>.late{display:none}</style><p class='late'>late</p>", "first")]
    public void A_style_sheet_hides_and_shows_by_simple_selectors(string html, string expected) =>
        Assert.Equal(expected, HtmlPageParser.Parse(html).PlainText);

    [Fact]
    public void A_style_sheet_styles_runs_under_the_inline_style_the_more_specific_rule_winning()
    {
        var page = HtmlPageParser.Parse(
            "<style>p{color:#111111} .note{color:#C00000;font-weight:bold} #lead{color:#0000FF} h2{font-size:30px}</style>" +
            "<p>plain</p><p class='note'>note</p><p class='note' id='lead'>lead</p><p class='note' style='color:#00AA00'>own</p><h2>h</h2>");
        // The paragraphs "lead" and "own" also match p and .note, so their colours show which rule
        // won. Keys are block texts and must stay unique.
        var styles = page.Blocks.ToDictionary(b => b.Text, b => b.Runs[0].Style);
        Assert.Equal("#111111", styles["plain"].Color);
        Assert.Equal("#C00000", styles["note"].Color);
        Assert.True(styles["note"].Bold);
        Assert.Equal("#0000FF", styles["lead"].Color); // an id over a class, whatever the order
        Assert.Equal("#00AA00", styles["own"].Color);  // the element's own style over the sheet
        Assert.Equal(30, styles["h"].Size);
    }

    /// <summary>
    /// Characters are replaced one by one: in "[注1]" the digit alone has a raised form, so the
    /// brackets and the 注 stay as they are.
    /// </summary>
    [Theory]
    [InlineData("<p>H<sub>2</sub>O</p>", "H₂O")]
    [InlineData("<p>20 m<sup>2</sup></p>", "20 m²")]
    [InlineData("<p>x<sup>n+1</sup> a<sub>10</sub></p>", "xⁿ⁺¹ a₁₀")]
    [InlineData("<p>10<sup>-3</sup></p>", "10⁻³")]
    [InlineData("<p>注<sup>[注1]</sup></p>", "注[注¹]")]
    public void Sub_and_superscripts_are_written_lowered_and_raised(string html, string expected) =>
        Assert.Equal(expected, HtmlPageParser.Parse(html).PlainText);

    [Fact]
    public void A_superscript_without_a_raised_form_is_drawn_smaller()
    {
        var block = HtmlPageParser.Parse("<p>注<sup>[a]</sup></p>").Blocks.Single();
        // Single also checks that the bracket falls in one run, separate from a second bracketed
        // one.
        var bracket = block.Runs.Single(r => block.Text.Substring(r.Start, r.Length).Contains('['));
        Assert.Equal(HtmlPageParser.BaseFontSize * ScriptText.SmallShare, bracket.Style.Size);
    }

    /// <summary>
    /// The drawing's size, 240 by 120, comes from its viewBox, as the svg tag has no width or
    /// height. The iframe and the object each leave one placeholder block, which keeps their place
    /// in the text.
    /// </summary>
    [Fact]
    public void An_inline_drawing_becomes_a_picture_and_a_frame_a_placeholder()
    {
        var page = HtmlPageParser.Parse(
            "<p>a</p><svg viewBox='0 0 240 120'><rect width='240' height='120' fill='#F9A825'/></svg>" +
            "<iframe src='https://example.com/v'></iframe><object data='x.swf'></object><p>b</p>");
        var picture = page.Blocks.Single(b => b.Kind == HtmlBlockKind.Image);
        Assert.StartsWith("data:image/svg+xml;base64,", picture.Src);
        Assert.Equal(240, picture.WidthPx);
        Assert.Equal(120, picture.HeightPx);
        // The base64 data starts after the first comma of the data URI.
        var svg = System.Text.Encoding.UTF8.GetString(Convert.FromBase64String(picture.Src![(picture.Src!.IndexOf(',') + 1)..]));
        Assert.Contains("viewBox='0 0 240 120'", svg); // written as it was, names in their case
        Assert.Equal(2, page.Blocks.Count(b => b.Text == HtmlPageParser.EmbeddedPlaceholder));
        Assert.Equal("a\n[图形]\n" + HtmlPageParser.EmbeddedPlaceholder + "\n" + HtmlPageParser.EmbeddedPlaceholder + "\nb", page.PlainText);

        // the app's SVG renderer draws it, at twice its size
        var bytes = Convert.FromBase64String(picture.Src![(picture.Src!.IndexOf(',') + 1)..]);
        using var image = PictureDecoder.DecodeScaled(bytes, 2048, 40_000_000);
        Assert.Equal((480, 240), (image.Width, image.Height));
    }
}
