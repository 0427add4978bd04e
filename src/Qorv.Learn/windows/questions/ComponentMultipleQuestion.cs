using com.qorv.game;
using Qorv.Engine;
using Qorv.Framework;

/// <summary>
/// A multiple-choice question: options tick on their own; the answer is the ticked letters in ticking order, joined
/// by ",". The review marks the student's options wrong when the answer is wrong and the correct ones right.
/// </summary>
[ComponentTemplate("Windows/Component/ComponentMultipleQuestion")]
public class ComponentMultipleQuestion : ComponentChoiceQuestion<ComponentMultipleQuestionData>
{
    [BindNode("Container")] public Node? ComponentTextOptionContainer;

    private List<string> _chosen = new();
    private List<string> _correct = new();

    public ComponentMultipleQuestion(Node? parent) : base(parent) { }

    protected override IReadOnlyList<ComponentTextOptionData> Options => Props.options;

    public override void UpdateView()
    {
        _chosen = AnswerForms.Letters(Props.studentAnswer);
        _correct = AnswerForms.Letters(Props.answer);
        base.UpdateView();
    }

    protected override bool IsChosen(string letter) => _chosen.Contains(letter);

    protected override void Select(ComponentTextOption option, bool isCheck)
    {
        var letter = option.Data?.AnswerID;
        if (letter == null) return;
        SetAnswer(AnswerForms.ToggleLetter(GetAnswer(), letter, isCheck));
    }

    protected override void MarkReview(ComponentTextOption option)
    {
        var letter = option.Data?.AnswerID ?? "";
        if (_chosen.Contains(letter) && !AnsweredRight) option.SetWrong();
        if (_correct.Contains(letter)) option.SetRight();
    }
}
