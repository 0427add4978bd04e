/*
 * Keeps one server running for the tests that share this fixture and gives them client registries.
 * The test runner awaits InitializeAsync before the first test and DisposeAsync after the last, so
 * Server is set by the time BaseUrl, UploadFolder or ClientAsync needs it.
 */
using com.qorv.game;
using Qorv.Learn.Server;

namespace Qorv.Learn.Tests.Integration;

/// <summary>The real server on 127.0.0.1 with a fresh SQLite file in a temporary data folder.</summary>
public sealed class LiveServerFixture : IAsyncLifetime
{
    public string DataDirectory { get; } = Directory.CreateTempSubdirectory("qorv-live-server-").FullName;
    public string ClientDataDirectory { get; } = Directory.CreateTempSubdirectory("qorv-live-client-").FullName;
    public RunningServer Server { get; private set; } = null!;
    public string BaseUrl => Server.BaseAddress.ToString().TrimEnd('/');
    public string UploadFolder => Path.Combine(Server.DataDirectory, "upFiles");

    public async Task InitializeAsync()
    {
        // Port 0 lets the system pick a free port; BaseUrl reads the real one back from the
        // running server.
        Server = await ServerHost.StartAsync(new ServerStartOptions { DataDirectory = DataDirectory, Urls = "http://127.0.0.1:0" });
    }

    /// <summary>A fresh client registry aimed at the server; signed in as the demo student when asked.</summary>
    public async Task<ControllerManagerManager> ClientAsync(bool signIn = true)
    {
        var registry = BackendCollection.StartRegistry(BaseUrl);
        if (signIn)
        {
            var result = await registry.GetController<LoginManager>(ControllerManagerEnum.Login)!
                .Login(SeedSettings.DemoAccount, SeedSettings.DemoPassword);
            Assert.True(result.code == 0, $"sign-in failed: {result.code} {result.message} {result.e}");
        }
        return registry;
    }

    public async Task DisposeAsync()
    {
        // The server stops first so that it lets go of its files. A folder that still cannot be
        // deleted is left behind without failing the run.
        await Server.DisposeAsync();
        foreach (var d in new[] { DataDirectory, ClientDataDirectory })
        {
            try { Directory.Delete(d, true); }
            catch (IOException) { }
        }
    }
}
