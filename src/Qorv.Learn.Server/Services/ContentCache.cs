using Microsoft.EntityFrameworkCore;
using Microsoft.Extensions.DependencyInjection;
using Qorv.Learn.Server.Data;

namespace Qorv.Learn.Server.Services;

/// <summary>
/// The published catalogue (categories, courses, resources, papers, banners: drafts and resources whose video is
/// still being transcoded are left out, so no student call sees them) held in memory: it changes
/// rarely and is read on every home and list page. A snapshot lives a few seconds and is dropped at
/// once when this server changes content. Records handed out are shared: callers copy before changing.
/// </summary>
public sealed class ContentCache
{
    private readonly IServiceScopeFactory scopes;
    private readonly TimeProvider clock;

    public ContentCache(IServiceScopeFactory scopes, TimeProvider clock, ContentChanges changes)
    {
        this.scopes = scopes;
        this.clock = clock;
        changes.Applied += _ => Invalidate();
    }

    private static readonly TimeSpan Lifetime = TimeSpan.FromSeconds(10);
    private readonly SemaphoreSlim _loading = new(1, 1);
    private volatile Snapshot? _current;

    public sealed class Snapshot
    {
        public required IReadOnlyList<Category> Categories { get; init; }
        public required IReadOnlyList<Course> Courses { get; init; }
        public required IReadOnlyList<ResourceCenter> Resources { get; init; }
        public required IReadOnlyList<ExaminationPaper> Papers { get; init; }
        public required IReadOnlyList<Banner> Banners { get; init; }
        public required IReadOnlyDictionary<int, int> CatalogCounts { get; init; }
        /// <summary>Each paper's versions (withdrawn ones too).</summary>
        public PaperFamilies PaperVersions { get; init; } = PaperFamilies.None;
        public required DateTime LoadedAt { get; init; }

        /// <summary>Each paper's questions in order with their points, read once per snapshot.</summary>
        internal readonly System.Collections.Concurrent.ConcurrentDictionary<int, Lazy<Task<IReadOnlyList<(QuestionBank question, int fraction, int sort)>>>>
            PaperQuestions = new();

        /// <summary>The id itself and the ids of every category below it.</summary>
        public HashSet<string> WithDescendants(int id)
        {
            var result = new HashSet<string> { id.ToString() };
            var queue = new Queue<int>([id]);
            while (queue.Count > 0)
            {
                var p = queue.Dequeue();
                foreach (var c in Categories)
                    if (c.parentId == p && result.Add(c.id.ToString())) queue.Enqueue(c.id);
            }
            return result;
        }

        /// <summary>The published papers a student of the class may take: those for everyone, and those naming the
        /// class among theirs.</summary>
        public IEnumerable<ExaminationPaper> PapersFor(string? className) => Papers.Where(p => PaperAudience.Includes(p, className));

        public ExaminationPaper? PaperFor(int id, string? className) => PapersFor(className).FirstOrDefault(p => p.id == id);

        public string? CategoryName(string? id) =>
            int.TryParse(id, out var n) ? Categories.FirstOrDefault(c => c.id == n)?.name : null;
    }

    public void Invalidate() => _current = null;

    /// <summary>A lesson students may see: published, and its file ready (not a video still being transcoded).
    /// Its course must be published too, which the snapshot's course list decides.</summary>
    public static readonly System.Linq.Expressions.Expression<Func<CourseCatalog, bool>> StudentVisibleLesson =
        x => x.published && x.mediaState == MediaState.Ready;

    /// <summary>The paper's questions in paper order with the points each is worth, shared (callers copy a question
    /// before changing it); read from the database once per snapshot.</summary>
    public Task<IReadOnlyList<(QuestionBank question, int fraction, int sort)>> PaperQuestionsAsync(Snapshot snap, int paperId, CancellationToken ct)
    {
        var lazy = snap.PaperQuestions.GetOrAdd(paperId, id => new Lazy<Task<IReadOnlyList<(QuestionBank, int, int)>>>(async () =>
        {
            using var scope = scopes.CreateScope();
            var db = scope.ServiceProvider.GetRequiredService<LearnDbContext>();
            return await Endpoints.ExaminationPaperEndpoints.PaperQuestionsAsync(db, id, CancellationToken.None);
        }));
        var task = lazy.Value;
        // A failed read is not kept: the next caller tries again.
        if (task.IsFaulted || task.IsCanceled) snap.PaperQuestions.TryRemove(new(paperId, lazy));
        return task.WaitAsync(ct);
    }

    public async Task<Snapshot> GetAsync(CancellationToken ct)
    {
        var snap = _current;
        if (snap is not null && clock.GetUtcNow().UtcDateTime - snap.LoadedAt < Lifetime) return snap;
        await _loading.WaitAsync(ct);
        try
        {
            snap = _current;
            if (snap is not null && clock.GetUtcNow().UtcDateTime - snap.LoadedAt < Lifetime) return snap;
            using var scope = scopes.CreateScope();
            var db = scope.ServiceProvider.GetRequiredService<LearnDbContext>();
            var counts = await db.CourseCatalog.AsNoTracking().Where(StudentVisibleLesson).GroupBy(c => c.courseId)
                .Select(g => new { g.Key, n = g.Count() }).ToListAsync(ct);
            snap = new Snapshot
            {
                Categories = await db.Category.AsNoTracking().Where(c => c.delFlag == null || c.delFlag == "0")
                    .OrderBy(c => c.sortOrder).ThenBy(c => c.id).ToListAsync(ct),
                Courses = await db.Course.AsNoTracking().Where(c => c.published).OrderBy(c => c.id).ToListAsync(ct),
                Resources = await db.ResourceCenter.AsNoTracking().Where(r => r.published && r.mediaState == MediaState.Ready)
                    .OrderBy(c => c.id).ToListAsync(ct),
                Papers = await db.ExaminationPaper.AsNoTracking().Where(p => p.delFlag == 0 && p.published).OrderBy(p => p.id).ToListAsync(ct),
                Banners = await db.Banner.AsNoTracking().Where(b => b.published).OrderBy(b => b.sort).ThenBy(b => b.id).ToListAsync(ct),
                CatalogCounts = counts.ToDictionary(x => x.Key, x => x.n),
                PaperVersions = PaperFamilies.From((await db.ExaminationPaper.AsNoTracking().Where(p => p.previousVersionId != null)
                    .Select(p => new { p.id, previous = p.previousVersionId!.Value }).ToListAsync(ct)).Select(l => (l.id, l.previous))),
                LoadedAt = clock.GetUtcNow().UtcDateTime,
            };
            _current = snap;
            return snap;
        }
        finally
        {
            _loading.Release();
        }
    }
}
