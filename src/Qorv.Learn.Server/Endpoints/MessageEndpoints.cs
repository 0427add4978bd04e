/*
 * Gives students their own messages under /message: a full list, a paged list, a lookup by id, a
 * call that marks messages read, and a way to file a note. Both lists share Mine, which only
 * composes the query; the handlers decide how to run it. Reads and updates are limited to the
 * caller's id, and Add takes the owner from the signed-in student, not from the body. Marking read
 * updates the table directly, whereas Add saves through the context.
 */
using System.Text.Json;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.Routing;
using Microsoft.EntityFrameworkCore;
using Qorv.Learn.Server.Data;
using Qorv.Learn.Server.Http;

namespace Qorv.Learn.Server.Endpoints;

public static class MessageEndpoints
{
    public static IEndpointRouteBuilder MapMessageApi(this IEndpointRouteBuilder app)
    {
        var g = app.MapGroup("/message");
        g.MapGet("/getMessageList", GetMessageList);
        g.MapPost("/queryById", QueryById);
        g.MapPost("/updateMessageStatus", UpdateMessageStatus);
        g.MapPost("/getPageList", GetPageList);
        g.MapPost("/add", Add);
        return app;
    }

    /// <summary>The caller's messages (userId is always the caller), newest first; status 0 unread, 1 read.</summary>
    private static IQueryable<Message> Mine(ApiContext c, bool statusZeroFilters)
    {
        var me = c.Me.RequireId();
        // Rows with a null delFlag count as present, the same as "0".
        var q = c.Db.Message.AsNoTracking().Where(m => m.userId == me && (m.delFlag == null || m.delFlag == "0"));
        var status = c.Form.Int("status");
        // In the paged call a status of 0 means "not given"; the list call sends it only when it means unread.
        if (status is not null && (statusZeroFilters || status != 0)) q = q.Where(m => m.status == status);
        if (c.Form.Filter("examinationId") is { } ex) q = q.Where(m => m.examinationId == ex);
        // The null-forgiving mark only quiets the compiler: the condition runs in the database,
        // where a null remark does not match.
        if (c.Form.NonEmpty("remark") is { } r) q = q.Where(m => m.remark!.Contains(r));
        return q.OrderByDescending(m => m.id);
    }

    private static async Task<IResult> GetMessageList([AsParameters] ApiContext c) =>
        Api.Ok(await Mine(c, statusZeroFilters: true).ToListAsync(c.Ct));

    private static async Task<IResult> GetPageList([AsParameters] ApiContext c)
    {
        var (current, size) = c.Form.Paging();
        var q = Mine(c, statusZeroFilters: false);
        // Count and rows come from the same filtered query but run as two statements, so a message
        // arriving in between can show in one and not the other.
        var total = await q.CountAsync(c.Ct);
        var rows = await q.Skip(RequestForm.Offset(current, size)).Take(size).ToListAsync(c.Ct);
        return Api.Ok(Page<Message>.FromSlice(rows, total, current, size));
    }

    private static async Task<IResult> QueryById([AsParameters] ApiContext c)
    {
        var me = c.Me.RequireId();
        var id = c.Form.Required("id");
        // With the owner in the condition, another student's message gets the same reply as an id
        // that does not exist.
        var m = await c.Db.Message.AsNoTracking().FirstOrDefaultAsync(x => x.id == id && x.userId == me, c.Ct);
        return m is null ? Api.Fail(ResultCode.NotFound, "消息不存在") : Api.Ok(m);
    }

    /// <summary>Marks every message of the caller read.</summary>
    private static async Task<IResult> UpdateMessageStatus([AsParameters] ApiContext c)
    {
        var me = c.Me.RequireId();
        // Only unread rows are touched, so n counts the newly read ones and earlier modifyTime
        // values stay. A repeated call with no new messages reports 0.
        var n = await c.Db.Message.Where(m => m.userId == me && m.status == 0)
            .ExecuteUpdateAsync(s => s.SetProperty(m => m.status, 1).SetProperty(m => m.modifyTime, Json.Text(c.Now)), c.Ct);
        return Api.Ok($"已读 {n} 条");
    }

    /// <summary>A note the caller files for themself (JSON body with remark, optional createByName).</summary>
    private static async Task<IResult> Add([AsParameters] ApiContext c)
    {
        var student = await c.StudentAsync();
        var body = c.Form.JsonBody;
        if (string.IsNullOrWhiteSpace(body)) throw ApiException.Missing("message");
        string? remark, from;
        try
        {
            using var doc = JsonDocument.Parse(body);
            // Valid JSON such as [1,2] parses but has no properties to look up, so it is refused
            // before TryGetProperty, which throws on anything but an object.
            if (doc.RootElement.ValueKind != JsonValueKind.Object) throw ApiException.BadParameter("message");
            // A value of another kind, such as 5, is treated as absent: remark is then refused
            // below as missing, while createByName falls back to the student's name.
            remark = doc.RootElement.TryGetProperty("remark", out var r) && r.ValueKind == JsonValueKind.String ? r.GetString() : null;
            from = doc.RootElement.TryGetProperty("createByName", out var b) && b.ValueKind == JsonValueKind.String ? b.GetString() : null;
        }
        catch (Exception e) when (e is JsonException or InvalidOperationException)
        {
            // Malformed JSON raises JsonException; GetString raises InvalidOperationException for
            // text it cannot decode, such as a lone surrogate escape. Both become a parameter
            // error.
            throw ApiException.BadParameter("message");
        }
        if (string.IsNullOrWhiteSpace(remark)) throw ApiException.Missing("remark");
        remark = Limits.Text(remark, Limits.Remark, "留言");
        if (from is not null) from = Limits.PlainName(from, Limits.Name, "署名");
        var now = Json.Text(c.Now);
        // The caller is both recipient and creator. Status 0 and delFlag "0" make the note appear
        // in the lists as an unread message.
        var m = new Message
        {
            userId = student.id, userName = student.name, createBy = student.id, createByName = from ?? student.name,
            remark = remark, status = 0, delFlag = "0", createTime = now, modifyTime = now, modifyBy = student.id,
        };
        c.Db.Message.Add(m);
        await c.Db.SaveChangesAsync(c.Ct);
        // The id is generated by the insert, so it can be read only after SaveChangesAsync.
        return Api.Ok(m.id.ToString(), "发送成功");
    }
}
