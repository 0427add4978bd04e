/*
 * Plays one student's session against the server over HTTP and keeps the timings and outcome in
 * public fields. RunAsync does the whole session; the steps can also be called one by one, in the
 * order sign-in, paper, submit, because sign-in creates the client, sets its token headers and
 * supplies the StudentId that the submit sends. PostAsync turns a refused reply into Failure and
 * null, while a broken connection or timeout surfaces as an exception, which only RunAsync catches
 * and classifies.
 */
using System.Diagnostics;
using System.Net.Http;
using System.Net.Sockets;
using System.Text.Json.Nodes;
using Qorv.Learn.Server;
using Qorv.Learn.Server.Services;

namespace Qorv.Bench.Server;

/// <summary>One student at the test: own connection, own account; signs in, fetches the paper, answers it
/// (every other question right) and submits. Records the time of each request and how it failed.</summary>
internal sealed class Taker(Uri server, string account)
{
    /// <summary>
    /// Milliseconds. NaN means the request was not sent or threw; a refused reply still sets its
    /// time.
    /// </summary>
    public double Login = double.NaN, Paper = double.NaN, Submit = double.NaN;
    public int AcknowledgedId; // the stored attempt's id, once the server said so
    public string? Failure;    // null, "reset", "timeout" or "error: ..."
    public bool IsReset => Failure == "reset";

    public HttpClient? Http;
    public int StudentId;

    /// <summary>
    /// With one connection per client, successive requests reuse it while it stays open, so the
    /// connection is normally set up within the timed login.
    /// </summary>
    public static HttpClient NewClient(Uri server) =>
        new(new SocketsHttpHandler
        {
            MaxConnectionsPerServer = 1,
            PooledConnectionLifetime = TimeSpan.FromMinutes(10),
            ConnectTimeout = TimeSpan.FromSeconds(100),
        }) { BaseAddress = server, Timeout = TimeSpan.FromSeconds(100) };

    public async Task RunAsync()
    {
        Http = NewClient(server);
        try
        {
            // A step that was refused has already set Failure through PostAsync, so returning is
            // enough.
            if (!await SignInAsync()) return;
            var questionJson = await FetchPaperAsync();
            if (questionJson is null) return;
            await SubmitAsync(questionJson);
        }
        catch (Exception e) { Failure = Classify(e); }
        finally { Http.Dispose(); Http = null; }
    }

    public async Task<bool> SignInAsync()
    {
        Http ??= NewClient(server);
        var t = Stopwatch.GetTimestamp();
        // The form is built after the clock starts, so encrypting the password counts towards
        // Login.
        var body = await PostAsync("/login", new Dictionary<string, string>
        {
            ["username"] = account, ["password"] = Passwords.EncryptSignInPassword(SeedSettings.DemoPassword),
        });
        Login = Stopwatch.GetElapsedTime(t).TotalMilliseconds;
        if (body is null) return false;
        var data = body["data"]!;
        // Set as client defaults so that the later posts carry them too.
        Http.DefaultRequestHeaders.TryAddWithoutValidation("Token-Type", data["tokenType"]!.GetValue<string>());
        Http.DefaultRequestHeaders.TryAddWithoutValidation("X-Access-Token", data["token"]!.GetValue<string>());
        StudentId = data["student"]!["id"]!.GetValue<int>();
        return true;
    }

    public async Task<string?> FetchPaperAsync(int paperId = 2)
    {
        var t = Stopwatch.GetTimestamp();
        var body = await PostAsync("/examinationPaper/getExaminationPaper", new Dictionary<string, string> { ["id"] = paperId.ToString() });
        Paper = Stopwatch.GetElapsedTime(t).TotalMilliseconds;
        if (body is null) return null;
        var answers = new JsonArray();
        // Even positions keep the answer the paper came with, odd ones get "Z": of five questions,
        // numbers 0, 2 and 4 are right, 1 and 3 are "Z".
        var n = 0;
        foreach (var q in body["data"]!["list"]!.AsArray())
            answers.Add(new JsonObject
            {
                ["id"] = q!["id"]!.GetValue<int>(),
                ["studentAnswer"] = n++ % 2 == 0 ? q["answer"]?.GetValue<string>() : "Z",
            });
        return answers.ToJsonString();
    }

    /// <summary>
    /// Returns the stored id, or 0 when the server refused; AcknowledgedId is set only after an
    /// accepted reply, so an exception leaves it as it was.
    /// </summary>
    public async Task<int> SubmitAsync(string questionJson, int paperId = 2)
    {
        var t = Stopwatch.GetTimestamp();
        var body = await PostAsync("/examination/saveExamination", new Dictionary<string, string>
        {
            ["questionJson"] = questionJson, ["testTime"] = "00:12:00", ["paperId"] = paperId.ToString(),
            ["studentId"] = StudentId.ToString(), ["completeFlag"] = "0", ["type"] = "2", ["examinationMode"] = "2",
        });
        Submit = Stopwatch.GetElapsedTime(t).TotalMilliseconds;
        if (body is null) return 0;
        AcknowledgedId = body["data"]!["id"]!.GetValue<int>();
        return AcknowledgedId;
    }

    private async Task<JsonNode?> PostAsync(string path, Dictionary<string, string> form)
    {
        using var reply = await Http!.PostAsync(path, new FormUrlEncodedContent(form));
        var text = await reply.Content.ReadAsStringAsync();
        JsonNode? body = null;
        // A body that is not JSON leaves body null, which the next check treats as a refusal, with
        // the start of the text in Failure.
        try { body = JsonNode.Parse(text); } catch (System.Text.Json.JsonException) { }
        if (!reply.IsSuccessStatusCode || body?["code"]?.GetValue<int>() != 0)
        {
            Failure = $"error: {path} HTTP {(int)reply.StatusCode} {Truncate(text)}";
            return null;
        }
        return body;
    }

    private static string Truncate(string s) => s.Length > 120 ? s[..120] : s;

    /// <summary>A connection the server reset (or closed under a request) counts apart from other failures.</summary>
    public static string Classify(Exception e)
    {
        // HttpClient wraps the socket error in outer exceptions, so the whole chain is searched.
        // This runs before the timeout check, so a reset found inside a cancelled request still
        // counts as "reset".
        for (Exception? x = e; x is not null; x = x.InnerException)
        {
            if (x is SocketException { SocketErrorCode: SocketError.ConnectionReset or SocketError.ConnectionAborted }) return "reset";
            if (x is HttpIOException { HttpRequestError: HttpRequestError.ResponseEnded }) return "reset";
            if (x is IOException io && io.Message.Contains("reset", StringComparison.OrdinalIgnoreCase)) return "reset";
            if (x is SocketException { SocketErrorCode: SocketError.ConnectionRefused }) return "error: connection refused";
        }
        // HttpClient reports its own timeout as a TaskCanceledException.
        if (e is TaskCanceledException) return "timeout";
        return "error: " + e.GetType().Name + " " + e.Message;
    }
}
