/*
 * Checks how toggles that share a group keep one selection through clicks, silent sets, disabling
 * and start-up, and how a toggle shows its graphic. Setup builds toggles A, B and C under the node
 * that holds the group, and adds the listeners after the fixture has run its first frame, so the
 * log holds only what a test causes. The group tests compare the log as well as the isOn states,
 * since a state can be right while its notifications are wrong.
 */
using Qorv.Engine.Widgets;

namespace Qorv.Engine.Tests.Widgets;

public class ToggleGroupTests
{
    /// <summary>
    /// Setup and the start test edit this text by exact string replacement, so respelling
    /// allowSwitchOff="false" or isOn="true" with its trailing space would make those edits
    /// silently do nothing.
    /// </summary>
    const string Xml = """
        <Node name="Root" anchor="stretch">
          <ToggleGroup allowSwitchOff="false"/>
          <Node name="A"><Image/><Toggle isOn="true" group=".."/></Node>
          <Node name="B"><Image/><Toggle group=".."/></Node>
          <Node name="C"><Image/><Toggle group=".."/></Node>
        </Node>
        """;

    static (WidgetFixture f, Toggle a, Toggle b, Toggle c, List<string> log) Setup(bool allowSwitchOff = false)
    {
        var f = new WidgetFixture(Xml.Replace("allowSwitchOff=\"false\"", $"allowSwitchOff=\"{allowSwitchOff}\""));
        var log = new List<string>();
        var a = f.Get<Toggle>("A");
        var b = f.Get<Toggle>("B");
        var c = f.Get<Toggle>("C");
        a.onValueChanged.AddListener(v => log.Add($"A={v}"));
        b.onValueChanged.AddListener(v => log.Add($"B={v}"));
        c.onValueChanged.AddListener(v => log.Add($"C={v}"));
        return (f, a, b, c, log);
    }

    [Fact]
    public void Clicking_Another_Toggle_Moves_The_Selection_And_It_Cannot_Be_Switched_Off()
    {
        var (f, a, b, _, log) = Setup();
        // A deconstructed tuple cannot be declared with using, so this second variable is what
        // disposes the runtime.
        using var _f = f;
        b.OnPointerClick(f.Pointer());
        Assert.Equal((false, true), (a.isOn, b.isOn));
        // The old selection reports off before the new one reports on.
        Assert.Equal(["A=False", "B=True"], log);
        log.Clear();
        b.OnPointerClick(f.Pointer());
        Assert.True(b.isOn);
        Assert.Empty(log);
    }

    [Fact]
    public void With_Switch_Off_Allowed_The_On_Toggle_Turns_Off()
    {
        var (f, a, _, _, log) = Setup(allowSwitchOff: true);
        using var _f = f;
        a.OnPointerClick(f.Pointer());
        Assert.False(a.isOn);
        Assert.Equal(["A=False"], log);
    }

    [Fact]
    public void A_Silent_Set_Stays_Silent_In_The_Whole_Group()
    {
        var (f, a, b, c, log) = Setup();
        using var _f = f;
        c.SetIsOnWithoutNotify(true);
        Assert.Equal((false, false, true), (a.isOn, b.isOn, c.isOn));
        Assert.Empty(log);
        // This clears the group even though switching off is not allowed; the false argument keeps
        // it silent.
        f.Get<ToggleGroup>().SetAllTogglesOff(false);
        Assert.False(f.Get<ToggleGroup>().AnyTogglesOn());
        Assert.False(f.Get<ToggleGroup>().allowSwitchOff);
        Assert.Empty(log);
        // Setting the same value again raises nothing either.
        a.isOn = true;
        // The set above turned A on and logged it, so only the repeated set below is judged.
        log.Clear();
        a.isOn = true;
        Assert.Empty(log);
    }

    [Fact]
    public void Toggles_Leave_The_Group_When_Disabled_And_Rejoin_When_Enabled()
    {
        var (f, a, b, _, _) = Setup();
        using var _f = f;
        var group = f.Get<ToggleGroup>();
        Assert.Equal(3, group.toggles.Count);
        b.Node.SetActive(false);
        Assert.DoesNotContain(b, group.toggles);
        b.isOn = true;                  // not in the group now: A stays on
        Assert.True(a.isOn);
        b.Node.SetActive(true);         // rejoining while on turns the others off
        Assert.Contains(b, group.toggles);
        Assert.Equal((false, true), (a.isOn, b.isOn));
        b.Node.SetActive(false);
        // B is disabled and so no longer a member, which the group refuses with an exception.
        Assert.Throws<ArgumentException>(() => group.NotifyToggleOn(b));
    }

    [Fact]
    public void A_Group_Without_Switch_Off_Turns_Its_First_Toggle_On_At_Start()
    {
        using var f = new WidgetFixture(Xml.Replace("isOn=\"true\" ", ""));
        Assert.True(f.Get<Toggle>("A").isOn);
        Assert.False(f.Get<Toggle>("B").isOn);
    }

    [Fact]
    public void The_Graphic_Shows_Only_While_On()
    {
        // By default the toggle hides its graphic through the Image's Enabled flag; with
        // ActivateNode it switches the whole Mark node.
        using var f = new WidgetFixture("""
            <Node name="T"><Image/><Toggle graphic="Check"/><Node name="Check"><Image/></Node>
              <Node name="U"><Image/><Toggle graphic="Mark" toggleTransition="ActivateNode"/><Node name="Mark"><Image/></Node></Node>
            </Node>
            """);
        var t = f.Get<Toggle>();
        Assert.False(f.Get<Image>("Check").Enabled);
        t.isOn = true;
        Assert.True(f.Get<Image>("Check").Enabled);
        var u = f.Get<Toggle>("U");
        Assert.False(f.Root.Find("U/Mark")!.ActiveSelf);
        u.isOn = true;
        Assert.True(f.Root.Find("U/Mark")!.ActiveSelf);
    }
}
