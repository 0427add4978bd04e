/*
 * Runs the question import command against the data of a live server and checks its exit code,
 * report lines and error text, then counts or reads the rows it left. InitializeAsync starts an
 * empty server in a fresh directory, and RunAsync hands the same options to the command, so both
 * work on one database. WriteAsync puts the input file into that directory, and QueryAsync and
 * CountsAsync look at the result through the running server. GiftReport is the expected report for
 * Gift, so the two must be changed together.
 */
using System.Text;
using Microsoft.EntityFrameworkCore;
using Microsoft.Extensions.DependencyInjection;
using Qorv.Learn.Server;
using Qorv.Learn.Server.Data;

namespace Qorv.Learn.Admin.Tests;

/// <summary>"import questions FILE --bank NAME [--dry-run]" against a running server's database: the report's lines, the
/// banks made from the file's categories, what is stored, and the files it refuses without writing anything.</summary>
public sealed class QuestionBankImportTests : IAsyncLifetime
{
    /// <summary>
    /// Without this provider .NET does not know gbk and gb18030, and Encoding.GetEncoding would
    /// throw for those rows.
    /// </summary>
    static QuestionBankImportTests() => Encoding.RegisterProvider(CodePagesEncodingProvider.Instance);

    // Windows line endings on purpose: files exported on Windows have them.
    private static readonly string Gift = string.Join("\r\n",
        "// 安全教育题库",
        "::灭火器::干粉灭火器使用时应先{=拔掉保险销 ~压下压把 ~对准火焰根部####先拔销，再瞄准，后压把。}",
        "",
        "火场逃生的正确做法有？{~%50%用湿毛巾捂住口鼻 ~%50%低姿前行 ~%-100%乘坐电梯}",
        "",
        "$CATEGORY: $course$/top/电气",
        "",
        "电器着火可以直接用水扑灭。{F#会触电。}",
        "",
        "发现火情要拨打{=119}报警。",
        "",
        "::数值::成人胸外按压每分钟多少次？{#100:20}",
        "",
        "::灭火器::标题重复的题目{=甲 ~乙}",
        "",
        "缺了括号的题目{=一 ~二",
        "");

    /// <summary>
    /// The numbers are lines of Gift counted from 1, with comments, blank lines and the category
    /// line included: the first question follows the comment and so is 2. A fill-in's braces show
    /// as "()" in the report.
    /// </summary>
    private static readonly string[] GiftReport =
    [
        "ok 2 单选题 干粉灭火器使用时应先",
        "ok 4 多选题 火场逃生的正确做法有？",
        "ok 8 判断题 电器着火可以直接用水扑灭。",
        "ok 10 填空题 发现火情要拨打()报警。",
        "skip 12 数值题无对应题型",
        "skip 14 标题「灭火器」与第 2 行的题目重复",
        "skip 16 花括号不成对",
        "imported 4, skipped 3",
    ];

    /// <summary>
    /// xUnit creates a new instance of the class for each test case, so each row of a theory also
    /// gets its own directory and an empty database.
    /// </summary>
    private readonly string _dir = ConsoleServer.NewDataDirectory();
    private ServerStartOptions _options = null!;
    private RunningServer _server = null!;

    public async Task InitializeAsync()
    {
        _options = ConsoleServer.Options(_dir, seed: false);
        _server = await ServerHost.StartAsync(_options);
    }

    public async Task DisposeAsync()
    {
        // The server is stopped first because it may still hold files in the directory open. An
        // IOException while deleting is ignored, so a leftover file does not fail a test that
        // passed.
        await _server.DisposeAsync();
        try { Directory.Delete(_dir, recursive: true); } catch (IOException) { }
    }

