/*
 * Runs the import command against the database and data directory of a live server, then checks
 * the report, the stored rows and the files on disk. xUnit makes a new instance for each test, so
 * InitializeAsync gives every test its own directory, server and admin account, and DisposeAsync
 * takes the server and directory down again. Rows, PictureNames and Report belong together: Rows
 * is the sheet, PictureNames the content of the zip, and Report the lines that importing the two
 * must print. The upload and export tests reach the same server over HTTP as the admin.
 */
using System.IO.Compression;
using Microsoft.EntityFrameworkCore;
using Microsoft.Extensions.DependencyInjection;
using Qorv.Learn.Admin.Audit;
using Qorv.Learn.Admin.Staff;
using Qorv.Learn.Server;
using Qorv.Learn.Server.Data;

namespace Qorv.Learn.Admin.Tests;

/// <summary>A question sheet with its pictures zip imported into a running server's database from the command line:
/// the report's lines by row, the pictures stored through the media intake, what a dry run leaves (nothing), a bank
/// exported to the sheet and its pictures and imported again as the same questions, and uploads over the size setting
/// answered by the page.</summary>
public sealed class QuestionSheetImportTests : IAsyncLifetime
{
    /// <summary>
    /// The columns are kind, stem, options A to E, answer, analysis and score. A name in square
    /// brackets after the stem is the stem's picture. An empty score is stored as 1, as the third
    /// and seventh rows show. The order counts, because the tests pick stored questions by index.
    /// </summary>
    private static readonly string[][] Rows =
    [
        ["单选题", "发现火情后应拨打的火警电话是？", "110", "119", "120", "122", "", "B", "火警电话是 119。", "2"],
        ["多选题", "下列属于个人防护用品的有？", "安全帽", "防护手套", "手机", "护目镜", "", "ABD", "", "3"],
        ["判断题", "油锅起火可以直接用水浇灭。", "", "", "", "", "", "错", "用水会使油火飞溅。", ""],
        ["填空题", "火警电话是（），急救电话是（）。", "", "", "", "", "", "119|120", "", "2"],
        ["连线题", "将安全标志与它的含义连线。", "smoke.png", "shock.png", "exit.png", "", "", "A:禁止吸烟,B:当心触电,C:安全出口", "", "3"],
        ["排序题", "请按正确顺序排列触电急救的步骤。", "step-1.png", "step-2.png", "step-3.png", "", "", "ACB", "先断电。", "3"],
        ["图片匹配题", "请选出表示“当心触电”的标志。 [target.png]", "smoke.png", "shock.png", "", "", "", "B", "", ""],
        ["识图题", "图中所示标志的含义是？ [helmet.png]", "禁止通行", "必须戴安全帽", "当心落物", "", "", "B", "", "4"],
        ["排序题", "缺了图片的题目。", "step-1.png", "gone.png", "", "", "", "AB", "", ""],
    ];

    /// <summary>
    /// Numbers are sheet rows with the header as row 1, so the first question is row 2. Full-width
    /// blanks （） are already turned into "()" in row 5, and the bracketed picture names are gone
    /// from rows 8 and 9.
    /// </summary>
    private static readonly string[] Report =
    [
        "ok 2 单选题 发现火情后应拨打的火警电话是？",
        "ok 3 多选题 下列属于个人防护用品的有？",
        "ok 4 判断题 油锅起火可以直接用水浇灭。",
        "ok 5 填空题 火警电话是()，急救电话是()。",
        "ok 6 连线题 将安全标志与它的含义连线。",
        "ok 7 排序题 请按正确顺序排列触电急救的步骤。",
        "ok 8 图片匹配题 请选出表示“当心触电”的标志。",
        "ok 9 识图题 图中所示标志的含义是？",
        "skip 10 图片压缩包中没有 gone.png",
        "imported 8, skipped 1",
    ];

    /// <summary>
    /// gone.png is not among them, so the last row of the sheet is skipped. smoke.png and shock.png
    /// are each used by two questions that are imported, yet eight names must give eight stored
    /// files.
    /// </summary>
    private static readonly string[] PictureNames = ["smoke.png", "shock.png", "exit.png", "step-1.png", "step-2.png", "step-3.png", "target.png", "helmet.png"];

