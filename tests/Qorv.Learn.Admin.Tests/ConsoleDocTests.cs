using System.Diagnostics;
using System.Text.RegularExpressions;

namespace Qorv.Learn.Admin.Tests;

/// <summary>The first code block of docs/console.md runs as it stands.</summary>
[Collection(Scripts)]
public sealed partial class ConsoleDocTests
{
    /// <summary>The docs' scripts build the server: one at a time, so two builds never write the same files.</summary>
    public const string Scripts = "docs/console.md scripts";

    [Fact]
    public async Task The_console_docs_first_script_imports_the_sample_class_and_prints_it()
    {
        var root = RepositoryRoot();
        var doc = await File.ReadAllTextAsync(Path.Combine(root, "docs", "console.md"));
        var script = FirstShellBlock().Match(doc);
        Assert.True(script.Success, "docs/console.md has no shell block");
        var file = Path.Combine(Path.GetTempPath(), $"console-doc-{Guid.NewGuid():N}.sh");
        await File.WriteAllTextAsync(file, script.Groups[1].Value);
        try
        {
            // The script listens on its fixed port 20380: runs of it on one machine (several checkouts' suites) take turns.
            var start = new ProcessStartInfo("flock", [Path.Combine(Path.GetTempPath(), "qorv-console-doc-20380.lock"), "bash", file])
            {
                WorkingDirectory = root, RedirectStandardOutput = true, RedirectStandardError = true,
            };
            using var run = Process.Start(start)!;
            var output = run.StandardOutput.ReadToEndAsync();
            var error = run.StandardError.ReadToEndAsync();
            using var limit = new CancellationTokenSource(TimeSpan.FromMinutes(4));
            await run.WaitForExitAsync(limit.Token);
            Assert.True(run.ExitCode == 0, $"exit {run.ExitCode}\n{await output}\n{await error}");
            var lines = (await output).Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
            Assert.Equal(
            [
                "已添加管理员 chief",
                "2027001 陈一鸣 安全工程3班", "2027002 李思琪 安全工程3班", "2027003 王浩然 安全工程3班", "2027004 张雨桐 安全工程3班",
                "2027101 刘子涵 应急管理2班", "2027102 赵欣怡 应急管理2班", "2027103 孙嘉诚 应急管理2班", "2027104 周若曦 应急管理2班",
            ], lines);
        }
        finally
        {
            File.Delete(file);
        }
    }

    internal static string RepositoryRoot()
    {
        var dir = new DirectoryInfo(AppContext.BaseDirectory);
        while (dir is not null && !File.Exists(Path.Combine(dir.FullName, "Qorv.Learn.slnx"))) dir = dir.Parent;
        return dir?.FullName ?? throw new InvalidOperationException("the checkout was not found above " + AppContext.BaseDirectory);
    }

    [GeneratedRegex("```sh\\n(.*?)```", RegexOptions.Singleline)]
    private static partial Regex FirstShellBlock();
}