    [Fact]
    public async Task A_dry_run_writes_nothing_the_import_fills_the_banks_and_a_second_import_adds_nothing()
    {
        // The UTF-8 byte order mark is put in front so that the import has to cope with it; the
        // line numbers and texts in the report must come out the same.
        var file = await WriteAsync("安全.gift", Encoding.UTF8.GetPreamble().Concat(Encoding.UTF8.GetBytes(Gift)).ToArray());

        var dry = await RunAsync("import", "questions", file, "--bank", "安全教育", "--dry-run");
        Assert.Equal(0, dry.code);
        Assert.Equal(GiftReport, dry.lines);
        // The dry run prints the same report as the real import, so the counts are what tells the
        // two apart.
        Assert.Equal((0, 0, 0), await CountsAsync());

        var run = await RunAsync("import", "questions", file, "--bank", "安全教育");
        Assert.Equal(0, run.code);
        Assert.Equal(GiftReport, run.lines);
        var stored = await QueryAsync(db => db.QuestionBank.Join(db.Bank, q => q.bankId, b => b.id, (q, b) => new { b.name, q })
            .OrderBy(x => x.q.id).ToListAsync());
        // The answers show how GIFT is turned into stored form: two options worth 50% each become
        // "A,B", F becomes "B", and text after # becomes the explanation. The category's
        // $course$/top/ is dropped and the rest is put under the bank named on the command line,
        // giving 安全教育/电气.
        Assert.Equal(
        [
            ("安全教育", "1", "单选题", "干粉灭火器使用时应先", "拔掉保险销", "A", "先拔销，再瞄准，后压把。"),
            ("安全教育", "2", "多选题", "火场逃生的正确做法有？", "用湿毛巾捂住口鼻", "A,B", null),
            ("安全教育/电气", "3", "判断题", "电器着火可以直接用水扑灭。", "正确", "B", "会触电。"),
            ("安全教育/电气", "8", "填空题", "发现火情要拨打()报警。", null, "119", null),
        ], stored.Select(x => (x.name, x.q.questionType, x.q.questionTypeName, x.q.questionStem, x.q.optionA, x.q.answer,
            x.q.analyticalDescription)));
        Assert.All(stored, x => Assert.Equal(("1", "0", 1), (x.q.availableFlag, x.q.delFlag, x.q.score)));
        var audit = await QueryAsync(db => db.AuditEntry.OrderBy(a => a.id).Select(a => new { a.staffName, a.action, a.target, a.after }).ToListAsync());
        Assert.Equal(
        [
            ("命令行", "题库.新增", "题库 安全教育"), ("命令行", "题库.新增", "题库 安全教育/电气"),
            ("命令行", "题库.导入", "题库 安全教育"), ("命令行", "题库.导入", "题库 安全教育/电气"),
        ], audit.Select(a => (a.staffName, a.action, a.target)));
        // Entries 0 and 1 record the new banks, so entry 2 is the import into 安全教育, which received
        // 2 of the 4 questions.
        Assert.Equal("导入 2 题（安全.gift）", audit[2].after);

        var again = await RunAsync("import", "questions", file, "--bank", "安全教育");
        Assert.Equal(0, again.code);
        Assert.Equal("skip 2 题库「安全教育」中已有相同的题目", again.lines[0]);
        // The 4 questions stored before are now skipped as duplicates, and the 3 unusable ones are
        // skipped again, which makes 7.
        Assert.Equal("imported 0, skipped 7", again.lines[^1]);
        // The audit count stays at 4 as well: an import that adds nothing leaves no entry.
        Assert.Equal((2, 4, 4), await CountsAsync());
    }

    public static TheoryData<string, string> Encodings => new()
    {
        { "utf-8", "题目.txt" }, { "gbk", "题目.gift" }, { "gb18030", "题目.gift" }, { "utf-16", "题目.gift" },
    };

    [Theory]
    [MemberData(nameof(Encodings))]
    public async Task The_text_is_read_in_the_encodings_editors_in_China_save(string encoding, string name)
    {
        // GetPreamble gives a byte order mark for utf-8 and utf-16 but nothing for gbk, so the
        // import has to recognise that one from the bytes themselves.
        var file = await WriteAsync(name, Encoding.GetEncoding(encoding).GetPreamble().Concat(Encoding.GetEncoding(encoding).GetBytes(Gift)).ToArray());
        var run = await RunAsync("import", "questions", file, "--bank", "安全教育", "--dry-run");
        Assert.Equal(0, run.code);
        Assert.Equal(GiftReport, run.lines);
    }

