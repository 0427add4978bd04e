using System.Numerics;
using com.qorv.game;
using Qorv.Engine;
using Qorv.Engine.Hosting;
using Qorv.Engine.Widgets;

namespace Qorv.Learn.Tests.Media;

/// <summary>The web view and the hyperlink label drawn in the headless host and tapped like a person would.</summary>
public sealed class HtmlViewTests : IDisposable
{
    private readonly Driver _driver = Driver.CreateHeadless();
    private readonly Node _canvas;

    public HtmlViewTests()
    {
        _canvas = _driver.Scene.CreateRoot("Canvas");
        _canvas.AnchorMin = Vector2.Zero;
        _canvas.AnchorMax = Vector2.One;
        _canvas.SizeDelta = Vector2.Zero;
    }

    public void Dispose() => _driver.Runtime.Dispose();

    private HtmlView View()
    {
        var content = new Node("Content", _canvas);
        content.AnchorMin = new Vector2(0, 1);
        content.AnchorMax = new Vector2(1, 1);
        content.Pivot = new Vector2(0.5f, 1);
        content.SizeDelta = Vector2.Zero;
        return content.AddComponent<HtmlView>();
    }

    private static Vector2 ScreenPointOf(Text label, Rect localBox) => label.Node.TransformPoint(localBox.Center);

    [Fact]
    public void Blocks_stack_top_down_and_the_view_grows_with_the_page()
    {
        var view = View();
        view.Show(HtmlPageParser.Parse("<h1>标题</h1><p>第一段" + string.Concat(Enumerable.Repeat("很长的文字，", 40)) + "</p><ul><li>一</li><li>二</li></ul><hr><p>尾</p>"));
        _driver.RunFrames(2);

        Assert.Equal(6, view.Blocks.Count);
        float lastBottom = float.MaxValue;
        foreach (var block in view.Blocks)
        {
            var r = block.WorldRect;
            Assert.True(r.Height > 0);
            Assert.True(r.YMax <= lastBottom + 0.01f, $"{block.Name} overlaps the block above");
            lastBottom = r.YMin;
        }
        var paragraph = view.Blocks[1].Find("Text")!.GetComponent<Text>()!;
        Assert.True(paragraph.GetLayout().Lines.Count > 3); // wrapped at the view's width
        Assert.True(view.Node.RectSize.Y > view.Blocks.Sum(b => b.RectSize.Y));
        Assert.Equal("•", view.Blocks[2].Find("Marker")!.GetComponent<Text>()!.text);

        var before = view.Node.RectSize.Y;
        view.Show(HtmlPageParser.Parse("<p>短</p>"));
        _driver.RunFrames(1);
        Assert.Single(view.Blocks);
        Assert.True(view.Node.RectSize.Y < before);
    }

    [Fact]
    public void Tapping_a_link_raises_its_target_and_tapping_plain_text_does_not()
    {
        var view = View();
        var heard = new List<string>();
        view.onLinkClick.AddListener(heard.Add);
        view.Show(HtmlPageParser.Parse("<p>请阅读 &lt;注意&gt; <a href='/pages/privacy-policy.html'>隐私政策</a> 全文。</p>"));
        _driver.RunFrames(2);

        var label = view.Blocks[0].Find("Text")!.GetComponent<Text>()!;
        var block = view.Page!.Blocks[0];
        var link = block.Links.Single();
        var boxes = TextLinkBoxes.Compute(label, block.MarkupIndex(link.Start), block.MarkupIndex(link.End));
        Assert.Single(boxes);

        _driver.ClickAt(ScreenPointOf(label, boxes[0]));
        Assert.Equal(new[] { "/pages/privacy-policy.html" }, heard);

        var plain = TextLinkBoxes.Compute(label, 0, 2);
        _driver.ClickAt(ScreenPointOf(label, plain[0]));
        Assert.Single(heard);
    }

    [Fact]
    public void A_hyperlink_label_finds_each_line_of_a_wrapped_link()
    {
        var node = new Node("Box", _canvas);
        node.AnchorMin = node.AnchorMax = new Vector2(0.5f, 0.5f);
        node.SizeDelta = new Vector2(300, 400);
        var label = node.AddComponent<Text>();
        label.fontSize = 28;
        var link = node.AddComponent<HyperlinkText>();
        var heard = new List<string>();
        link.onHrefClick.AddListener(heard.Add);
        link.text = "前面的文字<a href=user-agreement>《这是一个很长很长需要换行的用户服务协议》</a>后面";
        _driver.RunFrames(2);

        Assert.StartsWith("前面的文字<color=#", label.text);
        link.UpdateBoxes();
        var info = link.Links.Single();
        Assert.True(info.boxes.Count >= 2, "the link wraps onto a second line");
        Assert.True(info.boxes[1].Y < info.boxes[0].Y);

        _driver.ClickAt(label.Node.TransformPoint(info.boxes[1].Center));
        Assert.Equal(new[] { "user-agreement" }, heard);
        _driver.ClickAt(label.Node.TransformPoint(new Vector2(node.Rect.XMin + 5, node.Rect.YMax - 5)));
        Assert.Single(heard);
    }

