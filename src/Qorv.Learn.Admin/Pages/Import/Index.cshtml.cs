using Microsoft.AspNetCore.Antiforgery;
using Microsoft.AspNetCore.Mvc;
using Microsoft.AspNetCore.Mvc.RazorPages;
using Microsoft.Extensions.Options;
using Qorv.Learn.Admin.Import;
using Qorv.Learn.Admin.Security;
using Qorv.Learn.Server.Data;

namespace Qorv.Learn.Admin.Pages.Import;

/// <summary>Importing students: upload, the dry run listing every row's problem (nothing written), then the import
/// of the same file in one transaction and the initial passwords offered once as a spreadsheet. The upload is read by
/// hand (<see cref="ImportUpload"/>), so that a file over the size setting gets this page with the reason rather than a
/// cut connection; the token is checked after the form is read.</summary>
[IgnoreAntiforgeryToken] // checked by hand: the framework's check would read (and buffer) the whole form first
public sealed class ImportModel(LearnDbContext db, StudentImport import, ImportStash stash, ConsoleSettings settings, IAntiforgery antiforgery,
    IOptions<AntiforgeryOptions> antiforgeryOptions) : PageModel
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

    // No parameters, not even a CancellationToken: any of them makes the framework read (and buffer) the whole form.
    public async Task<IActionResult> OnPostCheckAsync()
    {
        var ct = HttpContext.RequestAborted;
        var form = await ImportUpload.ReadAsync(HttpContext, settings.ImportFileBytes, ct);
        if (form.Broken is not null) return Refuse(form.Broken);
        await form.CheckTokenAsync(HttpContext, antiforgery, antiforgeryOptions.Value);
        CreateClasses = form["createClasses"] == "true" && User.IsAdmin();
        if (form.TooLarge is not null) return Refuse($"文件超过 {settings.ImportFileBytes / (1024 * 1024)} MB，无法导入", 413);
        if (!form.Files.TryGetValue("file", out var file)) return Refuse("请选择一个非空的 .xlsx 或 .csv 文件");
        var bytes = file.bytes;
        FileName = file.fileName;
        var read = StudentSheet.Read(bytes, FileName, settings);
        if (read.Error is not null) return Refuse(read.Error);
        var scope = await ClassScope.ForAsync(db, User, ct);
        Check = await import.CheckAsync(db, scope, read.Rows, CreateClasses, ct);
        if (Check.CanImport) Kept = stash.KeepFile(User.StaffId(), FileName, bytes);
        else Response.StatusCode = 400;
        return Page();
    }

    public async Task<IActionResult> OnPostRunAsync()
    {
        var ct = HttpContext.RequestAborted;
        await antiforgery.ValidateRequestAsync(HttpContext);
        var form = await Request.ReadFormAsync(ct);
        string? kept = form["kept"];
        CreateClasses = form["createClasses"] == "true" && User.IsAdmin();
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

    private PageResult Refuse(string message, int status = 400)
    {
        Error = message;
        Response.StatusCode = status;
        return Page();
    }
}
