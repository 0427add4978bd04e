using Microsoft.AspNetCore.Antiforgery;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.Mvc;
using Microsoft.AspNetCore.Mvc.RazorPages;
using Microsoft.EntityFrameworkCore;
using Qorv.Learn.Admin.Content;
using Qorv.Learn.Admin.Questions;
using Qorv.Learn.Admin.Security;
using Qorv.Learn.Admin.Staff;
using Qorv.Learn.Server.Data;
using Qorv.Learn.Server.Media;

namespace Qorv.Learn.Admin.Pages.Questions;

/// <summary>
/// The editor of one question of any kind: a new one (<c>?bank=…&amp;kind=…</c>) or a stored one. Beside the form, the
/// question as the student's app shows it, in review (the correct answer and the analysis shown): the stored question
/// when the page opens, the form's unsaved state after "预览". Saving checks first and refuses with the reason, the
/// form keeping everything typed.
/// </summary>
public sealed class EditModel(LearnDbContext db, QuestionEditor editor, UploadStore store, IAntiforgery antiforgery) : PageModel
{
    [BindProperty(SupportsGet = true)] public int? Id { get; set; }
    public QuestionForm Form { get; private set; } = new();
    public List<Bank> Banks { get; private set; } = [];
    /// <summary>What the preview shows (null when the form cannot be made into a question).</summary>
    public QuestionBank? Preview { get; private set; }
    public string? Error { get; private set; }
    /// <summary>Some attempt answered the question: saving a change makes a new version.</summary>
    public bool Answered { get; private set; }
    public string FormToken => antiforgery.GetAndStoreTokens(HttpContext).RequestToken ?? "";
    public long UploadLimit => store.LimitBytes;
    public string UploadLimitText => store.LimitText;
    public string PictureUpload => UploadForms.Url(QuestionPictures.Target, Request);
    public bool IsNew => Id is null;
    public string BankName => Banks.FirstOrDefault(b => b.id == Form.BankId)?.name ?? "";

    public async Task<IActionResult> OnGetAsync([FromQuery] int bank, [FromQuery] string? kind, CancellationToken ct)
    {
        if (Id is { } id)
        {
            var q = await db.QuestionBank.AsNoTracking().FirstOrDefaultAsync(x => x.id == id, ct);
            if (q is null || !QuestionStates.IsListed(q)) return NotFound();
            Form = QuestionForm.Of(QuestionDraft.Of(q));
            Preview = q;
        }
        else
        {
            if (!await db.Bank.AnyAsync(b => b.id == bank, ct)) return NotFound();
            Form = new QuestionForm { BankId = bank, Kind = QuestionKinds.Known(kind) ? kind! : "1" };
        }
        await LoadAsync(ct);
        return Page();
    }

    public async Task<IActionResult> OnPostSaveAsync(CancellationToken ct)
    {
        Form = QuestionForm.Read(Request.Form);
        var (draft, problem) = Form.ToDraft();
        try
        {
            if (draft is null) throw new ConsoleRefusal(problem!);
            if (Id is { } id)
            {
                var revision = await editor.UpdateAsync(db, User.Actor(), id, draft, ct);
                TempData["Note"] = revision.NewVersion
                    ? $"已保存为新版本（第 {revision.Current.id} 题）：旧版本已有学生作答，保留给已交的答卷；{revision.PapersMoved} 份未作答的试卷改用新版本"
                    : "题目已保存";
                return Redirect($"/admin/banks/questions/{revision.Current.id}");
            }
            var made = await editor.CreateAsync(db, User.Actor(), draft, ct);
            TempData["Note"] = $"{QuestionKinds.Name(made.questionType)}已添加";
            return Redirect($"/admin/banks/questions/{made.id}");
        }
        catch (ConsoleRefusal e)
        {
            Error = e.Message;
            Preview = draft?.Record();
            await LoadAsync(ct);
            Response.StatusCode = StatusCodes.Status400BadRequest;
            return Page();
        }
    }

    /// <summary>The form as it stands, shown as the student will see it; nothing is stored.</summary>
    public async Task<IActionResult> OnPostPreviewAsync(CancellationToken ct)
    {
        Form = QuestionForm.Read(Request.Form);
        var (draft, problem) = Form.ToDraft();
        Error = problem ?? (draft is null ? null : QuestionRules.Problem(draft));
        Preview = draft?.Record();
        await LoadAsync(ct);
        return Page();
    }

    public async Task<IActionResult> OnPostDeleteAsync(CancellationToken ct)
    {
        var q = await db.QuestionBank.AsNoTracking().FirstOrDefaultAsync(x => x.id == Id, ct);
        if (q is null) return NotFound();
        try
        {
            await editor.DeleteAsync(db, User.Actor(), q.id, ct);
            TempData["Note"] = $"第 {q.id} 题已删除";
        }
        catch (ConsoleRefusal e)
        {
            TempData["Error"] = e.Message;
            return Redirect($"/admin/banks/questions/{q.id}");
        }
        return Redirect($"/admin/banks/{q.bankId}");
    }

    private async Task LoadAsync(CancellationToken ct)
    {
        Banks = await db.Bank.AsNoTracking().OrderBy(b => b.name).ToListAsync(ct);
        if (Id is { } id) Answered = await QuestionVersions.IsAnsweredAsync(db, id, ct);
        ViewData["Title"] = (IsNew ? "新建" : $"编辑第 {Id} 题：") + QuestionKinds.Name(Form.Kind);
    }
}
