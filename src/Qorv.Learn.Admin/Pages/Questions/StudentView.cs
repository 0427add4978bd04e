using Qorv.Learn.Grading;
using Qorv.Learn.Server.Data;

namespace Qorv.Learn.Admin.Pages.Questions;

/// <summary>What the preview of a question reads from its record, in the app's terms: the options by letter, the rows
/// of line connection with the right column in its shown order, the blanks of a fill-in stem.</summary>
public sealed class StudentView(QuestionBank q)
{
    public QuestionBank Question => q;
    public string Kind => q.questionType ?? "";

    private string?[] Fields => [q.optionA, q.optionB, q.optionC, q.optionD, q.optionE];

    /// <summary>The filled option fields, by letter (an empty field leaves its letter out, as the app does).</summary>
    public IEnumerable<(char letter, string value)> Options =>
        new[] { q.optionA, q.optionB, q.optionC, q.optionD, q.optionE }.Select((o, i) => (letter: (char)('A' + i), o))
            .Where(x => !string.IsNullOrEmpty(x.o)).Select(x => (x.letter, x.o!));

    public bool IsRight(char letter) => Kind == "2"
        ? (q.answer ?? "").Split(',').Any(a => a.Trim().Equals(letter.ToString(), StringComparison.OrdinalIgnoreCase))
        : string.Equals((q.answer ?? "").Trim(), letter.ToString(), StringComparison.OrdinalIgnoreCase);

    public string? Picture(char letter) => Options.FirstOrDefault(o => o.letter == letter).value;

    /// <summary>Line connection: the right column's texts in the order they show (right row R holds key randomOrder[R]).</summary>
    public IReadOnlyList<string> RightTexts
    {
        get
        {
            var texts = (q.answer ?? "").Split(',').Where(p => p.Length >= 2 && p[1] == ':').ToDictionary(p => p[0], p => p[2..]);
            return (q.randomOrder ?? "ABCDE").Select(k => texts.GetValueOrDefault(k)).OfType<string>().ToList();
        }
    }

    /// <summary>Line connection: the correct lines as (left row, right row), from the grading library.</summary>
    public IReadOnlyList<(int left, int right)> Lines =>
        AnswerGrading.WireSolution(q.answer ?? "", q.randomOrder, Fields)
            .Split(',', StringSplitOptions.RemoveEmptyEntries).Select(p => (p[0] - 'A', p[2] - 'A')).ToList();

    /// <summary>Fill-in: "1.stem" with each "()" drawn as a box holding the correct text of its blank.</summary>
    public Microsoft.AspNetCore.Html.IHtmlContent BlankStem()
    {
        var parts = (q.questionStem ?? "").Split("()");
        var blanks = (q.answer ?? "").Split('|');
        var html = new Microsoft.AspNetCore.Html.HtmlContentBuilder();
        html.Append("1.");
        for (var i = 0; i < parts.Length; i++)
        {
            html.Append(parts[i]);
            if (i == parts.Length - 1) break;
            html.AppendHtml("<span class=\"sv-blank\">");
            html.Append(i < blanks.Length ? blanks[i] : "");
            html.AppendHtml("</span>");
        }
        return html;
    }

    /// <summary>The answer line: "正确答案:B", for line connection the row pairs.</summary>
    public string AnswerLine => "正确答案:" + (Kind == "4"
        ? AnswerGrading.WireSolution(q.answer ?? "", q.randomOrder, Fields)
        : q.answer);

    public static string Url(string path) => "/upFiles/" + path;
}
