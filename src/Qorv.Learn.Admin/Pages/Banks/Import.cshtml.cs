using Microsoft.AspNetCore.Antiforgery;
using Microsoft.AspNetCore.Mvc;
using Microsoft.AspNetCore.Mvc.RazorPages;
using Microsoft.Extensions.Options;
using Qorv.Learn.Admin.Import;
using Qorv.Learn.Admin.Questions;
using Qorv.Learn.Admin.Security;
using Qorv.Learn.Server.Data;
using Qorv.Learn.Server.Media;

namespace Qorv.Learn.Admin.Pages.Banks;

/// <summary>Importing a GIFT or Aiken file, or a question sheet with its pictures zip, into a bank: upload, the dry run
/// listing every question as importable or skipped with the reason (nothing written), then the import of the same
/// files in one transaction. The upload is read by hand (<see cref="ImportUpload"/>), so that a file over the size
/// setting gets this page with the reason rather than a cut connection; the token is checked after the form is read.</summary>
[IgnoreAntiforgeryToken] // checked by hand: the framework's check would read (and buffer) the whole form first
public sealed class BankImportModel(LearnDbContext db, QuestionImport import, SheetPictures pictures, ImportStash stash,
    ConsoleSettings settings, IAntiforgery antiforgery, IOptions<AntiforgeryOptions> antiforgeryOptions) : PageModel
{
    public string? BankName { get; private set; }
    public QuestionImportReport? Report { get; private set; }
    public string? FileName { get; private set; }
    public string? PicturesName { get; private set; }
    public string? Kept { get; private set; }
    public string? KeptPictures { get; private set; }
    public string? Error { get; private set; }

    public void OnGet() => BankName = Request.Query["bank"].ToString();

    /// <summary>The empty question sheet with one example row of each kind.</summary>
    public IActionResult OnGetTemplate() => File(QuestionExport.Template(), Spreadsheets.ContentType, "题目导入模板.xlsx");

    // No parameters, not even a CancellationToken: any of them makes the framework read (and buffer) the whole form.
    public async Task<IActionResult> OnPostCheckAsync()
    {
        var ct = HttpContext.RequestAborted;
        var form = await ImportUpload.ReadAsync(HttpContext, settings.ImportFileBytes, ct);
        if (form.Broken is not null) return Refuse(form.Broken);
        await form.CheckTokenAsync(HttpContext, antiforgery, antiforgeryOptions.Value);
        BankName = form["bank"];
        if (form.TooLarge is { } which)
            return Refuse($"{(which == "pictures" ? "图片压缩包" : "题目文件")}超过 {settings.ImportFileBytes / (1024 * 1024)} MB，无法导入", 413);
        if (QuestionImport.BankNameProblem(BankName ?? "") is { } problem) return Refuse(problem);
        if (!form.Files.TryGetValue("file", out var file)) return Refuse("请选择一个非空的题目文件（" + QuestionSource.Extensions + "）");
        form.Files.TryGetValue("pictures", out var zip);
        FileName = file.fileName;
        PicturesName = zip.fileName;
        var (read, error) = QuestionSource.Parse(file.bytes, FileName, zip.bytes, settings, pictures.PictureLimit);
        if (read is null) return Refuse(error!);
        Report = await import.RunAsync(db, User.Actor(), read, BankName!, FileName, dryRun: true, ct);
        if (Report.Imported > 0)
        {
            Kept = stash.KeepFile(User.StaffId(), FileName, file.bytes);
            if (zip.bytes is not null) KeptPictures = stash.KeepFile(User.StaffId(), zip.fileName, zip.bytes);
        }
        return Page();
    }

    public async Task<IActionResult> OnPostRunAsync()
    {
        var ct = HttpContext.RequestAborted;
        await antiforgery.ValidateRequestAsync(HttpContext);
        var form = await Request.ReadFormAsync(ct);
        BankName = form["bank"];
        string? kept = form["kept"], keptPictures = form["keptPictures"];
        if (QuestionImport.BankNameProblem(BankName ?? "") is { } problem) return Refuse(problem);
        if (stash.KeptFile(User.StaffId(), kept) is not { } file) return Refuse("上传的文件已过期，请重新上传并检查");
        (string fileName, byte[] bytes)? zip = null;
        if (!string.IsNullOrEmpty(keptPictures) && (zip = stash.KeptFile(User.StaffId(), keptPictures)) is null)
            return Refuse("上传的图片压缩包已过期，请重新上传并检查");
        FileName = file.fileName;
        PicturesName = zip?.fileName;
        var (read, error) = QuestionSource.Parse(file.bytes, file.fileName, zip?.bytes, settings, pictures.PictureLimit);
        if (read is null) return Refuse(error!);
        try
        {
            Report = await import.RunAsync(db, User.Actor(), read, BankName!, file.fileName, dryRun: false, ct, zip?.bytes);
        }
        catch (MediaRefusedException e)
        {
            return Refuse(e.Message);
        }
        stash.DropFile(User.StaffId(), kept!);
        if (!string.IsNullOrEmpty(keptPictures)) stash.DropFile(User.StaffId(), keptPictures);
        return Page();
    }

    private PageResult Refuse(string message, int status = 400)
    {
        Error = message;
        Response.StatusCode = status;
        return Page();
    }
}
