namespace Qorv.Learn.Grading.Tests;

/// <summary>
/// The one table of judging cases. The grading tests run it against the library, and the server suite
/// runs the very same rows against the running server's grading (this file is compiled into both), so
/// the client's verdict and the server's score cannot drift apart.
/// </summary>
public static class GradingCases
{
    private const string Signs = "A:禁止吸烟,B:当心触电,C:必须戴安全帽,D:安全出口";

    /// <summary>kind, stored answer, student answer, randomOrder, rows (the letters whose option field holds a
    /// picture; null: all five fields empty), right?</summary>
    public static TheoryData<string, string?, string?, string?, string?, bool> All => new()
    {
        // one letter: single choice, true/false, matching, drawing
        { "1", "B", "B", null, null, true },
        { "1", "B", "b", null, null, true },
        { "1", "B", "  B ", null, null, true },
        { "1", "B", "C", null, null, false },
        { "1", "B", "B,C", null, null, false },
        { "7", "A", "A", null, null, true },
        { "3", "A", "B", null, null, false },
        { "3", "B", "B", null, null, true },
        { "5", "D", "D", null, null, true },
        { "5", "D", "A", null, null, false },
        // multiple choice is a set of letters
        { "2", "A,C", "C,A", null, null, true },
        { "2", "A,B", "B,A", null, null, true },
        { "2", "A,C", "A,C,A", null, null, true },
        { "2", "A,C", "A", null, null, false },
        { "2", "A,C", "A,C,D", null, null, false },
        // ordering: exactly the stored order
        { "6", "CABD", "CABD", null, null, true },
        { "6", "CABD", "cabd", null, null, true },
        { "6", "CABD", "ABCD", null, null, false },
        { "6", "CABD", "CAB", null, null, false },
        { "6", "CABD", "CABDE", null, null, false },
        // fill in the blanks: blank i against stored blank i, trimmed, case-blind
        { "8", "拔|119", "拔|119", null, null, true },
        { "8", "拔|119", " 拔 |119 ", null, null, true },
        { "8", "4|red|", "4|RED|", null, null, true },
        { "8", "拔|119", "119|拔", null, null, false },
        { "8", "拔|119", "拔", null, null, false },
        { "8", "拔|119", "拔|119|", null, null, false },
        { "8", "拔|119", "拔|120", null, null, false },
        { "8", "拔|119", "拔|1190", null, null, false },
        { "8", "😀|ok", "😀|OK", null, null, true },
        { "8", "<b>x</b>|y", "<b>x</b>|y", null, null, true },
        // line connection: every left row (a filled option field) joined to the right row that shows its text
        { "4", Signs, "A:B,B:D,C:A,D:C", "CADB", "ABCD", true },
        { "4", Signs, "D:C,C:A,B:D,A:B", "CADB", "ABCD", true },
        { "4", Signs, "a:b, b:d, c:a, d:c", "CADB", "ABCD", true },
        { "4", Signs, "A:B,B:D,C:A", "CADB", "ABCD", false },
        { "4", Signs, "A:B,B:D,C:A", "CADB", "ABC", true },
        { "4", Signs, "A:A,B:B,C:C,D:D", "CADB", "ABCD", false },
        { "4", Signs, "A:B,B:D,C:A,D:C,D:C", "CADB", "ABCD", false },
        { "4", Signs, "A:B,B:D,C:A,D:C,E:E", "CADB", "ABCD", false },
        { "4", "A:加油站,B:配电室,C:楼梯口", "A:C,B:A,C:B", "BCA", "ABC", true },
        { "4", "A:加油站,B:配电室,C:楼梯口", "A:C,B:A", "BCA", "ABC", false },
        { "4", "A:加油站,B:配电室,C:楼梯口", "A:A,B:B,C:C", null, "ABC", true },
        { "4", "A:加油站,B:配电室,C:楼梯口", "A:A,B:B,C:C", "BCA", "ABC", false },
        // unanswered, unknown kinds, no stored answer
        { "1", "B", "", null, null, false },
        { "1", "B", "   ", null, null, false },
        { "1", "B", null, null, null, false },
        { "1", null, "B", null, null, false },
        { "9", "A", "A", null, null, false },
        { "10", "A", "A", null, null, false },
        { "11", "A", "A", null, null, false },
    };

    /// <summary>The five option fields A to E of a case, as the server passes them from its question row: a picture
    /// for each letter in <paramref name="rows"/>, the others empty.</summary>
    public static string?[] Options(string? rows) =>
        "ABCDE".Select(l => rows is not null && rows.Contains(l) ? $"wire/{l}.png" : null).ToArray();
}
