/*
 * Shows one paper and carries out the changes made on its page. The POST handlers pass their work
 * to RunAsync, which returns the work's own redirect or, on a ConsoleRefusal, reloads everything
 * and shows the message with status 400. Edits that yield a PaperChange finish in Done, because
 * the editor may have put the change into a new version with another id. LoadAsync fills all the
 * state the page shows, including draw rules for papers with a bank and the chain of versions.
 */
using Microsoft.AspNetCore.Mvc;
using Microsoft.AspNetCore.Mvc.RazorPages;
using Microsoft.EntityFrameworkCore;
using Qorv.Learn.Admin.Papers;
using Qorv.Learn.Admin.Security;
using Qorv.Learn.Admin.Staff;
using Qorv.Learn.Admin.Questions;
using Qorv.Learn.Server.Data;

namespace Qorv.Learn.Admin.Pages.Papers;

/// <summary>One paper: its details, its questions and their points (or its draw rules), publishing, and its versions.</summary>
public sealed class PaperModel(LearnDbContext db, PaperEditor editor) : PageModel
{
    /// <summary>
    /// Available is the number of live questions of this kind in the bank, to be compared with
    /// Count, the number to draw.
    /// </summary>
    public sealed record Rule(string Kind, string Name, int Count, int Points, int Available);
    public sealed record Version(ExaminationPaper Paper, int Attempts);

    public ExaminationPaper Paper { get; private set; } = new();
    public PaperFieldsView Fields { get; private set; } = null!;
    public List<PaperQuestion> Questions { get; private set; } = [];
    public List<Rule> Rules { get; private set; } = [];
    public List<Version> Versions { get; private set; } = [];
    public string? DrawBank { get; private set; }
    public int Attempts { get; private set; }
    public string? Error { get; private set; }

    /// <summary>
    /// Derived from Attempts, so it is meaningful only after LoadAsync; before that it reads false.
    /// </summary>
    public bool Frozen => Attempts > 0;
    public bool Replaced => Paper.replacedById is not null;

    public async Task<IActionResult> OnGetAsync(int id, CancellationToken ct) => await LoadAsync(id, ct) ? Page() : NotFound();

    public Task<IActionResult> OnPostSaveAsync(int id, CancellationToken ct) => RunAsync(id, async () =>
    {
        var change = await editor.UpdateAsync(db, User.Actor(), await ClassScope.ForAsync(db, User, ct), id, PaperFormReader.Read(Request.Form), ct);
        return Done(change, "已保存");
    }, ct);

    public Task<IActionResult> OnPostPublishAsync(int id, bool on, CancellationToken ct) => RunAsync(id, async () =>
    {
        var drawn = await editor.PublishAsync(db, User.Actor(), id, on, ct);
        // The drawn count is mentioned only when publishing actually drew questions; withdrawing
        // has its own note.
        TempData["Note"] = on ? (drawn > 0 ? $"试卷已发布：已抽取 {drawn} 题，学生现在可以作答" : "试卷已发布，学生现在可以作答") : "试卷已撤回为草稿，学生看不到它了";
        return Redirect($"/admin/papers/{id}");
    }, ct);

    public Task<IActionResult> OnPostPointsAsync(int id, CancellationToken ct) => RunAsync(id, async () =>
    {
        // Field names carry the question id: "points-42" with the text "5" becomes 42 → "5". Names
        // whose tail is not a number are dropped, since a failed parse would leave q at 0. The
        // points stay text and go to the editor unparsed.
        var points = Request.Form.Keys.Where(k => k.StartsWith("points-", StringComparison.Ordinal))
            .Select(k => (ok: int.TryParse(k["points-".Length..], out var q), q, text: (string?)Request.Form[k]))
            .Where(x => x.ok).ToDictionary(x => x.q, x => x.text);
        return Done(await editor.SetPointsAsync(db, User.Actor(), id, points, ct), "分值已保存");
    }, ct);

    public Task<IActionResult> OnPostRemoveAsync(int id, int question, CancellationToken ct) => RunAsync(id, async () =>
        Done(await editor.RemoveQuestionAsync(db, User.Actor(), id, question, ct), "已移出试卷"), ct);

    public Task<IActionResult> OnPostMoveAsync(int id, int question, int step, CancellationToken ct) => RunAsync(id, async () =>
        Done(await editor.MoveQuestionAsync(db, User.Actor(), id, question, step, ct), "顺序已调整"), ct);

