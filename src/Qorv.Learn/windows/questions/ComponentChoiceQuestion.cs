using com.qorv.game;
using Qorv.Engine;
using Qorv.Engine.Widgets;
using Qorv.Framework;

/// <summary>
/// What the choice kinds share: one <see cref="ComponentTextOption"/> cloned from the hidden option template per
/// option record, under <see cref="ComponentQuestionBase{T}.Container"/>. The kinds differ in how a tick becomes an
/// answer and how a review marks the options.
/// </summary>
public abstract class ComponentChoiceQuestion<T> : ComponentQuestionBase<T> where T : ComponentQuestionBaseData, new()
{
    [BindNode("Container/ComponentTextOption")] public ComponentTextOption? componentTextOption;

    /// <summary>The option views of the current drawing, in option order.</summary>
    public readonly List<ComponentTextOption> optionViews = new();

    protected ComponentChoiceQuestion(Node? parent) : base(parent) { }

    public override void Init()
    {
        base.Init();
        componentTextOption?.Node.SetActive(false);
    }

    /// <summary>The option records of the question.</summary>
    protected abstract IReadOnlyList<ComponentTextOptionData> Options { get; }

    /// <summary>The student ticked or unticked <paramref name="option"/>.</summary>
    protected abstract void Select(ComponentTextOption option, bool isCheck);

    /// <summary>Whether the option of <paramref name="letter"/> opens ticked.</summary>
    protected abstract bool IsChosen(string letter);

    /// <summary>Marks the review's right and wrong options once all are drawn.</summary>
    protected virtual void MarkReview(ComponentTextOption option) { }

    public override void UpdateView()
    {
        base.UpdateView();
        if (Container == null || componentTextOption == null) return;
        foreach (var old in optionViews) if (!old.IsDestroyed) EngineObject.Destroy(old.Node);
        optionViews.Clear();

        foreach (var record in Options)
        {
            var option = ComponentTextOption.NewFromTemplate(componentTextOption, Container);
            // Options are found by letter ("Container/B"), not by a name all clones share.
            option.Node.Name = record.AnswerID;
            record.isCheck = IsChosen(record.AnswerID);
            option.OnSelect += OnOptionSelect;
            option.SetData(record);
            option.SetViewMode(Props.questionMode);
            option.Node.SetActive(true);
            optionViews.Add(option);
            if (Props.questionMode == ComponentQuestionMode.Mistakes) MarkReview(option);
        }
        QuestionKeyboard.Owner = this;
    }

    /// <summary>The keys 1–5 and A–E tick (or untick) the options A to E, unless a text field has the keyboard.</summary>
    public override void Update()
    {
        if (!QuestionKeyboard.Takes(this, View, Props.questionMode)) return;
        var key = QuestionKeyboard.OptionKeyDown();
        if (key < 0) return;
        var letter = ((char)('A' + key)).ToString();
        var check = optionViews.FirstOrDefault(o => o.Data?.AnswerID == letter)?.check;
        if (check != null && check.interactable) check.isOn = !check.isOn;
    }

    private void OnOptionSelect(ComponentTextOption option, bool isCheck)
    {
        if (IsBuilding || Props.questionMode == ComponentQuestionMode.Mistakes) return;
        Select(option, isCheck);
    }

    /// <summary>
    /// For the kinds with one answer: a tick records the option's letter; unticking (the group does it when another
    /// option is ticked) records nothing, and tapping the ticked option again keeps it ticked (the group lets options
    /// be switched off so that an unanswered question opens with none ticked).
    /// </summary>
    protected void SelectOne(ComponentTextOption option, bool isCheck)
    {
        if (isCheck)
        {
            if (option.Data != null) SetAnswer(option.Data.AnswerID);
            return;
        }
        if (optionViews.Any(o => o.check is { isOn: true })) return;
        option.check?.SetIsOnWithoutNotify(true);
        option.UpdateLook();
    }

    /// <summary>Whether the shown answer is right by the grading rules the server scores with.</summary>
    protected bool AnsweredRight => QuestionBankParse.getInstance().IsRight(Props.questionBank);
}
