/*
 * Turns Aiken text into a QuestionFile in one pass over the lines. Stem lines and options collect
 * until an ANSWER line, which either adds the question or skips it with a reason, then clears the
 * state for the next. A fault inside a question is only noted in broken, so reading carries on to
 * its end and later questions are unaffected.
 */
using System.Text.RegularExpressions;

namespace Qorv.Learn.Admin.Questions;

/// <summary>
/// Reads the Aiken text format: a stem, option lines "A. …" or "A) …", then "ANSWER: B". Every
/// question is single choice; one that breaks the shape is skipped with its line and the reason.
/// </summary>
public static class AikenReader
{
    private static readonly Regex Option = new(@"^([A-Za-z])[\.\)]\s*(.*)$", RegexOptions.CultureInvariant);
    /// <summary>
    /// Accepts a full-width colon, and a missing letter so that it gets its own reason; "ANSWER:
    /// AB" does not match.
    /// </summary>
    private static readonly Regex Answer = new(@"^ANSWER\s*[:：]\s*([A-Za-z]?)\s*$", RegexOptions.IgnoreCase | RegexOptions.CultureInvariant);

    public static QuestionFile Read(string text)
    {
        var file = new QuestionFile();
        var lines = text.TrimStart('\uFEFF').Replace("\r\n", "\n").Replace('\r', '\n').Split('\n');
        var stem = new List<string>();
        var options = new List<string>();
        int start = 0;
        string? broken = null;

        void Reset() { stem.Clear(); options.Clear(); broken = null; }

        for (int i = 0; i < lines.Length; i++)
        {
            var line = lines[i].Trim();
            if (line.Length == 0)
            {
                // A question cut off before its answer line.
                if (stem.Count > 0 && options.Count > 0) { file.Skip(start, "缺少 ANSWER: 行"); Reset(); }
                // A blank line between stem and options is ignored.
                continue;
            }
            // One-based line where the question begins, used in reports.
            if (stem.Count == 0 && options.Count == 0) start = i + 1;
            if (Answer.Match(line) is { Success: true } a)
            {
                var letter = a.Groups[1].Value.ToUpperInvariant();
                if (broken != null) file.Skip(start, broken);
                else if (stem.Count == 0) file.Skip(start, "缺少题干");
                else if (options.Count > 5) file.Skip(start, $"选项超过五个（{options.Count} 个）");
                else if (letter.Length == 0) file.Skip(start, "ANSWER: 行没有答案");
                else
                {
                    // Always five slots: three options leave the last two null.
                    var five = new string?[5];
                    for (int k = 0; k < options.Count; k++) five[k] = options[k];
                    file.Add(new ImportedQuestion(start, "1", string.Join(" ", stem), five, letter, null, null, null));
                }
                Reset();
                continue;
            }
            // Before any stem, "A. text" is taken as stem.
            if (Option.Match(line) is { Success: true } o && stem.Count > 0)
            {
                // With two options read, C is expected; only the first fault is kept.
                var expected = (char)('A' + options.Count);
                if (char.ToUpperInvariant(o.Groups[1].Value[0]) != expected) broken ??= $"第 {i + 1} 行：选项应为 {expected}";
                options.Add(o.Groups[2].Value.Trim());
                continue;
            }
            if (options.Count > 0) { broken ??= $"第 {i + 1} 行：选项之后应为 ANSWER: 行"; continue; }
            stem.Add(line);
        }
        // The text ended without an answer line, with or without options.
        if (stem.Count > 0) file.Skip(start, "缺少 ANSWER: 行");
        return file;
    }
}
