namespace Qorv.Learn.Server.Data;

/// <summary>The classes a paper is for, kept in its <c>studentClassName</c> as class names separated by commas; an
/// empty list means every student.</summary>
public static class PaperAudience
{
    public const char Separator = ',';

    public static IReadOnlyList<string> Classes(ExaminationPaper paper) => Split(paper.studentClassName);

    public static IReadOnlyList<string> Split(string? names) =>
        string.IsNullOrWhiteSpace(names) ? [] : names.Split(Separator, StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);

    public static string? Join(IEnumerable<string> names)
    {
        var list = names.Select(n => n.Trim()).Where(n => n.Length > 0).Distinct().ToList();
        return list.Count == 0 ? null : string.Join(Separator, list);
    }

    /// <summary>Whether a student of the class may see the paper (a student without a class sees only the papers for
    /// everyone).</summary>
    public static bool Includes(ExaminationPaper paper, string? className)
    {
        var classes = Classes(paper);
        return classes.Count == 0 || (className is { Length: > 0 } && classes.Contains(className.Trim()));
    }
}
