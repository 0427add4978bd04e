/*
 * Lists exam papers to the signed-in student and hands out a single paper with its questions. Both
 * handlers read the content snapshot and pass the caller's class name when asking it for papers,
 * so the class takes part in what is found. The list goes through the reply cache and is built by
 * BuildStudentPage, which filters, pages, then marks the papers on the page from the student's
 * attempts. PaperQuestionsAsync is the database query behind a paper's question list, public for
 * callers outside this class.
 */
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.Routing;
using Microsoft.EntityFrameworkCore;
using Qorv.Learn.Server.Data;
using Qorv.Learn.Server.Http;

namespace Qorv.Learn.Server.Endpoints;

public static class ExaminationPaperEndpoints
{
    public static IEndpointRouteBuilder MapExaminationPaperApi(this IEndpointRouteBuilder app)
    {
        var g = app.MapGroup("/examinationPaper");
        g.MapGet("/getStudentPage", GetStudentPage);
        g.MapPost("/getExaminationPaper", GetExaminationPaper);
        return app;
    }

    public sealed class ExamPageInformation
    {
        public ExaminationPaper? examinationPaper { get; init; }
        public List<QuestionBank> list { get; init; } = [];
        public Student? student { get; init; }
    }

    /// <summary>Published papers with the filters classify (category and below), paperType, examinationMode,
    /// examinationName (part of the name), id, type, questionType; each marked with the caller's start and
    /// finish (an attempt saved, a completed attempt).</summary>
    private static async Task<IResult> GetStudentPage([AsParameters] ApiContext c, Services.ReplyCache replies)
    {
        var me = c.Me.RequireId();
        var snap = await c.Content.GetAsync(c.Ct);
        // The reply holds this student's own start and finish marks, so the student id goes in
        // beside the query; the snapshot's load time ties the reply to the content it was built
        // from.
        return await replies.GetOrAddAsync(Services.ReplyCache.KeyOf("papers", c.Form), me, snap.LoadedAt.Ticks,
            async () => await BuildStudentPage(c, snap, me));
    }

    private static async Task<Page<ExaminationPaper>> BuildStudentPage(ApiContext c, Services.ContentCache.Snapshot snap, int me)
    {
        var f = c.Form;
        var (current, size) = f.Paging();
        IEnumerable<ExaminationPaper> q = snap.PapersFor(await c.ClassNameAsync(snap, me));
        if (f.Filter("classify") is { } cls)
        {
            // A paper matches when either its classify or its module lies in the chosen category
            // or below it; a null field is looked up as an empty string.
            var ids = snap.WithDescendants(cls);
            q = q.Where(p => ids.Contains(p.classify ?? "") || ids.Contains(p.module ?? ""));
        }
        if (f.Filter("paperType") is { } paperType) q = q.Where(p => p.paperType == paperType);
        if (f.Filter("examinationMode") is { } mode) q = q.Where(p => p.examinationMode == mode.ToString());
        if (f.Filter("id") is { } id) q = q.Where(p => p.id == id);
        if (f.NonEmpty("examinationName") is { } name) q = q.Where(p => p.examinationName?.Contains(name.Trim(), StringComparison.OrdinalIgnoreCase) == true);
        if (f.NonEmpty("type") is { } type) q = q.Where(p => p.type == type.Trim());
        if (f.NonEmpty("questionType") is { } qt) q = q.Where(p => p.questionType?.Contains(qt.Trim()) == true);
        // Paging comes before marking, so attempts are matched only against the papers being
        // returned, while the total still counts the whole filtered set.
        var page = Page<ExaminationPaper>.Of(q.ToList(), current, size);

        var attempts = (await c.Hot.PairsAsync(Services.HotQueries.Attempts, me, c.Ct))
            .Select(a => (paperId: a.id, completeFlag: a.text)).ToList();
        var records = page.records.Select(p =>
        {
            // The paper belongs to the shared snapshot: setting start and finish on it directly
            // would leak one student's marks into other replies.
            var copy = p.Copy();
            var versions = snap.PaperVersions.VersionsOf(p.id);
            copy.start = attempts.Any(a => versions.Contains(a.paperId)) ? 1 : 0;
            // Any flag other than "1" counts as finished, null included. A lone attempt flagged
            // "1" gives start 1 and finish 0; adding one flagged "0" gives 1 and 1. Attempts at
            // any version of the paper count.
            copy.finish = attempts.Any(a => versions.Contains(a.paperId) && a.completeFlag != "1") ? 1 : 0;
            return copy;
        }).ToList();
        return Page<ExaminationPaper>.FromSlice(records, page.total, current, size);
    }

    /// <summary>A paper with its questions in paper order.</summary>
    private static async Task<IResult> GetExaminationPaper([AsParameters] ApiContext c)
    {
        var id = c.Form.Required("id");
        var snap = await c.Content.GetAsync(c.Ct);
        var paper = snap.PaperFor(id, await c.ClassNameAsync(snap, c.Me.RequireId()));
        if (paper is null) return Api.Fail(ResultCode.NotFound, "试卷不存在");
        var questions = await c.Content.PaperQuestionsAsync(snap, id, c.Ct);
        // Points belong to the pairing of paper and question, so score is set on a copy; the same
        // question may be worth 5 in one paper and 10 in another.
        return Api.Ok(new ExamPageInformation
        {
            examinationPaper = paper,
            list = questions.Select(q => { var x = q.question.Copy(); x.score = q.fraction; return x; }).ToList(),
            student = await c.StudentViewAsync(),
        });
    }

    /// <summary>The paper's questions in order with the points each is worth.</summary>
    public static async Task<List<(QuestionBank question, int fraction, int sort)>> PaperQuestionsAsync(
        LearnDbContext db, int paperId, CancellationToken ct)
    {
        // The inner join drops entries whose bank question no longer exists, and the id settles
        // the order between equal sort values.
        var rows = await (from t in db.TestQuestion.AsNoTracking()
                          join q in db.QuestionBank.AsNoTracking() on t.questionBankId equals q.id
                          where t.examinationPaperId == paperId
                          orderby t.sort, t.id
                          select new { q, t.fraction, t.sort }).ToListAsync(ct);
        // Tuples are built after the query has run, because an expression tree cannot contain a
        // tuple literal.
        return rows.Select(r => (r.q, r.fraction, r.sort)).ToList();
    }
}
