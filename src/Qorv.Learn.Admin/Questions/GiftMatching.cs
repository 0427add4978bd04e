using System.Text;
using Qorv.Learn.Grading;

namespace Qorv.Learn.Admin.Questions;

/// <summary>
/// A GIFT matching question (<c>{=水基灭火器 -> 固体物质火灾 =干粉灭火器 -> 可燃气体火灾}</c>) as a line connection:
/// the left texts go into the option fields A to E, the stored answer is "A:right text,B:right text,…" and
/// <c>randomOrder</c> puts the right-hand texts in an order where none stands beside its own left row.
/// <para>
/// The order is drawn once, at import, from the question's own text: the server grades every attempt against the
/// question's one order, so all students see the same layout (and the item analysis counts the same wrong lines
/// across them), a dry run shows what the import will store, and the same file always gives the same question.
/// </para>
/// </summary>
internal static class GiftMatching
{
    public const int MinPairs = 2;
    public const int MaxPairs = 5;

    /// <summary>The question of <paramref name="answers"/> (each "left -> right"), or the reason it cannot be one.</summary>
    public static (ImportedQuestion? Question, string? Reason) Read(int line, string stem, IReadOnlyList<GiftAnswer> answers,
        string? general, string? title, string? category)
    {
        var pairs = new List<(string Left, string Right)>();
        foreach (var answer in answers)
        {
            var arrow = GiftText.IndexOfUnescaped(answer.Text, "->");
            if (answer.Mark != '=' || arrow < 0) return (null, "配对题的每个答案都要写成「=左 -> 右」");
            var left = GiftText.Plain(answer.Text[..arrow]);
            var right = GiftText.Plain(answer.Text[(arrow + 2)..]);
            if (left.Length == 0) return (null, "连线题每个右侧文字都要有左侧对应（不能有多余的右侧答案）");
            if (right.Length == 0) return (null, $"连线题「{left}」的右侧为空");
            pairs.Add((left, right));
        }
        if (pairs.Count < MinPairs) return (null, $"连线题至少 {MinPairs} 组");
        if (pairs.Count > MaxPairs) return (null, $"连线题最多 {MaxPairs} 组");
        if (Repeated(pairs.Select(p => p.Left)) is { } leftTwice) return (null, $"连线题左侧「{leftTwice}」出现了两次");
        if (Repeated(pairs.Select(p => p.Right)) is { } rightTwice) return (null, $"连线题右侧「{rightTwice}」出现了两次");
        // The stored answer separates its pairs with "," and key from text with ":".
        if (pairs.FirstOrDefault(p => p.Right.IndexOfAny([',', ':']) >= 0) is { Right: { } awkward })
            return (null, $"连线题右侧文字「{awkward}」不能含英文逗号或冒号（可改用全角「，」「：」）");
        if (pairs.FirstOrDefault(p => OptionField.IsPictureAddress(p.Left)) is { Left: { } address })
            return (null, $"连线题左侧文字「{address}」会被当作图片地址");

        var options = new string?[5];
        for (var i = 0; i < pairs.Count; i++) options[i] = pairs[i].Left;
        var answerText = string.Join(",", pairs.Select((p, i) => $"{(char)('A' + i)}:{p.Right}"));
        var feedback = string.Join("；", answers.Select(a => a.Feedback).Where(f => !string.IsNullOrEmpty(f)));
        var analysis = !string.IsNullOrWhiteSpace(general) ? general : feedback.Length > 0 ? feedback : null;
        var order = Order(pairs.Count, stem + "\n" + answerText + "\n" + string.Join("\n", pairs.Select(p => p.Left)));
        return (new ImportedQuestion(line, "4", stem, options, answerText, analysis, title, category, order), null);
    }

    private static string? Repeated(IEnumerable<string> texts)
    {
        var seen = new HashSet<string>(StringComparer.OrdinalIgnoreCase);
        return texts.FirstOrDefault(t => !seen.Add(t));
    }

    /// <summary>
    /// An order of the right-hand column for <paramref name="count"/> rows in which no right row shows its own left
    /// row's text ("BA", "CAB", "BCA", …), picked from all such orders by a stable hash of <paramref name="seed"/>.
    /// </summary>
    public static string Order(int count, string seed)
    {
        var letters = "ABCDE"[..count];
        var orders = Permutations(letters).Where(p => p.Where((c, i) => c == letters[i]).Count() == 0).ToList();
        return orders[(int)(Fnv1a(seed) % (uint)orders.Count)];
    }

    private static IEnumerable<string> Permutations(string letters) =>
        letters.Length <= 1 ? [letters]
            : letters.SelectMany((c, i) => Permutations(letters.Remove(i, 1)).Select(rest => c + rest));

    // string.GetHashCode differs from run to run; the order must not.
    private static uint Fnv1a(string text)
    {
        var hash = 2166136261u;
        foreach (var b in Encoding.UTF8.GetBytes(text)) hash = (hash ^ b) * 16777619u;
        return hash;
    }
}
