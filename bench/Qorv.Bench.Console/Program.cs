/*
 * Measures the staff console over HTTP against a server started in the same process. The steps
 * build on one another: a staff account is added through the services, a generated workbook is
 * checked by upload, the key found in the reply drives the import, and the pages read afterwards
 * need the imported students. With --probe one client then times single pages and the program
 * ends; otherwise several signed-in clients send requests until a deadline, and their latencies
 * are merged into percentiles. The helpers at the end share one pattern: fetch a page, take its
 * __form token and post it back in the same session.
 */
using System.Diagnostics;
using System.Net;
using System.Text.RegularExpressions;
using Microsoft.Extensions.DependencyInjection;
using MiniExcelLibs;
using Qorv.Learn.Admin.Audit;
using Qorv.Learn.Admin.Staff;
using Qorv.Learn.Server;
using Qorv.Learn.Server.Data;

// The staff console's figures, through its pages on a real server (127.0.0.1, a fresh SQLite file, or PostgreSQL
// with --postgres CONNECTION): a 10,000-student .xlsx checked (the dry run) and imported (hashing included), then the
// list pages read by 32 clients at once.
//   dotnet bench/Qorv.Bench.Console/bin/Release/net10.0/Qorv.Bench.Console.dll [--students N] [--clients N]
//       [--seconds N] [--postgres CONNECTION]
// With --questions, the question imports instead (QuestionImportBench).
if (args.Contains("--questions"))
{
    await QuestionImportBench.RunAsync(args);
    return;
}
var students = 10_000;
var clients = 32;
var seconds = 20.0;
string? postgres = null;
var probe = args.Contains("--probe");
// Names are read at even positions with the value after them, so --probe, which has no value,
// belongs after the pairs: in front it would shift the names to odd positions. Stopping at
// args.Length - 1 keeps args[i + 1] in range.
for (var i = 0; i < args.Length - 1; i += 2)
    switch (args[i])
    {
        case "--students": students = int.Parse(args[i + 1]); break;
        case "--clients": clients = int.Parse(args[i + 1]); break;
        case "--seconds": seconds = double.Parse(args[i + 1]); break;
        case "--postgres": postgres = args[i + 1]; break;
    }

var dir = Path.Combine(Path.GetTempPath(), "qorv-bench-console-" + Guid.NewGuid().ToString("N"));
var options = new ServerStartOptions { DataDirectory = dir, Urls = "http://127.0.0.1:0", Seed = false };
if (postgres is not null)
{
    options.DatabaseProvider = "Postgres";
    options.ConnectionString = $"{postgres.TrimEnd(';')};Database=qorv_bench_console_{Guid.NewGuid():N}";
}
await using var server = await ServerHost.StartAsync(options);
using (var scope = server.Services.CreateScope())
    await scope.ServiceProvider.GetRequiredService<StaffAccounts>().AddAsync(scope.ServiceProvider.GetRequiredService<LearnDbContext>(),
        Actor.CommandLine, "bench", "bench", StaffRoles.Admin, "Bench@Console1", CancellationToken.None);
Console.WriteLine($"Console benchmark on {(postgres is null ? "SQLite" : "PostgreSQL")}, {Environment.ProcessorCount} cores, {students:N0} students, {clients} clients");

// The file: 100 classes of 100, every column filled.
var rows = Enumerable.Range(0, students).Select(i => new Dictionary<string, object?>
{
    ["学号"] = $"B{i:000000}", ["姓名"] = "学生" + i, ["班级"] = $"基准{i / 100 + 1:000}班", ["年级"] = "2027级",
    ["手机"] = $"139{i:00000000}", ["邮箱"] = $"s{i}@example.edu.cn",
}).ToList();
using var sheet = new MemoryStream();
sheet.SaveAs(rows);
var file = sheet.ToArray();
Console.WriteLine($"file: {file.Length / 1024:N0} KB");

using var admin = await SignInAsync(server.BaseAddress);
var clock = Stopwatch.StartNew();
var check = await UploadAsync(admin, file);
var dryRun = clock.Elapsed;
// A passed check leaves a hidden field of 32 hex digits in the page, and the import sends that
// value instead of the file. No match gives an empty group, which is treated as a refusal.
var kept = Regex.Match(check, "name=\"kept\" value=\"([0-9a-f]{32})\"").Groups[1].Value;
if (kept.Length == 0) throw new InvalidOperationException("the dry run refused the file");
clock.Restart();
var run = await PostAsync(admin, "/admin/import?handler=Run", new() { ["kept"] = kept, ["createClasses"] = "true" });
var import = clock.Elapsed;
if (!run.Contains($"已导入 {students} 名学生", StringComparison.Ordinal)) throw new InvalidOperationException("the import did not finish");
Console.WriteLine($"dry run (upload, read, check): {dryRun.TotalSeconds:F2} s   (target ≤ 3 s)");
Console.WriteLine($"import (check again, {students:N0} PBKDF2 hashes, one transaction): {import.TotalSeconds:F2} s   (target ≤ 15 s)");

// --probe: one client, what each layer of a page costs (a static file, a page without a session, a page with one).
if (probe)
{
    foreach (var path in new[] { "/admin/static/console.css", "/admin/denied", "/admin/home", "/admin/classes", "/admin/students?page=7", "/admin/students?q=学生77" })
    {
        for (var w = 0; w < 50; w++) (await admin.GetAsync(path)).Dispose();
        var times = new List<double>();
        for (var r = 0; r < 300; r++)
        {
            var t = Stopwatch.GetTimestamp();
            using var reply = await admin.GetAsync(path);
            await reply.Content.ReadAsByteArrayAsync();
            times.Add(Stopwatch.GetElapsedTime(t).TotalMilliseconds);
        }
        times.Sort();
        Console.WriteLine($"  {path,-30} p50 {times[150],6:F2} ms   p90 {times[270],6:F2} ms");
    }
    return;
}

