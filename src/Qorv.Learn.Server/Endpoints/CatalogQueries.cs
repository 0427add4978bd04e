using Microsoft.EntityFrameworkCore;
using Qorv.Learn.Server.Data;
using Qorv.Learn.Server.Http;

namespace Qorv.Learn.Server.Endpoints;

/// <summary>Course and resource lists with the filters the client sends.</summary>
internal static class CatalogQueries
{
    public const string CollectCourse = "1";
    public const string CollectResource = "2";
    public const string CollectQuestion = "3";

    /// <summary>Courses filtered by classify (a category and everything below it), module, courseName, keyword,
    /// id; studentId lists the courses the signed-in student has collected. sortType 1 orders by learners.</summary>
    public static async Task<Page<Course>> CoursePageAsync(ApiContext c, int defaultSize = 10)
    {
        var f = c.Form;
        var (current, size) = f.Paging(defaultSize);
        var snap = await c.Content.GetAsync(c.Ct);
        IEnumerable<Course> q = snap.Courses;
        if (f.Filter("classify") is { } cls)
        {
            var ids = snap.WithDescendants(cls);
            q = q.Where(x => ids.Contains(x.classify ?? "") || ids.Contains(x.module.ToString()));
        }
        if (f.Filter("module") is { } module) q = q.Where(x => x.module == module);
        if (f.Filter("id") is { } id) q = q.Where(x => x.id == id);
        if (f.NonEmpty("courseName") is { } name) q = q.Where(x => x.courseName?.Contains(name.Trim(), StringComparison.OrdinalIgnoreCase) == true);
        if (f.NonEmpty("keyword") is { } kw) q = q.Where(x => x.keyword?.Contains(kw.Trim(), StringComparison.OrdinalIgnoreCase) == true
                                                            || x.courseName?.Contains(kw.Trim(), StringComparison.OrdinalIgnoreCase) == true);
        if (f.Filter("studentId") is not null)
        {
            // The caller's collected courses (whatever id is sent): the collection window lists them so.
            // Studied courses have their own call, /course/getLearnedCoursePage.
            var me = c.Me.RequireId();
            var set = (await c.Db.MyCollection.AsNoTracking().Where(m => m.studentId == me && m.type == CollectCourse)
                .Select(m => m.tagId).ToListAsync(c.Ct)).ToHashSet();
            q = q.Where(x => set.Contains(x.id));
        }
        q = (f.Int("sortType") ?? 0) == 1 ? q.OrderByDescending(x => x.browseNumber).ThenBy(x => x.id) : q;
        var page = Page<Course>.Of(q.ToList(), current, size);
        return Page<Course>.FromSlice(await DecorateAsync(c, page.records, snap), page.total, current, size);
    }

    /// <summary>Copies of the courses with the catalogue size and the caller's progress.</summary>
    public static async Task<List<Course>> DecorateAsync(ApiContext c, IEnumerable<Course> courses, Services.ContentCache.Snapshot snap)
    {
        var list = courses.Select(x => x.Copy()).ToList();
        Dictionary<int, string?> progress = [];
        if (c.Me.IsSignedIn && list.Count > 0)
        {
            foreach (var (courseId, value) in await c.Hot.PairsAsync(Services.HotQueries.Progress, c.Me.Id, c.Ct))
                progress[courseId] = value;
        }
        foreach (var x in list)
        {
            x.catalogCount = snap.CatalogCounts.GetValueOrDefault(x.id);
            x.classifyName ??= snap.CategoryName(x.classify);
            x.progress = progress.TryGetValue(x.id, out var p) ? p ?? "0%" : null;
            x.studentId = c.Me.Id;
        }
        return list;
    }

    /// <summary>A resource as lists carry it: without its rich content, which the resource window reads with
    /// /resourceCenter/queryById when it opens (keeps list replies small).</summary>
    public static ResourceCenter ListItem(ResourceCenter x)
    {
        var r = x.Copy();
        r.copyWriterContent = null;
        return r;
    }

    /// <summary>Resources filtered by classify, courseForms (2 video, 3 case; 0 or -1 all), resourceName,
    /// searchName, keyword, module, id; studentId lists the resources the signed-in student has collected.</summary>
    public static async Task<Page<ResourceCenter>> ResourcePageAsync(ApiContext c, int defaultSize = 10)
    {
        var f = c.Form;
        var (current, size) = f.Paging(defaultSize);
        var snap = await c.Content.GetAsync(c.Ct);
        IEnumerable<ResourceCenter> q = snap.Resources;
        if (f.Filter("classify") is { } cls)
        {
            var ids = snap.WithDescendants(cls);
            q = q.Where(x => ids.Contains(x.classify ?? "") || ids.Contains(x.module ?? ""));
        }
        if (f.Filter("module") is { } module) q = q.Where(x => x.module == module.ToString());
        if (f.Filter("courseForms") is { } forms) q = q.Where(x => x.courseForms == forms.ToString());
        if (f.Filter("id") is { } id) q = q.Where(x => x.id == id);
        foreach (var key in new[] { "resourceName", "searchName", "keyword" })
            if (f.NonEmpty(key) is { } text)
            {
                var t = text.Trim();
                q = q.Where(x => x.resourceName?.Contains(t, StringComparison.OrdinalIgnoreCase) == true
                                 || (key != "resourceName" && x.resourceProfile?.Contains(t, StringComparison.OrdinalIgnoreCase) == true));
            }
        if (f.NonEmpty("teacherName") is { } teacher) q = q.Where(x => x.teacherName?.Contains(teacher.Trim()) == true);
        if (f.Filter("studentId") is not null)
        {
            // The caller's collected resources; studied ones: /resourceCenter/getLearnedResourcePage.
            var me = c.Me.RequireId();
            var mine = (await c.Db.MyCollection.AsNoTracking().Where(m => m.studentId == me && m.type == CollectResource)
                .Select(m => m.tagId).ToListAsync(c.Ct)).ToHashSet();
            q = q.Where(x => mine.Contains(x.id));
        }
        q = (f.Int("sortType") ?? 0) == 1 ? q.OrderByDescending(x => x.browseNumber).ThenBy(x => x.id) : q;
        var page = Page<ResourceCenter>.Of(q.ToList(), current, size);
        var records = page.records.Select(x =>
        {
            var r = ListItem(x);
            r.classifyName ??= snap.CategoryName(r.classify);
            r.studentId = c.Me.Id;
            return r;
        }).ToList();
        return Page<ResourceCenter>.FromSlice(records, page.total, current, size);
    }
}
