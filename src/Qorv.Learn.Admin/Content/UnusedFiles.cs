using System.Text.RegularExpressions;
using Microsoft.EntityFrameworkCore;
using Qorv.Learn.Server.Data;
using Qorv.Learn.Server.Media;

namespace Qorv.Learn.Admin.Content;

/// <summary>
/// Removes files the console uploaded once nothing refers to them any more (a deleted lesson, course, banner or
/// resource; a replaced file). Only names the console makes ("videos/…16 characters….mp4" and the like) are ever
/// removed, never the seeded media or a file another row still uses.
/// </summary>
public sealed partial class UnusedFiles(UploadStore store)
{
    [GeneratedRegex(@"^(videos|docs|pictures|svg)/[A-Za-z0-9_-]{16}\.(mp4|pdf|png|jpg|svg)$")]
    private static partial Regex ConsoleName();

    public async Task RemoveAsync(LearnDbContext db, IEnumerable<string?> paths, CancellationToken ct)
    {
        foreach (var path in paths.OfType<string>().Where(p => ConsoleName().IsMatch(p)).Distinct())
        {
            var used = await db.CourseCatalog.AnyAsync(x => x.attachmentAddress == path || x.coverUrl == path, ct)
                       || await db.Course.AnyAsync(x => x.coverUrl == path || x.attachmentAddress == path, ct)
                       || await db.ResourceCenter.AnyAsync(x => x.attachmentAddress == path || x.coverUrl == path
                                                                || x.copyWriterContent!.Contains(path), ct)
                       || await db.Banner.AnyAsync(x => x.imgurl == path, ct);
            if (!used) UploadStore.Delete(store.FullPath(path));
        }
    }
}
