/*
 * Checks how focus moves by Tab, by pointer and by hiding a node, and where keys and text go as a
 * result. Control and Field are minimal components that record what the event system sends them,
 * so the tests do not depend on the real widgets. The last two tests look at polled key state
 * instead: BackProbe writes one entry per frame, and the tests compare the whole sequence.
 */
using System.Numerics;
using Qorv.Engine.EventSystems;

namespace Qorv.Engine.Tests.Input;

public class FocusAndKeyboardTests
{
    /// <summary>A focusable control that logs select, deselect and submit.</summary>
    sealed class Control : Component, IFocusable, ISelectHandler, IDeselectHandler, ISubmitHandler, IPointerClickHandler
    {
        [NotSerialized] public List<string> Log { get; set; } = new();
        public bool Interactable { get; set; } = true;
        /// <summary>
        /// Tied to Interactable so that a test can take a control out of the Tab order while it
        /// stays visible.
        /// </summary>
        public bool CanFocus => Interactable;
        public void OnSelect(BaseEventData e) => Log.Add("select:" + Node.Name);
        public void OnDeselect(BaseEventData e) => Log.Add("deselect:" + Node.Name);
        public void OnSubmit(BaseEventData e) => Log.Add("submit:" + Node.Name);
        /// <summary>
        /// Does nothing and logs nothing, so the log holds only select, deselect and submit
        /// entries.
        /// </summary>
        public void OnPointerClick(PointerEventData e) { }
    }

    /// <summary>A text field: committed text and the IME's pending composition kept apart.</summary>
    sealed class Field : Component, IFocusable, ITextInputHandler, ITextCompositionHandler, IKeyDownHandler
    {
        public string Text { get; set; } = "";
        [NotSerialized] public string Composition { get; private set; } = "";
        public bool CanFocus => true;
        public void OnTextInput(TextInputEventData e) => Text += e.Text;
        /// <summary>
        /// Each event replaces the pending text, unlike committed text, which is appended; an empty
        /// event clears it.
        /// </summary>
        public void OnTextComposition(TextCompositionEventData e) => Composition = e.Text;
        public void OnKeyDown(KeyEventData e)
        {
            // Removes one char, and marks the event as used only if there was something to remove.
            if (e.Key == KeyCode.Backspace && Text.Length > 0) { Text = Text[..^1]; e.Use(); }
            // Pastes the system copy buffer at the end when V is pressed with the action modifier,
            // which the test supplies as Control.
            if (e.Key == KeyCode.V && e.ActionModifier) { Text += Qorv.Engine.Input.systemCopyBuffer; e.Use(); }
        }
    }

    static (InputFixture f, Node[] controls) Form()
    {
        var f = new InputFixture();
        var controls = new Node[3];
        for (int i = 0; i < 3; i++)
        {
            // The boxes sit at heights 400, 300 and 200, so creation order, which is scene order,
            // also runs from top to bottom.
            controls[i] = f.Box("c" + i, 0, 400 - i * 100, 200, 80);
            controls[i].AddComponent<Control>().Log = f.Log;
        }
        return (f, controls);
    }

    [Fact]
    public void Tab_And_Shift_Tab_Cycle_Through_Focusable_Nodes_In_Scene_Order_Skipping_Unavailable_Ones()
    {
        var (f, c) = Form();
        using var _ = f;
        // c1 stays in the scene but cannot take focus, so Tab has to step over it.
        c[1].GetComponent<Control>()!.Interactable = false;
        var seen = new List<string?>();
        for (int i = 0; i < 3; i++)
        {
            f.Driver.PressKey(KeyCode.Tab);
            seen.Add(f.Events.CurrentSelected?.Name);
        }
        f.Driver.PressKey(KeyCode.Tab, KeyModifiers.Shift);
        seen.Add(f.Events.CurrentSelected?.Name);

        // The first Tab picks c0, the second skips to c2, the third wraps round to c0, and
        // Shift+Tab wraps backwards to c2.
        Assert.Equal(new[] { "c0", "c2", "c0", "c2" }, seen);
        // The old node is deselected before the new one is selected; the first Tab has nothing to
        // deselect.
        Assert.Equal(new[] { "select:c0", "deselect:c0", "select:c2", "deselect:c2", "select:c0", "deselect:c0", "select:c2" }, f.Log);
    }

    [Fact]
    public void Tab_Stays_Inside_A_Modal_Window_That_Covers_The_Page()
    {
        var (f, c) = Form();
        using var _ = f;
        // Added last and as large as the 750 by 1334 screen, the modal covers the three controls,
        // which takes them out of the Tab order.
        var modal = f.Box("modal", 0, 0, 750, 1334);
        var ok = f.Box("ok", 300, 600, 150, 80, parent: modal);
        ok.AddComponent<Control>().Log = f.Log;

        f.Driver.PressKey(KeyCode.Tab);
        Assert.Equal(ok, f.Events.CurrentSelected);
        f.Driver.PressKey(KeyCode.Tab);
        // With ok as the only candidate, Tab comes back to it.
        Assert.Equal(ok, f.Events.CurrentSelected);
    }

    [Fact]
    public void A_Press_Focuses_The_Control_Under_It_And_A_Press_On_Nothing_Focusable_Clears_The_Focus()
    {
        var (f, c) = Form();
        using var _ = f;
        // The backdrop lies to the right of the controls and has a graphic but no focusable
        // component, so the click hits something that cannot take the focus.
        f.Box("backdrop", 400, 0, 300, 300);
        f.Driver.Click("Canvas/c1");
        Assert.Equal(c[1], f.Events.CurrentSelected);
        f.Driver.Click("Canvas/backdrop");
        Assert.Null(f.Events.CurrentSelected);
    }

