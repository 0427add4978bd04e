/*
 * Starts a separate server on a fresh temporary directory and owns both until disposal, so a test
 * can change settings without disturbing a shared fixture.
 */
namespace Qorv.Learn.Server.Tests;

/// <summary>A server of one test's own, with settings of its own (short rate-limit windows, small caps).</summary>
public sealed class OwnServer : IAsyncDisposable
{
    private OwnServer(RunningServer server, string dir) { Server = server; DataDirectory = dir; }

    public RunningServer Server { get; }
    public string DataDirectory { get; }

    public static async Task<OwnServer> StartAsync(params (string key, string value)[] settings)
    {
        var dir = Path.Combine(Path.GetTempPath(), "qorv-server-tests-" + Environment.UserName, Guid.NewGuid().ToString("N"));
        var options = ServerFixture.Options(dir);
        // Applied after the fixture's options, so a key given here replaces the same key there.
        foreach (var (k, v) in settings) options.Settings[k] = v;
        return new OwnServer(await ServerHost.StartAsync(options), dir);
    }

    public ApiClient Anonymous() => new(Server.BaseAddress);

    /// <summary>
    /// The server stops first, since files it holds open could block the deletion; a directory that
    /// still can't be deleted is left behind.
    /// </summary>
    public async ValueTask DisposeAsync()
    {
        await Server.DisposeAsync();
        try { Directory.Delete(DataDirectory, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }
}
