namespace Qorv.Learn.Admin.Questions;

/// <summary>
/// A question read from a file another system exported, in the forms the app stores: the kind's
/// code ("1" single choice, "2" multiple choice, "3" true/false, "4" line connection, "8" fill in
/// the blanks; a question sheet also "5" picture matching, "6" ordering, "7" drawing), the stem (a fill-in writes each blank as "()"), the option texts A to E, the answer
/// as the grading library reads it ("B", "A,C", "A:电器火灾,B:固体物质火灾", "拔|119"), the analysis,
/// the bank (a category path) it goes to and, for a line connection, the order of its right column.
/// </summary>
public sealed record ImportedQuestion(
    int Line,
    string Kind,
    string Stem,
    IReadOnlyList<string?> Options,
    string Answer,
    string? Analysis,
    string? Title,
    string? Category,
    string? RandomOrder = null)
{
    /// <summary>The score the row gives (a sheet's 分值); null: the import's default.</summary>
    public int? Score { get; init; }

    /// <summary>The stem's picture: a file name of the pictures zip until the import stores it.</summary>
    public string? StemPicture { get; init; }

    /// <summary>The zip's file names the question uses, in <see cref="StemPicture"/> or as whole option texts; the
    /// import stores each picture and writes its stored name in their place.</summary>
    public IReadOnlyList<string> Pictures { get; init; } = [];

    /// <summary>The kinds' names as the app shows them.</summary>
    public static string KindName(string kind) => QuestionKinds.Name(kind);
}

/// <summary>A question of the file that is not imported: where it starts and why.</summary>
public sealed record SkippedQuestion(int Line, string Reason, string? Title);

/// <summary>What a file holds: the questions that can be imported and those that cannot, in file order.</summary>
public sealed class QuestionFile
{
    public List<ImportedQuestion> Questions { get; } = new();
    public List<SkippedQuestion> Skipped { get; } = new();

    /// <summary>Adds <paramref name="question"/> when its answer is one the grading rules accept as right, else skips it with the reason.</summary>
    public void Add(ImportedQuestion question)
    {
        if (QuestionCheck.Problem(question) is { } problem) Skipped.Add(new SkippedQuestion(question.Line, problem, question.Title));
        else Questions.Add(question);
    }

    public void Skip(int line, string reason, string? title = null) => Skipped.Add(new SkippedQuestion(line, reason, title));
}
