/*
 * Builds two downloads for a bank: the question sheet and the zip of its pictures. Both handlers
 * get their data from Load, so they cover the same listed questions in the same id order, and both
 * answer 404 when the bank is missing.
 */
using Microsoft.AspNetCore.Mvc;
using Microsoft.AspNetCore.Mvc.RazorPages;
using Microsoft.EntityFrameworkCore;
using Qorv.Learn.Admin.Import;
using Qorv.Learn.Admin.Questions;
using Qorv.Learn.Server.Data;
using Qorv.Learn.Server.Media;

namespace Qorv.Learn.Admin.Pages.Banks;

/// <summary>A bank as the question sheet (.xlsx) the import reads, and its pictures as the zip to import it with.</summary>
public sealed class BankExportModel(LearnDbContext db, UploadStore store) : PageModel
{
    public async Task<IActionResult> OnGetAsync(int id, CancellationToken ct)
    {
        // The positional pattern does not match null, so a missing bank leaves here and both
        // variables are certainly assigned afterwards.
        if (await Load(id, ct) is not var (bank, questions)) return NotFound();
        return File(QuestionExport.Sheet(questions), Spreadsheets.ContentType, $"{FileSafe(bank.name)}.xlsx");
    }

    /// <summary>
    /// Reached through the handler name Pictures. store.FullPath is passed as a function, so the
    /// zip builder resolves picture locations without knowing the store.
    /// </summary>
    public async Task<IActionResult> OnGetPicturesAsync(int id, CancellationToken ct)
    {
        if (await Load(id, ct) is not var (bank, questions)) return NotFound();
        return File(QuestionExport.PicturesZip(questions, store.FullPath), "application/zip", $"{FileSafe(bank.name)}-图片.zip");
    }

    private async Task<(Bank bank, List<QuestionBank> questions)?> Load(int id, CancellationToken ct)
    {
        if (await db.Bank.AsNoTracking().SingleOrDefaultAsync(b => b.id == id, ct) is not { } bank) return null;
        // A bank without listed questions gives an empty list, not null, so it still produces a
        // download.
        var questions = await db.QuestionBank.AsNoTracking().Where(q => q.bankId == id).Listed().OrderBy(q => q.id).ToListAsync(ct);
        return (bank, questions);
    }

    /// <summary>The bank's name as a download's file name ("安全教育/电气" gives "安全教育-电气").</summary>
    private static string FileSafe(string name) =>
        new(name.Select(c => Path.GetInvalidFileNameChars().Contains(c) || c is '/' or '\\' or ':' or '*' or '?' or '"' or '<' or '>' or '|' ? '-' : c).ToArray());
}
