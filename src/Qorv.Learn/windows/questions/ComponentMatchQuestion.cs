using com.qorv.game;
using Qorv.Engine;
using Qorv.Engine.Layout;
using Qorv.Engine.Widgets;
using Qorv.Framework;
using Image = Qorv.Engine.Widgets.Image;

/// <summary>
/// A picture-matching question: the stem picture with a target beside it, and the option pictures below. The
/// student drags one option onto the target (it lights up while one is held over it); the picture shown there is the
/// answer, one letter. A stored answer is shown on the target at once, whether or not the stem picture loads. A
/// review cannot be changed and marks the student's wrong choice and the correct one.
/// </summary>
[ComponentTemplate("Windows/Component/ComponentMatchQuestion")]
public class ComponentMatchQuestion : ComponentQuestionBase<ComponentMatchQuestionData>
{
    /// <summary>The template of one option picture, cloned into <see cref="ComponentQuestionBase{T}.Container"/>.</summary>
    public const string OptionTemplate = "Windows/Component/ComponentImageOption";

    /// <summary>The chosen picture, shown on the target.</summary>
    [BindNode("Panel_2/introduceImage/CurrentImageOption")] public ComponentImageOption? CurrentImageOption;

    /// <summary>The target the options are dropped on.</summary>
    [BindNode("Panel_2/introduceImage")] public Image? introduceImage;

    /// <summary>The stem picture, beside the target.</summary>
    [BindNode("Panel_2/introduceImage/Picture")] public Image? stemPicture;

    /// <summary>Shown on the target while nothing is chosen.</summary>
    [BindNode("Panel_2/introduceImage/Hint")] public Node? hint;

    /// <summary>The option pictures, in letter order.</summary>
    public readonly List<ComponentImageOption> optionItems = new();

    private Color _targetBorder;
    private Color _targetBackground;
    private readonly Color _hoverBorder = ThemeColor("primary", Color.FromBytes(0x2F, 0x6B, 0xFF));
    private readonly Color _hoverBackground = ThemeColor("primary-soft", Color.FromBytes(0xEA, 0xF0, 0xFF));

    private bool _hovered;

    public ComponentMatchQuestion(Node? parent) : base(parent) { }

    protected override bool ShowsStemMedia => false;

    /// <summary>The target sits under the stem, the options below it, in a grid.</summary>
    public override void Init()
    {
        base.Init();
        if (introduceImage?.Node.Parent is { } panel && Container != null) panel.SetSiblingIndex(Container.GetSiblingIndex());
        if (Container != null)
        {
            foreach (var group in Container.GetComponents<LayoutGroup>()) group.Enabled = false;
            var grid = Container.AddComponent<GridLayoutGroup>();
            grid.CellSize = new System.Numerics.Vector2(144, 184);
            grid.Spacing = new System.Numerics.Vector2(16, 16);
            grid.ChildAlignment = Qorv.Engine.Text.TextAnchor.UpperCenter;
        }
        if (CurrentImageOption != null) CurrentImageOption.SetViewMode(ComponentQuestionMode.Mistakes);
        if (introduceImage != null)
        {
            _targetBorder = introduceImage.borderColor;
            _targetBackground = introduceImage.Color;
        }
    }

    public override void UpdateView()
    {
        base.UpdateView();
        ClearOptions(optionItems);
        ShowOnTarget(null);
        LoadStemPicture();
        var given = Props.questionBank.studentAnswer;
        foreach (var (letter, picture) in OptionPictures())
        {
            var option = CloneOption<ComponentImageOption>(OptionTemplate, letter, "componentImageOption");
            option.ListenOnSelect(OnSelect);
            option.dragLayer = DragLayer;
            option.SetData(new ComponentImageOptionData { AnswerID = letter, description = letter, coverUrl = picture, isCheck = letter == given });
            option.SetViewMode(Props.questionMode);
            optionItems.Add(option);
        }
        ShowOnTarget(optionItems.FirstOrDefault(o => o.Data?.AnswerID == given));
        if (Props.questionMode == ComponentQuestionMode.Mistakes) MarkReview();
        QuestionKeyboard.Owner = this;
    }

    private void LoadStemPicture()
    {
        var url = Props.questionBank.questionStemImg;
        if (stemPicture == null) return;
        if (string.IsNullOrEmpty(url)) return;
        OptionPicture.Load(stemPicture, url);
    }

    private void MarkReview()
    {
        var right = QuestionBankParse.getInstance().IsRight(Props.questionBank);
        foreach (var option in optionItems)
        {
            var letter = option.Data?.AnswerID;
            if (letter == Props.questionBank.studentAnswer && !right) option.SetWrong();
            if (letter == Props.answer) option.SetRight();
        }
        if (CurrentImageOption != null && CurrentImageOption.Node.ActiveSelf)
            CurrentImageOption.SetStyle(right ? CurrentImageOption.RightStyle : CurrentImageOption.WrongStyle);
    }

    /// <summary>An option was dropped on the target: it shows there, the others are unticked, its letter is the answer.</summary>
    private void OnSelect(ComponentImageOption option)
    {
        if (Props.questionMode == ComponentQuestionMode.Mistakes || option.Data == null) return;
        ShowOnTarget(option);
        foreach (var other in optionItems) if (other != option) other.UnSelect();
        SetAnswer(option.Data.AnswerID);
    }

    private void ShowOnTarget(ComponentImageOption? option)
    {
        if (CurrentImageOption == null) return;
        var shown = option?.Data is { } d;
        CurrentImageOption.Node.SetActive(shown);
        hint?.SetActive(!shown);
        if (option?.Data is { } data)
            CurrentImageOption.SetData(new ComponentImageOptionData { AnswerID = data.AnswerID, description = data.description, coverUrl = data.coverUrl });
    }

    /// <summary>The keys 1–5 or A–E put that option on the target; while an option is held over the target, the
    /// target lights up.</summary>
    public override void Update()
    {
        if (QuestionKeyboard.Takes(this, View, Props.questionMode) && QuestionKeyboard.OptionKeyDown() is var key and >= 0)
            optionItems.FirstOrDefault(o => o.Data?.AnswerID == ((char)('A' + key)).ToString())?.Select();
        var dragging = optionItems.Any(o => o.isDraging);
        var over = dragging && NodeUnderPointer() is { } hit && introduceImage != null &&
                   (hit == introduceImage.Node || hit.IsChildOf(introduceImage.Node));
        if (over == _hovered || introduceImage == null) return;
        _hovered = over;
        introduceImage.borderColor = over ? _hoverBorder : _targetBorder;
        introduceImage.Color = over ? _hoverBackground : _targetBackground;
    }
}
