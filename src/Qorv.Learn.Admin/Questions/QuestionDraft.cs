using Qorv.Learn.Server.Data;

namespace Qorv.Learn.Admin.Questions;

/// <summary>
/// A question as the editor will store it: the kind's code, the stem (a fill-in writes each blank as "()"), the
/// stem picture, the five option fields A to E (texts or picture paths; null when empty), the answer and
/// <c>randomOrder</c> in the forms the app and the grading library read, the analysis, the default score and the bank.
/// </summary>
public sealed record QuestionDraft(
    string Kind,
    int BankId,
    string Stem,
    string? StemPicture,
    IReadOnlyList<string?> Options,
    string Answer,
    string? RandomOrder,
    string? Analysis,
    int Score)
{
    /// <summary>The draft of a stored record.</summary>
    public static QuestionDraft Of(QuestionBank q) => new(q.questionType ?? "", q.bankId ?? 0, q.questionStem ?? "",
        Empty(q.questionStemImg), [Empty(q.optionA), Empty(q.optionB), Empty(q.optionC), Empty(q.optionD), Empty(q.optionE)],
        q.answer ?? "", Empty(q.randomOrder), Empty(q.analyticalDescription), q.score);

    /// <summary>Writes what the student sees and is graded against into <paramref name="q"/> (not the bank, not the score).</summary>
    public void WriteContent(QuestionBank q)
    {
        q.questionType = Kind;
        q.questionTypeName = QuestionKinds.Name(Kind);
        q.questionStem = Stem;
        q.questionStemImg = StemPicture;
        q.optionA = Options[0];
        q.optionB = Options[1];
        q.optionC = Options[2];
        q.optionD = Options[3];
        q.optionE = Options[4];
        q.answer = Answer;
        q.randomOrder = RandomOrder;
        q.analyticalDescription = Analysis;
    }

    /// <summary>True when <paramref name="q"/> already shows and grades exactly as this draft.</summary>
    public bool SameContentAs(QuestionBank q) => Of(q) is var old && old.Kind == Kind && old.Stem == Stem
        && old.StemPicture == StemPicture && old.Options.SequenceEqual(Options) && old.Answer == Answer
        && old.RandomOrder == RandomOrder && old.Analysis == Analysis;

    /// <summary>A record for the preview (never stored).</summary>
    public QuestionBank Record()
    {
        var q = new QuestionBank { bankId = BankId, score = Score };
        WriteContent(q);
        return q;
    }

    private static string? Empty(string? text) => string.IsNullOrEmpty(text) ? null : text;
}
