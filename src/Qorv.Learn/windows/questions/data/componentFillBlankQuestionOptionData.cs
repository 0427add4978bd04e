/// <summary>One blank of a fill-in question: its 1-based number and the text in it.</summary>
public class componentFillBlankQuestionOptionData
{
    /// <summary>Not filled: the blank's question is its view's.</summary>
    public QuestionBank? questionBank;

    /// <summary>The text in the blank.</summary>
    public string? studentAnswer;

    /// <summary>The blank's number, from 1.</summary>
    public int Index { get; set; }
}