    private readonly string _dir = ConsoleServer.NewDataDirectory();
    private ServerStartOptions _options = null!;
    private RunningServer _server = null!;

    public async Task InitializeAsync()
    {
        // Kept in a field because RunAsync hands the same options to the command, which makes it
        // work on this server's data.
        _options = ConsoleServer.Options(_dir, seed: false);
        _server = await ServerHost.StartAsync(_options);
        using var scope = _server.Services.CreateScope();
        // Adds the admin through the staff service, as the tests that use the web pages have to
        // sign in. This writes an audit entry, so the audit table is not empty when a test starts.
        await scope.ServiceProvider.GetRequiredService<StaffAccounts>().AddAsync(scope.ServiceProvider.GetRequiredService<LearnDbContext>(),
            Actor.CommandLine, ConsoleServer.AdminAccount, ConsoleServer.AdminAccount, StaffRoles.Admin, ConsoleServer.AdminPassword, CancellationToken.None);
    }

    public async Task DisposeAsync()
    {
        // The server stops first so that it no longer holds files in the directory. An IOException
        // while deleting is ignored and does not fail the test.
        await _server.DisposeAsync();
        try { Directory.Delete(_dir, recursive: true); } catch (IOException) { }
    }

    [Fact]
    public async Task A_sheet_with_its_pictures_is_checked_then_imported_and_each_picture_is_stored_once()
    {
        var sheet = await WriteAsync("题目.xlsx", Sheets.Xlsx(Rows, QuestionSheetTests.Header));
        var zip = await WriteAsync("图片.zip", QuestionSheetTests.Zip(PictureNames));

        // The dry run must print the very lines of the real run, "imported 8" included, and end
        // with code 0 although one row is skipped. Only the empty question table and picture
        // folder show that nothing was stored.
        var dry = await RunAsync("import", "questions", sheet, "--bank", "安全教育", "--pictures", zip, "--dry-run");
        Assert.Equal(0, dry.code);
        Assert.Equal(Report, dry.lines);
        Assert.Equal(0, await QueryAsync(db => db.QuestionBank.CountAsync()));
        Assert.Empty(StoredPictures());

        var run = await RunAsync("import", "questions", sheet, "--bank", "安全教育", "--pictures", zip);
        Assert.Equal(0, run.code);
        Assert.Equal(Report, run.lines);
        var stored = await QueryAsync(db => db.QuestionBank.OrderBy(q => q.id).ToListAsync());
        // Answers are brought into the app's form: "ABD" becomes "A,B,D" for a multiple choice and
        // 错 becomes B, while the ordering answer "ACB" stays as it is. Only the line connection
        // has a random order; in "CAB" no letter stands in its own place.
        Assert.Equal(
        [
            ("1", "单选题", "B", 2, null), ("2", "多选题", "A,B,D", 3, null), ("3", "判断题", "B", 1, null), ("8", "填空题", "119|120", 2, null),
            ("4", "连线题", "A:禁止吸烟,B:当心触电,C:安全出口", 3, "CAB"), ("6", "排序题", "ACB", 3, null), ("5", "图片匹配题", "B", 1, null),
            ("7", "识图题", "B", 4, null),
        ], stored.Select(q => (q.questionType, q.questionTypeName, q.answer, q.score, q.randomOrder)));
        Assert.Equal(("正确", "错误"), (stored[2].optionA, stored[2].optionB));
        // Pictures: stored under upFiles/pictures once per file name, the records naming them there.
        Assert.Equal(8, StoredPictures().Length);
        var wires = stored[4];
        Assert.All(new[] { wires.optionA, wires.optionB, wires.optionC, stored[6].questionStemImg, stored[7].questionStemImg },
            p => Assert.Matches("^pictures/[0-9A-Za-z_-]+\\.png$", p));
        // smoke.png is option A of both the line connection and the picture matching question, and
        // both records must name the same stored file.
        Assert.Equal(wires.optionA, stored[6].optionA);
        Assert.Equal(Pixel(QuestionSheetTests.Png("smoke.png")), Pixel(File.ReadAllBytes(Path.Combine(_dir, "upFiles", wires.optionA!))));
        Assert.Equal(("请选出表示“当心触电”的标志。", "图中所示标志的含义是？"), (stored[6].questionStem, stored[7].questionStem));
        Assert.Null(stored[0].questionStemImg);
    }

