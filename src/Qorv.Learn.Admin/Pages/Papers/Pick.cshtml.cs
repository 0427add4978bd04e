/*
 * Lists one bank's questions for a paper and adds the ticked ones to it. LoadAsync fills the state
 * the page shows, on a GET and again after a refused POST, and returns false when the paper is
 * missing or its delFlag is not 0, which becomes a 404. A POST hands the ids and points to
 * PaperEditor: success redirects with a note, while a ConsoleRefusal shows the page again with its
 * message and status 400.
 */
using Microsoft.AspNetCore.Mvc;
using Microsoft.AspNetCore.Mvc.RazorPages;
using Microsoft.EntityFrameworkCore;
using Qorv.Learn.Admin.Lists;
using Qorv.Learn.Admin.Papers;
using Qorv.Learn.Admin.Security;
using Qorv.Learn.Admin.Staff;
using Qorv.Learn.Admin.Questions;
using Qorv.Learn.Server.Data;

namespace Qorv.Learn.Admin.Pages.Papers;

/// <summary>Choosing a paper's questions from a bank: a bank's questions searched by stem and filtered by kind, ticked
/// and added after the paper's last question.</summary>
public sealed class PickModel(LearnDbContext db, PaperEditor editor, ConsoleSettings settings) : PageModel
{
    [BindProperty(SupportsGet = true)] public int Bank { get; set; }
    [BindProperty(SupportsGet = true)] public string? Q { get; set; }
    [BindProperty(SupportsGet = true)] public string? Kind { get; set; }
    [BindProperty(SupportsGet = true, Name = "page")] public int PageNumber { get; set; } = 1;

    public ExaminationPaper Paper { get; private set; } = new();
    public List<Bank> Banks { get; private set; } = [];
    public PageOf<QuestionBank> List { get; private set; } = new([], 0, 1, 20);
    public HashSet<int> OnPaper { get; private set; } = [];
    public string? Error { get; private set; }

    public async Task<IActionResult> OnGetAsync(int id, CancellationToken ct) => await LoadAsync(id, ct) ? Page() : NotFound();

    public async Task<IActionResult> OnPostAsync(int id, List<int> ids, string? points, CancellationToken ct)
    {
        try
        {
            var (change, added) = await editor.AddQuestionsAsync(db, User.Actor(), id, ids, points, ct);
            TempData["Note"] = $"已加入 {added} 题" + (change.NewVersion ? "：试卷已有学生作答，已建立新版本；旧版本对学生下架，作答记录按原题保留" : "");
            // Goes to change.PaperId, not id: when students have already answered the paper, the
            // questions go into a new version with its own id.
            return Redirect($"/admin/papers/{change.PaperId}");
        }
        catch (ConsoleRefusal e)
        {
            if (!await LoadAsync(id, ct)) return NotFound();
            Error = e.Message;
            Response.StatusCode = 400;
            return Page();
        }
    }

    private async Task<bool> LoadAsync(int id, CancellationToken ct)
    {
        if (await db.ExaminationPaper.AsNoTracking().FirstOrDefaultAsync(p => p.id == id && p.delFlag == 0, ct) is not { } paper) return false;
        Paper = paper;
        Banks = await db.Bank.AsNoTracking().OrderBy(b => b.name).ToListAsync(ct);
        // Bank is 0 when the request names none, so the first bank by name is taken; with no banks
        // at all it stays 0.
        if (Bank == 0 && Banks.Count > 0) Bank = Banks[0].id;
        var questions = PaperQuestions.Live(db.QuestionBank.AsNoTracking()).Where(q => q.bankId == Bank);
        // A blank search adds no filter, and outer spaces are dropped, so " abc " looks for "abc".
        if (Q?.Trim() is { Length: > 0 } text) questions = questions.Where(q => q.questionStem!.Contains(text));
        // An unknown or missing kind is ignored rather than refused, leaving questions of every
        // kind in the list.
        if (QuestionKinds.Known(Kind)) questions = questions.Where(q => q.questionType == Kind);
        List = await questions.OrderBy(q => q.id).ToPageAsync(PageNumber, settings.PageSize, ct);
        OnPaper = (await db.TestQuestion.AsNoTracking().Where(t => t.examinationPaperId == id).Select(t => t.questionBankId).ToListAsync(ct)).ToHashSet();
        return true;
    }
}
