/*
 * Starts an installed Chromium as a child process and drives one of its pages by JSON messages
 * over a web socket, blocking the caller on each step. The constructor does the whole start-up in
 * order: launch, read the debugging port from stderr, ask that port for its page list, connect to
 * the page's socket. Evaluate and Screenshot each make one Call, and WaitFor repeats Evaluate
 * until a predicate accepts the text. Calls share one socket and one id counter, so an instance
 * serves one thread at a time.
 */
using System.Diagnostics;
using System.Net.WebSockets;
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;
using System.Text.RegularExpressions;

namespace Qorv.Learn.EndToEnd.Tests;

/// <summary>
/// Debian's chromium without a window, one page driven over the DevTools protocol: open an
/// address, evaluate a script expression, take a PNG of what the page shows.
/// </summary>
internal sealed class HeadlessChromium : IDisposable
{
    private readonly Process _process;
    /// <summary>
    /// A new folder per instance, because a browser started on a profile already in use hands its
    /// address to the running one and ends.
    /// </summary>
    private readonly string _profile = Path.Combine(Path.GetTempPath(), "qorv-chromium-" + Guid.NewGuid().ToString("N"));
    private readonly ClientWebSocket _page = new();
    /// <summary>
    /// Raised before each request, so the first id is 1 and no two requests on this socket share
    /// one.
    /// </summary>
    private int _nextId;

    /// <summary>The browser's program, or null when none is installed.</summary>
    public static string? Program =>
        new[] { "/usr/bin/chromium", "/usr/bin/chromium-browser", "/usr/bin/google-chrome" }.FirstOrDefault(File.Exists);

    public HeadlessChromium(string url)
    {
        var program = Program ?? throw new InvalidOperationException("no chromium installed");
        var start = new ProcessStartInfo(program)
        {
            RedirectStandardError = true,
            RedirectStandardOutput = true,
            UseShellExecute = false,
        };
        // Port 0 lets the system choose a free port, so runs side by side do not collide;
        // WaitForPort learns the real number.
        foreach (var a in new[]
                 {
                     "--headless=new", "--no-sandbox", "--disable-gpu", "--no-first-run", "--no-default-browser-check",
                     "--disable-extensions", "--disable-background-networking", "--window-size=800,700",
                     "--remote-debugging-address=127.0.0.1", "--remote-debugging-port=0", "--user-data-dir=" + _profile, url,
                 })
            start.ArgumentList.Add(a);
        _process = Process.Start(start) ?? throw new InvalidOperationException("chromium did not start");
        // A redirected pipe that nobody reads fills up and blocks the browser, so stdout is
        // drained in the background and its text dropped.
        _process.StandardOutput.ReadToEndAsync();
        var port = WaitForPort();
        using var http = new HttpClient();
        var deadline = DateTime.UtcNow.AddSeconds(20);
        string? socket = null;
        // The port can answer before a page is listed, so the list is asked for again every 100 ms
        // until a target of type "page" appears.
        while (socket == null)
        {
            var list = JsonNode.Parse(http.GetStringAsync($"http://127.0.0.1:{port}/json/list").GetAwaiter().GetResult())!.AsArray();
            socket = list.FirstOrDefault(t => (string?)t!["type"] == "page")?["webSocketDebuggerUrl"]?.GetValue<string>();
            if (socket == null)
            {
                if (DateTime.UtcNow > deadline) throw new TimeoutException("chromium shows no page");
                Thread.Sleep(100);
            }
        }
        _page.ConnectAsync(new Uri(socket), CancellationToken.None).GetAwaiter().GetResult();
    }

