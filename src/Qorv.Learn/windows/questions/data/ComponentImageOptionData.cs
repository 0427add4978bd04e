/// <summary>A picture option: its letter, its picture's address and its label.</summary>
public class ComponentImageOptionData
{
    /// <summary>The option letter, "A" to "E".</summary>
    public string AnswerID = "";
    /// <summary>The picture's address (relative to "/upFiles/").</summary>
    public string? coverUrl;
    public string? description;
    public bool isCheck;
}
