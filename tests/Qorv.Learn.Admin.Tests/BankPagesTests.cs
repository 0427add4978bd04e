/*
 * Tests importing question files through the admin console, once in a real browser and once by
 * posting the form directly. A test starts a server of its own without seed data, so the row
 * counts it reads come from its own actions. The import has two steps: a check that reports what
 * would happen and writes nothing, then a confirmation that stores the questions. The browser
 * tests are skipped where no browser is found, and Shoot saves their pages and checks their width.
 */
using Microsoft.EntityFrameworkCore;

namespace Qorv.Learn.Admin.Tests;

/// <summary>The question banks in the real browser: the sample GIFT file checked (nothing written), imported, then the
/// banks and a bank's questions listed; each page photographed at a desk and on a tablet.</summary>
public sealed class BankPagesTests
{
    [SkippableFact]
    public async Task A_teacher_checks_then_imports_the_sample_file_and_finds_its_questions_in_the_banks()
    {
        Skip.If(Browser.Program is null, Browser.Missing);
        await using var server = await ConsoleServer.StartAsync(seed: false);
        // The test signs in under this name, and the audit entries are later expected to carry it.
        await server.AddStaffAsync("wang", "Teach@Console1", Server.Data.StaffRoles.Teacher);
        await using var browser = await Browser.LaunchAsync();
        var page = await browser.NewPageAsync(server.BaseAddress);
        await Browser.SignInAsync(page, "wang", "Teach@Console1");
        var sample = Path.Combine(ConsoleDocTests.RepositoryRoot(), "docs", "samples", "questions.gift");

        await page.ClickAsync("aside nav >> text=题库");
        Assert.Contains("还没有题库", await page.InnerTextAsync("table"));
        await page.ClickAsync("text=导入题目");
        await page.FillAsync("input[name=bank]", "安全教育");
        await page.SetInputFilesAsync("input[name=file]", sample);
        await page.ClickAsync("text=检查（不写入）");
        // The file holds 14 questions, and the 3 skipped ones must match the problem rows counted
        // below.
        Assert.Contains("11 题可以导入，3 题跳过。未写入任何数据。", await page.InnerTextAsync("main"));
        Assert.Contains("将新建题库：安全教育/消防安全、安全教育/用电安全", await page.InnerTextAsync(".note.info"));
        var skipped = await page.Locator("table.import-report tr.problem").AllInnerTextsAsync();
        Assert.Equal(3, skipped.Count);
        Assert.Contains(skipped, row => row.Contains("第 43 行") && row.Contains("问答题无对应题型"));
        // Read from the database as well as the page, since a page could say that nothing was
        // written when something was.
        Assert.Equal(0, await server.QueryAsync(db => db.QuestionBank.CountAsync()));
        await Shoot(page, "bank-import-check");

        await page.ClickAsync("text=确认导入 11 题");
        Assert.Contains("已导入 11 题，跳过 3 题。", await page.InnerTextAsync(".note.success"));
        var audit = await server.QueryAsync(db => db.AuditEntry.Where(a => a.action == "题库.导入").Select(a => a.staffName).ToListAsync());
        // Two entries come from one import, which fills two banks.
        Assert.Equal(["wang", "wang"], audit);

        await page.ClickAsync("text=查看题库");
        var rows = await page.Locator("tbody tr").AllInnerTextsAsync();
        Assert.Equal(2, rows.Count);
        // The inner text of a table row separates its cells with tabs, so this checks the bank's
        // name and its number of questions together. The two banks hold 7 and 4, which makes the
        // 11 imported.
        Assert.StartsWith("安全教育/消防安全\t7", rows[0]);
        Assert.StartsWith("安全教育/用电安全\t4", rows[1]);
        await Shoot(page, "banks");

        await page.ClickAsync("text=安全教育/消防安全");
        Assert.Equal("题库：安全教育/消防安全", await page.InnerTextAsync("header.top h1"));
        var first = await page.Locator("tbody tr").First.InnerTextAsync();
        Assert.Contains("发现火情后应拨打的火警电话是？", first);
        Assert.Contains("A. 119 B. 110 C. 120 D. 122", first);
        await Shoot(page, "bank");

        // Importing the same file again adds nothing: every question is already in its bank.
        await page.ClickAsync("text=导入到此题库");
        await page.FillAsync("input[name=bank]", "安全教育");
        await page.SetInputFilesAsync("input[name=file]", sample);
        await page.ClickAsync("text=检查（不写入）");
        // The 11 stored questions now count as skipped along with the 3 that could not be read
        // before: 11 + 3 = 14.
        Assert.Contains("0 题可以导入，14 题跳过。", await page.InnerTextAsync("main"));
        // With nothing to import the page must not offer the confirm button at all.
        Assert.Equal(0, await page.Locator("text=确认导入").CountAsync());
    }

