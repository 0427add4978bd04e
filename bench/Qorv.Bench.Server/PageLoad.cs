using System.Diagnostics;

namespace Qorv.Bench.Server;

/// <summary>
/// Catalogue pages under 64 clients against the trivial "/ping" of the same server, in the same run, with the
/// reply cache on and then off; the stand-alone server in a process of its own. The machine is shared: the endpoints take turns in several short rounds so that
/// a change of load elsewhere falls on all of them alike; figures pool the rounds.
/// </summary>
internal static class PageLoad
{
    private static readonly (string name, string path)[] AllEndpoints =
    [
        ("ping", "/ping"),
        ("home data", "/frontIndex/getFrontData"),
        ("paper page", "/examinationPaper/getStudentPage?current=1&size=10&paperType=1"),
        ("course page", "/frontIndex/getCoursePage?current=1&size=10&sortType=1"),
        ("resource page", "/frontIndex/getResourcePage?current=1&size=10&sortType=1"),
        // Opening a course or resource records it as studied (the write goes through the single writer); run with
        // --Server:StudyRecordSeconds=0 to make every open write.
        ("course open", "/course/queryById?id=1"),
        ("resource open", "/resourceCenter/queryById?id=1"),
        ("ranking", "/student/getIntegralRankingTop"),
        ("own rank", "/student/queryById?id=1"),
        ("my exams", "/examination/getExaminationPage?current=1&size=10&type=2&completeFlag=0"),
    ];

    /// <summary><paramref name="CpuMicroseconds"/>: the server process's CPU per request (NaN when the server runs in
    /// the bench's process): a figure a busy machine disturbs less than the requests a second.</summary>
    private sealed record Result(double Rps, double P50, double P99, int Errors, int Bytes, double CpuMicroseconds);

    private static (string name, string path)[] Endpoints = AllEndpoints;

    public static async Task<int> RunAsync(Options o)
    {
        if (o.Pages is { } only) Endpoints = AllEndpoints.Where(e => e.name == "ping" || only.Contains(e.name)).ToArray();
        var pg = o.Postgres is null ? "SQLite" : "PostgreSQL";
        Console.WriteLine($"catalogue pages on {pg}, server {(o.InProcess ? "in the bench's process" : "in a process of its own")}, {Environment.ProcessorCount} cores, {o.Clients} clients, " +
                          $"{Math.Max(o.Clients, o.Students)} students, " +
                          $"{o.Seconds} s per endpoint and round, {o.Rounds} rounds");
        var on = await MeasureAsync(o, cache: true);
        var off = o.CacheOffToo ? await MeasureAsync(o, cache: false) : on;
        Console.WriteLine();
        Console.WriteLine($"{"endpoint",-14} | {"cache on: req/s",15} {"p50 ms",7} {"p99 ms",7} {"ratio",6} {"cpu µs",7} | {"cache off: req/s",16} {"p50 ms",7} {"p99 ms",7} {"ratio",6} {"cpu µs",7} | errors | reply bytes");
        foreach (var (name, _) in Endpoints)
        {
            var a = on[name];
            var b = off[name];
            Console.WriteLine($"{name,-14} | {a.Rps,15:F0} {a.P50,7:F2} {a.P99,7:F2} {a.Rps / on["ping"].Rps,6:P0} {a.CpuMicroseconds,7:F0} | " +
                              $"{b.Rps,16:F0} {b.P50,7:F2} {b.P99,7:F2} {b.Rps / off["ping"].Rps,6:P0} {b.CpuMicroseconds,7:F0} | {a.Errors + b.Errors,6} | {a.Bytes}");
        }
        var allMet = true;
        foreach (var (name, _) in Endpoints.Skip(1))
        {
            // The catalogue pages: 40 % of /ping, p99 20 ms; opening an item (a write): 20 %, 50 ms; the rest are shown.
            (double ratio, double p99)? target = name.EndsWith(" page") || name == "home data" ? (0.40, 20)
                : name.EndsWith(" open") ? (0.20, 50) : null;
            if (target is not { } t) continue;
            var r = on[name];
            var ratio = r.Rps / on["ping"].Rps;
            var ok = ratio >= t.ratio && r.P99 <= t.p99 && r.Errors == 0;
            allMet &= ok;
            Console.WriteLine($"target {(ok ? "met" : "MISSED")}: {name} (cache on) ratio {ratio:P0} (>= {t.ratio:P0}), p99 {r.P99:F2} ms (<= {t.p99} ms)");
        }
        return allMet ? 0 : 1;
    }

