/*
 * Runs one long story with three views of the same server: the teacher's browser page, a student
 * on the API, and direct database queries. Each stage builds on the one before: paper ids are read
 * from the page's address, the student's attempt is made on the first paper, and its report is
 * kept to be compared after the points change. Shoot saves a picture at several stages and fails
 * if the page is wider than its window. The audit entries at the end retell the teacher's steps in
 * order, so adding or moving a step changes that list too.
 */
using System.Text.RegularExpressions;
using Microsoft.EntityFrameworkCore;
using Microsoft.Playwright;

namespace Qorv.Learn.Admin.Tests;

/// <summary>Papers built in the real browser by a teacher from the sample bank: one of chosen questions and one of
/// random draws per kind; the student API sees neither while it is a draft, takes both once published; then a change
/// of points on the answered paper makes a new version while the old attempt reviews as it was.</summary>
public sealed class PaperBuilderTests
{
    /// <summary>
    /// Options are picked by their visible label, so this must equal the bank's text in the page's
    /// lists.
    /// </summary>
    private const string FireBank = "安全教育/消防安全";

    [SkippableFact]
    public async Task A_teacher_builds_chosen_and_random_papers_students_take_them_and_a_change_after_attempts_makes_a_new_version()
    {
        // Checked first, so a machine without the browser skips the test before a server is
        // started.
        Skip.If(Browser.Program is null, Browser.Missing);
        await using var server = await ConsoleServer.StartAsync(seed: true);
        await server.AddStaffAsync("wang", "Teach@Console1", Server.Data.StaffRoles.Teacher);
        // The counts below rest on this bank: two single choices, one question matching 逃生 and two
        // 判断题 in the fire bank.
        await PaperStudent.ImportSampleAsync(server);
        using var api = new StudentApi(server.BaseAddress);
        Assert.Equal(0, await api.SignInAsync("demo", "Qorv@2026"));
        var student = new PaperStudent(api);

        await using var browser = await Browser.LaunchAsync();
        var page = await browser.NewPageAsync(server.BaseAddress);
        await Browser.SignInAsync(page, "wang", "Teach@Console1");

        // A paper of chosen questions: two single choices at 3 points, the multiple choice found by its stem.
        await page.ClickAsync("aside nav >> text=试卷");
        await page.FillAsync("#new-paper input[name=name]", "消防安全小测");
        // Equal to the two single choices at 3 points each, so the attempt further down lands
        // exactly on the mark.
        await page.FillAsync("#new-paper input[name=passScore]", "6");
        await page.FillAsync("#new-paper input[name=minutes]", "20");
        await page.ClickAsync("text=创建（草稿）");
        // The id is the last part of the address, so it can be read just after the browser has
        // reached the new paper's page.
        await page.WaitForURLAsync(new Regex("/admin/papers/\\d+$"));
        var first = int.Parse(page.Url.Split('/').Last());
        Assert.Contains("试卷已创建（草稿）", await page.InnerTextAsync(".note.success"));

        await page.ClickAsync("a.button:text(\"从题库选题\")");
        await page.SelectOptionAsync("select[name=bank]", new SelectOptionValue { Label = FireBank });
        // The value is the kind code that the student API also returns; 1 is the single choice.
        await page.SelectOptionAsync("select[name=kind]", "1");
        await page.ClickAsync("text=筛选");
        Assert.Equal(2, await page.Locator("table.pick tbody tr").CountAsync());
        foreach (var box in await page.Locator("input[name=ids]").AllAsync()) await box.CheckAsync();
        // One value for the whole selection: both ticked questions get 3 points.
        await page.FillAsync("input[name=points]", "3");
        await Shoot(page, "paper-pick");
        await page.ClickAsync("text=加入试卷");
        Assert.Contains("已加入 2 题", await page.InnerTextAsync(".note.success"));

        await page.ClickAsync("a.button:text(\"从题库选题\")");
        await page.SelectOptionAsync("select[name=bank]", new SelectOptionValue { Label = FireBank });
        await page.FillAsync("input[name=q]", "逃生");
        await page.ClickAsync("text=筛选");
        var found = await page.Locator("table.pick tbody tr").AllInnerTextsAsync();
        Assert.Single(found);
        Assert.Contains("火场逃生时正确的做法有？", found[0]);
        await page.CheckAsync("input[name=ids]");
        await page.ClickAsync("text=加入试卷");
        // Nth counts from zero, so this is the third row, the multiple choice just added. The
        // total becomes 3 + 3 + 4 = 10.
        await page.Locator("table.paper-questions input.points").Nth(2).FillAsync("4");
        await page.ClickAsync("text=保存分值");
        Assert.Contains("分值已保存", await page.InnerTextAsync(".note.success"));
        Assert.Contains("总分 10", await page.InnerTextAsync(".paper-figures"));

        // A draft: not listed, refused when opened or handed in.
        Assert.DoesNotContain(first, await student.ListAsync());
        var draft = await student.OpenAsync(first);
        // A draft gets the answer of a paper that does not exist, so the student learns nothing of
        // it.
        Assert.Equal((404, "试卷不存在"), (draft.Code, draft.Message));
        Assert.Equal(404, (await student.SubmitAsync(first, [])).code);

        await page.ClickAsync("text=发布试卷");
        Assert.Contains("试卷已发布", await page.InnerTextAsync(".note.success"));
        await Shoot(page, "paper");
        Assert.Contains(first, await student.ListAsync());
        var opened = await student.OpenAsync(first);
        Assert.Equal([("1", 3), ("1", 3), ("2", 4)], opened.Questions.Select(q => (q.kind, q.score)).ToList());
        // Both single choices right, the multiple choice wrong: 6 points, exactly the pass mark.
        var answers = new Dictionary<int, string>
        {
            [opened.Questions[0].id] = opened.Questions[0].answer, [opened.Questions[1].id] = opened.Questions[1].answer, [opened.Questions[2].id] = "A",
        };
        var (code, _, attempt) = await student.SubmitAsync(first, answers);
        Assert.Equal(0, code);
        // 3 + 3 + 0 = 6 against a pass mark of 6: reaching the mark is enough to pass.
        Assert.Equal((6, 1), (attempt!["testScore"]!.GetValue<int>(), attempt["passFlag"]!.GetValue<int>()));
        var attemptId = attempt["id"]!.GetValue<int>();
        // Kept from before the points change, to be compared with the same attempt's report
        // afterwards.
        var reviewed = await student.ReportAsync(attemptId);

        // New points on the answered paper: a second version takes its place; the first is withdrawn, its attempt kept.
        await page.Locator("table.paper-questions input.points").Nth(0).FillAsync("5");
        await page.ClickAsync("text=保存分值");
        Assert.Contains("已建立新版本", await page.InnerTextAsync(".note.success"));
        // Saving has moved the browser to the new version, so the address now ends in another id.
        var second = int.Parse(page.Url.Split('/').Last());
        Assert.NotEqual(first, second);
        Assert.Contains("第2版", await page.InnerTextAsync(".head-card h2"));
        Assert.Equal(2, await page.Locator("section.card:has(h2:text('版本')) tbody tr").CountAsync());
        var (old, fresh) = await server.QueryAsync(async db =>
            (await db.ExaminationPaper.SingleAsync(p => p.id == first), await db.ExaminationPaper.SingleAsync(p => p.id == second)));
        // The two versions point at each other: the old one is unpublished and names its
        // successor, the new one is published at once and names its predecessor, with 5 + 3 + 4 =
        // 12 points.
        Assert.Equal((false, second, 1), (old.published, old.replacedById, old.version));
        Assert.Equal((true, first, 2, 12), (fresh.published, fresh.previousVersionId, fresh.version, fresh.totalScore));
        var list = await student.ListAsync();
        Assert.Contains(second, list);
        Assert.DoesNotContain(first, list);
        // The old id is refused to students and does not lead on to the new version.
        Assert.Equal(404, (await student.OpenAsync(first)).Code);
        Assert.Equal([5, 3, 4], (await student.OpenAsync(second)).Questions.Select(q => q.score).ToList());
        var again = await student.ReportAsync(attemptId);
        Assert.Equal(reviewed.score, again.score);
        Assert.Equal(reviewed.rows, again.rows);
        // The first question still counts 3 points here although the new version gives it 5: the
        // attempt is reviewed with the points it was taken under.
        Assert.Equal(["3", "3", "0"], again.rows.Select(r => r.points).ToList());

        await page.ClickAsync("section.card:has(h2:text('版本')) >> text=第1版");
        Assert.Contains("这是旧版本，只供查看", await page.InnerTextAsync(".note.info"));
        // An old version can be neither changed nor published, so both buttons must be gone.
        Assert.Equal(0, await page.Locator("text=保存分值").CountAsync());
        Assert.Equal(0, await page.Locator("text=发布试卷").CountAsync());

        // A paper of draws: 判断题 and 填空题 from the fire bank, drawn at publishing; too many asked is refused.
        await page.GotoAsync("/admin/papers");
        await page.FillAsync("#new-paper input[name=name]", "消防随机卷");
        await page.CheckAsync("input[name=build][value=random]");
        await page.SelectOptionAsync("select[name=drawBank]", new SelectOptionValue { Label = FireBank });
        await page.FillAsync("#new-paper input[name=passScore]", "10");
        await page.ClickAsync("text=创建（草稿）");
        await page.WaitForURLAsync(new Regex("/admin/papers/\\d+$"));
        var drawn = int.Parse(page.Url.Split('/').Last());
        // The number in the field's name is the kind code, seen again as 3 and 8 in the drawn
        // questions. The rules add up to 3 x 5 + 1 x 10 = 25 points.
        await page.FillAsync("input[name=count-3]", "3");
        await page.FillAsync("input[name=points-3]", "5");
        await page.FillAsync("input[name=count-8]", "1");
        await page.FillAsync("input[name=points-8]", "10");
        await page.ClickAsync("text=保存抽题规则");
        Assert.Contains("总分 25", await page.InnerTextAsync(".paper-figures"));
        await page.ClickAsync("text=发布试卷");
        // The rule could be saved although the bank is too small; the shortage is found when
        // publishing tries to draw, and the paper stays a draft.
        Assert.Contains("题库里只有 2 道判断题，少于要抽取的 3 道", await page.InnerTextAsync(".note.danger"));
        Assert.Equal(404, (await student.OpenAsync(drawn)).Code);
        await page.FillAsync("input[name=count-3]", "2");
        await page.ClickAsync("text=保存抽题规则");
        // 2 x 5 + 1 x 10 = 20, and the draw that follows takes 2 + 1 = 3 questions.
        Assert.Contains("总分 20", await page.InnerTextAsync(".paper-figures"));
        await page.ClickAsync("text=发布试卷");
        Assert.Contains("已抽取 3 题", await page.InnerTextAsync(".note.success"));
        await Shoot(page, "paper-random");
        var random = await student.OpenAsync(drawn);
        Assert.Equal([("3", 5), ("3", 5), ("8", 10)], random.Questions.Select(q => (q.kind, q.score)).ToList());
        // Which questions were drawn is not known beforehand, so each is answered with the answer
        // that came with it, for the full 20 points.
        var (drawnCode, _, drawnAttempt) = await student.SubmitAsync(drawn, random.Questions.ToDictionary(q => q.id, q => q.answer));
        Assert.Equal(0, drawnCode);
        Assert.Equal((20, 1), (drawnAttempt!["testScore"]!.GetValue<int>(), drawnAttempt["passFlag"]!.GetValue<int>()));

        // The paper's page on a tablet: the question table scrolls within its card, the page does not.
        var tablet = await browser.NewPageAsync(server.BaseAddress, 768, 1024);
        await Browser.SignInAsync(tablet, "wang", "Teach@Console1");
        await tablet.GotoAsync($"/admin/papers/{second}");
        await Shoot(tablet, "paper");

        // Ordered by id, that is, in the order written. The change on the answered paper leaves
        // two entries, the new version and then its points, while the refused publishing of the
        // random paper leaves none.
        var audit = await server.QueryAsync(db => db.AuditEntry.Where(a => a.action.StartsWith("试卷.")).OrderBy(a => a.id).Select(a => a.staffName + " " + a.action).ToListAsync());
        Assert.Equal(["wang 试卷.新增", "wang 试卷.选题", "wang 试卷.选题", "wang 试卷.分值", "wang 试卷.发布", "wang 试卷.新版本", "wang 试卷.分值",
            "wang 试卷.新增", "wang 试卷.抽题规则", "wang 试卷.抽题规则", "wang 试卷.发布"], audit);
    }

    /// <summary>
    /// The page needs a fixed viewport, since its size goes into the file name; that keeps pictures
    /// of one name at different window sizes apart. The picture is taken before the width check, so
    /// it is there to look at when the check fails.
    /// </summary>
    internal static async Task Shoot(IPage page, string name)
    {
        var size = page.ViewportSize!;
        await page.ScreenshotAsync(new() { Path = Path.Combine(Browser.ScreenshotFolder(), $"{name}-{size.Width}x{size.Height}.png"), FullPage = true });
        // Positive when the content is wider than the visible area, which would make the whole
        // page scroll sideways; a table that scrolls within its own box does not count.
        var overflow = await page.EvaluateAsync<int>("document.documentElement.scrollWidth - document.documentElement.clientWidth");
        Assert.True(overflow <= 0, $"{page.Url} at {size.Width} px is {overflow} px wider than the window");
    }
}
