using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.Mvc;
using Microsoft.AspNetCore.Mvc.RazorPages;
using Qorv.Learn.Admin.Import;
using Qorv.Learn.Admin.Security;
using Qorv.Learn.Server.Data;

namespace Qorv.Learn.Admin.Pages.Import;

/// <summary>Importing students: upload, the dry run listing every row's problem (nothing written), then the import
/// of the same file in one transaction and the initial passwords offered once as a spreadsheet.</summary>
public sealed class ImportModel(LearnDbContext db, StudentImport import, ImportStash stash, ConsoleSettings settings) : PageModel
{
    public const int ShownProblems = 500;

    public ImportCheck? Check { get; private set; }
    public string? FileName { get; private set; }
    public string? Kept { get; private set; }
    public bool CreateClasses { get; private set; } = true;
    public IReadOnlyList<ImportedStudent>? Imported { get; private set; }
    public string? PasswordsId { get; private set; }
    public string? Error { get; private set; }

    public void OnGet() { }

    public async Task<IActionResult> OnPostCheckAsync(IFormFile? file, bool createClasses, CancellationToken ct)
    {
        CreateClasses = createClasses && User.IsAdmin();
        if (file is null || file.Length == 0) return Refuse("请选择一个非空的 .xlsx 或 .csv 文件");
        if (file.Length > settings.ImportFileBytes) return Refuse($"文件超过 {settings.ImportFileBytes / (1024 * 1024)} MB，无法导入");
        using var buffer = new MemoryStream();
        await file.CopyToAsync(buffer, ct);
        var bytes = buffer.ToArray();
        FileName = Path.GetFileName(file.FileName);
        var read = StudentSheet.Read(bytes, FileName, settings);
        if (read.Error is not null) return Refuse(read.Error);
        var scope = await ClassScope.ForAsync(db, User, ct);
        Check = await import.CheckAsync(db, scope, read.Rows, CreateClasses, ct);
        if (Check.CanImport) Kept = stash.KeepFile(User.StaffId(), FileName, bytes);
        else Response.StatusCode = 400;
        return Page();
    }

    public async Task<IActionResult> OnPostRunAsync(string? kept, bool createClasses, CancellationToken ct)
    {
        CreateClasses = createClasses && User.IsAdmin();
        if (stash.KeptFile(User.StaffId(), kept) is not { } file) return Refuse("上传的文件已过期，请重新上传并检查");
        FileName = file.fileName;
        var read = StudentSheet.Read(file.bytes, file.fileName, settings);
        if (read.Error is not null) return Refuse(read.Error);
        var scope = await ClassScope.ForAsync(db, User, ct);
        try
        {
            Imported = await import.RunAsync(db, User.Actor(), scope, read.Rows, CreateClasses, file.fileName, ct);
        }
        catch (ImportRefused refused)
        {
            // Something changed since the check (a student added meanwhile): nothing was written.
            Check = refused.Check;
            Response.StatusCode = 409;
            return Page();
        }
        stash.DropFile(User.StaffId(), kept!);
        var name = Path.GetFileNameWithoutExtension(file.fileName) + "-初始密码.xlsx";
        PasswordsId = stash.KeepPasswords(User.StaffId(), name, Spreadsheets.Passwords(Imported));
        return Page();
    }

    private PageResult Refuse(string message)
    {
        Error = message;
        Response.StatusCode = 400;
        return Page();
    }
}
