/*
 * Drives the console over HTTP, and the export command in process, and compares what comes back
 * with figures worked by hand. InitializeAsync gives each test its own server and school, so the
 * expected numbers rest on those seven attempts alone. Page tests fetch HTML and cut values out of
 * it with the regex helpers, which lean on element ids, classes and data- attributes in the
 * markup. Export tests pass through Download and ReadSheet, which turn a workbook into rows of
 * text. Positions in AttemptIds count from 0 in the order stored, while QuestionIds, ClassIds and
 * StudentIds are indexed from 1.
 */
using System.Net;
using System.Text.RegularExpressions;
using MiniExcelLibs;
using Qorv.Learn.Server;
using Qorv.Learn.Server.Data;

namespace Qorv.Learn.Admin.Tests.Results;

/// <summary>The results pages and the export over <see cref="ResultsSchool"/>, as an administrator and as a teacher of
/// 消防1班 only.</summary>
public sealed partial class ResultPagesTests : IAsyncLifetime
{
    /// <summary>
    /// Null only until InitializeAsync has run, which xUnit awaits before the test body.
    /// </summary>
    private ConsoleServer _server = null!;
    private ResultsSchool _school = null!;

    /// <summary>
    /// xUnit builds a new instance of the class for each test and calls this first, so rows one
    /// test adds, such as the teacher's class, don't reach another. The server must be up before
    /// the school is written, because the school is written through its services.
    /// </summary>
    public async Task InitializeAsync()
    {
        _server = await ConsoleServer.StartAsync(seed: false);
        _school = await ResultsSchool.WriteAsync(_server.Server.Services);
    }

    public async Task DisposeAsync() => await _server.DisposeAsync();

    [Fact]
    public async Task The_paper_page_shows_the_figures_the_histogram_and_every_attempt()
    {
        using var admin = await _server.SignInAsync();
        var page = await admin.GetAsync($"/admin/results/papers/{_school.PaperId}");
        Assert.Equal(HttpStatusCode.OK, page.Status);
        // Four of the seven attempts reach the mark of 50: 4 / 7 = 57.14 %, shown to one decimal.
        Assert.Equal("57.1%", Figure(page.Body, "pass-rate"));
        // Six takers for seven attempts, since the first and last are one student's. The mean is
        // 375 / 7 = 53.57, shown as 53.6.
        Assert.Equal(("6", "7", "53.6", "50", "100", "25"),
            (Figure(page.Body, "takers"), Figure(page.Body, "attempt-count"), Figure(page.Body, "mean"), Figure(page.Body, "median"),
             Figure(page.Body, "highest"), Figure(page.Body, "lowest")));
        // Ten bands of the 100 marks: three 25s fall in the third, the 50 in the sixth, two 75s in
        // the eighth and the 100 in the last.
        Assert.Equal(["0", "0", "3", "0", "0", "1", "0", "2", "0", "1"], Bars().Matches(page.Body).Select(m => m.Groups[1].Value));
        // Without a sort parameter the newest attempt comes first, the reverse of the order
        // stored.
        Assert.Equal(_school.AttemptIds.AsEnumerable().Reverse(), AttemptRows(page.Body));
        Assert.Contains("75%", ClassRow(page.Body, _school.ClassIds[1]));

        // Sorted by score, highest first (equal scores in the order stored); one class alone.
        var byScore = await admin.GetAsync($"/admin/results/papers/{_school.PaperId}?sort=-score");
        // Ids are turned into positions so that the order can be read: 6 is the 100, 1 and 2 the
        // two 75s, 3 the 50, and 0, 4 and 5 the 25s.
        Assert.Equal([6, 1, 2, 3, 0, 4, 5], AttemptRows(byScore.Body).Select(id => _school.AttemptIds.IndexOf(id)));
        var oneClass = await admin.GetAsync($"/admin/results/papers/{_school.PaperId}?class={_school.ClassIds[2]}");
        Assert.Equal([5, 4, 2], AttemptRows(oneClass.Body).Select(id => _school.AttemptIds.IndexOf(id)));
        // One pass (the 75) in the class's three attempts, so the figures follow the class filter
        // as well as the rows.
        Assert.Equal("33.3%", Figure(oneClass.Body, "pass-rate"));

        var items = await admin.GetAsync($"/admin/results/papers/{_school.PaperId}/items");
        Assert.Equal(HttpStatusCode.OK, items.Status);
        var q4 = ItemRow(items.Body, _school.QuestionIds[4]);
        Assert.Contains("data-flag=\"reversed\"", q4);
        // The high group (100 and the first 75) has one of two right, 0.5; the low group (the last
        // two 25s) has both right, 1.0. The index is 0.5 − 1.0 = −0.5, and a negative one is
        // flagged as reversed.
        Assert.Contains("-0.50", q4);
        Assert.Contains("data-answer=\"119|110\" data-count=\"1\"", q4);

        // The attempt as the student saw it: a4 left question 4 empty and passed on the mark.
        var review = await admin.GetAsync($"/admin/results/attempts/{_school.AttemptIds[3]}");
        Assert.Equal(HttpStatusCode.OK, review.Status);
        // An empty answer gets a verdict of its own, apart from a wrong one. Question 5 is right
        // yet carries no points, so the 50 comes from questions 1 and 3 at 25 each.
        Assert.Equal(["right", "wrong", "right", "blank", "right", "wrong"], Verdicts().Matches(review.Body).Select(m => m.Groups[1].Value));
        Assert.Contains("A. 固体火", review.Body);
        Assert.Contains("及格", review.Body);

        // 消防2班's wrong-question books: question 3 missed by students 3, 5 and 6; question 6 by the same three, but student 3
        // has taken it out of the book; questions 1 and 2 by students 5 and 6.
        var missed = await admin.GetAsync($"/admin/results/classes/{_school.ClassIds[2]}");
        // Each tuple is question, students who missed it, students who still keep it in their
        // book. The most missed come first, and ties stand in question order; question 6 keeps its
        // place by the 3 who missed it, not the 2 who kept it.
        Assert.Equal([(3, "3", "3"), (6, "3", "2"), (1, "2", "2"), (2, "2", "2")], MissedRows(missed.Body));

        var student = await admin.GetAsync($"/admin/results/students/{_school.StudentIds[1]}");
        // Student 1's two attempts, the newest first as on the paper page.
        Assert.Equal([_school.AttemptIds[6], _school.AttemptIds[0]], AttemptRows(student.Body));
        Assert.Equal(HttpStatusCode.NotFound, (await admin.GetAsync("/admin/results/papers/999999")).Status);
        Assert.Equal(HttpStatusCode.NotFound, (await admin.GetAsync("/admin/results/attempts/999999")).Status);
    }