    [Fact]
    public async Task A_bank_exported_to_the_sheet_and_its_pictures_imports_again_as_the_same_questions()
    {
        var sheet = await WriteAsync("题目.xlsx", Sheets.Xlsx(Rows, QuestionSheetTests.Header));
        var zip = await WriteAsync("图片.zip", QuestionSheetTests.Zip(PictureNames));
        // This import makes the bank 原题, the only one so far, which is why SingleAsync can find it
        // on the next line.
        Assert.Equal(0, (await RunAsync("import", "questions", sheet, "--bank", "原题", "--pictures", zip)).code);
        var bank = await QueryAsync(db => db.Bank.SingleAsync());

        using var admin = new ConsoleClient(_server.BaseAddress);
        Assert.Equal("/admin/home", (await admin.SubmitAsync("/admin", new() { ["account"] = ConsoleServer.AdminAccount, ["password"] = ConsoleServer.AdminPassword })).Redirect);
        var bankPage = await admin.GetAsync($"/admin/banks/{bank.id}");
        Assert.Contains("导出表格", bankPage.Body);
        Assert.Contains("导出图片", bankPage.Body);
        // The sheet and the pictures come from two requests to the same address, told apart by the
        // handler. Both go through the signed-in client.
        var exported = await admin.Http.GetByteArrayAsync($"/admin/banks/{bank.id}/export");
        var pictures = await admin.Http.GetByteArrayAsync($"/admin/banks/{bank.id}/export?handler=Pictures");
        var header = Sheets.Read(exported)[0];
        Assert.Equal(QuestionSheetTests.Header, header);

        var again = await RunAsync("import", "questions", await WriteAsync("导出.xlsx", exported), "--bank", "副本",
            "--pictures", await WriteAsync("导出.zip", pictures));
        // Nothing is skipped this time: the row with the missing picture never became a question,
        // so the export does not hold it.
        Assert.Equal("imported 8, skipped 0", again.lines[^1]);
        var all = await QueryAsync(db => db.QuestionBank.OrderBy(q => q.id).ToListAsync());
        // Both lists are in id order, so the comparison also demands that the export keeps the
        // order of the questions.
        var first = all.Where(q => q.bankId == bank.id).Select(q => Comparable(q)).ToList();
        var second = all.Where(q => q.bankId != bank.id).Select(q => Comparable(q)).ToList();
        Assert.Equal(first, second);
        // Each bank has eight questions, so index 12 is the second bank's copy of the line
        // connection at index 4.
        Assert.NotEqual(all[4].optionA, all[12].optionA); // the same picture, stored anew for the second bank
    }

