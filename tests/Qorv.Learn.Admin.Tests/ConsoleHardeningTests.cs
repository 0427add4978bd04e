using System.Net;
using System.Text;
using Microsoft.EntityFrameworkCore;
using Qorv.Learn.Server.Data;

namespace Qorv.Learn.Admin.Tests;

/// <summary>What a careless or hostile teacher can do to the question banks and papers through the console's own forms
/// and uploads: each way round a check is refused with the reason, and nothing is written.</summary>
public sealed class ConsoleHardeningTests
{
    private sealed record PaperChange(string Name, int Paper, string Handler, Dictionary<string, string> Fields, string Reason);

    /// <summary>Publishing refuses a paper without questions or with a pass mark above its total; the changes made after
    /// publishing are held to the same rule, since students are taking the paper.</summary>
    [Fact]
    public async Task A_published_paper_cannot_be_changed_into_one_publishing_refuses()
    {
        await using var server = await ConsoleServer.StartAsync(seed: true);
        await PaperStudent.ImportSampleAsync(server);
        using var admin = await server.SignInAsync();
        var fire = await server.QueryAsync(db => db.Bank.SingleAsync(b => b.name == "安全教育/消防安全"));
        var choices = await server.QueryAsync(db => db.QuestionBank.Where(q => q.bankId == fire.id && q.questionType == "1")
            .OrderBy(q => q.id).Select(q => q.id).ToListAsync());

        // Two questions of 3 points each (total 6), pass mark 5, published.
        var chosen = await AddPaperAsync(admin, "选题卷", passScore: "5");
        foreach (var q in choices)
            Assert.Equal($"/admin/papers/{chosen}", (await admin.SubmitAsync($"/admin/papers/{chosen}/pick",
                new() { ["ids"] = q.ToString(), ["points"] = "3" })).Redirect);
        // One question, pass mark 0.
        var single = await AddPaperAsync(admin, "一题卷", passScore: "0");
        await admin.SubmitAsync($"/admin/papers/{single}/pick", new() { ["ids"] = choices[0].ToString() });
        // Two true/false drawn at 5 points each (total 10), pass mark 8.
        var drawn = await AddPaperAsync(admin, "抽题卷", passScore: "8", drawBank: fire.id);
        Assert.Equal($"/admin/papers/{drawn}", (await admin.SubmitAsync($"/admin/papers/{drawn}", Rules(("3", "2", "5")),
            $"/admin/papers/{drawn}?handler=Rules")).Redirect);
        foreach (var id in new[] { chosen, single, drawn }) Assert.Equal($"/admin/papers/{id}", (await Publish(admin, id, true)).Redirect);

        var first = choices[0].ToString();
        PaperChange[] cases =
        [
            new("removing a question", chosen, "Remove", new() { ["question"] = first }, "及格分 5 会高于试卷总分 3"),
            new("fewer points", chosen, "Points", new() { [$"points-{first}"] = "1" }, "及格分 5 会高于试卷总分 4"),
            new("a higher pass mark", chosen, "Save", Details("选题卷", "7"), "及格分 7 会高于试卷总分 6"),
            new("removing the only question", single, "Remove", new() { ["question"] = first }, "试卷已发布，不能没有题目"),
            new("drawing fewer", drawn, "Rules", Rules(("3", "1", "5")), "及格分 8 会高于试卷总分 5"),
        ];
        foreach (var c in cases)
        {
            var before = await StateAsync(server, c.Paper);
            var reply = await admin.SubmitAsync($"/admin/papers/{c.Paper}", c.Fields, $"/admin/papers/{c.Paper}?handler={c.Handler}");
            Assert.True(reply.Status == HttpStatusCode.BadRequest, $"{c.Name}: {(int)reply.Status} {reply.Redirect}");
            Assert.Contains(c.Reason, reply.Body);
            Assert.Equal(before, await StateAsync(server, c.Paper));
        }

        // Withdrawn, the paper may be changed so (and is refused when published again).
        Assert.Equal($"/admin/papers/{chosen}", (await Publish(admin, chosen, false)).Redirect);
        Assert.Equal($"/admin/papers/{chosen}", (await admin.SubmitAsync($"/admin/papers/{chosen}",
            new() { ["question"] = choices[0].ToString() }, $"/admin/papers/{chosen}?handler=Remove")).Redirect);
        Assert.Contains("及格分 5 高于试卷总分 3，不能发布", (await Publish(admin, chosen, true)).Body);
    }

