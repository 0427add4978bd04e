using System.Text.RegularExpressions;
using Qorv.Learn.Grading;

namespace Qorv.Learn.Admin.Questions;

/// <summary>
/// Checks a question of any kind before the editor stores it: texts and pictures in the places the kind's view reads
/// them, the answer in the kind's form and naming only what exists, and, last, the grading library scoring the
/// answer a student would give from the stored one as right. The choice kinds and fill-in share the importer's rules
/// (<see cref="QuestionCheck"/>); the reasons are shown to the teacher as they stand.
/// </summary>
public static partial class QuestionRules
{
    public const int MaxStem = 2000;
    public const int MaxOption = 500;
    public const int MaxAnalysis = 2000;
    public const int MaxScore = 100;

    /// <summary>The reason <paramref name="q"/> cannot be stored, or null when it can.</summary>
    public static string? Problem(QuestionDraft q)
    {
        if (!QuestionKinds.Known(q.Kind)) return "不支持的题型 " + q.Kind;
        if (q.BankId <= 0) return "请选择题库";
        if (string.IsNullOrWhiteSpace(q.Stem)) return "题干为空";
        if (q.Stem.Length > MaxStem) return $"题干不能超过 {MaxStem} 个字符";
        if ((q.Analysis?.Length ?? 0) > MaxAnalysis) return $"解析不能超过 {MaxAnalysis} 个字符";
        if (q.Score is < 1 or > MaxScore) return $"默认分值须在 1 到 {MaxScore} 之间";
        if (q.Options.Count != 5) return "选项须为 A 至 E 五栏";
        if (q.StemPicture is { } stemPicture && !IsPicturePath(stemPicture)) return "题干图片的地址不正确，请重新上传";
        if (QuestionKinds.NeedsStemPicture(q.Kind) && q.StemPicture is null) return $"{QuestionKinds.Name(q.Kind)}须有题干图片";
        for (var i = 0; i < 5; i++)
        {
            if (q.Options[i] is not { } option) continue;
            var letter = (char)('A' + i);
            if (q.Kind == "4")
            {
                // A left row is a picture the app decodes, or a text the app will not take for a picture address.
                if (IsPicturePath(option) && !OptionField.IsPictureAddress(option)) return $"左侧 {letter} 的图片须是 PNG、JPG 或 GIF";
                if (!IsPicturePath(option) && OptionField.IsPictureAddress(option)) return $"左侧 {letter} 的文字“{option}”会被当作图片地址";
            }
            else if (QuestionKinds.PictureOptions(q.Kind) && !IsPicturePath(option)) return $"选项 {letter} 须是上传的图片";
            if (option.Length > MaxOption) return $"选项 {letter} 不能超过 {MaxOption} 个字符";
        }
        var problem = q.Kind switch
        {
            "1" or "2" or "3" or "7" => ChoiceProblem(q),
            "5" => ChoiceProblem(q with { Kind = "1" }),
            "4" => WireProblem(q),
            "6" => OrderProblem(q),
            _ => FillProblem(q),
        };
        if (problem is not null) return problem;
        // What a student answers from the stored answer must score as right: the form the app writes.
        var given = q.Kind == "4" ? AnswerGrading.WireSolution(q.Answer, q.RandomOrder, q.Options) : q.Answer;
        return AnswerGrading.IsRight(q.Kind, q.Answer, given, q.RandomOrder, q.Options) ? null : "按评分规则，答案不能判为正确";
    }

    /// <summary>A stored picture: a path under the server's files, as the upload or the seed writes it.</summary>
    public static bool IsPicturePath(string path) => PicturePath().IsMatch(path) && !path.Contains("..", StringComparison.Ordinal);

    [GeneratedRegex(@"^[A-Za-z0-9_-]+(/[A-Za-z0-9_.-]+)+\.(png|jpg|jpeg|gif|svg)$", RegexOptions.IgnoreCase)]
    private static partial Regex PicturePath();

    private static string? ChoiceProblem(QuestionDraft q)
    {
        if (q.Answer.Length == 0) return q.Kind == "3" ? "请选择“正确”或“错误”" : "请选出正确答案";
        if (q.Kind == "3" && (q.Options[0] != "正确" || q.Options[1] != "错误" || q.Options.Skip(2).Any(o => o is not null)))
            return "判断题的选项只能是“正确”和“错误”";
        if (q.Kind is "1" or "7" && q.Answer.Length != 1) return "单选题只能有一个正确答案";
        return QuestionCheck.Problem(Imported(q with { Kind = q.Kind == "7" ? "1" : q.Kind }));
    }

