/*
 * Starts one child process, drains its two output pipes on separate tasks while waiting for it to
 * exit, and hands back the exit code with the collected text. A non-zero exit code is returned,
 * not thrown, so callers must check it; a program that cannot be started raises
 * MediaRefusedException instead. Cancellation kills the process and rethrows.
 */
using System.Diagnostics;
using System.Text;

namespace Qorv.Learn.Server.Media;

/// <summary>Runs ffprobe or ffmpeg with an argument list (never a shell: a file name is one argument whatever it
/// holds), reads its output as it comes and keeps the last lines of its error output for a failure's reason.</summary>
internal static class ToolRunner
{
    /// <summary>
    /// Output stays empty when the caller passed a line callback, since each line then goes there
    /// instead.
    /// </summary>
    public sealed record Result(int ExitCode, string Output, string ErrorTail);

    public static async Task<Result> RunAsync(string program, IEnumerable<string> args, Action<string>? onOutputLine,
        CancellationToken ct, int keepErrorLines = 12)
    {
        var start = new ProcessStartInfo(program)
        {
            RedirectStandardOutput = true, RedirectStandardError = true, RedirectStandardInput = true, UseShellExecute = false,
            StandardOutputEncoding = Encoding.UTF8, StandardErrorEncoding = Encoding.UTF8,
        };
        foreach (var a in args) start.ArgumentList.Add(a);
        using var process = new Process { StartInfo = start };
        try
        {
            process.Start();
        }
        catch (System.ComponentModel.Win32Exception e)
        {
            throw new MediaRefusedException($"服务器缺少 {Path.GetFileName(program)}（{e.Message}），无法处理视频，请联系管理员安装 ffmpeg");
        }
        process.StandardInput.Close();
        var output = new StringBuilder();
        var errors = new Queue<string>();
        // Both pipes must be read while the process runs: a full one would block the child, and
        // the wait for its exit would not end.
        var readOut = Task.Run(async () =>
        {
            while (await process.StandardOutput.ReadLineAsync(CancellationToken.None) is { } line)
            {
                if (onOutputLine is null) output.AppendLine(line);
                else onOutputLine(line);
            }
        }, CancellationToken.None);
        var readErr = Task.Run(async () =>
        {
            while (await process.StandardError.ReadLineAsync(CancellationToken.None) is { } line)
            {
                if (line.Length == 0) continue;
                lock (errors)
                {
                    // With the default of 12 lines, the tail holds at most 12 × 300 characters
                    // plus line breaks.
                    errors.Enqueue(line.Length > 300 ? line[..300] : line);
                    while (errors.Count > keepErrorLines) errors.Dequeue();
                }
            }
        }, CancellationToken.None);
        try
        {
            await process.WaitForExitAsync(ct);
        }
        catch (OperationCanceledException)
        {
            // Cancelling the wait alone would leave the program running.
            try { process.Kill(entireProcessTree: true); } catch (InvalidOperationException) { }
            throw;
        }
        // The process can exit before its last lines are read, so output and errors are complete
        // only after both readers end.
        await Task.WhenAll(readOut, readErr);
        string tail;
        lock (errors) tail = string.Join("\n", errors);
        return new Result(process.ExitCode, output.ToString(), tail);
    }
}
