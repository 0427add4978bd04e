/*
 * Builds a list with a hidden template row, clones the row with EngineObject.Instantiate and
 * compares the two. Plain values must be copied, references to nodes inside the row must point
 * into the clone, and references outside it must stay on the shared object. Edits to the clone
 * must then leave the template and its listeners alone.
 */
using Qorv.Engine.Widgets;

namespace Qorv.Engine.Tests.Widgets;

/// <summary>Lists clone a hidden row template per record: the clone must carry the widgets' state, not their listeners.</summary>
public class CloneTests
{
    [Fact]
    public void A_Cloned_Row_Keeps_Widget_State_And_Gets_Its_Own_Events()
    {
        using var f = new WidgetFixture("""
            <Node name="List" anchor="stretch">
              <ToggleGroup allowSwitchOff="true"/>
              <Node name="Template" active="false" size="600,100">
                <Image sprite="Sprites/play" color="@primary" radius="8"/>
                <Toggle isOn="true" group=".." graphic="Mark"/>
                <Node name="Mark"><Image/></Node>
                <Node name="Title"><Text text="模板" fontSize="30" bold="true" overflow="Ellipsis"/></Node>
                <Node name="Input"><Image/><InputField textComponent="Text" text="默认" characterLimit="3"/>
                  <Node name="Text"><Text/></Node>
                </Node>
              </Node>
            </Node>
            """);
        var template = f.Root.Find("Template")!;
        var clicks = 0;
        // This listener exists only on the template, so any count above zero would mean that the
        // clone kept it.
        template.GetComponent<Toggle>()!.onValueChanged.AddListener(_ => clicks++);

        var row = EngineObject.Instantiate(template, f.Root);
        // The template is inactive, so its clone is switched on before a frame is run.
        row.SetActive(true);
        f.Runtime.RunFrame();

        var title = row.Find("Title")!.GetComponent<Qorv.Engine.Widgets.Text>()!;
        Assert.Equal(("模板", 30f, true, Qorv.Engine.Text.TextOverflow.Ellipsis), (title.text, title.fontSize, title.bold, title.overflow));
        var image = row.GetComponent<Image>()!;
        Assert.Same(template.GetComponent<Image>()!.sprite, image.sprite);
        Assert.Equal((8f, Color.FromBytes(0x2F, 0x6B, 0xFF)), (image.radius, image.Color));
        var toggle = row.GetComponent<Toggle>()!;
        Assert.True(toggle.isOn);
        // The group lies outside the cloned subtree (".." is the list), so both rows share it; the
        // graphic lies inside, so the clone has its own.
        Assert.Same(f.Get<ToggleGroup>(), toggle.group);
        Assert.Same(row.Find("Mark")!.GetComponent<Image>(), toggle.graphic);
        toggle.isOn = false;
        Assert.Equal(0, clicks);

        var input = row.Find("Input")!.GetComponent<InputField>()!;
        Assert.Same(row.Find("Input/Text")!.GetComponent<Qorv.Engine.Widgets.Text>(), input.textComponent);
        Assert.Equal("默认", input.text);
        // Four characters against a limit of 3 show that the limit was cloned too.
        input.text = "一二三四";
        Assert.Equal("一二三", input.text);
        Assert.Equal("一二三", input.textComponent!.GetLayout().Text);
        Assert.Equal("默认", template.Find("Input")!.GetComponent<InputField>()!.text);
    }
}
