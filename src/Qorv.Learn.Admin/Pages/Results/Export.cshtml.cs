using Microsoft.AspNetCore.Mvc;
using Microsoft.AspNetCore.Mvc.RazorPages;
using Microsoft.EntityFrameworkCore;
using Qorv.Learn.Admin.Import;
using Qorv.Learn.Admin.PaperResults;
using Qorv.Learn.Server.Data;

namespace Qorv.Learn.Admin.Pages.PaperResults;

/// <summary>A paper's results as .xlsx (of one class with ?class=). The workbook is written to a temporary file as the
/// attempts are read and then sent, so neither the attempts nor the workbook are held in memory.</summary>
public sealed class ResultExportModel(LearnDbContext db) : PageModel
{
    [BindProperty(SupportsGet = true)] public int Id { get; set; }
    [BindProperty(SupportsGet = true, Name = "class")] public int? ClassId { get; set; }

    public async Task<IActionResult> OnGetAsync(CancellationToken ct)
    {
        if (await db.ExaminationPaper.AsNoTracking().FirstOrDefaultAsync(p => p.id == Id, ct) is not { } paper) return NotFound();
        var scope = ResultScope.For(User);
        string? className = null;
        if (ClassId is { } cid)
        {
            if (!await scope.AllowsClassAsync(db, cid, ct)) return StatusCode(403);
            className = await db.ClassInfo.AsNoTracking().Where(c => c.id == cid).Select(c => c.name).FirstOrDefaultAsync(ct);
            if (className is null) return NotFound();
        }
        var file = new FileStream(Path.GetTempFileName(), FileMode.Create, FileAccess.ReadWrite, FileShare.None, 1 << 16,
            FileOptions.DeleteOnClose | FileOptions.Asynchronous);
        try
        {
            await ResultExport.WriteAsync(db, scope, paper, ClassId, file, ct);
            file.Position = 0;
        }
        catch
        {
            await file.DisposeAsync();
            throw;
        }
        return File(file, Spreadsheets.ContentType, ResultExport.FileName(paper, className));
    }
}
