/*
 * Checks, without building a scene, the pure functions behind the answer panel: the verdict, the
 * answer and stem lines, the mark for each blank and which parts each mode shows. The tables are
 * the specification, so a change in grading or wording shows up here as a failing row.
 */
namespace Qorv.Learn.Tests.Questions;

public class QuestionVerdictTests
{
    /// <summary>
    /// Choice letters match in any order and spaces around a blank's text are ignored. A missing
    /// student answer is wrong even when the correct answer is missing too, and kind "9" is wrong
    /// even when both texts are equal.
    /// </summary>
    [Theory]
    [InlineData("2", "A,B", "B,A", "回答正确", "success")]
    [InlineData("8", "拔|119", " 拔|119 ", "回答正确", "success")]
    [InlineData("1", "B", "C", "回答错误", "danger")]
    [InlineData("1", "B", null, "回答错误", "danger")]
    [InlineData("1", null, null, "回答错误", "danger")]
    [InlineData("9", "A", "A", "回答错误", "danger")]
    public void The_verdict_on_screen_is_the_servers(string type, string? answer, string? given, string text, string color)
    {
        var v = QuestionVerdict.Of(new QuestionBank { questionType = type, answer = answer, studentAnswer = given }, new QuestionBankParse());
        Assert.Equal((text, color), (v.Text, v.ColorName));
    }

    /// <summary>
    /// Null answers and stems print as nothing, and a record whose Index was not set reads "-1.".
    /// </summary>
    [Fact]
    public void The_answer_and_stem_lines()
    {
        Assert.Equal("正确答案:A,C 我的答案C", QuestionVerdict.AnswerLine(new QuestionBank { answer = "A,C", studentAnswer = "C" }));
        Assert.Equal("正确答案: 我的答案", QuestionVerdict.AnswerLine(new QuestionBank()));
        Assert.Equal("3.题干", QuestionVerdict.StemLine(new QuestionBank { Index = 3 }, "题干"));
        Assert.Equal("-1.", QuestionVerdict.StemLine(new QuestionBank(), null));
    }

    /// <summary>
    /// Position decides: swapped texts are both wrong. Case and outer spaces are ignored, so " RED
    /// " matches "red", and a filled blank with no correct counterpart is wrong.
    /// </summary>
    [Theory]
    // blanks (";" separated), correct answer, marks (+ right, - wrong, 0 empty)
    [InlineData("拔;119", "拔|119", "++")]
    [InlineData("119;拔", "拔|119", "--")]
    [InlineData(" RED ;", "red|blue", "+0")]
    [InlineData("a;b;c", "a|b", "++-")]
    [InlineData("a", "", "-")]
    public void A_fill_in_review_marks_blank_i_against_correct_blank_i(string blanks, string? correct, string marks)
    {
        var result = QuestionVerdict.BlankMarks(blanks.Split(';'), correct);
        Assert.Equal(marks, string.Concat(result.Select(m => m switch { true => '+', false => '-', null => '0' })));
    }

    /// <summary>
    /// The reveal argument changes only the panel, and only in practice mode; review shows the
    /// panel even when it is false.
    /// </summary>
    [Theory]
    [InlineData(ComponentQuestionMode.Exam, true, true, false, true, true)]
    [InlineData(ComponentQuestionMode.Exam, false, true, false, true, true)]
    [InlineData(ComponentQuestionMode.Pacetice, true, true, true, false, true)]
    [InlineData(ComponentQuestionMode.Pacetice, false, true, false, false, true)]
    [InlineData(ComponentQuestionMode.Mistakes, false, false, true, false, false)]
    public void What_each_mode_shows(ComponentQuestionMode mode, bool reveal, bool title, bool panel, bool time, bool collection) =>
        Assert.Equal(new QuestionPanelVisibility(title, panel, time, collection), QuestionPanelVisibility.For(mode, reveal));
}
