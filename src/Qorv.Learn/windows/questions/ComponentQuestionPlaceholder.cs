using com.qorv.game;
using Qorv.Engine;
using Qorv.Engine.Widgets;
using Qorv.Framework;

/// <summary>
/// Stands in for a question that cannot be shown (a kind without a view, or content that cannot be built): its
/// kind, its numbered stem and a notice ("暂不支持此题型", "题目数据有误"), so the questions around it stay usable.
/// </summary>
[ComponentTemplate("Windows/Component/ComponentQuestionPlaceholder")]
public class ComponentQuestionPlaceholder : ComponentBase<ComponentQuestionBaseData>
{
    [BindNode("Panel/Image/questionType")] public Text? questionType;
    [BindNode("questionTypeName")] public Text? questionTypeName;
    [BindNode("Notice/Text")] public Text? notice;

    public ComponentQuestionPlaceholder(Node? parent) : base(parent) { }

    /// <summary>Shows <paramref name="q"/>'s kind and stem with <paramref name="noticeText"/>.</summary>
    public void Show(QuestionBank q, string noticeText)
    {
        if (questionType != null) questionType.text = string.IsNullOrEmpty(q.questionTypeName) ? "题目" : q.questionTypeName;
        if (questionTypeName != null) questionTypeName.text = QuestionVerdict.StemLine(q, q.questionStem);
        if (notice != null) notice.text = noticeText;
        Open();
    }
}
