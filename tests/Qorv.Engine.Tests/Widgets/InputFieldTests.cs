/*
 * Tests InputField as a widget: focus, keys, typed text, IME composition, clipboard, placeholder
 * and change events. Setup builds a field with a Text child and a Placeholder child, and Type and
 * Key hand events straight to the field's handlers, so no event routing takes part. Tests that
 * type or press keys call ActivateInputField first. Results are read in two places: field.text is
 * the real value, while Shown is what the Text child lays out, which differs for passwords and
 * during composition.
 */
using Qorv.Engine.EventSystems;
using Qorv.Engine.Text;
using Qorv.Engine.Widgets;

namespace Qorv.Engine.Tests.Widgets;

public class InputFieldTests
{
    /// <summary>
    /// The argument is pasted into the InputField element as raw markup, so callers write whole
    /// attributes with their own quotes. textComponent and placeholder refer to the child nodes by
    /// name.
    /// </summary>
    static WidgetFixture Setup(string fieldAttributes = "") => new($"""
        <Node name="Field" anchor="center" size="600,96">
          <Image color="@surface" radius="12" borderWidth="2" borderColor="@divider"/>
          <InputField textComponent="Text" placeholder="Placeholder" {fieldAttributes}/>
          <Node name="Placeholder" anchor="stretch" margin="24,0,24,0"><Text text="请输入" alignment="MiddleLeft"/></Node>
          <Node name="Text" anchor="stretch" margin="24,0,24,0"><Text alignment="MiddleLeft" wrap="false"/></Node>
        </Node>
        """);

    static void Type(WidgetFixture f, InputField field, string text) =>
        field.OnTextInput(new TextInputEventData(EventSystem.For(f.Runtime)) { Text = text });

    static void Key(WidgetFixture f, InputField field, KeyCode key, KeyModifiers mods = KeyModifiers.None) =>
        field.OnKeyDown(new KeyEventData(EventSystem.For(f.Runtime)) { Key = key, Modifiers = mods });

    /// <summary>
    /// Reads the laid-out text, so masks and composition text are included.
    /// </summary>
    static string Shown(WidgetFixture f) => f.Get<Qorv.Engine.Widgets.Text>("Text").GetLayout().Text;

    [Fact]
    public void Focusing_Typing_And_Backspace_Edit_Chinese_And_Surrogate_Pairs()
    {
        using var f = Setup();
        var field = f.Get<InputField>();
        var changes = new List<string>();
        field.onValueChanged.AddListener(changes.Add);
        field.ActivateInputField();
        Assert.True(field.isFocused);
        Assert.True(f.Runtime.Headless!.IsTextInputActive);
        Assert.Equal(Color.FromBytes(0x2F, 0x6B, 0xFF), f.Get<Image>().borderColor);
        Type(f, field, "你好");
        Type(f, field, "😀");
        Type(f, field, "𠀀");
        Assert.Equal("你好😀𠀀", field.text);
        Key(f, field, KeyCode.Backspace);
        Assert.Equal("你好😀", field.text);
        Key(f, field, KeyCode.LeftArrow);
        // The left arrow crossed the whole emoji, from 4 to 2, so this removes "好" before it and
        // leaves the caret at 1.
        Key(f, field, KeyCode.Backspace);
        Assert.Equal("你😀", field.text);
        Assert.Equal(1, field.caretPosition);
        // There is one entry per edit, not per character: "你好" arrives in a single input event and
        // is reported once, and the arrow key adds nothing.
        Assert.Equal(["你好", "你好😀", "你好😀𠀀", "你好😀", "你😀"], changes);
        Assert.False(f.Get<Qorv.Engine.Widgets.Text>("Placeholder").Enabled);
    }

    [Fact]
    public void Selection_With_Shift_Is_Replaced_By_Typing_And_Copied_Through_The_Host()
    {
        using var f = Setup("text=\"学习中文\"");
        var field = f.Get<InputField>();
        field.ActivateInputField();
        // Home fixes the caret at 0, so the two shifted moves select exactly the first two
        // characters.
        Key(f, field, KeyCode.Home);
        Key(f, field, KeyCode.RightArrow, KeyModifiers.Shift);
        Key(f, field, KeyCode.RightArrow, KeyModifiers.Shift);
        Key(f, field, KeyCode.C, KeyModifiers.Control);
        Assert.Equal("学习", f.Runtime.Host.GetClipboardText());
        Type(f, field, "复习");
        Assert.Equal("复习中文", field.text);
        Key(f, field, KeyCode.A, KeyModifiers.Control);
        Key(f, field, KeyCode.X, KeyModifiers.Control);
        Assert.Equal("", field.text);
        Assert.Equal("复习中文", f.Runtime.Host.GetClipboardText());
        // The field is empty after the cut. The first paste leaves the caret behind the new text,
        // so the second one appends instead of replacing.
        Key(f, field, KeyCode.V, KeyModifiers.Control);
        Key(f, field, KeyCode.V, KeyModifiers.Control);
        Assert.Equal("复习中文复习中文", field.text);
    }

    [Fact]
    public void The_Character_Limit_Counts_Whole_Characters()
    {
        using var f = Setup("characterLimit=\"4\"");
        var field = f.Get<InputField>();
        field.ActivateInputField();
        // Five characters meet a limit of 4: "ab" and two emoji fit, which is six code units. The
        // field is then full, so the paste below adds nothing.
        Type(f, field, "ab😀😀😀");
        Assert.Equal("ab😀😀", field.text);
        f.Runtime.Host.SetClipboardText("更多");
        Key(f, field, KeyCode.V, KeyModifiers.Control);
        Assert.Equal("ab😀😀", field.text);
    }

