/*
 * Plays a slow video server for the player tests. The constructor reads the file into memory,
 * starts listening and leaves AcceptAsync running in the background; it hands each connection to
 * its own ServeAsync, which reads one request, answers with the whole file or the range asked for,
 * and sends it in timed chunks. Dispose cancels the shared token, stops the listener and resets
 * the connections still open, so a player sees the network break in mid-file.
 */
using System.Net;
using System.Net.Sockets;

namespace Qorv.Learn.Tests.Platform;

/// <summary>
/// Serves one file over HTTP on 127.0.0.1 a little faster than it plays (with byte ranges, as
/// the player asks for), until it is stopped: then every connection is cut.
/// </summary>
internal sealed class ThrottledFileServer : IDisposable
{
    /// <summary>
    /// Port 0 lets the system pick a free port; Url reads the real one, which is known only after
    /// Start.
    /// </summary>
    private readonly TcpListener _listener = new(IPAddress.Loopback, 0);
    private readonly byte[] _file;
    private readonly int _bytesPerSecond;
    private readonly CancellationTokenSource _stop = new();
    /// <summary>
    /// Used by the accept loop and by Dispose on different threads, so each access takes the lock.
    /// </summary>
    private readonly List<TcpClient> _clients = [];

    public ThrottledFileServer(string path, int bytesPerSecond)
    {
        _file = File.ReadAllBytes(path);
        _bytesPerSecond = bytesPerSecond;
        _listener.Start();
        _ = Task.Run(AcceptAsync);
    }

    public string Url => $"http://127.0.0.1:{((IPEndPoint)_listener.LocalEndpoint).Port}/video.mp4";

    private async Task AcceptAsync()
    {
        try
        {
            while (!_stop.IsCancellationRequested)
            {
                var client = await _listener.AcceptTcpClientAsync(_stop.Token);
                lock (_clients) _clients.Add(client);
                // Not awaited, so a further connection is accepted while earlier ones are still
                // being sent.
                _ = Task.Run(() => ServeAsync(client));
            }
        }
        catch (Exception e) when (e is OperationCanceledException or SocketException or ObjectDisposedException) { }
    }

    private async Task ServeAsync(TcpClient client)
    {
        try
        {
            using var _ = client;
            var stream = client.GetStream();
            var reader = new StreamReader(stream, leaveOpen: true);
            // Both ends are inclusive, as in the Range header, and start out covering the whole
            // file.
            long from = 0, to = _file.Length - 1;
            var ranged = false;
            // Reads headers up to the blank line that ends them. "Range: bytes=100-199" gives from
            // 100 and to 199, a length of 200; "bytes=100-" leaves the end at the last byte.
            for (var line = await reader.ReadLineAsync(); !string.IsNullOrEmpty(line); line = await reader.ReadLineAsync())
            {
                if (!line.StartsWith("Range: bytes=", StringComparison.OrdinalIgnoreCase)) continue;
                var parts = line["Range: bytes=".Length..].Split('-');
                from = long.Parse(parts[0]);
                if (parts[1].Length > 0) to = Math.Min(to, long.Parse(parts[1]));
                ranged = true;
            }
            var length = to - from + 1;
            var head = (ranged ? "HTTP/1.1 206 Partial Content\r\n" + $"Content-Range: bytes {from}-{to}/{_file.Length}\r\n" : "HTTP/1.1 200 OK\r\n")
                + $"Content-Type: video/mp4\r\nAccept-Ranges: bytes\r\nContent-Length: {length}\r\nConnection: close\r\n\r\n";
            await stream.WriteAsync(System.Text.Encoding.ASCII.GetBytes(head), _stop.Token);
            const int chunk = 16 * 1024;
            for (var at = from; at <= to; at += chunk)
            {
                // The last chunk is shorter: Math.Min keeps it within the range.
                await stream.WriteAsync(_file.AsMemory((int)at, (int)Math.Min(chunk, to - at + 1)), _stop.Token);
                // The pause sets the pace: at 65,536 bytes per second each 16 KiB chunk is
                // followed by 0.25 s. Time spent writing comes on top, so the real rate is
                // slightly lower.
                await Task.Delay(TimeSpan.FromSeconds((double)chunk / _bytesPerSecond), _stop.Token);
            }
        }
        catch (Exception e) when (e is OperationCanceledException or IOException or SocketException or ObjectDisposedException) { }
    }

    /// <summary>Stops: the listener closes and every open connection is reset.</summary>
    public void Dispose()
    {
        // Makes a second call do nothing, so a test can cut the connection itself and still hold
        // the server in a using statement.
        if (_stop.IsCancellationRequested) return;
        _stop.Cancel();
        _listener.Stop();
        lock (_clients)
            foreach (var c in _clients)
            {
                if (c.Client is not { } socket) continue; // that one has ended already
                // Lingering for zero seconds makes Close reset the connection instead of ending it
                // in order, so the client meets an error and not a normal end of data.
                try { socket.LingerState = new LingerOption(true, 0); c.Close(); } catch (ObjectDisposedException) { }
            }
    }
}
