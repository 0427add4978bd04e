using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.Routing;
using Microsoft.EntityFrameworkCore;
using Qorv.Learn.Server.Data;
using Qorv.Learn.Server.Http;

namespace Qorv.Learn.Server.Endpoints;

public static class MyCollectionEndpoints
{
    public static IEndpointRouteBuilder MapMyCollectionApi(this IEndpointRouteBuilder app)
    {
        var g = app.MapGroup("/myCollection");
        g.MapPost("/add", Add);
        g.MapGet("/getMyCollectionList", GetMyCollectionList);
        g.MapGet("/getPageList", GetPageList);
        g.MapPost("/delete", Delete);
        g.MapPost("/deleteCollection", DeleteCollection);
        return app;
    }

    /// <summary>The kind of a collection as stored ("1" course, "2" resource, "3" question), from its number or
    /// its member name ("course", "Resources", "Examination"); null when not given.</summary>
    internal static string? Kind(RequestForm f)
    {
        var v = f.NonEmpty("type")?.Trim();
        return v?.ToLowerInvariant() switch
        {
            null => null,
            "1" or "course" => CatalogQueries.CollectCourse,
            "2" or "resources" or "resource" => CatalogQueries.CollectResource,
            "3" or "examination" or "question" => CatalogQueries.CollectQuestion,
            "0" or "none" => null,
            _ => throw ApiException.BadParameter("type"),
        };
    }

    /// <summary>Adds an item to the caller's collection; adding it again changes nothing.</summary>
    private static async Task<IResult> Add([AsParameters] ApiContext c)
    {
        var me = c.Me.RequireId();
        var kind = Kind(c.Form) ?? throw ApiException.Missing("type");
        var tagId = c.Form.Required("tagId");
        var snap = await c.Content.GetAsync(c.Ct);
        QuestionBank? question = null;
        var exists = kind switch
        {
            CatalogQueries.CollectCourse => snap.Courses.Any(x => x.id == tagId),
            CatalogQueries.CollectResource => snap.Resources.Any(x => x.id == tagId),
            _ => (question = await c.Db.QuestionBank.AsNoTracking().FirstOrDefaultAsync(x => x.id == tagId, c.Ct)) is not null,
        };
        if (!exists) return Api.Fail(ResultCode.NotFound, "收藏的内容不存在");
        var questionType = question?.questionType ?? (c.Form.NonEmpty("questionType") is { } qt ? Limits.PlainName(qt, Limits.Tag, "questionType") : null);
        var difficulty = question?.difficulty ?? (c.Form.NonEmpty("difficulty") is { } d ? Limits.PlainName(d, Limits.Tag, "difficulty") : null);
        // An add racing another add or a removal of the same item: the unique index lets one insert through; a
        // loser looks again and either finds that row or, when a removal took it meanwhile, inserts anew.
        for (var attempt = 1; ; attempt++)
        {
            var row = await c.Db.MyCollection.AsNoTracking().FirstOrDefaultAsync(m => m.studentId == me && m.type == kind && m.tagId == tagId, c.Ct);
            if (row is not null) return Api.Ok(row.id, "已收藏");
            row = new MyCollection
            {
                type = kind, studentId = me, tagId = tagId, createTime = c.Now, modifyTime = c.Now, createBy = me, modifyBy = me,
                questionType = questionType, difficulty = difficulty,
            };
            c.Db.MyCollection.Add(row);
            try
            {
                await c.Db.SaveChangesAsync(c.Ct);
                Replies(c).Touch(me);
                return Api.Ok(row.id, "收藏成功");
            }
            catch (DbUpdateException) when (attempt < 5)
            {
                c.Db.ChangeTracker.Clear();
            }
        }
    }

    /// <summary>
    /// With tagId: the caller's collection entries for that item (empty when it is not collected), each as
    /// {id: item id, collectionId, questionTypeName}. Without tagId: the caller's collected questions as full
    /// question records (the collection pages ask this way whatever type they send).
    /// </summary>
    private static async Task<IResult> GetMyCollectionList([AsParameters] ApiContext c)
    {
        var me = c.Me.RequireId();
        var kind = Kind(c.Form);
        var tagId = c.Form.Int("tagId");
        if (tagId is not null)
        {
            var rows = await c.Db.MyCollection.AsNoTracking()
                .Where(m => m.studentId == me && m.tagId == tagId && (kind == null || m.type == kind)).ToListAsync(c.Ct);
            return Api.Ok(rows.Select(r => new CollectionEntry { id = r.tagId, collectionId = r.id, questionTypeName = KindName(r.type) }).ToList());
        }
        return Api.Ok(await CollectedQuestionsAsync(c, me));
    }

    public sealed class CollectionEntry
    {
        public int id { get; init; }
        public int collectionId { get; init; }
        public string? questionTypeName { get; init; }
    }

    private static string KindName(string? kind) => kind switch
    {
        CatalogQueries.CollectCourse => "课程", CatalogQueries.CollectResource => "资源", _ => "试题",
    };

    private static async Task<List<QuestionBank>> CollectedQuestionsAsync(ApiContext c, int me)
    {
        var rows = await (from m in c.Db.MyCollection.AsNoTracking()
                          join q in c.Db.QuestionBank.AsNoTracking() on m.tagId equals q.id
                          where m.studentId == me && m.type == CatalogQueries.CollectQuestion
                          orderby m.id descending
                          select new { m, q }).ToListAsync(c.Ct);
        return rows.Select(r => { var x = r.q.Copy(); x.collectionId = r.m.id; return x; }).ToList();
    }

    private static async Task<IResult> GetPageList([AsParameters] ApiContext c)
    {
        var me = c.Me.RequireId();
        var (current, size) = c.Form.Paging();
        var list = await CollectedQuestionsAsync(c, me);
        if (c.Form.NonEmpty("questionType") is { } qt) list = list.Where(x => x.questionType == qt.Trim()).ToList();
        return Api.Ok(Page<QuestionBank>.Of(list, current, size));
    }

    private static async Task<IResult> Delete([AsParameters] ApiContext c)
    {
        var me = c.Me.RequireId();
        var id = c.Form.Required("id");
        var n = await c.Db.MyCollection.Where(m => m.id == id && m.studentId == me).ExecuteDeleteAsync(c.Ct);
        Replies(c).Touch(me);
        return n == 0 ? Api.Fail(ResultCode.NotFound, "收藏不存在") : Api.Ok("取消收藏成功");
    }

    private static async Task<IResult> DeleteCollection([AsParameters] ApiContext c)
    {
        var me = c.Me.RequireId();
        var kind = Kind(c.Form) ?? throw ApiException.Missing("type");
        var tagId = c.Form.Required("tagId");
        await c.Db.MyCollection.Where(m => m.studentId == me && m.type == kind && m.tagId == tagId).ExecuteDeleteAsync(c.Ct);
        Replies(c).Touch(me);
        return Api.Ok("取消收藏成功");
    }

    /// <summary>Cached list replies of the student (their own courses and resources) are out of date now.</summary>
    private static Services.ReplyCache Replies(ApiContext c) =>
        Microsoft.Extensions.DependencyInjection.ServiceProviderServiceExtensions.GetRequiredService<Services.ReplyCache>(c.Http.RequestServices);
}
