using Microsoft.AspNetCore.Http;

namespace Qorv.Learn.Admin.Questions;

/// <summary>
/// The editor's fields and how they become a question's stored forms. The teacher never types an answer form:
/// choices are ticked, line connection is a right-hand row chosen per left row (with the right column's order as it
/// shows), ordering is a piece chosen per position, fill-in is one line per blank. Each kind reads only its own
/// fields, so switching the kind leaves nothing of another kind behind.
/// </summary>
public sealed class QuestionForm
{
    public static readonly char[] Letters = ['A', 'B', 'C', 'D', 'E'];

    public string Kind { get; set; } = "1";
    public int BankId { get; set; }
    public string Stem { get; set; } = "";
    public string StemPicture { get; set; } = "";
    public string Analysis { get; set; } = "";
    public string Score { get; set; } = QuestionImport.DefaultScore.ToString(System.Globalization.CultureInfo.InvariantCulture);
    /// <summary>Option texts (single, multiple, drawing) or pictures (line connection's left, matching, ordering).</summary>
    public string[] Options { get; set; } = new string[5];
    /// <summary>The ticked letters (single, multiple, true/false, matching, drawing).</summary>
    public HashSet<char> Right { get; set; } = [];
    /// <summary>Line connection: a left row's text, for a row without a picture.</summary>
    public string[] LeftTexts { get; set; } = new string[5];
    /// <summary>Line connection: the right column's texts in the order they show.</summary>
    public string[] RightTexts { get; set; } = new string[5];
    /// <summary>Line connection: per left row, the right row ("A"…"E") it is joined to.</summary>
    public string[] Pairs { get; set; } = new string[5];
    /// <summary>Ordering: per position 1…5, the piece that belongs there.</summary>
    public string[] Slots { get; set; } = new string[5];
    /// <summary>Fill-in: the blanks' texts, one a line.</summary>
    public string Blanks { get; set; } = "";

    public static QuestionForm Read(IFormCollection f)
    {
        var form = new QuestionForm
        {
            Kind = f["kind"].ToString().Trim(),
            BankId = int.TryParse(f["bank"], out var bank) ? bank : 0,
            Stem = f["stem"].ToString(),
            StemPicture = f["stemPicture"].ToString().Trim(),
            Analysis = f["analysis"].ToString(),
            Score = f["score"].ToString().Trim(),
            Blanks = f["blanks"].ToString(),
        };
        for (var i = 0; i < 5; i++)
        {
            var l = Letters[i];
            form.Options[i] = f[$"option{l}"].ToString();
            form.RightTexts[i] = f[$"rightText{l}"].ToString();
            form.LeftTexts[i] = f[$"leftText{l}"].ToString();
            form.Pairs[i] = f[$"pair{l}"].ToString().Trim();
            form.Slots[i] = f[$"slot{i + 1}"].ToString().Trim();
        }
        foreach (var r in f["right"].Select(v => (v ?? "").Trim().ToUpperInvariant()))
            if (r.Length == 1 && Letters.Contains(r[0])) form.Right.Add(r[0]);
        return form;
    }

    /// <summary>The fields that show a stored question (or a draft) for editing.</summary>
    public static QuestionForm Of(QuestionDraft q)
    {
        var form = new QuestionForm
        {
            Kind = q.Kind, BankId = q.BankId, Stem = q.Stem, StemPicture = q.StemPicture ?? "", Analysis = q.Analysis ?? "",
            Score = q.Score.ToString(System.Globalization.CultureInfo.InvariantCulture),
        };
        for (var i = 0; i < 5; i++) form.Options[i] = q.Options[i] ?? "";
        switch (q.Kind)
        {
            case "4":
                // A left row holds a picture or a text; the text has its own box.
                for (var i = 0; i < 5; i++)
                    if (q.Options[i] is { } left && !QuestionRules.IsPicturePath(left)) (form.LeftTexts[i], form.Options[i]) = (left, "");
                // Right row R shows the text of key randomOrder[R]; left row L is joined to the row showing its text.
                var texts = q.Answer.Split(',').Where(p => p.Length >= 2 && p[1] == ':').ToDictionary(p => p[0], p => p[2..]);
                var order = q.RandomOrder ?? "ABCDE";
                for (var r = 0; r < order.Length && r < 5; r++)
                {
                    form.RightTexts[r] = texts.GetValueOrDefault(order[r]) ?? "";
                    if (order[r] - 'A' is var left and >= 0 and < 5) form.Pairs[left] = Letters[r].ToString();
                }
                break;
            case "6":
                for (var i = 0; i < q.Answer.Length && i < 5; i++) form.Slots[i] = q.Answer[i].ToString();
                break;
            case "8":
                form.Blanks = string.Join("\n", q.Answer.Split('|'));
                break;
            default:
                foreach (var c in q.Answer.Where(Letters.Contains)) form.Right.Add(c);
                break;
        }
        return form;
    }

