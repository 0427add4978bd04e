/// <summary>
/// What building a question's data gave: the data, or why there is none. A screen shows <see cref="Data"/> with its
/// kind's view; otherwise the stem with <see cref="Notice"/>, and goes on with the next question.
/// </summary>
public sealed class QuestionDataResult
{
    /// <summary>Shown in place of the options when a record's content is broken.</summary>
    public const string BadDataNotice = "题目数据有误";

    /// <summary>Shown in place of the options for a kind the client has no view for.</summary>
    public const string UnsupportedNotice = "暂不支持此题型";

    private QuestionDataResult(QuestionBank question, ComponentQuestionBaseData? data, string? notice, string? problem)
    {
        Question = question;
        Data = data;
        Notice = notice;
        Problem = problem;
    }

    /// <summary>The record the data was built from.</summary>
    public QuestionBank Question { get; }

    /// <summary>The data of the kind's view; null when it could not be built.</summary>
    public ComponentQuestionBaseData? Data { get; }

    /// <summary>The text to show instead of the options, or null when <see cref="Data"/> is there.</summary>
    public string? Notice { get; }

    /// <summary>What is wrong with the record, for the log; null when <see cref="Data"/> is there.</summary>
    public string? Problem { get; }

    /// <summary>True when the kind has a view and its data was built.</summary>
    public bool IsBuilt => Data is not null;

    public static QuestionDataResult Built(QuestionBank q, ComponentQuestionBaseData data) => new(q, data, null, null);

    public static QuestionDataResult BadData(QuestionBank q, string problem) => new(q, null, BadDataNotice, problem);

    public static QuestionDataResult Unsupported(QuestionBank q) =>
        new(q, null, UnsupportedNotice, $"no view for question type \"{q.questionType}\"");
}
