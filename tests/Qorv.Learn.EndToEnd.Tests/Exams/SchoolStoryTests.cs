/*
 * Plays one exam round across the admin console, the server and the student client, all on one
 * fresh server. A teacher account is added first; a browser session then imports the questions,
 * builds and publishes the paper and returns its id. TakePaper uses that id for two clients in
 * turn, and a second browser session checks the results those attempts produce, down to the
 * exported workbook. The expected figures all follow from four questions of 25 points and one
 * student with all of them right and one with none. Browser and database work goes through OnPool,
 * which blocks the test until it is done.
 */
using System.Globalization;
using System.Text.RegularExpressions;
using Microsoft.EntityFrameworkCore;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Playwright;
using MiniExcelLibs;
using Qorv.Learn.Admin.Audit;
using Qorv.Learn.Admin.Staff;
using Qorv.Learn.Server;
using Qorv.Learn.Server.Data;
using static Qorv.Learn.EndToEnd.Tests.Exams.ExamClient;

namespace Qorv.Learn.EndToEnd.Tests.Exams;

/// <summary>
/// The school's whole round, with every part real: in Debian's chromium a teacher imports a GIFT file into a bank,
/// builds a paper of its questions and publishes it; the real client signs in as two students of the teacher's class
/// who take it, one passing and one failing; the teacher's results page shows both attempts, the histogram and a pass
/// rate of 50 %, the item analysis each question, and the exported workbook is read back cell by cell.
/// </summary>
[Collection(EndToEndCollection.Name)]
public sealed class SchoolStoryTests
{
    /// <summary>
    /// AddTeacherOfClassOne creates the account with these values and StaffBrowser signs in with
    /// them, so both read the same constants.
    /// </summary>
    private const string Teacher = "wang";
    private const string TeacherPassword = "Teach@Console1";
    private const string Classmate = "s01"; // 张伟, 安全工程1班 like the demo student

    /// <summary>
    /// Four questions separated by blank lines: two choices, where = marks the right answer and ~ a
    /// wrong one, and two true/false, where the text after # is feedback. The count is built into
    /// the checks below: 4 imported, 4 x 25 points = 100, four rows in the item analysis and four
    /// point columns in the workbook.
    /// </summary>
    private const string Gift = """
        // 期末复习题（GIFT）
        ::火警::发现火情后应拨打的火警电话是？{=119 ~110 ~120 ~122}

        ::灭火器::使用干粉灭火器时，喷嘴应对准？{=火焰根部 ~火焰顶部 ~烟雾最浓处}

        ::油锅::油锅起火时可以直接用水浇灭。{F#应盖上锅盖。}

        ::通道::安全出口和疏散通道必须保持畅通。{T}
        """;

