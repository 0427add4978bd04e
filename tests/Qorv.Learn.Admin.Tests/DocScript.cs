using System.Diagnostics;
using System.Text.RegularExpressions;

namespace Qorv.Learn.Admin.Tests;

/// <summary>Runs a shell block of docs/console.md as it stands, from the checkout's root, and gives back what it printed.</summary>
internal static partial class DocScript
{
    /// <summary>
    /// Runs the first shell block after <paramref name="heading"/> (the document's first block when null). The
    /// script listens on its fixed <paramref name="port"/>: runs on one machine (several checkouts' suites) take turns.
    /// Fails with the script's output unless it exits 0; returns its standard output's lines, trimmed.
    /// </summary>
    public static async Task<string[]> RunAsync(string? heading, int port)
    {
        var root = ConsoleDocTests.RepositoryRoot();
        var doc = await File.ReadAllTextAsync(Path.Combine(root, "docs", "console.md"));
        var from = heading is null ? 0 : doc.IndexOf("\n" + heading + "\n", StringComparison.Ordinal);
        Assert.True(from >= 0, $"docs/console.md has no \"{heading}\"");
        var script = FirstShellBlock().Match(doc[from..]);
        Assert.True(script.Success, $"docs/console.md has no shell block{(heading is null ? "" : " under \"" + heading + "\"")}");
        var file = Path.Combine(Path.GetTempPath(), $"console-doc-{Guid.NewGuid():N}.sh");
        await File.WriteAllTextAsync(file, script.Groups[1].Value);
        try
        {
            var start = new ProcessStartInfo("flock", [Path.Combine(Path.GetTempPath(), $"qorv-console-doc-{port}.lock"), "bash", file])
            {
                WorkingDirectory = root, RedirectStandardOutput = true, RedirectStandardError = true,
            };
            using var run = Process.Start(start)!;
            var output = run.StandardOutput.ReadToEndAsync();
            var error = run.StandardError.ReadToEndAsync();
            using var limit = new CancellationTokenSource(TimeSpan.FromMinutes(4));
            await run.WaitForExitAsync(limit.Token);
            Assert.True(run.ExitCode == 0, $"exit {run.ExitCode}\n{await output}\n{await error}");
            return (await output).Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
        }
        finally
        {
            File.Delete(file);
        }
    }

    [GeneratedRegex("```sh\\n(.*?)```", RegexOptions.Singleline)]
    private static partial Regex FirstShellBlock();
}
