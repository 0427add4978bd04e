/// <summary>Judges multiple choice (a set of letters).</summary>
public sealed class QuestionBankParseMultiple : QuestionBankParseBase
{
    protected override QuestionType? Kind => QuestionType.Multiple;
}
