using com.qorv.game;

/// <summary>What every question view shows: built from a <see cref="QuestionBank"/> and a display mode.
/// <see cref="ObservableDataObject{T}.ID"/> holds the question's id.</summary>
public class ComponentQuestionBaseData : ObservableDataObject<ComponentQuestionBaseData>
{
    /// <summary>The record itself (shared, not copied): answering writes its <c>studentAnswer</c>.</summary>
    public QuestionBank questionBank = new();
    public string? questionTypeName;
    public string? questionStem;
    /// <summary>The correct answer.</summary>
    public string? answer;
    public string? analyticalDescription;
    /// <summary>The test points (the record's <c>knowledgePointNames</c>).</summary>
    public string? TestPoint;
    public ComponentQuestionMode questionMode;
    /// <summary>The student's answer when the view was built; the live answer stays in <see cref="questionBank"/>.</summary>
    public string? studentAnswer;
    /// <summary>Whether the answer panel is shown in practice mode; starts as the test page's switch.</summary>
    public bool isShowAnswerPanel = AnswerPanelFlag.isShowAnswerPanel;
}
