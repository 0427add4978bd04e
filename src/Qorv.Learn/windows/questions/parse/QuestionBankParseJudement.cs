/// <summary>Judges true/false (one letter).</summary>
public sealed class QuestionBankParseJudement : QuestionBankParseBase
{
    protected override QuestionType? Kind => QuestionType.Judement;
}
