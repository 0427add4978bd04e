using Microsoft.Extensions.DependencyInjection;
using Qorv.Learn.Admin;
using Qorv.Learn.Admin.Audit;
using Qorv.Learn.Admin.Questions;
using Qorv.Learn.Server.Data;

namespace Qorv.Learn.Server;

/// <summary>"import questions FILE --bank NAME [--pictures ZIP] [--dry-run]": a GIFT or Aiken file, or a question sheet
/// (.xlsx, .csv) with its pictures zip, into a bank (made when missing). Prints
/// one line per question on standard output ("ok LINE 题型 题干…" or "skip LINE reason") and a last line
/// "imported N, skipped M"; everything is written in one transaction, and nothing with --dry-run. Exit code 0 whether or
/// not questions were skipped, 1 when the file cannot be read at all (the reason on standard error), 2 wrong usage.</summary>
internal static class QuestionImportCommand
{
    public static async Task<int> RunAsync(ServerStartOptions options, string file, string[] more, TextWriter output,
        TextWriter error, CancellationToken ct)
    {
        string? bank = null;
        string? pictures = null;
        var dryRun = false;
        for (var i = 0; i < more.Length; i++)
        {
            var next = i + 1 < more.Length ? more[i + 1] : null;
            switch (more[i])
            {
                case "--bank" when next is not null: bank = next; i++; break;
                case "--pictures" when next is not null: pictures = next; i++; break;
                case "--dry-run": dryRun = true; break;
                default:
                    await error.WriteLineAsync($"不认识的参数：{more[i]}\n{ServerCommands.Usage}");
                    return 2;
            }
        }
        if (bank is null)
        {
            await error.WriteLineAsync("请用 --bank 题库名称 指定导入到哪个题库");
            return 2;
        }
        if (QuestionImport.BankNameProblem(bank) is { } problem)
        {
            await error.WriteLineAsync(problem);
            return 2;
        }
        if (!File.Exists(file))
        {
            await error.WriteLineAsync($"找不到文件：{file}");
            return 1;
        }

        await using var app = await ServerCommands.OpenAsync(options, ct);
        var settings = app.Services.GetRequiredService<ConsoleSettings>();
        var pictureStore = app.Services.GetRequiredService<SheetPictures>();
        var (read, readError) = await QuestionSource.ReadAsync(file, pictures, settings, pictureStore.PictureLimit, ct);
        if (read is null)
        {
            await error.WriteLineAsync(readError);
            return 1;
        }
        using var scope = app.Services.CreateScope();
        var db = scope.ServiceProvider.GetRequiredService<LearnDbContext>();
        var import = scope.ServiceProvider.GetRequiredService<QuestionImport>();
        var zip = pictures is null ? null : await File.ReadAllBytesAsync(pictures, ct);
        QuestionImportReport report;
        try
        {
            report = await import.RunAsync(db, Actor.CommandLine, read, bank, Path.GetFileName(file), dryRun, ct, zip);
        }
        catch (Qorv.Learn.Server.Media.MediaRefusedException e)
        {
            await error.WriteLineAsync(e.Message);
            return 1;
        }
        foreach (var line in report.Lines) await output.WriteLineAsync(line.ToString());
        await output.WriteLineAsync(report.Summary);
        if (dryRun) await error.WriteLineAsync("试运行：未写入任何数据");
        else foreach (var name in report.NewBanks) await error.WriteLineAsync($"已新建题库：{name}");
        return 0;
    }
}