    [Fact]
    public void Password_Fields_Show_Masks_And_Never_Copy()
    {
        using var f = Setup("contentType=\"Password\" text=\"ab😀\"");
        var field = f.Get<InputField>();
        f.Runtime.RunFrame();
        // Three masks stand for four code units, since the emoji counts as one character.
        Assert.Equal("●●●", Shown(f));
        field.ActivateInputField();
        // A known clipboard value makes any write visible, even one of masks or an empty string.
        f.Runtime.Host.SetClipboardText("unchanged");
        Key(f, field, KeyCode.A, KeyModifiers.Control);
        Key(f, field, KeyCode.C, KeyModifiers.Control);
        Assert.Equal("unchanged", f.Runtime.Host.GetClipboardText());
        // Changing the type must refresh the shown text at once, as no frame is run before the
        // check.
        field.contentType = ContentType.Standard;
        Assert.Equal("ab😀", Shown(f));
    }

    [Fact]
    public void The_Composition_Shows_Underlined_At_The_Caret_Until_Committed()
    {
        using var f = Setup("text=\"你好\"");
        var field = f.Get<InputField>();
        field.ActivateInputField();
        // Moves the caret from the end to 1, between the two characters, where the composition
        // will appear.
        Key(f, field, KeyCode.LeftArrow);
        field.OnTextComposition(new TextCompositionEventData(EventSystem.For(f.Runtime)) { Text = "shi", Cursor = 3 });
        Assert.Equal("你shi好", Shown(f));
        Assert.Equal("你好", field.text);
        Key(f, field, KeyCode.Backspace);      // belongs to the IME while composing
        Assert.Equal("你好", field.text);
        // The commit comes as two events: an empty composition clears "shi" from the display, then
        // ordinary text input inserts the chosen character.
        field.OnTextComposition(new TextCompositionEventData(EventSystem.For(f.Runtime)) { Text = "" });
        Type(f, field, "世");
        Assert.Equal("你世好", field.text);
        Assert.Equal("你世好", Shown(f));
    }

    [Fact]
    public void Enter_Submits_A_One_Line_Field_And_Ends_Editing()
    {
        using var f = Setup("text=\"张三\"");
        var field = f.Get<InputField>();
        var log = new List<string>();
        field.onSubmit.AddListener(t => log.Add("submit " + t));
        field.onEndEdit.AddListener(t => log.Add("end " + t));
        field.ActivateInputField();
        Key(f, field, KeyCode.Return);
        // The order matters to listeners: submit is raised while handling Return, before the end
        // of editing is reported.
        Assert.Equal(["submit 张三", "end 张三"], log);
        Assert.False(field.isFocused);
        Assert.False(f.Runtime.Headless!.IsTextInputActive);
        Assert.Equal(Color.FromBytes(0xE5, 0xE6, 0xEB), f.Get<Image>().borderColor);
    }

    [Fact]
    public void A_Multi_Line_Field_Takes_Enter_As_A_Line_Break_And_Moves_Between_Lines()
    {
        using var f = new WidgetFixture("""
            <Node name="Field" anchor="center" size="400,300">
              <Image/>
              <InputField textComponent="Text" lineType="MultiLineNewline"/>
              <Node name="Text" anchor="stretch"><Text fontSize="20"/></Node>
            </Node>
            """);
        var field = f.Get<InputField>();
        var submits = 0;
        field.onSubmit.AddListener(_ => submits++);
        field.ActivateInputField();
        Type(f, field, "第一行");
        Key(f, field, KeyCode.Return);
        Type(f, field, "二");
        Assert.Equal("第一行\n二", field.text);
        Assert.Equal(0, submits);
        // Offsets in "第一行\n二" are 0 to 2 for the first line, 3 for the break and 4 for "二", so the
        // caret starts at 5, one character into the second line.
        Key(f, field, KeyCode.UpArrow);
        Assert.Equal(1, field.caretPosition);          // above "二": after the first character
        Key(f, field, KeyCode.End);
        Assert.Equal(3, field.caretPosition);          // the end of the first line
        Key(f, field, KeyCode.DownArrow);
        // End is pressed after the move down so that the check does not depend on where a shorter
        // line places the caret.
        Key(f, field, KeyCode.End);
        Assert.Equal(5, field.caretPosition);
        Assert.True(field.isFocused);
    }

    [Fact]
    public void Setting_Text_From_Code_Can_Stay_Silent()
    {
        using var f = Setup();
        var field = f.Get<InputField>();
        var changes = new List<string>();
        field.onValueChanged.AddListener(changes.Add);
        // The later list check holds only "通知", which shows that this call raised nothing.
        field.SetTextWithoutNotify("静默");
        field.text = "通知";
        Assert.Equal(["通知"], changes);
        Assert.Equal("通知", Shown(f));
        // The placeholder follows the text even when code sets it and the field has no focus:
        // hidden while there is text, back when it is empty.
        Assert.False(f.Get<Qorv.Engine.Widgets.Text>("Placeholder").Enabled);
        field.text = "";
        Assert.True(f.Get<Qorv.Engine.Widgets.Text>("Placeholder").Enabled);
    }
}
