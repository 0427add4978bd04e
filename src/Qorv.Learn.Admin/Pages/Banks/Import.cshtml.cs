using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.Mvc;
using Microsoft.AspNetCore.Mvc.RazorPages;
using Qorv.Learn.Admin.Import;
using Qorv.Learn.Admin.Questions;
using Qorv.Learn.Admin.Security;
using Qorv.Learn.Server.Data;

namespace Qorv.Learn.Admin.Pages.Banks;

/// <summary>Importing a GIFT or Aiken file into a bank: upload, the dry run listing every question as importable or
/// skipped with the reason (nothing written), then the import of the same file in one transaction.</summary>
public sealed class BankImportModel(LearnDbContext db, QuestionImport import, ImportStash stash, ConsoleSettings settings) : PageModel
{
    [BindProperty(SupportsGet = true, Name = "bank")] public string? BankName { get; set; }
    public QuestionImportReport? Report { get; private set; }
    public string? FileName { get; private set; }
    public string? Kept { get; private set; }
    public string? Error { get; private set; }

    public void OnGet() { }

    public async Task<IActionResult> OnPostCheckAsync(IFormFile? file, CancellationToken ct)
    {
        if (QuestionImport.BankNameProblem(BankName ?? "") is { } problem) return Refuse(problem);
        if (file is null || file.Length == 0) return Refuse("请选择一个非空的 .gift、.txt 或 .aiken 文件");
        if (file.Length > settings.ImportFileBytes) return Refuse($"文件超过 {settings.ImportFileBytes / (1024 * 1024)} MB，无法导入");
        using var buffer = new MemoryStream();
        await file.CopyToAsync(buffer, ct);
        var bytes = buffer.ToArray();
        FileName = Path.GetFileName(file.FileName);
        var (read, error) = QuestionSource.Parse(bytes, FileName, settings.ImportFileBytes);
        if (read is null) return Refuse(error!);
        Report = await import.RunAsync(db, User.Actor(), read, BankName!, FileName, dryRun: true, ct);
        if (Report.Imported > 0) Kept = stash.KeepFile(User.StaffId(), FileName, bytes);
        return Page();
    }

    public async Task<IActionResult> OnPostRunAsync(string? kept, CancellationToken ct)
    {
        if (QuestionImport.BankNameProblem(BankName ?? "") is { } problem) return Refuse(problem);
        if (stash.KeptFile(User.StaffId(), kept) is not { } file) return Refuse("上传的文件已过期，请重新上传并检查");
        FileName = file.fileName;
        var (read, error) = QuestionSource.Parse(file.bytes, file.fileName, settings.ImportFileBytes);
        if (read is null) return Refuse(error!);
        Report = await import.RunAsync(db, User.Actor(), read, BankName!, file.fileName, dryRun: false, ct);
        stash.DropFile(User.StaffId(), kept!);
        return Page();
    }

    private PageResult Refuse(string message)
    {
        Error = message;
        Response.StatusCode = 400;
        return Page();
    }
}
