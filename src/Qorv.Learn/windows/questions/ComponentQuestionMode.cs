/// <summary>How a question view is shown.</summary>
public enum ComponentQuestionMode
{
    /// <summary>Answering a test in exam mode.</summary>
    Exam = 0,
    /// <summary>Answering in practice mode (the name is spelled so).</summary>
    Pacetice = 1,
    /// <summary>Read-only review: the wrong-question book and the review of a finished test.</summary>
    Mistakes = 2,
}
