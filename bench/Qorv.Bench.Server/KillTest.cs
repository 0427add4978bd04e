using System.Diagnostics;

namespace Qorv.Bench.Server;

/// <summary>
/// Durability: students submit back to back while the server is killed with SIGKILL (no shutdown, no flush);
/// then the database is opened as the dead server left it. Every attempt the server acknowledged must be
/// there with all its result rows, and the file must pass SQLite's integrity check. Several rounds on the same
/// data folder; after each the server must start again on it.
/// </summary>
internal static class KillTest
{
    public static async Task<int> RunAsync(Options o)
    {
        var dir = Path.Combine(Path.GetTempPath(), "qorv-bench-kill-" + Guid.NewGuid().ToString("N"));
        var pg = o.PostgresDatabase();
        Console.WriteLine($"kill test on {(pg is null ? "SQLite" : "PostgreSQL")}, {Environment.ProcessorCount} cores, " +
                          $"{o.InFlight} students submitting, SIGKILL after {o.KillAfterSeconds} s, {o.Rounds} rounds");
        var acknowledged = new List<int>();
        var questions = 0;
        var ok = true;
        for (var round = 1; round <= o.Rounds; round++)
        {
            var server = await BenchServer.StartAsync(dir, pg, [$"--Seed:ExtraStudents={o.InFlight}", .. o.ServerSettings]);
            var takers = Enumerable.Range(1, o.InFlight).Select(i => new Taker(server.Address, $"stu{i:0000}")).ToList();
            await Task.WhenAll(takers.Select(t => t.SignInAsync()));
            var json = await takers[0].FetchPaperAsync();
            questions = System.Text.Json.Nodes.JsonNode.Parse(json!)!.AsArray().Count;
            var roundStart = acknowledged.Count;
            var killed = false;
            var inFlightAtKill = 0;
            var sw = Stopwatch.StartNew();
            var load = takers.Select(async t =>
            {
                while (!Volatile.Read(ref killed))
                {
                    try
                    {
                        var id = await t.SubmitAsync(json!);
                        if (id > 0) lock (acknowledged) acknowledged.Add(id);
                    }
                    catch (Exception) when (Volatile.Read(ref killed)) { Interlocked.Increment(ref inFlightAtKill); }
                    catch (Exception) { await Task.Delay(10); }
                }
            }).ToList();
            await Task.Delay(TimeSpan.FromSeconds(o.KillAfterSeconds));
            Volatile.Write(ref killed, true);
            await server.KillAsync();
            await Task.WhenAll(load);
            foreach (var t in takers) t.Http!.Dispose();
            await server.DisposeAsync();

            var check = await StoredAttempts.CheckAsync(dir, pg, acknowledged, questions);
            var whole = check.Stored == check.Acknowledged && check.Whole == check.Acknowledged && check.Integrity is "ok" or "not checked (PostgreSQL keeps its own)";
            ok &= whole;
            Console.WriteLine($"round {round}: killed after {sw.Elapsed.TotalSeconds:F1} s with {inFlightAtKill} requests in flight; " +
                              $"acknowledged so far {check.Acknowledged} (this round {check.Acknowledged - roundStart}), " +
                              $"stored {check.Stored}, whole {check.Whole}, integrity {check.Integrity}");
        }
        // The server starts on what the last kill left and answers.
        await using (var again = await BenchServer.StartAsync(dir, pg, [.. o.ServerSettings]))
        {
            var t = new Taker(again.Address, "stu0001");
            await t.RunAsync();
            Console.WriteLine($"restart after the last kill: a taker {(t.Failure is null ? "signed in and submitted" : "FAILED: " + t.Failure)}");
            ok &= t.Failure is null;
        }
        Console.WriteLine($"target {(ok ? "met" : "MISSED")}: no acknowledged submission lost, database intact");
        try { Directory.Delete(dir, true); } catch (IOException) { }
        return ok ? 0 : 1;
    }
}