    [Fact]
    public async Task An_aiken_file_goes_into_its_bank()
    {
        var file = await WriteAsync("急救.aiken", Encoding.UTF8.GetBytes("止血的首选方法是？\nA. 压迫止血\nB. 涂抹牙膏\nANSWER: A\n"));
        var run = await RunAsync("import", "questions", file, "--bank", "急救");
        Assert.Equal(0, run.code);
        Assert.Equal(["ok 1 单选题 止血的首选方法是？", "imported 1, skipped 0"], run.lines);
        // One bank and one question give two audit entries, one for adding the bank and one for
        // the import.
        Assert.Equal((1, 1, 2), await CountsAsync());
    }

    /// <summary>
    /// Each row holds the file name, its bytes, extra arguments, the exit code and part of the
    /// error text. Code 1 stands for a file that cannot be used, 2 for a wrong argument. The first
    /// file repeats 23 bytes 100 times, 2300 in all against a limit of 1000; the last bank name is
    /// one character over the limit of 200.
    /// </summary>
    public static TheoryData<string, byte[], string[], int, string> Refusals => new()
    {
        { "大.gift", Encoding.UTF8.GetBytes(string.Concat(Enumerable.Repeat("火警电话是{=119}\n\n", 100))), ["--Console:ImportFileBytes=1000"], 1, "文件太大" },
        { "题目.docx", Encoding.UTF8.GetBytes("火警电话是{=119}"), [], 1, "不认识的题目文件类型「.docx」" },
        { "题目.gift", [0x50, 0x4B, 0x03, 0x04, 0x00, 0x00, 0x08, 0x00], [], 1, "这不是文本文件" },
        { "题目.gift", Encoding.UTF8.GetBytes("火警电话是{=119}"), ["--bank", " "], 2, "题库名称不能为空" },
        { "题目.gift", Encoding.UTF8.GetBytes("火警电话是{=119}"), ["--bank", new string('库', 201)], 2, "题库名称不能超过 200 个字符" },
    };

    [Theory]
    [MemberData(nameof(Refusals))]
    public async Task A_file_that_cannot_be_read_is_refused_with_the_reason_and_nothing_written(string name, byte[] bytes,
        string[] more, int code, string reason)
    {
        var file = await WriteAsync(name, bytes);
        // Rows that test the bank name bring their own --bank; the others get a valid one, so that
        // the file is the sole reason for the refusal.
        var bank = more.Contains("--bank") ? more : [.. more, "--bank", "安全教育"];
        var run = await RunAsync(["import", "questions", file, .. bank]);
        Assert.Equal(code, run.code);
        Assert.Contains(reason, run.error);
        Assert.Empty(run.lines);
        Assert.Equal((0, 0, 0), await CountsAsync());
    }

    [Fact]
    public async Task A_missing_file_or_bank_is_told()
    {
        var missing = await RunAsync("import", "questions", Path.Combine(_dir, "没有.gift"), "--bank", "安全教育");
        Assert.Equal(1, missing.code);
        Assert.Contains("找不到文件", missing.error);
        // The file exists here, so the exit code 2 comes from the missing --bank argument.
        var noBank = await RunAsync("import", "questions", await WriteAsync("a.gift", [0x41]));
        Assert.Equal(2, noBank.code);
        Assert.Contains("--bank", noBank.error);
    }

    private async Task<string> WriteAsync(string name, byte[] bytes)
    {
        var path = Path.Combine(_dir, name);
        await File.WriteAllBytesAsync(path, bytes);
        return path;
    }

    private Task<(int code, string[] lines, string error)> RunAsync(params string[] command) => ServerCommand.RunAsync(_options, command);

    private Task<(int banks, int questions, int audit)> CountsAsync() =>
        QueryAsync(async db => (await db.Bank.CountAsync(), await db.QuestionBank.CountAsync(), await db.AuditEntry.CountAsync()));

    /// <summary>
    /// Opens a scope per query, so each check reads through a new LearnDbContext and sees what the
    /// command wrote, not entities tracked earlier. The context ends with the scope, so a query
    /// must return loaded results.
    /// </summary>
    private async Task<T> QueryAsync<T>(Func<LearnDbContext, Task<T>> query)
    {
        using var scope = _server.Services.CreateScope();
        return await query(scope.ServiceProvider.GetRequiredService<LearnDbContext>());
    }
}
