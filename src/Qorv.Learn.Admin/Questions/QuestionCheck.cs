using Qorv.Learn.Grading;
using Qorv.Learn.Server.Http;

namespace Qorv.Learn.Admin.Questions;

/// <summary>
/// Checks a question before it is stored: its answer must be one the grading library scores as
/// right, in the form the app writes, so a question imported is never one nobody can answer.
/// </summary>
public static class QuestionCheck
{
    /// <summary>The reason <paramref name="q"/> cannot be stored, or null when it can.</summary>
    public static string? Problem(ImportedQuestion q)
    {
        if (string.IsNullOrWhiteSpace(q.Stem)) return "题干为空";
        if (q.Options.Count != 5) return "选项须为 A 至 E 五栏";
        // An imported question keeps to the editor's bounds, so the editor can open and save it again.
        if (q.Stem.Length > QuestionRules.MaxStem) return $"题干不能超过 {QuestionRules.MaxStem} 个字符";
        if ((q.Analysis?.Length ?? 0) > QuestionRules.MaxAnalysis) return $"解析不能超过 {QuestionRules.MaxAnalysis} 个字符";
        for (var i = 0; i < 5; i++)
            if ((q.Options[i]?.Length ?? 0) > QuestionRules.MaxOption) return $"选项 {(char)('A' + i)} 不能超过 {QuestionRules.MaxOption} 个字符";
        // Except for line connection (answered by row letters), a student answers right by sending the stored answer,
        // and the student API takes no answer longer than this.
        if (q.Kind != "4" && q.Answer.Length > Limits.Answer)
            return $"答案共 {q.Answer.Length} 个字符，学生作答最多只能提交 {Limits.Answer} 个字符";
        switch (q.Kind)
        {
            case "1" or "3" or "5" or "7":
                if (q.Answer.Length != 1 || !HasOption(q, q.Answer[0])) return $"答案 {q.Answer} 不是已有的选项";
                if (OptionCount(q) < 2) return "选择题至少要有两个选项";
                break;
            case "2":
                var letters = q.Answer.Split(',');
                if (letters.Length == 0 || letters.Any(l => l.Length != 1 || !HasOption(q, l[0]))) return $"答案 {q.Answer} 含有不存在的选项";
                if (letters.Distinct().Count() != letters.Length) return $"答案 {q.Answer} 有重复的选项";
                if (OptionCount(q) < 2) return "选择题至少要有两个选项";
                break;
            case "4":
                // Every filled option is a left row; the answer holds one text per row ("A:text,B:text") and the
                // order shows each of them once on the right.
                var keys = q.Answer.Split(',').Select(p => p.Split(':')[0].Trim()).Order(StringComparer.Ordinal);
                var rows = Enumerable.Range(0, 5).Where(i => HasOption(q, (char)('A' + i))).Select(i => ((char)('A' + i)).ToString());
                var solution = q.RandomOrder is null ? "" : AnswerGrading.WireSolution(q.Answer, q.RandomOrder, q.Options);
                if (OptionCount(q) < 2 || !keys.SequenceEqual(rows) || q.Answer.Split(',').Any(p => !p.Contains(':'))
                    || solution.Split(',', StringSplitOptions.RemoveEmptyEntries).Length != OptionCount(q)
                    || q.RandomOrder!.Length != q.RandomOrder.Distinct().Count())
                    return "连线题的答案与左侧选项不对应";
                return AnswerGrading.IsRight(q.Kind, q.Answer, solution, q.RandomOrder, q.Options) ? null : "按评分规则，答案不能判为正确";
            case "6":
                var present = Enumerable.Range(0, 5).Where(i => !string.IsNullOrWhiteSpace(q.Options[i])).Select(i => (char)('A' + i)).ToList();
                if (present.Count < 2) return "排序题至少要有两个选项";
                if (!q.Answer.Order().SequenceEqual(present)) return $"排序题的答案 {q.Answer} 应把每个选项各排一次";
                break;
            case "8":
                var blanks = CountBlanks(q.Stem);
                var texts = q.Answer.Split('|');
                if (blanks == 0) return "填空题的题干没有空（）";
                if (texts.Length != blanks) return $"题干有 {blanks} 个空，答案有 {texts.Length} 个";
                if (texts.Any(string.IsNullOrWhiteSpace)) return "填空题有空着的答案";
                break;
            default:
                return "不支持的题型 " + q.Kind;
        }
        // The stored answer, given back as a student would give it, must score as right.
        return AnswerGrading.IsRight(q.Kind, q.Answer, q.Answer, null, q.Options) ? null : "按评分规则，答案不能判为正确";
    }

    private static bool HasOption(ImportedQuestion q, char letter)
    {
        var i = char.ToUpperInvariant(letter) - 'A';
        return i >= 0 && i < q.Options.Count && !string.IsNullOrWhiteSpace(q.Options[i]);
    }

    private static int OptionCount(ImportedQuestion q) => q.Options.Count(o => !string.IsNullOrWhiteSpace(o));

    /// <summary>The blanks "()" of a fill-in stem.</summary>
    public static int CountBlanks(string stem)
    {
        int count = 0;
        for (int i = stem.IndexOf("()", StringComparison.Ordinal); i >= 0; i = stem.IndexOf("()", i + 2, StringComparison.Ordinal)) count++;
        return count;
    }
}