// The list pages: each client its own session, each request a different page, sort or search.
string[] paths = ["/admin/students?page={n}", "/admin/students?sort=-name&page={n}", "/admin/students?q=学生{n}",
    "/admin/students?class={c}", "/admin/classes?page={p}", "/admin/students?status=on&sort=class&page={n}"];
var sessions = await Task.WhenAll(Enumerable.Range(0, clients).Select(_ => SignInAsync(server.BaseAddress)));
// GetStringAsync throws on anything but a success status, a redirect included, so a session that
// does not work stops the run here, before timing starts.
foreach (var s in sessions) await s.GetStringAsync("/admin/students"); // warm
// One slot per client, filled by its own task, so these lists need no lock; the lists in byPath
// are shared between clients and do.
var latencies = new List<double>[clients];
var byPath = new System.Collections.Concurrent.ConcurrentDictionary<int, List<double>>();
var end = DateTime.UtcNow.AddSeconds(seconds);
var errors = 0;
await Task.WhenAll(sessions.Select((http, k) => Task.Run(async () =>
{
    var mine = latencies[k] = [];
    var random = new Random(k);
    while (DateTime.UtcNow < end)
    {
        var which = random.Next(paths.Length);
        // Next excludes its upper bound: 10,000 students give n from 1 to 499, c from 1 to 99 and
        // p from 1 to 5. Fewer than 100 students would make the bound of c 0, below the minimum of
        // 1, and Next would throw.
        var path = paths[which].Replace("{n}", random.Next(1, students / 20).ToString())
            .Replace("{c}", random.Next(1, students / 100).ToString()).Replace("{p}", random.Next(1, 6).ToString());
        var t = Stopwatch.GetTimestamp();
        using var reply = await http.GetAsync(path);
        await reply.Content.ReadAsByteArrayAsync();
        var ms = Stopwatch.GetElapsedTime(t).TotalMilliseconds;
        mine.Add(ms);
        var list = byPath.GetOrAdd(which, _ => []);
        lock (list) list.Add(ms);
        // Redirects are not followed, so a lost session counts here instead of passing as a fast
        // page.
        if (reply.StatusCode != HttpStatusCode.OK) Interlocked.Increment(ref errors);
    }
})));
var all = latencies.SelectMany(l => l).Order().ToArray();
// Reads a position in the sorted array: with 2,000 requests P(0.99) is index 1,980. Min covers q =
// 1; an empty array would give index -1 and throw.
double P(double q) => all[Math.Min(all.Length - 1, (int)(q * all.Length))];
Console.WriteLine($"list pages, {clients} clients, {seconds:F0} s: {all.Length:N0} requests ({all.Length / seconds:N0}/s), " +
                  $"p50 {P(0.50):F1} ms, p99 {P(0.99):F1} ms, max {all[^1]:F1} ms, errors {errors}   (target p99 ≤ 100 ms)");
foreach (var (which, list) in byPath.OrderBy(p => p.Key))
{
    var sorted = list.Order().ToArray();
    Console.WriteLine($"  {paths[which],-50} p50 {sorted[sorted.Length / 2],6:F1} ms   p99 {sorted[Math.Min(sorted.Length - 1, (int)(0.99 * sorted.Length))],6:F1} ms");
}
foreach (var s in sessions) s.Dispose();
// The server is disposed only when the program ends, after this line, so its files may still be
// open; an IOException is ignored.
try { Directory.Delete(dir, recursive: true); } catch (IOException) { }

static async Task<HttpClient> SignInAsync(Uri address)
{
    // A cookie container per client keeps the sessions apart, and without automatic redirects the
    // 302 that marks a successful sign-in stays visible to the check below.
    var http = new HttpClient(new HttpClientHandler { CookieContainer = new CookieContainer(), AllowAutoRedirect = false }) { BaseAddress = address };
    var token = Token(await http.GetStringAsync("/admin"));
    using var reply = await http.PostAsync("/admin", new FormUrlEncodedContent(new Dictionary<string, string>
    {
        ["account"] = "bench", ["password"] = "Bench@Console1", ["__form"] = token,
    }));
    if (reply.StatusCode != HttpStatusCode.Redirect) throw new InvalidOperationException("sign-in failed: " + reply.StatusCode);
    return http;
}

// Expects name, type and value in exactly this order and spacing; a page without the field yields
// an empty string, not an exception.
static string Token(string page) => Regex.Match(page, "name=\"__form\" type=\"hidden\" value=\"([^\"]+)\"").Groups[1].Value;

static async Task<string> UploadAsync(HttpClient http, byte[] file)
{
    var token = Token(await http.GetStringAsync("/admin/import"));
    using var content = new MultipartFormDataContent { { new StringContent(token), "__form" }, { new StringContent("true"), "createClasses" } };
    content.Add(new ByteArrayContent(file), "file", "bench.xlsx");
    using var reply = await http.PostAsync("/admin/import?handler=Check", content);
    return await reply.Content.ReadAsStringAsync();
}

static async Task<string> PostAsync(HttpClient http, string path, Dictionary<string, string> fields)
{
    // Overwrites __form in the caller's dictionary; the token comes from the import page whatever
    // path is posted to.
    fields["__form"] = Token(await http.GetStringAsync("/admin/import"));
    using var reply = await http.PostAsync(path, new FormUrlEncodedContent(fields));
    return await reply.Content.ReadAsStringAsync();
}
