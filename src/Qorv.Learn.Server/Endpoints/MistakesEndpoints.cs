/*
 * Lists and removes the caller's wrongly answered questions under /mistakes. The list joins
 * mistakes to the question bank, then filters, counts and pages in the database. A second query
 * finds which questions on that page the caller has collected, and both results are merged into
 * question copies. The two delete calls remove rows outright instead of setting the delFlag that
 * the list checks, and both match on the caller's student id.
 */
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.Routing;
using Microsoft.EntityFrameworkCore;
using Qorv.Learn.Server.Data;
using Qorv.Learn.Server.Http;

namespace Qorv.Learn.Server.Endpoints;

public static class MistakesEndpoints
{
    public static IEndpointRouteBuilder MapMistakesApi(this IEndpointRouteBuilder app)
    {
        var g = app.MapGroup("/mistakes");
        g.MapGet("/getPageList", GetPageList);
        g.MapPost("/delete", Delete);
        g.MapPost("/batchDelete", BatchDelete);
        return app;
    }

    /// <summary>The caller's wrong questions, most recent first, as questions with the wrong answer given
    /// (studentAnswer), mistakesId and collectionId; questionType and difficulty narrow the list.</summary>
    private static async Task<IResult> GetPageList([AsParameters] ApiContext c)
    {
        var me = c.Me.RequireId();
        var f = c.Form;
        var (current, size) = f.Paging();
        // A mistake whose question is no longer in the bank falls out of the inner join, and so
        // out of total as well.
        var q = from m in c.Db.Mistakes.AsNoTracking()
                join b in c.Db.QuestionBank.AsNoTracking() on m.examinationQuestionId equals b.id
                where m.studentId == me && m.delFlag == 0
                select new { m, b };
        if (f.NonEmpty("questionType") is { } qt) q = q.Where(x => x.b.questionType == qt.Trim());
        if (f.NonEmpty("difficulty") is { } d) q = q.Where(x => x.b.difficulty == d.Trim());
        if (f.NonEmpty("wrongAnswer") is { } w) q = q.Where(x => x.m.wrongAnswer == w);
        if (f.Filter("examinationQuestionId") is { } eq) q = q.Where(x => x.m.examinationQuestionId == eq);
        var total = await q.CountAsync(c.Ct);
        // The id settles equal modifyTime values; without it, rows could repeat or go missing
        // between pages.
        var rows = await q.OrderByDescending(x => x.m.modifyTime).ThenByDescending(x => x.m.id)
            .Skip(RequestForm.Offset(current, size)).Take(size).ToListAsync(c.Ct);
        var ids = rows.Select(r => r.b.id).ToList();
        // Only this page's questions are looked up. ToDictionaryAsync throws on a repeated key, so
        // it relies on a student having at most one collection row per question.
        var collected = await c.Db.MyCollection.AsNoTracking()
            .Where(x => x.studentId == me && x.type == CatalogQueries.CollectQuestion && ids.Contains(x.tagId))
            .ToDictionaryAsync(x => x.tagId, x => x.id, c.Ct);
        var list = rows.Select(r =>
        {
            var x = r.b.Copy();
            x.studentAnswer = r.m.wrongAnswer;
            x.mistakesId = r.m.id;
            // A question that is not collected gets 0, the default of the lookup.
            x.collectionId = collected.GetValueOrDefault(x.id);
            return x;
        }).ToList();
        return Api.Ok(Page<QuestionBank>.FromSlice(list, total, current, size));
    }

    private static async Task<IResult> Delete([AsParameters] ApiContext c)
    {
        var me = c.Me.RequireId();
        var id = c.Form.Required("id");
        var n = await c.Db.Mistakes.Where(m => m.id == id && m.studentId == me).ExecuteDeleteAsync(c.Ct);
        // Zero rows means the entry is absent or belongs to another student; the reply does not
        // tell which.
        return n == 0 ? Api.Fail(ResultCode.NotFound, "错题不存在") : Api.Ok("删除成功");
    }

    /// <summary>ids: a comma-separated list; only the caller's own entries are removed.</summary>
    private static async Task<IResult> BatchDelete([AsParameters] ApiContext c)
    {
        var me = c.Me.RequireId();
        var text = c.Form.RequiredText("ids");
        var ids = new List<int>();
        // Western and full-width commas both separate, and blanks are skipped: "3, 5，7,," gives 3,
        // 5 and 7. One bad part, as in "3,x", throws before anything is deleted.
        foreach (var part in text.Split([',', '，'], StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries))
            ids.Add(int.TryParse(part, out var n) ? n : throw ApiException.BadParameter("ids"));
        var removed = await c.Db.Mistakes.Where(m => ids.Contains(m.id) && m.studentId == me).ExecuteDeleteAsync(c.Ct);
        // The number is of rows deleted, not ids sent: "4,4" reports at most 1, and unknown ids
        // add nothing.
        return Api.Ok($"已删除 {removed} 条");
    }
}
