/*
 * Adds, edits, orders, publishes and deletes the home page's banners, each through
 * ContentWriter.WriteAsync, which commits the work and then announces a "banner" change. Edits of
 * a single banner share Change: it loads the row, lets a delegate alter it and return before/after
 * texts, and saves only when those differ. Pictures that are replaced or deleted go to
 * ForgetFilesAsync after the write has returned, because removing a file cannot be rolled back
 * with the database.
 */
using Microsoft.EntityFrameworkCore;
using Qorv.Learn.Admin.Audit;
using Qorv.Learn.Admin.Staff;
using Qorv.Learn.Server.Data;

namespace Qorv.Learn.Admin.Content;

/// <summary>The home page's banners: a picture, a link, an order, switched on or off, draft or published.</summary>
public sealed class BannerEditor(ContentWriter writer)
{
    public const int MaxName = 32;

    public Task<Banner> AddAsync(LearnDbContext db, Actor who, string? name, string? link, string picture, CancellationToken ct)
    {
        // Name and Link throw ConsoleRefusal on bad input, so a refused form never enters the
        // write.
        var clean = ContentWriter.Name(name, MaxName, "横幅名称");
        var url = ContentWriter.Link(link);
        return writer.WriteAsync(db, "banner", async (w, wct) =>
        {
            // The cast to a nullable int makes the maximum of an empty table null instead of an
            // exception. The first banner gets sort 1; after sorts 1, 2 and 5 the next gets 6.
            var last = await w.Banner.MaxAsync(b => (int?)b.sort, wct) ?? 0;
            var b = new Banner
            {
                bannerName = clean, url = url, imgurl = picture, status = "1", sort = last + 1, createTime = writer.Now, modifyTime = writer.Now,
                createBy = who.Id, modifyBy = who.Id, published = false,
            };
            w.Banner.Add(b);
            writer.Audit.Record(w, who, "横幅.新增", $"横幅 {clean}", after: $"链接：{url ?? "无"}；草稿");
            await w.SaveChangesAsync(wct);
            return b;
        }, ct);
    }

    public Task UpdateAsync(LearnDbContext db, Actor who, int id, string? name, string? link, bool on, CancellationToken ct)
    {
        var clean = ContentWriter.Name(name, MaxName, "横幅名称");
        var url = ContentWriter.Link(link);
        return Change(db, who, id, "横幅.修改", b =>
        {
            // Compared before the assignments below, while b still holds the stored values.
            // Afterwards both sides would be equal and Change would drop the edit.
            var (before, after) = AuditLog.Differences(("名称", b.bannerName, clean), ("链接", b.url, url),
                ("开关", b.status == "1" ? "开" : "关", on ? "开" : "关"));
            b.bannerName = clean;
            b.url = url;
            b.status = on ? "1" : "0";
            return (before, after);
        }, ct);
    }

    public async Task SetPictureAsync(LearnDbContext db, Actor who, int id, string picture, CancellationToken ct)
    {
        string? old = null;
        await Change(db, who, id, "横幅.换图", b =>
        {
            // Carried out of the delegate so the replaced file can be removed once the row no
            // longer points to it.
            old = b.imgurl;
            b.imgurl = picture;
            return (old, picture);
        }, ct);
        await writer.ForgetFilesAsync(db, [old], ct);
    }

    public Task PublishAsync(LearnDbContext db, Actor who, int id, bool published, CancellationToken ct) =>
        Change(db, who, id, published ? "横幅.发布" : "横幅.撤回", b =>
        {
            // Only publishing needs a picture; withdrawing a banner without one is allowed.
            if (published && string.IsNullOrEmpty(b.imgurl)) throw new ConsoleRefusal("横幅还没有图片，不能发布");
            var before = ContentWriter.State(b.published);
            // Publishing a banner that is already published yields the same State text twice, so
            // Change ends without a save or an audit entry.
            b.published = published;
            return (before, ContentWriter.State(published));
        }, ct);

    public Task MoveAsync(LearnDbContext db, Actor who, int id, int direction, CancellationToken ct) =>
        writer.WriteAsync(db, "banner", async (w, wct) =>
        {
            // The id settles equal sort values, so the neighbour a banner swaps with is definite.
            var all = await w.Banner.OrderBy(b => b.sort).ThenBy(b => b.id).ToListAsync(wct);
            var i = all.FindIndex(b => b.id == id);
            if (i < 0) throw new ConsoleRefusal("该横幅不存在");
            // Only the sign of direction counts: -5 moves one place up, just as -1 does.
            var j = i + Math.Sign(direction);
            if (j < 0 || j >= all.Count) return;
            (all[i], all[j]) = (all[j], all[i]);
            // Renumbering the whole list, not just swapping two values, also clears gaps and
            // duplicates: sorts 1, 1, 4 become 1, 2, 3.
            for (var k = 0; k < all.Count; k++) all[k].sort = k + 1;
            // After the swap the moved banner sits at j, not i.
            writer.Audit.Record(w, who, "横幅.排序", $"横幅 {all[j].bannerName}", after: direction < 0 ? "上移" : "下移");
            await w.SaveChangesAsync(wct);
        }, ct);

    public async Task DeleteAsync(LearnDbContext db, Actor who, int id, CancellationToken ct)
    {
        var picture = await writer.WriteAsync(db, "banner", async (w, wct) =>
        {
            var b = await w.Banner.FirstOrDefaultAsync(x => x.id == id, wct) ?? throw new ConsoleRefusal("该横幅不存在");
            w.Banner.Remove(b);
            writer.Audit.Record(w, who, "横幅.删除", $"横幅 {b.bannerName}");
            await w.SaveChangesAsync(wct);
            return b.imgurl;
        }, ct);
        await writer.ForgetFilesAsync(db, [picture], ct);
    }

    /// <summary>
    /// The delegate's texts decide whether anything is stored: equal texts, two nulls included,
    /// mean no save. A delegate must therefore return differing texts for every edit that has to be
    /// kept.
    /// </summary>
    private Task Change(LearnDbContext db, Actor who, int id, string action, Func<Banner, (string? before, string? after)> change, CancellationToken ct) =>
        writer.WriteAsync(db, "banner", async (w, wct) =>
        {
            var b = await w.Banner.FirstOrDefaultAsync(x => x.id == id, wct) ?? throw new ConsoleRefusal("该横幅不存在");
            var (before, after) = change(b);
            if (before == after) return;
            b.modifyTime = writer.Now;
            b.modifyBy = who.Id;
            // The delegate has already run, so a renamed banner is logged under its new name; the
            // old one appears in the before text.
            writer.Audit.Record(w, who, action, $"横幅 {b.bannerName}", before, after);
            await w.SaveChangesAsync(wct);
        }, ct);
}
