/*
 * Drives the admin console's question import and export in a real browser against a server started
 * for each test. The first test follows one sheet through the whole path: template download, a
 * check that writes nothing, the confirmed import, then the bank's sheet and pictures downloaded
 * again. Its steps build on each other, so the counts and row positions asserted late depend on
 * the rows typed in early. The second test sends an oversized file and expects the form back with
 * a reason. Both finish their stages with Shoot, which takes screenshots and also fails on pages
 * that scroll sideways.
 */
using Microsoft.EntityFrameworkCore;
using Microsoft.Playwright;

namespace Qorv.Learn.Admin.Tests;

/// <summary>The question sheet in the real browser: the template downloaded, a sheet with its pictures zip checked (a
/// row with a missing picture reported by its row), imported, and the bank's export downloaded.</summary>
public sealed class QuestionSheetPagesTests
{
    [SkippableFact]
    public async Task A_teacher_imports_a_sheet_with_its_pictures_zip_and_exports_the_bank()
    {
        // Skipping comes before the server starts, so a machine without a browser reports the test
        // as skipped and starts nothing.
        Skip.If(Browser.Program is null, Browser.Missing);
        await using var server = await ConsoleServer.StartAsync(seed: false);
        await server.AddStaffAsync("wang", "Teach@Console1", Server.Data.StaffRoles.Teacher);
        await using var browser = await Browser.LaunchAsync();
        var page = await browser.NewPageAsync(server.BaseAddress);
        await Browser.SignInAsync(page, "wang", "Teach@Console1");

        await page.GotoAsync("/admin/banks/import");
        var template = await page.RunAndWaitForDownloadAsync(() => page.ClickAsync("text=下载表格模板"));
        Assert.Equal("题目导入模板.xlsx", template.SuggestedFilename);
        Assert.Equal(QuestionSheetTests.Header, Sheets.Read(await File.ReadAllBytesAsync((await template.PathAsync())!))[0]);

        // Three rows are good and the last is bad: it names step-9.png, which the zip below leaves
        // out. The header is row 1, so this fourth entry is reported as row 5.
        string[][] rows =
        [
            ["单选题", "发现火情后应拨打的火警电话是？", "110", "119", "120", "122", "", "B", "火警电话是 119。", "2"],
            ["判断题", "油锅起火可以直接用水浇灭。", "", "", "", "", "", "错", "", ""],
            ["连线题", "将安全标志与它的含义连线。", "smoke.png", "shock.png", "", "", "", "A:禁止吸烟,B:当心触电", "", "3"],
            ["排序题", "请按正确顺序排列触电急救的步骤。", "step-1.png", "step-9.png", "", "", "", "BA", "", ""],
        ];
        await page.FillAsync("input[name=bank]", "安全标志");
        await page.SetInputFilesAsync("input[name=file]", new FilePayload
        {
            Name = "题目.xlsx", MimeType = "application/octet-stream", Buffer = Sheets.Xlsx(rows, QuestionSheetTests.Header),
        });
        await page.SetInputFilesAsync("input[name=pictures]", new FilePayload
        {
            Name = "图片.zip", MimeType = "application/zip", Buffer = QuestionSheetTests.Zip("smoke.png", "shock.png", "step-1.png"),
        });
        await page.ClickAsync("text=检查（不写入）");
        Assert.Contains("3 题可以导入，1 题跳过。未写入任何数据。", await page.InnerTextAsync("main"));
        var skipped = await page.Locator("table.import-report tr.problem").AllInnerTextsAsync();
        Assert.Contains("第 5 行", Assert.Single(skipped));
        Assert.Contains("图片压缩包中没有 step-9.png", skipped[0]);
        // The server was started unseeded, so a count of zero shows that the check stored no
        // question, not even the three it accepted.
        Assert.Equal(0, await server.QueryAsync(db => db.QuestionBank.CountAsync()));
        await Shoot(page, "bank-import-sheet-check");

        await page.ClickAsync("text=确认导入 3 题");
        Assert.Contains("已导入 3 题，跳过 1 题。", await page.InnerTextAsync(".note.success"));
        // SingleAsync throws unless exactly one question has this type, which the matching row
        // gives. Its option A must name a file that is really on disk under upFiles.
        var wires = await server.QueryAsync(db => db.QuestionBank.SingleAsync(q => q.questionType == "4"));
        Assert.True(File.Exists(Path.Combine(server.DataDirectory, "upFiles", wires.optionA!)));

        await page.ClickAsync("text=查看题库");
        await page.ClickAsync("text=安全标志");
        await Shoot(page, "bank-with-export");
        var export = await page.RunAndWaitForDownloadAsync(() => page.ClickAsync("text=导出表格"));
        Assert.Equal("安全标志.xlsx", export.SuggestedFilename);
        var sheet = Sheets.Read(await File.ReadAllBytesAsync((await export.PathAsync())!));
        // Four rows are the header plus the three imported questions, so index 3 is the matching
        // question, third in import order.
        Assert.Equal(4, sheet.Count);
        Assert.Equal(["连线题", "将安全标志与它的含义连线。"], sheet[3][..2]);
        // The export carries the stored picture name, a generated one, instead of the uploaded
        // smoke.png.
        Assert.Matches(@"^pictures-[0-9A-Za-z_-]+\.png$", sheet[3][2]);
        var pictures = await page.RunAndWaitForDownloadAsync(() => page.ClickAsync("text=导出图片"));
        Assert.Equal("安全标志-图片.zip", pictures.SuggestedFilename);
    }

