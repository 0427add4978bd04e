/*
 * Runs three server processes behind one nginx and checks that they act as one service. The test
 * starts the servers one after another on reserved ports, puts the proxy in front, compares two
 * servers directly, and then kills one while many students submit through nginx. Each taker's
 * result comes back as a record, so failures can be counted and the same takers sent again after
 * the restart. The servers share one data folder and one database, and the restarted server takes
 * its old port because nginx's configuration is written only once.
 */
using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using System.Text.Json.Nodes;
using Npgsql;
using Qorv.Learn.Server.Services;
using Xunit.Abstractions;

namespace Qorv.Learn.Server.Tests;

/// <summary>
/// Three stand-alone servers behind nginx on one PostgreSQL database, as a school with several machines runs them
/// (scripts/test-cluster.sh installs nginx and PostgreSQL, starts a throwaway cluster and sets QORV_NGINX): what one
/// server changes shows on the others at once, and killing one with SIGKILL under an exam loses no acknowledged
/// submission, fails only requests that were in flight on it, and the restarted server rejoins.
/// </summary>
public class ClusterTests(ITestOutputHelper output)
{
    /// <summary>
    /// Null when the variable is not set, and the test then returns before it starts anything.
    /// </summary>
    private static readonly string? Nginx = Environment.GetEnvironmentVariable("QORV_NGINX");

    /// <summary>
    /// Port 0 makes the system pick an unused port. The listener is closed on return, so nothing
    /// holds the port until the server or nginx binds it.
    /// </summary>
    private static int FreePort()
    {
        using var l = new TcpListener(IPAddress.Loopback, 0);
        l.Start();
        return ((IPEndPoint)l.LocalEndpoint).Port;
    }

    /// <summary>
    /// Builds the form body of a sign-in. The password goes through the same encryption the login
    /// endpoint expects, so a plain one must not be put here.
    /// </summary>
    private static string Login(string account, string password = SeedSettings.DemoPassword) =>
        $"username={account}&password={Passwords.EncryptSignInPassword(password)}";

    /// <summary>
    /// Signs in on one given server and leaves the token and student id on the client for later
    /// calls. A refused sign-in fails the test with the reply body as its message. The caller
    /// disposes the client.
    /// </summary>
    private static async Task<ApiClient> SignInAsync(Uri server, string account, string password = SeedSettings.DemoPassword)
    {
        var c = new ApiClient(server);
        var r = await c.PostAsync("/login", Login(account, password));
        Assert.True(r.Code == 0, r.Body);
        c.SetToken("Bearer", r.Data!["token"]!.GetValue<string>());
        c.StudentId = r.Data!["student"]!["id"]!.GetValue<int>();
        return c;
    }

    /// <summary>nginx in the foreground on a loopback port, its files in a folder of its own.</summary>
    private sealed class Proxy : IDisposable
    {
        private readonly Process _process;
        private readonly string _dir;
        public Uri Address { get; }

