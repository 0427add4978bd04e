/*
 * Checks the paper rules over HTTP from two sides: a console session posts the admin forms, a
 * signed-in student calls the paper API, and direct database queries confirm what was stored. Each
 * test starts its own seeded server. A paper passes through a fixed order: Details builds the form
 * fields, AddPaperAsync creates the paper and reads its id from the redirect, Pick adds a question
 * and Publish tries to release it. The versioning steps at the end of the first test depend on the
 * attempts its loop has left on the first paper.
 */
using System.Net;
using Microsoft.EntityFrameworkCore;
using Qorv.Learn.Server.Data;

namespace Qorv.Learn.Admin.Tests;

/// <summary>The papers' rules through the console's forms and the student API, without a browser: who a paper is for,
/// practice allowed or not, what publishing refuses, and an old version that cannot be changed.</summary>
public sealed class PaperRulesTests
{
    /// <summary>
    /// A null ForClass posts no class at all, which leaves the paper open to all students. Listed
    /// is what the demo student should see, and PracticeCode is the code in the reply's JSON, not
    /// the HTTP status.
    /// </summary>
    private sealed record Case(string Name, string? ForClass, bool Practice, bool Listed, int PracticeCode);

    [Fact]
    public async Task A_paper_reaches_only_its_classes_practice_only_where_allowed_and_publishing_checks_the_pass_mark()
    {
        await using var server = await ConsoleServer.StartAsync(seed: true);
        await PaperStudent.ImportSampleAsync(server);
        using var admin = await server.SignInAsync();
        using var api = new StudentApi(server.BaseAddress);
        Assert.Equal(0, await api.SignInAsync("demo", "Qorv@2026")); // in 安全工程1班
        var student = new PaperStudent(api);
        // The stored answer of this question is handed in as it stands. The question counts 1
        // point on a paper, so a paper holding just this one has a total of 1 and a pass mark of
        // "1" can still be published.
        var question = await server.QueryAsync(db => db.QuestionBank.Where(q => q.questionType == "1" && q.bankId != null).OrderBy(q => q.id).FirstAsync());

        // The third case allows practice but expects 404, because the class check hides the paper
        // whatever its practice setting. The fourth is visible to the student, so the refusal
        // there is 403 with a reason.
        Case[] cases =
        [
            new("全体可见", null, Practice: true, Listed: true, PracticeCode: 0),
            new("本班可见", "安全工程1班", Practice: true, Listed: true, PracticeCode: 0),
            new("他班可见", "安全工程2班", Practice: true, Listed: false, PracticeCode: 404),
            new("不开放练习", null, Practice: false, Listed: true, PracticeCode: 403),
        ];
        foreach (var c in cases)
        {
            var id = await AddPaperAsync(admin, c.Name, passScore: "1", c.ForClass, c.Practice);
            // The question has to be picked before publishing, since a paper without questions is
            // refused.
            await Pick(admin, id, question.id);
            Assert.Equal($"/admin/papers/{id}", (await admin.SubmitAsync($"/admin/papers/{id}", new() { ["on"] = "true" },
                $"/admin/papers/{id}?handler=Publish")).Redirect);
            Assert.Equal(c.Listed, (await student.ListAsync()).Contains(id));
            // Opening by id must agree with the list; otherwise a student of another class could
            // reach the paper by knowing its number.
            Assert.Equal(c.Listed ? 0 : 404, (await student.OpenAsync(id)).Code);
            var (code, message, _) = await student.SubmitAsync(id, new() { [question.id] = question.answer! }, practice: true);
            Assert.True(c.PracticeCode == code, $"{c.Name}: practice answered {code} {message}");
            if (code == 403) Assert.Equal("本试卷不开放练习，请以考试方式作答", message);
            // Handing in as an exam depends on visibility alone, so the paper closed to practice
            // still answers 0. This also leaves the attempt that later forces a new version of the
            // first paper.
            Assert.Equal(c.Listed ? 0 : 404, (await student.SubmitAsync(id, new() { [question.id] = question.answer! })).code);
        }

        // Publishing refuses a pass mark above the total, and a paper without questions.
        var high = await AddPaperAsync(admin, "及格分过高", passScore: "100", null, true);
        // Nothing has been picked yet, so the missing questions are reported here although the
        // pass mark of 100 is too high as well.
        Assert.Contains("试卷还没有题目，不能发布", (await Publish(admin, high)).Body);
        await Pick(admin, high, question.id);
        var refused = await Publish(admin, high);
        Assert.Equal(HttpStatusCode.BadRequest, refused.Status);
        Assert.Contains("及格分 100 高于试卷总分 1，不能发布", refused.Body);
        // The stored flag is read back because an error page alone would not prove that the paper
        // stayed unpublished.
        Assert.False(await server.QueryAsync(db => db.ExaminationPaper.Where(p => p.id == high).Select(p => p.published).SingleAsync()));

        // The first paper has attempts: a new pass mark makes version 2; version 1 can no longer be changed.
        var first = await server.QueryAsync(db => db.ExaminationPaper.Where(p => p.examinationName == "全体可见").Select(p => p.id).SingleAsync());
        // The pass mark goes from 1 to 0 while the name stays. The save is accepted, but its
        // redirect ends in a different id, that of the new version.
        var saved = await admin.SubmitAsync($"/admin/papers/{first}", Details("全体可见", "0", null, true), $"/admin/papers/{first}?handler=Save");
        var second = int.Parse(saved.Redirect!.Split('/').Last());
        Assert.NotEqual(first, second);
        // The same save against the old id must now fail, and the name read back below shows that
        // nothing was overwritten.
        var stale = await admin.SubmitAsync($"/admin/papers/{first}", Details("改旧版", "1", null, true), $"/admin/papers/{first}?handler=Save");
        Assert.Equal(HttpStatusCode.BadRequest, stale.Status);
        Assert.Contains("这是试卷的旧版本（第1版），只供查看", stale.Body);
        Assert.Equal("全体可见", await server.QueryAsync(db => db.ExaminationPaper.Where(p => p.id == first).Select(p => p.examinationName).SingleAsync()));
    }

