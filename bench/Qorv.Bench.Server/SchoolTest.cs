/*
 * Runs load scenarios against one server process and reports latency, failures and CPU time, with
 * an exit code of 0 or 1. The scenarios run one after the other on the same server and database,
 * so each one meets the attempts the earlier ones stored. Two values run through the whole test:
 * the list of acknowledged attempt ids, which each scenario extends, and a flag that one missed
 * target turns false for good. After the last scenario the ids are compared with the database,
 * which has to happen before the data folder is deleted.
 */
using System.Diagnostics;

namespace Qorv.Bench.Server;

/// <summary>
/// A whole school sits one test against the stand-alone server in a process of its own: every student signs in
/// with their own account on their own connection, fetches the paper and submits it.
///   spread:  N takers arriving evenly over S seconds (0 errors, each request's p99 within 1 s);
///   burst:   N takers at the same moment (0 errors, 0 resets);
///   sustain: K signed-in students submitting back to back for a few seconds (submissions a second).
/// Afterwards every acknowledged attempt must be in the database with all its result rows.
/// </summary>
internal static class SchoolTest
{
    public static async Task<int> RunAsync(Options o)
    {
        var dir = Path.Combine(Path.GetTempPath(), "qorv-bench-school-" + Guid.NewGuid().ToString("N"));
        var pg = o.PostgresDatabase();
        await using var server = await BenchServer.StartAsync(dir, pg, [$"--Seed:ExtraStudents={o.Takers}", .. o.ServerSettings]);
        Console.WriteLine($"school test on {(pg is null ? "SQLite" : "PostgreSQL")}, {Environment.ProcessorCount} cores, " +
                          $"{o.Takers} takers, server {server.Address} (pid {server.ProcessId})");
        Console.WriteLine(HashCost());
        var acknowledged = new List<int>();
        var questions = 0;
        var allMet = true;
        // One full pass before any measurement keeps first-request costs out of the figures. If it
        // fails, no scenario runs. Its attempt joins the acknowledged ids, so the final check
        // covers it too.
        var warm = new Taker(server.Address, "stu0001");
        await warm.RunAsync();
        if (warm.Failure is not null) { Console.WriteLine($"warm-up failed: {warm.Failure}"); return 1; }
        acknowledged.Add(warm.AcknowledgedId);
        // The paper's question count is the number of result rows the final check expects for each
        // attempt.
        questions = await QuestionCountAsync(server.Address);

        foreach (var scenario in o.Scenarios)
        {
            // The server's log counters keep growing across scenarios, so a scenario's share is
            // the difference from this snapshot.
            var log0 = server.Log;
            var cpu = await CpuUse.StartAsync(server.Process, pg);
            // Sustain yields null here because it measures and prints for itself in the branch
            // below. That branch ends in continue, so takers is set wherever the later code uses
            // it. An unknown name throws only when its turn comes, after the scenarios before it
            // have run.
            var (takers, elapsed) = scenario switch
            {
                "spread" => await Spread(server.Address, o.Takers, TimeSpan.FromSeconds(o.SpreadSeconds)),
                "burst" => await Burst(server.Address, o.Takers),
                "sustain" => (null, TimeSpan.Zero),
                _ => throw new ArgumentException("unknown scenario " + scenario),
            };
            if (scenario == "sustain")
            {
                var (ids, met) = await Sustain(server.Address, o.InFlight, TimeSpan.FromSeconds(o.SustainSeconds), o.Takers, pg is null);
                acknowledged.AddRange(ids);
                allMet &= met;
                // The CPU count began before Sustain was called, so it includes the students'
                // sign-ins, which the submission rate leaves out.
                Console.WriteLine("  " + cpu.Stop());
                continue;
            }
            // Read before the summaries, so that sorting and grouping the results is not charged
            // to the bench's CPU.
            var cpuFigures = cpu.Stop();
            var errors = takers!.Count(t => t.Failure is not null && !t.IsReset);
            var resets = takers!.Count(t => t.IsReset);
            var log = (server.Log.bytes - log0.bytes, server.Log.lines - log0.lines);
            acknowledged.AddRange(takers!.Where(t => t.AcknowledgedId > 0).Select(t => t.AcknowledgedId));
            Console.WriteLine();
            Console.WriteLine($"{scenario}: {o.Takers} takers done in {elapsed.TotalSeconds:F1} s ({o.Takers / elapsed.TotalSeconds:F0} takers/s), " +
                              $"errors {errors}, resets {resets}, server log {log.Item1 / 1024.0:F0} KiB in {log.Item2} lines");
            Console.WriteLine($"  sign-in  {Figures.Summary(takers!.Select(t => t.Login))}");
            Console.WriteLine($"  paper    {Figures.Summary(takers!.Select(t => t.Paper))}");
            Console.WriteLine($"  submit   {Figures.Summary(takers!.Select(t => t.Submit))}");
            Console.WriteLine("  " + cpuFigures);
            // Grouping by the first 90 characters merges long messages that differ only at the
            // end; the four most frequent groups are shown.
            foreach (var g in takers!.Where(t => t.Failure is not null).GroupBy(t => t.Failure!.Length > 90 ? t.Failure[..90] : t.Failure)
                         .OrderByDescending(g => g.Count()).Take(4))
                Console.WriteLine($"  failure x{g.Count()}: {g.Key}");
            var p99 = new[] { Figures.P99(takers!.Select(t => t.Login)), Figures.P99(takers!.Select(t => t.Paper)), Figures.P99(takers!.Select(t => t.Submit)) }.Max();
            // Spread is also judged on the slowest of the three p99s: 300, 40 and 1200 ms miss the
            // target even with no failures. Burst is judged on failures alone.
            var met2 = scenario == "spread" ? errors + resets == 0 && p99 <= 1000 : errors + resets == 0;
            allMet &= met2;
            Console.WriteLine(scenario == "spread"
                ? $"target {(met2 ? "met" : "MISSED")}: {o.Takers} over {o.SpreadSeconds} s, 0 errors (got {errors + resets}), worst p99 {p99:F0} ms (<= 1000)"
                : $"target {(met2 ? "met" : "MISSED")}: {o.Takers} at once, 0 errors and 0 resets (got {errors}, {resets})");
        }

        var check = await StoredAttempts.CheckAsync(dir, pg, acknowledged, questions);
        Console.WriteLine();
        Console.WriteLine($"stored: {check.Stored} of {check.Acknowledged} acknowledged attempts, {check.Whole} with all {questions} result rows");
        await server.StopAsync();
        try { Directory.Delete(dir, true); } catch (IOException) { }
        return allMet && check.Stored == check.Acknowledged ? 0 : 1;
    }