    [Fact]
    public void Enter_Submits_The_Focused_Control()
    {
        var (f, c) = Form();
        using var _ = f;
        f.Driver.PressKey(KeyCode.Return);
        // With nothing selected, Return has no control to submit to.
        Assert.DoesNotContain(f.Log, l => l.StartsWith("submit"));
        f.Events.SetSelected(c[2]);
        // The keypad's Enter must submit in the same way as Return.
        f.Driver.PressKey(KeyCode.KeypadEnter);
        Assert.Contains("submit:c2", f.Log);
    }

    [Fact]
    public void Typed_Committed_And_Composed_Text_Reach_The_Focused_Field_Separately()
    {
        using var f = new InputFixture();
        var node = f.Box("name", 0, 0, 300, 60);
        var field = node.AddComponent<Field>();
        f.Driver.Type("Canvas/name", "ab你好");
        Assert.Equal("ab你好", field.Text);
        Assert.True(f.Driver.Host.IsTextInputActive);

        f.Driver.Compose("zhong");
        Assert.Equal("zhong", field.Composition);
        Assert.Equal("ab你好", field.Text);
        f.Driver.CommitComposition("中");
        // Committing must also send an empty composition, or the field would go on showing "zhong"
        // beside the committed text.
        Assert.Equal("", field.Composition);
        Assert.Equal("ab你好中", field.Text);

        f.Driver.PressKey(KeyCode.Backspace);
        f.Driver.Host.SetClipboardText("文本");
        f.Driver.PressKey(KeyCode.V, KeyModifiers.Control);
        // Backspace takes 中 off "ab你好中", and the paste then appends the clipboard's 文本.
        Assert.Equal("ab你好文本", field.Text);

        // The field handled the key itself (Use), so Tab still moves focus but Backspace did not.
        f.Events.SetSelected(null);
        Assert.False(f.Driver.Host.IsTextInputActive);
        // TypeText goes to whatever has the focus, unlike Type, which is given a path; with no
        // selection the text reaches no field.
        f.Driver.TypeText("x");
        Assert.Equal("ab你好文本", field.Text);
    }

    [Fact]
    public void Hiding_The_Focused_Field_Drops_The_Focus_And_The_Host_Text_Input()
    {
        using var f = new InputFixture();
        var node = f.Box("name", 0, 0, 300, 60);
        node.AddComponent<Field>();
        f.Driver.Focus("Canvas/name");
        Assert.True(f.Driver.Host.IsTextInputActive);

        node.SetActive(false);
        // The result is checked after a frame, which gives the event system a chance to see that
        // its selected node is hidden.
        f.Driver.RunFrames(1);

        Assert.Null(f.Events.CurrentSelected);
        Assert.False(f.Driver.Host.IsTextInputActive);
    }

    /// <summary>Samples the back key the way per-frame code does.</summary>
    sealed class BackProbe : Component
    {
        [NotSerialized] public List<string> Frames { get; } = new();
        /// <summary>
        /// Builds one entry per frame: "held" or "-", followed by "+down" or "+up" when the key
        /// changed in that frame.
        /// </summary>
        protected override void Update() =>
            Frames.Add($"{(Qorv.Engine.Input.GetKey(KeyCode.Escape) ? "held" : "-")}{(Qorv.Engine.Input.GetKeyDown(KeyCode.Escape) ? "+down" : "")}{(Qorv.Engine.Input.GetKeyUp(KeyCode.Escape) ? "+up" : "")}");
    }

    [Fact]
    public void Escape_Reads_As_Held_In_Every_Frame_It_Is_Down_And_As_Down_Only_In_The_First()
    {
        using var f = new InputFixture();
        var probe = f.Canvas.AddComponent<BackProbe>();
        f.Driver.RunFrames(1);
        // Drops the entries from before any input, so the list starts with the frame of the key
        // press.
        probe.Frames.Clear();

        f.Driver.KeyDown(KeyCode.Escape);
        // Post only queues the event, while KeyDown and KeyUp each run a frame of their own. The
        // repeat is therefore handled in the next frame, where it must not read as a second
        // "+down".
        f.Driver.Post(HostInputEvent.KeyDown(KeyCode.Escape, repeat: true));
        f.Driver.RunFrames(2);
        f.Driver.KeyUp(KeyCode.Escape);
        f.Driver.RunFrames(1);

        // Five entries: one from KeyDown, two from RunFrames(2), one from KeyUp and one from the
        // last frame.
        Assert.Equal(new[] { "held+down", "held", "held", "-+up", "-" }, probe.Frames);
    }

    [Fact]
    public void A_Tap_Within_One_Frame_Still_Reads_As_Held_In_That_Frame()
    {
        using var f = new InputFixture();
        var probe = f.Canvas.AddComponent<BackProbe>();
        f.Driver.RunFrames(1);
        probe.Frames.Clear();

        f.Driver.Post(HostInputEvent.KeyDown(KeyCode.Escape));
        // Both events are queued before any frame runs, so they fall into the same frame. A tap
        // this short must still show as held there, or code that polls the key would miss it.
        f.Driver.Post(HostInputEvent.KeyUp(KeyCode.Escape));
        f.Driver.RunFrames(2);

        Assert.Equal(new[] { "held+down+up", "-" }, probe.Frames);
    }
}