    [Fact]
    public async Task A_teacher_chooses_only_among_their_own_classes()
    {
        await using var server = await ConsoleServer.StartAsync(seed: true);
        var wang = await server.AddStaffAsync("wang", "Teach@Console1", StaffRoles.Teacher);
        await server.QueryAsync(async db =>
        {
            // Class 2 is 安全工程2班 in the seeded data. This row is what makes the class the teacher's
            // own, so the form offers it and leaves out 安全工程1班.
            db.StaffClass.Add(new StaffClass { staffId = wang.id, classId = 2 });
            return await db.SaveChangesAsync();
        });
        using var teacher = await server.SignInAsync("wang", "Teach@Console1");
        var form = await teacher.GetAsync("/admin/papers");
        Assert.Contains("value=\"安全工程2班\"", form.Body);
        Assert.DoesNotContain("value=\"安全工程1班\"", form.Body);
        // Posts a class the form did not offer, as a hand-made request could, so the server has to
        // check the class itself instead of relying on the choices shown.
        var refused = await teacher.SubmitAsync("/admin/papers", Details("越权试卷", "1", "安全工程1班", true), "/admin/papers?handler=Add");
        Assert.Equal(HttpStatusCode.BadRequest, refused.Status);
        Assert.Contains("不能选择班级「安全工程1班」", refused.Body);
        Assert.Equal(0, await server.QueryAsync(db => db.ExaminationPaper.CountAsync(p => p.examinationName == "越权试卷")));
        Assert.StartsWith("/admin/papers/", (await teacher.SubmitAsync("/admin/papers", Details("二班试卷", "1", "安全工程2班", true), "/admin/papers?handler=Add")).Redirect);
    }

    /// <summary>
    /// Builds the paper form as a browser would send it: an unticked practice box or an empty class
    /// choice is left out of the fields, not sent as "false" or an empty text.
    /// </summary>
    private static Dictionary<string, string> Details(string name, string passScore, string? forClass, bool practice)
    {
        var fields = new Dictionary<string, string>
        {
            ["name"] = name, ["paperType"] = "1", ["module"] = "0", ["category"] = "0", ["minutes"] = "30", ["passScore"] = passScore,
            ["start"] = "2027-01-01T08:00", ["end"] = "2028-01-01T08:00",
        };
        if (forClass is not null) fields["classes"] = forClass;
        if (practice) fields["practice"] = "true";
        return fields;
    }

    /// <summary>
    /// A successful add redirects to the new paper's page, so the id is the last part of that path:
    /// "/admin/papers/12" gives 12. A refused add fails here with the paper's name and the HTTP
    /// status.
    /// </summary>
    private static async Task<int> AddPaperAsync(ConsoleClient admin, string name, string passScore, string? forClass, bool practice)
    {
        var reply = await admin.SubmitAsync("/admin/papers", Details(name, passScore, forClass, practice), "/admin/papers?handler=Add");
        Assert.True(reply.Redirect?.StartsWith("/admin/papers/", StringComparison.Ordinal) == true, $"{name}: {(int)reply.Status}");
        return int.Parse(reply.Redirect!.Split('/').Last());
    }

    private static async Task Pick(ConsoleClient admin, int paper, int question) =>
        Assert.Equal($"/admin/papers/{paper}", (await admin.SubmitAsync($"/admin/papers/{paper}/pick", new() { ["ids"] = question.ToString() })).Redirect);

    /// <summary>
    /// Returns the reply unchecked, so that callers can examine a refusal's status and text.
    /// </summary>
    private static Task<PageReply> Publish(ConsoleClient admin, int paper) =>
        admin.SubmitAsync($"/admin/papers/{paper}", new() { ["on"] = "true" }, $"/admin/papers/{paper}?handler=Publish");
}
