using System.Globalization;
using System.Text.RegularExpressions;

namespace Qorv.Learn.Admin.Questions;

/// <summary>One answer of a GIFT answer block: its mark (= or ~), weight, text (escapes kept) and feedback.</summary>
internal sealed record GiftAnswer(char Mark, double? Weight, string Text, string? Feedback)
{
    public bool Right => Mark == '=' || Weight > 0;
    public string Plain => GiftText.Plain(Text);
}

/// <summary>
/// Reads the GIFT text format that other learning systems export. Multiple choice with one right
/// answer becomes single choice; with several positive weights (<c>~%50%</c>) multiple choice;
/// true/false stays true/false; short answer and missing-word questions become fill in the blanks
/// (one blank, "()" in the stem); matching becomes line connection (<see cref="GiftMatching"/>).
/// Titles, <c>$CATEGORY:</c> lines (the bank), comments and feedback (the analysis) are read. What
/// the app has no kind for — numeric and essay questions, a single-answer question with partial
/// credit, several accepted answers to one blank — is skipped with its line and the reason.
/// </summary>
public static class GiftReader
{
    private static readonly Regex Weight = new(@"^%(-?\d+(?:\.\d+)?)%", RegexOptions.CultureInvariant);
    private static readonly Regex FormatMark = new(@"^\[(html|moodle|markdown|plain)\]", RegexOptions.IgnoreCase | RegexOptions.CultureInvariant);

    public static QuestionFile Read(string text)
    {
        var file = new QuestionFile();
        string? category = null;
        foreach (var (line, record) in Records(text))
        {
            var trimmed = record.Trim();
            if (trimmed.StartsWith("$CATEGORY:", StringComparison.OrdinalIgnoreCase) && !trimmed.Contains('\n'))
            {
                category = CategoryPath(trimmed["$CATEGORY:".Length..]);
                continue;
            }
            ReadQuestion(file, line, trimmed, category);
        }
        return file;
    }

    /// <summary>The questions of the file, each with the line it starts on: blank lines part them, comment lines are dropped.</summary>
    private static IEnumerable<(int Line, string Record)> Records(string text)
    {
        var lines = text.TrimStart('\uFEFF').Replace("\r\n", "\n").Replace('\r', '\n').Split('\n');
        var current = new List<string>();
        int start = 0;
        for (int i = 0; i < lines.Length; i++)
        {
            var line = lines[i];
            var t = line.TrimStart();
            if (t.StartsWith("//", StringComparison.Ordinal)) continue;
            if (t.StartsWith("$CATEGORY:", StringComparison.OrdinalIgnoreCase))
            {
                if (current.Count > 0) { yield return (start, string.Join("\n", current)); current.Clear(); }
                yield return (i + 1, t);
                continue;
            }
            if (t.Length == 0)
            {
                // A blank line ends a question, even one whose answer block is left open (it is refused, the next one read).
                if (current.Count > 0)
                {
                    yield return (start, string.Join("\n", current));
                    current.Clear();
                }
                continue;
            }
            if (current.Count == 0) start = i + 1;
            current.Add(line);
        }
        if (current.Count > 0) yield return (start, string.Join("\n", current));
    }

    private static string? CategoryPath(string raw)
    {
        var path = raw.Trim();
        foreach (var prefix in new[] { "$course$/", "$system$/", "$cat1$/", "$module$/" })
            if (path.StartsWith(prefix, StringComparison.OrdinalIgnoreCase)) path = path[prefix.Length..];
        if (path.StartsWith("top/", StringComparison.OrdinalIgnoreCase)) path = path[4..];
        path = string.Join("/", path.Split('/').Select(p => p.Trim()).Where(p => p.Length > 0 && !p.Equals("top", StringComparison.OrdinalIgnoreCase)));
        return path.Length == 0 ? null : path;
    }

