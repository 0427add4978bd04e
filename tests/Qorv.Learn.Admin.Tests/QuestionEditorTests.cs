/*
 * Drives the question editor in a real browser and compares the page with the stored row. Kinds
 * pairs the actions for each question kind with the values expected in the database, and the first
 * test takes each through the same path: choose the kind, fill in, save, read the row by the id in
 * the address, grade it and check the preview. The second test stays with an unsaved form and a
 * refused upload. UploadAsync waits until a picture has been dealt with, AddBankAsync prepares a
 * bank directly in the database, and Shoot takes the screenshot and checks the page width. Both
 * tests are skipped where no browser is installed.
 */
using Microsoft.EntityFrameworkCore;
using Microsoft.Playwright;
using Qorv.Learn.Grading;
using Qorv.Learn.Server.Data;

namespace Qorv.Learn.Admin.Tests;

/// <summary>The question editor in the real browser: a teacher makes one question of every kind, uploading its
/// pictures, and each is stored in the answer forms the app and the grading library read; the preview shows it as the
/// student's app does; every editor is photographed.</summary>
public sealed class QuestionEditorTests
{
    /// <summary>
    /// Takes the pictures from the server's own seed media in the repository, so the tests need the
    /// source tree and not just the built output.
    /// </summary>
    private static string Seeded(string name) =>
        Path.Combine(ConsoleDocTests.RepositoryRoot(), "src", "Qorv.Learn.Server", "SeedMedia", "questions", name);

    /// <summary>One kind: what the teacher does in its editor, then what must be stored.</summary>
    private sealed record KindCase(string Kind, Func<IPage, Task> Fill, string Answer, string? RandomOrder, string Options);

