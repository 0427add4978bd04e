/*
 * Covers separate widget behaviours, from tabs and button graphics to folding, splitting, text
 * sizing and hover motion, with one test for each. The tab test loads a template; the others build
 * nodes in code under the scene's canvas. Where a component reads its settings when it starts, the
 * node is switched off, filled and configured, and only then activated. Behaviour that runs per
 * frame moves on only when the test runs frames, so the number of frames is part of what is
 * checked.
 */
using System.Numerics;
using Qorv.Engine;
using Qorv.Engine.Layout;
using Qorv.Engine.Widgets;

namespace Qorv.Learn.Tests.Widgets;

public sealed class TabsAndBehavioursTests : IDisposable
{
    private readonly WidgetScene _scene = new();

    public void Dispose() => _scene.Dispose();

    [Fact]
    public void Tabs_show_the_page_of_the_tab_that_is_on()
    {
        var root = _scene.Load("Windows/Widgets/TabControl");
        var tabs = root.GetComponent<ComponentTabControl>()!;
        bool Shown(string page) => root.Find("Pages/" + page)!.ActiveSelf;
        Toggle Tab(string name) => root.Find("Tabs/" + name)!.GetComponent<Toggle>()!;

        // toggleIndexs maps a toggle to its position, and that position is the number Select takes
        // below.
        Assert.Equal(new[] { 0, 1, 2 }, new[] { "Catalog", "Intro", "Files" }.Select(t => tabs.toggleIndexs[Tab(t)]));
        Assert.Equal((true, false, false), (Shown("Catalog"), Shown("Intro"), Shown("Files")));

        _scene.Driver.Click("Canvas/TabControl/Tabs/Intro");
        Assert.Equal((false, true, false), (Shown("Catalog"), Shown("Intro"), Shown("Files")));

        tabs.Select(2);
        Assert.Equal((false, false, true), (Shown("Catalog"), Shown("Intro"), Shown("Files")));
        // With three tabs the valid indexes are 0 to 2; 3 and -1 are ignored and Files stays on.
        tabs.Select(3);
        tabs.Select(-1);
        Assert.True(Tab("Files").isOn);

        tabs.Select(0);
        tabs.Select(); // in a group that keeps one tab on, the first tab stays on
        Assert.True(Tab("Catalog").isOn);
        root.Find("Tabs")!.GetComponent<ToggleGroup>()!.allowSwitchOff = true;
        tabs.Select(); // otherwise it goes off silently: its page stays
        Assert.False(Tab("Catalog").isOn);
        Assert.True(Shown("Catalog"));
    }

    [Fact]
    public void A_button_passes_pointer_states_and_its_interactable_flag_to_its_graphics()
    {
        var node = new Node("B", _scene.Canvas) { SizeDelta = new Vector2(200, 100), AnchoredPosition = Vector2.Zero };
        node.SetActive(false);
        node.AddComponent<Image>();
        var colour = node.AddComponent<MyGraphic_Color>();
        // The colours are given in the order normal, hovered, pressed, as the checks below show.
        colour.SetColor(Color.White, Color.Gray, Color.Black);
        colour.disabledColor = Color.Red;
        var marker = new Node("Marker", node).AddComponent<Image>();
        var onlyWhenOff = marker.Node.AddComponent<MyGraphic_Interactable>();
        (onlyWhenOff.interactable_true, onlyWhenOff.interactable_false) = (false, true);
        var button = node.AddComponent<MyButton>();
        // Without a transition of its own the button leaves the image's colour to MyGraphic_Color,
        // so the colours read below come from that component.
        button.transition = Transition.None;
        node.SetActive(true);
        var image = node.GetComponent<Image>()!;
        // One graphic is on the button's own node and the other on its child Marker, so the button
        // must collect from its children too.
        Assert.Equal(2, button.grapics.Length);

        _scene.Driver.Hover("Canvas/B");
        Assert.Equal(Color.Gray, image.Color);
        _scene.Driver.PointerDown("Canvas/B");
        Assert.Equal(Color.Black, image.Color);
        _scene.Driver.PointerUp();
        // The pointer is still over the button, yet a release gives the normal colour, not the
        // hovered one.
        Assert.Equal(Color.White, image.Color);
        Assert.False(marker.Enabled);

        button.interactable = false;
        // The result is not used: the call is made for its effect, and the graphics are read after
        // it.
        button.IsInteractable();
        Assert.Equal(Color.Red, image.Color);
        Assert.True(marker.Enabled);
        _scene.Driver.MoveTo(new Vector2(700, 1300));
        Assert.Equal(Color.Red, image.Color); // no pointer states while not interactable
    }

    [Fact]
    public void The_fill_runs_from_one_to_ninety_nine_hundredths_and_wraps()
    {
        var node = new Node("Fill", _scene.Canvas);
        var image = node.AddComponent<Image>();
        var fill = node.AddComponent<fillAnimation>();
        fill.progress = image;
        var seen = new List<float>();
        // The fill grows by 0.01 a frame, so seen[i] is (i + 1) / 100 up to 0.99 at index 98. The
        // hundredth frame shows 0 instead of 1, and the next one starts again at 0.01. Three
        // decimals leave room for float error.
        for (int i = 0; i < 101; i++)
        {
            _scene.Runtime.RunFrame();
            seen.Add(image.fillAmount);
        }
        Assert.Equal(0.01f, seen[0], 3);
        Assert.Equal(0.99f, seen[98], 3);
        Assert.Equal(0f, seen[99], 3);
        Assert.Equal(0.01f, seen[100], 3);
    }

