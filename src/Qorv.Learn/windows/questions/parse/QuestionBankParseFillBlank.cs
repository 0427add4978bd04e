/// <summary>Judges fill in the blanks (blank i against stored blank i, trimmed, case-blind).</summary>
public sealed class QuestionBankParseFillBlank : QuestionBankParseBase
{
    protected override QuestionType? Kind => QuestionType.FillBlank;
}
