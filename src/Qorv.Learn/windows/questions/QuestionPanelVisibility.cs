/// <summary>Which common parts of a question view show in a display mode.</summary>
/// <param name="AnswerTitle">The verdict line.</param>
/// <param name="AnswerPanel">The answer panel (verdict, answers, test points, explanation).</param>
/// <param name="PassTime">The elapsed time of the test.</param>
/// <param name="Collection">The collection switch.</param>
public readonly record struct QuestionPanelVisibility(bool AnswerTitle, bool AnswerPanel, bool PassTime, bool Collection)
{
    /// <summary>Exam: no answers, the time shown. Practice: the answers while the student asks for them. Review:
    /// the answers only, nothing to change.</summary>
    public static QuestionPanelVisibility For(ComponentQuestionMode mode, bool isShowAnswerPanel) => mode switch
    {
        ComponentQuestionMode.Exam => new(AnswerTitle: true, AnswerPanel: false, PassTime: true, Collection: true),
        ComponentQuestionMode.Pacetice => new(AnswerTitle: true, AnswerPanel: isShowAnswerPanel, PassTime: false, Collection: true),
        _ => new(AnswerTitle: false, AnswerPanel: true, PassTime: false, Collection: false),
    };
}
