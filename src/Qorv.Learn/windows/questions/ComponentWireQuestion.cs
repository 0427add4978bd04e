using com.qorv.game;
using Qorv.Engine;
using Qorv.Framework;
using Qorv.Learn.Grading;

/// <summary>
/// A line-connection question: one row per filled option field, its picture (or, for a field that is no picture
/// address, its text) on the left and, on the right, the text the row's order letter names. The student draws a
/// line from an item to an item of the other column; the answer is each joined left row's "L:R" in row order
/// ("A:C,B:A"). A stored answer is drawn again without being recorded.
/// A review shows the rows and the student's lines, green where a pair is right and red where it is wrong.
/// </summary>
[ComponentTemplate("Windows/Component/ComponentWireQuestion")]
public class ComponentWireQuestion : ComponentQuestionBase<ComponentWireQuestionData>
{
    /// <summary>The template of one row, cloned into <see cref="ComponentQuestionBase{T}.Container"/>.</summary>
    public const string RowTemplate = "Windows/Component/ComponentWireQuestionOption";

    /// <summary>The row template of a question with a text on the left of a row: two columns of text cards.</summary>
    public const string TextRowTemplate = "Windows/Component/ComponentWireQuestionTextOption";

    /// <summary>The rows, in row order.</summary>
    public readonly List<ComponentWireQuestionOption> optionItems = new();

    private WireLines? _lines;

    public ComponentWireQuestion(Node? parent) : base(parent) { }

    /// <summary>The layer the lines are drawn on, over the rows.</summary>
    public WireLines? Lines => _lines;

    /// <summary>The lines are drawn on a layer over the whole view, outside its layout: a line that changes
    /// lays nothing out again.</summary>
    public override void Init()
    {
        base.Init();
        var layer = new Node("Lines", DragLayer) { AnchorMin = System.Numerics.Vector2.Zero, AnchorMax = System.Numerics.Vector2.One, SizeDelta = System.Numerics.Vector2.Zero };
        _lines = layer.AddComponent<WireLines>();
        _lines.RaycastTarget = false;
    }

    public override void UpdateView()
    {
        base.UpdateView();
        ClearOptions(optionItems);
        if (_lines == null) return;
        _lines.Clear();
        // Picture rows keep their fixed cards; once a left item is a text, every row is a pair of text cards.
        var (template, hidden) = Props.HasTextRows ? (TextRowTemplate, "ComponentWireQuestionText") : (RowTemplate, "ComponentWireQuestion");
        foreach (var record in Props.options)
        {
            var row = CloneOption<ComponentWireQuestionOption>(template, record.AnswerID, hidden);
            if (row.left != null) row.left.line = _lines.NewLine();
            if (row.right != null) row.right.line = _lines.NewLine();
            row.OnSelect += OnSelect;
            row.SetData(record);
            row.left?.SetViewMode(Props.questionMode);
            row.right?.SetViewMode(Props.questionMode);
            optionItems.Add(row);
        }
        Restore(Props.studentAnswer);
        if (Props.questionMode == ComponentQuestionMode.Mistakes) MarkReview();
    }

    // Each "L:R" of the stored answer joins row L's left item to row R's right item; a pair naming no row stops
    // the drawing there (the lines before it stay).
    private void Restore(string? stored)
    {
        DebugUtil.Log("LogstudentAnswer " + stored);
        foreach (var (l, r) in AnswerForms.WirePairs(stored))
        {
            var left = optionItems.FirstOrDefault(o => o.componentwireQuestionOptionData?.AnswerID == l)?.left;
            var right = optionItems.FirstOrDefault(o => o.componentwireQuestionOptionData?.AnswerID == r)?.right;
            if (left == null || right == null) break;
            left.SetLinkWithoutNotify(right);
        }
    }

    // A line is right when its pair is one of the solution's, as the server grades.
    private void MarkReview()
    {
        var q = Props.questionBank;
        var solution = AnswerForms.WirePairs(string.IsNullOrEmpty(q.answer) ? null
            : AnswerGrading.WireSolution(q.answer, q.randomOrder, QuestionBankParseBase.Options(q))).ToHashSet();
        foreach (var row in optionItems)
        {
            if (row.left is not { Link: { } partner } left) continue;
            if (solution.Contains((left.AnswerID, partner.AnswerID))) left.SetRight();
            else left.SetWrong();
        }
    }

    /// <summary>A left item's line changed: the answer is the rows' pairs in row order.</summary>
    private void OnSelect()
    {
        if (IsBuilding || Props.questionMode == ComponentQuestionMode.Mistakes) return;
        var answer = AnswerForms.Wire(optionItems.Select(r => r.CurrentStr));
        if (answer != GetAnswer()) SetAnswer(answer);
    }
}
