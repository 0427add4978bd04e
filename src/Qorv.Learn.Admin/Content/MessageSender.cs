using Microsoft.EntityFrameworkCore;
using Qorv.Learn.Admin.Audit;
using Qorv.Learn.Admin.Security;
using Qorv.Learn.Admin.Staff;
using Qorv.Learn.Server.Data;
using Qorv.Learn.Server.Http;

namespace Qorv.Learn.Admin.Content;

/// <summary>Who a message goes to.</summary>
public enum Audience { Everyone, Class, Student }

/// <summary>One message as sent: its text, when, by whom, to how many, how many have read it.</summary>
public sealed record SentMessage(string Text, string Time, string From, int Recipients, int Read);

/// <summary>
/// Messages from staff to everyone, one class or one student: one row per student in the students' message table,
/// unread, so it shows in the client's message list with the unread badge. A teacher writes only to the classes
/// (and the students of the classes) assigned to them; "everyone" is for administrators.
/// </summary>
public sealed class MessageSender(ContentWriter writer)
{
    public const int MaxText = 500;

    public Task<int> SendAsync(LearnDbContext db, Actor who, ClassScope scope, Audience audience, int classId, string? studentNum,
        string? text, CancellationToken ct)
    {
        var clean = ContentWriter.Text(text, MaxText, "消息内容", required: true);
        return writer.WriteAsync(db, "message", async (w, wct) =>
        {
            var students = scope.Students(w.Student.Where(s => s.delFlag == null || s.delFlag == "0"));
            string target;
            switch (audience)
            {
                case Audience.Everyone:
                    if (!scope.IsEverything) throw new ConsoleRefusal("教师只能给自己负责的班级或其中的学生发消息");
                    target = "全体学生";
                    break;
                case Audience.Class:
                    if (!scope.Allows(classId)) throw new ConsoleRefusal("只能给自己负责的班级发消息");
                    var name = await w.ClassInfo.Where(c => c.id == classId).Select(c => c.name).FirstOrDefaultAsync(wct)
                               ?? throw new ConsoleRefusal("该班级不存在");
                    students = students.Where(s => s.className == classId);
                    target = $"班级 {name}";
                    break;
                default:
                    var num = (studentNum ?? "").Trim();
                    if (num.Length == 0) throw new ConsoleRefusal("请填写学生的学号");
                    students = students.Where(s => s.studentNum == num || s.account == num);
                    target = $"学生 {num}";
                    break;
            }
            var recipients = await students.Select(s => new { s.id, s.name }).ToListAsync(wct);
            if (recipients.Count == 0)
                throw new ConsoleRefusal(audience == Audience.Student ? "没有这个学号的学生（或不在你负责的班级）" : "没有可以接收消息的学生");
            var now = writer.Now.ToString("yyyy-MM-dd HH:mm:ss", System.Globalization.CultureInfo.InvariantCulture);
            foreach (var r in recipients)
                w.Message.Add(new Message
                {
                    userId = r.id, userName = r.name, createBy = who.Id, createByName = who.Name, remark = clean, status = 0, delFlag = "0",
                    createTime = now, modifyTime = now, modifyBy = who.Id,
                });
            writer.Audit.Record(w, who, "消息.发送", target, after: $"{recipients.Count}人：{clean}");
            await w.SaveChangesAsync(wct);
            return recipients.Count;
        }, ct);
    }

    /// <summary>The newest messages staff sent (those of the caller only, for a teacher).</summary>
    public static async Task<List<SentMessage>> RecentAsync(LearnDbContext db, Actor who, bool everyone, CancellationToken ct)
    {
        var q = db.Message.AsNoTracking().Where(m => m.createBy != m.userId && m.createByName != null);
        if (!everyone) q = q.Where(m => m.createBy == who.Id);
        var rows = await q.GroupBy(m => new { m.createTime, m.remark, m.createByName })
            .Select(g => new { g.Key.createTime, g.Key.remark, g.Key.createByName, n = g.Count(), read = g.Count(m => m.status == 1), last = g.Max(m => m.id) })
            .OrderByDescending(g => g.last).Take(30).ToListAsync(ct);
        return rows.Select(r => new SentMessage(r.remark ?? "", r.createTime ?? "", r.createByName ?? "", r.n, r.read)).ToList();
    }
}
