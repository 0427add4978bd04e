using System.Text;
using com.qorv.game;

namespace Qorv.Learn.Tests.Media;

public class HtmlTreeReaderTests
{
    /// <summary>The tree as "name(children)", text as its characters.</summary>
    private static string Outline(HtmlTreeNode node)
    {
        var sb = new StringBuilder();
        foreach (var child in node.ChildNodes) Describe(sb, child);
        return sb.ToString();
    }

    private static void Describe(StringBuilder sb, HtmlTreeNode n)
    {
        if (n.Text != null) { sb.Append(n.Text); return; }
        sb.Append(n.Name);
        if (!n.HasChildren) return;
        sb.Append('(');
        foreach (var c in n.ChildNodes) Describe(sb, c);
        sb.Append(')');
    }

    [Theory]
    // an end tag closes what is still open inside its element; one with nothing to close is dropped
    [InlineData("<div><span><font>a<b>b<i>c</div></span>d", "div(span(font(ab(bi(c)))))d")]
    [InlineData("<p>one<p>two<b>x</p>y", "p(one)p(twob(x))y")]
    // an inline end tag does not reach past a block opened inside it
    [InlineData("<b><div>x</b>y</div>z", "b(div(xy)z)")]
    // paragraphs end where blocks begin; items, cells and rows where the next begins
    [InlineData("<p>a<div>b</div>", "p(a)div(b)")]
    [InlineData("<ul><li>a<li>b<ul><li>c</ul></ul>", "ul(li(a)li(bul(li(c))))")]
    [InlineData("<table><tr><td>1<td>2<tr><td>3</table>", "table(tr(td(1)td(2))tr(td(3)))")]
    [InlineData("<table><td>1<td>2</table>", "table(tr(td(1)td(2)))")]
    // a cell's own table does not close the cell around it
    [InlineData("<table><tr><td><table><tr><td>in</td></tr></table>out</td></tr></table>", "table(tr(td(table(tr(td(in)))out)))")]
    // raw text, comments, void and self-closed elements
    [InlineData("<script>if (a<b) {}</p></script>x<!-- <p>no</p> -->y", "script(if (a<b) {}</p>)xy")]
    [InlineData("a<br>b<img src=x>c<o:p/>d</br>", "abrbimgco:pdbr")]
    [InlineData("x < y <3 and </> z", "x < y <3 and  z")]
    public void Broken_markup_is_repaired_like_a_browser(string html, string expected)
    {
        Assert.Equal(expected, Outline(HtmlTreeReader.Read(html, out _)));
    }

    [Fact]
    public void Attributes_are_read_in_every_quoting_with_entities_decoded()
    {
        var root = HtmlTreeReader.Read("<a HREF='/x?a=1&amp;b=2' title=\"say &quot;hi&quot;\" data-n=3 hidden>t</a><title>A &amp; B</title>", out var title);
        var a = root.ChildNodes.First();
        Assert.Equal("/x?a=1&b=2", a.GetAttributeValue("href", ""));
        Assert.Equal("say \"hi\"", a.GetAttributeValue("title", ""));
        Assert.Equal("3", a.GetAttributeValue("data-n", ""));
        Assert.True(a.HasAttribute("hidden"));
        Assert.Equal("none", a.GetAttributeValue("style", "none"));
        Assert.Equal("A & B", title);
    }

    private sealed class Recorder : IHtmlTreeSink
    {
        public readonly List<string> Events = new();
        public void Enter(HtmlTreeNode container) => Events.Add("enter " + container.Name);
        public void Node(HtmlTreeNode node) { var sb = new StringBuilder(); Describe(sb, node); Events.Add(sb.ToString()); }
        public void Leave(HtmlTreeNode container) => Events.Add("leave " + container.Name);
    }

    [Fact]
    public void Pieces_are_handed_over_as_they_finish_inside_html_and_body()
    {
        var sink = new Recorder();
        HtmlTreeReader.Read("<html><head><title>T</title></head><body style='color:red'><p>a<b>b</p>tail<div>open", sink, out var title);
        Assert.Equal("T", title);
        Assert.Equal(new[] { "enter html", "head(title(T))", "enter body", "p(ab(b))", "tail", "div(open)", "leave body", "leave html" }, sink.Events);
        // What the body element says holds for the pieces inside it.
        Assert.Equal("#FF0000", HtmlPageParser.Parse("<body style='color:red'><p>x</p></body>").Blocks.Single().Color);
        Assert.Empty(HtmlPageParser.Parse("<html><body hidden><p>x</p></body></html>").Blocks);
    }

    [Fact]
    public void Formatting_left_open_in_every_block_does_not_pile_up()
    {
        var chunk = "<div><span><font color=red>未闭合的<b>标签<i>嵌套</div></span><o:p>未知</o:p>";
        var root = HtmlTreeReader.Read(string.Concat(Enumerable.Repeat(chunk, 5000)), out _);
        Assert.Equal(10000, root.ChildNodes.Count()); // each div and o:p at the top
        Assert.True(Depth(root) <= 6);

        static int Depth(HtmlTreeNode n) => n.HasChildren ? 1 + n.ChildNodes.Max(Depth) : 0;
    }
}
