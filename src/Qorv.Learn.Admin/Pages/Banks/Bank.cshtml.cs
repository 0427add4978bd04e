using Microsoft.AspNetCore.Mvc;
using Microsoft.AspNetCore.Mvc.RazorPages;
using Microsoft.EntityFrameworkCore;
using Qorv.Learn.Admin.Lists;
using Qorv.Learn.Admin.Questions;
using Qorv.Learn.Server.Data;

namespace Qorv.Learn.Admin.Pages.Banks;

/// <summary>One bank's questions in the order they were added, as stored (kind, stem, options, answer, score); deleted
/// questions and versions replaced by a newer one are not listed.</summary>
public sealed class BankModel(LearnDbContext db, ConsoleSettings settings) : PageModel
{
    [BindProperty(SupportsGet = true, Name = "page")] public int PageNumber { get; set; } = 1;
    public Bank Bank { get; private set; } = new();
    public PageOf<QuestionBank> List { get; private set; } = new([], 0, 1, 20);
    public bool HasPictures { get; private set; }

    public async Task<IActionResult> OnGetAsync(int id, CancellationToken ct)
    {
        if (await db.Bank.AsNoTracking().SingleOrDefaultAsync(b => b.id == id, ct) is not { } bank) return NotFound();
        Bank = bank;
        List = await db.QuestionBank.AsNoTracking().Where(q => q.bankId == id).Listed().OrderBy(q => q.id).ToPageAsync(PageNumber, settings.PageSize, ct);
        HasPictures = await db.QuestionBank.Where(q => q.bankId == id).Listed().AnyAsync(q => q.questionStemImg != null && q.questionStemImg != ""
            || q.questionType == "4" || q.questionType == "5" || q.questionType == "6", ct);
        return Page();
    }

    /// <summary>"A. text  B. text …" of the filled option fields.</summary>
    public static string Options(QuestionBank q) =>
        string.Join("  ", new[] { q.optionA, q.optionB, q.optionC, q.optionD, q.optionE }
            .Select((text, i) => (text, letter: (char)('A' + i))).Where(o => !string.IsNullOrEmpty(o.text))
            .Select(o => $"{o.letter}. {(Qorv.Learn.Grading.OptionField.IsPictureAddress(o.text) ? "[图片]" : o.text)}"));
}
