using System.Security.Claims;
using Microsoft.EntityFrameworkCore;
using Qorv.Learn.Server.Data;

namespace Qorv.Learn.Admin.Security;

/// <summary>The classes a staff member may see and change: an administrator every class, a teacher the classes
/// assigned to them (and the students in those classes). Every class and student query of the console goes
/// through it.</summary>
public sealed class ClassScope
{
    private readonly HashSet<int>? _classIds; // null: every class

    private ClassScope(HashSet<int>? classIds) => _classIds = classIds;

    public static async Task<ClassScope> ForAsync(LearnDbContext db, ClaimsPrincipal user, CancellationToken ct)
    {
        if (user.IsAdmin()) return Everything;
        var me = user.StaffId();
        var ids = await db.StaffClass.AsNoTracking().Where(c => c.staffId == me).Select(c => c.classId).ToListAsync(ct);
        return new ClassScope(ids.ToHashSet());
    }

    /// <summary>Every class: the server's own commands.</summary>
    public static readonly ClassScope Everything = new(null);

    public bool IsEverything => _classIds is null;

    public bool Allows(int classId) => _classIds is null || _classIds.Contains(classId);

    public IQueryable<ClassInfo> Classes(IQueryable<ClassInfo> all)
    {
        if (_classIds is null) return all;
        var ids = _classIds.ToList();
        return all.Where(c => ids.Contains(c.id));
    }

    public IQueryable<Student> Students(IQueryable<Student> all)
    {
        if (_classIds is null) return all;
        var ids = _classIds.ToList();
        return all.Where(s => ids.Contains(s.className));
    }
}
