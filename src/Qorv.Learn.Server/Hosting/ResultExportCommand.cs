using Microsoft.EntityFrameworkCore;
using Microsoft.Extensions.DependencyInjection;
using Qorv.Learn.Admin.PaperResults;
using Qorv.Learn.Server.Data;

namespace Qorv.Learn.Server;

/// <summary>"export results PAPER-ID FILE.xlsx": a paper's results as the console exports them (every class), written
/// to FILE (replaced when it exists; a failed export leaves no half-written file). Prints "exported N attempts to FILE".
/// Exit code 0 done, 1 no such paper or the file cannot be written, 2 wrong usage.</summary>
internal static class ResultExportCommand
{
    public static async Task<int> RunAsync(ServerStartOptions options, string paperText, string file, string[] more, TextWriter output,
        TextWriter error, CancellationToken ct)
    {
        if (more.Length > 0)
        {
            await error.WriteLineAsync($"不认识的参数：{more[0]}\n{ServerCommands.Usage}");
            return 2;
        }
        if (!int.TryParse(paperText, System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out var paperId))
        {
            await error.WriteLineAsync($"试卷编号应是数字：{paperText}");
            return 2;
        }
        var full = Path.GetFullPath(file);
        if (Path.GetDirectoryName(full) is { } dir && !Directory.Exists(dir))
        {
            await error.WriteLineAsync($"找不到目录：{dir}");
            return 1;
        }

        await using var app = await ServerCommands.OpenAsync(options, ct);
        using var scope = app.Services.CreateScope();
        var db = scope.ServiceProvider.GetRequiredService<LearnDbContext>();
        if (await db.ExaminationPaper.AsNoTracking().FirstOrDefaultAsync(p => p.id == paperId, ct) is not { } paper)
        {
            await error.WriteLineAsync($"没有编号为 {paperId} 的试卷");
            return 1;
        }
        // Written beside the target and moved into place when complete.
        var partial = full + ".part";
        int written;
        try
        {
            await using (var stream = new FileStream(partial, FileMode.Create, FileAccess.ReadWrite, FileShare.None, 1 << 16, useAsync: true))
                written = await ResultExport.WriteAsync(db, ResultScope.Everything, paper, null, stream, ct);
            File.Move(partial, full, overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            File.Delete(partial);
            await error.WriteLineAsync($"无法写入文件 {full}：{e.Message}");
            return 1;
        }
        finally
        {
            if (File.Exists(partial)) File.Delete(partial);
        }
        await output.WriteLineAsync($"exported {written} attempts to {full}");
        return 0;
    }
}
