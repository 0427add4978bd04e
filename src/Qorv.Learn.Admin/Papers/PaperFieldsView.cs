using Microsoft.EntityFrameworkCore;
using Qorv.Learn.Admin.Content;
using Qorv.Learn.Admin.Security;
using Qorv.Learn.Server.Data;

namespace Qorv.Learn.Admin.Papers;

/// <summary>What the details form draws: the paper, the catalogue's modules and categories, and the classes the staff
/// member may choose (a teacher's own; an administrator's every one).</summary>
public sealed record PaperFieldsView(ExaminationPaper Paper, List<(Category module, List<Category> children)> Tree, List<string> Classes, bool Everything)
{
    public static async Task<PaperFieldsView> LoadAsync(LearnDbContext db, ClassScope scope, ExaminationPaper paper, CancellationToken ct) =>
        new(paper, await CategoryEditor.TreeAsync(db, ct),
            await scope.Classes(db.ClassInfo.AsNoTracking()).OrderBy(c => c.name).Select(c => c.name!).ToListAsync(ct), scope.IsEverything);

    /// <summary>A new paper's defaults: from now for a year, 30 minutes, pass mark 60, practice allowed.</summary>
    public static ExaminationPaper NewPaper(DateTime now)
    {
        var start = now.Date.AddHours(now.Hour);
        return new ExaminationPaper
        {
            examinationTimeStart = start, examinationTimeEnd = start.AddYears(1), expectTime = "30", passScore = 60, practiceAllowed = true,
            paperType = PaperKinds.Standard,
        };
    }
}
