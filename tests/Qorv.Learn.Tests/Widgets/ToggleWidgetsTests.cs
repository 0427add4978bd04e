/*
 * Checks toggle buttons and their groups, toggle styles, the click widget and the widget scaler,
 * and then the binding of a toggle button to a marked method. The first class builds its nodes in
 * code under a stretched canvas in a headless runtime. Its Button helper returns the button with a
 * list of the values its listener heard, so tests can compare the state with the notifications,
 * which differ when a change is silent. The second class runs the Binder in two steps, passing the
 * result of BindNodes to BindHandlers.
 */
using System.Numerics;
using com.qorv.game;
using Com.Qorv.UI;
using Qorv.Engine;
using Qorv.Engine.Assets;
using Qorv.Engine.Widgets;

namespace Qorv.Learn.Tests.Widgets;

public sealed class ToggleWidgetsTests : IDisposable
{
    private readonly EngineRuntime _rt = EngineRuntime.CreateHeadless();
    private readonly Node _canvas;

    public ToggleWidgetsTests()
    {
        _canvas = _rt.Scene.CreateRoot("Canvas");
        _canvas.AnchorMin = Vector2.Zero;
        _canvas.AnchorMax = Vector2.One;
        _canvas.SizeDelta = Vector2.Zero;
    }

    public void Dispose() => _rt.Dispose();

    private (ToggleButton button, List<bool> heard) Button(string name, ToggleButtonGroup? group = null, bool on = false)
    {
        var node = new Node(name, _canvas);
        node.AddComponent<Image>();
        var b = node.AddComponent<ToggleButton>();
        var heard = new List<bool>();
        b.onValueChanged.AddListener(heard.Add);
        // The order matters: the listener is attached already, so the starting state is set
        // silently to keep heard empty, and the button is on before it joins the group.
        if (on) b.SetIsOnWithoutNotify(true);
        if (group != null) b.group = group;
        return (b, heard);
    }

    private ToggleButtonGroup Group(bool allowSwitchOff = false)
    {
        var g = new Node("Group", _canvas).AddComponent<ToggleButtonGroup>();
        g.allowSwitchOff = allowSwitchOff;
        return g;
    }

    [Fact]
    public void Setting_a_state_notifies_once_setting_it_again_or_silently_does_not()
    {
        var (b, heard) = Button("b");
        // Five calls give one event. The first turns the button on; the next two ask for the state
        // it already has; the silent call turns it off unheard, so the last one finds nothing to
        // change.
        b.isOn = true;
        b.isOn = true;
        b.Set(true, true);
        b.SetIsOnWithoutNotify(false);
        b.isOn = false;
        Assert.Equal(new[] { true }, heard);
        Assert.False(b.isOn);
    }

    [Fact]
    public void Pictures_follow_the_state_and_the_pointer()
    {
        // The sprites are blank and are compared by reference, so only their identity matters.
        Sprite S(string n) => Sprite.FromImage(SkiaSharp.SKImage.Create(new SkiaSharp.SKImageInfo(2, 2)), name: n);
        var (b, _) = Button("b");
        var off = new SpriteState { normalSprite = S("off"), highlightedSprite = S("offH"), pressedSprite = S("offP") };
        var on = new SpriteState { normalSprite = S("on"), highlightedSprite = S("onH"), pressedSprite = S("onP") };
        b.spriteStateGroups.Add(new SpriteGroup { spriteGroupType = SpriteGroupType.unCheck, spriteState = off });
        b.spriteStateGroups.Add(new SpriteGroup { spriteGroupType = SpriteGroupType.check, spriteState = on });
        var image = b.Node.GetComponent<Image>()!;

        // The sprite groups were added after the component, so the first one is selected by hand;
        // from here on a change of state selects the group.
        b.SelectSpriteStateGroup(SpriteGroupType.unCheck);
        Assert.Same(off.normalSprite, image.overrideSprite);
        b.isOn = true;
        Assert.Equal(SpriteGroupType.check, b.CurrentSpriteGroupType);
        Assert.Same(on.normalSprite, image.overrideSprite);
        // currentSpriteState belongs to the check group now, so the pressed picture must be the
        // one from the on set.
        b.DoSpriteSwap(b.currentSpriteState.pressedSprite);
        Assert.Same(on.pressedSprite, image.overrideSprite);
        // Silent applies to the listeners only; the picture still changes.
        b.SetIsOnWithoutNotify(false);
        Assert.Same(off.normalSprite, image.overrideSprite);
    }