    /// <summary>The draft these fields describe, or the reason they describe none (what the stored forms cannot
    /// even hold: a right row joined twice, a score that is not a number).</summary>
    public (QuestionDraft? draft, string? problem) ToDraft()
    {
        if (!QuestionKinds.Known(Kind)) return (null, "请选择题型");
        if (!int.TryParse(Score, System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out var score))
            return (null, "默认分值须是整数");
        var options = new string?[5];
        if (Kind == "3") (options[0], options[1]) = ("正确", "错误");
        else if (Kind == "4")
            for (var i = 0; i < 5; i++)
            {
                if (Clean(Options[i]) is not null && Clean(LeftTexts[i]) is not null)
                    return (null, $"左侧 {Letters[i]} 行请只填图片或文字中的一种");
                options[i] = Clean(Options[i]) ?? Clean(LeftTexts[i]);
            }
        else if (QuestionKinds.HasOptions(Kind))
            for (var i = 0; i < 5; i++) options[i] = Clean(Options[i]);
        string answer;
        string? randomOrder = null;
        switch (Kind)
        {
            case "4":
                var (pairs, order, problem) = WireAnswer(options);
                if (problem is not null) return (null, problem);
                (answer, randomOrder) = (pairs, order);
                break;
            case "6":
                answer = string.Concat(Slots.Select(s => s.Trim().ToUpperInvariant()).TakeWhile(s => s.Length > 0));
                if (Slots.Select(s => s.Trim()).SkipWhile(s => s.Length > 0).Any(s => s.Length > 0))
                    return (null, "排序答案的位置须从第 1 个起连续选择");
                break;
            case "8":
                var lines = Blanks.Replace("\r\n", "\n").Split('\n').Select(l => l.Trim()).ToList();
                while (lines.Count > 0 && lines[^1].Length == 0) lines.RemoveAt(lines.Count - 1);
                if (lines.Any(l => l.Contains('|'))) return (null, "填空答案不能含有“|”");
                answer = string.Join("|", lines);
                break;
            case "2":
                answer = string.Join(",", Letters.Where(Right.Contains));
                break;
            default:
                if (Right.Count > 1) return (null, "只能选一个正确答案");
                answer = Right.Count == 1 ? Right.First().ToString() : "";
                break;
        }
        var stem = Stem.Replace("\r\n", "\n").Trim();
        return (new QuestionDraft(Kind, BankId, stem, Clean(StemPicture), options, answer, randomOrder, Clean(Analysis?.Replace("\r\n", "\n")), score), null);
    }

    /// <summary>"A:text,B:text,…" from each left row's chosen right row, and the right column's order as randomOrder.</summary>
    private (string answer, string order, string? problem) WireAnswer(string?[] left)
    {
        var (rows, gap) = QuestionRules.Contiguous(left, "左侧的行");
        if (gap is not null) return ("", "", gap);
        var rights = RightTexts.Select(Clean).ToArray();
        if (rights.OfType<string>().Select(QuestionRules.WireTextProblem).FirstOrDefault(p => p is not null) is { } bad) return ("", "", bad);
        var used = new Dictionary<int, char>();
        var pairs = new List<string>();
        for (var l = 0; l < rows; l++)
        {
            var leftLetter = Letters[l];
            var pick = Pairs[l].ToUpperInvariant();
            if (pick.Length != 1 || !Letters.Contains(pick[0])) return ("", "", $"左侧 {leftLetter} 行还没有连线");
            var r = pick[0] - 'A';
            if (r >= rows) return ("", "", $"左侧有 {rows} 行，右侧也只能用 A 到 {Letters[rows - 1]} 行（{leftLetter} 连到了 {pick}）");
            if (used.TryGetValue(r, out var first)) return ("", "", $"右侧 {pick} 行被连了两次（左侧 {first} 和 {leftLetter}）");
            if (rights[r] is not { } text) return ("", "", $"左侧 {leftLetter} 行连到的右侧 {pick} 行没有文字");
            used[r] = leftLetter;
            pairs.Add($"{leftLetter}:{text}");
        }
        var extra = rights.Select((t, i) => (t, i)).FirstOrDefault(x => x.t is not null && !used.ContainsKey(x.i));
        if (extra.t is not null) return ("", "", $"右侧 {Letters[extra.i]} 行“{extra.t}”没有连到左侧任何一行");
        var order = string.Concat(Enumerable.Range(0, rows).Select(r => used.TryGetValue(r, out var l) ? l.ToString() : "?"));
        return (string.Join(",", pairs), order, null);
    }

    private static string? Clean(string? text) => string.IsNullOrWhiteSpace(text) ? null : text.Trim();
}
