/*
 * Drives the CBA_ adaptors, which write a value to a widget member chosen by name, and checks what
 * reaches the widget. Each test builds nodes and components in a headless host that is never
 * started, passes values through the shared Set helper, and reads the component back. Wrong-typed
 * values are sent between valid ones, so an assertion shows both that the good value arrived and
 * that the bad one left it alone. The last test uses two private props types and a recording
 * component to follow props from a node, or a list of records, to its targets.
 */
using com.qorv.game;
using Qorv.Engine;
using Qorv.Engine.Text;
using Qorv.Engine.Widgets;
using Qorv.Framework;

namespace Qorv.Learn.Tests.Startup;

[Collection(StartupCollection.Name)]
public class BindAdaptorTests
{
    /// <summary>
    /// The adaptor's true result means only that the member name is known; values of the wrong type
    /// are ignored and still return true, so each test must read the component afterwards.
    /// </summary>
    private static void Set(BindAdaptor a, object target, string member, object? value) =>
        Assert.True(a.Set(target, member, value), $"no setter for {member}");

    [Fact]
    public void Text_and_image_setters_take_their_own_types_and_ignore_others()
    {
        using var host = HeadlessClient.Unstarted();
        var node = host.Runtime.Scene.CreateRoot("n");
        var text = node.AddComponent<Text>();
        var image = new Node("i", node).AddComponent<Image>();
        var t = new CBA_Text();
        var i = new CBA_Image();

        // Text accepts a non-string value and shows its string form, so 42 becomes "42", whereas a
        // colour given as the string "red" is not parsed and the text stays white.
        Set(t, text, "text", 42);
        Set(t, text, "color", "red");
        Assert.Equal(("42", Color.White), (text.text, text.Color));
        Set(t, text, "color", Color.Red);
        Assert.Equal(Color.Red, text.Color);

        Set(i, image, "fillAmount", 0.25f);
        // The string "0.9" is not parsed, so the fill stays at 0.25; the double 0.5 below is
        // accepted and narrowed to a float.
        Set(i, image, "fillAmount", "0.9");
        Set(i, image, "color", 3);
        Assert.Equal((0.25f, Color.White), (image.fillAmount, image.Color));
        Set(i, image, "fillAmount", 0.5d);
        Assert.Equal(0.5f, image.fillAmount);

        // The capture spans all three sprite assignments, and just one error is allowed in total.
        // The number 7 must leave the sprite loaded by the first assignment in place.
        using var log = FrameworkLog.Capture();
        Set(i, image, "overrideSprite", "Sprites/icon_clear");
        Assert.NotNull(image.overrideSprite);
        Set(i, image, "overrideSprite", 7);
        Assert.NotNull(image.overrideSprite);
        Set(i, image, "overrideSprite", "Sprites/no_such_picture");
        Assert.Single(log.Errors);
    }

    [Fact]
    public void Input_toggle_and_button_setters_replace_listeners_and_ignore_wrong_types()
    {
        using var host = HeadlessClient.Unstarted();
        var root = host.Runtime.Scene.CreateRoot("n");
        var field = new Node("f", root).AddComponent<InputField>();
        var toggle = new Node("t", root).AddComponent<Toggle>();
        var button = new Node("b", root).AddComponent<Button>();
        var f = new CBA_InputField();

        Set(f, field, "text", "abc");
        Assert.Equal("abc", field.text);
        Set(f, field, "text", 5); // not text: clears
        Assert.Equal("", field.text);
        // The enum member's name as a string is not converted; only a real ContentType value
        // changes the field.
        Set(f, field, "contentType", "Password");
        Assert.Equal(ContentType.Standard, field.contentType);
        Set(f, field, "contentType", ContentType.Password);
        Assert.Equal(ContentType.Password, field.contentType);
        Set(f, field, "asteriskChar", '*');
        Assert.Equal('*', field.asteriskChar);

        var seen = new List<string>();
        field.onValueChanged.AddListener(_ => seen.Add("old"));
        // Setting "AddListener" replaces the listeners already there, so "old" never appears. The
        // string passed next is ignored and leaves this callback bound, which is why one edit
        // yields exactly "new x".
        Set(f, field, "AddListener", (Action<string>)(v => seen.Add("new " + v)));
        Set(f, field, "AddListener", "not a callback");
        field.text = "x";
        Assert.Equal(new[] { "new x" }, seen);

        var changes = new List<bool>();
        toggle.onValueChanged.AddListener(_ => changes.Add(false));
        new CBA_Toggle().Set(toggle, "AddListener", (Action<bool>)changes.Add);
        toggle.isOn = true;
        Assert.Equal(new[] { true }, changes);

        int clicks = 0;
        var b = new CBA_Button();
        // Adding 100 makes a surviving old listener obvious: the count would be 101 instead of 1.
        button.onClick.AddListener(() => clicks += 100);
        Set(b, button, "onClick", (Action)(() => clicks++));
        Set(b, button, "AddListener", 3);
        button.onClick.Invoke();
        Assert.Equal(1, clicks);
        // Null is not treated like a wrong type here: it clears the listeners, while the 3 sent to
        // "AddListener" above left the click callback working.
        Set(b, button, "onClick", null);
        Assert.Equal(0, button.onClick.ListenerCount);
    }

    private sealed class ItemProps : PropsBase
    {
        public string title = "";
    }

    private sealed class OtherProps : PropsBase { }

    /// <summary>A props-driven component that records what it was given.</summary>
    private sealed class ItemTarget : Component, IPropsTarget
    {
        public readonly List<string> Got = new();

        /// <summary>
        /// Returning false refuses the props without recording anything, which is how OtherProps
        /// leaves no trace in Got.
        /// </summary>
        public bool TryApplyProps(PropsBase props)
        {
            if (props is not ItemProps p) return false;
            Got.Add(p.title);
            return true;
        }
    }

    [Fact]
    public void PropsBindLogic_applies_props_to_the_nodes_component_and_to_each_child_and_refuses_other_values()
    {
        using var host = HeadlessClient.Unstarted();
        var list = host.Runtime.Scene.CreateRoot("list");
        // ToArray runs the lazy query at once, so row0 and row1 become children before "single" is
        // created. BindChildren pairs records with children by position, so this order decides who
        // gets "r2".
        var rows = Enumerable.Range(0, 2).Select(i => new Node("row" + i, list).AddComponent<ItemTarget>()).ToArray();
        var single = new Node("single", list);
        var one = single.AddComponent<ItemTarget>();
        var logic = new CBA_PropsBindLogic();
        using var log = FrameworkLog.Capture();

        Set(logic, single, "BindChild", new ItemProps { title = "a" });
        Set(logic, single, "BindChild", "not props");
        Set(logic, single, "BindChild", new OtherProps()); // props the component does not take: skipped
        Set(logic, list, "BindChildren", new List<ItemProps> { new() { title = "r0" }, new() { title = "r1" }, new() { title = "r2" }, new() { title = "r3" } });

        Assert.Equal(new[] { "r0" }, rows[0].Got);
        Assert.Equal(new[] { "r1" }, rows[1].Got);
        Assert.Equal(new[] { "a", "r2" }, one.Got); // "single" is the third child; the fourth record has no child
        // Only the plain string is reported, by its type name. Props refused by the component and
        // the surplus record "r3" are both passed over silently.
        Assert.Equal(new[] { "类型不是props:String" }, log.Errors);
    }
}
