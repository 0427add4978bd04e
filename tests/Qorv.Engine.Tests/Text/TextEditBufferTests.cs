/*
 * Exercises TextEditBuffer, the editing model behind a text field, without any widget or window.
 * Caret and selection positions are UTF-16 offsets into Text, but moves, deletions, limits and
 * password masks work on whole visible characters, so many cases use emoji that take two or more
 * code units. Tests usually start from Buffer, drive the editing methods, then read Text and
 * Caret. Composition text and masks appear only in GetDisplayText, which leaves Text untouched.
 */
using Qorv.Engine.Text;

namespace Qorv.Engine.Tests.Typography;

public class TextEditBufferTests
{
    /// <summary>
    /// A negative caret means "leave it where SetText put it", at the end of the text. Zero can't
    /// serve as that default because it is a real position.
    /// </summary>
    static TextEditBuffer Buffer(string text, int caret = -1)
    {
        var b = new TextEditBuffer();
        b.SetText(text);
        if (caret >= 0) b.SetCaret(caret);
        return b;
    }

    [Fact]
    public void Typing_Chinese_Inserts_At_The_Caret()
    {
        var b = Buffer("你世界", 1);
        b.Insert("好，");
        Assert.Equal("你好，世界", b.Text);
        Assert.Equal(3, b.Caret);
    }

    /// <summary>
    /// Carets are given in code units. The family emoji is three surrogate pairs and two joiners, 3
    /// × 2 + 2 = 8, so with "x" before it the caret starts at 9 and one Backspace takes it to 1.
    /// </summary>
    [Theory]
    // text, caret, expected text after backspace, caret after
    [InlineData("a😀", 3, "a", 1)]
    [InlineData("😀b", 2, "b", 0)]
    [InlineData("𠀀文", 2, "文", 0)]
    [InlineData("x👨‍👩‍👧", 9, "x", 1)]      // a family emoji is one character (ZWJ sequence)
    [InlineData("é", 2, "", 0)]              // e + combining accent
    [InlineData("中文", 0, "中文", 0)]
    public void Backspace_Removes_One_Whole_Character(string text, int caret, string expected, int caretAfter)
    {
        var b = Buffer(text, caret);
        b.Backspace();
        Assert.Equal(expected, b.Text);
        Assert.Equal(caretAfter, b.Caret);
    }

    [Fact]
    public void Caret_Moves_And_Delete_Work_By_Whole_Characters()
    {
        var b = Buffer("a😀b", 0);
        b.MoveRight(false);
        b.MoveRight(false);
        Assert.Equal(3, b.Caret);
        b.MoveLeft(false);
        Assert.Equal(1, b.Caret);
        // The caret sits at 1, before the pair, so Delete must remove both code units; removing
        // one would leave half a character.
        b.Delete();
        Assert.Equal("ab", b.Text);
        // A caret placed inside a surrogate pair snaps to the pair's start.
        var c = Buffer("😀😀");
        c.SetCaret(3);
        Assert.Equal(2, c.Caret);
    }

    /// <summary>
    /// A move to the right passes spaces first and then the word: from 5 in "hello big world" it
    /// crosses the space and "big" to reach 9. Each Chinese character is its own stop, and a change
    /// of script ends a word, so "English" spans 2 to 9.
    /// </summary>
    [Theory]
    // text, caret, after Ctrl+Left, after Ctrl+Right (from the same start)
    [InlineData("hello big world", 9, 6, 15)]
    [InlineData("hello big world", 5, 0, 9)]
    [InlineData("学习English课程", 4, 2, 9)]
    [InlineData("学习English课程", 1, 0, 2)]
    public void Word_Moves_Skip_Words_And_Single_Chinese_Characters(string text, int caret, int left, int right)
    {
        var b = Buffer(text, caret);
        b.MoveWordLeft(false);
        Assert.Equal(left, b.Caret);
        // The left move changed the caret, so it is put back to make both directions start from
        // the same place.
        b.SetCaret(caret);
        b.MoveWordRight(false);
        Assert.Equal(right, b.Caret);
    }

    [Theory]
    [InlineData("hello big world", 7, "big")]
    [InlineData("学习English课程", 4, "English")]
    [InlineData("学习English课程", 1, "习")]
    [InlineData("a😀b", 1, "😀")]
    public void A_Double_Tap_Selects_The_Word_Under_It(string text, int index, string selected)
    {
        var b = Buffer(text);
        b.SelectWordAt(index);
        Assert.Equal(selected, b.SelectedText);
    }