    [Fact]
    public async Task A_teacher_sees_the_attempts_of_their_classes_only()
    {
        var teacher = await _server.AddStaffAsync("zhou", "Teach@Console1", StaffRoles.Teacher);
        // The teacher's link to the class is saved before the sign-in below. The row count is
        // returned only because the lambda has to yield a value.
        await _server.QueryAsync(async db =>
        {
            db.StaffClass.Add(new StaffClass { staffId = teacher.id, classId = _school.ClassIds[1] });
            return await db.SaveChangesAsync();
        });
        using var zhou = await _server.SignInAsync("zhou", "Teach@Console1");
        var page = await zhou.GetAsync($"/admin/results/papers/{_school.PaperId}");
        // The whole-paper figures shrink to the teacher's class: attempts 25, 75, 50 and 100 by
        // three students, three of them passes, 3 / 4 = 75 %.
        Assert.Equal(("3", "4", "75%"), (Figure(page.Body, "takers"), Figure(page.Body, "attempt-count"), Figure(page.Body, "pass-rate")));
        Assert.Equal([6, 3, 1, 0], AttemptRows(page.Body).Select(id => _school.AttemptIds.IndexOf(id)));
        Assert.DoesNotContain("消防2班", page.Body);
        var items = await zhou.GetAsync($"/admin/results/papers/{_school.PaperId}/items");
        Assert.Contains("data-attempts=\"4\"", items.Body);
        var sheet = ReadSheet(await Download(zhou, $"/admin/results/papers/{_school.PaperId}/export"));
        // The export is limited in the same way but runs in the order stored, oldest first, unlike
        // the page. R001 stands twice, once for each of that student's attempts.
        Assert.Equal(["R001", "R002", "R004", "R001"], sheet.Skip(1).Select(r => r[0]));

        var other = _school.ClassIds[2];
        // Asking for another class by name is refused outright rather than answered with an empty
        // result, whether it is reached through an attempt, a student, the class itself or the
        // class filter. The path is the assertion message, so a failure tells which address let
        // the teacher in.
        foreach (var path in new[]
                 {
                     $"/admin/results/attempts/{_school.AttemptIds[2]}", $"/admin/results/students/{_school.StudentIds[3]}",
                     $"/admin/results/classes/{other}", $"/admin/results/papers/{_school.PaperId}?class={other}",
                     $"/admin/results/papers/{_school.PaperId}/items?class={other}", $"/admin/results/papers/{_school.PaperId}/export?class={other}",
                 })
            Assert.True((await zhou.GetAsync(path)).Status == HttpStatusCode.Forbidden, path);
        // The teacher's own class and attempt still open, which shows that the refusals above
        // depend on the class and not on the role.
        Assert.Equal(HttpStatusCode.OK, (await zhou.GetAsync($"/admin/results/classes/{_school.ClassIds[1]}")).Status);
        Assert.Equal(HttpStatusCode.OK, (await zhou.GetAsync($"/admin/results/attempts/{_school.AttemptIds[0]}")).Status);
    }