        /// <summary>
        /// Writes the configuration and starts nginx without waiting for it to listen, so WaitAsync
        /// must be awaited before the first request.
        /// </summary>
        public Proxy(IEnumerable<int> upstreams)
        {
            _dir = Path.Combine(Path.GetTempPath(), "qorv-nginx-" + Guid.NewGuid().ToString("N"));
            Directory.CreateDirectory(_dir);
            var port = FreePort();
            Address = new Uri($"http://127.0.0.1:{port}/");
            // One failed attempt takes a server out of rotation for 2 seconds. The pause after the
            // restart is 2.5 seconds to outlast this, so the two values must change together.
            var servers = string.Join("\n", upstreams.Select(p => $"    server 127.0.0.1:{p} max_fails=1 fail_timeout=2s;"));
            // Started as root, nginx would run its workers under an unprivileged account, which
            // may have no access to this folder. For other accounts the directive has no effect
            // and is left out.
            var user = Environment.UserName == "root" ? "user root;" : "";
            // With two dollar signs only doubled braces are filled in, so nginx's own single
            // braces stay as they are. The pid, log and temp paths point into the folder so that
            // no system directory is needed. Without non_idempotent in proxy_next_upstream, a POST
            // already sent to a server that dies is not repeated on another; it fails to the
            // client.
            File.WriteAllText(Path.Combine(_dir, "nginx.conf"), $$"""
                {{user}}
                worker_processes 2;
                pid {{_dir}}/nginx.pid;
                error_log {{_dir}}/error.log warn;
                events { worker_connections 4096; }
                http {
                  access_log off;
                  client_body_temp_path {{_dir}}/body;
                  proxy_temp_path {{_dir}}/proxy;
                  fastcgi_temp_path {{_dir}}/fastcgi;
                  uwsgi_temp_path {{_dir}}/uwsgi;
                  scgi_temp_path {{_dir}}/scgi;
                  upstream learn {
                {{servers}}
                    keepalive 64;
                  }
                  server {
                    listen 127.0.0.1:{{port}};
                    client_max_body_size 5m;
                    location / {
                      proxy_pass http://learn;
                      proxy_http_version 1.1;
                      proxy_set_header Connection "";
                      proxy_set_header Host $host;
                      proxy_set_header X-Forwarded-For $remote_addr;
                      proxy_connect_timeout 1s;
                      proxy_next_upstream error timeout http_502;
                    }
                  }
                }
                """);
            var start = new ProcessStartInfo(Nginx!) { RedirectStandardError = true, RedirectStandardOutput = true };
            // "daemon off;" keeps the started process as the nginx master. Otherwise it would exit
            // at once, and HasExited and Kill would no longer speak for the running proxy.
            foreach (var a in new[] { "-p", _dir, "-c", Path.Combine(_dir, "nginx.conf"), "-g", "daemon off;" }) start.ArgumentList.Add(a);
            _process = Process.Start(start)!;
        }

        /// <summary>
        /// Tries about 100 times with 100 ms between, so roughly 10 seconds plus the time of the
        /// requests. A success also proves that at least one server answers behind nginx.
        /// </summary>
        public async Task WaitAsync()
        {
            using var http = new HttpClient { BaseAddress = Address };
            for (var i = 0; i < 100; i++)
            {
                // A refused connection or an error status both mean "not yet" and lead to another
                // try.
                try { if ((await http.GetAsync("/ping")).IsSuccessStatusCode) return; } catch (HttpRequestException) { }
                // A bad configuration ends nginx at once; its error output is then reported
                // instead of a timeout.
                if (_process.HasExited) throw new InvalidOperationException("nginx ended: " + await _process.StandardError.ReadToEndAsync());
                await Task.Delay(100);
            }
            throw new TimeoutException("nginx does not answer");
        }

        /// <summary>
        /// Waits up to 5 seconds for the processes to end before the folder is deleted, since they
        /// write into it. A folder that cannot be deleted does not fail the test.
        /// </summary>
        public void Dispose()
        {
            // The workers with the master: killing the master alone leaves them running.
            try { if (!_process.HasExited) { _process.Kill(entireProcessTree: true); _process.WaitForExit(5000); } } catch (InvalidOperationException) { }
            _process.Dispose();
            try { Directory.Delete(_dir, true); } catch (IOException) { }
        }
    }

    [Fact]
    public async Task Three_servers_behind_nginx_agree_and_one_killed_under_an_exam_loses_no_acknowledged_submission()
    {
        // Returning here counts as a pass, so only the output line tells that nothing was checked.
        if (Nginx is null || !ServerFixture.OnPostgres)
        {
            output.WriteLine("not run: needs nginx and PostgreSQL (scripts/test-cluster.sh)");
            return;
        }
        // Used both as the number of extra students to seed and as the number of takers, so each
        // taker has an account.
        const int takers = 300;
        // One data folder for the three: on one machine its upFiles/ is the folder they share.
        var dir = Path.Combine(Path.GetTempPath(), "qorv-server-tests-" + Environment.UserName, Guid.NewGuid().ToString("N"));
        var cs = ServerFixture.Options(dir).ConnectionString!;
        string[] settings = [$"--Seed:ExtraStudents={takers}", "--Server:TrustedProxies=127.0.0.1"];
        var ports = new[] { FreePort(), FreePort(), FreePort() };
        // Blocks until StartAsync completes, so the servers start strictly in turn. Using ports[i]
        // again brings a restarted server back at the address nginx knows.
        ServerProcess Start(int i) => ServerProcess.StartAsync(dir, "Postgres", cs, [.. settings, "--urls", $"http://127.0.0.1:{ports[i]}"]).GetAwaiter().GetResult();
        var servers = new ServerProcess[3];
        servers[0] = Start(0); // migrates and seeds first
        servers[1] = Start(1);
        servers[2] = Start(2);
        // Disposed when the method ends, after the finally block has stopped the servers.
        using var proxy = new Proxy(ports);
        try
        {
            await proxy.WaitAsync();
            await AgreeAsync(servers[0].Address, servers[1].Address);
            // The callback stores the new process in the array, so the finally block stops the
            // restarted server and not the killed one.
            await KillUnderLoadAsync(proxy.Address, servers, takers, cs, () => servers[1] = Start(1));
        }
        finally
        {
            foreach (var s in servers) await s.DisposeAsync();
            try { Directory.Delete(dir, true); } catch (IOException) { }
        }
    }

