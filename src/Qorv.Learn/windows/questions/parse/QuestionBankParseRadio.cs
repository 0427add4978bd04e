/// <summary>Judges single choice and drawing (one letter).</summary>
public sealed class QuestionBankParseRadio : QuestionBankParseBase
{
    protected override QuestionType? Kind => QuestionType.Radio;
}
