/*
 * Drives the student import from both of its entrances. The page tests upload a file to the Check
 * handler, which answers with the problems or with a token for the kept file, and then send that
 * token to the Run handler, which does the writing. The command tests call ServerCommands.RunAsync
 * in this process on a data directory of their own and check the exit code and both output
 * streams. Database queries between the steps show what has or has not been written, and the
 * regexes at the end take row numbers, tokens and links out of the HTML.
 */
using System.Net;
using System.Text;
using System.Text.RegularExpressions;
using Microsoft.EntityFrameworkCore;
using Qorv.Learn.Server;
using Qorv.Learn.Server.Data;

namespace Qorv.Learn.Admin.Tests;

/// <summary>The import's dry run and import, through the page and through the server's command.</summary>
public sealed partial class ImportTests
{
    /// <summary>
    /// Three students in two classes. The seeded server already has 安全工程1班, so there just 安全工程3班 is
    /// new; the command test starts without the seed, and there 安全工程1班 has to be made too.
    /// </summary>
    private static readonly string[][] GoodClass =
    [
        ["2027001", "陈一鸣", "安全工程3班", "2027级", "13900000001", "chen@example.edu.cn"],
        ["2027002", "李思琪", "安全工程3班", "2027级", "", ""],
        ["2027101", "刘子涵", "安全工程1班", "2027级", "", ""],
    ];

    [Fact]
    public async Task The_dry_run_names_every_rows_problem_and_writes_nothing()
    {
        await using var server = await ConsoleServer.StartAsync(seed: true);
        using var admin = await server.SignInAsync();
        string[][] rows =
        [
            ["2027001", "陈一鸣", "安全工程1班"],
            ["2027001", "李思琪", "安全工程1班"],      // the same number twice in the file
            ["2026000", "林小安", "安全工程1班"],      // the demo student's number
            ["2027003", "", "安全工程1班"],            // no name
            ["2027004", new string('长', 40), "安全工程1班"],
            ["2027005", "<script>x</script>", "安全工程1班"],
            ["2027006", "王\u0007五", "安全工程1班"],
            ["2027007", "赵六", "不存在的班"],
            ["2027008", "钱七", "安全工程1班", "", "电话号码", "not-an-email"],
            ["2027009", "孙八", "安全工程1班"],         // fine
        ];
        // Counted before the upload and compared at the end, so the test does not depend on how
        // many students the seed holds.
        var before = await server.QueryAsync(db => db.Student.CountAsync());
        var reply = await admin.UploadAsync("/admin/import", "file", "班级.xlsx", Sheets.Xlsx(rows), action: "/admin/import?handler=Check");
        Assert.Equal(HttpStatusCode.BadRequest, reply.Status);
        // ToDictionary throws on a repeated key, so this also requires a single problem row per
        // line, with several problems of one line joined in its text.
        var problems = ProblemRows().Matches(reply.Body).ToDictionary(m => int.Parse(m.Groups[1].Value), m => m.Groups[2].Value);
        Assert.Equal([2, 3, 4, 5, 6, 7, 8, 9, 10], problems.Keys.Order());
        // Both rows of a duplicate are reported, each naming the other's line, so neither is taken
        // as the right one.
        Assert.Contains("学号在文件中重复（第 3 行）", problems[2]);
        Assert.Contains("学号在文件中重复（第 2 行）", problems[3]);
        Assert.Contains("学号 2026000 已存在", problems[4]);
        Assert.Contains("缺少姓名", problems[5]);
        Assert.Contains("姓名不能超过32个字符", problems[6]);
        // The body is raw HTML, so the angle brackets in the message are expected in their encoded
        // form.
        Assert.Contains("姓名不能包含 &lt; &gt; 或控制字符", problems[7]);
        // This name has a bell character (U+0007) in it and falls under the same rule as the
        // markup above.
        Assert.Contains("姓名不能包含", problems[8]);
        Assert.Contains("班级「不存在的班」不存在", problems[9]);
        // One row with two faults: both must be listed, not just the first.
        Assert.Contains("手机号格式不正确；邮箱格式不正确", problems[10]);
        Assert.DoesNotContain("<script>x", reply.Body);
        // Without the confirm button the page offers no way on to the import.
        Assert.DoesNotContain("确认导入", reply.Body);
        Assert.Equal(before, await server.QueryAsync(db => db.Student.CountAsync()));
    }