    /// <summary>What one server changes shows on another: a collection (the kept replies), a password change (the
    /// sessions), measured.</summary>
    private async Task AgreeAsync(Uri a, Uri b)
    {
        using var onA = await SignInAsync(a, "s01");
        using var onB = await SignInAsync(b, "s01");
        var page = "/frontIndex/getCoursePage";
        var query = $"current=1&size=100&studentId={onB.StudentId}";
        // This read has to come before the change. Without an empty reply already kept on B, the
        // loop below would prove nothing about it being replaced.
        Assert.Empty((await onB.GetAsync(page, query)).Records); // now kept on B
        Assert.Equal(0, (await onA.PostAsync("/myCollection/add", $"studentId={onA.StudentId}&tagId=1&type=1")).Code);
        // The loop polls every 5 ms and gives up after 10 seconds, while the assertion allows only
        // 1. A slow change thus fails with its measured time, and one that never arrives does not
        // hang the test.
        var sw = Stopwatch.StartNew();
        while ((await onB.GetAsync(page, query)).Records.Count == 0 && sw.Elapsed < TimeSpan.FromSeconds(10)) await Task.Delay(5);
        var seen = sw.Elapsed;
        output.WriteLine($"a collection made on A shows on B after {seen.TotalMilliseconds:F0} ms");
        Assert.True(seen < TimeSpan.FromSeconds(1), $"{seen}");

        // This session is opened on B before the password changes on A, and it must be the one
        // that ends.
        using var otherOnB = await SignInAsync(b, "s02");
        Assert.Equal(0, (await otherOnB.GetAsync("/student/queryById", "id=1&")).Code); // the token now kept on B
        using var s02OnA = await SignInAsync(a, "s02");
        // After this the demo password no longer opens s02, so later steps must use other
        // accounts.
        Assert.Equal(0, (await s02OnA.PostAsync("/student/editPassword", $"oldPassWord={SeedSettings.DemoPassword}&password=Cluster-Pass-2&contrastPassWord=")).Code);
        sw.Restart();
        while ((await otherOnB.GetAsync("/student/queryById", "id=1&")).Code != 401 && sw.Elapsed < TimeSpan.FromSeconds(10)) await Task.Delay(5);
        output.WriteLine($"a password change on A ends the session on B after {sw.ElapsedMilliseconds} ms");
        Assert.True(sw.Elapsed < TimeSpan.FromSeconds(1), $"{sw.Elapsed}");
    }

    /// <summary>
    /// Error is null for an acknowledged submission. For a failed one AttemptId is 0 and Error
    /// names the step that failed.
    /// </summary>
    private sealed record Outcome(string Account, int AttemptId, string? Error);

