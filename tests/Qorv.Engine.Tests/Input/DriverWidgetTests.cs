/*
 * Runs the driver against a small form built from template XML, so that input, focus, layout and
 * real widgets are tested together. Setup creates the runtime, instantiates the form and runs one
 * frame for layout; the caller disposes the runtime. One test follows text and key presses from
 * the field to the button, and the other follows a drag that begins on a clickable row inside a
 * scrolling list.
 */
using System.Numerics;
using Qorv.Engine.Hosting;
using Qorv.Engine.Templates;
using Qorv.Engine.Widgets;

namespace Qorv.Engine.Tests.Input;

/// <summary>The driver against real widgets laid out by real layout groups: the seams between input, layout and widgets.</summary>
public class DriverWidgetTests
{
    /// <summary>
    /// The list shows 300 units of a 1000-unit content, so it can scroll by 700. Inertia is off so
    /// that the content stops where the drag leaves it, and the row is a button so that a drag can
    /// be told from a click.
    /// </summary>
    const string Form = """
        <Node name="Form" anchor="stretch">
          <CanvasScaler/>
          <VerticalLayoutGroup padding="40" spacing="20" childForceExpandHeight="false"/>
          <Node name="Name">
            <Image color="#fff"/>
            <InputField textComponent="Text"/>
            <LayoutElement preferredHeight="96"/>
            <Node name="Text" anchor="stretch"><Text alignment="MiddleLeft" wrap="false"/></Node>
          </Node>
          <Node name="Ok">
            <Image color="#2f6bff"/>
            <Button/>
            <LayoutElement preferredHeight="96"/>
          </Node>
          <Node name="List">
            <Image color="#fff"/>
            <ScrollRect content="Content" horizontal="false" inertia="false"/>
            <RectMask/>
            <LayoutElement preferredHeight="300"/>
            <Node name="Content" anchor="stretch-top" height="1000">
              <Image color="#eee"/>
              <Node name="Row" anchor="stretch-top" height="100"><Image color="#ddd"/><Button/></Node>
            </Node>
          </Node>
        </Node>
        """;

    static (Driver d, Node root) Setup()
    {
        // A width of 375 makes the canvas scale 0.5, so one screen pixel is two units of the form.
        var d = Driver.CreateHeadless(375, 667);
        var root = TemplateLoader.Default.InstantiateXml(Form, "form.xml");
        d.Scene.AddRoot(root);
        // Without a frame the layout group would not yet have placed the nodes that the driver
        // aims at.
        d.RunFrames(1);
        return (d, root);
    }

    [Fact]
    public void Typing_Composing_Tab_And_Enter_Go_Through_Focus_To_The_Widgets()
    {
        var (d, root) = Setup();
        using var _ = d.Runtime;
        var field = root.Find("Name")!.GetComponent<InputField>()!;
        int clicks = 0;
        root.Find("Ok")!.GetComponent<Button>()!.onClick.AddListener(() => clicks++);

        d.Type("Form/Name", "张三");
        Assert.Equal("张三", d.TextOf("Form/Name"));
        Assert.True(d.Host.IsTextInputActive);

        d.Compose("li");
        Assert.Equal("li", field.compositionString);
        // Text being composed must stay out of the field's text until it is committed.
        Assert.Equal("张三", field.text);
        d.CommitComposition("李");
        Assert.Equal("张三李", field.text);

        d.PressKey(KeyCode.Tab);
        // Ok is the next focusable node after the field, so Tab selects it, which also ends the
        // field's editing and the host's text input.
        Assert.Equal(root.Find("Ok"), d.Events.CurrentSelected);
        Assert.False(field.isFocused);
        Assert.False(d.Host.IsTextInputActive);

        d.PressKey(KeyCode.Return);
        d.Click("Form/Ok");
        // Return on the selected button counts as one click and the pointer click as the second.
        Assert.Equal(2, clicks);
    }

    [Fact]
    public void Dragging_A_List_By_A_Row_Scrolls_It_Without_Clicking_The_Row()
    {
        var (d, root) = Setup();
        using var _ = d.Runtime;
        var content = root.Find("List/Content")!;
        int rowClicks = 0;
        root.Find("List/Content/Row")!.GetComponent<Button>()!.onClick.AddListener(() => rowClicks++);
        d.Click("Form/List/Content/Row");
        // This click proves the row responds, so a count still at 1 after the drag means the drag
        // really suppressed the click.
        Assert.Equal(1, rowClicks);
        float start = content.AnchoredPosition.Y;

        // 150 reference units up; the canvas is scaled by 0.5 on this screen.
        d.DragBy("Form/List/Content/Row", new Vector2(0, 75), steps: 5);
        float afterDrag = content.AnchoredPosition.Y;
        Assert.Equal(1, rowClicks);
        // 75 pixels at scale 0.5 are 150 units; requiring only 100 leaves room for the drag
        // threshold. A move of more than 100 also carries the 100-high row completely out of the
        // list's top.
        Assert.True(afterDrag > start + 100, $"content moved from {start} to {afterDrag}");

        d.Scroll("Form/List", -1);
        Assert.NotEqual(afterDrag, content.AnchoredPosition.Y);

        // Scrolled out of the viewport: a person could not tap it, and the driver says why.
        var ex = Assert.Throws<DriverException>(() => d.Click("Form/List/Content/Row"));
        Assert.Contains("outside 'Form/List'", ex.Message);
    }
}