    [Fact]
    public void Typing_Replaces_The_Selection_And_Shift_Extends_It()
    {
        var b = Buffer("学习中文", 0);
        b.MoveRight(true);
        b.MoveRight(true);
        Assert.Equal("学习", b.SelectedText);
        b.Insert("掌握");
        Assert.Equal("掌握中文", b.Text);
        Assert.False(b.HasSelection);
        b.SelectAll();
        b.Backspace();
        Assert.Equal("", b.Text);
    }

    [Fact]
    public void Character_Limit_Counts_Characters_Not_Code_Units()
    {
        var b = new TextEditBuffer { CharacterLimit = 3 };
        b.Insert("😀😀😀😀");
        Assert.Equal("😀😀😀", b.Text);
        Assert.False(b.Insert("a"));
        // Replacing a selection makes room.
        b.Select(0, 2);
        // The selected two code units are one emoji, so replacing them frees room for one
        // character only: "中" goes in and "文" is cut off.
        b.Insert("中文");
        Assert.Equal("中😀😀", b.Text);
        var s = new TextEditBuffer { CharacterLimit = 2 };
        s.SetText("一二三");
        Assert.Equal("一二", s.Text);
    }

    [Fact]
    public void Password_Shows_One_Mask_Per_Character_And_Cannot_Be_Copied()
    {
        var b = new TextEditBuffer { ContentType = ContentType.Password, MaskChar = '*' };
        b.Insert("ab😀密");
        var shown = b.GetDisplayText(out var caret, out _, out _);
        Assert.Equal("****", shown);
        Assert.Equal(4, caret);
        b.SelectAll();
        Assert.Null(b.Copy());
        Assert.Null(b.Cut());
        Assert.Equal("ab😀密", b.Text);
        // In the source the emoji covers offsets 2 to 4 but shows as one mask. Display position 3,
        // just after that mask, therefore maps to source offset 4, and back again.
        Assert.Equal(2, b.DisplayToSource(2));
        Assert.Equal(4, b.DisplayToSource(3));
        Assert.Equal(3, b.SourceToDisplay(4));
    }

    [Fact]
    public void Composition_Is_Shown_At_The_Caret_Until_Committed()
    {
        var b = Buffer("你好", 1);
        b.SetComposition("zhong");
        var shown = b.GetDisplayText(out var caret, out var start, out var length);
        Assert.Equal("你zhong好", shown);
        // The composition starts at the caret, 1, and is 5 long, so the displayed caret lands at 1
        // + 5 = 6.
        Assert.Equal((1, 5, 6), (start, length, caret));
        Assert.Equal("你好", b.Text);
        b.Insert("中");
        Assert.Equal("你中好", b.Text);
        Assert.Equal("", b.Composition);
    }

    /// <summary>
    /// Filtering looks at position as well as character: a minus is kept only at the front of an
    /// integer, and a second decimal point is dropped while the digits after it stay. Alphanumeric
    /// rejects "中" although Unicode counts it as a letter.
    /// </summary>
    [Theory]
    [InlineData(ContentType.Standard, LineType.SingleLine, "a\nb\r\n", "ab")]
    [InlineData(ContentType.Standard, LineType.MultiLineNewline, "a\nb", "a\nb")]
    [InlineData(ContentType.IntegerNumber, LineType.SingleLine, "-12a3-", "-123")]
    [InlineData(ContentType.DecimalNumber, LineType.SingleLine, "1.2.3", "1.23")]
    [InlineData(ContentType.Alphanumeric, LineType.SingleLine, "ab_1 中", "ab1")]
    [InlineData(ContentType.Pin, LineType.SingleLine, "12ab34", "1234")]
    public void Content_Type_Filters_Typed_Text(ContentType type, LineType lines, string typed, string expected)
    {
        var b = new TextEditBuffer { ContentType = type, LineType = lines };
        b.Insert(typed);
        Assert.Equal(expected, b.Text);
    }

    [Fact]
    public void Text_Changed_Is_Raised_Only_For_Changes()
    {
        var b = Buffer("abc", 0);
        var seen = new List<string>();
        // Subscribing after Buffer has set "abc" keeps that first change out of the list.
        b.TextChanged += seen.Add;
        b.MoveRight(false);
        b.Backspace();
        b.Backspace();         // at the start: nothing to delete
        b.SetText("bc");       // same text (the caret moves to the end)
        // This gives "bcx" and not "xbc" because the silent SetText still moved the caret from 0
        // to the end.
        b.Insert("x");
        Assert.Equal(["bc", "bcx"], seen);
    }
}