    [Fact]
    public async Task The_export_holds_a_row_per_attempt_with_the_points_of_each_question()
    {
        using var admin = await _server.SignInAsync();
        var sheet = ReadSheet(await Download(admin, $"/admin/results/papers/{_school.PaperId}/export"));
        // The tests below read cells by these positions: 0 to 4 describe the attempt, 5 to 10 hold
        // the six questions, 11 the total and 12 the result. A new column shifts them.
        Assert.Equal(["学号", "姓名", "班级", "交卷时间", "用时（分钟）", "第1题", "第2题", "第3题", "第4题", "第5题", "第6题", "总分", "是否通过"], sheet[0]);
        // One entry per attempt in the order stored. Question 5 shows 0 points although every
        // attempt has it right, so the points cannot be read as verdicts; the full 100 is four
        // questions at 25.
        var expected = new[]
        {
            ("R001", "消防1班", "0 0 25 0 0 0", "25", "未通过"),
            ("R002", "消防1班", "25 25 25 0 0 0", "75", "通过"),
            ("R003", "消防2班", "25 25 0 25 0 0", "75", "通过"),
            ("R004", "消防1班", "25 0 25 0 0 0", "50", "通过"),
            ("R005", "消防2班", "0 0 0 25 0 0", "25", "未通过"),
            ("R006", "消防2班", "0 0 0 25 0 0", "25", "未通过"),
            ("R001", "消防1班", "25 25 25 25 0 0", "100", "通过"),
        };
        Assert.Equal(expected.Length + 1, sheet.Count);
        for (var i = 0; i < expected.Length; i++)
        {
            var row = sheet[i + 1];
            // The range leaves out its end, so 5..11 takes the six question cells and stops before
            // the total.
            Assert.Equal(expected[i], (row[0], row[2], string.Join(" ", row[5..11]), row[11], row[12]));
            Assert.Equal("学生" + row[0][^1], row[1]);
            Assert.Equal("12.5", row[4]);
            // Attempts were handed in ten minutes apart: the first at 08:10, the seventh at 09:10.
            Assert.Equal(new DateTime(2027, 1, 4, 8, 0, 0).AddMinutes(10 * (i + 1)), DateTime.Parse(row[3], System.Globalization.CultureInfo.InvariantCulture));
        }
        // One class, and a paper nobody took: its header row alone.
        var oneClass = ReadSheet(await Download(admin, $"/admin/results/papers/{_school.PaperId}/export?class={_school.ClassIds[2]}"));
        Assert.Equal(["R003", "R005", "R006"], oneClass.Skip(1).Select(r => r[0]));
        var empty = ReadSheet(await Download(admin, $"/admin/results/papers/{_school.EmptyPaperId}/export"));
        // The header still names all the questions, so the columns come from the paper and not
        // from its attempts.
        Assert.Equal([sheet[0]], empty);
    }

    [Fact]
    public async Task The_command_line_export_writes_the_same_sheet()
    {
        using var admin = await _server.SignInAsync();
        var web = ReadSheet(await Download(admin, $"/admin/results/papers/{_school.PaperId}/export"));
        var file = Path.Combine(_server.DataDirectory, "结果", "成绩.xlsx");
        // The command does not create a missing folder, as the last failing run below shows, so
        // the test makes it first.
        Directory.CreateDirectory(Path.GetDirectoryName(file)!);
        var (code, output, error) = await RunAsync("export", "results", _school.PaperId.ToString(), file);
        Assert.True(code == 0, error);
        Assert.Equal($"exported 7 attempts to {file}", output.Trim());
        Assert.Equal(web, ReadSheet(await File.ReadAllBytesAsync(file)));

        // Exit code 1 stands for a request that can't be carried out, here an unknown paper or a
        // missing folder; 2 stands for an argument that isn't a number.
        Assert.Equal(1, (await RunAsync("export", "results", "999999", file)).code);
        Assert.Equal(2, (await RunAsync("export", "results", "seven", file)).code);
        Assert.Equal(1, (await RunAsync("export", "results", _school.PaperId.ToString(), Path.Combine(_server.DataDirectory, "没有", "x.xlsx"))).code);
        // The first two failed runs were given this same file, and it must still hold the earlier
        // sheet.
        Assert.Equal(web, ReadSheet(await File.ReadAllBytesAsync(file)));
    }

