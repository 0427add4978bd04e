using Microsoft.EntityFrameworkCore;
using Microsoft.Playwright;
using Qorv.Learn.Drive;
using Qorv.Learn.Server;

namespace Qorv.Learn.Admin.Tests;

/// <summary>
/// The school's whole first day, in one story: an empty server, the first administrator from the command line, a class
/// imported in the browser (a bad row first: the dry run names it and nothing is written; then fixed and imported),
/// course content made and published, and the real client signed in as one of the imported students with the
/// password from the exported sheet. Each part is a step below; a new part of the console adds its step here.
/// </summary>
public sealed class ConsoleStoryTests
{
    private const string AdminPassword = "Qorv@Console2027";
    private static readonly string[][] ClassWithABadRow =
    [
        ["2027001", "陈一鸣", "安全工程3班", "2027级", "13900000001", ""],
        ["2027002", "", "安全工程3班", "2027级", "", ""],
        ["2027003", "王浩然", "安全工程3班", "2027级", "", "wang@example.edu.cn"],
    ];

    [SkippableFact]
    public async Task An_empty_school_is_filled_in_the_console_and_an_imported_student_signs_in_to_the_app()
    {
        Skip.If(Browser.Program is null, Browser.Missing);
        var dir = ConsoleServer.NewDataDirectory();
        var options = ConsoleServer.Options(dir, seed: false);
        try
        {
            // The first administrator, from the server program's command line, before the server ever ran.
            using (var output = new StringWriter())
            using (var error = new StringWriter())
            {
                string[] args = ["admin", "add", "chief", "--role", "admin", "--data-dir", dir,
                    .. options.DatabaseProvider is null ? [] : new[] { "--database-provider", options.DatabaseProvider, "--connection-string", options.ConnectionString! }];
                Assert.True(await ServerCommands.RunAsync(args, new StringReader(AdminPassword + "\n"), output, error) == 0, error.ToString());
            }
            await using var server = await ServerHost.StartAsync(options);
            await using var browser = await Browser.LaunchAsync();
            var page = await browser.NewPageAsync(server.BaseAddress);
            await Browser.SignInAsync(page, "chief", AdminPassword);

            var passwords = await ImportClassAsync(page, server);

            // The course half: a module for it, then a course with a chapter, a video lesson (an H.265 phone clip with a
            // rotation flag: transcoded) and a PDF lesson, made and published in these pages.
            const string course = "消防器材实训";
            await CourseStory.AddModuleAsync(page, "消防安全");
            var courseId = await CourseStory.MakeCourseAsync(page, Path.Combine(dir, "made"), course);
            using (var scope = Microsoft.Extensions.DependencyInjection.ServiceProviderServiceExtensions.CreateScope(server.Services))
            {
                var db = Microsoft.Extensions.DependencyInjection.ServiceProviderServiceExtensions
                    .GetRequiredService<Qorv.Learn.Server.Data.LearnDbContext>(scope.ServiceProvider);
                var lessons = await db.CourseCatalog.AsNoTracking().Where(l => l.courseId == courseId && l.leaf).ToListAsync();
                Assert.Equal(2, lessons.Count);
                Assert.All(lessons, l => Assert.True(l.published && l.mediaState == Qorv.Learn.Server.Data.MediaState.Ready));
            }

            var (number, password) = (passwords[1][0], passwords[1][3]);
            using var client = new HeadlessClient(server.BaseAddress.Port);
            client.SignIn(number, password);
            client.Driver.RunUntil(() => client.CurrentScreen is com.qorv.game.ScreenView_HomePage, HeadlessClient.Timeout, "the home page");
            Assert.Equal("陈一鸣", com.qorv.game.LoginManager.Instance?.loginResult?.student?.name);
            client.Driver.RunUntil(() => !client.Ui.IsOpen((int)com.qorv.game.WinEnum.WindowLoading), HeadlessClient.Timeout, "the home page's load");
            CourseStory.OpenInClient(client, course);
        }
        finally
        {
            try { Directory.Delete(dir, recursive: true); } catch (IOException) { }
        }
    }

    /// <summary>The class in the import page: the file with a bad row is checked (the row named, nothing written),
    /// fixed and checked again, imported; the passwords sheet is downloaded. Returns its rows, header first.</summary>
    private static async Task<List<string[]>> ImportClassAsync(IPage page, RunningServer server)
    {
        await page.ClickAsync("aside nav >> text=导入学生");
        await page.SetInputFilesAsync("input[type=file]", Payload("安全工程3班.xlsx", Sheets.Xlsx(ClassWithABadRow)));
        await page.ClickAsync("text=检查（不写入）");
        var problem = page.Locator("tr.problem");
        Assert.Equal(1, await problem.CountAsync());
        Assert.Contains("第 3 行", await problem.InnerTextAsync());
        Assert.Contains("缺少姓名", await problem.InnerTextAsync());
        Assert.Equal(0, await page.Locator("text=确认导入").CountAsync());
        await page.ScreenshotAsync(new() { Path = Path.Combine(Browser.ScreenshotFolder(), "import-dry-run-1280x800.png"), FullPage = true });
        Assert.Equal(0, await CountStudentsAsync(server));

        ClassWithABadRow[1][1] = "李思琪";
        await page.SetInputFilesAsync("input[type=file]", Payload("安全工程3班.xlsx", Sheets.Xlsx(ClassWithABadRow)));
        await page.ClickAsync("text=检查（不写入）");
        Assert.Contains("将新建班级：安全工程3班", await page.InnerTextAsync("main"));
        await page.ClickAsync("text=确认导入 3 名学生");
        await page.Locator("text=已导入 3 名学生").WaitForAsync();
        var download = await page.RunAndWaitForDownloadAsync(() => page.ClickAsync("#passwords"));
        Assert.EndsWith("-初始密码.xlsx", download.SuggestedFilename);
        var sheet = Sheets.Read(await File.ReadAllBytesAsync((await download.PathAsync())!));
        Assert.Equal(["学号", "姓名", "班级", "初始密码"], sheet[0]);
        Assert.Equal(4, sheet.Count);
        Assert.Equal(3, await CountStudentsAsync(server));
        return sheet;
    }

    private static FilePayload Payload(string name, byte[] bytes) =>
        new() { Name = name, MimeType = "application/vnd.openxmlformats-officedocument.spreadsheetml.sheet", Buffer = bytes };

    private static async Task<int> CountStudentsAsync(RunningServer server)
    {
        using var scope = Microsoft.Extensions.DependencyInjection.ServiceProviderServiceExtensions.CreateScope(server.Services);
        var db = Microsoft.Extensions.DependencyInjection.ServiceProviderServiceExtensions
            .GetRequiredService<Qorv.Learn.Server.Data.LearnDbContext>(scope.ServiceProvider);
        return await db.Student.CountAsync();
    }
}
