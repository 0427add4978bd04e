namespace Qorv.Learn.Grading;

/// <summary>
/// How an answer is judged against the stored answer, per question kind (the type code):
/// <list type="bullet">
/// <item>"1" single choice, "3" true/false, "5" picture matching, "7" drawing: the one option letter must match
/// (surrounding blanks and letter case ignored).</item>
/// <item>"2" multiple choice: the same set of letters; the order of ticking and repeated letters do not count.</item>
/// <item>"4" line connection: the stored answer is "L:text" per left row and <c>randomOrder</c> orders the right
/// column, so right row R shows the text of left row randomOrder[R]. The student's "L:R" pairs must join every
/// left row that has an option to the right row showing its text, and nothing else (pair order free).</item>
/// <item>"6" ordering: the letters in exactly the stored order.</item>
/// <item>"8" fill in the blanks: as many blanks as stored, blank i equal to stored blank i after trimming,
/// letter case ignored.</item>
/// <item>An empty answer is wrong; kinds "9", "10" and unknown kinds cannot be judged and count as wrong.</item>
/// </list>
/// The server scores submitted papers with these rules and the client shows its verdict with them.
/// </summary>
public static class AnswerGrading
{
    /// <summary>True when <paramref name="studentAnswer"/> is a right answer to a question of kind
    /// <paramref name="questionType"/> whose stored answer is <paramref name="storedAnswer"/>.</summary>
    /// <param name="randomOrder">Line connection only: the letters ordering the right-hand column.</param>
    /// <param name="options">The five option fields A to E; for line connection they tell which left rows exist
    /// (without them, the rows are those the stored answer names).</param>
    public static bool IsRight(string? questionType, string? storedAnswer, string? studentAnswer, string? randomOrder,
        IReadOnlyList<string?>? options = null)
    {
        if (string.IsNullOrWhiteSpace(studentAnswer) || storedAnswer is null) return false;
        var given = studentAnswer.Trim();
        var stored = storedAnswer.Trim();
        switch (questionType?.Trim())
        {
            case "1" or "3" or "5" or "7":
                return string.Equals(given, stored, StringComparison.OrdinalIgnoreCase);
            case "2":
                return LetterSet(given).SetEquals(LetterSet(stored));
            case "4":
                return WireRight(stored, given, randomOrder, options);
            case "6":
                return string.Equals(Compact(given), Compact(stored), StringComparison.OrdinalIgnoreCase);
            case "8":
                return BlanksRight(studentAnswer, storedAnswer);
            default:
                return false;
        }
    }

    /// <summary>Fill in the blanks: blank i of <paramref name="given"/> against stored blank i, trimmed and
    /// case-blind; the number of blanks must agree.</summary>
    public static bool BlanksRight(string? given, string? stored)
    {
        if (given is null || stored is null) return false;
        var a = given.Split('|');
        var b = stored.Split('|');
        if (a.Length != b.Length) return false;
        for (var i = 0; i < a.Length; i++)
            if (!BlankRight(a[i], b[i])) return false;
        return true;
    }

    /// <summary>One blank of a fill-in answer against its stored text: trimmed and case-blind.</summary>
    public static bool BlankRight(string? given, string? stored) =>
        string.Equals((given ?? "").Trim(), (stored ?? "").Trim(), StringComparison.OrdinalIgnoreCase);

    /// <summary>The pairs a correct line-connection answer holds, as "L:R" in row order.</summary>
    public static string WireSolution(string storedAnswer, string? randomOrder, IReadOnlyList<string?>? options = null)
    {
        var keys = WireKeys(storedAnswer);
        var order = (randomOrder ?? "ABCDE").Trim().ToUpperInvariant();
        var pairs = new List<string>();
        for (var row = 0; row < 5; row++)
        {
            var left = (char)('A' + row);
            if (options is not null && (row >= options.Count || string.IsNullOrEmpty(options[row]))) continue;
            if (options is null && !keys.Contains(left)) continue;
            var r = order.IndexOf(left);
            if (r < 0) continue;
            pairs.Add($"{left}:{(char)('A' + r)}");
        }
        return string.Join(",", pairs);
    }

    private static bool WireRight(string stored, string given, string? randomOrder, IReadOnlyList<string?>? options)
    {
        var expected = Pairs(WireSolution(stored, randomOrder, options));
        var actual = Pairs(given);
        return expected.Count > 0 && expected.SetEquals(actual) && actual.Count == given.Split(',', StringSplitOptions.RemoveEmptyEntries).Length;
    }

    private static HashSet<char> WireKeys(string stored) =>
        stored.Split(',', StringSplitOptions.RemoveEmptyEntries)
            .Select(p => p.Split(':')[0].Trim().ToUpperInvariant())
            .Where(k => k.Length == 1)
            .Select(k => k[0]).ToHashSet();

    private static HashSet<string> Pairs(string text) =>
        text.Split(',', StringSplitOptions.RemoveEmptyEntries)
            .Select(p => p.Replace(" ", "").ToUpperInvariant())
            .ToHashSet();

    private static HashSet<char> LetterSet(string text) =>
        text.ToUpperInvariant().Where(c => c is >= 'A' and <= 'Z').ToHashSet();

    private static string Compact(string text) => new(text.Where(c => !char.IsWhiteSpace(c) && c != ',').ToArray());
}
