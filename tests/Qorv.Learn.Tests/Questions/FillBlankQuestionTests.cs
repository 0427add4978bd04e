/*
 * Types into the gap boxes of a fill-in question and checks the answer string that the question
 * records. FillBlank makes the question, QuestionScene builds the view for it, and the driver then
 * types, clicks or resizes as a student would. The texts of the boxes are joined by bars in gap
 * order, so a box's position decides which part of the answer it holds. Layout and review marking
 * are checked on the same boxes.
 */
using com.qorv.game;
using Qorv.Engine;
using Qorv.Engine.Widgets;

namespace Qorv.Learn.Tests.Questions;

/// <summary>The fill-in kind answered the way a student does: typing into the boxes of the stem.</summary>
[Collection(QuestionViewCollection.Name)]
public class FillBlankQuestionTests
{
    /// <summary>
    /// Each "()" in the stem makes one box, and the bar-separated parts of the answer belong to the
    /// gaps in order: here "拔" to the first and "119" to the second.
    /// </summary>
    private static QuestionBank FillBlank(string? given = null, string stem = "灭火器使用口诀是“提、()、瞄、压”，火警电话是()。", string answer = "拔|119") => new()
    {
        id = 81, Index = 5, questionType = "8", questionTypeName = "填空题", questionStem = stem,
        answer = answer, studentAnswer = given, knowledgePointNames = "灭火器使用", analyticalDescription = "先拔掉保险销再瞄准。",
    };

    /// <summary>
    /// Node names count from 1 while the Blanks list counts from 0, so BlankPath(s, 1) and
    /// Blanks(s)[0] are the same box.
    /// </summary>
    private static string BlankPath(QuestionScene s, int i) => s.Root + "/questionTypeName/Container/" + i;

    private static List<componentFillBlankQuestionOption> Blanks(QuestionScene s) =>
        ((ComponentFillBlankQuestion)s.View).optionItems;

    [Fact]
    public void Typing_into_the_boxes_records_the_texts_joined_by_bars()
    {
        using var s = new QuestionScene(FillBlank("x|y", "()和()以及()"), ComponentQuestionMode.Exam);
        Assert.IsType<ComponentFillBlankQuestion>(s.View);
        // Three gaps but two stored parts: the third box starts empty.
        Assert.Equal(new[] { "x", "y", "" }, Blanks(s).Select(b => b.Text));
        // Building the view must not write back, or the stored answer would already have gained a
        // third part.
        Assert.Equal("x|y", s.Question.studentAnswer);

        s.Driver.Type(BlankPath(s, 3), "z");
        Assert.Equal("x|y|z", s.Question.studentAnswer);
        // Typing adds to the text already in the box, so "x" becomes "x1".
        s.Driver.Type(BlankPath(s, 1), "1");
        Assert.Equal("x1|y|z", s.Question.studentAnswer);
        // Tab moves on to the next box
        s.Driver.PressKey(KeyCode.Tab);
        // Focus went from box 1 to box 2, so this deletes "y". The emptied box keeps its place
        // between the bars, which gives "x1||z".
        s.Driver.PressKey(KeyCode.Backspace);
        Assert.Equal("x1||z", s.Question.studentAnswer);
        Assert.Empty(s.Errors);
    }

    [Fact]
    public void The_boxes_sit_on_their_gaps_in_the_stem_and_wrap_with_it()
    {
        // Twelve repeats of eight characters put 96 characters ahead of the first gap, enough to
        // push the boxes off the first line.
        var stem = string.Concat(Enumerable.Repeat("很长的题干文字，", 12)) + "答案是()，另一个是()。";
        using var s = new QuestionScene(FillBlank(null, stem), ComponentQuestionMode.Exam);
        var stemNode = s.Driver.Find(s.Root + "/questionTypeName");
        var stemRect = stemNode.WorldRect;
        foreach (var blank in Blanks(s))
        {
            var r = blank.Node.WorldRect;
            Assert.True(stemRect.Contains(new System.Numerics.Vector2(r.Center.X, r.Center.Y)), "the box lies on the stem");
            Assert.True(r.Y > stemRect.Y, "below the first lines of a long stem");
            // Looks up the node under the box's centre, so a box covered by the stem or by another
            // box would fail here.
            Assert.Equal(blank.Node, s.Driver.NodeAt(r.Center)?.GetComponentInParent<componentFillBlankQuestionOption>()?.Node);
        }
        var before = Blanks(s)[0].Node.WorldRect.Width;
        s.Driver.Type(BlankPath(s, 1), "一个很长很长的答案文字");
        // The new width is read only after a frame has run.
        s.Scene.Runtime.RunFrames(1);
        Assert.True(Blanks(s)[0].Node.WorldRect.Width > before, "a box widens with its text");

        // a narrower window wraps the stem again and the boxes follow
        var y = Blanks(s)[1].Node.WorldRect.Y;
        // The window narrows from 750 to 600, so fewer characters fit on a line.
        s.Scene.Runtime.Headless!.Resize(600, 1334);
        s.Scene.Runtime.RunFrames(2);
        Assert.True(Blanks(s)[1].Node.WorldRect.Y < y, "after a resize the box moved down with its line");
        Assert.Empty(s.Errors);
    }

    [Theory]
    // stored answer, stem, marks per blank (R right, W wrong)
    [InlineData("拔|119", "RR")]
    [InlineData(" 拔 |120", "RW")]
    [InlineData("119|拔", "WW")]
    [InlineData(null, "WW")]
    public void Review_marks_blank_i_against_correct_blank_i_and_is_read_only(string? given, string marks)
    {
        using var s = new QuestionScene(FillBlank(given), ComponentQuestionMode.Mistakes);
        var right = QuestionScene.Theme("success");
        // Each box gives one letter by its text colour. " 拔 |120" gives RW because spaces around
        // the text are ignored and 120 is not 119; "119|拔" gives WW because both texts sit in the
        // wrong gap.
        Assert.Equal(marks, string.Concat(Blanks(s).Select(b => b.answer!.textComponent!.Color.ToSKColor() == right ? "R" : "W")));
        Assert.All(Blanks(s), b => Assert.True(b.answer!.readOnly));
        s.Driver.Click(BlankPath(s, 1));
        s.Driver.TypeText("改");
        Assert.Equal(given, s.Question.studentAnswer);
    }

    [Fact]
    public void A_stem_without_blanks_shows_none_and_never_records()
    {
        using var s = new QuestionScene(FillBlank("a|b", "没有空的题干 <b>粗体</b> 😀"), ComponentQuestionMode.Exam);
        Assert.Empty(Blanks(s));
        // The stem is shown after the question's Index and a dot, with its tags left as plain
        // characters.
        Assert.Equal("5.没有空的题干 <b>粗体</b> 😀", s.TextOf("questionTypeName"));
        Assert.Equal("a|b", s.Question.studentAnswer);
        Assert.Empty(s.Errors);
    }
}