    [Fact]
    public void A_group_without_switch_off_keeps_exactly_one_on()
    {
        var g = Group();
        var (a, heardA) = Button("a", g, on: true);
        var (b, heardB) = Button("b", g);

        // Turning b on makes the group turn a off, and a's listener hears that as false.
        b.isOn = true;
        Assert.Equal((false, true), (a.isOn, b.isOn));
        Assert.Equal(new[] { false }, heardA);
        Assert.Equal(new[] { true }, heardB);

        b.isOn = false; // cannot be switched off
        Assert.True(b.isOn);
        Assert.Equal(new[] { b }, g.ActiveToggleButtons());

        // False makes the call silent. It may leave the group with no button on although
        // allowSwitchOff is false, so the group breaks its own rule until EnsureValidState runs.
        g.SetAllToggleButtonsOff(false);
        Assert.False(g.AnyToggleButtonsOn());
        Assert.False(g.allowSwitchOff);
        Assert.Equal(new[] { true }, heardB); // silent

        g.EnsureValidState();
        // The repair turns on the group's first button, a, and not b, which was on last.
        Assert.True(a.isOn);
    }

    [Fact]
    public void Silent_changes_stay_silent_in_the_rest_of_the_group()
    {
        var g = Group();
        var (a, heardA) = Button("a", g, on: true);
        var (b, heardB) = Button("b", g);
        b.SetIsOnWithoutNotify(true);
        Assert.False(a.isOn);
        // Button a did change, from on to off, but the silence asked for on b carries through the
        // group to it.
        Assert.Empty(heardA);
        Assert.Empty(heardB);
    }

    [Fact]
    public void Notifying_for_a_button_outside_the_group_is_an_argument_error()
    {
        var g = Group();
        var (stranger, _) = Button("stranger");
        var e = Assert.Throws<ArgumentException>(() => g.NotifyToggleButtonOn(stranger));
        // The two checks fix the first word of the message and the phrase with the group's name,
        // and leave the wording between them open.
        Assert.Equal("ToggleButton stranger (Com.Qorv.UI.ToggleButton) is not part of ToggleButtonGroup Group".Split(' ')[0], e.Message.Split(' ')[0]);
        Assert.Contains("is not part of ToggleButtonGroup Group", e.Message);
    }

    [Fact]
    public void Toggle_style_colours_at_once_but_shows_checked_only_graphics_after_the_first_change()
    {
        var node = new Node("t", _canvas);
        var icon = new Node("Icon", node).AddComponent<Image>();
        var dot = new Node("Dot", node).AddComponent<Image>();
        // Switched off so that the toggle's state and the style's lists are complete before the
        // style starts.
        node.SetActive(false);
        var toggle = node.AddComponent<Toggle>();
        toggle.SetIsOnWithoutNotify(true);
        var style = node.AddComponent<ToggleStyle>();
        style.checkedColor = Color.Red;
        style.uncheckedColor = Color.Gray;
        style.graphics.Add(icon);
        style.vgraphics.Add(dot);
        node.SetActive(true); // created now

        Assert.Equal(Color.Red, icon.Color);
        // The toggle is on from the start, yet the dot is hidden: startup applies the colours
        // only. The toggle has to go off and on again, because setting it to true now would be no
        // change.
        Assert.False(dot.Enabled);
        toggle.isOn = false;
        Assert.Equal(Color.Gray, icon.Color);
        toggle.isOn = true;
        Assert.True(dot.Enabled);
    }

    [Fact]
    public void New_toggle_style_applies_its_styles_while_on_and_restores_the_look_while_off()
    {
        var node = new Node("t", _canvas);
        var label = new Node("Label", node).AddComponent<Text>();
        // This colour and the badge's visibility are the look the style must bring back when the
        // toggle goes off.
        label.Color = Color.Gray;
        var badge = new Node("Badge", node).AddComponent<Image>();
        node.SetActive(false);
        var toggle = node.AddComponent<Toggle>();
        var style = node.AddComponent<NewToggleStyle>();
        style.graphics.Add(new NewGraphicStyle { graphics = label, style = new Style { color = Color.Red } });
        style.graphics.Add(new NewGraphicStyle { graphics = badge, style = new Style { isVisible = false } });
        node.SetActive(true);

        toggle.isOn = true;
        Assert.Equal((Color.Red, false), (label.Color, badge.Enabled));
        toggle.isOn = false;
        Assert.Equal((Color.Gray, true), (label.Color, badge.Enabled));
    }