    [Fact]
    public async Task A_checked_file_imports_in_one_go_and_its_passwords_download_once()
    {
        await using var server = await ConsoleServer.StartAsync(seed: true);
        using var admin = await server.SignInAsync();
        // The GBK file also takes the encoding detection through the page, and createClasses turns
        // the unknown class from a problem into an announcement.
        var check = await admin.UploadAsync("/admin/import", "file", "新生.csv", Sheets.Csv(GoodClass, Sheets.Gbk),
            new() { ["createClasses"] = "true" }, action: "/admin/import?handler=Check");
        Assert.Equal(HttpStatusCode.OK, check.Status);
        Assert.Contains("将新建班级：安全工程3班", check.Body);
        // The token stands for the checked file from here on; the Run request sends it in place of
        // the file.
        var kept = Kept().Match(check.Body).Groups[1].Value;
        // The check alone writes nothing, even when it succeeds.
        Assert.Equal(0, await server.QueryAsync(db => db.Student.CountAsync(s => s.studentNum!.StartsWith("2027"))));

        var run = await admin.SubmitAsync("/admin/import", new() { ["kept"] = kept, ["createClasses"] = "true" }, action: "/admin/import?handler=Run");
        Assert.Contains("已导入 3 名学生", run.Body);
        // The link is read from the reply to the import; the first download uses it up, and the
        // second request below must get 410 Gone.
        var link = Passwords().Match(run.Body).Groups[1].Value;
        var sheet = await admin.Http.GetAsync(link);
        var rows = Sheets.Read(await sheet.Content.ReadAsByteArrayAsync());
        Assert.Equal(["学号", "姓名", "班级", "初始密码"], rows[0]);
        Assert.Equal(["2027001", "2027002", "2027101"], rows.Skip(1).Select(r => r[0]));
        Assert.Equal(HttpStatusCode.Gone, (await admin.GetAsync(link)).Status); // once only

        using var student = new StudentApi(server.BaseAddress);
        // Proves that the password in the sheet is the one stored: column 3 of the first data row
        // signs that student in, with 0 as the API's code for success.
        Assert.Equal(0, await student.SignInAsync(rows[1][0], rows[1][3]));
        var made = await server.QueryAsync(db => db.Student.SingleAsync(s => s.studentNum == "2027001"));
        Assert.Equal(("陈一鸣", "安全工程3班", "13900000001"), (made.name, made.className1, made.phone));
        // SingleAsync fails on more than one match, so the import must leave one audit entry for
        // the whole file, not one per student.
        var entry = await server.QueryAsync(db => db.AuditEntry.SingleAsync(e => e.action == "学生.导入"));
        Assert.Equal("3 名学生（新生.csv）", entry.target);
        Assert.Contains("新建班级：安全工程3班", entry.after);
        // The kept file is gone with the import: it cannot be imported twice.
        var again = await admin.SubmitAsync("/admin/import", new() { ["kept"] = kept }, action: "/admin/import?handler=Run");
        Assert.Contains("已过期", again.Body);
    }

    /// <summary>
    /// The check is a snapshot, so the import has to look at the database again. The student
    /// slipped in between has the number of the file's last row, which means the two rows before it
    /// are good and would stay behind if rows were written one by one.
    /// </summary>
    [Fact]
    public async Task A_student_added_between_the_check_and_the_import_stops_the_whole_import()
    {
        await using var server = await ConsoleServer.StartAsync(seed: true);
        using var admin = await server.SignInAsync();
        var check = await admin.UploadAsync("/admin/import", "file", "a.xlsx", Sheets.Xlsx(GoodClass), new() { ["createClasses"] = "true" },
            action: "/admin/import?handler=Check");
        var kept = Kept().Match(check.Body).Groups[1].Value;
        await admin.SubmitAsync("/admin/students", new()
        {
            ["number"] = "2027101", ["name"] = "插队", ["className"] = "安全工程1班", ["grade"] = "", ["phone"] = "", ["email"] = "",
        });
        var run = await admin.SubmitAsync("/admin/import", new() { ["kept"] = kept, ["createClasses"] = "true" }, action: "/admin/import?handler=Run");
        Assert.Equal(HttpStatusCode.Conflict, run.Status);
        Assert.Contains("学号 2027101 已存在", run.Body);
        // The first row and the new class must both be absent: the import is all or nothing.
        Assert.Equal(0, await server.QueryAsync(db => db.Student.CountAsync(s => s.studentNum == "2027001")));
        Assert.False(await server.QueryAsync(db => db.ClassInfo.AnyAsync(c => c.name == "安全工程3班")));
    }

