using System.Collections.Concurrent;
using System.Text;
using System.Text.Json.Nodes;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.Http;
using Microsoft.Extensions.Logging;

namespace Qorv.Learn.EndToEnd.Tests.Distrust;

/// <summary>How the proxy spoils a reply.</summary>
public enum Fault
{
    /// <summary>The server's reply as it came.</summary>
    None,
    /// <summary>The server's reply, one byte a second.</summary>
    Drip,
    /// <summary>The server's reply after <see cref="FaultyProxy.HoldSeconds"/>.</summary>
    Hold,
    /// <summary>The connection closed without a reply.</summary>
    Reset,
    /// <summary>A 500 with an HTML page.</summary>
    HtmlError,
    /// <summary>200 with an envelope whose code is 500 and whose message is <see cref="FaultyProxy.Message"/>.</summary>
    ErrorEnvelope,
    /// <summary>200, code 0, "操作成功", data null.</summary>
    NullData,
    /// <summary>200, code 0, the server's success message, data a number where a record or list belongs.</summary>
    WrongType,
    /// <summary>200 with half a JSON text.</summary>
    Malformed,
    /// <summary>302 to the same path on <see cref="FaultyProxy.ElsewherePort"/>.</summary>
    RedirectElsewhere,
    /// <summary>307 to the same path on the proxy itself.</summary>
    RedirectHere,
    /// <summary>The server's list (or page of records) with its first row repeated to <see cref="FaultyProxy.HugeRows"/>.</summary>
    HugeList,
    /// <summary>The server's reply with every name and title replaced by <see cref="FaultyProxy.Message"/>.</summary>
    HostileNames,
}

/// <summary>
/// A small reverse proxy on 127.0.0.1 in front of the real server that spoils the replies of the
/// paths it is told to (each fault for a number of replies, or for all), and records what the
/// client sent. Everything else passes through unchanged.
/// </summary>
public sealed class FaultyProxy : IAsyncDisposable, IDisposable
{
    private readonly WebApplication _app;
    private readonly HttpClient _upstream;
    private readonly ConcurrentDictionary<string, (Fault fault, int left)> _faults = new();

    public FaultyProxy(int serverPort)
    {
        _upstream = new HttpClient(new SocketsHttpHandler { UseProxy = false, AllowAutoRedirect = false, UseCookies = false })
        {
            BaseAddress = new Uri($"http://127.0.0.1:{serverPort}"),
        };
        var builder = WebApplication.CreateSlimBuilder();
        builder.Logging.ClearProviders();
        builder.WebHost.UseUrls("http://127.0.0.1:0");
        _app = builder.Build();
        _app.Run(Handle);
        Task.Run(() => _app.StartAsync()).GetAwaiter().GetResult();
        Port = new Uri(_app.Urls.First()).Port;
    }

    public int Port { get; }

    /// <summary>The message of <see cref="Fault.ErrorEnvelope"/>.</summary>
    public string Message { get; set; } = "服务器内部错误";

    /// <summary>The port a <see cref="Fault.RedirectElsewhere"/> points at.</summary>
    public int ElsewherePort { get; set; } = 1;

    public double HoldSeconds { get; set; } = 3;
    public int HugeRows { get; set; } = 100_000;

    /// <summary>Requests the client sent: method, path and query, and the token header (null without it).</summary>
    public ConcurrentQueue<(string Method, string Path, string? Token)> Requests { get; } = new();

    /// <summary>Spoils the next <paramref name="times"/> replies of <paramref name="path"/> (every one when negative).</summary>
    public void Set(string path, Fault fault, int times = -1) => _faults[path] = (fault, times);

    public void Clear() => _faults.Clear();

    private Fault Take(string path)
    {
        while (_faults.TryGetValue(path, out var f))
        {
            if (f.left == 0) return Fault.None;
            if (_faults.TryUpdate(path, (f.fault, f.left < 0 ? -1 : f.left - 1), f)) return f.fault;
        }
        return Fault.None;
    }

