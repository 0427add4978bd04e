/*
 * Keeps a two-level tree in one table: a row with parentId 0 is a module, any other row a category
 * under the module it names. Deleting only sets delFlag, so reads of the tree filter on it. Names
 * are copied into the children's parentName and path and into the classifyName of courses and
 * resources, and RenameAsync has to refresh these copies together. Changes run through
 * ContentWriter.WriteAsync, which commits them and then announces a "category" change.
 */
using Microsoft.EntityFrameworkCore;
using Qorv.Learn.Admin.Audit;
using Qorv.Learn.Admin.Staff;
using Qorv.Learn.Server.Data;

namespace Qorv.Learn.Admin.Content;

/// <summary>The modules (top level) and their categories, the two levels the client's filters and learning centre
/// show. A category in use by a course or resource is not deleted.</summary>
public sealed class CategoryEditor(ContentWriter writer)
{
    public const int MaxName = 16;

    /// <summary>The live tree: modules in order, each with its categories in order.</summary>
    public static async Task<List<(Category module, List<Category> children)>> TreeAsync(LearnDbContext db, CancellationToken ct)
    {
        // A null delFlag counts as live just like "0". The rows are only read, so they are not
        // tracked.
        var all = await db.Category.AsNoTracking().Where(c => c.delFlag == null || c.delFlag == "0")
            .OrderBy(c => c.sortOrder).ThenBy(c => c.id).ToListAsync(ct);
        // Grouped in memory from one query. Where keeps the order of its source, so both levels
        // stay sorted by sortOrder, then id. A live category whose module is deleted does not
        // appear.
        return all.Where(c => c.parentId == 0).Select(m => (m, all.Where(c => c.parentId == m.id).ToList())).ToList();
    }

    public Task AddAsync(LearnDbContext db, Actor who, int parentId, string? name, CancellationToken ct)
    {
        var clean = ContentWriter.Name(name, MaxName, "名称");
        return writer.WriteAsync(db, "category", async (w, wct) =>
        {
            // Stays null for a new module; the path, parentName and audit wording below depend on
            // that.
            Category? parent = null;
            if (parentId != 0)
            {
                // Requiring parentId 0 of the parent keeps the tree at two levels: the id of a
                // category is refused here.
                parent = await Live(w).FirstOrDefaultAsync(c => c.id == parentId && c.parentId == 0, wct)
                         ?? throw new ConsoleRefusal("所属模块不存在");
                // Runs in the database at once, without waiting for SaveChanges. If the duplicate
                // check below refuses the name, the transaction has to undo it.
                await w.Category.Where(c => c.id == parent.id).ExecuteUpdateAsync(s => s.SetProperty(c => c.isLeaf, false), wct);
            }
            // Names are unique among live siblings only, so two modules may each have a category
            // of the same name, and a deleted one's name can be used again.
            if (await Live(w).AnyAsync(c => c.parentId == parentId && c.name == clean, wct))
                throw new ConsoleRefusal($"“{clean}”已经存在");
            // Null when there are no live siblings, so the first one gets sortOrder 1.
            var last = await Live(w).Where(c => c.parentId == parentId).MaxAsync(c => (int?)c.sortOrder, wct) ?? 0;
            w.Category.Add(new Category
            {
                name = clean, parentId = parentId, parentName = parent?.name, type = 1, category = 1, delFlag = "0",
                path = parent is null ? clean : $"{parent.name}/{clean}", createTime = writer.Now, createBy = who.Id,
                sortOrder = last + 1, isLeaf = true,
            });
            writer.Audit.Record(w, who, parent is null ? "模块.新增" : "分类.新增", parent is null ? $"模块 {clean}" : $"分类 {parent.name}/{clean}");
            await w.SaveChangesAsync(wct);
        }, ct);
    }

