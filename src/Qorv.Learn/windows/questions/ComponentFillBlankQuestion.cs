using com.qorv.game;
using Qorv.Engine;
using Qorv.Engine.Layout;
using Qorv.Engine.Templates;
using Qorv.Framework;

/// <summary>
/// A fill-in question: a text box in place of every "()" of the stem, wrapping with its words. The answer is the
/// boxes' texts in order joined by "|" (an empty box keeps its place), recorded after every keystroke; Tab moves
/// to the next box. A review shows the texts read-only, box i marked against correct blank i.
/// </summary>
[ComponentTemplate("Windows/Component/componentFillBlankQuestion")]
public class ComponentFillBlankQuestion : ComponentQuestionBase<ComponentFillBlankQuestionData>
{
    /// <summary>The template of one blank, cloned into <see cref="ComponentQuestionBase{T}.Container"/>.</summary>
    public const string BlankTemplate = "Windows/Component/componentFillBlankQuestionOption";

    /// <summary>The blanks, in stem order.</summary>
    public readonly List<componentFillBlankQuestionOption> optionItems = new();

    private FillBlankStemLayout? _stemLayout;

    public ComponentFillBlankQuestion(Node? parent) : base(parent) { }

    /// <summary>The boxes live over the stem line: the option container moves onto it.</summary>
    public override void Init()
    {
        base.Init();
        if (Container == null || questionTypeName == null) return;
        foreach (var group in Container.GetComponents<LayoutGroup>()) group.Enabled = false;
        Container.SetParent(questionTypeName.Node, false);
        Container.AnchorMin = System.Numerics.Vector2.Zero;
        Container.AnchorMax = System.Numerics.Vector2.One;
        Container.SizeDelta = System.Numerics.Vector2.Zero;
        Container.AnchoredPosition = System.Numerics.Vector2.Zero;
        _stemLayout = questionTypeName.Node.GetOrAddComponent<FillBlankStemLayout>();
    }

    public override void UpdateView()
    {
        base.UpdateView();
        ClearOptions(optionItems);
        if (Container == null || _stemLayout == null) return;
        var stem = Props.questionStem;
        var texts = AnswerForms.BlankTexts(Props.studentAnswer, AnswerForms.BlankCount(stem));
        for (var i = 0; i < texts.Count; i++)
        {
            var blank = CloneOption<componentFillBlankQuestionOption>(BlankTemplate, (i + 1).ToString(System.Globalization.CultureInfo.InvariantCulture), "componentFillBlankQuestionOption");
            blank.SetData(new componentFillBlankQuestionOptionData { Index = i + 1, studentAnswer = texts[i] });
            blank.SetViewMode(Props.questionMode);
            blank.OnValueChanged += OnValueChanged;
            optionItems.Add(blank);
        }
        if (Props.questionMode == ComponentQuestionMode.Mistakes) MarkReview(texts);
        _stemLayout.Show(StemPrefix, stem, optionItems.Select(o => o.Node).ToList(), TextWidth);
    }

    private string StemPrefix => QuestionVerdict.StemLine(Props.questionBank, "");

    private float TextWidth(int i) => i < optionItems.Count && optionItems[i].answer?.textComponent is { } t ? t.preferredWidth : 0;

    private void MarkReview(IReadOnlyList<string> texts)
    {
        var marks = QuestionVerdict.BlankMarks(texts, Props.answer);
        for (var i = 0; i < optionItems.Count; i++)
        {
            if (marks[i] == true) optionItems[i].SetRight();
            else optionItems[i].SetWrong();
        }
    }

    /// <summary>A box's text changed: the whole answer is recorded again and the box widens or narrows with it.</summary>
    private void OnValueChanged()
    {
        if (IsBuilding || Props.questionMode == ComponentQuestionMode.Mistakes) return;
        SetAnswer(AnswerForms.FillBlank(optionItems.Select(o => o.Text)));
        _stemLayout?.Refresh();
    }
}