    [SkippableFact]
    public void A_teacher_imports_builds_and_publishes_two_students_take_it_and_the_results_show_who_passed()
    {
        // Checked before the server starts, so a machine without chromium skips the test at once.
        Skip.If(HeadlessChromium.Program is null, "chromium is not installed (scripts/test.sh installs Debian's package)");
        using var server = new FreshServer();
        AddTeacherOfClassOne(server);
        // The Guid keeps runs side by side from sharing a file; it must exist until the upload
        // below and is deleted in the finally block.
        var giftFile = Path.Combine(Path.GetTempPath(), $"期末复习-{Guid.NewGuid():N}.gift");
        File.WriteAllText(giftFile, Gift);
        try
        {
            // The lambda returns the paper's id, and its browser is closed before the students
            // begin.
            var paperId = OnPool(async () =>
            {
                await using var browser = await StaffBrowser.LaunchAsync(server.Server.BaseAddress);
                var page = browser.Page;
                await page.ClickAsync("aside nav >> text=题库");
                await page.ClickAsync("text=导入题目");
                // The bank name typed here is the label by which the bank is picked when the paper
                // is filled.
                await page.FillAsync("input[name=bank]", "期末复习");
                await page.SetInputFilesAsync("input[name=file]", giftFile);
                // The check reports what would be imported without writing; the questions enter
                // the bank with the confirmation below.
                await page.ClickAsync("text=检查（不写入）");
                Assert.Contains("4 题可以导入，0 题跳过。未写入任何数据。", await page.InnerTextAsync("main"));
                await page.ClickAsync("text=确认导入 4 题");
                Assert.Contains("已导入 4 题", await page.InnerTextAsync(".note.success"));

                await page.ClickAsync("aside nav >> text=试卷");
                await page.FillAsync("#new-paper input[name=name]", "期末安全测验");
                await page.FillAsync("#new-paper input[name=passScore]", "60");
                await page.ClickAsync("text=创建（草稿）");
                // The pattern ends in digits, so this waits for the new paper's own page. The id
                // is then the last part of the address: /admin/papers/12 gives 12.
                await page.WaitForURLAsync(new Regex("/admin/papers/\\d+$"));
                var id = int.Parse(page.Url.Split('/').Last(), CultureInfo.InvariantCulture);
                await page.ClickAsync("a.button:text(\"从题库选题\")");
                await page.SelectOptionAsync("select[name=bank]", new SelectOptionValue { Label = "期末复习" });
                await page.ClickAsync("text=筛选");
                // The filter leaves the bank's four imported questions; each is ticked and gets 25
                // points, which makes the total of 100 checked below.
                foreach (var box in await page.Locator("input[name=ids]").AllAsync()) await box.CheckAsync();
                await page.FillAsync("input[name=points]", "25");
                await page.ClickAsync("text=加入试卷");
                Assert.Contains("总分 100", await page.InnerTextAsync(".paper-figures"));
                await page.ClickAsync("text=发布试卷");
                Assert.Contains("试卷已发布", await page.InnerTextAsync(".note.success"));
                return id;
            });

            // Two students of 安全工程1班 in the real client: the demo student gets every answer right, the classmate none.
            var scores = new[] { (SeedSettings.DemoAccount, right: true), (Classmate, right: false) }.Select(s => TakePaper(server, paperId, s.Item1, s.right)).ToList();
            // ToList has already run the two clients one after the other, so the demo student
            // hands in first. AssertSheet relies on that order for its rows.
            Assert.Equal([(100, 1), (0, 0)], scores);

            OnPool(async () =>
            {
                await using var browser = await StaffBrowser.LaunchAsync(server.Server.BaseAddress);
                var page = browser.Page;
                await page.ClickAsync("aside nav >> text=成绩");
                await page.ClickAsync("text=期末安全测验");
                // Commit ends the wait once the navigation is accepted, before the page is
                // complete; the selector below waits for the attempts table.
                await page.WaitForURLAsync($"**/admin/results/papers/{paperId}", new() { WaitUntil = WaitUntilState.Commit });
                await page.WaitForSelectorAsync("#attempts");
                // Scores of 100 and 0 give a mean and a median of 50, and one pass out of two
                // gives 50%. Task.WhenAll returns the texts in the order of the ids, whichever is
                // read first.
                Assert.Equal(["2", "2", "50", "50", "100", "0", "50%"],
                    await Task.WhenAll(new[] { "takers", "attempt-count", "mean", "median", "highest", "lowest", "pass-rate" }.Select(f => page.InnerTextAsync("#" + f))));
                // Ten bars: the score 0 falls into the first and 100 into the last, so the top
                // score does not need a bar of its own.
                var bars = await page.Locator("svg rect.bar").EvaluateAllAsync<string[]>("bars => bars.map(b => b.dataset.count)");
                Assert.Equal(["1", "0", "0", "0", "0", "0", "0", "0", "0", "1"], bars);
                var attempts = await page.Locator("#attempts tbody tr[data-attempt-id]").AllInnerTextsAsync();
                Assert.Equal(2, attempts.Count);
                Assert.Contains(attempts, r => r.Contains("林小安") && r.Contains("100"));
                Assert.Contains(attempts, r => r.Contains("张伟") && r.Contains("安全工程1班"));
                await Screenshots.Console(page, "story-results");

                await page.ClickAsync("nav.tabs >> text=试题分析");
                // The page's own parts are what is waited for, not its load event (on a loaded machine that came late).
                await page.WaitForURLAsync($"**/admin/results/papers/{paperId}/items", new() { WaitUntil = WaitUntilState.Commit });
                await page.WaitForSelectorAsync("#item-analysis tbody tr[data-question-id]");
                var items = page.Locator("#item-analysis tbody tr[data-question-id]");
                Assert.Equal(4, await items.CountAsync());
                for (var i = 0; i < 4; i++)
                {
                    var row = items.Nth(i);
                    // One of two students has each question right, hence 50%. The cell may hold
                    // more lines, so just the first is compared.
                    Assert.Equal("50%", (await row.Locator(".share-right").InnerTextAsync()).Split('\n')[0].Trim());
                    // The student with the full score has the question right and the one with zero
                    // has it wrong, so it separates the two completely.
                    Assert.Equal("1.00", (await row.Locator(".discrimination").InnerTextAsync()).Trim());
                    // Reading an attribute fails in Playwright when several elements match, so
                    // this also shows that a single wrong answer is listed.
                    Assert.Equal("1", await row.Locator(".wrong-answers li").GetAttributeAsync("data-count"));
                }
                await Screenshots.Console(page, "story-items");

                // The workbook the page's button downloads.
                var download = await page.RunAndWaitForDownloadAsync(() => page.ClickAsync("#export"));
                Assert.EndsWith(".xlsx", download.SuggestedFilename);
                // The file is read while the browser is still open, because Playwright deletes
                // downloads when their context closes.
                await using (var sheet = await download.CreateReadStreamAsync())
                {
                    using var bytes = new MemoryStream();
                    await sheet.CopyToAsync(bytes);
                    AssertSheet(bytes.ToArray());
                }
                // OnPool needs a result from its work; this one is not used.
                return 0;
            });
        }
        finally
        {
            File.Delete(giftFile);
        }
    }