    [SkippableFact]
    public async Task A_file_past_the_web_servers_request_limit_gets_the_page_with_the_reason()
    {
        Skip.If(Browser.Program is null, Browser.Missing);
        await using var server = await ConsoleServer.StartAsync(seed: false);
        await using var browser = await Browser.LaunchAsync();
        var page = await browser.NewPageAsync(server.BaseAddress);
        await Browser.SignInAsync(page);
        // 40 MB: more than the import takes (32 MB) and than the web server's own request limit (30 MB).
        var big = Path.Combine(server.DataDirectory, "大.xlsx");
        // SetLength gives the file its size without building 40 MB in memory. The block closes the
        // file before the browser opens it for upload.
        await using (var file = File.Create(big)) file.SetLength(40L * 1024 * 1024);
        await page.GotoAsync("/admin/banks/import");
        await page.FillAsync("input[name=bank]", "安全教育");
        await page.SetInputFilesAsync("input[name=file]", big);
        await page.ClickAsync("text=检查（不写入）");
        Assert.Equal("题目文件超过 32 MB，无法导入", await page.InnerTextAsync(".note.danger"));
        // The bank name typed before the refusal must still be in the form, so the teacher need
        // not enter it again.
        Assert.Equal("安全教育", await page.InputValueAsync("input[name=bank]"));
        await Shoot(page, "bank-import-too-large");
    }

    private static async Task Shoot(IPage page, string name)
    {
        foreach (var (w, h) in new[] { (1280, 800), (390, 844) })
        {
            await page.SetViewportSizeAsync(w, h);
            await page.ScreenshotAsync(new() { Path = Path.Combine(Browser.ScreenshotFolder(), $"{name}-{w}x{h}.png"), FullPage = true });
            // Content 420 px wide in a 390 px window gives 30 and fails; zero or less means
            // nothing sticks out sideways.
            var overflow = await page.EvaluateAsync<int>("document.documentElement.scrollWidth - document.documentElement.clientWidth");
            Assert.True(overflow <= 0, $"{page.Url} at {w} px is {overflow} px wider than the window");
        }
        // The desktop size is put back because the caller goes on clicking in the same page.
        await page.SetViewportSizeAsync(1280, 800);
    }
}
