/*
 * Fills the landing page with counts and the eight newest audit entries. Student and class counts
 * go through the ClassScope built for the signed-in user, while the staff count covers the whole
 * table for everyone.
 */
using Microsoft.AspNetCore.Mvc.RazorPages;
using Microsoft.EntityFrameworkCore;
using Qorv.Learn.Admin.Security;
using Qorv.Learn.Server.Data;

namespace Qorv.Learn.Admin.Pages;

/// <summary>The first page after sign-in: counts, and the latest changes (a teacher sees their own).</summary>
public sealed class HomeModel(LearnDbContext db) : PageModel
{
    public int Students { get; private set; }
    public int Classes { get; private set; }
    public int Staff { get; private set; }
    public List<AuditEntry> Recent { get; private set; } = [];

    public async Task OnGetAsync(CancellationToken ct)
    {
        var scope = await ClassScope.ForAsync(db, User, ct);
        Students = await scope.Students(db.Student.AsNoTracking()).CountAsync(ct);
        Classes = await scope.Classes(db.ClassInfo.AsNoTracking()).CountAsync(ct);
        Staff = await db.StaffAccount.CountAsync(ct);
        var me = User.StaffId();
        var recent = db.AuditEntry.AsNoTracking();
        // Filtered before ordering and Take, so a non-admin gets their own latest eight, not their
        // share of everybody's.
        if (!User.IsAdmin()) recent = recent.Where(e => e.staffId == me);
        Recent = await recent.OrderByDescending(e => e.id).Take(8).ToListAsync(ct);
    }
}