    /// <summary>The header, then one row per attempt in the order handed in: the points of each question, the total,
    /// passed or not.</summary>
    private static void AssertSheet(byte[] xlsx)
    {
        // Columns 0 to 2 and 5 to 10 are compared exactly. Columns 3 and 4, the time of handing in
        // and the minutes taken, differ from run to run and are just parsed.
        using var s = new MemoryStream(xlsx);
        // Without a header row the headings come back as rows[0] and can be compared like data.
        // Cells become culture-free text, so a numeric 25 reads "25" and an empty cell "".
        // DateTime must be matched before IFormattable, which it also implements, to get the
        // sortable form.
        var rows = s.Query(useHeaderRow: false).Cast<IDictionary<string, object?>>()
            .Select(r => r.Values.Select(v => v switch
            {
                null => "",
                DateTime d => d.ToString("s", CultureInfo.InvariantCulture),
                IFormattable f => f.ToString(null, CultureInfo.InvariantCulture),
                _ => v.ToString() ?? "",
            }).ToArray()).ToList();
        // The header and two attempts.
        Assert.Equal(3, rows.Count);
        Assert.Equal(["学号", "姓名", "班级", "交卷时间", "用时（分钟）", "第1题", "第2题", "第3题", "第4题", "总分", "是否通过"], rows[0]);
        Assert.Equal(["2026000", "林小安", "安全工程1班"], rows[1][..3]);
        Assert.Equal(["25", "25", "25", "25", "100", "通过"], rows[1][5..]);
        Assert.Equal(["2026001", "张伟", "安全工程1班"], rows[2][..3]);
        Assert.Equal(["0", "0", "0", "0", "0", "未通过"], rows[2][5..]);
        foreach (var row in rows.Skip(1))
        {
            Assert.True(DateTime.TryParse(row[3], CultureInfo.InvariantCulture, out _), row[3]);
            // Zero minutes is accepted, since the client may finish the paper almost at once.
            Assert.True(double.TryParse(row[4], CultureInfo.InvariantCulture, out var minutes) && minutes >= 0, row[4]);
        }
    }

    /// <summary>Signs the student in, opens the paper from the test list, answers every question (rightly or not)
    /// through its view and hands it in; the score and pass flag the score page shows.</summary>
    private static (int score, int passed) TakePaper(FreshServer server, int paperId, string account, bool right)
    {
        // Each student gets a client of their own, disposed before the next one starts. Both
        // accounts sign in with the demo password.
        using var c = new HeadlessClient(server.Port);
        c.SignIn(account, SeedSettings.DemoPassword);
        c.Driver.RunUntil(() => c.CurrentScreen is com.qorv.game.ScreenView_HomePage, HeadlessClient.Timeout, "the home screen");
        WaitUntilLoaded(c);
        var page = StartFromList(c, paperId, ComponentQuestionMode.Exam);
        var total = page.examinationPaper!.Total;
        Assert.Equal(4, total);
        // With four questions the next button is clicked three times, as the last question has
        // none after it.
        for (var n = 1; n <= total; n++)
        {
            // Answer returns false when it could not enter an answer; stopping here names the
            // question instead of leaving a wrong score to explain.
            Assert.True(Answer(c, page, right), $"question {n} could not be answered");
            if (n < total) c.Click(com.qorv.game.WinEnum.TestPage, "Canvas/ComponentTitleJump/Panel/NextQuestion");
        }
        var score = SubmitAndConfirm(c);
        return (score._data!.testScore, score._data.passFlag);
    }

