using System.Net.Http.Json;
using System.Text.Json.Nodes;
using Microsoft.EntityFrameworkCore;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Playwright;
using Qorv.Learn.Server.Data;
using Qorv.Learn.Server.Services;
using Paper = Qorv.Learn.Server.Data.ExaminationPaper;
using PaperQuestion = Qorv.Learn.Server.Data.TestQuestion;

namespace Qorv.Learn.Admin.Tests;

/// <summary>A question some student has answered keeps what the student saw: the teacher's edit becomes a new version,
/// the attempted paper keeps the old one and the attempt still reviews against it, the paper nobody sat moves on.</summary>
public sealed class QuestionVersionTests
{
    [SkippableFact]
    public async Task Editing_an_answered_question_makes_a_new_version_and_the_old_attempt_still_reviews_against_the_old_text()
    {
        Skip.If(Browser.Program is null, Browser.Missing);
        await using var server = await ConsoleServer.StartAsync(seed: true);
        await server.AddStaffAsync("wang", "Teach@Console1", StaffRoles.Teacher);
        var bank = await QuestionEditorTests.AddBankAsync(server, "消防安全");
        await using var browser = await Browser.LaunchAsync();
        var page = await browser.NewPageAsync(server.BaseAddress, 1280, 800);
        page.Dialog += (_, dialog) => dialog.AcceptAsync();
        await Browser.SignInAsync(page, "wang", "Teach@Console1");

        var old = await MakeChoiceAsync(page, bank, "发现火情后应拨打的火警电话是？", "119", "110");
        var sat = await AddPaperAsync(server, "消防测验（已考）", old);
        var unsat = await AddPaperAsync(server, "消防测验（未考）", old);

        using var student = new StudentApi(server.BaseAddress);
        Assert.Equal(0, await student.SignInAsync("demo", "Qorv@2026"));
        var submitted = await student.Http.PostAsync("/examination/saveExamination", new FormUrlEncodedContent(new Dictionary<string, string>
        {
            ["paperId"] = sat.ToString(System.Globalization.CultureInfo.InvariantCulture),
            ["questionJson"] = $"[{{\"id\":{old},\"studentAnswer\":\"A\"}}]", ["testTime"] = "00:01:00", ["completeFlag"] = "0", ["type"] = "2",
        }));
        var attempt = (await submitted.Content.ReadFromJsonAsync<JsonObject>())!["data"]!["id"]!.GetValue<int>();

        // The teacher is told, then changes the stem and the right answer.
        await page.GotoAsync($"/admin/banks/questions/{old}");
        Assert.Contains("已有学生作答过此题", await page.InnerTextAsync(".note.info"));
        await page.FillAsync("textarea[name=stem]", "发现火情后应立即拨打的电话是？");
        await page.FillAsync("input[name=optionB]", "119（火警）");
        await page.FillAsync("input[name=optionA]", "110");
        await page.CheckAsync("input[name=right][value=B]");
        await page.ClickAsync("button:text-is('保存')");
        await page.WaitForSelectorAsync(".note.success");
        Assert.Contains("已保存为新版本", await page.InnerTextAsync(".note.success"));
        Assert.Contains("1 份未作答的试卷改用新版本", await page.InnerTextAsync(".note.success"));
        var current = int.Parse(page.Url.Split('/')[^1]);
        Assert.NotEqual(old, current);
        await QuestionEditorTests.Shoot(page, "question-new-version");

        var (was, now) = await server.QueryAsync(async db => (await db.QuestionBank.SingleAsync(q => q.id == old), await db.QuestionBank.SingleAsync(q => q.id == current)));
        Assert.Equal(("发现火情后应拨打的火警电话是？", "A", "119", "0"), (was.questionStem, was.answer, was.optionA, was.availableFlag));
        Assert.Equal(("发现火情后应立即拨打的电话是？", "B", "119（火警）", bank), (now.questionStem, now.answer, now.optionB, now.bankId));
        Assert.Equal(old, await server.QueryAsync(db => db.TestQuestion.Where(t => t.examinationPaperId == sat).Select(t => t.questionBankId).SingleAsync()));
        Assert.Equal(current, await server.QueryAsync(db => db.TestQuestion.Where(t => t.examinationPaperId == unsat).Select(t => t.questionBankId).SingleAsync()));

        // The attempt still reviews against what the student saw, and is still right.
        var report = await student.Http.GetFromJsonAsync<JsonObject>($"/examination/getReport?id={attempt}");
        var row = report!["data"]!["list"]![0]!;
        Assert.Equal(("发现火情后应拨打的火警电话是？", "A", "A", "1"), (row["question_stem"]!.GetValue<string>(), row["bank_answer"]!.GetValue<string>(),
            row["answer"]!.GetValue<string>(), row["correct_flag"]!.GetValue<string>()));
        // The paper nobody sat shows the new version.
        var opened = await student.Http.PostAsync("/examinationPaper/getExaminationPaper",
            new FormUrlEncodedContent(new Dictionary<string, string> { ["id"] = unsat.ToString(System.Globalization.CultureInfo.InvariantCulture) }));
        var paper = await opened.Content.ReadFromJsonAsync<JsonObject>();
        Assert.Equal("发现火情后应立即拨打的电话是？", paper!["data"]!["list"]![0]!["questionStem"]!.GetValue<string>());

        // The bank lists the current version only; the old one cannot be edited any more.
        await page.GotoAsync($"/admin/banks/{bank}");
        Assert.Equal(["发现火情后应立即拨打的电话是？"], await page.Locator("tbody tr td:nth-child(3)").AllInnerTextsAsync());
        Assert.Equal(404, (await page.GotoAsync($"/admin/banks/questions/{old}"))!.Status);

        // Nobody has answered the new version: a change is made in place.
        await page.GotoAsync($"/admin/banks/questions/{current}");
        await page.FillAsync("textarea[name=analysis]", "火警电话 119。");
        await page.ClickAsync("button:text-is('保存')");
        await page.WaitForSelectorAsync(".note.success");
        Assert.Equal("题目已保存", await page.InnerTextAsync(".note.success"));
        Assert.EndsWith($"/admin/banks/questions/{current}", page.Url);

        // A question on a paper is not deleted; one on no paper is, and leaves its bank.
        await page.ClickAsync("text=删除此题");
        Assert.Contains("该题在试卷《消防测验（未考）》中", await page.InnerTextAsync(".note.danger"));
        var loose = await MakeChoiceAsync(page, bank, "灭火器压力表指针在哪个区域表示压力正常？", "绿色区域", "红色区域");
        await page.ClickAsync("text=删除此题");
        await page.WaitForURLAsync($"**/admin/banks/{bank}");
        Assert.Contains($"第 {loose} 题已删除", await page.InnerTextAsync(".note.success"));
        Assert.Equal(1, await page.Locator("tbody tr").CountAsync());
        Assert.Equal("1", await server.QueryAsync(db => db.QuestionBank.Where(q => q.id == loose).Select(q => q.delFlag!).SingleAsync()));

        // A deleted question no longer counts as one its bank holds: importing it again brings it back.
        var again = await server.QueryAsync(db => server.Server.Services.GetRequiredService<Questions.QuestionImport>().RunAsync(db, Audit.Actor.CommandLine,
            Questions.GiftReader.Read("灭火器压力表指针在哪个区域表示压力正常？{=绿色区域 ~红色区域}"), "消防安全", "测试", dryRun: true, CancellationToken.None));
        Assert.Equal("imported 1, skipped 0", again.Summary);

        var actions = await server.QueryAsync(db => db.AuditEntry.Where(a => a.action.StartsWith("题目")).OrderBy(a => a.id).Select(a => a.action).ToListAsync());
        Assert.Equal(["题目.新增", "题目.新版本", "题目.修改", "题目.新增", "题目.删除"], actions);
    }