    private static async Task<Dictionary<string, Result>> MeasureAsync(Options o, bool cache)
    {
        var dir = Path.Combine(Path.GetTempPath(), "qorv-bench-" + Guid.NewGuid().ToString("N"));
        string[] settings = [$"--Seed:ExtraStudents={Math.Max(o.Clients, o.Students)}", $"--Server:ReplyCache={(cache ? "true" : "false")}", .. o.ServerSettings];
        await using var server = o.InProcess ? null : await BenchServer.StartAsync(dir, o.PostgresDatabase(), settings);
        await using var inProcess = !o.InProcess ? null : await Qorv.Learn.Server.ServerHost.StartAsync(InProcessOptions(dir, o, settings));
        var address = server?.Address ?? inProcess!.BaseAddress;
        var sessions = Enumerable.Range(1, o.Clients).Select(i => new Taker(address, $"stu{i:0000}")).ToList();
        await Task.WhenAll(sessions.Select(s => s.SignInAsync()));
        // Some students have studied courses and resources, so that the pages carry their progress.
        foreach (var s in sessions.Take(o.Clients / 2))
        {
            (await s.Http!.GetAsync("/course/queryById?id=1")).Dispose();
            (await s.Http!.GetAsync("/resourceCenter/queryById?id=1")).Dispose();
        }

        if (o.Attempts > 0)
        {
            // Each student hands in the same paper this many times, so that "my exams" has that many attempts to page.
            var json = Uri.EscapeDataString("[{\"id\":1,\"studentAnswer\":\"A\"}]");
            await Task.WhenAll(sessions.Select(async s =>
            {
                for (var i = 0; i < o.Attempts; i++)
                    using (var content = new StringContent($"questionJson={json}&testTime=00:01:00&paperId=1&completeFlag=0&type=2&examinationMode=2",
                               System.Text.Encoding.UTF8, "application/x-www-form-urlencoded"))
                        (await s.Http!.PostAsync("/examination/saveExamination", content)).Dispose();
            }));
        }
        foreach (var (_, path) in Endpoints) await LoadAsync(sessions, path, 1); // warm-up
        var bytes = new Dictionary<string, int>();
        foreach (var (name, path) in Endpoints) bytes[name] = (await sessions[0].Http!.GetByteArrayAsync(path)).Length;
        var pooled = Endpoints.ToDictionary(e => e.name, _ => (count: 0L, time: 0.0, lats: new List<double>(), errors: 0, cpu: 0.0));
        for (var round = 0; round < o.Rounds; round++)
            foreach (var (name, path) in Endpoints)
            {
                var cpu0 = ServerCpuSeconds(server);
                var (lats, elapsed, errors) = await LoadAsync(sessions, path, o.Seconds);
                var p = pooled[name];
                p.lats.AddRange(lats);
                pooled[name] = (p.count + lats.Count, p.time + elapsed, p.lats, p.errors + errors, p.cpu + ServerCpuSeconds(server) - cpu0);
            }
        foreach (var s in sessions) s.Http!.Dispose();
        if (server is not null) await server.StopAsync();
        try { Directory.Delete(dir, true); } catch (IOException) { }
        return pooled.ToDictionary(kv => kv.Key, kv =>
        {
            var sorted = kv.Value.lats.Order().ToList();
            return new Result(kv.Value.count / kv.Value.time, Figures.Pct(sorted, 0.5), Figures.Pct(sorted, 0.99), kv.Value.errors, bytes[kv.Key],
                server is null ? double.NaN : kv.Value.cpu * 1e6 / Math.Max(1, kv.Value.count));
        });
    }

    private static double ServerCpuSeconds(BenchServer? server)
    {
        if (server is null) return 0;
        server.Process.Refresh();
        return server.Process.TotalProcessorTime.TotalSeconds;
    }

    /// <summary>The server in the bench's own process (sharing its thread pool and collector with the clients), as the
    /// figures were first taken.</summary>
    private static Qorv.Learn.Server.ServerStartOptions InProcessOptions(string dir, Options o, string[] settings)
    {
        var options = new Qorv.Learn.Server.ServerStartOptions { DataDirectory = dir, Urls = "http://127.0.0.1:0", Args = settings };
        if (o.PostgresDatabase() is { } cs) { options.DatabaseProvider = "Postgres"; options.ConnectionString = cs; }
        return options;
    }

    /// <summary>
    /// Each session sends its next request only after the last reply, so at most one request per
    /// session is open at a time. A request that throws ends the whole run instead of counting as
    /// an error.
    /// </summary>
    private static async Task<(List<double> lats, double elapsed, int errors)> LoadAsync(List<Taker> sessions, string path, int duration)
    {
        var stop = Stopwatch.StartNew();
        var end = TimeSpan.FromSeconds(duration);
        var workers = sessions.Select(async s =>
        {
            var lat = new List<double>(4096);
            var errors = 0;
            // The time is checked only between requests, so the last ones run past the end. The
            // elapsed time returned is read after all workers finish and covers them too.
            while (stop.Elapsed < end)
            {
                var t = Stopwatch.GetTimestamp();
                using var r = await s.Http!.GetAsync(path, HttpCompletionOption.ResponseContentRead);
                var body = await r.Content.ReadAsByteArrayAsync();
                lat.Add(Stopwatch.GetElapsedTime(t).TotalMilliseconds);
                // A successful status with fewer than 20 bytes also counts as an error, so an
                // empty reply cannot pass for a fast one. Its latency stays in the list either
                // way.
                if (!r.IsSuccessStatusCode || body.Length < 20) errors++;
            }
            return (lat, errors);
        }).ToList();
        var all = await Task.WhenAll(workers);
        return (all.SelectMany(a => a.lat).ToList(), stop.Elapsed.TotalSeconds, all.Sum(a => a.errors));
    }
}
