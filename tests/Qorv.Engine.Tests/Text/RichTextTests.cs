/*
 * Checks how RichText turns markup into plain text plus styled runs, and how it strips tags from
 * log lines. Parse returns the text and its runs, and Describe folds both into one string, so a
 * theory row can state run borders and styles together. Base is the style of untagged text, and
 * Describe names only what differs from it.
 */
using Qorv.Engine.Text;
using SkiaSharp;

namespace Qorv.Engine.Tests.Typography;

public class RichTextTests
{
    static readonly TextStyle Base = new(28, SKColors.Black);

    /// <summary>
    /// Tags come out in a fixed order (colour, size, b, i, u), so expected strings follow that
    /// order whatever the nesting. An override equal to Base, such as size 28, leaves no mark.
    /// </summary>
    static string Describe(RichTextResult r) => string.Join(" ", r.Runs.Select(run =>
    {
        var s = r.Text.Substring(run.Start, run.Length);
        var tags = new List<string>();
        if (run.Style.Color != Base.Color) tags.Add(ColorText.ToHex(run.Style.Color!.Value));
        if (run.Style.Size != Base.Size) tags.Add(run.Style.Size.ToString(System.Globalization.CultureInfo.InvariantCulture));
        if (run.Style.Bold) tags.Add("b");
        if (run.Style.Italic) tags.Add("i");
        if (run.Style.Underline) tags.Add("u");
        return tags.Count == 0 ? $"[{s}]" : $"[{s}:{string.Join(",", tags)}]";
    }));

    /// <summary>
    /// A percentage is taken from the Base size: 50% of 28 gives 14. In the nested row each closing
    /// tag ends only its own style, so "c" loses red and size 10 but stays bold.
    /// </summary>
    [Theory]
    [InlineData("<color=#FF0000>红</color>色", "红色", "[红:#FF0000] [色]")]
    [InlineData("<color=#2F6BFF80>半</color>", "半", "[半:#2F6BFF80]")]
    [InlineData("<color=green>ok</color>", "ok", "[ok:#008000]")]
    [InlineData("<color=\"yellow\">y</color>", "y", "[y:#FFFF00]")]
    [InlineData("<b>粗</b>细", "粗细", "[粗:b] [细]")]
    [InlineData("<size=40>大</size>小", "大小", "[大:40] [小]")]
    [InlineData("<size=50%>小</size>", "小", "[小:14]")]
    [InlineData("<i><u>iu</u></i>", "iu", "[iu:i,u]")]
    [InlineData("<b><color=red>a<size=10>b</size></color>c</b>", "abc", "[a:#FF0000,b] [b:#FF0000,10,b] [c:b]")]
    // An unclosed tag styles the rest of the text.
    [InlineData("普通<b>粗体到底", "普通粗体到底", "[普通] [粗体到底:b]")]
    // What is not a known, well-formed tag stays as written.
    [InlineData("<foo>x</foo>", "<foo>x</foo>", "[<foo>x</foo>]")]
    [InlineData("a < b > c", "a < b > c", "[a < b > c]")]
    [InlineData("</b>x", "</b>x", "[</b>x]")]
    [InlineData("<color=nope>x</color>", "<color=nope>x</color>", "[<color=nope>x</color>]")]
    [InlineData("<size=-3>x", "<size=-3>x", "[<size=-3>x]")]
    [InlineData("1 <", "1 <", "[1 <]")]
    public void Tags_Become_Styled_Runs(string markup, string text, string runs)
    {
        var result = RichText.Parse(markup, Base, null);
        Assert.Equal(text, result.Text);
        Assert.Equal(runs, Describe(result));
    }

    [Fact]
    public void Colour_Names_Outside_The_Built_In_List_Go_To_The_Resolver()
    {
        Func<string, SKColor?> theme = name => name == "primary" ? new SKColor(0x2F, 0x6B, 0xFF) : null;
        Assert.Equal("[主:#2F6BFF]", Describe(RichText.Parse("<color=primary>主</color>", Base, theme)));
        // The resolver must receive the name without its leading @, because theme answers only to
        // "primary".
        Assert.Equal("[主:#2F6BFF]", Describe(RichText.Parse("<color=@primary>主</color>", Base, theme)));
    }

    [Fact]
    public void Log_Markup_Is_Stripped()
    {
        Assert.Equal("[net] WebRequest http://x", RichText.StripTags("[net] <color=green>WebRequest </color>http://x"));
    }
}
