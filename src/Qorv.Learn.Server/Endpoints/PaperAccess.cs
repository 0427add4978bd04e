using Microsoft.EntityFrameworkCore;
using Qorv.Learn.Server.Services;

namespace Qorv.Learn.Server.Endpoints;

/// <summary>What decides which papers a student may list, open and submit: their class, read only when some
/// published paper is meant for particular classes.</summary>
public static class PaperAccess
{
    public static async Task<string?> ClassNameAsync(this ApiContext c, ContentCache.Snapshot snap, int me)
    {
        if (!snap.Papers.Any(p => !string.IsNullOrWhiteSpace(p.studentClassName))) return null;
        return await c.Db.Student.AsNoTracking().Where(s => s.id == me).Select(s => s.className1).FirstOrDefaultAsync(c.Ct);
    }
}
