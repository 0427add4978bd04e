using System.Text;
using System.Text.RegularExpressions;

namespace Qorv.Learn.Admin.Questions;

/// <summary>
/// How schools write a question in a spreadsheet, turned into the forms the app stores: the kind's name in 题型, the
/// answer in 答案 ("AC", "A,C", "对", "正确", "119|120", "A:猫,B:狗", "BDAC"), a fill-in's blanks in the stem ("（）",
/// "( )", "____"). Each method answers the stored form or throws <see cref="SheetCellProblem"/> with the reason.
/// </summary>
public static class SheetSpellings
{
    /// <summary>The kinds by the names a 题型 cell may hold; the first of each is the app's name (<see cref="QuestionKinds.Name"/>), the one the export writes.</summary>
    public static readonly IReadOnlyList<(string Kind, string[] Names)> Kinds =
    [
        ("1", ["单选题", "单选", "单项选择题", "单项选择", "单项选择题目"]),
        ("2", ["多选题", "多选", "多项选择题", "多项选择", "不定项选择题", "不定项选择"]),
        ("3", ["判断题", "判断", "是非题"]),
        ("4", ["连线题", "连线"]),
        ("5", ["图片匹配题", "图片匹配", "匹配题"]),
        ("6", ["排序题", "排序"]),
        ("7", ["识图题", "识图"]),
        ("8", ["填空题", "填空"]),
    ];

    private static readonly Dictionary<string, string> KindByName =
        Kinds.SelectMany(k => k.Names.Select(n => (n, k.Kind))).ToDictionary(p => p.n, p => p.Kind);

    public static string KindName(string kind) => QuestionKinds.Name(kind);

    /// <summary>The kind's code for a 题型 cell ("单选题", "多选", " 判断题 ").</summary>
    public static string Kind(string cell)
    {
        var name = cell.Trim();
        if (KindByName.TryGetValue(name, out var kind)) return kind;
        throw new SheetCellProblem(name.Length == 0 ? "题型为空" : $"不认识的题型「{name}」（可用：{string.Join("、", Kinds.Select(k => k.Names[0]))}）");
    }

    private static readonly string[] TrueWords = ["对", "正确", "是", "√", "✓", "✔", "T", "TRUE", "Y", "YES", "A"];
    private static readonly string[] FalseWords = ["错", "错误", "否", "×", "✗", "✘", "X", "F", "FALSE", "N", "NO", "B"];

    /// <summary>True/false: "A" for 对/正确/√/T/A, "B" for 错/错误/×/F/B.</summary>
    public static string TrueFalse(string cell)
    {
        var word = Strip(cell).ToUpperInvariant();
        if (TrueWords.Contains(word)) return "A";
        if (FalseWords.Contains(word)) return "B";
        throw new SheetCellProblem($"判断题的答案「{cell.Trim()}」应为 对/错、正确/错误 或 √/×");
    }

    /// <summary>The option letters of a choice answer in the order written: "AC", "A,C", "A、C", "a c", "（B）".</summary>
    public static List<char> Letters(string cell)
    {
        var letters = new List<char>();
        foreach (var c in cell.Trim())
        {
            var u = char.ToUpperInvariant(ToHalfWidth(c));
            if (u is >= 'A' and <= 'Z') letters.Add(u);
            else if (!IsSeparator(c)) throw new SheetCellProblem($"答案「{cell.Trim()}」应为选项字母，如 A 或 AC");
        }
        if (letters.Count == 0) throw new SheetCellProblem("答案为空");
        var twice = letters.GroupBy(l => l).Where(g => g.Count() > 1).Select(g => g.Key).ToList();
        if (twice.Count > 0) throw new SheetCellProblem($"答案「{cell.Trim()}」中 {string.Join("、", twice)} 重复");
        return letters;
    }

    /// <summary>Fill-in texts: "|", "｜", "；" or ";" between blanks ("119|120", "拔；119").</summary>
    public static string Blanks(string cell)
    {
        var texts = cell.Split(['|', '｜', '；', ';']).Select(t => t.Trim()).ToList();
        if (texts.All(t => t.Length == 0)) throw new SheetCellProblem("答案为空");
        if (texts.Any(t => t.Length == 0)) throw new SheetCellProblem($"答案「{cell.Trim()}」中有空着的一空");
        return string.Join("|", texts);
    }

    private static readonly Regex BlankMark = new(@"[（(][ \u3000]*[）)]|_{3,}|＿{2,}", RegexOptions.CultureInvariant);

