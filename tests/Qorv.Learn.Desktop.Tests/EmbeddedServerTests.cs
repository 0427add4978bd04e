/*
 * Tests when the embedded server starts and that it really stops, using real sockets and HTTP on
 * the loopback address. StartIfNeededAsync takes the configured address and the address to treat
 * as the local default, and returns null when it decides not to start. Tests pass the same free
 * port for both to allow a start, or make them differ to forbid it.
 */
using System.Net;
using System.Net.Sockets;
using Qorv.Learn.Desktop;

namespace Qorv.Learn.Desktop.Tests;

/// <summary>
/// The embedded server decision and its life, against the real server. Each test uses its own
/// free port as "the local default" so that a server already running on 20300 does not matter.
/// </summary>
public sealed class EmbeddedServerTests : IDisposable
{
    private readonly string _dataDir = Directory.CreateTempSubdirectory("qorv-desktop-").FullName;

    public void Dispose()
    {
        try { Directory.Delete(_dataDir, true); } catch (IOException) { }
    }

    /// <summary>
    /// Port 0 lets the system choose a free port. The probe is closed on return, so the server can
    /// bind that port afterwards.
    /// </summary>
    private static ServerEndpoint FreeLocalEndpoint()
    {
        using var probe = new TcpListener(IPAddress.Loopback, 0);
        probe.Start();
        return new ServerEndpoint("127.0.0.1", ((IPEndPoint)probe.LocalEndpoint).Port);
    }

    [Fact]
    public async Task Starts_on_the_local_default_when_nothing_answers_and_stops_on_dispose()
    {
        var local = FreeLocalEndpoint();
        var server = await EmbeddedServer.StartIfNeededAsync(local, chosenOnCommandLine: false, _dataDir, local);
        Assert.NotNull(server);
        // The block ends the server's life here, so the check after it sees the port once disposal
        // has finished.
        await using (server)
        {
            Assert.Equal(local.Port, server!.BaseAddress.Port);
            Assert.StartsWith(Path.Combine(_dataDir, "server"), server.DataDirectory);
            using var http = new HttpClient { BaseAddress = server.BaseAddress };
            var reply = await http.GetAsync("/ping");
            Assert.Equal(HttpStatusCode.OK, reply.StatusCode);
            Assert.NotEmpty(Directory.GetFiles(EmbeddedServer.ServerDataDirectory(_dataDir), "*", SearchOption.AllDirectories));
        }
        Assert.False(await EmbeddedServer.IsAnsweringAsync(local, TimeSpan.FromSeconds(1)));
    }

    [Fact]
    public async Task Never_starts_when_something_already_answers()
    {
        // A bare listener that sends no reply is enough: an open port counts as answering,
        // whatever is behind it.
        using var other = new TcpListener(IPAddress.Loopback, 0);
        other.Start();
        var local = new ServerEndpoint("127.0.0.1", ((IPEndPoint)other.LocalEndpoint).Port);
        Assert.Null(await EmbeddedServer.StartIfNeededAsync(local, chosenOnCommandLine: false, _dataDir, local));
    }

    [Theory]
    [InlineData(true, "127.0.0.1", 0)]   // --server given, even for the default address
    [InlineData(false, "10.1.2.3", 0)]   // another host
    [InlineData(false, "127.0.0.1", 1)]  // another port
    public async Task Never_starts_for_an_address_other_than_the_configured_local_default(bool onCommandLine, string host, int portOffset)
    {
        var local = FreeLocalEndpoint();
        // An offset of 0 keeps the default port, so the first row differs only by its flag and the
        // second only by its host.
        var configured = new ServerEndpoint(host, local.Port + portOffset);
        Assert.Null(await EmbeddedServer.StartIfNeededAsync(configured, onCommandLine, _dataDir, local));
        // The server's data folder must not be created either, so a refusal leaves nothing on
        // disk.
        Assert.False(Directory.Exists(EmbeddedServer.ServerDataDirectory(_dataDir)));
    }
}
