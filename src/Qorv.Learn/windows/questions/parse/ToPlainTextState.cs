/// <summary>Where the plain-text walk stands on the current line.</summary>
public enum ToPlainTextState
{
    /// <summary>At the start of a line: white space is dropped.</summary>
    StartLine = 0,
    /// <summary>After visible text.</summary>
    NotWhiteSpace = 1,
    /// <summary>After visible text and white space, which becomes one space before the next visible character.</summary>
    WhiteSpace = 2,
}
