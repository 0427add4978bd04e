using Qorv.Engine.Text;
using SkiaSharp;

namespace Qorv.Engine.Tests.Typography;

public class LineBreakingTests
{
    // At size 20 every CJK character of the shipped font is exactly 20 units wide, so a box of 100
    // holds five of them.
    static readonly TextStyle Style = new(20, SKColors.Black);

    static string[] Lines(string text, float width, TextLayoutOptions? options = null)
    {
        using var layout = TextLayout.Create(text, Style, (options ?? new TextLayoutOptions()) with { MaxWidth = width });
        return layout.Lines.Select(l => layout.Text[l.Start..l.End]).ToArray();
    }

    [Fact]
    public void Shipped_Font_Is_Used_For_Chinese()
    {
        Assert.Equal("Noto Sans CJK SC", FontLibrary.Default.Regular.FamilyName);
        Assert.False(FontLibrary.Default.BoldIsSynthetic);
        using var layout = TextLayout.Create("中文", Style, new TextLayoutOptions());
        Assert.Equal(40, layout.Width, 0.01);
    }

    [Theory]
    [InlineData("一二三四五六七八", "一二三四五|六七八")]
    // "。" may not start a line: the character before it moves down with it.
    [InlineData("一二三四五。六", "一二三四|五。六")]
    [InlineData("一二三四五，”六", "一二三四|五，”六")]
    [InlineData("一二三四五！？", "一二三四|五！？")]
    [InlineData("一二三四五）六", "一二三四|五）六")]
    [InlineData("一二三四五」六", "一二三四|五」六")]
    // "（" and "「" may not end a line: they move down with what follows.
    [InlineData("一二三四「五六", "一二三四|「五六")]
    [InlineData("一二三四（五六", "一二三四|（五六")]
    // Forced breaks, empty lines and a trailing line break.
    [InlineData("一\n\n二", "一||二")]
    [InlineData("一二\n", "一二|")]
    [InlineData("一\r\n二", "一|二")]
    public void Chinese_Text_Wraps_By_Character_With_Punctuation_Rules(string text, string expected)
    {
        Assert.Equal(expected.Split('|'), Lines(text, 100));
    }

    [Fact]
    public void Words_Are_Kept_Whole_And_Spaces_Hang_At_The_Line_End()
    {
        using var probe = TextLayout.Create("hello world", Style, new TextLayoutOptions());
        var lines = Lines("hello world again", probe.Width - 1);
        Assert.Equal("hello ", lines[0]);
        Assert.Equal("hello world again", string.Concat(lines));
        var more = Lines("the quick brown fox jumps", 90);
        Assert.True(more.Length > 1);
        Assert.All(more[..^1], l => Assert.EndsWith(" ", l));
        Assert.Equal("the quick brown fox jumps", string.Concat(more));
    }

    [Fact]
    public void A_Word_Longer_Than_The_Box_Is_Broken_Anywhere()
    {
        var lines = Lines("abcdefghijklmnopqrstuvwxyz", 60);
        Assert.True(lines.Length > 2);
        Assert.Equal("abcdefghijklmnopqrstuvwxyz", string.Concat(lines));
        Assert.All(lines, l => Assert.NotEmpty(l));
    }

    [Fact]
    public void Chinese_Next_To_Latin_Breaks_Between_Them()
    {
        // "中文English": the break falls before the Latin word, not inside it.
        var lines = Lines("中文中文English", 100);
        Assert.Equal(["中文中文", "English"], lines);
    }

    [Fact]
    public void Surrogate_Pairs_Are_Never_Split()
    {
        var lines = Lines("😀😀😀𠀀𠀀", 20);
        Assert.Equal(5, lines.Length);
        Assert.All(lines, l => Assert.Equal(2, l.Length));
    }

    [Fact]
    public void Unwrapped_Text_Stays_On_One_Line()
    {
        Assert.Single(Lines("一二三四五六七八九十", 100, new TextLayoutOptions { Wrap = false }));
    }

    [Fact]
    public void Ellipsis_Cuts_An_Unwrapped_Line_To_Fit()
    {
        using var layout = TextLayout.Create("一二三四五六七八", Style,
            new TextLayoutOptions { MaxWidth = 100, Wrap = false, Overflow = TextOverflow.Ellipsis });
        var line = Assert.Single(layout.Lines);
        Assert.True(line.Ellipsized);
        Assert.True(layout.Truncated);
        Assert.True(line.Width <= 100);
        Assert.Equal("一二三四", layout.Text[line.Start..line.End]);
    }

    [Theory]
    [InlineData(TextOverflow.Overflow, 3, false)]
    [InlineData(TextOverflow.Truncate, 2, false)]
    [InlineData(TextOverflow.Ellipsis, 2, true)]
    public void Lines_Past_The_Height_Follow_The_Overflow_Mode(TextOverflow mode, int lineCount, bool lastEllipsized)
    {
        // Three lines of 28 each; the box holds two.
        using var layout = TextLayout.Create("一二三四五六七八九十一二三", Style,
            new TextLayoutOptions { MaxWidth = 100, MaxHeight = 60, Overflow = mode });
        Assert.Equal(lineCount, layout.Lines.Count);
        Assert.Equal(lastEllipsized, layout.Lines[^1].Ellipsized);
        Assert.Equal(mode != TextOverflow.Overflow, layout.Truncated);
    }

    [Fact]
    public void Max_Lines_Cuts_Like_A_Height()
    {
        using var layout = TextLayout.Create("一二三四五六七八九十一二三", Style,
            new TextLayoutOptions { MaxWidth = 100, MaxLines = 1, Overflow = TextOverflow.Ellipsis });
        Assert.Single(layout.Lines);
        Assert.True(layout.Lines[0].Ellipsized);
    }