    /// <summary>
    /// Runs the command in the test's own process with its output captured. The data directory, and
    /// the provider and connection string when set, are those the server was started with, so the
    /// command reads the database the pages read.
    /// </summary>
    private async Task<(int code, string output, string error)> RunAsync(params string[] command)
    {
        var options = _server.StartOptions;
        var args = new List<string>(command) { "--data-dir", _server.DataDirectory };
        if (options.DatabaseProvider is { } provider) args.AddRange(["--database-provider", provider]);
        if (options.ConnectionString is { } cs) args.AddRange(["--connection-string", cs]);
        var output = new StringWriter();
        var error = new StringWriter();
        var code = await ServerCommands.RunAsync([.. args], TextReader.Null, output, error);
        return (code, output.ToString(), error.ToString());
    }

    /// <summary>
    /// Status and media type are checked before the bytes are handed on, so an error page fails
    /// here with a clear message and not later as an unreadable workbook.
    /// </summary>
    private static async Task<byte[]> Download(ConsoleClient client, string path)
    {
        var reply = await client.Http.GetAsync(path);
        Assert.Equal(HttpStatusCode.OK, reply.StatusCode);
        Assert.Equal("application/vnd.openxmlformats-officedocument.spreadsheetml.sheet", reply.Content.Headers.ContentType?.MediaType);
        return await reply.Content.ReadAsByteArrayAsync();
    }

    /// <summary>Every row, header first, each cell as invariant text (a date as ISO text).</summary>
    private static List<string[]> ReadSheet(byte[] xlsx)
    {
        using var s = new MemoryStream(xlsx);
        // Query reads lazily, so ToList must finish while the stream is open. DateTime has to be
        // matched before IFormattable, which it also implements, or dates would lose their ISO
        // form. Empty cells become empty strings, which lets rows be compared as plain text.
        return s.Query(useHeaderRow: false).Cast<IDictionary<string, object?>>()
            .Select(r => r.Values.Select(v => v switch
            {
                null => "",
                DateTime d => d.ToString("s", System.Globalization.CultureInfo.InvariantCulture),
                IFormattable f => f.ToString(null, System.Globalization.CultureInfo.InvariantCulture),
                _ => v.ToString() ?? "",
            }).ToArray()).ToList();
    }

    /// <summary>
    /// Takes the text between the tag carrying this id and the next tag. A missing id throws with
    /// its name, so a changed page isn't mistaken for a wrong figure.
    /// </summary>
    private static string Figure(string html, string id) =>
        Regex.Match(html, $"id=\"{id}\"[^>]*>([^<]*)<") is { Success: true } m ? m.Groups[1].Value : throw new Xunit.Sdk.XunitException($"no #{id}");

    /// <summary>
    /// Keeps the order of the page, which the sorting checks depend on. It matches only while
    /// data-attempt-id is the row's first attribute.
    /// </summary>
    private static List<int> AttemptRows(string html) =>
        Regex.Matches(html, "<tr data-attempt-id=\"(\\d+)\"").Select(m => int.Parse(m.Groups[1].Value)).ToList();

    /// <summary>
    /// Singleline lets the pattern run across the line breaks inside a row. The question's id is
    /// turned back into its number by its place in QuestionIds; an id not found there comes out as
    /// -1 and fails the comparison.
    /// </summary>
    private List<(int question, string students, string kept)> MissedRows(string html) =>
        Regex.Matches(html, "<tr data-question-id=\"(\\d+)\".*?<td class=\"students\">(\\d+)</td>\\s*<td class=\"kept\">(\\d+)</td>", RegexOptions.Singleline)
            .Select(m => (Array.IndexOf(_school.QuestionIds, int.Parse(m.Groups[1].Value)), m.Groups[2].Value, m.Groups[3].Value)).ToList();

    /// <summary>
    /// The lazy match ends at the first closing tag, so one row is returned. No match gives an
    /// empty string, on which the caller's Contains fails.
    /// </summary>
    private static string ClassRow(string html, int classId) => Regex.Match(html, $"<tr data-class-id=\"{classId}\".*?</tr>", RegexOptions.Singleline).Value;

    private static string ItemRow(string html, int questionId) =>
        Regex.Match(html, $"<tr data-question-id=\"{questionId}\".*?</tr>", RegexOptions.Singleline).Value;

    [GeneratedRegex("<rect class=\"bar\" data-range=\"[^\"]*\" data-count=\"(\\d+)\"")]
    private static partial Regex Bars();

    [GeneratedRegex("<li class=\"question [a-z]+\" data-verdict=\"([a-z]+)\"")]
    private static partial Regex Verdicts();
}
