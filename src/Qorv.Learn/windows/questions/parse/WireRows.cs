using Qorv.Learn.Grading;

/// <summary>
/// The rows of a line-connection question. The stored answer holds "key:text" pairs and <c>randomOrder</c>
/// orders the right-hand column: row i (letter A to E, present when its option field is filled) shows on the
/// left its own option field — the picture when the field is a picture address (<see cref="OptionField"/>), else
/// the field's text — and on the right the text of key randomOrder[i]. The index is fixed by the letter: the row
/// of option C always uses order letter 2, whether or not A and B exist.
/// </summary>
public static class WireRows
{
    /// <summary>The order used when a record has none: the right column in row order, as the server grades it.</summary>
    public const string DefaultOrder = "ABCDE";

    private const string Letters = "ABCDE";

    /// <summary>
    /// Builds the rows of <paramref name="q"/>. False, with <paramref name="problem"/> saying why, when they
    /// cannot be built: no stored answer, a piece without ":", a key given twice, an order letter given twice or
    /// without a key, an order shorter than a present row's index, or no row at all.
    /// </summary>
    public static bool TryBuild(QuestionBank q, out List<ComponentWireQuestionOptionData> rows, out string problem)
    {
        rows = new List<ComponentWireQuestionOptionData>();
        problem = "";
        if (string.IsNullOrWhiteSpace(q.answer))
        {
            problem = "no stored answer";
            return false;
        }
        var texts = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (var piece in q.answer.Split(',', StringSplitOptions.RemoveEmptyEntries))
        {
            var parts = piece.Split(':');
            if (parts.Length < 2)
            {
                problem = $"the answer piece \"{piece}\" has no \":\"";
                return false;
            }
            // A piece with more than one ":" keeps only the text between the first two.
            var key = Key(parts[0]);
            if (!texts.TryAdd(key, parts[1]))
            {
                problem = $"the answer key \"{key}\" is given twice";
                return false;
            }
        }
        var order = (q.randomOrder ?? DefaultOrder).Trim().ToUpperInvariant();
        var fields = QuestionBankParseBase.Options(q);
        var seen = new HashSet<char>();
        for (var i = 0; i < Letters.Length; i++)
        {
            if (string.IsNullOrEmpty(fields[i])) continue;
            if (i >= order.Length)
            {
                problem = $"the order \"{order}\" has no letter for row {Letters[i]}";
                return false;
            }
            var orderLetter = order[i].ToString();
            if (!seen.Add(order[i]))
            {
                problem = $"the order \"{order}\" gives \"{orderLetter}\" twice";
                return false;
            }
            if (!texts.TryGetValue(orderLetter, out var text))
            {
                problem = $"the answer has no key \"{orderLetter}\" (order \"{order}\")";
                return false;
            }
            var picture = OptionField.IsPictureAddress(fields[i]);
            rows.Add(new ComponentWireQuestionOptionData
            {
                AnswerID = Letters[i].ToString(), answer = orderLetter, description = text,
                coverURL = picture ? fields[i] : null, leftText = picture ? null : fields[i],
            });
        }
        if (rows.Count == 0)
        {
            problem = "no option field is filled";
            return false;
        }
        return true;
    }

    private static string Key(string text) => text.Trim().ToUpperInvariant();
}
