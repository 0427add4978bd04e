/*
 * Checks how ClientLaunch picks the server address from three sources: the command line first,
 * then the address stored in the data folder, then the local default. The result is a pair whose
 * second part tells whether the address came from the command line. Each test gets its own
 * temporary data folder.
 */
using Qorv.Learn.Desktop;

namespace Qorv.Learn.Desktop.Tests;

/// <summary>Which backend the app will use, which decides whether the embedded server may start.</summary>
public sealed class ClientLaunchTests : IDisposable
{
    private readonly string _dataDir = Directory.CreateTempSubdirectory("qorv-launch-").FullName;

    public void Dispose()
    {
        try { Directory.Delete(_dataDir, true); } catch (IOException) { }
    }

    [Fact]
    public void A_fresh_data_folder_means_the_local_default()
    {
        Assert.Equal((ServerEndpoint.LocalDefault, false), ClientLaunch.ConfiguredServer(DesktopOptions.Parse([]), _dataDir));
    }

    [Fact]
    public void The_stored_address_is_used_when_no_server_is_given()
    {
        new FileDataBase(_dataDir).Set(new ApplicationState { DomainIP = "192.168.1.20", Port = 8080 });
        Assert.Equal((new ServerEndpoint("192.168.1.20", 8080), false), ClientLaunch.ConfiguredServer(DesktopOptions.Parse([]), _dataDir));
    }

    [Fact]
    public void The_command_line_wins_over_the_stored_address()
    {
        // The stored address differs from the given one, and the given one equals the local
        // default, so only the true flag tells this result from a fallback.
        new FileDataBase(_dataDir).Set(new ApplicationState { DomainIP = "192.168.1.20", Port = 8080 });
        var options = DesktopOptions.Parse(["--server", "127.0.0.1:20300"]);
        Assert.Equal((ServerEndpoint.LocalDefault, true), ClientLaunch.ConfiguredServer(options, _dataDir));
    }

    [Theory]
    [InlineData("{ \"DomainIP\": \"\", \"Port\": 8080 }")]
    [InlineData("{ \"DomainIP\": \"10.0.0.1\", \"Port\": 0 }")]
    [InlineData("not json")]
    public void An_unusable_stored_address_falls_back_to_the_local_default(string stored)
    {
        // Writes raw text to the file named after the state type, so an empty host, a zero port
        // and invalid JSON all reach the real reading code.
        File.WriteAllText(Path.Combine(_dataDir, nameof(ApplicationState)), stored);
        Assert.Equal((ServerEndpoint.LocalDefault, false), ClientLaunch.ConfiguredServer(DesktopOptions.Parse([]), _dataDir));
    }
}
