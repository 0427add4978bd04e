/// <summary>Judges ordering (the letters in the stored order).</summary>
public sealed class QuestionBankParseSort : QuestionBankParseBase
{
    protected override QuestionType? Kind => QuestionType.Sort;
}
