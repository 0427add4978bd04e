using com.qorv.game;
using Qorv.Engine;
using Qorv.Framework;

/// <summary>
/// Turns a question record and a display mode into the data of its kind's view, and judges records. Each screen
/// that shows questions makes its own instance. Keys are the type codes ("1" to "8"); "9", "10" and unknown codes
/// have neither a creator nor a judge.
/// </summary>
public class QuestionBankParse : Singleton<QuestionBankParse>
{
    /// <summary>Type code to the function building the data of that kind's view; throws
    /// <see cref="QuestionDataException"/> for a record it cannot build.</summary>
    public readonly Dictionary<string, Func<QuestionBank, ComponentQuestionMode, ComponentQuestionBaseData>> questionDataCreator = new();

    /// <summary>Type code to the function building, drawing and showing that kind's view under a parent node.</summary>
    public readonly Dictionary<string, Func<ComponentQuestionBaseData, Node?, IComponentView>> questionCreator = new();

    /// <summary>Type code to its judge.</summary>
    public readonly Dictionary<string, QuestionBankParseBase> questionBankParseMap = new();

    public QuestionBankParse()
    {
        questionBankParseMap[Code(QuestionType.Radio)] = new QuestionBankParseRadio();
        questionBankParseMap[Code(QuestionType.Multiple)] = new QuestionBankParseMultiple();
        questionBankParseMap[Code(QuestionType.Sort)] = new QuestionBankParseSort();
        questionBankParseMap[Code(QuestionType.Judement)] = new QuestionBankParseJudement();
        questionBankParseMap[Code(QuestionType.Wire)] = new QuestionBankParseWire();
        questionBankParseMap[Code(QuestionType.Match)] = new QuestionBankParseMatch();
        questionBankParseMap[Code(QuestionType.Drawing)] = new QuestionBankParseRadio();
        questionBankParseMap[Code(QuestionType.FillBlank)] = new QuestionBankParseFillBlank();

        questionDataCreator[Code(QuestionType.Radio)] = ComponentRadioQuestionCreator;
        questionDataCreator[Code(QuestionType.Multiple)] = ComponentMultipleQuestionCreator;
        questionDataCreator[Code(QuestionType.Sort)] = ComponentSortOptionsCreator;
        questionDataCreator[Code(QuestionType.Judement)] = ComponentJudgmentQuestionCreator;
        questionDataCreator[Code(QuestionType.Wire)] = ComponentWireOptionQuestionCreator;
        questionDataCreator[Code(QuestionType.Match)] = ComponentMatchQuestionCreator;
        questionDataCreator[Code(QuestionType.FillBlank)] = ComponentFillBlankQuestionCreator;
        questionDataCreator[Code(QuestionType.Drawing)] = ComponentRadioQuestionCreator;

        questionCreator[Code(QuestionType.Radio)] = (d, parent) => Show(new ComponentRadioQuestion(parent), (ComponentRadioQuestionData)d);
        questionCreator[Code(QuestionType.Multiple)] = (d, parent) => Show(new ComponentMultipleQuestion(parent), (ComponentMultipleQuestionData)d);
        questionCreator[Code(QuestionType.Judement)] = (d, parent) => Show(new ComponentJudgmentQuestion(parent), (ComponentJudgmentQuestionData)d);
        questionCreator[Code(QuestionType.Drawing)] = (d, parent) => Show(new ComponentRadioQuestion(parent), (ComponentRadioQuestionData)d);
        questionCreator[Code(QuestionType.Sort)] = (d, parent) => Show(new ComponentSortQuestion(parent), (ComponentSortQuestionData)d);
        questionCreator[Code(QuestionType.Match)] = (d, parent) => Show(new ComponentMatchQuestion(parent), (ComponentMatchQuestionData)d);
        questionCreator[Code(QuestionType.Wire)] = (d, parent) => Show(new ComponentWireQuestion(parent), (ComponentWireQuestionData)d);
        questionCreator[Code(QuestionType.FillBlank)] = (d, parent) => Show(new ComponentFillBlankQuestion(parent), (ComponentFillBlankQuestionData)d);
    }

    /// <summary>
    /// The view of <paramref name="q"/> in <paramref name="mode"/>, built under <paramref name="parent"/>, drawn and
    /// shown. A record that cannot be built, or whose kind has no view, gives a <see cref="ComponentQuestionPlaceholder"/>
    /// with its stem and the notice instead: one bad question never stops the paper around it.
    /// </summary>
    public IComponentView CreateComponent(QuestionBank q, ComponentQuestionMode mode, Node? parent)
    {
        var result = CreateData(q, mode);
        if (result.Data is null) return Placeholder(q, result.Notice ?? QuestionDataResult.UnsupportedNotice, parent);
        if (!questionCreator.TryGetValue(q.questionType?.Trim() ?? "", out var create))
            return Placeholder(q, QuestionDataResult.UnsupportedNotice, parent);
        try
        {
            return create(result.Data, parent);
        }
        catch (Exception e)
        {
            DebugUtil.LogError($"question {q.id} could not be drawn: {e}; record {JsonUtils.ToJson(q)}");
            return Placeholder(q, QuestionDataResult.BadDataNotice, parent);
        }
    }

    private static ComponentQuestionPlaceholder Placeholder(QuestionBank q, string notice, Node? parent)
    {
        var placeholder = new ComponentQuestionPlaceholder(parent);
        placeholder.Show(q, notice);
        return placeholder;
    }

