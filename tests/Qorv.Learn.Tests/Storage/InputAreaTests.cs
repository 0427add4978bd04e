/*
 * Drives two input widgets on a headless Driver: an InputArea, whose clear button follows the text
 * of its field, and a MyInputField, which reports that it lost the selection. Each test builds its
 * nodes by hand under a canvas stretched by Full, and runs a frame before it taps or selects
 * anything.
 */
using System.Numerics;
using com.qorv.game;
using Qorv.Engine;
using Qorv.Engine.Hosting;
using Qorv.Engine.Widgets;
using Image = Qorv.Engine.Widgets.Image;

namespace Qorv.Learn.Tests.Storage;

public class InputAreaTests
{
    /// <summary>
    /// Anchors at the parent's two corners with a zero SizeDelta make the node exactly as large as
    /// its parent.
    /// </summary>
    private static Node Full(Node node)
    {
        node.AnchorMin = Vector2.Zero;
        node.AnchorMax = Vector2.One;
        node.SizeDelta = Vector2.Zero;
        return node;
    }

    [Fact]
    public void The_clear_button_shows_while_there_is_text_and_clears_it_when_tapped()
    {
        var driver = Driver.CreateHeadless();
        var canvas = Full(driver.Scene.CreateRoot("Canvas"));
        // Built inactive and switched on, as a template is: the fields are set before the component wakes.
        var field = new Node("InputField", canvas) { SizeDelta = new Vector2(400, 80) };
        field.SetActive(false);
        field.AddComponent<Image>();
        var input = field.AddComponent<InputField>();
        input.text = "demo";
        var clear = new Node("clear", field) { SizeDelta = new Vector2(40, 40), AnchoredPosition = new Vector2(150, 0) };
        clear.AddComponent<Image>();
        var area = field.AddComponent<InputArea>();
        area.clearContent = clear.AddComponent<Button>();
        field.SetActive(true);
        driver.Runtime.RunFrame();

        Assert.True(clear.ActiveSelf);
        Assert.Equal("demo", area.text);
        // Setting the text from code must switch the button at once, as no frame runs between the
        // assignment and the check.
        input.text = "";
        Assert.False(clear.ActiveSelf);
        input.text = "demo2";
        Assert.True(clear.ActiveSelf);
        driver.Runtime.RunFrame();
        driver.Click("Canvas/InputField/clear");
        driver.Runtime.RunFrame();
        // The tap has to reach the field's own text as well as the area's view of it, and the
        // emptied text hides the button again.
        Assert.Equal("", input.text);
        Assert.Equal("", area.text);
        Assert.False(clear.ActiveSelf);
    }

    [Fact]
    public void MyInputField_reports_losing_the_selection_with_its_typing_flag()
    {
        var driver = Driver.CreateHeadless();
        var canvas = Full(driver.Scene.CreateRoot("Canvas"));
        var node = new Node("Field", canvas) { SizeDelta = new Vector2(400, 80) };
        node.AddComponent<Image>();
        var field = node.AddComponent<MyInputField>();
        var seen = new List<bool>();
        field.onFocusChanged.AddListener(seen.Add);
        driver.Runtime.RunFrame();
        driver.Events.SetSelected(node);
        Assert.True(field.isFocused);
        driver.Events.SetSelected(null);
        // One entry for the whole select and deselect, during which nothing was typed; an event on
        // gaining the focus too would make two.
        Assert.Equal(new[] { false }, seen);
    }
}