    /// <summary>
    /// Options holds the columns optionA to optionE joined by "|", with P for an uploaded picture
    /// and nothing for an empty column. There are four separators whatever is filled in, so four
    /// texts end in one "|" and two end in three.
    /// </summary>
    private static readonly KindCase[] Kinds =
    [
        new("1", async p =>
        {
            await p.FillAsync("textarea[name=stem]", "我国规定的一般环境安全电压上限是？");
            foreach (var (l, t) in new[] { ("A", "12V"), ("B", "24V"), ("C", "36V"), ("D", "220V") }) await p.FillAsync($"input[name=option{l}]", t);
            await p.CheckAsync("input[name=right][value=C]");
        }, "C", null, "12V|24V|36V|220V|"),
        new("2", async p =>
        {
            await p.FillAsync("textarea[name=stem]", "下列属于常见的电气火灾原因的有？");
            foreach (var (l, t) in new[] { ("A", "线路老化"), ("B", "超负荷用电"), ("C", "接触不良"), ("D", "按时检修") }) await p.FillAsync($"input[name=option{l}]", t);
            // Ticked in the order C, A, B on purpose: the stored answer must still be "A,B,C".
            await p.CheckAsync("input[name=right][value=C]");
            await p.CheckAsync("input[name=right][value=A]");
            await p.CheckAsync("input[name=right][value=B]");
        }, "A,B,C", null, "线路老化|超负荷用电|接触不良|按时检修|"),
        new("3", async p =>
        {
            await p.FillAsync("textarea[name=stem]", "油锅起火时可以直接用水浇灭。");
            // No option texts are entered for this kind, yet 正确 and 错误 are expected in the row, so
            // the server supplies them; B is therefore "wrong".
            await p.CheckAsync("input[name=right][value=B]");
        }, "B", null, "正确|错误|||"),
        new("4", async p =>
        {
            await p.FillAsync("textarea[name=stem]", "将左侧的安全标志与右侧的含义连线。");
            for (var i = 0; i < 3; i++) await UploadAsync(p, $"option{(char)('A' + i)}", Seeded($"sign-{i + 1}.png"));
            // Right column as it shows: 当心触电, 必须戴安全帽, 禁止吸烟; sign 1 is 禁止吸烟, 2 当心触电, 3 必须戴安全帽.
            foreach (var (l, t) in new[] { ("A", "当心触电"), ("B", "必须戴安全帽"), ("C", "禁止吸烟") }) await p.FillAsync($"input[name=rightText{l}]", t);
            // Each select names the right-hand row that belongs to a left-hand picture. The stored
            // answer pairs the left letter with the text, so A with row C becomes "A:禁止吸烟".
            // RandomOrder lists, for each right-hand row from the top, the left letter it belongs
            // to: 当心触电 is B, 必须戴安全帽 is C, 禁止吸烟 is A, hence "BCA".
            await p.SelectOptionAsync("select[name=pairA]", "C");
            await p.SelectOptionAsync("select[name=pairB]", "A");
            await p.SelectOptionAsync("select[name=pairC]", "B");
        }, "A:禁止吸烟,B:当心触电,C:必须戴安全帽", "BCA", "P|P|P||"),
        new("5", async p =>
        {
            await p.FillAsync("textarea[name=stem]", "请把与中间图片含义相同的标志拖到目标位置。");
            // The target picture belongs to the stem and not to the options, so the expected
            // options count just the four signs.
            await UploadAsync(p, "stemPicture", Seeded("target-electric.png"));
            for (var i = 0; i < 4; i++) await UploadAsync(p, $"option{(char)('A' + i)}", Seeded($"sign-{i + 1}.png"));
            await p.CheckAsync("input[name=right][value=B]");
        }, "B", null, "P|P|P|P|"),
        new("6", async p =>
        {
            await p.FillAsync("textarea[name=stem]", "请按正确顺序排列触电急救的步骤。");
            for (var i = 0; i < 4; i++) await UploadAsync(p, $"option{(char)('A' + i)}", Seeded($"aid-{i + 1}.png"));
            // The answer lists the pieces in slot order: B, D, A, C gives "BDAC", whatever order
            // they were uploaded in.
            foreach (var (slot, piece) in new[] { (1, "B"), (2, "D"), (3, "A"), (4, "C") }) await p.SelectOptionAsync($"select[name=slot{slot}]", piece);
        }, "BDAC", null, "P|P|P|P|"),
        new("7", async p =>
        {
            await p.FillAsync("textarea[name=stem]", "图中所示标志的含义是？");
            await UploadAsync(p, "stemPicture", Seeded("sign-3.png"));
            foreach (var (l, t) in new[] { ("A", "禁止通行"), ("B", "必须戴安全帽"), ("C", "当心落物") }) await p.FillAsync($"input[name=option{l}]", t);
            await p.CheckAsync("input[name=right][value=B]");
        }, "B", null, "禁止通行|必须戴安全帽|当心落物||"),
        new("8", async p =>
        {
            await p.FillAsync("textarea[name=stem]", "灭火器使用口诀是“提、()、瞄、压”，火警电话是()。");
            // One line per blank, in the order of the "()" in the stem. The spaces around 119 and
            // the empty lines are there to be removed, which leaves "拔|119".
            await p.FillAsync("textarea[name=blanks]", "拔\n 119 \n\n");
        }, "拔|119", null, "||||"),
    ];

