/*
 * Exports the students of one class as a spreadsheet, after checking that the signed-in staff
 * member's scope includes the class. A class outside the scope and a missing one both answer 404.
 */
using Microsoft.AspNetCore.Mvc;
using Microsoft.AspNetCore.Mvc.RazorPages;
using Microsoft.EntityFrameworkCore;
using Qorv.Learn.Admin.Import;
using Qorv.Learn.Admin.Security;
using Qorv.Learn.Server.Data;

namespace Qorv.Learn.Admin.Pages.Classes;

/// <summary>A class list as .xlsx, in the import template's columns (plus 状态), sorted by 学号.</summary>
public sealed class ClassExportModel(LearnDbContext db) : PageModel
{
    [BindProperty(SupportsGet = true)] public int Id { get; set; }

    public async Task<IActionResult> OnGetAsync(CancellationToken ct)
    {
        var scope = await ClassScope.ForAsync(db, User, ct);
        var cls = scope.Allows(Id) ? await db.ClassInfo.AsNoTracking().FirstOrDefaultAsync(c => c.id == Id, ct) : null;
        if (cls is null) return NotFound();
        // studentNum is text and sorts as text, so "10" comes before "9".
        var students = await db.Student.AsNoTracking().Where(s => s.className == Id).OrderBy(s => s.studentNum)
            .Select(s => new { s.studentNum, s.name, s.grade, s.phone, s.email, s.delFlag }).ToListAsync(ct);
        // The values must stay in the order of StudentSheet.Columns, with the status last, or they
        // land under the wrong headings. Nulls become empty cells.
        var sheet = Spreadsheets.Write([.. StudentSheet.Columns, "状态"], students.Select(s => (IReadOnlyList<string>)
            [s.studentNum ?? "", s.name ?? "", cls.name ?? "", s.grade ?? "", s.phone ?? "", s.email ?? "", s.delFlag == "1" ? "停用" : "启用"]));
        return File(sheet, Spreadsheets.ContentType, $"{cls.name}-学生名单.xlsx");
    }
}