    /// <summary>A question taken off a paper students have answered stays on the paper's old version, kept read-only for
    /// those attempts: that version does not stop the question being deleted (hidden), and the old attempt still shows it.</summary>
    [Fact]
    public async Task A_question_only_an_old_paper_version_holds_can_be_deleted()
    {
        await using var server = await ConsoleServer.StartAsync(seed: true);
        await PaperStudent.ImportSampleAsync(server);
        using var admin = await server.SignInAsync();
        var questions = await server.QueryAsync(db => db.QuestionBank.Where(q => q.questionType == "1" && q.bankId != null)
            .OrderBy(q => q.id).Take(2).ToListAsync());
        var (gone, kept) = (questions[0], questions[1]);
        var paper = await AddPaperAsync(admin, "删题卷", passScore: "1");
        foreach (var q in questions) await admin.SubmitAsync($"/admin/papers/{paper}/pick", new() { ["ids"] = q.id.ToString() });
        Assert.Equal($"/admin/papers/{paper}", (await Publish(admin, paper, true)).Redirect);
        using var api = new StudentApi(server.BaseAddress);
        Assert.Equal(0, await api.SignInAsync("demo", "Qorv@2026"));
        var student = new PaperStudent(api);
        var (code, _, data) = await student.SubmitAsync(paper, new() { [gone.id] = gone.answer!, [kept.id] = kept.answer! });
        Assert.Equal(0, code);

        var removed = await admin.SubmitAsync($"/admin/papers/{paper}", new() { ["question"] = gone.id.ToString() },
            $"/admin/papers/{paper}?handler=Remove");
        Assert.NotEqual($"/admin/papers/{paper}", removed.Redirect); // a new version without it; the old one keeps it

        var deleted = await admin.SubmitAsync($"/admin/banks/questions/{gone.id}", [], $"/admin/banks/questions/{gone.id}?handler=Delete");
        Assert.Equal($"/admin/banks/{gone.bankId}", deleted.Redirect);
        Assert.Equal("1", await server.QueryAsync(db => db.QuestionBank.Where(q => q.id == gone.id).Select(q => q.delFlag).SingleAsync()));
        var (_, rows) = await student.ReportAsync(data!["id"]!.GetValue<int>());
        Assert.Contains(rows, r => r.id == gone.id);

        // A question the current version holds is still refused.
        var refused = await admin.SubmitAsync($"/admin/banks/questions/{kept.id}", [], $"/admin/banks/questions/{kept.id}?handler=Delete");
        Assert.Equal($"/admin/banks/questions/{kept.id}", refused.Redirect);
        Assert.Equal("0", await server.QueryAsync(db => db.QuestionBank.Where(q => q.id == kept.id).Select(q => q.delFlag).SingleAsync()));
    }

    /// <summary>A question answered on one paper gets a new version when edited, and the unanswered papers holding it move
    /// to the new one: a student who opened such a paper before the edit hands in an answer to the old one, which is
    /// refused with the reason (the app keeps the answers) rather than stored as a paper with that question unanswered.</summary>
    [Fact]
    public async Task An_answer_to_a_question_replaced_while_the_paper_was_open_is_refused_not_dropped()
    {
        await using var server = await ConsoleServer.StartAsync(seed: true);
        await PaperStudent.ImportSampleAsync(server);
        using var admin = await server.SignInAsync();
        var q = await server.QueryAsync(db => db.QuestionBank.Where(x => x.questionType == "1" && x.bankId != null).OrderBy(x => x.id).FirstAsync());
        int[] papers = [await AddPaperAsync(admin, "先答的卷", passScore: "1"), await AddPaperAsync(admin, "后答的卷", passScore: "1")];
        foreach (var paper in papers)
        {
            await admin.SubmitAsync($"/admin/papers/{paper}/pick", new() { ["ids"] = q.id.ToString() });
            Assert.Equal($"/admin/papers/{paper}", (await Publish(admin, paper, true)).Redirect);
        }
        using var api = new StudentApi(server.BaseAddress);
        Assert.Equal(0, await api.SignInAsync("demo", "Qorv@2026"));
        var student = new PaperStudent(api);
        Assert.Equal(0, (await student.SubmitAsync(papers[0], new() { [q.id] = q.answer! })).code);
        Assert.Equal(q.id, Assert.Single((await student.OpenAsync(papers[1])).Questions).id);

        var edited = await admin.SubmitAsync($"/admin/banks/questions/{q.id}", new()
        {
            ["kind"] = "1", ["bank"] = q.bankId.ToString()!, ["score"] = "1", ["stem"] = q.questionStem + "（改）",
            ["optionA"] = q.optionA!, ["optionB"] = q.optionB!, ["optionC"] = q.optionC ?? "", ["optionD"] = q.optionD ?? "", ["right"] = q.answer!,
        }, $"/admin/banks/questions/{q.id}?handler=Save");
        var current = int.Parse(edited.Redirect!.Split('/').Last());
        Assert.NotEqual(q.id, current);

        var (code, message, _) = await student.SubmitAsync(papers[1], new() { [q.id] = q.answer! });
        Assert.Equal(400, code);
        Assert.Equal("试卷的题目已更新，请退出后重新打开试卷作答", message);
        Assert.Equal(0, await server.QueryAsync(db => db.Examination.CountAsync(e => e.paperId == papers[1])));
        Assert.Equal(current, Assert.Single((await student.OpenAsync(papers[1])).Questions).id);
        var (again, _, data) = await student.SubmitAsync(papers[1], new() { [current] = q.answer! });
        Assert.Equal(0, again);
        Assert.Equal(1, data!["testScore"]!.GetValue<int>());
    }