    private async Task Handle(HttpContext ctx)
    {
        var req = ctx.Request;
        var path = req.Path.Value ?? "/";
        Requests.Enqueue((req.Method, path + req.QueryString, req.Headers["X-Access-Token"].FirstOrDefault()));
        var fault = Take(path);
        switch (fault)
        {
            case Fault.Reset:
                ctx.Abort();
                return;
            case Fault.HtmlError:
                await Write(ctx, 500, "text/html", "<html><body><h1>502 Bad Gateway</h1></body></html>");
                return;
            case Fault.ErrorEnvelope:
                await Write(ctx, 200, "application/json", new JsonObject { ["code"] = 500, ["message"] = Message, ["data"] = null }.ToJsonString());
                return;
            case Fault.NullData:
                await Write(ctx, 200, "application/json", """{"code":0,"message":"操作成功","data":null}""");
                return;
            case Fault.Malformed:
                await Write(ctx, 200, "application/json", """{"code":0,"message":"操作成功","data":{"rec""");
                return;
            case Fault.RedirectElsewhere:
                ctx.Response.StatusCode = 302;
                ctx.Response.Headers.Location = $"http://127.0.0.1:{ElsewherePort}{path}{req.QueryString}";
                return;
            case Fault.RedirectHere:
                ctx.Response.StatusCode = 307;
                ctx.Response.Headers.Location = $"{path}{req.QueryString}";
                return;
        }

        using var forward = new HttpRequestMessage(new HttpMethod(req.Method), path + req.QueryString);
        if (req.ContentLength > 0 || req.Method == "POST")
        {
            using var buffer = new MemoryStream();
            await req.Body.CopyToAsync(buffer);
            forward.Content = new ByteArrayContent(buffer.ToArray());
            if (req.ContentType != null) forward.Content.Headers.TryAddWithoutValidation("Content-Type", req.ContentType);
        }
        foreach (var h in req.Headers)
            if (h.Key is "Token-Type" or "X-Access-Token") forward.Headers.TryAddWithoutValidation(h.Key, h.Value.ToArray());
        using var reply = await _upstream.SendAsync(forward);
        var body = await reply.Content.ReadAsStringAsync();
        var status = (int)reply.StatusCode;
        switch (fault)
        {
            case Fault.WrongType:
            {
                var node = JsonNode.Parse(body)!.AsObject();
                node["data"] = 42;
                body = node.ToJsonString();
                break;
            }
            case Fault.HugeList:
                body = Huge(body);
                break;
            case Fault.HostileNames:
            {
                var node = JsonNode.Parse(body)!;
                Rename(node);
                body = node.ToJsonString();
                break;
            }
            case Fault.Hold:
                await Task.Delay(TimeSpan.FromSeconds(HoldSeconds));
                break;
        }
        if (fault == Fault.Drip)
        {
            var bytes = Encoding.UTF8.GetBytes(body);
            ctx.Response.StatusCode = status;
            ctx.Response.ContentType = "application/json";
            ctx.Response.ContentLength = bytes.Length;
            try
            {
                for (int i = 0; i < bytes.Length && !ctx.RequestAborted.IsCancellationRequested; i++)
                {
                    await ctx.Response.Body.WriteAsync(bytes.AsMemory(i, 1), ctx.RequestAborted);
                    await ctx.Response.Body.FlushAsync(ctx.RequestAborted);
                    await Task.Delay(1000, ctx.RequestAborted);
                }
            }
            catch (OperationCanceledException) { }
            return;
        }
        await Write(ctx, status, "application/json", body);
    }

    private static readonly string[] Names = { "courseName", "resourceName", "examinationName", "name" };

    private void Rename(JsonNode? node)
    {
        if (node is JsonObject o)
        {
            foreach (var key in o.Select(p => p.Key).ToList())
            {
                if (Names.Contains(key) && o[key] is JsonValue v && v.TryGetValue<string>(out _)) o[key] = Message;
                else Rename(o[key]);
            }
        }
        else if (node is JsonArray a)
            foreach (var item in a) Rename(item);
    }

    private string Huge(string body)
    {
        var node = JsonNode.Parse(body)!.AsObject();
        var data = node["data"];
        var list = data as JsonArray ?? data?["records"] as JsonArray;
        if (list is not { Count: > 0 }) return body;
        var first = list[0]!.ToJsonString();
        var sb = new StringBuilder(first.Length * HugeRows + 16).Append('[');
        for (int i = 0; i < HugeRows; i++)
        {
            if (i > 0) sb.Append(',');
            sb.Append(first);
        }
        var rows = JsonNode.Parse(sb.Append(']').ToString());
        if (data is JsonArray) node["data"] = rows;
        else
        {
            data!["records"] = rows;
            data["total"] = HugeRows;
        }
        return node.ToJsonString();
    }

    private static async Task Write(HttpContext ctx, int status, string type, string body)
    {
        ctx.Response.StatusCode = status;
        ctx.Response.ContentType = type + "; charset=utf-8";
        await ctx.Response.WriteAsync(body);
    }

    public async ValueTask DisposeAsync()
    {
        await _app.DisposeAsync();
        _upstream.Dispose();
    }

    public void Dispose() => Task.Run(() => DisposeAsync().AsTask()).GetAwaiter().GetResult();
}
