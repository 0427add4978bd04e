using Microsoft.Extensions.DependencyInjection;
using Qorv.Learn.Admin;
using Qorv.Learn.Admin.Audit;
using Qorv.Learn.Admin.Import;
using Qorv.Learn.Admin.Security;
using Qorv.Learn.Server.Data;

namespace Qorv.Learn.Server;

/// <summary>"import students FILE [--passwords OUT.xlsx] [--dry-run] [--no-new-classes]": the console's import from the
/// command line. Each refused row goes to standard error as "第 N 行：…" and nothing is written (exit 1); an import
/// prints each student made as "学号 姓名 班级" on standard output and writes the initial passwords to OUT.xlsx (only
/// its owner may read it). Classes the file names that do not exist yet are made, unless --no-new-classes.</summary>
internal static class StudentImportCommand
{
    public static async Task<int> RunAsync(ServerStartOptions options, string file, string[] more, TextWriter output,
        TextWriter error, CancellationToken ct)
    {
        string? passwords = null;
        var dryRun = false;
        var newClasses = true;
        for (var i = 0; i < more.Length; i++)
        {
            var next = i + 1 < more.Length ? more[i + 1] : null;
            switch (more[i])
            {
                case "--passwords" when next is not null: passwords = next; i++; break;
                case "--dry-run": dryRun = true; break;
                case "--no-new-classes": newClasses = false; break;
                default:
                    await error.WriteLineAsync($"不认识的参数：{more[i]}\n{ServerCommands.Usage}");
                    return 2;
            }
        }
        if (!dryRun && passwords is null)
        {
            // The initial passwords are shown nowhere else: an import without a place for them would lose them.
            await error.WriteLineAsync("请用 --passwords 文件.xlsx 指定初始密码表的保存位置（或用 --dry-run 只检查）");
            return 2;
        }
        if (!File.Exists(file))
        {
            await error.WriteLineAsync($"找不到文件：{file}");
            return 1;
        }
        if (passwords is not null && File.Exists(passwords))
        {
            await error.WriteLineAsync($"初始密码表 {passwords} 已存在，不会覆盖");
            return 1;
        }

        await using var app = await ServerCommands.OpenAsync(options, ct);
        var settings = app.Services.GetRequiredService<ConsoleSettings>();
        var read = StudentSheet.Read(await File.ReadAllBytesAsync(file, ct), file, settings);
        if (read.Error is not null)
        {
            await error.WriteLineAsync(read.Error);
            return 1;
        }
        using var scope = app.Services.CreateScope();
        var db = scope.ServiceProvider.GetRequiredService<LearnDbContext>();
        var import = scope.ServiceProvider.GetRequiredService<StudentImport>();
        var everything = ClassScope.Everything;
        var check = await import.CheckAsync(db, everything, read.Rows, newClasses, ct);
        foreach (var name in check.NewClasses) await error.WriteLineAsync($"将新建班级：{name}");
        if (!check.CanImport)
        {
            await ReportAsync(check, error);
            return 1;
        }
        if (dryRun)
        {
            await error.WriteLineAsync($"检查通过：{check.Rows.Count} 名学生可以导入（未写入）");
            return 0;
        }
        IReadOnlyList<ImportedStudent> made;
        try
        {
            made = await import.RunAsync(db, Actor.CommandLine, everything, read.Rows, newClasses, Path.GetFileName(file), ct);
        }
        catch (ImportRefused refused)
        {
            await ReportAsync(refused.Check, error);
            return 1;
        }
        await WritePrivateAsync(passwords!, Spreadsheets.Passwords(made), ct);
        foreach (var s in made) await output.WriteLineAsync($"{s.Number} {s.Name} {s.ClassName}");
        await error.WriteLineAsync($"已导入 {made.Count} 名学生；初始密码表：{passwords}");
        return 0;
    }

    private static async Task ReportAsync(ImportCheck check, TextWriter error)
    {
        foreach (var r in check.Refused) await error.WriteLineAsync($"第 {r.Row.Line} 行：{string.Join("；", r.Problems)}");
        await error.WriteLineAsync($"{check.Refused.Count()} 行有问题，未写入任何数据");
    }

    /// <summary>Writes the passwords sheet readable by its owner only (on Unix), made new: an existing file is refused.</summary>
    private static async Task WritePrivateAsync(string path, byte[] bytes, CancellationToken ct)
    {
        var options = new FileStreamOptions { Mode = FileMode.CreateNew, Access = FileAccess.Write };
        if (!OperatingSystem.IsWindows()) options.UnixCreateMode = UnixFileMode.UserRead | UnixFileMode.UserWrite;
        await using var stream = new FileStream(path, options);
        await stream.WriteAsync(bytes, ct);
    }
}