    /// <summary>A bank's pictures zip reads only pictures under the server's files: a line connection's left text that is a
    /// path (an absolute one, or one climbing out with "..") is refused by the sheet import as the editor refuses it, and
    /// such a text stored anyway is written into the export as a text, never followed as a file.</summary>
    [Fact]
    public async Task A_bank_export_reads_no_file_outside_the_servers_pictures()
    {
        await using var server = await ConsoleServer.StartAsync(seed: false);
        using var admin = await server.SignInAsync();
        var secret = Path.Combine(server.DataDirectory, "secret.png");
        await File.WriteAllBytesAsync(secret, QuestionSheetTests.Png("secret"));
        Directory.CreateDirectory(Path.Combine(server.DataDirectory, "upFiles", "pictures"));
        await File.WriteAllBytesAsync(Path.Combine(server.DataDirectory, "upFiles", "pictures", "ok.png"), QuestionSheetTests.Png("ok"));

        string[] paths = [secret, "../secret.png"];
        var csv = "题型,题干,选项A,选项B,答案\n" + string.Concat(paths.Select(p => $"连线题,连一连,{p},乙,\"A:甲,B:丙\"\n"));
        var check = await admin.UploadAsync("/admin/banks/import", "file", "连线.csv", Encoding.UTF8.GetBytes(csv), new() { ["bank"] = "连线" },
            "/admin/banks/import?handler=Check");
        Assert.Contains("0 题可以导入，2 题跳过", check.Body);
        foreach (var p in paths) Assert.Contains($"左侧 A 的文字“{p}”会被当作图片地址", check.Body);

        var bank = await server.QueryAsync(async db =>
        {
            var b = new Bank { name = "旧数据", createTime = DateTime.Now, modifyTime = DateTime.Now };
            db.Bank.Add(b);
            await db.SaveChangesAsync();
            db.QuestionBank.AddRange(paths.Append("pictures/ok.png").Select(p => new Server.Data.QuestionBank
            {
                bankId = b.id, questionType = "4", questionStem = "连一连", optionA = p, optionB = "乙", answer = "A:甲,B:丙", randomOrder = "BA",
                availableFlag = "1", delFlag = "0", score = 1,
            }));
            await db.SaveChangesAsync();
            return b.id;
        });
        var zip = await admin.Http.GetByteArrayAsync($"/admin/banks/{bank}/export?handler=Pictures");
        using (var archive = new System.IO.Compression.ZipArchive(new MemoryStream(zip)))
            Assert.Equal(["pictures-ok.png"], archive.Entries.Select(e => e.FullName));
        var sheet = Sheets.Read(await admin.Http.GetByteArrayAsync($"/admin/banks/{bank}/export"));
        Assert.Equal([secret, "../secret.png", "pictures-ok.png"], sheet.Skip(1).Select(r => r[2]));
    }