    [SkippableFact]
    public async Task A_teacher_makes_a_question_of_every_kind_and_each_is_stored_as_the_app_grades_it()
    {
        Skip.If(Browser.Program is null, Browser.Missing);
        await using var server = await ConsoleServer.StartAsync(seed: false);
        await server.AddStaffAsync("wang", "Teach@Console1", StaffRoles.Teacher);
        var bank = await AddBankAsync(server, "安全教育");
        await using var browser = await Browser.LaunchAsync();
        var page = await browser.NewPageAsync(server.BaseAddress, 1280, 800);
        await Browser.SignInAsync(page, "wang", "Teach@Console1");

        foreach (var c in Kinds)
        {
            await page.GotoAsync($"/admin/banks/{bank}");
            await page.SelectOptionAsync("select[name=kind]", c.Kind);
            await page.ClickAsync("text=新建题目");
            // Waits for the editor of the chosen kind before filling it. Attached is enough
            // because an input that is not displayed would not meet the default wait for
            // visibility.
            await page.WaitForSelectorAsync($"input[name=kind][value='{c.Kind}']", new() { State = WaitForSelectorState.Attached });
            await c.Fill(page);
            await page.ClickAsync("button:text-is('保存')");
            // Saving leads to an address that ends in the new question's id; the pattern demands
            // digits at the end, so the unsaved editor's address does not match.
            await page.WaitForURLAsync(new System.Text.RegularExpressions.Regex(@"/admin/banks/questions/\d+$"));
            Assert.Contains("已添加", await page.InnerTextAsync(".note.success"));

            var id = int.Parse(page.Url.Split('/')[^1]);
            var q = await server.QueryAsync(db => db.QuestionBank.SingleAsync(x => x.id == id));
            Assert.Equal((c.Kind, c.Answer, c.RandomOrder, bank), (q.questionType, q.answer, q.randomOrder, q.bankId));
            // A picture's stored path is not known beforehand, so anything under pictures/ is
            // reduced to P. string.Join writes a null column as empty text.
            var options = string.Join("|", new[] { q.optionA, q.optionB, q.optionC, q.optionD, q.optionE }
                .Select(o => o is not null && o.StartsWith("pictures/", StringComparison.Ordinal) ? "P" : o));
            Assert.Equal(c.Options, options);
            // A student giving the answer as the app writes it is right.
            var given = c.Kind == "4" ? AnswerGrading.WireSolution(q.answer!, q.randomOrder, [q.optionA, q.optionB, q.optionC, q.optionD, q.optionE]) : q.answer;
            // Matching questions are stored with texts, so the student's answer is first derived
            // with WireSolution; the other kinds hand back the stored answer itself.
            Assert.True(AnswerGrading.IsRight(q.questionType, q.answer, given, q.randomOrder, [q.optionA, q.optionB, q.optionC, q.optionD, q.optionE]));

            // The preview is the stored question, in the app's look, with its answer; its pictures load.
            var preview = page.Locator(".student-view");
            Assert.Contains(q.questionTypeName!, await preview.Locator(".sv-kind").InnerTextAsync());
            // The preview draws a fill-in's blanks in its own way, so the stem is compared up to
            // the first "()". Stems without blanks are compared whole.
            Assert.StartsWith("1." + q.questionStem!.Split("()")[0], await preview.Locator(".sv-stem").InnerTextAsync());
            Assert.Contains("正确答案:", await preview.Locator(".sv-answer").InnerTextAsync());
            // The browser reports a natural width of 0 for an image that failed to load, so this
            // counts pictures still loading as well as broken ones.
            var broken = await page.EvaluateAsync<int>("[...document.querySelectorAll('.student-view img')].filter(i => !i.complete || i.naturalWidth === 0).length");
            Assert.Equal(0, broken);
            await Shoot(page, $"question-editor-{c.Kind}");
        }

        // What each kind's preview marks as right.
        var lines = await server.QueryAsync(db => db.QuestionBank.Where(x => x.questionType == "4").Select(x => x.id).SingleAsync());
        await page.GotoAsync($"/admin/banks/questions/{lines}");
        Assert.Equal(3, await page.Locator(".sv-wire-lines line").CountAsync());
        Assert.Equal(["当心触电", "必须戴安全帽", "禁止吸烟"], await page.Locator(".sv-wire-item.text").AllInnerTextsAsync());
        // The preview gives the solution in letters as the columns show it: picture A goes to row
        // C, B to A and C to B, the same choices as made in the selects.
        Assert.Contains("正确答案:A:C,B:A,C:B", await page.InnerTextAsync(".sv-answer"));
        var fill = await server.QueryAsync(db => db.QuestionBank.Where(x => x.questionType == "8").Select(x => x.id).SingleAsync());
        await page.GotoAsync($"/admin/banks/questions/{fill}");
        Assert.Equal(["拔", "119"], await page.Locator(".sv-blank").AllInnerTextsAsync());
        // The stored "|" is turned back into line breaks for editing, without the spaces and empty
        // lines that were typed.
        Assert.Equal("拔\n119", await page.InputValueAsync("textarea[name=blanks]"));

        var audit = await server.QueryAsync(db => db.AuditEntry.Where(a => a.action == "题目.新增").Select(a => a.staffName).ToListAsync());
        // One entry for each of the 8 kinds, all under the teacher's name. The bank was added
        // directly to the database and has no part in this count.
        Assert.Equal(8, audit.Count);
        Assert.All(audit, name => Assert.Equal("wang", name));
        await page.GotoAsync($"/admin/banks/{bank}");
        Assert.Equal(8, await page.Locator("tbody tr").CountAsync());
    }