    [Fact]
    public void A_folding_group_starts_collapsed_and_switches()
    {
        var node = new Node("Fold", _scene.Canvas);
        node.SetActive(false);
        var a = new Node("A", node);
        var b = new Node("B", node);
        var fold = node.AddComponent<FoldingControl>();
        fold.transforms.AddRange(new[] { a, b });
        node.SetActive(true);
        Assert.False(a.ActiveSelf || b.ActiveSelf);
        fold.SwitchState();
        Assert.Equal((FoldingState.Expand, true, true), (fold.foldState, a.ActiveSelf, b.ActiveSelf));
        // Collapse hides the nodes but leaves foldState at Expand. The next SwitchState therefore
        // goes from Expand to Collapse, and the nodes stay hidden instead of opening.
        fold.Collapse();
        Assert.Equal((FoldingState.Expand, false), (fold.foldState, a.ActiveSelf));
        fold.SwitchState();
        Assert.Equal((FoldingState.Collapse, false), (fold.foldState, b.ActiveSelf));
    }

    [Fact]
    public void The_splitter_gives_the_lower_panel_what_the_upper_one_leaves()
    {
        var parent = new Node("Page", _scene.Canvas) { SizeDelta = new Vector2(750, 1000) };
        var up = new Node("Up", parent) { SizeDelta = new Vector2(750, 300) };
        var down = new Node("Down", parent) { SizeDelta = new Vector2(640, 10) };
        var splitter = parent.AddComponent<SplitterVerticalLayoutGroup>();
        (splitter.parent, splitter.up, splitter.down) = (parent, up, down);
        _scene.Runtime.RunFrame();
        // The height is what the upper panel leaves, 1000 - 300 = 700, in place of the 10 set
        // above; the width of 640 is kept. After the upper panel grows to 420, one more frame
        // gives 1000 - 420 = 580.
        Assert.Equal(new Vector2(640, 700), down.RectSize);
        up.SizeDelta = new Vector2(750, 420);
        _scene.Runtime.RunFrame();
        Assert.Equal(580, down.RectSize.Y);
    }

    [Fact]
    public void The_toggle_group_reports_by_name_and_keeps_one_on()
    {
        var node = new Node("Group", _scene.Canvas);
        node.SetActive(false);
        var toggles = Enumerable.Range(0, 3).Select(i => { var t = new Node("t" + i, node); t.AddComponent<Image>(); return t.AddComponent<Toggle>(); }).ToList();
        var group = node.AddComponent<MyToggleGroup>();
        group.isOnlyOne = true;
        // The toggles and the listener are in place before the node is activated, so the group
        // starts with its full list.
        group.toggles.AddRange(toggles);
        var heard = new List<string>();
        group.AddEventListner((name, on) => heard.Add($"{name}:{on}"));
        node.SetActive(true);
        _scene.Runtime.RunFrame();

        toggles[1].isOn = true;
        Assert.False(toggles[0].isOn);
        Assert.Contains("t1:True", heard);
        // Cleared so that the next check can demand an exact list: the click on t2 must report t2
        // alone, with nothing for t1.
        heard.Clear();
        group.OnClickToggle(toggles[2]);
        Assert.Equal(new[] { "t2:True" }, heard);
        Assert.NotNull(node.GetComponent<ToggleGroup>());
    }

    [Fact]
    public void The_text_sizer_takes_the_preferred_height_of_its_label()
    {
        var node = new Node("Label", _scene.Canvas) { SizeDelta = new Vector2(300, 10) };
        node.SetActive(false);
        var text = node.AddComponent<Text>();
        // Long enough to wrap at a width of 300, so the preferred height is well above the 10 the
        // node starts with.
        text.text = "学而时习之，不亦说乎？有朋自远方来，不亦乐乎？人不知而不愠，不亦君子乎？";
        var sizer = node.AddComponent<MyTextSize>();
        // Only the height is handed to the sizer, which is why the width must still be 300 at the
        // end.
        sizer.size_y = true;
        node.SetActive(true);
        Assert.Equal(LayoutUtility.GetPreferredHeight(node), node.RectSize.Y);
        Assert.True(node.RectSize.Y > 60);
        Assert.Equal(300, node.RectSize.X);
    }

    [Fact]
    public void Hover_moves_and_grows_a_graphic_toward_its_target_and_back()
    {
        var node = new Node("Card", _scene.Canvas) { SizeDelta = new Vector2(200, 100) };
        node.AddComponent<Image>();
        var move = node.AddComponent<MyGraphic_Move>();
        move.deltaPos = new Vector2(0, 20);
        var grow = node.AddComponent<MyGraphic_Scale>();
        node.AddComponent<MyButton>();
        // One frame runs first so that the components have started before the resting position is
        // read.
        _scene.Runtime.RunFrame();
        var birth = node.LocalPosition;

        _scene.Driver.Hover("Canvas/Card");
        // The motion is spread over frames; 60 are enough to come within the rounding of the
        // checks. The test sets no scale, so 1.1 is MyGraphic_Scale's own default.
        _scene.Runtime.RunFrames(60);
        Assert.Equal(birth.Y + 20, node.LocalPosition.Y, 1);
        Assert.Equal(1.1f, node.LocalScale.X, 2);

        _scene.Driver.MoveTo(new Vector2(5, 5));
        _scene.Runtime.RunFrames(60);
        Assert.Equal(birth.Y, node.LocalPosition.Y, 1);
        Assert.Equal(1f, node.LocalScale.Y, 2);
    }
}