    [Fact]
    public async Task A_teachers_import_may_not_reach_other_classes_nor_make_new_ones()
    {
        await using var server = await ConsoleServer.StartAsync(seed: true);
        await server.AddStaffAsync("wang", "Teach@Console1", StaffRoles.Teacher); // no classes assigned
        using var wang = await server.SignInAsync("wang", "Teach@Console1");
        var reply = await wang.UploadAsync("/admin/import", "file", "a.xlsx", Sheets.Xlsx(GoodClass), new() { ["createClasses"] = "true" },
            action: "/admin/import?handler=Check");
        // 安全工程1班 exists but is not assigned to this teacher, while 安全工程3班 does not exist; the two
        // get different messages. The createClasses flag sent along has no effect for a teacher,
        // so the missing class stays a problem.
        Assert.Contains("班级「安全工程1班」不由你负责", reply.Body);
        Assert.Contains("班级「安全工程3班」不存在", reply.Body);
        Assert.DoesNotContain("将新建班级", reply.Body);
    }

    [Fact]
    public async Task The_command_refuses_a_file_with_a_bad_row_writes_nothing_then_imports_it_fixed()
    {
        var dir = ConsoleServer.NewDataDirectory();
        var options = ConsoleServer.Options(dir, seed: false);
        // These go at the end of every command so that all the runs work on the same database; the
        // provider and connection string are added just when the test options name one.
        var args = new List<string> { "--data-dir", dir };
        if (options.DatabaseProvider is not null) args.AddRange(["--database-provider", options.DatabaseProvider, "--connection-string", options.ConnectionString!]);
        try
        {
            var file = Path.Combine(dir, "class.xlsx");
            // The workbook is written straight into the data directory, which no command has had a
            // chance to create yet.
            Directory.CreateDirectory(dir);
            string[][] bad = [.. GoodClass, ["2027102", "", "安全工程3班"]];
            await File.WriteAllBytesAsync(file, Sheets.Xlsx(bad));
            var passwords = Path.Combine(dir, "passwords.xlsx");

            // A refusal goes to the error stream with code 1, leaves standard output empty and
            // creates no passwords file.
            var (code, output, error) = await RunAsync(["import", "students", file, "--passwords", passwords, .. args]);
            Assert.Equal(1, code);
            Assert.Contains("第 5 行：缺少姓名", error);
            Assert.Equal("", output);
            Assert.False(File.Exists(passwords));
            (code, _, error) = await RunAsync(["import", "students", file, "--dry-run", .. args]);
            Assert.Equal(1, code);

            await File.WriteAllBytesAsync(file, Sheets.Xlsx(GoodClass));
            (code, output, error) = await RunAsync(["import", "students", file, "--dry-run", .. args]);
            // Even a passed check keeps standard output empty; its summary goes to the error
            // stream.
            Assert.Equal((0, ""), (code, output));
            Assert.Contains("检查通过：3 名学生", error);
            (code, _, error) = await RunAsync(["import", "students", file, .. args]);
            // Code 2 marks a wrongly given command, as opposed to 1 for refused data.
            Assert.Equal(2, code); // no place for the passwords
            Assert.Contains("--passwords", error);

            (code, output, error) = await RunAsync(["import", "students", file, "--passwords", passwords, .. args]);
            Assert.True(code == 0, error);
            // Standard output carries one line per imported student and nothing else; trimming the
            // entries makes the comparison hold for either kind of line ending.
            Assert.Equal(["2027001 陈一鸣 安全工程3班", "2027002 李思琪 安全工程3班", "2027101 刘子涵 安全工程1班"],
                output.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries));
            Assert.Contains("将新建班级：安全工程1班", error);
            // The file holds passwords in plain text, so just its owner may read or write it.
            // Windows has no such mode and the call is not supported there.
            if (!OperatingSystem.IsWindows()) Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(passwords));
            var sheet = Sheets.Read(await File.ReadAllBytesAsync(passwords));
            // The header and three students.
            Assert.Equal(4, sheet.Count);

