/*
 * Fills in the single-answer rules of the shared choice view: the options come from the props, the
 * stored answer is one letter, and a review compares each option with it.
 */
using com.qorv.game;
using Qorv.Engine;
using Qorv.Framework;

/// <summary>A single-choice (or drawing) question: one option ticked at a time; ticking records its letter.</summary>
[ComponentTemplate("Windows/Component/ComponentRadioQuestion")]
public class ComponentRadioQuestion : ComponentChoiceQuestion<ComponentRadioQuestionData>
{
    public ComponentRadioQuestion(Node? parent) : base(parent) { }

    protected override IReadOnlyList<ComponentTextOptionData> Options => Props.options;

    protected override bool IsChosen(string letter) => letter == Props.studentAnswer;

    protected override void Select(ComponentTextOption option, bool isCheck) => SelectOne(option, isCheck);

    /// <summary>
    /// With "A" stored and "B" correct, row A takes the wrong style and row B the right style plus
    /// a tick; other rows stay unmarked.
    /// </summary>
    protected override void MarkReview(ComponentTextOption option)
    {
        var letter = option.Data?.AnswerID;
        if (letter == Props.studentAnswer && !AnsweredRight) option.SetWrong();
        if (letter == Props.answer) option.SetRight();
    }
}