    /// <summary>
    /// Sends the takers through nginx, kills server 1 partway, compares acknowledgements with the
    /// stored rows, then restarts the server and lets the failed takers finish.
    /// </summary>
    private async Task KillUnderLoadAsync(Uri proxy, ServerProcess[] servers, int takers, string cs, Func<ServerProcess> restart)
    {
        var json = "[{\"id\":1,\"studentAnswer\":\"A\"},{\"id\":2,\"studentAnswer\":\"B\"}]";
        var acknowledged = 0;
        // At most 64 takers are between login and submission at once. The upper limit for failures
        // below is this same number.
        var gate = new SemaphoreSlim(64);
        async Task<Outcome> TakeAsync(int i)
        {
            // Taker 7 signs in as stu0007. The retry below reads the number back from the name.
            var account = $"stu{i:0000}";
            await gate.WaitAsync();
            try
            {
                using var c = new ApiClient(proxy);
                var r = await c.PostAsync("/login", Login(account));
                if (r.Code != 0) return new Outcome(account, 0, $"login {r.Status} {r.Code}");
                c.SetToken("Bearer", r.Data!["token"]!.GetValue<string>());
                var papers = await c.GetAsync("/examinationPaper/getStudentPage", "current=1&size=10&paperType=1");
                if (papers.Code != 0) return new Outcome(account, 0, $"paper {papers.Status} {papers.Code}");
                // The key depends only on the taker, so a retry sends the same one. If the first
                // submission was stored but its reply was lost, the retry can be matched to that
                // attempt.
                var saved = await c.PostAsync("/examination/saveExamination",
                    $"questionJson={json}&testTime=00:01:00&paperId=1&completeFlag=0&type=2&examinationMode=2&attemptKey=cluster-{i}");
                if (saved.Code != 0) return new Outcome(account, 0, $"submit {saved.Status} {saved.Code}");
                Interlocked.Increment(ref acknowledged);
                return new Outcome(account, saved.Data!["id"]!.GetValue<int>(), null);
            }
            catch (Exception e) when (e is HttpRequestException or Xunit.Sdk.XunitException or TaskCanceledException)
            {
                // Broken connections, timeouts and failed assertions become an outcome, so one
                // taker's failure does not make Task.WhenAll throw and hide the others.
                return new Outcome(account, 0, e.GetType().Name + ": " + e.Message);
            }
            finally
            {
                gate.Release();
            }
        }

        var sw = Stopwatch.StartNew();
        // ToList starts the takers at once; without it the lazy query would start none before the
        // wait below.
        var run = Enumerable.Range(1, takers).Select(TakeAsync).ToList();
        while (Volatile.Read(ref acknowledged) < takers / 3) await Task.Delay(5);
        // Reached after 100 of 300 acknowledgements, so there are stored submissions to lose and
        // others still running.
        servers[1].Process.Kill(); // SIGKILL
        var killedAt = sw.ElapsedMilliseconds;
        var outcomes = await Task.WhenAll(run);
        var failed = outcomes.Where(o => o.Error is not null).ToList();
        output.WriteLine($"{takers} takers through nginx in {sw.ElapsedMilliseconds} ms, one of three servers killed at {killedAt} ms: " +
                         $"{outcomes.Count(o => o.Error is null)} acknowledged, {failed.Count} failed (at most 64 were in flight)");
        foreach (var f in failed) output.WriteLine($"  {f.Account}: {f.Error}");
        // Only what was in flight on the dead server may fail: at most the requests in flight at all.
        Assert.InRange(failed.Count, 0, 64);
        // The error text carries the reply's status. An internal server error would mean that a
        // server failed while answering, which the kill does not excuse.
        Assert.All(failed, f => Assert.DoesNotContain("InternalServerError", f.Error));

        // Every acknowledged submission is stored.
        var ids = outcomes.Where(o => o.Error is null).Select(o => o.AttemptId).ToArray();
        await using (var db = new NpgsqlConnection(cs))
        {
            await db.OpenAsync();
            // Counts directly in the database, so no server's kept replies can hide a missing row.
            // PostgreSQL's count is a bigint, hence the cast to long.
            await using var cmd = new NpgsqlCommand("SELECT count(*) FROM \"Examination\" WHERE id = ANY(@ids)", db);
            cmd.Parameters.AddWithValue("ids", ids);
            Assert.Equal((long)ids.Length, (long)(await cmd.ExecuteScalarAsync())!);
        }

        // The restarted server rejoins: it answers directly and through nginx, and the takers who failed finish.
        var back = restart();
        using var direct = await SignInAsync(back.Address, "stu0001");
        Assert.Equal(0, (await direct.GetAsync("/examinationPaper/getStudentPage", "current=1&size=10&paperType=1")).Code);
        await Task.Delay(TimeSpan.FromSeconds(2.5)); // nginx's fail_timeout for the dead server
        // "stu0042" loses its first three characters and parses to 42, so each failed taker runs
        // again with the same account and key.
        var again = await Task.WhenAll(failed.Select(f => TakeAsync(int.Parse(f.Account[3..]))));
        Assert.All(again, o => Assert.Null(o.Error));
        using var http = new HttpClient { BaseAddress = proxy };
        // nginx passes requests round the servers in turn, so 30 of them give each of the three a
        // share.
        for (var i = 0; i < 30; i++) Assert.Equal(HttpStatusCode.OK, (await http.GetAsync("/ping")).StatusCode);
    }
}
