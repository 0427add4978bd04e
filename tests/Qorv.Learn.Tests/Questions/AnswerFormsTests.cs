/*
 * Checks the plain-text forms in which answers are stored, calling the static AnswerForms helpers
 * directly with no scene. Choice letters are joined by commas in ticking order, blanks by bars,
 * wire pairs by colons and commas, and a sorting answer is bare letters. The cases also pin how
 * null, empty and malformed input is read.
 */
namespace Qorv.Learn.Tests.Questions;

public class AnswerFormsTests
{
    [Theory]
    // ticks in order (+letter ticks, -letter unticks), the answer written after the last one
    [InlineData("+C +A -C +B", "A,B")]
    [InlineData("+B +A", "B,A")]
    [InlineData("+A +A", "A")]
    [InlineData("-A", "")]
    [InlineData("+A +C -A +A", "C,A")]
    public void Multiple_choice_keeps_the_ticking_order_without_repeats(string steps, string answer)
    {
        // Starts from null, as an unanswered question does, and feeds each result into the next
        // step. "+A +C -A +A" goes A, then A,C, then C, then C,A: a letter ticked again moves to
        // the end.
        string? current = null;
        foreach (var step in steps.Split(' '))
            current = AnswerForms.ToggleLetter(current, step[1..], step[0] == '+');
        Assert.Equal(answer, current);
    }

    [Theory]
    // stem, stored answer, blank texts shown, the stem line
    [InlineData("火警电话是()，灭火用()和()", "x|y", "x;y;", "火警电话是(____)，灭火用(____)和(____)")]
    [InlineData("()()", "a|b|c|d", "a;b", "(____)(____)")]
    [InlineData("没有空", "a|b", "", "没有空")]
    [InlineData("(a)(  )()", null, "", "(a)(  )(____)")]
    [InlineData("😀()<b>()</b>", "🔥|<i>x</i>", "🔥;<i>x</i>", "😀(____)<b>(____)</b>")]
    [InlineData(null, "a", "", "")]
    public void A_fill_in_stem_shows_one_blank_per_pair_of_parentheses(string? stem, string? answer, string texts, string shown)
    {
        // The stem decides how many blanks there are, and the stored answer is cut or padded to
        // fit: "x|y" for three blanks gives x, y and an empty text, "a|b|c|d" for two gives a and
        // b. Parentheses holding anything, even spaces, are not blanks.
        var count = AnswerForms.BlankCount(stem);
        var blanks = AnswerForms.BlankTexts(answer, count);
        Assert.Equal(texts, string.Join(";", blanks));
        Assert.Equal(shown, AnswerForms.BlankStem(stem));
    }

    [Fact]
    public void The_answer_texts_of_the_other_kinds()
    {
        // An empty blank keeps its separator, so the later texts stay in their places, while Wire
        // below leaves missing pairs out altogether.
        Assert.Equal("4|red|", AnswerForms.FillBlank(["4", "red", null]));
        Assert.Equal("||", AnswerForms.FillBlank(["", "", ""]));
        Assert.Equal("A:C,C:A", AnswerForms.Wire([AnswerForms.WirePair("A", "C"), null, AnswerForms.WirePair("C", "A")]));
        Assert.Equal("", AnswerForms.Wire([null, null]));
        // Entries without a colon or with one side empty are dropped, and the rest keep their
        // order.
        Assert.Equal([("A", "B"), ("C", "A")], AnswerForms.WirePairs("A:B,bad,C:A,D:,:E"));
        Assert.Equal("CAD", AnswerForms.Sort(["C", "A", null, "D"]));
        Assert.Equal(["C", "A", "B", "D"], AnswerForms.SortLetters("CABD"));
        Assert.Empty(AnswerForms.SortLetters(null));
    }
}
