/// <summary>
/// The test page's "show the answers" switch: process-wide, false at start and never reset. Every new question
/// record copies it, so questions built after the switch changed follow it too.
/// </summary>
public static class AnswerPanelFlag
{
    /// <summary>True while the test page asks for the answer panels to be shown.</summary>
    public static bool isShowAnswerPanel;
}
