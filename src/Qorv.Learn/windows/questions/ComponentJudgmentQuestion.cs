using com.qorv.game;
using Qorv.Engine;
using Qorv.Engine.Widgets;
using Qorv.Framework;

/// <summary>A true/false question: two options, one ticked at a time; the review shows the student's tick and marks
/// nothing right or wrong.</summary>
[ComponentTemplate("Windows/Component/ComponentJudgmentQuestion")]
public class ComponentJudgmentQuestion : ComponentChoiceQuestion<ComponentJudgmentQuestionData>
{
    [BindNode("Container")] public ToggleGroup? ComponentTextOptionContainer;

    public ComponentJudgmentQuestion(Node? parent) : base(parent) { }

    protected override IReadOnlyList<ComponentTextOptionData> Options => Props.options;

    public override void UpdateView()
    {
        foreach (var option in Props.options) option.group = ComponentTextOptionContainer;
        base.UpdateView();
    }

    protected override bool IsChosen(string letter) => letter == Props.studentAnswer;

    protected override void Select(ComponentTextOption option, bool isCheck) => SelectOne(option, isCheck);
}
