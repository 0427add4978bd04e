using System.Diagnostics;
using System.Net.Http.Headers;
using System.Text;
using System.Text.Json.Nodes;
using Microsoft.EntityFrameworkCore;
using Microsoft.Extensions.DependencyInjection;
using Qorv.Learn.Server;
using Qorv.Learn.Server.Data;
using Qorv.Learn.Server.Services;

// Load figures of the server on loopback (prints them; asserts nothing):
//   1. 64 concurrent clients on "/ping" (trivial), "/frontIndex/getFrontData" and
//      "/examinationPaper/getStudentPage": requests per second, p50/p99 latency, ratio to the trivial one.
//   2. 200 students submitting a paper at the same moment: every submission stored exactly once.
// dotnet run -c Release --project bench/Qorv.Bench.Server [-- --seconds 3 --rounds 3 --clients 64 --students 200
//   [--postgres CS] [--no-reply-cache]]
var seconds = Arg("--seconds", 3);
var clients = Arg("--clients", 64);
var students = Arg("--students", 200);
var pg = ArgText("--postgres");

var dir = Path.Combine(Path.GetTempPath(), "qorv-bench-" + Guid.NewGuid().ToString("N"));
var options = new ServerStartOptions { DataDirectory = dir, Urls = "http://127.0.0.1:0", ExtraStudents = Math.Max(students, clients) };
if (args.Contains("--no-reply-cache")) options.Settings["Server:ReplyCache"] = "false";
if (pg is not null) { options.DatabaseProvider = "Postgres"; options.ConnectionString = $"{pg.TrimEnd(';')};Database=qorv_bench_{Guid.NewGuid():N}"; }
await using var server = await ServerHost.StartAsync(options);
Console.WriteLine($"server {server.BaseAddress} on {(pg is null ? "SQLite" : "PostgreSQL")}, {Environment.ProcessorCount} cores, " +
                  $"{clients} clients, {seconds} s per endpoint and round, reply cache {(args.Contains("--no-reply-cache") ? "off" : "on")}");

var sessions = await Task.WhenAll(Enumerable.Range(1, Math.Max(students, clients)).Select(i => SignInAsync($"stu{i:0000}")));

// 1. Throughput against the trivial endpoint of the same server, measured in the same run.
var endpoints = new[] { "/ping", "/frontIndex/getFrontData", "/examinationPaper/getStudentPage?current=1&size=10&paperType=1" };
foreach (var e in endpoints) await LoadAsync(e, 1); // warm-up
// The machine is shared: the endpoints take turns in several short rounds so that a change of load
// elsewhere falls on all of them alike; figures pool the rounds.
var rounds = Arg("--rounds", 3);
var pooled = endpoints.ToDictionary(e => e, _ => (count: 0L, time: 0.0, lats: new List<double>(), errors: 0));
for (var round = 0; round < rounds; round++)
    foreach (var e in endpoints)
    {
        var (lats, elapsed, errors) = await LoadAsync(e, seconds);
        var p = pooled[e];
        p.lats.AddRange(lats);
        pooled[e] = (p.count + lats.Count, p.time + elapsed, p.lats, p.errors + errors);
    }
var results = endpoints.ToDictionary(e => e, e =>
{
    var p = pooled[e];
    var sorted = p.lats.Order().ToArray();
    return (rps: p.count / p.time, p50: Pct(sorted, 0.50), p99: Pct(sorted, 0.99), errors: p.errors);
});
var trivial = results["/ping"].rps;
Console.WriteLine();
Console.WriteLine($"{"endpoint",-64} {"req/s",9} {"p50 ms",7} {"p99 ms",7} {"ratio",6} errors");
foreach (var (e, r) in results)
    Console.WriteLine($"{e,-64} {r.rps,9:F0} {r.p50,7:F2} {r.p99,7:F2} {r.rps / trivial,6:P0} {r.errors}");
foreach (var e in endpoints.Skip(1))
{
    var r = results[e];
    var ok = r.rps / trivial >= 0.40 && r.p99 < 20 && r.errors == 0;
    Console.WriteLine($"target {(ok ? "met" : "MISSED")}: {e.Split('?')[0]} ratio {r.rps / trivial:P0} (>= 40%), p99 {r.p99:F2} ms (< 20 ms)");
}

