/*
 * Starts one server for the whole "EndToEnd" collection and removes its data folder afterwards;
 * xUnit awaits InitializeAsync before the collection's first test and DisposeAsync after its last,
 * so Server and Port can be used only in between.
 */
using Qorv.Learn.Server;

namespace Qorv.Learn.EndToEnd.Tests;

/// <summary>One real server on 127.0.0.1 with a fresh SQLite file, shared by the end-to-end tests.</summary>
public sealed class ServerFixture : IAsyncLifetime
{
    public string Directory { get; } = Path.Combine(Path.GetTempPath(), "qorv-e2e-server-" + Guid.NewGuid().ToString("N"));
    public RunningServer Server { get; private set; } = null!;
    public int Port => Server.BaseAddress.Port;

    public async Task InitializeAsync()
    {
        // Port 0 lets the system pick a free port, so the real one is known only from BaseAddress
        // after the start.
        Server = await ServerHost.StartAsync(new ServerStartOptions { DataDirectory = Directory, Urls = "http://127.0.0.1:0" });
    }

    public async Task DisposeAsync()
    {
        await Server.DisposeAsync();
        // A folder that cannot be deleted is left behind in the temporary directory and does not
        // fail the run.
        try { System.IO.Directory.Delete(Directory, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }
}

[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class EndToEndCollection : ICollectionFixture<ServerFixture>
{
    public const string Name = "EndToEnd";
}
