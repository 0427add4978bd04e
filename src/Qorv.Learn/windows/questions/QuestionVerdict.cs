using Qorv.Learn.Grading;

/// <summary>
/// What a question view says about the answer: the verdict line, the answer line and the marks of a fill-in
/// review. The verdict comes from the grading rules the server scores with, so practice mode and the review
/// never contradict the score.
/// </summary>
public sealed class QuestionVerdict
{
    public const string RightText = "回答正确";
    public const string WrongText = "回答错误";

    /// <summary>Theme colour of a right answer.</summary>
    public const string RightColor = "success";

    /// <summary>Theme colour of a wrong answer.</summary>
    public const string WrongColor = "danger";

    private QuestionVerdict(bool isRight)
    {
        IsRight = isRight;
    }

    public bool IsRight { get; }

    /// <summary>"回答正确" or "回答错误".</summary>
    public string Text => IsRight ? RightText : WrongText;

    /// <summary>The theme colour name of <see cref="Text"/>.</summary>
    public string ColorName => IsRight ? RightColor : WrongColor;

    /// <summary>The verdict on the record's live answer; an unanswered question is wrong, as the server scores it.</summary>
    public static QuestionVerdict Of(QuestionBank q, QuestionBankParse parse) => new(parse.IsRight(q));

    /// <summary>The correct answer, then the student's ("正确答案:B 我的答案C"); an absent text adds nothing. A
    /// line-connection answer is stored as "A:text" pairs while the student's names rows ("A:C"), so its correct
    /// answer is shown in the student's form.</summary>
    public static string AnswerLine(QuestionBank q) => "正确答案:" + ShownCorrectAnswer(q) + " 我的答案" + q.studentAnswer;

    private static string? ShownCorrectAnswer(QuestionBank q) =>
        q.questionType?.Trim() == "4" && !string.IsNullOrEmpty(q.answer)
            ? AnswerGrading.WireSolution(q.answer, q.randomOrder, QuestionBankParseBase.Options(q))
            : q.answer;

    /// <summary>The numbered stem line, "3.题干".</summary>
    public static string StemLine(QuestionBank q, string? stem) => string.Format(System.Globalization.CultureInfo.InvariantCulture, "{0}.{1}", q.Index, stem);

    /// <summary>
    /// Review marks of a fill-in answer, one per shown blank: true when blank i equals correct blank i (trimmed,
    /// case-blind, as the server grades), false when it holds a wrong text, null when it is empty.
    /// </summary>
    public static List<bool?> BlankMarks(IReadOnlyList<string?> blanks, string? correctAnswer)
    {
        var correct = string.IsNullOrEmpty(correctAnswer) ? Array.Empty<string>() : correctAnswer.Split('|');
        var marks = new List<bool?>(blanks.Count);
        for (var i = 0; i < blanks.Count; i++)
        {
            if (i < correct.Length && AnswerGrading.BlankRight(blanks[i], correct[i])) marks.Add(true);
            else if (string.IsNullOrWhiteSpace(blanks[i])) marks.Add(null);
            else marks.Add(false);
        }
        return marks;
    }
}
