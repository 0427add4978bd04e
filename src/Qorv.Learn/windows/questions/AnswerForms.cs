/// <summary>
/// The exact text each question kind writes into <see cref="QuestionBank.studentAnswer"/>, and how a stored
/// answer is read back when a view restores it. The stored forms are what the server grades, so they stay as
/// they are: one letter (single choice, drawing, true/false, matching), "C,A" (multiple choice, in ticking
/// order), "A:C,B:A" (line connection, row order), "CABD" (ordering), "4|red|" (fill in the blanks).
/// </summary>
public static class AnswerForms
{
    /// <summary>What a blank is written as in a fill-in stem.</summary>
    public const string BlankMarker = "()";

    /// <summary>How a blank is shown in the stem line.</summary>
    public const string BlankShown = "(____)";

    /// <summary>The letters of a multiple-choice answer (none when null or empty).</summary>
    public static List<string> Letters(string? answer) =>
        string.IsNullOrEmpty(answer) ? new List<string>() : answer.Split(',', StringSplitOptions.RemoveEmptyEntries).ToList();

    /// <summary>A multiple-choice answer after <paramref name="letter"/> was ticked or unticked: a new letter goes
    /// to the end, an unticked one is removed, and no letter occurs twice.</summary>
    public static string ToggleLetter(string? answer, string letter, bool isCheck)
    {
        var letters = Letters(answer);
        if (isCheck && !letters.Contains(letter)) letters.Add(letter);
        if (!isCheck) letters.RemoveAll(l => l == letter);
        return string.Join(",", letters);
    }

    /// <summary>One line of a line-connection answer: the left row's letter and the joined right row's.</summary>
    public static string WirePair(string leftRow, string rightRow) => leftRow + ":" + rightRow;

    /// <summary>A line-connection answer from each row's pair in row order (a row without a line gives null).</summary>
    public static string Wire(IEnumerable<string?> rowPairs) => string.Join(",", rowPairs.Where(p => p is not null));

    /// <summary>The (left, right) row letters of a stored line-connection answer; pieces that are not "L:R" are skipped.</summary>
    public static List<(string Left, string Right)> WirePairs(string? answer)
    {
        var pairs = new List<(string, string)>();
        if (string.IsNullOrEmpty(answer)) return pairs;
        foreach (var piece in answer.Split(',', StringSplitOptions.RemoveEmptyEntries))
        {
            var parts = piece.Split(':');
            if (parts.Length == 2 && parts[0].Trim().Length > 0 && parts[1].Trim().Length > 0)
                pairs.Add((parts[0].Trim(), parts[1].Trim()));
        }
        return pairs;
    }

    /// <summary>An ordering answer: for rows A, B, C, ... the letter of the piece in the row's slot; an empty slot
    /// (null) adds nothing.</summary>
    public static string Sort(IEnumerable<string?> slotLetters) => string.Concat(slotLetters.Where(l => l is not null));

    /// <summary>The single letters of a stored ordering answer.</summary>
    public static List<string> SortLetters(string? answer) =>
        string.IsNullOrEmpty(answer) ? new List<string>() : answer.Select(c => c.ToString()).ToList();

    /// <summary>The number of blanks of a fill-in stem: its "()".</summary>
    public static int BlankCount(string? stem)
    {
        if (string.IsNullOrEmpty(stem)) return 0;
        var count = 0;
        for (var i = stem.IndexOf(BlankMarker, StringComparison.Ordinal); i >= 0;
             i = stem.IndexOf(BlankMarker, i + BlankMarker.Length, StringComparison.Ordinal))
            count++;
        return count;
    }

    /// <summary>The stem with each blank shown as "(____)".</summary>
    public static string BlankStem(string? stem) => (stem ?? "").Replace(BlankMarker, BlankShown, StringComparison.Ordinal);

    /// <summary>Exactly <paramref name="count"/> blank texts from a stored fill-in answer: missing ones are empty,
    /// texts beyond the stem's blanks are dropped.</summary>
    public static List<string> BlankTexts(string? answer, int count)
    {
        var given = string.IsNullOrEmpty(answer) ? Array.Empty<string>() : answer.Split('|');
        return Enumerable.Range(0, Math.Max(0, count)).Select(i => i < given.Length ? given[i] : "").ToList();
    }

    /// <summary>A fill-in answer: the blank texts in order joined by "|"; an empty blank keeps its place.</summary>
    public static string FillBlank(IEnumerable<string?> blanks) => string.Join("|", blanks.Select(b => b ?? ""));
}
