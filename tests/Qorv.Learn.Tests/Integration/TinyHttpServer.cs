/*
 * Runs a small loopback web server whose replies a test decides. The constructor starts listening
 * and launches AcceptLoop, which hands each connection to its own Serve task. Serve reads one
 * request through ReadRequest, records it, asks the handler for raw bytes, writes them and closes
 * the connection. Handlers can therefore run at the same time on pool threads, and the recorded
 * list is shared between those tasks and the test under a lock. Reply builds well-formed answers,
 * but a handler may return any bytes, even none.
 */
using System.Net;
using System.Net.Sockets;
using System.Text;

namespace Qorv.Learn.Tests.Integration;

/// <summary>
/// A minimal HTTP/1.1 listener on 127.0.0.1 for transport tests: it records each raw request
/// (head and body) and answers with the bytes its handler returns, then closes the connection.
/// </summary>
public sealed class TinyHttpServer : IDisposable
{
    /// <summary>
    /// Port 0 makes the system pick a free port, so several servers can run side by side; the real
    /// number is known only once the listener has started.
    /// </summary>
    private readonly TcpListener _listener = new(IPAddress.Loopback, 0);
    private readonly Func<RecordedRequest, byte[]> _handler;
    private readonly CancellationTokenSource _stop = new();
    /// <summary>
    /// Serve tasks append while a test may be reading, so both sides lock on the list itself.
    /// </summary>
    private readonly List<RecordedRequest> _requests = new();

    public sealed record RecordedRequest(string RequestLine, IReadOnlyList<(string Name, string Value)> Headers, string Body)
    {
        /// <summary>
        /// Without a match FirstOrDefault gives a default tuple, whose Value is null; that is how a
        /// test sees an absent header.
        /// </summary>
        public string? Header(string name) => Headers.FirstOrDefault(h => h.Name.Equals(name, StringComparison.OrdinalIgnoreCase)).Value;
        public string Target => RequestLine.Split(' ')[1];
        public string Method => RequestLine.Split(' ')[0];
    }

    public TinyHttpServer(Func<RecordedRequest, byte[]> handler)
    {
        _handler = handler;
        _listener.Start();
        _ = Task.Run(AcceptLoop);
    }

    public string BaseUrl => $"http://127.0.0.1:{((IPEndPoint)_listener.LocalEndpoint).Port}";

    public IReadOnlyList<RecordedRequest> Requests
    {
        // Returns a copy taken under the lock, so a caller can enumerate it while further requests
        // arrive.
        get { lock (_requests) return _requests.ToArray(); }
    }

    public static byte[] Reply(string body, int status = 200, string contentType = "application/json; charset=utf-8") =>
        Reply(Encoding.UTF8.GetBytes(body), status, contentType);

    public static byte[] Reply(byte[] body, int status = 200, string contentType = "application/octet-stream")
    {
        // Content-Length counts the bytes of the encoded body, not characters: "安全" is 2
        // characters but 6 bytes in UTF-8.
        var head = Encoding.ASCII.GetBytes(
            $"HTTP/1.1 {status} {(status == 200 ? "OK" : "Error")}\r\nContent-Type: {contentType}\r\nContent-Length: {body.Length}\r\nConnection: close\r\n\r\n");
        return head.Concat(body).ToArray();
    }

    private async Task AcceptLoop()
    {
        while (!_stop.IsCancellationRequested)
        {
            TcpClient client;
            // Cancelling the token or stopping the listener makes the pending accept throw, and
            // that is how the loop ends on Dispose.
            try { client = await _listener.AcceptTcpClientAsync(_stop.Token); }
            catch (Exception) { return; }
            // Not awaited, so a handler that sleeps does not keep other connections from being
            // accepted.
            _ = Task.Run(() => Serve(client));
        }
    }

    private async Task Serve(TcpClient client)
    {
        using (client)
        {
            try
            {
                var stream = client.GetStream();
                var request = await ReadRequest(stream);
                // Recorded before the handler runs, so a client that has its reply can already
                // find its request in the list, and a handler that throws still leaves a record.
                lock (_requests) _requests.Add(request);
                var reply = _handler(request);
                await stream.WriteAsync(reply);
                await stream.FlushAsync();
                client.Client.Shutdown(SocketShutdown.Send);
            }
            catch (Exception)
            {
                // a client that gave up is not the test's concern
            }
        }
    }

    private static async Task<RecordedRequest> ReadRequest(NetworkStream stream)
    {
        var buffer = new List<byte>();
        var chunk = new byte[4096];
        int headEnd = -1;
        while (headEnd < 0)
        {
            int n = await stream.ReadAsync(chunk);
            if (n == 0) break;
            buffer.AddRange(chunk.AsSpan(0, n).ToArray());
            // The whole buffer is searched after each read because the blank line that ends the
            // head can be split across two chunks.
            headEnd = IndexOf(buffer, "\r\n\r\n"u8.ToArray());
        }
        var head = Encoding.ASCII.GetString(buffer.ToArray(), 0, Math.Max(0, headEnd));
        var lines = head.Split("\r\n");
        var headers = lines.Skip(1).Where(l => l.Contains(':'))
            .Select(l => (l[..l.IndexOf(':')].Trim(), l[(l.IndexOf(':') + 1)..].Trim())).ToList();
        // A missing or unreadable length counts as 0, so a GET without a body does not wait for
        // more bytes.
        var length = int.TryParse(headers.FirstOrDefault(h => h.Item1.Equals("Content-Length", StringComparison.OrdinalIgnoreCase)).Item2, out var l) ? l : 0;
        // Reads may run past the head, so the body starts with what is already buffered after the
        // 4 bytes of the blank line.
        var body = buffer.Skip(headEnd + 4).ToList();
        while (body.Count < length)
        {
            int n = await stream.ReadAsync(chunk);
            if (n == 0) break;
            body.AddRange(chunk.AsSpan(0, n).ToArray());
        }
        return new RecordedRequest(lines[0], headers, Encoding.UTF8.GetString(body.ToArray()));
    }

    private static int IndexOf(List<byte> data, byte[] pattern)
    {
        for (int i = 0; i + pattern.Length <= data.Count; i++)
        {
            int j = 0;
            while (j < pattern.Length && data[i + j] == pattern[j]) j++;
            if (j == pattern.Length) return i;
        }
        return -1;
    }

    /// <summary>A port on 127.0.0.1 that nothing listens on.</summary>
    public static int ClosedPort()
    {
        // Binds to a free port to learn its number, then releases it, so that a connection attempt
        // there is refused.
        var l = new TcpListener(IPAddress.Loopback, 0);
        l.Start();
        int port = ((IPEndPoint)l.LocalEndpoint).Port;
        l.Stop();
        return port;
    }

    public void Dispose()
    {
        _stop.Cancel();
        _listener.Stop();
    }
}