    [Fact]
    public async Task A_file_or_zip_over_the_size_setting_gets_the_import_page_with_the_reason_not_a_cut_connection()
    {
        using var admin = new ConsoleClient(_server.BaseAddress);
        await admin.SubmitAsync("/admin", new() { ["account"] = ConsoleServer.AdminAccount, ["password"] = ConsoleServer.AdminPassword });
        var sheet = Sheets.Xlsx(Rows.Take(1), QuestionSheetTests.Header);
        // 100 MB: past the web server's own request limit (30 MB) as well as the import's (32 MB).
        var huge = new byte[100 * 1024 * 1024];
        // In the second case the sheet is small and valid, so only the zip can be the cause of the
        // refusal. The last column is a text of the upload page itself, which tells a full page
        // from a bare error.
        var cases = new (string page, byte[] file, byte[]? zip, string message, string form)[]
        {
            ("/admin/banks/import", huge, null, "题目文件超过 32 MB，无法导入", "上传题目文件"),
            ("/admin/banks/import", sheet, huge, "图片压缩包超过 32 MB，无法导入", "上传题目文件"),
            ("/admin/import", huge, null, "文件超过 32 MB，无法导入", "名单文件"), // the student import reads its upload the same way
        };
        foreach (var (page, file, zip, message, form) in cases)
        {
            // The token is taken from the page about to be posted to and sent as the "__form"
            // field.
            var token = await admin.TokenAsync(page);
            using var content = new MultipartFormDataContent { { new StringContent(token), "__form" }, { new StringContent("安全教育"), "bank" } };
            content.Add(new ByteArrayContent(file), "file", "题目.xlsx");
            if (zip is not null) content.Add(new ByteArrayContent(zip), "pictures", "图片.zip");
            using var reply = await admin.Http.PostAsync(page + "?handler=Check", content);
            var body = await reply.Content.ReadAsStringAsync();
            // A status and a body can be read only if the server answers instead of dropping the
            // connection during the upload.
            Assert.Equal(System.Net.HttpStatusCode.RequestEntityTooLarge, reply.StatusCode);
            Assert.Contains(message, body);
            Assert.Contains(form, body); // the page itself, ready for the next try
        }
        // Without the form's token, nothing is looked at.
        using var forged = new MultipartFormDataContent { { new StringContent("安全教育"), "bank" }, { new ByteArrayContent(sheet), "file", "题目.xlsx" } };
        Assert.Equal(System.Net.HttpStatusCode.BadRequest, (await admin.Http.PostAsync("/admin/banks/import?handler=Check", forged)).StatusCode);
        Assert.Equal(0, await QueryAsync(db => db.QuestionBank.CountAsync()));
        // The folder may not exist at all, which counts as empty: no upload was left behind.
        Assert.Empty(Directory.Exists(Path.Combine(_dir, "console-imports")) ? Directory.GetFiles(Path.Combine(_dir, "console-imports")) : []);
    }

    [Fact]
    public async Task An_import_whose_transaction_fails_leaves_no_bank_question_audit_entry_or_picture()
    {
        // The database refuses one row of the file (a trigger), after the pictures were stored and the bank made.
        await QueryAsync(db => db.Database.ExecuteSqlRawAsync(_options.DatabaseProvider is "Postgres"
            ? """
              CREATE FUNCTION refuse_boom() RETURNS trigger AS $$ BEGIN IF NEW."questionStem" = '拒绝这一题' THEN RAISE EXCEPTION 'refused'; END IF; RETURN NEW; END $$ LANGUAGE plpgsql;
              CREATE TRIGGER refuse_boom BEFORE INSERT ON "QuestionBank" FOR EACH ROW EXECUTE FUNCTION refuse_boom();
              """
            : "CREATE TRIGGER refuse_boom BEFORE INSERT ON QuestionBank WHEN NEW.questionStem = '拒绝这一题' BEGIN SELECT RAISE(ABORT, 'refused'); END;"));
        // A well-formed question, so it passes the sheet's checks and fails only on the trigger
        // that looks for its stem. It comes last, after the rows that import without trouble.
        string[] refused = ["单选题", "拒绝这一题", "甲", "乙", "", "", "", "A", "", ""];
        var sheet = await WriteAsync("题目.xlsx", Sheets.Xlsx([.. Rows, refused], QuestionSheetTests.Header));
        var zip = await WriteAsync("图片.zip", QuestionSheetTests.Zip(PictureNames));

        var audit = await QueryAsync(db => db.AuditEntry.CountAsync()); // the staff member made for the tests
        await Assert.ThrowsAnyAsync<DbUpdateException>(() => RunAsync("import", "questions", sheet, "--bank", "安全教育", "--pictures", zip));
        // The audit count is compared with the one taken before the import, not with zero, because
        // of the entry written during set-up.
        Assert.Equal((0, 0, audit), await QueryAsync(async db => (await db.Bank.CountAsync(), await db.QuestionBank.CountAsync(), await db.AuditEntry.CountAsync())));
        Assert.Empty(StoredPictures());
        // GetFiles throws when the folder is missing, so this needs "incoming" to exist and to be
        // empty.
        Assert.Empty(Directory.GetFiles(Path.Combine(_dir, "incoming")));
    }

