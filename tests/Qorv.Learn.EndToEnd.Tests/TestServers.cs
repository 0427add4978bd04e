using System.Net;
using System.Net.Sockets;

namespace Qorv.Learn.EndToEnd.Tests;

/// <summary>Ports and backends on 127.0.0.1 that misbehave on purpose.</summary>
public static class TestPorts
{
    /// <summary>A port on 127.0.0.1 where nothing listens.</summary>
    public static int DeadPort()
    {
        var l = new TcpListener(IPAddress.Loopback, 0);
        l.Start();
        var port = ((IPEndPoint)l.LocalEndpoint).Port;
        l.Stop();
        return port;
    }
}

/// <summary>A broken backend for one test: answers every request with 200 and a body that is not JSON.</summary>
public sealed class GarbageServer : IDisposable
{
    private readonly TcpListener _listener = new(IPAddress.Loopback, 0);
    private readonly CancellationTokenSource _cts = new();

    public GarbageServer()
    {
        _listener.Start();
        _ = Serve();
    }

    public int Port => ((IPEndPoint)_listener.LocalEndpoint).Port;

    private async Task Serve()
    {
        while (!_cts.IsCancellationRequested)
        {
            TcpClient client;
            try { client = await _listener.AcceptTcpClientAsync(_cts.Token); }
            catch (Exception) { return; }
            _ = Task.Run(async () =>
            {
                using (client)
                {
                    var stream = client.GetStream();
                    try { await ReadRequestHeadAsync(stream); } catch (IOException) { return; }
                    var body = "<html>this is not the learning server</html>"u8.ToArray();
                    var head = System.Text.Encoding.ASCII.GetBytes($"HTTP/1.1 200 OK\r\nContent-Type: text/html\r\nContent-Length: {body.Length}\r\nConnection: close\r\n\r\n");
                    await stream.WriteAsync(head);
                    await stream.WriteAsync(body);
                }
            });
        }
    }

    /// <summary>Reads the request up to the blank line after its headers (its body, if any, is not wanted).</summary>
    private static async Task ReadRequestHeadAsync(Stream stream)
    {
        var buffer = new byte[8192];
        var filled = 0;
        while (filled < buffer.Length)
        {
            var read = await stream.ReadAsync(buffer.AsMemory(filled));
            if (read == 0) return;
            filled += read;
            if (buffer.AsSpan(0, filled).IndexOf("\r\n\r\n"u8) >= 0) return;
        }
    }

    public void Dispose()
    {
        _cts.Cancel();
        _listener.Stop();
    }
}

/// <summary>
/// A backend that accepts every connection, reads the request and never answers. Counts the
/// connections and those the client has given up on (closed from its side).
/// </summary>
public sealed class SilentServer : IDisposable
{
    private readonly TcpListener _listener = new(IPAddress.Loopback, 0);
    private readonly CancellationTokenSource _cts = new();
    private int _accepted, _abandoned;

    public SilentServer()
    {
        _listener.Start();
        _ = Serve();
    }

    public int Port => ((IPEndPoint)_listener.LocalEndpoint).Port;
    public int Accepted => Volatile.Read(ref _accepted);
    public int Abandoned => Volatile.Read(ref _abandoned);

    private async Task Serve()
    {
        while (!_cts.IsCancellationRequested)
        {
            TcpClient client;
            try { client = await _listener.AcceptTcpClientAsync(_cts.Token); }
            catch (Exception) { return; }
            Interlocked.Increment(ref _accepted);
            _ = Task.Run(async () =>
            {
                using (client)
                {
                    var buffer = new byte[8192];
                    try
                    {
                        // Read until the client closes its side; never write a byte.
                        while (await client.GetStream().ReadAsync(buffer, _cts.Token) > 0) { }
                        Interlocked.Increment(ref _abandoned);
                    }
                    catch (Exception) { }
                }
            });
        }
    }

    public void Dispose()
    {
        _cts.Cancel();
        _listener.Stop();
    }
}
