using Qorv.Engine.Widgets;

/// <summary>One choice option: its letter, its text and whether it is ticked.</summary>
public class ComponentTextOptionData
{
    /// <summary>The option letter, "A" to "E".</summary>
    public string AnswerID = "";
    public string? coverUrl;
    /// <summary>The toggle group of the option list (set by the true/false view).</summary>
    public ToggleGroup? group;
    /// <summary>The option text as stored.</summary>
    public string? description;
    public bool isCheck;
}