    [Fact]
    public void Click_widget_runs_the_last_action_once_and_hides_the_marker_without_one()
    {
        var node = new Node("Row", _canvas);
        node.AddComponent<Image>();
        var button = node.AddComponent<Button>();
        var widget = node.AddComponent<ClickWidget>();
        widget.title = new Node("Title", node).AddComponent<Text>();
        widget.content = new Node("Content", node).AddComponent<Text>();
        var moreNode = new Node("More", node);
        widget.more = moreNode.AddComponent<Button>();

        int first = 0, second = 0;
        widget.SetData("账号", null, null, () => first++);
        // A null text keeps the earlier one, so the title stays while the content is filled in.
        // The action is replaced, not added, so one click gives first = 0 and second = 1.
        widget.SetData(null, "demo", null, () => second++);
        button.onClick.Invoke();
        Assert.Equal((0, 1), (first, second));
        Assert.Equal(("账号", "demo"), (widget.title.text, widget.content.text));
        Assert.True(moreNode.ActiveSelf);

        // A null action, unlike a null text, does take effect: the old action no longer runs and
        // the marker is hidden.
        widget.SetData(null, null, null, null);
        button.onClick.Invoke();
        Assert.Equal(1, second);
        Assert.False(moreNode.ActiveSelf);
    }

    /// <summary>
    /// Against the reference of 750 x 1334, match 0 takes the width ratio, 1500 / 750 = 2, and
    /// match 1 the height ratio, 2668 / 1334 = 2. At 0.5 the ratios 2 and 1 blend evenly to 1.5.
    /// </summary>
    [Theory]
    [InlineData(1500, 1334, 0f, 2f)]
    [InlineData(750, 2668, 1f, 2f)]
    [InlineData(1500, 1334, 0.5f, 1.5f)]
    public void Widget_scaler_follows_the_display(int width, int height, float match, float expected)
    {
        _rt.Headless!.Resize(width, height);
        _rt.RunFrame();
        var node = new Node("Scaled", _canvas);
        var scaler = node.AddComponent<WidgetScaler>();
        scaler.ReferenceResolution = new Vector2(750, 1334);
        scaler.matchWidthOrHeight = match;
        _rt.RunFrame();
        Assert.Equal(expected, node.LocalScale.X, 3);
        Assert.Equal(expected, scaler.m_PrevScaleFactor, 3);
        node.LocalScale = Vector3.One; // a frame with the same size leaves the node alone
        _rt.RunFrame();
        Assert.Equal(1f, node.LocalScale.X);
    }
}

/// <summary>
/// Ties a method to a button through its attribute: the path is looked up below the root passed to
/// BindNodes, so it starts at Canvas and leaves out Window.
/// </summary>
public sealed class ToggleButtonBindingTests : IDisposable
{
    private readonly EngineRuntime _rt = EngineRuntime.CreateHeadless();

    public void Dispose() => _rt.Dispose();

    private sealed class Owner
    {
        public readonly List<bool> heard = new();

        [ButtonExtensionsOnValueChanged("Canvas/remeber")]
        public void Remeber(bool isOn) => heard.Add(isOn);
    }

    [Fact]
    public void The_marked_method_hears_every_change_of_the_button_at_the_path()
    {
        var root = _rt.Scene.CreateRoot("Window");
        var button = new Node("remeber", new Node("Canvas", root)).AddComponent<ToggleButton>();
        var owner = new Owner();
        Qorv.Framework.Binder.BindHandlers(Qorv.Framework.Binder.BindNodes(owner, root));

        button.isOn = true;
        button.isOn = false;
        Assert.Equal(new[] { true, false }, owner.heard);
    }

    [Fact]
    public void A_missing_button_is_logged_with_its_path()
    {
        var root = _rt.Scene.CreateRoot("Window");
        // The path resolves here but the component is missing, and binding must log that instead
        // of throwing.
        new Node("remeber", new Node("Canvas", root)); // a node without a toggle button
        using var log = Qorv.Framework.FrameworkLog.Capture();
        Qorv.Framework.Binder.BindHandlers(Qorv.Framework.Binder.BindNodes(new Owner(), root));
        Assert.Contains("未找到Btn:Canvas/remeber", log.Errors);
    }
}
