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
}