    /// <summary>The CPU one sign-in's password check costs at the default rounds, measured here on one thread.</summary>
    public static string HashCost()
    {
        var (hash, salt) = Qorv.Learn.Server.Services.Passwords.Hash("Qorv@2026");
        var times = new List<double>();
        for (var i = 0; i < 25; i++)
        {
            var t = Stopwatch.GetTimestamp();
            Qorv.Learn.Server.Services.Passwords.Verify("Qorv@2026", hash, salt);
            times.Add(Stopwatch.GetElapsedTime(t).TotalMilliseconds);
        }
        // With 25 sorted times, index 25 / 2 = 12 is the middle one, so a slow first call or a
        // brief stall hardly moves the result.
        times.Sort();
        return $"sign-in hash: PBKDF2-SHA256 at {Qorv.Learn.Server.Services.Passwords.DefaultIterations} rounds " +
               $"(Server:PasswordHashIterations) costs {times[times.Count / 2]:F1} ms of one core per sign-in (median of 25)";
    }

    private static async Task<int> QuestionCountAsync(Uri server)
    {
        var t = new Taker(server, "stu0001");
        await t.SignInAsync();
        var json = await t.FetchPaperAsync();
        t.Http!.Dispose();
        return System.Text.Json.Nodes.JsonNode.Parse(json!)!.AsArray().Count;
    }