    // Draws the view at once (a drawing fault fails here); the collection state that follows is fetched in the background.
    private static TView Show<TView, TData>(TView view, TData data)
        where TView : ComponentQuestionBase<TData>
        where TData : ComponentQuestionBaseData, new()
    {
        var pending = view.SetData(data);
        if (pending.IsFaulted)
        {
            EngineObject.Destroy(view.View);
            throw pending.Exception!.GetBaseException();
        }
        _ = pending.ContinueWith(t => DebugUtil.LogError("question " + data.ID + ": " + t.Exception?.GetBaseException().Message),
            TaskContinuationOptions.OnlyOnFaulted);
        view.Open();
        return view;
    }

    /// <summary>
    /// The data of <paramref name="q"/>'s view in <paramref name="mode"/>, or why there is none: a kind without a
    /// view, or a record whose content cannot be built (logged with the record). Never throws for bad content.
    /// </summary>
    public QuestionDataResult CreateData(QuestionBank q, ComponentQuestionMode mode)
    {
        var code = q.questionType?.Trim() ?? "";
        if (!questionDataCreator.TryGetValue(code, out var create))
        {
            DebugUtil.LogWarning("Not Contain questionType " + q.questionType);
            return QuestionDataResult.Unsupported(q);
        }
        try
        {
            return QuestionDataResult.Built(q, create(q, mode));
        }
        catch (QuestionDataException e)
        {
            DebugUtil.LogError($"question {q.id} cannot be shown: {e.Message}; record {JsonUtils.ToJson(q)}");
            return QuestionDataResult.BadData(q, e.Message);
        }
    }

    /// <summary>True when the record's answer is right by its kind's grading rule; false for a kind without a judge.</summary>
    public bool IsRight(QuestionBank q) =>
        questionBankParseMap.TryGetValue(q.questionType?.Trim() ?? "", out var judge) && judge.IsRight(q);

    /// <summary>The state of a record: <see cref="QuestionBankState.Pass"/> when unanswered, else right or wrong by
    /// the grading rules the server scores with.</summary>
    public static QuestionBankState ParseQuestion(QuestionBank q) =>
        !q.isAnswered ? QuestionBankState.Pass
        : getInstance().IsRight(q) ? QuestionBankState.Right
        : QuestionBankState.Wrong;

    /// <summary>The choice options of a record: one per filled option field, its letter tied to the field.</summary>
    public static List<ComponentTextOptionData> ConvertOptions(QuestionBank q)
    {
        var options = new List<ComponentTextOptionData>();
        var fields = QuestionBankParseBase.Options(q);
        for (var i = 0; i < fields.Length; i++)
            if (!string.IsNullOrEmpty(fields[i]))
                options.Add(new ComponentTextOptionData { AnswerID = ((char)('A' + i)).ToString(), description = fields[i] });
        return options;
    }

    private static ComponentQuestionBaseData ComponentRadioQuestionCreator(QuestionBank q, ComponentQuestionMode mode) =>
        Fill(new ComponentRadioQuestionData(q) { options = ConvertOptions(q) }, q, mode);

    private static ComponentQuestionBaseData ComponentMultipleQuestionCreator(QuestionBank q, ComponentQuestionMode mode) =>
        Fill(new ComponentMultipleQuestionData { options = ConvertOptions(q) }, q, mode);

    private static ComponentQuestionBaseData ComponentJudgmentQuestionCreator(QuestionBank q, ComponentQuestionMode mode) =>
        Fill(new ComponentJudgmentQuestionData { options = ConvertOptions(q) }, q, mode);

    private static ComponentQuestionBaseData ComponentSortOptionsCreator(QuestionBank q, ComponentQuestionMode mode) =>
        Fill(new ComponentSortQuestionData(), q, mode);

    private static ComponentQuestionBaseData ComponentMatchQuestionCreator(QuestionBank q, ComponentQuestionMode mode)
    {
        DebugUtil.Log("question " + JsonUtils.ToJson(q));
        return Fill(new ComponentMatchQuestionData(), q, mode);
    }

    private static ComponentQuestionBaseData ComponentFillBlankQuestionCreator(QuestionBank q, ComponentQuestionMode mode)
    {
        DebugUtil.Log("FillBlankQuestion " + JsonUtils.ToJson(q));
        return Fill(new ComponentFillBlankQuestionData(), q, mode);
    }

    // The rows are built in every mode: the review shows the rows with the student's lines on them.
    private static ComponentQuestionBaseData ComponentWireOptionQuestionCreator(QuestionBank q, ComponentQuestionMode mode)
    {
        DebugUtil.Log(" " + JsonUtils.ToJson(q));
        if (!WireRows.TryBuild(q, out var rows, out var problem)) throw new QuestionDataException(problem);
        return Fill(new ComponentWireQuestionData { randomOrder = q.randomOrder, options = rows }, q, mode);
    }

    private static T Fill<T>(T data, QuestionBank q, ComponentQuestionMode mode) where T : ComponentQuestionBaseData
    {
        data.ID = q.id;
        data.questionTypeName = q.questionTypeName;
        data.questionStem = q.questionStem;
        data.answer = q.answer;
        data.studentAnswer = q.studentAnswer;
        data.analyticalDescription = q.analyticalDescription;
        data.TestPoint = q.knowledgePointNames;
        data.questionBank = q;
        data.questionMode = mode;
        return data;
    }

    private static string Code(QuestionType type) => ((int)type).ToString(System.Globalization.CultureInfo.InvariantCulture);
}