            // The same file again: every row is refused now, and the existing passwords file is not overwritten.
            (code, _, error) = await RunAsync(["import", "students", file, "--passwords", passwords + ".2", .. args]);
            Assert.Equal(1, code);
            Assert.Contains("第 2 行：学号 2027001 已存在", error);
        }
        finally
        {
            // A file still in use must not replace the test's own result with a cleanup error.
            try { Directory.Delete(dir, recursive: true); } catch (IOException) { }
        }
    }

    [Fact]
    public async Task The_admin_command_reads_the_password_from_standard_input_with_the_students_rules()
    {
        var dir = ConsoleServer.NewDataDirectory();
        var options = ConsoleServer.Options(dir, seed: false);
        string[] settings = options.DatabaseProvider is null ? ["--data-dir", dir]
            : ["--data-dir", dir, "--database-provider", options.DatabaseProvider, "--connection-string", options.ConnectionString!];
        try
        {
            // The order matters, since the cases run one after another on the same data directory:
            // chief must be refused five ways and once for want of a password before it is added,
            // and CHIEF is then refused because account names are compared without regard to case.
            var cases = new (string[] args, string stdin, int code, string message)[]
            {
                (["admin", "add", "chief", "--role", "admin"], "12345678\n", 1, "密码不能全是数字"),
                (["admin", "add", "chief", "--role", "admin"], "chief\n", 1, "密码长度应为8到64位"),
                (["admin", "add", "chief", "--role", "admin"], "password\n", 1, "密码过于常见"),
                (["admin", "add", "chief", "--role", "boss"], "Qorv@Console2027\n", 1, "角色只能是"),
                (["admin", "add", "chief"], "Qorv@Console2027\n", 2, "--role"),
                (["admin", "add", "chief", "--role", "admin"], "", 1, "没有从标准输入读到密码"),
                (["admin", "add", "chief", "--role", "admin", "--name", "校长"], "Qorv@Console2027\n", 0, "已添加管理员 chief"),
                (["admin", "add", "CHIEF", "--role", "teacher"], "Qorv@Console2027\n", 1, "账号 CHIEF 已存在"),
                (["admin", "remove", "chief"], "", 2, "用法"),
            };
            foreach (var (args, stdin, code, message) in cases)
            {
                var (got, output, error) = await RunAsync([.. args, .. settings], stdin);
                // Both streams are searched together, so a case need not say which of them carries
                // its message.
                Assert.True(got == code && (output + error).Contains(message, StringComparison.Ordinal),
                    $"{string.Join(' ', args)} <<< {stdin.Trim()}: {got} {output}{error}");
            }
            // Started after the commands on the same options, the server must accept the account
            // they stored. It is disposed on leaving the try block, before the directory is
            // deleted.
            await using var server = await ServerHost.StartAsync(options);
            using var client = new ConsoleClient(server.BaseAddress);
            var reply = await client.SubmitAsync("/admin", new() { ["account"] = "chief", ["password"] = "Qorv@Console2027" });
            Assert.Equal("/admin/home", reply.Redirect);
        }
        finally
        {
            try { Directory.Delete(dir, recursive: true); } catch (IOException) { }
        }
    }

    /// <summary>
    /// Runs the command without a new process, with text standing in for the three streams. An
    /// empty stdin is at its end at once, which is how the case without a password is made.
    /// </summary>
    private static async Task<(int code, string output, string error)> RunAsync(string[] args, string stdin = "")
    {
        using var output = new StringWriter();
        using var error = new StringWriter();
        var code = await ServerCommands.RunAsync(args, new StringReader(stdin), output, error);
        return (code, output.ToString(), error.ToString());
    }

    /// <summary>
    /// Takes the line number, skips three cells and takes the problem. The problem text ends at the
    /// next angle bracket, which works because brackets inside it are encoded.
    /// </summary>
    [GeneratedRegex("<td>第 (\\d+) 行</td>(?:\\s*<td>[^<]*</td>){3}\\s*<td class=\"problem\">([^<]*)</td>")]
    private static partial Regex ProblemRows();

    /// <summary>
    /// When nothing matches, the group's value is an empty string and no exception is thrown, so a
    /// missing token shows up in the assertions on the next request.
    /// </summary>
    [GeneratedRegex("name=\"kept\" value=\"([0-9a-f]{32})\"")]
    private static partial Regex Kept();

    [GeneratedRegex("href=\"(/admin/import/passwords/[0-9a-f]{32})\"")]
    private static partial Regex Passwords();
}
