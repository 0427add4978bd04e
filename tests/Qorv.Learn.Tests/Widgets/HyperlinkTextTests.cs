/*
 * Checks how BuildOutputText turns anchors into colour tags and adds to the caller's list where
 * each link lies among the drawn characters.
 */
using com.qorv.game;
using Qorv.Engine;

namespace Qorv.Learn.Tests.Widgets;

public class HyperlinkTextTests
{
    [Fact]
    public void Anchors_become_coloured_link_text_with_the_drawn_characters_they_cover()
    {
        var links = new List<HyperlinkInfo>();
        var output = HyperlinkText.BuildOutputText("读<b>完</b><a href=user-agreement>《协议》</a>和<a href=\"privacy\">隐私\n政策</a>。", new Color(0x2F / 255f, 0x6B / 255f, 1f), links);
        Assert.Equal("读<b>完</b><color=#2F6BFF>《协议》</color>和<color=#2F6BFF>隐私\n政策</color>。", output);
        // Tags take no positions, but a line break does. 读完 fills 0 and 1, 《协议》 fills 2 to 5, 和 is
        // 6, and the five characters of the second link fill 7 to 11; each end index is one past
        // the last character.
        Assert.Equal(new[] { ("user-agreement", 2, 6), ("privacy", 7, 12) }, links.Select(l => (l.name, l.startIndex, l.endIndex)).ToArray());
    }

    [Theory]
    [InlineData("no links here")]
    [InlineData("<a href=>empty</a>")]
    [InlineData("<a href=x y>spaced</a>")]
    public void Text_without_a_well_formed_anchor_is_left_as_it_is(string text)
    {
        var links = new List<HyperlinkInfo>();
        // An empty address, or a blank in an unquoted one, is no anchor, so even its tags stay in
        // the output.
        Assert.Equal(text, HyperlinkText.BuildOutputText(text, Color.Blue, links));
        Assert.Empty(links);
    }
}