    private static string? FillProblem(QuestionDraft q)
    {
        var texts = q.Answer.Split('|');
        if (texts.Any(t => t.Length > MaxOption)) return $"每空的答案不能超过 {MaxOption} 个字符";
        if (q.Options.Any(o => o is not null)) return "填空题没有选项";
        var blanks = QuestionCheck.CountBlanks(q.Stem);
        if (blanks > 0 && q.Answer.Length == 0) return $"题干有 {blanks} 个空，还没有填答案";
        if (blanks > 0 && texts.Length < blanks) return $"题干有 {blanks} 个空，答案只有 {texts.Length} 个";
        if (blanks > 0 && texts.Length > blanks) return $"题干有 {blanks} 个空，答案却有 {texts.Length} 个";
        return QuestionCheck.Problem(Imported(q));
    }

    /// <summary>Ordering: the answer gives, for rows A, B, … (one per picture), the letter of the piece in the row's slot.</summary>
    private static string? OrderProblem(QuestionDraft q)
    {
        var pieces = Contiguous(q, "排序题的图片");
        if (pieces.problem is not null) return pieces.problem;
        if (pieces.count < 2) return "排序题至少要有两张图片";
        var answer = q.Answer.ToUpperInvariant();
        foreach (var letter in answer)
        {
            if (letter is < 'A' or > 'E' || q.Options[letter - 'A'] is null) return $"排序答案中的 {letter} 不是已有的选项";
            if (answer.Count(c => c == letter) > 1) return $"排序答案中的 {letter} 出现了两次";
        }
        if (answer.Length != pieces.count) return $"排序题有 {pieces.count} 张图片，答案排了 {answer.Length} 个位置";
        return null;
    }

    /// <summary>Line connection: picture or text i on the left (A, B, …), and the stored answer "A:text,B:text,…" holding the
    /// text each left row is joined to; <c>randomOrder</c> puts those texts in the right column (right row R shows the
    /// text of key randomOrder[R]).</summary>
    private static string? WireProblem(QuestionDraft q)
    {
        var rows = Contiguous(q, "左侧的行");
        if (rows.problem is not null) return rows.problem;
        if (rows.count < 2) return "连线题至少要有两行";
        var pairs = q.Answer.Split(',');
        if (pairs.Length != rows.count) return $"左侧有 {rows.count} 张图片，答案有 {pairs.Length} 对";
        for (var i = 0; i < pairs.Length; i++)
        {
            var letter = (char)('A' + i);
            if (!pairs[i].StartsWith($"{letter}:", StringComparison.Ordinal)) return $"答案的第 {i + 1} 对应以“{letter}:”开头";
            var text = pairs[i][2..];
            if (text.Trim().Length == 0) return $"左侧 {letter} 行连到的文字为空";
            if (WireTextProblem(text) is { } bad) return bad;
        }
        var order = q.RandomOrder ?? "";
        if (order.Length != rows.count || order.Distinct().Count() != order.Length || order.Any(c => c < 'A' || c >= 'A' + rows.count))
            return "右侧的顺序须把每一行各排一次";
        return null;
    }

    /// <summary>How many option fields are filled from A on, or the reason when one is left empty before a filled one.</summary>
    private static (int count, string? problem) Contiguous(QuestionDraft q, string what) => Contiguous(q.Options, what);

    public static (int count, string? problem) Contiguous(IReadOnlyList<string?> options, string what)
    {
        var count = options.TakeWhile(o => o is not null).Count();
        var later = options.Skip(count).Select((o, i) => (o, i)).FirstOrDefault(x => x.o is not null);
        return later.o is null ? (count, null) : (count, $"{what}须从 A 起连续填写（{(char)('A' + count)} 空着，{(char)('A' + count + later.i)} 却有）");
    }

    /// <summary>A right-hand text of line connection must not hold the answer form's separators.</summary>
    public static string? WireTextProblem(string text) =>
        text.Contains(':') || text.Contains(',') ? $"右侧文字“{text}”不能含有英文逗号或冒号" : null;

    private static ImportedQuestion Imported(QuestionDraft q) =>
        new(0, q.Kind, q.Stem, q.Options, q.Answer, q.Analysis, null, null);
}