    [Theory]
    [InlineData(TextAnchor.UpperLeft, 0, 0)]
    [InlineData(TextAnchor.MiddleCenter, 30, 36)]
    [InlineData(TextAnchor.LowerRight, 60, 72)]
    public void Alignment_Places_Lines_In_The_Box(TextAnchor anchor, float x, float top)
    {
        // "一二" is 40 wide and one line is 28 high, in a 100 x 100 box.
        using var layout = TextLayout.Create("一二", Style,
            new TextLayoutOptions { MaxWidth = 100, MaxHeight = 100, Alignment = anchor });
        Assert.Equal(x, layout.Lines[0].X, 0.01);
        Assert.Equal(top, layout.Lines[0].Top, 0.01);
    }

    [Fact]
    public void Line_Height_Follows_Line_Spacing_And_The_Largest_Size_On_The_Line()
    {
        using var plain = TextLayout.Create("一\n二", Style, new TextLayoutOptions { LineSpacing = 1.5f });
        Assert.Equal(60, plain.Height, 0.01);
        using var rich = TextLayout.CreateRich("一<size=40>大</size>\n二", Style, new TextLayoutOptions());
        Assert.Equal(40 * 1.4, rich.Lines[0].Height, 0.01);
        Assert.Equal(20 * 1.4, rich.Lines[1].Height, 0.01);
    }

    [Fact]
    public void Caret_And_Hit_Test_Agree_On_Cluster_Boundaries()
    {
        using var layout = TextLayout.Create("中😀a文", Style, new TextLayoutOptions());
        int[] boundaries = [0, 1, 3, 4, 5];
        var xs = boundaries.Select(b => layout.GetCaret(b).x).ToArray();
        Assert.Equal(xs.OrderBy(x => x), xs);
        for (var i = 0; i < boundaries.Length; i++)
            Assert.Equal(boundaries[i], layout.HitTest(xs[i] + 0.5f, 5));
        // Inside the emoji's surrogate pair there is no caret stop.
        Assert.DoesNotContain(2, Enumerable.Range(0, 60).Select(x => layout.HitTest(x, 5)));
    }

    [Fact]
    public void Latin_Text_Is_Shaped_With_Kerning_And_Ligatures()
    {
        float Width(string s, FontLibrary? fonts = null)
        {
            using var l = TextLayout.Create(s, new TextStyle(100, SKColors.Black), new TextLayoutOptions(), fonts);
            return l.Width;
        }
        // "AV" kerns tighter than its letters side by side (about 1.5 at size 100).
        Assert.True(Width("AV") < Width("A") + Width("V") - 0.5f, $"{Width("AV")} vs {Width("A") + Width("V")}");
        var unshaped = FontLibrary.Load(FontLibrary.Default.Directory);
        unshaped.UseShaping = false;
        Assert.Equal(Width("A", unshaped) + Width("V", unshaped), Width("AV", unshaped), 0.01);
        // Chinese is the same either way: one em per character.
        Assert.Equal(300, Width("中文字"), 0.01);
        Assert.Equal(300, Width("中文字", unshaped), 0.01);
        // A ligature ("ffi") is one glyph, but the caret still stops at each letter's index.
        using var office = TextLayout.Create("office", Style, new TextLayoutOptions());
        var xs = Enumerable.Range(0, 7).Select(i => office.GetCaret(i).x).ToArray();
        Assert.Equal(xs.OrderBy(x => x), xs);
        Assert.Equal(office.Width, xs[6], 0.01);
    }

    [Fact]
    public void Shaping_Survives_Garbage_Collection()
    {
        // The shaper's font data must stay put for the native side: collect between layouts.
        var fonts = FontLibrary.Load(FontLibrary.Default.Directory);
        for (var i = 0; i < 3; i++)
        {
            using var layout = TextLayout.Create("Office 办公室 AVA", Style, new TextLayoutOptions(), fonts);
            Assert.True(layout.Width > 0);
            GC.Collect();
            GC.WaitForPendingFinalizers();
        }
    }

    [Fact]
    public void Characters_Missing_From_The_Font_Fall_Back_To_A_System_Font()
    {
        // The shipped font has no emoji; the library asks the system (and never returns null).
        var face = FontLibrary.Default.Resolve(0x1F600, false);
        Assert.NotNull(face);
        Assert.Same(FontLibrary.Default.Regular, FontLibrary.Default.Resolve('中', false));
    }

    [Theory]
    [InlineData("😀")]            // a pictograph outside the basic plane
    [InlineData("❤️")]            // a heart asked for in emoji presentation (U+FE0F)
    [InlineData("👨‍👩‍👧")]        // a family joined with U+200D
    [InlineData("🇨🇳")]           // a flag of two regional indicators
    [InlineData("1️⃣")]            // a keycap
    public void Emoji_are_drawn_with_the_colour_emoji_font_as_one_character(string emoji)
    {
        // The scripts install Debian's fonts-noto-color-emoji with the other system packages.
        Assert.NotNull(FontLibrary.Default.Emoji);
        using var layout = TextLayout.Create("安全" + emoji + "第一", Style, new TextLayoutOptions(), FontLibrary.Default);
        Assert.Same(FontLibrary.Default.Emoji, FontLibrary.Default.ResolveCluster(emoji, false));
        Assert.Same(FontLibrary.Default.Regular, FontLibrary.Default.ResolveCluster("安", false));
        Assert.True(layout.Width > 0);
    }
}