    private static async Task<(List<Taker>, TimeSpan)> Spread(Uri server, int n, TimeSpan over)
    {
        var takers = Enumerable.Range(1, n).Select(i => new Taker(server, $"stu{i:0000}")).ToList();
        var running = new List<Task>(n);
        var sw = Stopwatch.StartNew();
        for (var i = 0; i < n; i++)
        {
            // Start times come from the schedule and not from earlier takers finishing, so a slow
            // server faces more and more overlapping takers. 10,000 over 60 s start 6 ms apart:
            // number 5,000 at 30 s, the last at 59.994 s.
            var due = over * i / n;
            var wait = due - sw.Elapsed;
            // The wait is measured from the common start, so timer overshoot does not add up. If
            // the delay for 6 ms returns at 15 ms, the taker due at 12 ms starts at once and the
            // one due at 18 ms waits 3 ms.
            if (wait > TimeSpan.FromMilliseconds(1)) await Task.Delay(wait);
            var t = takers[i];
            running.Add(Task.Run(t.RunAsync));
        }
        await Task.WhenAll(running);
        return (takers, sw.Elapsed);
    }

    private static async Task<(List<Taker>, TimeSpan)> Burst(Uri server, int n)
    {
        var takers = Enumerable.Range(1, n).Select(i => new Taker(server, $"stu{i:0000}")).ToList();
        // Without this option SetResult could run the waiting takers' continuations one by one on
        // this thread, which would stagger the burst.
        var go = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        var running = takers.Select(t => Task.Run(async () => { await go.Task; await t.RunAsync(); })).ToList();
        var sw = Stopwatch.StartNew();
        go.SetResult();
        await Task.WhenAll(running);
        return (takers, sw.Elapsed);
    }

    /// <summary>K students, signed in beforehand, submit one attempt after the other for the given time.</summary>
    private static async Task<(List<int> ids, bool met)> Sustain(Uri server, int k, TimeSpan duration, int students, bool sqlite)
    {
        // Counts back from the last seeded student: 256 of 10,000 gives stu10000 down to stu9745.
        // k must not exceed students, or the numbers fall below 1.
        var takers = Enumerable.Range(1, k).Select(i => new Taker(server, $"stu{students - i + 1:0000}")).ToList();
        // Signing in before the stopwatch starts keeps the password hashing out of the submission
        // rate.
        await Task.WhenAll(takers.Select(t => t.SignInAsync()));
        var json = await takers[0].FetchPaperAsync();
        // Each student writes only to its own latency list, which needs no lock; ids and failures
        // are shared, so they do.
        var lats = new List<double>[k];
        var ids = new List<int>();
        var failures = 0;
        var sw = Stopwatch.StartNew();
        await Task.WhenAll(takers.Select(async (t, i) =>
        {
            lats[i] = [];
            // The time is checked only between submissions, so the last ones finish after the
            // deadline. The rate therefore divides by the real elapsed time: 12,000 ids in 10.2 s
            // make 1,176 a second.
            while (sw.Elapsed < duration)
            {
                try
                {
                    var id = await t.SubmitAsync(json!);
                    // A reply without a positive id counts as a failure, and its latency is left
                    // out of the summary.
                    if (id > 0) { lock (ids) ids.Add(id); lats[i].Add(t.Submit); }
                    else Interlocked.Increment(ref failures);
                }
                catch (Exception) { Interlocked.Increment(ref failures); }
            }
        }));
        var elapsed = sw.Elapsed.TotalSeconds;
        foreach (var t in takers) t.Http!.Dispose();
        var rate = ids.Count / elapsed;
        Console.WriteLine();
        Console.WriteLine($"sustain: {k} students submitting back to back for {elapsed:F1} s: {ids.Count} stored, {rate:F0} submissions/s, failures {failures}");
        Console.WriteLine($"  submit   {Figures.Summary(lats.SelectMany(l => l))}");
        // The floor of 1,000 a second applies to SQLite only; on PostgreSQL the rate is printed
        // and only failures decide.
        var met = failures == 0 && (!sqlite || rate >= 1000);
        Console.WriteLine($"target {(met ? "met" : "MISSED")}: {(sqlite ? $"{rate:F0} submissions/s (>= 1000 on SQLite)" : $"{rate:F0} submissions/s")}, failures {failures}");
        return (ids, met);
    }
}
