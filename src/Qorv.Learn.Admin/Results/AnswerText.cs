/*
 * Turns a stored answer string into display text, choosing the separators to split on by question
 * kind. Options builds the lettered list that callers hand to Format, which looks choice letters
 * up in it. IsBlank decides first, and AttemptReviews uses the same test for its unanswered flag.
 */
namespace Qorv.Learn.Admin.PaperResults;

/// <summary>Stored answers in words a teacher reads: choice letters with their option texts, fill-in blanks numbered,
/// pairs and orders as the student's app wrote them.</summary>
public static class AnswerText
{
    /// <summary>
    /// Letters are assigned before empty options are dropped, so with B empty the rest stay A, C,
    /// D.
    /// </summary>
    public static IReadOnlyList<(char Letter, string Text)> Options(Server.Data.QuestionBank q) =>
        new[] { q.optionA, q.optionB, q.optionC, q.optionD, q.optionE }
            .Select((text, i) => (letter: (char)('A' + i), text)).Where(o => !string.IsNullOrEmpty(o.text))
            .Select(o => (o.letter, o.text!)).ToList();

    /// <summary>No answer: nothing, or separators and blanks only.</summary>
    public static bool IsBlank(string? answer) =>
        string.IsNullOrWhiteSpace(answer) || answer.All(ch => ch is '|' or ',' or ':' || char.IsWhiteSpace(ch));

    public static string Format(string kind, string? answer, IReadOnlyList<(char Letter, string Text)> options)
    {
        // Must precede the split: a fill-in answer of "||" becomes 未作答, not three empty blanks.
        if (IsBlank(answer)) return "未作答";
        var text = answer!.Trim();
        switch (kind)
        {
            case "单选题" or "判断题" or "图片匹配题" or "识图题" or "多选题":
                var letters = text.Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
                return string.Join("；", letters.Select(l =>
                {
                    // No match yields a default tuple whose Text is null, so the token is shown as
                    // stored.
                    var o = options.FirstOrDefault(x => l.Length == 1 && x.Letter == char.ToUpperInvariant(l[0]));
                    return o.Text is null ? l : $"{o.Letter}. {o.Text}";
                }));
            case "填空题":
                // Empty parts are kept so numbers match positions: "x||y" gives (1) x, (2) （空）,
                // (3) y.
                return string.Join("  ", text.Split('|').Select((blank, i) => $"({i + 1}) {(blank.Length == 0 ? "（空）" : blank)}"));
            case "连线题":
                return string.Join("，", text.Split(',', StringSplitOptions.RemoveEmptyEntries).Select(pair => pair.Replace(":", " — ")));
            default:
                return text;
        }
    }
}
