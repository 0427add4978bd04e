using System.Diagnostics;
using System.Net.Sockets;
using System.Runtime.InteropServices;
using System.Text;
using System.Text.RegularExpressions;
using Xunit.Abstractions;

namespace Qorv.Learn.Server.Tests;

/// <summary>The stand-alone program told to stop the way systemd, docker and kill tell it.</summary>
public class ShutdownTests(ITestOutputHelper output)
{
    [DllImport("libc", SetLastError = true)]
    private static extern int kill(int pid, int sig);

    private const int SIGINT = 2, SIGTERM = 15;

    [Theory]
    [InlineData(SIGTERM)]
    [InlineData(SIGINT)]
    public async Task A_stop_signal_finishes_the_request_in_flight_refuses_new_ones_and_exits_0(int signal)
    {
        var dir = Path.Combine(Path.GetTempPath(), "qorv-server-tests-" + Environment.UserName, Guid.NewGuid().ToString("N"));
        var options = ServerFixture.Options(dir);
        // Every request logged (they are not by default), to see that no secret is.
        await using var server = await ServerProcess.StartAsync(dir, options.DatabaseProvider, options.ConnectionString,
            "--Logging:LogLevel:Qorv.Learn.Server.Http=Debug",
            // The host's "Request starting" line says when the request's head has been read.
            "--Logging:LogLevel:Microsoft.AspNetCore.Hosting.Diagnostics=Information");
        var process = server.Process;
        var address = server.Address;
        try
        {
            // A request in flight: its body arrives in two parts, with the signal in between.
            using var tcp = new TcpClient();
            await tcp.ConnectAsync("127.0.0.1", address.Port);
            var stream = tcp.GetStream();
            var body = "username=demo&password=" + Services.Passwords.EncryptSignInPassword(SeedSettings.DemoPassword);
            var head = $"POST /login HTTP/1.1\r\nHost: 127.0.0.1\r\nContent-Type: application/x-www-form-urlencoded\r\nContent-Length: {body.Length}\r\nConnection: close\r\n\r\n";
            await stream.WriteAsync(Encoding.ASCII.GetBytes(head + body[..10]));
            Assert.True(await server.WaitForStdoutAsync("Request starting HTTP/1.1 POST", TimeSpan.FromSeconds(15)), "the server never began the request");

            var sw = Stopwatch.StartNew();
            Assert.Equal(0, kill(process.Id, signal));
            // No new connections once stopping has begun (the signal reaches a busy machine's
            // server when it does: wait for the listener to close, not for a fixed time), while the
            // request in flight is still served.
            Assert.True(await ListenerClosesAsync(address.Port, TimeSpan.FromSeconds(15)), "the server still takes new connections 15 s after the signal");
            await stream.WriteAsync(Encoding.ASCII.GetBytes(body[10..]));
            var reply = await new StreamReader(stream).ReadToEndAsync().WaitAsync(TimeSpan.FromSeconds(15));
            Assert.StartsWith("HTTP/1.1 200", reply);
            Assert.Contains("\"code\":0", reply);

            await process.WaitForExitAsync().WaitAsync(TimeSpan.FromSeconds(15));
            output.WriteLine($"signal {signal} to exit: {sw.ElapsedMilliseconds} ms (including the wait for the listener to close before finishing the request)");
            Assert.Equal(0, process.ExitCode);
            Assert.DoesNotContain("fail:", server.Stderr);

            // The request log has the request, not its secrets.
            var stdout = await server.StdoutAfterStartAsync();
            var token = System.Text.RegularExpressions.Regex.Match(reply, "\"token\":\"([^\"]+)\"").Groups[1].Value;
            Assert.Contains("POST /login -> 200", stdout);
            Assert.DoesNotContain(body[(body.IndexOf("password=") + 9)..], stdout);
            Assert.DoesNotContain(token, stdout);
            Assert.DoesNotContain(SeedSettings.DemoPassword, stdout);
        }
        finally
        {
            try { Directory.Delete(dir, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
        }
    }

    /// <summary>Tries new connections until one is refused (true) or <paramref name="limit"/> has passed (false).</summary>
    private static async Task<bool> ListenerClosesAsync(int port, TimeSpan limit)
    {
        var clock = Stopwatch.StartNew();
        while (clock.Elapsed < limit)
        {
            using var late = new TcpClient();
            try
            {
                await late.ConnectAsync("127.0.0.1", port);
            }
            catch (SocketException)
            {
                return true;
            }
            await Task.Delay(20);
        }
        return false;
    }
}