    [SkippableFact]
    public async Task A_file_that_is_not_a_question_file_is_refused_on_the_page()
    {
        Skip.If(Browser.Program is null, Browser.Missing);
        await using var server = await ConsoleServer.StartAsync(seed: false);
        await using var browser = await Browser.LaunchAsync();
        // A tablet-sized window, so the screenshot and its width check cover the narrow layout.
        var page = await browser.NewPageAsync(server.BaseAddress, 768, 1024);
        await Browser.SignInAsync(page);
        await page.GotoAsync("/admin/banks/import?bank=安全教育");
        // The bank named in the address must already be filled in on the form.
        Assert.Equal("安全教育", await page.InputValueAsync("input[name=bank]"));
        // The file is made in memory. Its name matters here, because the refusal quotes the
        // extension.
        await page.SetInputFilesAsync("input[name=file]", new Microsoft.Playwright.FilePayload
        {
            Name = "名单.docx", MimeType = "application/octet-stream", Buffer = [0x50, 0x4B, 0x03, 0x04],
        });
        await page.ClickAsync("text=检查（不写入）");
        Assert.Contains("不认识的题目文件类型「.docx」", await page.InnerTextAsync(".note.danger"));
        await Shoot(page, "bank-import-refused");
        Assert.Equal(0, await server.QueryAsync(db => db.Bank.CountAsync()));
    }

    /// <summary>
    /// Saves the whole page under its name and window size, then fails if the content is wider than
    /// the window. The picture is taken before the check, so it is there to look at when the check
    /// fails.
    /// </summary>
    private static async Task Shoot(Microsoft.Playwright.IPage page, string name)
    {
        var size = page.ViewportSize!;
        await page.ScreenshotAsync(new() { Path = Path.Combine(Browser.ScreenshotFolder(), $"{name}-{size.Width}x{size.Height}.png"), FullPage = true });
        var overflow = await page.EvaluateAsync<int>("document.documentElement.scrollWidth - document.documentElement.clientWidth");
        Assert.True(overflow <= 0, $"{page.Url} at {size.Width} px is {overflow} px wider than the window");
    }
}

/// <summary>The import page's form without a browser: a file over the size setting and a GBK file with Windows
/// line endings.</summary>
public sealed class BankImportFormTests
{
    /// <summary>
    /// .NET does not offer GBK until this provider is registered; without it GetEncoding("gbk")
    /// would throw. A static constructor runs before the first test of the class.
    /// </summary>
    static BankImportFormTests() => System.Text.Encoding.RegisterProvider(System.Text.CodePagesEncodingProvider.Instance);

    [Fact]
    public async Task A_file_over_the_size_setting_is_refused_with_the_limit_and_a_GBK_file_is_read()
    {
        // The limit is set to 1048576 bytes, which is 1 MB, and the file below is twice that size.
        await using var server = await ConsoleServer.StartAsync(seed: false, ("Console:ImportFileBytes", "1048576"));
        using var admin = await server.SignInAsync();
        var huge = new byte[2 * 1024 * 1024];
        Array.Fill(huge, (byte)'a');
        var refused = await admin.UploadAsync("/admin/banks/import", "file", "大.gift", huge, new() { ["bank"] = "安全教育" },
            action: "/admin/banks/import?handler=Check");
        // The status and the page text are both checked: the reader must get a message with the
        // limit, not a bare error.
        Assert.Equal(System.Net.HttpStatusCode.RequestEntityTooLarge, refused.Status);
        Assert.Contains("文件超过 1 MB，无法导入", refused.Body);

        // Two questions with a blank line between them, encoded in GBK with Windows line endings.
        // Reading the bytes as UTF-8 would garble the Chinese text that the checks below look for.
        var gbk = System.Text.Encoding.GetEncoding("gbk").GetBytes("火警电话是多少？{=119}\r\n\r\n油锅起火可以用水浇灭。{F}\r\n");
        var read = await admin.UploadAsync("/admin/banks/import", "file", "题目.gift", gbk, new() { ["bank"] = "安全教育" },
            action: "/admin/banks/import?handler=Check");
        Assert.Equal(System.Net.HttpStatusCode.OK, read.Status);
        // The answer block in braces is shown as an empty pair of brackets in the question's text.
        Assert.Contains("火警电话是多少？()", read.Body);
        Assert.Contains("油锅起火可以用水浇灭。", read.Body);
        // The form was posted to the Check handler, so even a readable file leaves the database
        // empty.
        Assert.Equal(0, await server.QueryAsync(db => db.QuestionBank.CountAsync()));
    }
}