    /// <summary>A single-choice question made in the editor, the first option right; its id.</summary>
    private static async Task<int> MakeChoiceAsync(IPage page, int bank, string stem, string right, string other)
    {
        await page.GotoAsync($"/admin/banks/questions?bank={bank}&kind=1");
        await page.FillAsync("textarea[name=stem]", stem);
        await page.FillAsync("input[name=optionA]", right);
        await page.FillAsync("input[name=optionB]", other);
        await page.CheckAsync("input[name=right][value=A]");
        await page.ClickAsync("button:text-is('保存')");
        await page.WaitForSelectorAsync(".note.success");
        return int.Parse(page.Url.Split('/')[^1]);
    }

    /// <summary>A published paper of one question (the paper builder's work, written here directly), announced so the
    /// student API serves it at once.</summary>
    private static async Task<int> AddPaperAsync(ConsoleServer server, string name, int question)
    {
        var id = await server.QueryAsync(async db =>
        {
            var now = DateTime.Now;
            var paper = new Paper
            {
                examinationName = name, examinationTimeStart = now.AddDays(-1), examinationTimeEnd = now.AddDays(30), passScore = 1, totalScore = 2,
                totalNum = 1, createTime = now, modifyTime = now, examinationMode = "2", type = "2", published = true,
            };
            db.ExaminationPaper.Add(paper);
            await db.SaveChangesAsync();
            db.TestQuestion.Add(new PaperQuestion { examinationPaperId = paper.id, questionBankId = question, fraction = 2, sort = 1, createTime = now, modifyTime = now });
            await db.SaveChangesAsync();
            return paper.id;
        });
        server.Server.Services.GetRequiredService<ContentChanges>().Announce(new ContentChange("paper", id));
        return id;
    }
}
