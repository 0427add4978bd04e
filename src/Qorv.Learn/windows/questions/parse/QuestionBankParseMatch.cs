/// <summary>Judges picture matching (one letter).</summary>
public sealed class QuestionBankParseMatch : QuestionBankParseBase
{
    protected override QuestionType? Kind => QuestionType.Match;
}