    /// <summary>
    /// The staff account is added first because the link to the class needs its id. SingleAsync
    /// throws unless exactly one class has the name, so changed seed data fails here and not later
    /// in the results.
    /// </summary>
    private static void AddTeacherOfClassOne(FreshServer server) => OnPool(async () =>
    {
        using var scope = server.Server.Services.CreateScope();
        var db = scope.ServiceProvider.GetRequiredService<LearnDbContext>();
        var staff = await scope.ServiceProvider.GetRequiredService<StaffAccounts>()
            .AddAsync(db, Actor.CommandLine, Teacher, Teacher, StaffRoles.Teacher, TeacherPassword, CancellationToken.None);
        var classOne = await db.ClassInfo.Where(c => c.name == "安全工程1班").Select(c => c.id).SingleAsync();
        db.StaffClass.Add(new StaffClass { staffId = staff.id, classId = classOne });
        return await db.SaveChangesAsync();
    });

    // Off the test thread: a headless client may have set a context there that only its frames run.
    private static T OnPool<T>(Func<Task<T>> work) => Task.Run(work).GetAwaiter().GetResult();

    /// <summary>Debian's chromium through Playwright with the teacher signed in to the console.</summary>
    private sealed class StaffBrowser : IAsyncDisposable
    {
        private readonly IPlaywright _playwright;
        private readonly IBrowser _browser;

        /// <summary>
        /// Private, so that a StaffBrowser comes from LaunchAsync and is already signed in when the
        /// caller gets it.
        /// </summary>
        private StaffBrowser(IPlaywright playwright, IBrowser browser, IPage page) { _playwright = playwright; _browser = browser; Page = page; }

        public IPage Page { get; }

        public static async Task<StaffBrowser> LaunchAsync(Uri server)
        {
            var playwright = await Playwright.CreateAsync();
            // Starts the installed chromium instead of a browser downloaded by Playwright. Program
            // may be null, which the test rules out by skipping before it gets here.
            var browser = await playwright.Chromium.LaunchAsync(new BrowserTypeLaunchOptions
            {
                ExecutablePath = HeadlessChromium.Program, Headless = true,
                Args = ["--lang=zh-CN", "--disable-gpu", "--no-first-run", "--disable-background-networking", "--disable-component-update", "--disable-sync"],
            });
            // BaseURL lets the pages be opened by path, as in "/admin" below, and AcceptDownloads
            // is needed for the workbook. The locale matches the Chinese texts the tests click on.
            var context = await browser.NewContextAsync(new BrowserNewContextOptions
            {
                BaseURL = server.ToString(), ViewportSize = new ViewportSize { Width = 1280, Height = 800 }, Locale = "zh-CN", AcceptDownloads = true,
            });
            var page = await context.NewPageAsync();
            // Sixty seconds for each action or wait that sets no limit of its own.
            page.SetDefaultTimeout(60_000);
            await page.GotoAsync("/admin");
            await page.FillAsync("input[name=account]", Teacher);
            await page.FillAsync("input[name=password]", TeacherPassword);
            await page.ClickAsync("button[type=submit]");
            // Reaching the home page proves the sign-in; with a refused password this wait times
            // out.
            await page.WaitForURLAsync("**/admin/home");
            return new StaffBrowser(playwright, browser, page);
        }

        /// <summary>
        /// The browser is closed before the Playwright driver it is controlled through.
        /// </summary>
        public async ValueTask DisposeAsync()
        {
            await _browser.DisposeAsync();
            _playwright.Dispose();
        }
    }

    private static class Screenshots
    {
        /// <summary>Into the console's screenshot folder when QORV_CONSOLE_SCREENSHOTS is set, else the temp folder.</summary>
        public static async Task Console(IPage page, string name)
        {
            // An empty variable counts as unset because of the length check.
            var folder = Environment.GetEnvironmentVariable("QORV_CONSOLE_SCREENSHOTS") is { Length: > 0 } set
                ? Path.GetFullPath(set) : Path.Combine(Path.GetTempPath(), "qorv-console-screens");
            Directory.CreateDirectory(folder);
            // FullPage takes in the whole scrolled height, so the 1280x800 in the name is the
            // window's size and the picture can be taller.
            await page.ScreenshotAsync(new() { Path = Path.Combine(folder, $"{name}-1280x800.png"), FullPage = true });
        }
    }
}