    /// <summary>A question that no student could hand in right (its answer longer than the student API takes), or that the
    /// editor could not save again (past the editor's lengths), is refused by the editor and skipped by every import.</summary>
    [Fact]
    public async Task A_question_too_long_to_answer_or_to_edit_is_neither_saved_nor_imported()
    {
        await using var server = await ConsoleServer.StartAsync(seed: false);
        using var admin = await server.SignInAsync();
        var bank = await server.QueryAsync(async db =>
        {
            var b = new Bank { name = "长题库", createTime = DateTime.Now, modifyTime = DateTime.Now };
            db.Bank.Add(b);
            await db.SaveChangesAsync();
            return b.id;
        });

        // Three blanks of 400 characters: each within the editor's 500, together past the 1,000 a student may send.
        var blanks = string.Join("\n", "甲乙丙".Select(c => new string(c, 400)));
        var refused = await admin.SubmitAsync($"/admin/banks/questions?bank={bank}&kind=8",
            new() { ["kind"] = "8", ["bank"] = bank.ToString(), ["score"] = "1", ["stem"] = "一()二()三()", ["blanks"] = blanks },
            $"/admin/banks/questions?bank={bank}&handler=Save");
        Assert.Equal(HttpStatusCode.BadRequest, refused.Status);
        Assert.Contains("答案共 1202 个字符，学生作答最多只能提交 1000 个字符", refused.Body);

        var longText = new string('长', 2001);
        var gift = $$"""
            ::长题干::{{longText}}{T}

            ::长选项::哪一个？{={{new string('选', 501)}} ~乙}

            ::长解析::油锅起火可以用水浇灭。{F####{{longText}}}

            ::长答案::答案是{={{new string('答', 1001)}}}。

            ::正常::安全出口必须保持畅通。{T}
            """;
        var csv = $"题型,题干,答案\n判断题,{longText},对\n判断题,油锅起火可以用水浇灭。,错\n";
        (string file, byte[] bytes, string[] reasons)[] files =
        [
            ("长.gift", Encoding.UTF8.GetBytes(gift),
                ["题干不能超过 2000 个字符", "选项 A 不能超过 500 个字符", "解析不能超过 2000 个字符", "答案共 1001 个字符，学生作答最多只能提交 1000 个字符"]),
            ("长.csv", Encoding.UTF8.GetBytes(csv), ["题干不能超过 2000 个字符"]),
        ];
        foreach (var (file, bytes, reasons) in files)
        {
            var check = await admin.UploadAsync("/admin/banks/import", "file", file, bytes, new() { ["bank"] = "长题库" },
                "/admin/banks/import?handler=Check");
            Assert.Equal(HttpStatusCode.OK, check.Status);
            Assert.Contains($"1 题可以导入，{reasons.Length} 题跳过", check.Body);
            foreach (var reason in reasons) Assert.Contains(reason, check.Body);
        }
        Assert.Equal(0, await server.QueryAsync(db => db.QuestionBank.CountAsync()));
    }

    private static async Task<string> StateAsync(ConsoleServer server, int paper) => await server.QueryAsync(async db =>
    {
        var p = await db.ExaminationPaper.AsNoTracking().SingleAsync(x => x.id == paper);
        var rows = await db.TestQuestion.AsNoTracking().Where(t => t.examinationPaperId == paper).OrderBy(t => t.sort)
            .Select(t => $"{t.questionBankId}×{t.fraction}").ToListAsync();
        var rules = await db.QuestionSetting.AsNoTracking().Where(s => s.examinationId == paper).Select(s => $"{s.questionType}:{s.easyNum}×{s.score}").ToListAsync();
        return $"{p.published} {p.passScore}/{p.totalScore} [{string.Join(" ", rows)}] [{string.Join(" ", rules)}] {p.replacedById}";
    });

    private static Dictionary<string, string> Details(string name, string passScore) => new()
    {
        ["name"] = name, ["paperType"] = "1", ["module"] = "0", ["category"] = "0", ["minutes"] = "30", ["passScore"] = passScore,
        ["start"] = "2027-01-01T08:00", ["end"] = "2028-01-01T08:00",
    };

    private static Dictionary<string, string> Rules(params (string kind, string count, string points)[] rules)
    {
        var fields = new Dictionary<string, string>();
        for (var k = 1; k <= 8; k++) (fields[$"count-{k}"], fields[$"points-{k}"]) = ("0", "1");
        foreach (var (kind, count, points) in rules) (fields[$"count-{kind}"], fields[$"points-{kind}"]) = (count, points);
        return fields;
    }

    private static async Task<int> AddPaperAsync(ConsoleClient admin, string name, string passScore, int? drawBank = null)
    {
        var fields = Details(name, passScore);
        fields["build"] = drawBank is null ? "chosen" : "random";
        if (drawBank is { } b) fields["drawBank"] = b.ToString();
        var reply = await admin.SubmitAsync("/admin/papers", fields, "/admin/papers?handler=Add");
        Assert.True(reply.Redirect?.StartsWith("/admin/papers/", StringComparison.Ordinal) == true, $"{name}: {(int)reply.Status}");
        return int.Parse(reply.Redirect!.Split('/').Last());
    }

    private static Task<PageReply> Publish(ConsoleClient admin, int paper, bool on) =>
        admin.SubmitAsync($"/admin/papers/{paper}", new() { ["on"] = on ? "true" : "false" }, $"/admin/papers/{paper}?handler=Publish");
}
