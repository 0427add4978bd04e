/// <summary>Judges line connection (every left row joined to the row showing its text).</summary>
public sealed class QuestionBankParseWire : QuestionBankParseBase
{
    protected override QuestionType? Kind => QuestionType.Wire;
}
