/*
 * Lists the current version of each paper that is not deleted, and creates draft papers. Both
 * handlers end in LoadAsync when they render: the GET passes it a default paper, and a refused
 * POST passes one refilled from the posted form. A successful POST redirects to the new paper's
 * page, where questions or draw counts are set before publishing.
 */
using Microsoft.AspNetCore.Mvc;
using Microsoft.AspNetCore.Mvc.RazorPages;
using Microsoft.EntityFrameworkCore;
using Qorv.Learn.Admin.Lists;
using Qorv.Learn.Admin.Papers;
using Qorv.Learn.Admin.Security;
using Qorv.Learn.Admin.Staff;
using Qorv.Learn.Server.Data;

namespace Qorv.Learn.Admin.Pages.Papers;

/// <summary>The papers (latest versions; a paper's older versions are on its page) and a new paper, a draft of chosen
/// questions or of random draws from a bank.</summary>
public sealed class PapersModel(LearnDbContext db, PaperEditor editor, ConsoleSettings settings, TimeProvider clock) : PageModel
{
    /// <summary>
    /// DrawBank is the bank's name, not its id; it is null for a paper that draws from no bank or
    /// whose bank is not found.
    /// </summary>
    public sealed record Row(ExaminationPaper Paper, int Attempts, string? DrawBank);

    [BindProperty(SupportsGet = true)] public string? Q { get; set; }
    [BindProperty(SupportsGet = true, Name = "page")] public int PageNumber { get; set; } = 1;
    public PageOf<Row> List { get; private set; } = new([], 0, 1, 20);
    /// <summary>
    /// Null until LoadAsync has run, so any new path that renders the page must call it first.
    /// </summary>
    public PaperFieldsView Fields { get; private set; } = null!;
    public List<Bank> Banks { get; private set; } = [];
    public string? Error { get; private set; }
    public string Build { get; private set; } = "chosen";
    public int DrawBank { get; private set; }

    public async Task OnGetAsync(CancellationToken ct) =>
        await LoadAsync(PaperFieldsView.NewPaper(clock.GetLocalNow().DateTime), ct);

    public async Task<IActionResult> OnPostAddAsync(string? build, int drawBank, CancellationToken ct)
    {
        var scope = await ClassScope.ForAsync(db, User, ct);
        var form = PaperFormReader.Read(Request.Form);
        try
        {
            // Null means chosen questions. A random draw needs a positive bank id; zero, also the
            // value when the field is absent, is refused here before the editor is called.
            int? bank = build == "random" ? (drawBank > 0 ? drawBank : throw new ConsoleRefusal("请选择抽题的题库")) : null;
            var paper = await editor.AddAsync(db, User.Actor(), scope, form, bank, ct);
            TempData["Note"] = bank is null ? "试卷已创建（草稿）：请从题库选择题目，然后发布" : "试卷已创建（草稿）：请设置每种题型抽几题，然后发布";
            return Redirect($"/admin/papers/{paper.id}");
        }
        catch (ConsoleRefusal e)
        {
            Error = e.Message;
            Response.StatusCode = 400;
            // Anything other than "random" becomes "chosen", the same way the choice was read
            // above.
            Build = build == "random" ? "random" : "chosen";
            DrawBank = drawBank;
            // What was typed stays in the form.
            var typed = PaperFieldsView.NewPaper(clock.GetLocalNow().DateTime);
            typed.examinationName = form.Name;
            typed.examinationExplain = form.Explain;
            typed.paperType = form.PaperType;
            typed.expectTime = form.Minutes;
            // Text that is not a whole number comes back as 0, since the field holds an int.
            typed.passScore = int.TryParse(form.PassScore, out var pass) ? pass : 0;
            typed.practiceAllowed = form.Practice;
            typed.module = form.Module.ToString();
            // The category takes precedence, and 0 means the module itself: module 3 with category
            // 0 gives "3", with category 17 it gives "17".
            typed.classify = (form.Category == 0 ? form.Module : form.Category).ToString();
            typed.studentClassName = Server.Data.PaperAudience.Join(form.Classes);
            await LoadAsync(typed, ct);
            return Page();
        }
    }

    private async Task LoadAsync(ExaminationPaper fields, CancellationToken ct)
    {
        // A replaced version has replacedById set, so this keeps the last one of a chain.
        var papers = db.ExaminationPaper.AsNoTracking().Where(p => p.delFlag == 0 && p.replacedById == null);
        if (Q?.Trim() is { Length: > 0 } q) papers = papers.Where(p => p.examinationName!.Contains(q));
        var page = await papers.OrderByDescending(p => p.id).ToPageAsync(PageNumber, settings.PageSize, ct);
        var ids = page.Rows.Select(p => p.id).ToList();
        // Counted in one grouped query for the ids on this page. Papers nobody has attempted are
        // absent from the result, and GetValueOrDefault turns that into 0 below.
        var attempts = await db.Examination.AsNoTracking().Where(e => ids.Contains(e.paperId)).GroupBy(e => e.paperId)
            .Select(g => new { g.Key, n = g.Count() }).ToDictionaryAsync(x => x.Key, x => x.n, ct);
        var bankIds = page.Rows.Where(p => p.drawBankId != null).Select(p => p.drawBankId!.Value).Distinct().ToList();
        var bankNames = await db.Bank.AsNoTracking().Where(b => bankIds.Contains(b.id)).ToDictionaryAsync(b => b.id, b => b.name, ct);
        // The rows are wrapped anew, but Total, Page and PageSize are carried over from the query
        // so that paging still describes the full list.
        List = new PageOf<Row>(page.Rows.Select(p => new Row(p, attempts.GetValueOrDefault(p.id),
            p.drawBankId is { } b ? bankNames.GetValueOrDefault(b) : null)).ToList(), page.Total, page.Page, page.PageSize);
        Banks = await db.Bank.AsNoTracking().OrderBy(b => b.name).ToListAsync(ct);
        Fields = await PaperFieldsView.LoadAsync(db, await ClassScope.ForAsync(db, User, ct), fields, ct);
    }

    /// <summary>
    /// Replacement is tested first, so an old version is labelled as such even if its published
    /// flag is set.
    /// </summary>
    public static string State(ExaminationPaper p) => p.replacedById is not null ? "旧版本" : p.published ? "已发布" : "草稿";
}
