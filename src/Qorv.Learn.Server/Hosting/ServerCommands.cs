using Microsoft.AspNetCore.Builder;
using Microsoft.Extensions.DependencyInjection;
using Qorv.Learn.Admin.Audit;
using Qorv.Learn.Admin.Staff;
using Qorv.Learn.Server.Data;

namespace Qorv.Learn.Server;

/// <summary>
/// The server program's commands (instead of serving): "admin add NAME --role admin|teacher" reads the password from
/// standard input; "import students FILE [--passwords OUT.xlsx] [--dry-run]" imports a class list; "import questions FILE
/// --bank NAME [--pictures ZIP] [--dry-run]" a question file or sheet into a bank; "export results PAPER-ID FILE.xlsx" a
/// paper's results. All take the
/// server's own settings (--data-dir, --database-provider, --connection-string, any "--Section:Key=value") and bring
/// the database's schema up to date; a running server on the same database sees the change at once.
/// Exit codes: 0 done, 1 refused (the reasons on standard error, nothing written), 2 wrong usage.
/// </summary>
public static class ServerCommands
{
    public static bool IsCommand(string[] args) => args.Length > 0 && args[0] is "admin" or "import" or "export";

    public static async Task<int> RunAsync(string[] args, TextReader input, TextWriter output, TextWriter error,
        CancellationToken ct = default)
    {
        var (options, rest) = ParseSettings(args);
        try
        {
            switch (rest)
            {
                case ["admin", "add", var name, .. var more]:
                    return await AddStaffAsync(options, name, more, input, output, error, ct);
                case ["import", "students", var file, .. var more]:
                    return await StudentImportCommand.RunAsync(options, file, more, output, error, ct);
                case ["import", "questions", var file, .. var more]:
                    return await QuestionImportCommand.RunAsync(options, file, more, output, error, ct);
                case ["export", "results", var paper, var file, .. var more]:
                    return await ResultExportCommand.RunAsync(options, paper, file, more, output, error, ct);
                default:
                    await error.WriteLineAsync(Usage);
                    return 2;
            }
        }
        catch (ConsoleRefusal e)
        {
            await error.WriteLineAsync(e.Message);
            return 1;
        }
    }

    public const string Usage = """
        用法：
          dotnet Qorv.Learn.Server.dll admin add 账号 --role admin|teacher [--name 姓名]   （密码从标准输入读取）
          dotnet Qorv.Learn.Server.dll import students 名单.xlsx|名单.csv --passwords 初始密码.xlsx [--no-new-classes]
          dotnet Qorv.Learn.Server.dll import students 名单.xlsx|名单.csv --dry-run
          dotnet Qorv.Learn.Server.dll import questions 题目.gift|题目.txt|题目.aiken|题目.xlsx|题目.csv --bank 题库名称 [--pictures 图片.zip] [--dry-run]
          dotnet Qorv.Learn.Server.dll export results 试卷编号 成绩.xlsx
        服务器的设置照常可用：--data-dir 目录 --database-provider Sqlite|Postgres --connection-string 连接串
        """;

    /// <summary>The server's own options out of the arguments; what is left is the command.</summary>
    private static (ServerStartOptions options, string[] rest) ParseSettings(string[] args)
    {
        var options = new ServerStartOptions { Seed = false };
        var rest = new List<string>();
        var settings = new List<string>();
        for (var i = 0; i < args.Length; i++)
        {
            var next = i + 1 < args.Length ? args[i + 1] : null;
            switch (args[i])
            {
                case "--data-dir" when next is not null: options.DataDirectory = next; i++; break;
                case "--database-provider" when next is not null: options.DatabaseProvider = next; i++; break;
                case "--connection-string" when next is not null: options.ConnectionString = next; i++; break;
                case var a when a.StartsWith("--", StringComparison.Ordinal) && a.Contains(':') : settings.Add(a); break;
                default: rest.Add(args[i]); break;
            }
        }
        options.Args = settings.ToArray();
        return (options, rest.ToArray());
    }

    /// <summary>The server's services, without listening, over a database brought up to date (not seeded).</summary>
    internal static async Task<WebApplication> OpenAsync(ServerStartOptions options, CancellationToken ct)
    {
        var app = ServerHost.CreateBuilder(options).Build();
        await app.Services.PrepareDatabaseAsync(ct, seed: false);
        return app;
    }

    private static async Task<int> AddStaffAsync(ServerStartOptions options, string account, string[] more, TextReader input,
        TextWriter output, TextWriter error, CancellationToken ct)
    {
        string? role = null, name = null;
        for (var i = 0; i < more.Length; i++)
        {
            var next = i + 1 < more.Length ? more[i + 1] : null;
            switch (more[i])
            {
                case "--role" when next is not null: role = next; i++; break;
                case "--name" when next is not null: name = next; i++; break;
                default:
                    await error.WriteLineAsync($"不认识的参数：{more[i]}\n{Usage}");
                    return 2;
            }
        }
        if (role is null)
        {
            await error.WriteLineAsync("请用 --role admin 或 --role teacher 指定角色");
            return 2;
        }
        var password = ReadPassword(input, error);
        if (password is null)
        {
            await error.WriteLineAsync("没有从标准输入读到密码");
            return 1;
        }
        await using var app = await OpenAsync(options, ct);
        using var scope = app.Services.CreateScope();
        var db = scope.ServiceProvider.GetRequiredService<LearnDbContext>();
        var staff = await scope.ServiceProvider.GetRequiredService<StaffAccounts>()
            .AddAsync(db, Actor.CommandLine, account, name ?? account, role, password, ct);
        await output.WriteLineAsync($"已添加{StaffRoles.Label(staff.role)} {staff.account}");
        return 0;
    }

    /// <summary>The first line of standard input; at a terminal, asked for twice without echo.</summary>
    private static string? ReadPassword(TextReader input, TextWriter error)
    {
        if (!ReferenceEquals(input, Console.In) || Console.IsInputRedirected) return input.ReadLine()?.TrimEnd('\r');
        error.Write("密码：");
        var first = ReadHidden();
        error.Write("再输入一次：");
        var second = ReadHidden();
        if (first != second)
        {
            error.WriteLine("两次输入的密码不一致");
            return null;
        }
        return first;
    }

    private static string ReadHidden()
    {
        var text = new System.Text.StringBuilder();
        while (true)
        {
            var key = Console.ReadKey(intercept: true);
            if (key.Key == ConsoleKey.Enter) break;
            if (key.Key == ConsoleKey.Backspace) { if (text.Length > 0) text.Length--; }
            else if (!char.IsControl(key.KeyChar)) text.Append(key.KeyChar);
        }
        Console.Error.WriteLine();
        return text.ToString();
    }
}
