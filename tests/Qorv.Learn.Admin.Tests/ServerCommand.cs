using Qorv.Learn.Server;

namespace Qorv.Learn.Admin.Tests;

/// <summary>The server program's command ("import questions …") run in this process against a test server's database.</summary>
internal static class ServerCommand
{
    /// <summary>Runs <paramref name="command"/> with the data folder and database of <paramref name="options"/>; gives the
    /// exit code, the lines of standard output (trimmed) and standard error.</summary>
    public static async Task<(int code, string[] lines, string error)> RunAsync(ServerStartOptions options, params string[] command)
    {
        var args = new List<string>(command) { "--data-dir", options.DataDirectory };
        if (options.DatabaseProvider is { } provider) args.AddRange(["--database-provider", provider]);
        if (options.ConnectionString is { } cs) args.AddRange(["--connection-string", cs]);
        var output = new StringWriter();
        var error = new StringWriter();
        var code = await ServerCommands.RunAsync([.. args], TextReader.Null, output, error);
        return (code, output.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries), error.ToString());
    }
}