    /// <summary>A fill-in stem with each blank written "()" as the app stores it: "（）", "( )", "（ ）", "____" all count.</summary>
    public static string BlankStem(string stem) => BlankMark.Replace(stem, "()");

    /// <summary>Line connection: the right-hand text of each left row, "A:猫,B:狗" as stored. Written "A:猫,B:狗",
    /// "A-猫；B-狗", "A=猫|B=狗" or, in row order, "猫|狗".</summary>
    public static string Wires(string cell, IReadOnlyList<char> rows)
    {
        var parts = cell.Split([',', '，', '|', '｜', '；', ';', '\n'], StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
        if (parts.Length == 0) throw new SheetCellProblem("答案为空");
        var pairs = new List<(char row, string text)>();
        var keyed = parts.Select(p => Regex.Match(p, @"^([A-Ea-eＡ-Ｅａ-ｅ])\s*[:：\-－=＝]\s*(.+)$")).ToList();
        if (keyed.All(m => m.Success))
            pairs.AddRange(keyed.Select(m => (char.ToUpperInvariant(ToHalfWidth(m.Groups[1].Value[0])), m.Groups[2].Value.Trim())));
        else if (keyed.Any(m => m.Success))
            throw new SheetCellProblem($"连线题的答案「{cell.Trim()}」应全部写成 A:文字 的形式，或按行依次写文字并用 | 分隔");
        else
            pairs.AddRange(parts.Select((p, i) => ((char)('A' + i), p)));
        var named = pairs.Select(p => p.row).ToList();
        if (named.Distinct().Count() != named.Count) throw new SheetCellProblem($"连线题的答案「{cell.Trim()}」有一行连了两次");
        if (!named.Order().SequenceEqual(rows.Order()))
            throw new SheetCellProblem($"连线题的答案应为选项 {string.Join("", rows)} 各连一项（答案写了 {string.Join("", named)}）");
        if (pairs.Any(p => p.text.Contains(':') || p.text.Contains(',')))
            throw new SheetCellProblem("连线题右侧的文字不能含有英文逗号或冒号");
        return string.Join(",", pairs.OrderBy(p => p.row).Select(p => $"{p.row}:{p.text}"));
    }

    /// <summary>The order in which a line connection shows its right-hand texts: each moved down by one row (with
    /// rows A to C: "CAB"), so no text stands beside its own row and the same sheet always gives the same question.</summary>
    public static string WireOrder(IReadOnlyList<char> rows) =>
        rows.Count < 2 ? new string(rows.ToArray()) : new string(rows.Skip(rows.Count - 1).Concat(rows.Take(rows.Count - 1)).ToArray());

    /// <summary>Ordering: the letters in order, "BDAC", "B,D,A,C", "B-D-A-C" or "B→D→A→C"; each option once.</summary>
    public static string Order(string cell, IReadOnlyList<char> rows)
    {
        var letters = Letters(cell.Replace('→', ',').Replace('-', ',').Replace('>', ','));
        if (!letters.Order().SequenceEqual(rows.Order()))
            throw new SheetCellProblem($"排序题的答案应把选项 {string.Join("", rows)} 各排一次（答案写了 {string.Join("", letters)}）");
        return new string(letters.ToArray());
    }

    /// <summary>The score: a whole number from 1 to 1000; empty gives <paramref name="fallback"/>.</summary>
    public static int Score(string cell, int fallback)
    {
        var text = cell.Trim();
        if (text.Length == 0) return fallback;
        if (decimal.TryParse(text, System.Globalization.NumberStyles.Number, System.Globalization.CultureInfo.InvariantCulture, out var d)
            && d == decimal.Truncate(d) && d is >= 1 and <= 1000)
            return (int)d;
        throw new SheetCellProblem($"分值「{text}」应为 1 到 1000 的整数");
    }

    private static bool IsSeparator(char c) => char.IsWhiteSpace(c) || c is ',' or '，' or '、' or ';' or '；' or '.' or '。'
        or '(' or ')' or '（' or '）' or '[' or ']' or '【' or '】' or '/' or '|';

    private static string Strip(string cell)
    {
        var sb = new StringBuilder();
        foreach (var c in cell.Trim())
            if (!IsSeparator(c)) sb.Append(ToHalfWidth(c));
        return sb.ToString();
    }

    /// <summary>Full-width Latin letters (Ａ, ｃ) as their ASCII forms.</summary>
    private static char ToHalfWidth(char c) => c is >= '\uFF01' and <= '\uFF5E' ? (char)(c - 0xFEE0) : c;
}

/// <summary>A cell of a question row that cannot be read; the message says why.</summary>
public sealed class SheetCellProblem(string message) : Exception(message);