    [Fact]
    public async Task A_100_MB_file_or_zip_is_refused_from_the_command_line_before_it_is_read()
    {
        var sheet = await WriteAsync("题目.xlsx", Sheets.Xlsx(Rows.Take(1), QuestionSheetTests.Header));
        // The first two cases have an oversized question file of either type; the third has a good
        // sheet with an oversized zip, and gets the same message.
        foreach (var (file, zip) in new (string, string?)[] { (Sparse("大.gift"), null), (Sparse("大.xlsx"), null), (sheet, Sparse("大.zip")) })
        {
            var run = await RunAsync(zip is null ? ["import", "questions", file, "--bank", "安全教育"] : ["import", "questions", file, "--bank", "安全教育", "--pictures", zip]);
            Assert.Equal(1, run.code);
            Assert.Contains("文件太大（100 MB），题目文件最大 32 MB", run.error);
            Assert.Empty(run.lines);
        }
        // The refusal comes before the bank named on the command line is made.
        Assert.Equal(0, await QueryAsync(db => db.Bank.CountAsync()));

        string Sparse(string name)
        {
            var path = Path.Combine(_dir, name);
            using var f = File.Create(path);
            // Sets the length without writing any data: 100 × 1024 × 1024 bytes, the 100 MB that
            // the message names.
            f.SetLength(100L * 1024 * 1024);
            return path;
        }
    }

    /// <summary>A question's fields, a stored picture by a hash of its file.</summary>
    private (string, string?, string?, string?, string?, string?, string?, string?, string?, int, string?, string?) Comparable(Server.Data.QuestionBank q)
    {
        // The id and the bank are left out because they differ between the two copies. Option E
        // and the answer share one element, joined by a bar.
        return (q.questionType!, q.questionTypeName, q.questionStem, Picture(q.questionStemImg), Picture(q.optionA), Picture(q.optionB),
            Picture(q.optionC), Picture(q.optionD), Picture(q.optionE) + "|" + q.answer, q.score, q.analyticalDescription, q.randomOrder);

        // Stored names differ between imports, so a picture is compared by the SHA-256 of its
        // file. Equal hashes mean that storing an exported picture again must give the same bytes.
        // Plain text and null pass through unchanged.
        string? Picture(string? field) => field is not null && field.StartsWith("pictures/", StringComparison.Ordinal)
            ? Convert.ToHexString(System.Security.Cryptography.SHA256.HashData(File.ReadAllBytes(Path.Combine(_dir, "upFiles", field))))
            : field;
    }

    private string[] StoredPictures()
    {
        // The folder can be missing while nothing has been stored, so that case gives an empty
        // array instead of an exception.
        var folder = Path.Combine(_dir, "upFiles", "pictures");
        return Directory.Exists(folder) ? Directory.GetFiles(folder) : [];
    }

    /// <summary>A stored picture is written anew: compared by its size and a pixel.</summary>
    private static (int, int, SkiaSharp.SKColor) Pixel(byte[] png)
    {
        using var bitmap = SkiaSharp.SKBitmap.Decode(png);
        return (bitmap.Width, bitmap.Height, bitmap.GetPixel(5, 5));
    }

    private async Task<string> WriteAsync(string name, byte[] bytes)
    {
        var path = Path.Combine(_dir, name);
        await File.WriteAllBytesAsync(path, bytes);
        return path;
    }

    private Task<(int code, string[] lines, string error)> RunAsync(params string[] command) => ServerCommand.RunAsync(_options, command);

    /// <summary>
    /// Awaits the query before the scope ends, since the context comes from that scope. A query
    /// must therefore load its results itself, with ToListAsync or CountAsync, and not hand back an
    /// unread IQueryable.
    /// </summary>
    private async Task<T> QueryAsync<T>(Func<LearnDbContext, Task<T>> query)
    {
        using var scope = _server.Services.CreateScope();
        return await query(scope.ServiceProvider.GetRequiredService<LearnDbContext>());
    }
}