    public Task<IActionResult> OnPostRulesAsync(int id, CancellationToken ct) => RunAsync(id, async () =>
    {
        // Built from the known kinds rather than the posted keys, so every kind has an entry and
        // unknown fields are ignored. A field that was not posted arrives as null.
        var rules = QuestionKinds.All.ToDictionary(k => k.code, k => ((string?)Request.Form[$"count-{k.code}"], (string?)Request.Form[$"points-{k.code}"]));
        return Done(await editor.SetRulesAsync(db, User.Actor(), id, rules, ct), "抽题规则已保存");
    }, ct);

    private IActionResult Done(PaperChange change, string note)
    {
        TempData["Note"] = change.NewVersion ? note + "：试卷已有学生作答，已建立新版本；旧版本对学生下架，作答记录按原题保留" : note;
        // Uses the id from the change, not the one in the request, so the user lands on the
        // version that holds the edit.
        return Redirect($"/admin/papers/{change.PaperId}");
    }

    private async Task<IActionResult> RunAsync(int id, Func<Task<IActionResult>> work, CancellationToken ct)
    {
        try
        {
            return await work();
        }
        catch (ConsoleRefusal e)
        {
            // Loaded afresh because the handlers fill no page state themselves. The form therefore
            // shows stored values again, and a paper that is gone gives 404.
            if (!await LoadAsync(id, ct)) return NotFound();
            Error = e.Message;
            Response.StatusCode = 400;
            return Page();
        }
    }

    private async Task<bool> LoadAsync(int id, CancellationToken ct)
    {
        // A deleted paper counts as missing, so callers answer 404 for it.
        if (await db.ExaminationPaper.AsNoTracking().FirstOrDefaultAsync(p => p.id == id && p.delFlag == 0, ct) is not { } paper) return false;
        Paper = paper;
        Fields = await PaperFieldsView.LoadAsync(db, await ClassScope.ForAsync(db, User, ct), paper, ct);
        Questions = await PaperQuestions.ListAsync(db, id, ct);
        Attempts = await db.Examination.AsNoTracking().CountAsync(e => e.paperId == id, ct);
        if (paper.drawBankId is { } bank)
        {
            DrawBank = await db.Bank.AsNoTracking().Where(b => b.id == bank).Select(b => b.name).FirstOrDefaultAsync(ct);
            // Grouped by question type over live questions only. Dictionary keys cannot be null,
            // so questions without a type are counted under "".
            var available = await PaperQuestions.Live(db.QuestionBank.AsNoTracking()).Where(q => q.bankId == bank).GroupBy(q => q.questionType)
                .Select(g => new { g.Key, n = g.Count() }).ToDictionaryAsync(x => x.Key ?? "", x => x.n, ct);
            var rules = await PaperQuestions.RulesAsync(db, id, ct);
            Rules = QuestionKinds.All.Select(k =>
            {
                var r = rules.FirstOrDefault(x => x.questionType == k.code);
                // Every kind gets a row even without a stored rule: then the count is 0 and the
                // points are 1, ready to be filled in.
                return new Rule(k.code, k.name, r?.easyNum ?? 0, r?.score ?? 1, available.GetValueOrDefault(k.code));
            }).ToList();
        }
        Versions = await VersionsAsync(paper, ct);
        return true;
    }

    /// <summary>Every version of the paper, newest first, with their attempts (the chain through previous and next).</summary>
    private async Task<List<Version>> VersionsAsync(ExaminationPaper paper, CancellationToken ct)
    {
        // Starts from the given paper and follows the links both ways, one query per step. Deleted
        // versions are not filtered out, so they neither break the chain nor disappear from it.
        var chain = new List<ExaminationPaper> { paper };
        var back = paper;
        // The limits also end the walk if links form a loop: going back stops at 200 papers, and
        // going forward may extend the list to 400 in total.
        while (back.previousVersionId is { } prev && chain.Count < 200
               && await db.ExaminationPaper.AsNoTracking().FirstOrDefaultAsync(p => p.id == prev, ct) is { } older)
            chain.Add(back = older);
        var ahead = paper;
        while (ahead.replacedById is { } next && chain.Count < 400
               && await db.ExaminationPaper.AsNoTracking().FirstOrDefaultAsync(p => p.id == next, ct) is { } newer)
            chain.Insert(0, ahead = newer);
        // A paper with no other version yields an empty list rather than a list of itself.
        if (chain.Count == 1) return [];
        var ids = chain.Select(p => p.id).ToList();
        var attempts = await db.Examination.AsNoTracking().Where(e => ids.Contains(e.paperId)).GroupBy(e => e.paperId)
            .Select(g => new { g.Key, n = g.Count() }).ToDictionaryAsync(x => x.Key, x => x.n, ct);
        // The final order comes from the version number, not from the order in which the chain was
        // walked.
        return chain.OrderByDescending(p => p.version).Select(p => new Version(p, attempts.GetValueOrDefault(p.id))).ToList();
    }
}
