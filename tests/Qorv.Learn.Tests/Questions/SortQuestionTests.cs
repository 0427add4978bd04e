using com.qorv.game;

namespace Qorv.Learn.Tests.Questions;

/// <summary>The ordering kind answered the way a student does: dragging pieces into the rows' slots.</summary>
[Collection(QuestionViewCollection.Name)]
public class SortQuestionTests
{
    private static QuestionBank Sort(string? given = null, string? optionE = null) => new()
    {
        id = 61, Index = 4, questionType = "6", questionTypeName = "排序题", questionStem = "请按正确顺序排列触电急救的步骤。",
        optionA = "questions/aid-3.png", optionB = "questions/aid-1.png", optionC = "questions/aid-4.png", optionD = "questions/aid-2.png",
        optionE = optionE, answer = "BDAC", studentAnswer = given,
    };

    private static string Piece(QuestionScene s, string letter) =>
        ((ComponentSortQuestion)s.View).optionItems[letter].left!.Node.GetPath();

    private static string Slot(QuestionScene s, string row) => s.Root + "/Container/" + row + "/Slot";

    private static string Slots(QuestionScene s) =>
        string.Concat(((ComponentSortQuestion)s.View).Rows.Select(r => r.SlotPiece?.Data?.AnswerID ?? "-"));

    private static void Drag(QuestionScene s, string piece, string toRow) => s.DragPiece(piece, toRow);

    [Fact]
    public void Dragging_pieces_into_slots_records_the_letters_in_row_order()
    {
        QuestionPictures.Preload();
        using var s = new QuestionScene(Sort(), ComponentQuestionMode.Exam, height: 1600);
        Assert.IsType<ComponentSortQuestion>(s.View);
        Assert.Equal("----", Slots(s));
        Drag(s, "B", "A");
        Assert.Equal("B", s.Question.studentAnswer);
        // moved on from row A's slot into row C's empty one: only row C names it
        Drag(s, "B", "C");
        Assert.Equal(("B", "--B-"), (s.Question.studentAnswer, Slots(s)));
        Drag(s, "D", "A");
        Drag(s, "A", "B");
        Drag(s, "C", "D");
        Assert.Equal(("DABC", "DABC"), (s.Question.studentAnswer, Slots(s)));

        // dropped on a piece lying in a slot, the two change places
        s.Driver.Drag(Piece(s, "D"), Piece(s, "A"), steps: 4);
        s.Scene.Runtime.RunFrames(1);
        Assert.Equal(("ADBC", "ADBC"), (s.Question.studentAnswer, Slots(s)));

        // dropped on nothing, a piece goes back to where it came from
        s.Driver.DragBy(Piece(s, "D"), new System.Numerics.Vector2(0, 2000), steps: 4);
        s.Scene.Runtime.RunFrames(1);
        Assert.Equal(("ADBC", "ADBC"), (s.Question.studentAnswer, Slots(s)));
        Assert.Empty(s.Errors);
    }

    [Fact]
    public void A_slot_lights_up_while_a_piece_is_held_over_it()
    {
        using var s = new QuestionScene(Sort(), ComponentQuestionMode.Exam, height: 1600);
        var primary = QuestionScene.Theme("primary");
        var rowC = ((ComponentSortQuestion)s.View).optionItems["C"];
        var piece = ((ComponentSortQuestion)s.View).optionItems["A"].left!;
        s.HoldOver(piece.Node, rowC.right!.Node);
        Assert.True(piece.Node.LocalScale.X > 1.01f, "the held piece is lifted");
        Assert.Equal(primary, rowC.slotFrame!.borderColor.ToSKColor());
        s.Driver.PointerUp();
        s.Driver.RunFrames(1);
        Assert.NotEqual(primary, rowC.slotFrame.borderColor.ToSKColor());
        Assert.Equal(1f, piece.Node.LocalScale.X);
        Assert.Equal(("A", "--A-"), (s.Question.studentAnswer, Slots(s)));
    }

    [Theory]
    // stored answer, the slots after restoring (rows A to D; E when present)
    [InlineData("BDAC", null, "BDAC")]
    [InlineData("BDA", null, "BDA-")]
    [InlineData("BDACE", null, "BDAC")]
    [InlineData("BDACE", "questions/aid-2.png", "BDACE")]
    [InlineData("BXBD", null, "BD--")]
    [InlineData(null, null, "----")]
    public void Any_stored_answer_is_put_back_into_the_slots_without_recording(string? given, string? optionE, string slots)
    {
        var q = Sort(given, optionE);
        var changes = 0;
        using var _ = q.Subscribe(System.Reactive.Observer.Create<QuestionBank>(_ => changes++));
        using var s = new QuestionScene(q, ComponentQuestionMode.Exam, height: 1800);
        Assert.Equal(slots, Slots(s));
        Assert.Equal((given, 0), (q.studentAnswer, changes));
    }

    [Fact]
    public void A_review_marks_each_slot_and_ignores_drags()
    {
        using var s = new QuestionScene(Sort("BDCA"), ComponentQuestionMode.Mistakes, height: 1600);
        string Mark(ComponentSortQuestionOption r) =>
            r.slotFrame!.borderColor.ToSKColor() == QuestionScene.Theme("success") ? "R" : "W";
        Assert.Equal("RRWW", string.Concat(((ComponentSortQuestion)s.View).Rows.Select(Mark)));
        s.Driver.DragPoints(s.Driver.ScreenCenter(s.Driver.Find(Piece(s, "B"))), s.Driver.ScreenCenter(s.Driver.Find(Slot(s, "D"))), 4);
        Assert.Equal(("BDCA", "BDCA"), (s.Question.studentAnswer, Slots(s)));
    }

    [Fact]
    public void The_keyboard_lights_a_slot_with_the_arrows_and_puts_pieces_in_with_their_letters()
    {
        using var s = new QuestionScene(Sort("CB"), ComponentQuestionMode.Exam, height: 1600);
        var rows = ((ComponentSortQuestion)s.View).Rows;
        var primary = QuestionScene.Theme("primary");
        s.Driver.PressKey(Qorv.Engine.KeyCode.DownArrow);
        Assert.Equal(primary, rows[0].slotFrame!.borderColor.ToSKColor());
        s.Driver.PressKey(Qorv.Engine.KeyCode.DownArrow);
        Assert.Equal(primary, rows[1].slotFrame!.borderColor.ToSKColor());
        // B lies in row B's slot already: typed into row B's slot nothing changes; D goes to row C's slot
        s.Driver.PressKey(Qorv.Engine.KeyCode.B);
        s.Driver.PressKey(Qorv.Engine.KeyCode.D);
        Assert.Equal(("CBD", "CBD-"), (s.Question.studentAnswer, Slots(s)));
        // C typed into row D's slot: C leaves row A's slot
        s.Driver.PressKey(Qorv.Engine.KeyCode.C);
        Assert.Equal(("BDC", "-BDC"), (s.Question.studentAnswer, Slots(s)));
        // back to row B, D typed there: B and D change places; Backspace empties the lit slot
        s.Driver.PressKey(Qorv.Engine.KeyCode.UpArrow);
        s.Driver.PressKey(Qorv.Engine.KeyCode.UpArrow);
        s.Driver.PressKey(Qorv.Engine.KeyCode.D);
        Assert.Equal(("DBC", "-DBC"), (s.Question.studentAnswer, Slots(s)));
        s.Driver.PressKey(Qorv.Engine.KeyCode.Backspace);
        Assert.Equal(("DC", "-D-C"), (s.Question.studentAnswer, Slots(s)));
        Assert.Empty(s.Errors);
    }
}