    public Task RenameAsync(LearnDbContext db, Actor who, int id, string? name, CancellationToken ct)
    {
        var clean = ContentWriter.Name(name, MaxName, "名称");
        return writer.WriteAsync(db, "category", async (w, wct) =>
        {
            var c = await Live(w).FirstOrDefaultAsync(x => x.id == id, wct) ?? throw new ConsoleRefusal("该分类不存在");
            if (c.name == clean) return;
            if (await Live(w).AnyAsync(x => x.parentId == c.parentId && x.name == clean && x.id != id, wct))
                throw new ConsoleRefusal($"“{clean}”已经存在");
            // Recorded before the assignment, while c.name is still the old name.
            writer.Audit.Record(w, who, "分类.改名", $"分类 {c.name}", c.name, clean);
            c.name = clean;
            c.path = c.parentName is null ? clean : $"{c.parentName}/{clean}";
            // A module's name is part of its children's paths: renaming A to B turns A/X into B/X.
            // The children are tracked, so the SaveChanges below stores them.
            if (c.parentId == 0)
                foreach (var child in await Live(w).Where(x => x.parentId == id).ToListAsync(wct))
                {
                    child.parentName = clean;
                    child.path = $"{clean}/{child.name}";
                }
            // Courses and resources carry their category's name for the client's lists.
            var idText = id.ToString();
            // classify holds the id as text, so 12 is matched as "12". Courses filed directly
            // under a module carry the module's own id here, so renaming a module reaches them
            // too.
            await w.Course.Where(x => x.classify == idText).ExecuteUpdateAsync(s => s.SetProperty(x => x.classifyName, clean), wct);
            await w.ResourceCenter.Where(x => x.classify == idText).ExecuteUpdateAsync(s => s.SetProperty(x => x.classifyName, clean), wct);
            await w.SaveChangesAsync(wct);
        }, ct);
    }

    /// <summary>One place up (-1) or down (+1) among its siblings.</summary>
    public Task MoveAsync(LearnDbContext db, Actor who, int id, int direction, CancellationToken ct) =>
        writer.WriteAsync(db, "category", async (w, wct) =>
        {
            var c = await Live(w).FirstOrDefaultAsync(x => x.id == id, wct) ?? throw new ConsoleRefusal("该分类不存在");
            var siblings = await Live(w).Where(x => x.parentId == c.parentId).OrderBy(x => x.sortOrder).ThenBy(x => x.id).ToListAsync(wct);
            // Not checked for -1, because c was just read through the same Live filter and has the
            // same parentId.
            var i = siblings.FindIndex(x => x.id == id);
            var j = i + Math.Sign(direction);
            if (j < 0 || j >= siblings.Count) return;
            (siblings[i], siblings[j]) = (siblings[j], siblings[i]);
            // The siblings are renumbered from 1, so gaps or equal values left by earlier changes
            // cannot spoil the swap.
            for (var k = 0; k < siblings.Count; k++) siblings[k].sortOrder = k + 1;
            writer.Audit.Record(w, who, "分类.排序", $"分类 {c.name}", after: direction < 0 ? "上移" : "下移");
            await w.SaveChangesAsync(wct);
        }, ct);

    public Task DeleteAsync(LearnDbContext db, Actor who, int id, CancellationToken ct) =>
        writer.WriteAsync(db, "category", async (w, wct) =>
        {
            var c = await Live(w).FirstOrDefaultAsync(x => x.id == id, wct) ?? throw new ConsoleRefusal("该分类不存在");
            if (await Live(w).AnyAsync(x => x.parentId == id, wct)) throw new ConsoleRefusal($"“{c.name}”下还有分类，请先删除它们");
            var idText = id.ToString();
            // The module column counts too, so a module is in use even when its courses all sit in
            // its categories. It is a number on courses but text on resources, hence the two forms
            // of the id.
            var courses = await w.Course.CountAsync(x => x.classify == idText || x.module == id, wct);
            var resources = await w.ResourceCenter.CountAsync(x => x.classify == idText || x.module == idText, wct);
            if (courses + resources > 0) throw new ConsoleRefusal($"“{c.name}”还有{courses}门课程、{resources}个资源在用，不能删除");
            // The row stays in the table; Live and TreeAsync leave it out from now on.
            c.delFlag = "1";
            writer.Audit.Record(w, who, "分类.删除", $"分类 {c.path ?? c.name}");
            await w.SaveChangesAsync(wct);
        }, ct);

    /// <summary>
    /// TreeAsync and CourseEditor.FillAsync repeat this condition, so a change to what counts as
    /// live must be made there too.
    /// </summary>
    private static IQueryable<Category> Live(LearnDbContext db) => db.Category.Where(c => c.delFlag == null || c.delFlag == "0");
}