    [Fact]
    public void A_long_hostile_page_is_laid_out_whole_and_only_blocks_near_the_viewport_get_nodes()
    {
        var chunk = "<p>段落<b>未闭合<i>嵌套</div></span><o:p>未知</o:p><script>while(true){}</script><style>p{color:red}</style>" +
                    "<img src='data:image/png;base64,AAAA' width='99999' height='99999'><table><tr><td>一<td>二</table>";
        var page = HtmlPageParser.Parse(string.Concat(Enumerable.Repeat(chunk, 3000)));
        Assert.DoesNotContain("while", page.PlainText);
        Assert.DoesNotContain("color:red", page.PlainText);

        // In a viewport, as the web view holds it.
        var viewport = new Node("Viewport", _canvas) { AnchorMin = Vector2.Zero, AnchorMax = Vector2.One, SizeDelta = Vector2.Zero };
        viewport.AddComponent<Qorv.Engine.Rendering.RectMask>();
        var content = new Node("Content", viewport) { AnchorMin = new(0, 1), AnchorMax = new(1, 1), Pivot = new(0.5f, 1), SizeDelta = Vector2.Zero };
        var view = content.AddComponent<HtmlView>();
        view.Show(page); // the first screens at once; the rest measured off the main thread
        Assert.NotNull(view.BlockNode(0));
        _driver.RunUntil(() => view.IsComplete, 20, "the page's layout");
        _driver.RunFrames(2);

        // Only blocks near the viewport have nodes; the page is as tall as all of them.
        var first = view.BlockNode(0)!;
        Assert.True(first.ActiveSelf);
        Assert.Null(view.BlockNode(page.Blocks.Count - 1));
        Assert.InRange(view.Blocks.Count, 3, 200);
        Assert.True(view.Node.RectSize.Y > 3000 * viewport.RectSize.Y / 4);
        // Measured without nodes, each text is as tall as its label lays it out.
        foreach (var node in view.Blocks)
            if (node.Find("Text")?.GetComponent<Text>() is { } label)
                Assert.Equal(label.GetPreferredHeight(label.Node.RectSize.X), label.Node.RectSize.Y, 0.5f);

        // Scrolled to the end: the last blocks get their nodes, the first ones sleep.
        content.AnchoredPosition = new Vector2(0, view.Node.RectSize.Y - viewport.RectSize.Y);
        _driver.RunFrames(2);
        Assert.True(view.BlockNode(page.Blocks.Count - 1)!.ActiveSelf);
        Assert.False(first.ActiveSelf);
        var last = view.BlockNode(page.Blocks.Count - 1)!.WorldRect;
        Assert.InRange(last.YMin, viewport.WorldRect.YMin - 1, viewport.WorldRect.YMax);

        content.AnchoredPosition = Vector2.Zero;
        _driver.RunFrames(2);
        var picture = view.Blocks.First(b => b.Find("Placeholder") != null);
        Assert.True(picture.RectSize.X <= view.Node.RectSize.X); // a huge size asked for is held to the column
        _driver.RunUntil(() => view.PicturesLoading == 0, 10, "the broken pictures");
        Assert.Contains(HtmlView.BrokenPictureText, picture.Find("Placeholder")!.GetComponent<Text>()!.text);
    }

    [Fact]
    public void A_cell_spanning_rows_is_drawn_over_them_and_the_cells_beside_it_line_up()
    {
        var view = View();
        view.Show(HtmlPageParser.Parse("<table border=1><tr><td rowspan=2 style='background:#FFEEDD'>合并</td><td>一</td></tr><tr><td>二</td></tr><tr><td>三</td><td>四</td></tr></table>"));
        _driver.RunFrames(2);

        var table = view.Blocks.Single();
        Rect Cell(string name) => table.Find(name)!.WorldRect;
        var merged = Cell("Cell0_0");
        Assert.Equal(Cell("Cell0_1").YMax, merged.YMax, 0.5f);
        Assert.Equal(Cell("Cell1_0").YMin, merged.YMin, 0.5f); // down to the bottom of the second row
        Assert.Equal(Cell("Cell0_1").XMin, Cell("Cell1_0").XMin, 0.5f); // the second row's cell in the second column
        Assert.Equal(merged.XMin, Cell("Cell2_0").XMin, 0.5f);
        Assert.True(Cell("Cell2_0").YMax < merged.YMin); // the third row below it, past the grid line
    }

    [Theory]
    // least, natural, asked (0 = none), room, fill → widths
    [InlineData("50,50", "100,300", "0,0", 600, false, "100,300")]                 // everything fits unwrapped
    [InlineData("50,50", "100,300", "0,0", 600, true, "150,450")]                  // a full-width table spreads the rest
    [InlineData("56,56,56", "100,364,140", "0,0,0", 428, false, "82,240,106")]     // too wide: least plus a share of the wish
    [InlineData("100,100", "400,400", "0,0", 150, false, "75,75")]                 // not even the least fits
    [InlineData("40,40", "200,200", "0.25,0", 400, true, "100,300")]                // a column asked for a quarter
    public void Column_widths_share_the_room_like_an_automatic_table(string least, string natural, string asked, float room, bool fill, string expected)
    {
        static float[] F(string s) => s.Split(',').Select(x => float.Parse(x, System.Globalization.CultureInfo.InvariantCulture)).ToArray();
        var a = F(asked).Select(x => x > 0 ? (float?)x : null).ToArray();
        var widths = HtmlLayout.ColumnWidths(F(least), F(natural), a, room, fill);
        Assert.Equal(F(expected), widths.Select(w => MathF.Round(w)).ToArray());
    }

    [Theory]
    // the longest stretch a line may not break inside, in ems
    [InlineData("消防安全", 1f)]                 // CJK breaks between any two characters
    [InlineData("高一（1）班", 2.58f)]          // brackets stay with what they hold
    [InlineData("完成。", 2f)]                   // a full stop never starts a line
    [InlineData("check 14:00", 2.9f)]           // a Latin word or a time is one stretch
    [InlineData("a\u00A0b", 1.74f)]             // a no-break space holds its neighbours together
    public void The_narrowest_a_cell_can_be_follows_the_line_breakers_rules(string text, float ems) =>
        Assert.Equal(ems, HtmlLayout.LongestWord(System.Text.RegularExpressions.Regex.Unescape(text)), 2);
}