    [SkippableFact]
    public async Task The_preview_shows_the_unsaved_form_and_a_file_that_is_not_a_picture_is_refused_on_its_field()
    {
        Skip.If(Browser.Program is null, Browser.Missing);
        await using var server = await ConsoleServer.StartAsync(seed: false);
        var bank = await AddBankAsync(server, "题库甲");
        await using var browser = await Browser.LaunchAsync();
        var page = await browser.NewPageAsync(server.BaseAddress, 768, 1024);
        await Browser.SignInAsync(page);
        await page.GotoAsync($"/admin/banks/questions?bank={bank}&kind=6");
        Assert.Contains("填好题目后点“预览”", await page.InnerTextAsync(".preview-pane"));

        // The name and MIME type claim a PNG but the bytes are plain text, so the refusal has to
        // come from looking at the content.
        await page.SetInputFilesAsync(".picture-slot:has(input[name=optionA]) .slot-file", new FilePayload
        {
            Name = "步骤.png", MimeType = "image/png", Buffer = "not a picture"u8.ToArray(),
        });
        await page.Locator(".picture-slot[data-state=failed]:has(input[name=optionA])").WaitForAsync();
        // The hidden value stays empty after a failed upload, so saving the form could not refer
        // to a picture that was refused.
        Assert.Equal("", await page.InputValueAsync("input[name=optionA]"));

        // Entered after the failed upload, so option A also shows that a slot can be used again.
        await page.FillAsync("textarea[name=stem]", "请排列疏散演练的步骤。");
        await UploadAsync(page, "optionA", Seeded("step-1.png"));
        await UploadAsync(page, "optionB", Seeded("step-2.png"));
        await page.SelectOptionAsync("select[name=slot1]", "B");
        await page.SelectOptionAsync("select[name=slot2]", "A");
        await page.ClickAsync("button:text-is('预览')");
        Assert.Contains("请排列疏散演练的步骤。", await page.InnerTextAsync(".student-view .sv-stem"));
        // Two of the pieces are filled in, and the preview must show those two without rows for
        // the unused ones.
        Assert.Equal(2, await page.Locator(".sv-sort-row").CountAsync());
        Assert.Contains("正确答案:BA", await page.InnerTextAsync(".sv-answer"));
        // The form keeps what was entered, pictures included; nothing is stored by a preview.
        Assert.StartsWith("pictures/", await page.InputValueAsync("input[name=optionB]"));
        Assert.Equal("A", await page.InputValueAsync("select[name=slot2]"));
        Assert.Equal(0, await server.QueryAsync(db => db.QuestionBank.CountAsync()));
        await Shoot(page, "question-preview");
    }

    /// <summary>
    /// Puts a file into the slot that contains the named field and waits until the slot carries a
    /// state. A refused file sets a state too, so the check is on the field's value, and the slot's
    /// own message explains the failure.
    /// </summary>
    internal static async Task UploadAsync(IPage page, string field, string file)
    {
        var slot = page.Locator($".picture-slot:has(input[name={field}])");
        await slot.Locator(".slot-file").SetInputFilesAsync(file);
        await page.Locator($".picture-slot[data-state]:has(input[name={field}])").WaitForAsync();
        Assert.True((await page.InputValueAsync($"input[name={field}]")).Length > 0, await slot.Locator(".slot-status").InnerTextAsync());
    }

    /// <summary>
    /// Writes the bank straight to the database, without the console and its audit. The id is
    /// filled in by SaveChangesAsync, so it can be read just after that.
    /// </summary>
    internal static Task<int> AddBankAsync(ConsoleServer server, string name) => server.QueryAsync(async db =>
    {
        var bank = new Bank { name = name, createTime = DateTime.Now, modifyTime = DateTime.Now };
        db.Bank.Add(bank);
        await db.SaveChangesAsync();
        return bank.id;
    });

    /// <summary>
    /// Saves a full-page picture with the window size in its name, so the same page at two sizes
    /// gives two files. It is also a layout check: the test fails if the page is wider than the
    /// window and would scroll sideways. The picture is taken first, so it is there to look at when
    /// that check fails.
    /// </summary>
    internal static async Task Shoot(IPage page, string name)
    {
        var size = page.ViewportSize!;
        await page.ScreenshotAsync(new() { Path = Path.Combine(Browser.ScreenshotFolder(), $"{name}-{size.Width}x{size.Height}.png"), FullPage = true });
        var overflow = await page.EvaluateAsync<int>("document.documentElement.scrollWidth - document.documentElement.clientWidth");
        Assert.True(overflow <= 0, $"{page.Url} at {size.Width} px is {overflow} px wider than the window");
    }
}
