/// <summary>One piece of an ordering question: its letter and its picture.</summary>
public class ComponentSortQuestionOptionData
{
    /// <summary>The letter shown on the piece.</summary>
    public string? description;
    /// <summary>The picture's address (relative to "/upFiles/").</summary>
    public string? coverUrl;
    /// <summary>The piece's letter, "A" to "E": the option field it comes from.</summary>
    public string AnswerID = "";
}