    /// <summary>
    /// Reads stderr up to the line that names the port: one with ":41234/" after the host gives
    /// 41234. A null line means the stream has closed.
    /// </summary>
    private int WaitForPort()
    {
        var deadline = DateTime.UtcNow.AddSeconds(30);
        while (DateTime.UtcNow < deadline)
        {
            var line = _process.StandardError.ReadLine() ?? throw new InvalidOperationException("chromium ended before it listened");
            var m = Regex.Match(line, @"DevTools listening on ws://127\.0\.0\.1:(\d+)/");
            if (m.Success)
            {
                // The port is known and no one reads further lines, but the pipe still has to be
                // emptied.
                _process.StandardError.ReadToEndAsync();
                return int.Parse(m.Groups[1].Value);
            }
        }
        throw new TimeoutException("chromium did not open its debugging port");
    }

    /// <summary>
    /// Sends one request and reads messages until the reply with the same id comes. Events carry no
    /// id and are dropped, so a caller cannot wait for one here. An error reply becomes an
    /// exception that names the method.
    /// </summary>
    private JsonNode Call(string method, JsonObject? parameters = null)
    {
        var id = ++_nextId;
        var message = new JsonObject { ["id"] = id, ["method"] = method, ["params"] = parameters ?? new JsonObject() };
        _page.SendAsync(Encoding.UTF8.GetBytes(message.ToJsonString()), WebSocketMessageType.Text, true, CancellationToken.None).GetAwaiter().GetResult();
        var buffer = new byte[1 << 16];
        while (true)
        {
            using var text = new MemoryStream();
            WebSocketReceiveResult r;
            // The 30 seconds count for one message, and each event read starts them anew. A
            // receive that is cancelled aborts the socket, so no further call works after it.
            using var limit = new CancellationTokenSource(TimeSpan.FromSeconds(30));
            // A message larger than the 64 KiB buffer, such as a screenshot, comes in pieces that
            // must be joined before parsing.
            do
            {
                r = _page.ReceiveAsync(buffer, limit.Token).GetAwaiter().GetResult();
                text.Write(buffer, 0, r.Count);
            } while (!r.EndOfMessage);
            var reply = JsonNode.Parse(text.ToArray())!;
            if ((int?)reply["id"] != id) continue; // an event
            if (reply["error"] is { } error) throw new InvalidOperationException(method + ": " + error.ToJsonString());
            return reply["result"]!;
        }
    }

    /// <summary>The value of a script expression on the page (a string, or null).</summary>
    public string? Evaluate(string expression)
    {
        // A string comes back bare and other values as JSON text: 1 + 1 gives "2". Undefined has
        // no value and gives null.
        var result = Call("Runtime.evaluate", new JsonObject { ["expression"] = expression, ["returnByValue"] = true });
        var value = result["result"]?["value"];
        return value?.GetValueKind() == JsonValueKind.String ? value.GetValue<string>() : value?.ToJsonString();
    }

    /// <summary>Waits until <paramref name="expression"/> gives a text that <paramref name="done"/> accepts, and returns it.</summary>
    public string WaitFor(string expression, Func<string, bool> done, double seconds, string what)
    {
        // A null result never reaches the predicate, and the last text seen goes into the
        // exception.
        var deadline = DateTime.UtcNow.AddSeconds(seconds);
        string? last = null;
        while (DateTime.UtcNow < deadline)
        {
            last = Evaluate(expression);
            if (last != null && done(last)) return last;
            Thread.Sleep(200);
        }
        throw new TimeoutException($"the page never showed {what} (last: \"{last}\")");
    }

    /// <summary>Writes a PNG of the page as shown to <paramref name="path"/>.</summary>
    public string Screenshot(string path)
    {
        var result = Call("Page.captureScreenshot", new JsonObject { ["format"] = "png" });
        File.WriteAllBytes(path, Convert.FromBase64String(result["data"]!.GetValue<string>()));
        return path;
    }

    public void Dispose()
    {
        try { _page.Dispose(); } catch (WebSocketException) { }
        // The process goes before its folder, since a running browser could still write into the
        // profile during the delete.
        try { if (!_process.HasExited) _process.Kill(true); _process.WaitForExit(5000); } catch (InvalidOperationException) { }
        _process.Dispose();
        try { Directory.Delete(_profile, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }
}
