using System.Runtime.InteropServices;

namespace Qorv.Learn.Server.Tests;

/// <summary>What the stand-alone program writes of the requests it serves: nothing for an ordinary request unless
/// asked, a warning for a slow one.</summary>
public class RequestLogTests
{
    [DllImport("libc", SetLastError = true)]
    private static extern int kill(int pid, int sig);

    [Theory]
    // A loaded machine can make a first /ping take over the default second: the cases about ordinary requests
    // set the slow mark out of reach, so only what they test decides them.
    [InlineData(new[] { "--Server:SlowRequestMilliseconds=600000" }, null, "GET /ping")]
    [InlineData(new[] { "--Logging:LogLevel:Qorv.Learn.Server.Http=Debug", "--Server:SlowRequestMilliseconds=600000" }, "GET /ping -> 200 in", "Slow request")]
    [InlineData(new[] { "--Server:SlowRequestMilliseconds=0" }, "Slow request: GET /ping -> 200 in", null)]
    public async Task Requests_are_logged_only_when_asked_or_slow(string[] settings, string? expected, string? absent)
    {
        var dir = Path.Combine(Path.GetTempPath(), "qorv-server-tests-" + Environment.UserName, Guid.NewGuid().ToString("N"));
        var options = ServerFixture.Options(dir);
        await using var server = await ServerProcess.StartAsync(dir, options.DatabaseProvider, options.ConnectionString, settings);
        try
        {
            using var http = new HttpClient { BaseAddress = server.Address };
            for (var i = 0; i < 3; i++) (await http.GetAsync("/ping")).EnsureSuccessStatusCode();
            Assert.Equal(0, kill(server.Process.Id, 15));
            await server.Process.WaitForExitAsync().WaitAsync(TimeSpan.FromSeconds(15));
            var stdout = await server.StdoutAfterStartAsync();
            if (expected is not null) Assert.Contains(expected, stdout);
            if (absent is not null) Assert.DoesNotContain(absent, stdout);
        }
        finally
        {
            try { Directory.Delete(dir, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
        }
    }
}