// 2. Many students submitting at once.
Console.WriteLine();
var paperJson = JsonNode.Parse(await (await sessions[0].Http.PostAsync("/examinationPaper/getExaminationPaper", Form("id=2"))).Content.ReadAsStringAsync())!;
var questionJson = paperJson["data"]!["list"]!.ToJsonString();
var go = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
var sw = new Stopwatch();
var submissions = sessions.Take(students).Select(async s =>
{
    await go.Task;
    using var reply = await s.Http.PostAsync("/examination/saveExamination",
        Form($"questionJson={questionJson}&testTime=00:03:00&paperId=2&studentId={s.Id}&completeFlag=0&type=2&examinationMode=2"));
    var body = JsonNode.Parse(await reply.Content.ReadAsStringAsync())!;
    return body["code"]!.GetValue<int>() == 0 ? body["data"]!["id"]!.GetValue<int>() : -1;
}).ToList();
sw.Start();
go.SetResult();
var ids = await Task.WhenAll(submissions);
sw.Stop();
using (var scope = server.Services.CreateScope())
{
    var db = scope.ServiceProvider.GetRequiredService<LearnDbContext>();
    var stored = await db.Examination.Where(e => e.paperId == 2).GroupBy(e => e.studentId).Select(g => g.Count()).ToListAsync();
    var results2 = await db.ExaminationResult.CountAsync(r => ids.Contains(r.examinationId));
    var accepted = ids.Count(i => i > 0);
    var once = stored.Count == students && stored.All(n => n == 1);
    Console.WriteLine($"{students} simultaneous submissions in {sw.Elapsed.TotalMilliseconds:F0} ms: accepted {accepted}, " +
                      $"students with exactly one stored attempt {stored.Count(n => n == 1)}, result rows {results2}, " +
                      $"distinct ids {ids.Where(i => i > 0).Distinct().Count()}");
    Console.WriteLine($"target {(once && accepted == students ? "met" : "MISSED")}: every submission stored once, none lost");
}
try { Directory.Delete(dir, true); } catch (IOException) { }
return;

async Task<(List<double> lats, double elapsed, int errors)> LoadAsync(string path, int duration)
{
    var stop = Stopwatch.StartNew();
    var end = TimeSpan.FromSeconds(duration);
    var workers = sessions.Take(clients).Select(async s =>
    {
        var lat = new List<double>(4096);
        var errors = 0;
        while (stop.Elapsed < end)
        {
            var t = Stopwatch.GetTimestamp();
            using var r = await s.Http.GetAsync(path, HttpCompletionOption.ResponseContentRead);
            lat.Add(Stopwatch.GetElapsedTime(t).TotalMilliseconds);
            if (!r.IsSuccessStatusCode) errors++;
        }
        return (lat, errors);
    }).ToList();
    var all = await Task.WhenAll(workers);
    return (all.SelectMany(a => a.lat).ToList(), stop.Elapsed.TotalSeconds, all.Sum(a => a.errors));
}

static double Pct(double[] sorted, double q) => sorted.Length == 0 ? 0 : sorted[Math.Min(sorted.Length - 1, (int)(q * sorted.Length))];

static StringContent Form(string text) => new(text, Encoding.UTF8, "application/x-www-form-urlencoded");

async Task<Session> SignInAsync(string account)
{
    var http = new HttpClient(new SocketsHttpHandler { MaxConnectionsPerServer = 1, PooledConnectionLifetime = TimeSpan.FromMinutes(10) })
        { BaseAddress = server.BaseAddress };
    using var reply = await http.PostAsync("/login", Form($"username={account}&password={Passwords.EncryptSignInPassword(SeedSettings.DemoPassword)}"));
    var data = JsonNode.Parse(await reply.Content.ReadAsStringAsync())!["data"]!;
    http.DefaultRequestHeaders.TryAddWithoutValidation("Token-Type", data["tokenType"]!.GetValue<string>());
    http.DefaultRequestHeaders.TryAddWithoutValidation("X-Access-Token", data["token"]!.GetValue<string>());
    return new Session(http, data["student"]!["id"]!.GetValue<int>());
}

int Arg(string name, int fallback) => ArgText(name) is { } v && int.TryParse(v, out var n) ? n : fallback;
string? ArgText(string name) { var i = Array.IndexOf(args, name); return i >= 0 && i + 1 < args.Length ? args[i + 1] : null; }

internal sealed record Session(HttpClient Http, int Id);
