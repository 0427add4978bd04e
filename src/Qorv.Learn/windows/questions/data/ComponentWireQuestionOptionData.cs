/// <summary>One row of a line-connection question: the left picture or text and the right-hand text.</summary>
public class ComponentWireQuestionOptionData
{
    /// <summary>The picture of the left item (the option field of the row's letter, when it is a picture address).</summary>
    public string? coverURL;
    /// <summary>The text of the left item (the option field of the row's letter, when it is not a picture address).</summary>
    public string? leftText;
    /// <summary>The text of the right item.</summary>
    public string? description;
    /// <summary>The order letter of the row: the key of the stored answer whose text the right item shows.</summary>
    public string answer = "";
    /// <summary>The row letter, "A" to "E".</summary>
    public string AnswerID = "";
}
