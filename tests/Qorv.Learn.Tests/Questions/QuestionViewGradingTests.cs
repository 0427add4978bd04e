/*
 * Takes the shared grading table, keeps the rows that can be entered by hand, and plays each one
 * twice on one record. Record turns a row into a question, a practice scene answers it and checks
 * the recorded text, verdict and colour, and a review scene then opens the same record. The second
 * half therefore depends on the answer that the first half wrote.
 */
using com.qorv.game;
using Qorv.Engine.Widgets;
using Qorv.Learn.Grading.Tests;

namespace Qorv.Learn.Tests.Questions;

/// <summary>
/// The shared table of grading cases, for the kinds answered by typing, dragging and drawing: a student gives each
/// case's answer through the view in practice mode and sees the verdict the server scores; the review of the same
/// record shows it. Cases whose answer text no student can produce through the view (lower-case letters, pairs out
/// of row order, a letter twice, more texts than blanks) are left to the library's and the server's runs.
/// </summary>
[Collection(QuestionViewCollection.Name)]
public class QuestionViewGradingTests
{
    /// <summary>
    /// One picture per option field, A to E, picked by position in Record.
    /// </summary>
    private static readonly string[] Pictures =
        ["questions/sign-1.png", "questions/sign-2.png", "questions/sign-3.png", "questions/sign-4.png", "questions/sign-5.png"];

    /// <summary>
    /// Rows without a stored or a given answer are dropped here, before Producible, which needs
    /// both.
    /// </summary>
    public static TheoryData<string, string, string, string?, string?, bool> StudentCases
    {
        get
        {
            var cases = new TheoryData<string, string, string, string?, string?, bool>();
            foreach (var row in GradingCases.All)
            {
                var (kind, stored, given, order, rows, right) =
                    ((string)row[0], (string?)row[1], (string?)row[2], (string?)row[3], (string?)row[4], (bool)row[5]);
                if (given is not null && stored is not null && Producible(kind, stored, given, rows))
                    cases.Add(kind, stored, given, order, rows, right);
            }
            return cases;
        }
    }

    /// <summary>
    /// Tells whether the view could record exactly this text. A row let through wrongly would fail
    /// the later equality check on studentAnswer, though the grading itself was right.
    /// </summary>
    private static bool Producible(string kind, string stored, string given, string? rows)
    {
        // True for a non-empty text of allowed letters with no letter twice.
        static bool Letters(string s, string allowed) => s.Length > 0 && s.All(allowed.Contains) && s.Distinct().Count() == s.Length;
        switch (kind)
        {
            case "5": return given.Length == 1 && Letters(given, "ABCD");
            case "6": return given.Length <= 4 && Letters(given, "ABCD");
            // The stem gets one blank per stored part, so the given answer must have the same
            // number of parts; empty parts count.
            case "8": return given.Split('|').Length == stored.Split('|').Length;
            case "4":
                var pairs = AnswerForms.WirePairs(given);
                var rowLetters = rows ?? "";
                // Rebuilds the text in left-row order and requires it to be unchanged: "B:A,A:B"
                // would become "A:B,B:A" and is rejected. Neither column may use a row twice or
                // name one that is not in rows.
                return pairs.Count > 0 && given == AnswerForms.Wire(pairs.OrderBy(p => p.Left).Select(p => AnswerForms.WirePair(p.Left, p.Right)))
                       && Letters(string.Concat(pairs.Select(p => p.Left)), rowLetters) && Letters(string.Concat(pairs.Select(p => p.Right)), rowLetters);
            default: return false;
        }
    }

    private static QuestionBank Record(string kind, string stored, string? order, string? rows)
    {
        var q = new QuestionBank { id = 70, Index = 1, questionType = kind, questionTypeName = "题目", answer = stored, randomOrder = order };
        // Must yield five entries, since pictures[0] to pictures[4] are read below. Fill-in
        // questions have no options, hence five nulls; a null stays null, so that option has no
        // picture.
        var fields = kind == "4" ? GradingCases.Options(rows) : kind == "8" ? new string?[5] : GradingCases.Options("ABCD");
        var pictures = fields.Select((f, i) => f is null ? null : Pictures[i]).ToArray();
        (q.optionA, q.optionB, q.optionC, q.optionD, q.optionE) = (pictures[0], pictures[1], pictures[2], pictures[3], pictures[4]);
        // A stored answer "a|b" gives the stem "()和()。", one blank for each part.
        q.questionStem = kind == "8" ? string.Join("和", Enumerable.Repeat("()", stored.Split('|').Length)) + "。" : "请作答。";
        if (kind == "5") q.questionStemImg = "questions/target-electric.png";
        return q;
    }

    [Theory]
    [MemberData(nameof(StudentCases))]
    public void A_student_answering_through_the_view_sees_the_servers_verdict(string kind, string stored, string given, string? order, string? rows, bool right)
    {
        QuestionPictures.Preload();
        var q = Record(kind, stored, order, rows);
        // Set before the scene is built, as practice mode shows its verdict panel only when
        // answers are revealed.
        AnswerPanelFlag.isShowAnswerPanel = true;
        try
        {
            using var s = new QuestionScene(q, ComponentQuestionMode.Pacetice, height: 2000);
            s.Answer(given);
            // Compares the recorded text itself, so a verdict that is right for a differently
            // written answer does not pass.
            Assert.Equal(given, q.studentAnswer);
            Assert.Equal(right ? QuestionVerdict.RightText : QuestionVerdict.WrongText, s.TextOf("answerPanel/answerTitle"));
            var colour = QuestionScene.Theme(right ? "success" : "danger");
            Assert.Equal(colour, s.Driver.Find(s.Root + "/answerPanel/answerTitle").GetComponent<Text>()!.Color.ToSKColor());
            Assert.Empty(s.Errors);
        }
        finally
        {
            AnswerPanelFlag.isShowAnswerPanel = false;
        }

        // Built after the practice scene is disposed and the flag is cleared, so the review's
        // panel has to appear without the flag.
        using var review = new QuestionScene(q, ComponentQuestionMode.Mistakes, height: 2000);
        Assert.IsNotType<ComponentQuestionPlaceholder>(review.View);
        // Only the end of the line is checked, because the correct answer comes first and may be
        // written in another form than the stored one.
        Assert.EndsWith(" 我的答案" + given, review.TextOf("answerPanel/answer"));
        Assert.Equal(given, q.studentAnswer);
        Assert.Empty(review.Errors);
    }
}
