using Qorv.Learn.Grading;

/// <summary>Judges a question record by the grading rules the server scores with, so the verdict on screen is
/// the server's.</summary>
public class QuestionBankParseBase
{
    /// <summary>The kind whose rule applies; null judges by the record's own type code.</summary>
    protected virtual QuestionType? Kind => null;

    /// <summary>True when the record's student answer is right; an unanswered question is not.</summary>
    public virtual bool IsRight(QuestionBank question)
    {
        var code = Kind is { } kind ? ((int)kind).ToString(System.Globalization.CultureInfo.InvariantCulture) : question.questionType;
        return AnswerGrading.IsRight(code, question.answer, question.studentAnswer, question.randomOrder, Options(question));
    }

    /// <summary>The five option fields A to E of a record.</summary>
    public static string?[] Options(QuestionBank q) => [q.optionA, q.optionB, q.optionC, q.optionD, q.optionE];
}