    private static void ReadQuestion(QuestionFile file, int line, string record, string? category)
    {
        string? title = null;
        var body = record;
        if (body.StartsWith("::", StringComparison.Ordinal) && GiftText.IndexOfUnescaped(body, "::", 2) is var end and > 0)
        {
            title = GiftText.Plain(body[2..end]);
            body = body[(end + 2)..].TrimStart();
        }
        int open = GiftText.CountUnescaped(body, '{'), close = GiftText.CountUnescaped(body, '}');
        if (open != close) { file.Skip(line, "花括号不成对", title); return; }
        if (open == 0) { file.Skip(line, "没有答案部分（说明文字，不是题目）", title); return; }
        if (open > 1) { file.Skip(line, "一题只能有一个答案部分", title); return; }
        var from = GiftText.IndexOfUnescaped(body, "{");
        var to = GiftText.IndexOfUnescaped(body, "}", from);
        var prefix = FormatMark.Replace(body[..from].Trim(), "");
        var suffix = body[(to + 1)..].Trim();
        var answers = body[(from + 1)..to].Trim();
        var stem = GiftText.Plain(prefix);
        var after = GiftText.Plain(suffix);

        string? general = null;
        if (GiftText.IndexOfUnescaped(answers, "####") is var g and >= 0)
        {
            general = GiftText.Plain(answers[(g + 4)..]);
            answers = answers[..g].Trim();
        }

        if (answers.Length == 0) { file.Skip(line, "问答题无对应题型", title); return; }
        if (answers.StartsWith('#')) { file.Skip(line, "数值题无对应题型", title); return; }

        var head = answers;
        var hash = GiftText.IndexOfUnescaped(answers, "#");
        if (hash >= 0) head = answers[..hash];
        switch (head.Trim().ToUpperInvariant())
        {
            case "T" or "TRUE" or "F" or "FALSE":
            {
                var isTrue = head.Trim().StartsWith('T') || head.Trim().StartsWith('t');
                var feedback = hash >= 0 ? string.Join("；", answers[(hash + 1)..].Split('#').Select(GiftText.Plain).Where(f => f.Length > 0)) : null;
                file.Add(new ImportedQuestion(line, "3", Join(stem, after, "（ ）"), Five("正确", "错误"), isTrue ? "A" : "B",
                    Analysis(general, feedback), title, category));
                return;
            }
        }

        var parsed = Answers(answers);
        if (parsed.Any(a => GiftText.IndexOfUnescaped(a.Text, "->") >= 0))
        {
            var (matching, reason) = GiftMatching.Read(line, Join(stem, after, ""), parsed, general, title, category);
            if (matching is not null) file.Add(matching);
            else file.Skip(line, reason!, title);
            return;
        }
        if (parsed.Count == 0) { file.Skip(line, "没有答案", title); return; }

        if (parsed.All(a => a.Right))
        {
            // Short answer or missing word: one blank.
            if (parsed.Any(a => a.Weight is not null and not 100)) { file.Skip(line, "填空题的答案不能有部分得分", title); return; }
            if (parsed.Count > 1) { file.Skip(line, $"填空题只能有一个标准答案（此题有 {parsed.Count} 个可接受的答案）", title); return; }
            file.Add(new ImportedQuestion(line, "8", Join(stem, after, "()"), Five(), parsed[0].Plain,
                Analysis(general, parsed[0].Feedback), title, category));
            return;
        }

        if (parsed.Count > 5) { file.Skip(line, $"选项超过五个（{parsed.Count} 个）", title); return; }
        var equals = parsed.Where(a => a.Mark == '=').ToList();
        var positive = parsed.Where(a => a.Mark == '~' && a.Weight > 0).ToList();
        string kind;
        List<GiftAnswer> right;
        if (equals.Count == 1 && positive.Count == 0) { kind = "1"; right = equals; }
        else if (equals.Count >= 1) { file.Skip(line, "单选题中有部分得分的选项，无对应题型", title); return; }
        else if (positive.Count >= 1) { kind = "2"; right = positive; }
        else { file.Skip(line, "没有正确答案", title); return; }

        var letters = right.Select(a => (char)('A' + parsed.IndexOf(a))).ToList();
        var feedbackOfRight = string.Join("；", right.Select(a => a.Feedback).Where(f => !string.IsNullOrEmpty(f)));
        file.Add(new ImportedQuestion(line, kind, Join(stem, after, "（ ）"), Five(parsed.Select(a => a.Plain).ToArray()),
            string.Join(",", letters), Analysis(general, feedbackOfRight.Length > 0 ? feedbackOfRight : null), title, category));
    }

    /// <summary>The stem with the blank where the answer block stood when text follows it (a missing word), else the stem alone (with the blank for a fill-in).</summary>
    private static string Join(string stem, string after, string blank)
    {
        if (after.Length > 0) return (stem + blank + after).Trim();
        return blank == "()" ? stem + blank : stem;
    }

    private static string? Analysis(string? general, string? feedback) =>
        !string.IsNullOrWhiteSpace(general) ? general : string.IsNullOrWhiteSpace(feedback) ? null : feedback;

    private static IReadOnlyList<string?> Five(params string?[] options)
    {
        var five = new string?[5];
        for (int i = 0; i < Math.Min(5, options.Length); i++) five[i] = options[i];
        return five;
    }

    /// <summary>The answers of a block: each begins at an unescaped = or ~, with an optional %weight% and #feedback.</summary>
    private static List<GiftAnswer> Answers(string block)
    {
        var result = new List<GiftAnswer>();
        var starts = new List<int>();
        for (int i = 0; i < block.Length; i++)
        {
            if (block[i] == '\\') { i++; continue; }
            if (block[i] is '=' or '~') starts.Add(i);
        }
        for (int k = 0; k < starts.Count; k++)
        {
            var mark = block[starts[k]];
            var end = k + 1 < starts.Count ? starts[k + 1] : block.Length;
            var part = block[(starts[k] + 1)..end].Trim();
            double? weight = null;
            if (Weight.Match(part) is { Success: true } w)
            {
                weight = double.Parse(w.Groups[1].Value, CultureInfo.InvariantCulture);
                part = part[w.Length..];
            }
            string? feedback = null;
            if (GiftText.IndexOfUnescaped(part, "#") is var f and >= 0)
            {
                feedback = GiftText.Plain(part[(f + 1)..]);
                part = part[..f];
            }
            result.Add(new GiftAnswer(mark, weight, part.Trim(), feedback));
        }
        return result;
    }
}
