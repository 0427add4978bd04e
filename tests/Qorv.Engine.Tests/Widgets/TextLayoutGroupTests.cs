/*
 * Checks that wrapped text drives layout from the inside out: Text reports a height for its width,
 * the vertical group stacks the children, and the size fitter resizes the root.
 */
using Qorv.Engine.Widgets;

namespace Qorv.Engine.Tests.Widgets;

public class TextInLayoutGroupTests
{
    [Fact]
    public void Wrapped_Text_Gives_A_Layout_Group_Its_Height_And_Follows_Text_Changes()
    {
        // 300 wide with 10 padding: 280 for text, 14 characters of 20 per line, 30 per line.
        using var f = new WidgetFixture("""
            <Node name="Root" anchor="top-left" size="300,10">
              <VerticalLayoutGroup padding="10" spacing="5" childControlHeight="true" childForceExpandHeight="false"/>
              <ContentSizeFitter verticalFit="PreferredSize"/>
              <Node name="A"><Text text="一二三四五六七八九十一二三四五六七八九十" fontSize="20" lineSpacing="1.5"/></Node>
              <Node name="B"><Text text="一" fontSize="20" lineSpacing="1.5"/></Node>
            </Node>
            """);
        // Twenty characters wrap as 14 + 6, two lines of 30.
        Assert.Equal(60, f.Root.Find("A")!.RectSize.Y, 0.5);
        Assert.Equal(10 + 60 + 5 + 30 + 10, f.Root.RectSize.Y, 0.5);
        f.Get<Qorv.Engine.Widgets.Text>("B").text = "一二三四五六七八九十一二三四五六七八九十一二三四五六七八九十";
        // Layout catches up during a frame; 30 characters then need three lines, 90 high.
        f.Runtime.RunFrame();
        Assert.Equal(10 + 60 + 5 + 90 + 10, f.Root.RectSize.Y, 0.5);
    }
}
