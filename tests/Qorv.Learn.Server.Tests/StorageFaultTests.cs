/*
 * Makes storage fail under a running server and checks that writes answer 503 with the reason,
 * that reads go on, and that writes recover without a restart. The first test fills a small tmpfs
 * to the end; the second lays a read-only bind mount over the database file; both then undo the
 * fault and poll /ping until it is healthy. The last test needs no mount: it feeds StorageHealth
 * faults directly, with a clock set by hand, to check how often it logs.
 */
using System.Diagnostics;
using System.Net;
using Qorv.Learn.Server.Services;
using Xunit.Abstractions;

namespace Qorv.Learn.Server.Tests;

/// <summary>A full disk and a read-only data folder, made for real: the server's data folder on a small file system
/// of its own (tmpfs, mounted by the test; needs root, as the suite runs in CI). SQLite only: on PostgreSQL the
/// database's disk is the database server's.</summary>
public class StorageFaultTests(ITestOutputHelper output)
{
    /// <summary>
    /// Where this is false the two mounting tests write a line and return, so they count as passed
    /// without having tested anything.
    /// </summary>
    private static bool CanMount => Environment.UserName == "root" && File.Exists("/bin/mount") && !ServerFixture.OnPostgres;

    /// <summary>
    /// Reads standard error to its end before waiting, since a child blocked on a full pipe would
    /// not exit. A non-zero exit code becomes an exception with the command and its error text.
    /// </summary>
    private static void Run(string file, params string[] args)
    {
        var start = new ProcessStartInfo(file) { RedirectStandardError = true, RedirectStandardOutput = true };
        foreach (var a in args) start.ArgumentList.Add(a);
        using var p = Process.Start(start)!;
        var error = p.StandardError.ReadToEnd();
        p.WaitForExit();
        if (p.ExitCode != 0) throw new InvalidOperationException($"{file} {string.Join(' ', args)}: {error}");
    }

    /// <summary>A folder on a tmpfs of its own, unmounted and removed at the end.</summary>
    private sealed class SmallDisk : IDisposable
    {
        /// <summary>
        /// The property hides the Path class within this type, hence the full System.IO.Path.
        /// </summary>
        public string Path { get; } = System.IO.Path.Combine(System.IO.Path.GetTempPath(), "qorv-small-disk-" + Guid.NewGuid().ToString("N"));

        public SmallDisk(int megabytes)
        {
            Directory.CreateDirectory(Path);
            Run("/bin/mount", "-t", "tmpfs", "-o", $"size={megabytes}m", "tmpfs", Path);
        }

        /// <summary>
        /// The lazy unmount (-l) detaches the folder even while files on it are open, and the
        /// folder can be removed only after that. Errors are swallowed so that a failed clean-up
        /// does not hide the test's own result.
        /// </summary>
        public void Dispose()
        {
            try { Run("/bin/umount", "-l", Path); Directory.Delete(Path, true); } catch (Exception) { }
        }
    }

    private static string Exam(ApiClient c) =>
        $"questionJson=[{{\"id\":1,\"studentAnswer\":\"A\"}}]&testTime=00:01:00&paperId=1&completeFlag=0&type=3&examinationMode=2";

    /// <summary>
    /// Polls until /ping is in the wanted state or 10 seconds have passed, and returns the last
    /// reply in both cases, so the caller has to check it.
    /// </summary>
    private static async Task<Reply> WaitForPingAsync(ApiClient c, bool healthy)
    {
        var sw = Stopwatch.StartNew();
        while (true)
        {
            var ping = await c.GetAsync("/ping");
            if ((ping.Code == 0) == healthy || sw.Elapsed > TimeSpan.FromSeconds(10)) return ping;
            await Task.Delay(100);
        }
    }

    [Fact]
    public async Task A_full_disk_answers_503_saying_so_ping_reports_it_and_writes_work_again_once_there_is_room()
    {
        if (!CanMount) { output.WriteLine("not run: needs root (a tmpfs of its own) and SQLite"); return; }
        // 96 MB has to hold all that the server creates at its start, before the filler takes the
        // rest.
        using var disk = new SmallDisk(96);
        await using var server = await ServerHost.StartAsync(ServerFixture.Options(disk.Path));
        using var anonymous = new ApiClient(server.BaseAddress);
        var signedIn = await anonymous.PostAsync("/login", $"username=demo&password={Passwords.EncryptSignInPassword(SeedSettings.DemoPassword)}");
        using var c = new ApiClient(server.BaseAddress);
        c.SetToken("Bearer", signedIn.Data!["token"]!.GetValue<string>());
        // Shows that the same request works before the fault, so that its later failure is due to
        // the disk.
        Assert.Equal(0, (await c.PostAsync("/examination/saveExamination", Exam(c))).Code);

        // Fill the disk to the last block.
        var filler = Path.Combine(disk.Path, "filler");
        // With no buffer each write goes straight to the system, so a full disk shows at Write and
        // not later, when the file is closed.
        using (var f = new FileStream(filler, FileMode.Create, FileAccess.Write, FileShare.None, bufferSize: 0))
        {
            // Each loop ends only through the exception. The smaller sizes then use up what was
            // too little for the larger one: once 1 MiB no longer fits, 4096 bytes may, and after
            // that 512.
            foreach (var chunk in new[] { 1 << 20, 4096, 512 })
                try { while (true) f.Write(new byte[chunk]); }
                catch (IOException) { }
        }
        var replies = new List<Reply>();
        // Some submissions can still fit in space the database already holds, so this posts until
        // the first 503, at most 300 times. The check comes before each post, which leaves that
        // 503 as the last reply.
        for (var i = 0; i < 300 && replies.All(r => r.Status != HttpStatusCode.ServiceUnavailable); i++)
            replies.Add(await c.PostAsync("/examination/saveExamination", Exam(c)));
        output.WriteLine($"disk full: {replies.Count(r => r.Code == 0)} submissions stored in what room was left, then {replies[^1].Status} \"{replies[^1].Message}\"");
        // Covers the whole run: no failed write may surface as a plain 500 on the way to the 503.
        Assert.DoesNotContain(replies, r => r.Status == HttpStatusCode.InternalServerError);
        Assert.Equal(HttpStatusCode.ServiceUnavailable, replies[^1].Status);
        Assert.Equal(StorageHealth.DiskFullMessage, replies[^1].Message);
        var sick = await c.GetAsync("/ping");
        Assert.Equal((HttpStatusCode.ServiceUnavailable, StorageHealth.DiskFullMessage), (sick.Status, sick.Message));
        // Reads still work.
        Assert.Equal(0, (await c.GetAsync("/frontIndex/getFrontData")).Code);

        // The stream was closed above, so deleting the file gives its space back at once.
        File.Delete(filler);
        var sw = Stopwatch.StartNew();
        var ping = await WaitForPingAsync(c, healthy: true);
        output.WriteLine($"room again: /ping healthy after {sw.ElapsedMilliseconds} ms");
        Assert.Equal(0, ping.Code);
        Assert.Equal(0, (await c.PostAsync("/examination/saveExamination", Exam(c))).Code);
        Assert.Equal(0, (await anonymous.PostAsync("/login", $"username=s01&password={Passwords.EncryptSignInPassword(SeedSettings.DemoPassword)}")).Code);
    }

    [Fact]
    public async Task A_read_only_database_file_answers_503_for_writes_only_and_writes_work_again_without_a_restart()
    {
        if (!CanMount) { output.WriteLine("not run: needs root (a read-only bind mount) and SQLite"); return; }
        var dir = Path.Combine(Path.GetTempPath(), "qorv-server-tests-" + Environment.UserName, Guid.NewGuid().ToString("N"));
        var options = ServerFixture.Options(dir);
        string token;
        // The first run, with the file still writable, creates the database and gets a token, so
        // nobody has to sign in once the file is read-only.
        await using (var first = await ServerHost.StartAsync(options))
        {
            using var anonymous = new ApiClient(first.BaseAddress);
            token = (await anonymous.PostAsync("/login", $"username=demo&password={Passwords.EncryptSignInPassword(SeedSettings.DemoPassword)}"))
                .Data!["token"]!.GetValue<string>();
        }
        // The database file alone made read-only (root ignores file modes, so a read-only bind mount of the file).
        var file = Path.Combine(dir, "qorv-learn.db");
        // Binding the file onto itself makes it a mount point of its own, which can then be made
        // read-only without touching the rest of the folder.
        Run("/bin/mount", "--bind", file, file);
        var mounted = true;
        try
        {
            // Inside the try, so that the bind mount is removed even when the remount fails.
            Run("/bin/mount", "-o", "remount,bind,ro", file);
            await using var server = await ServerHost.StartAsync(options);
            using var c = new ApiClient(server.BaseAddress);
            c.SetToken("Bearer", token);
            Assert.Equal(0, (await c.GetAsync("/frontIndex/getFrontData")).Code);
            foreach (var (path, body) in new[] { ("/examination/saveExamination", Exam(c)), ("/student/stuEdit", "name=林小安") })
            {
                var r = await c.PostAsync(path, body);
                Assert.Equal((HttpStatusCode.ServiceUnavailable, StorageHealth.ReadOnlyMessage), (r.Status, r.Message));
            }
            Assert.Equal(StorageHealth.ReadOnlyMessage, (await c.GetAsync("/ping")).Message);

            // The path leads to the writable file again, but a handle opened through the old mount
            // stays read-only, so recovery depends on the server opening the file anew.
            Run("/bin/umount", "-l", file);
            mounted = false;
            var sw = Stopwatch.StartNew();
            var ping = await WaitForPingAsync(c, healthy: true);
            output.WriteLine($"writable again: /ping healthy after {sw.ElapsedMilliseconds} ms");
            Assert.Equal(0, ping.Code);
            Assert.Equal(0, (await c.PostAsync("/examination/saveExamination", Exam(c))).Code);
            Assert.Equal(0, (await c.PostAsync("/student/stuEdit", "name=林小安")).Code);
        }
        finally
        {
            // Runs only when the test stopped before its own unmount; the mount has to go before
            // the folder can be deleted.
            if (mounted) try { Run("/bin/umount", "-l", file); } catch (InvalidOperationException) { }
            try { Directory.Delete(dir, true); } catch (IOException) { }
        }
    }

    /// <summary>
    /// Keeps each message as formatted text and lets every level through, so the number of lines is
    /// what StorageHealth wrote, unfiltered.
    /// </summary>
    private sealed class Lines : Microsoft.Extensions.Logging.ILogger<StorageHealth>
    {
        public List<string> All { get; } = [];
        public IDisposable? BeginScope<TState>(TState state) where TState : notnull => null;
        public bool IsEnabled(Microsoft.Extensions.Logging.LogLevel logLevel) => true;
        public void Log<TState>(Microsoft.Extensions.Logging.LogLevel logLevel, Microsoft.Extensions.Logging.EventId eventId, TState state,
            Exception? exception, Func<TState, Exception?, string> formatter) => All.Add(formatter(state, exception));
    }

    [Fact]
    public void A_storage_fault_is_logged_once_a_minute_with_the_count_of_the_writes_it_refused_meanwhile()
    {
        // Moves only when the test adds to it, so 150 seconds pass without waiting.
        var clock = new ManualClock(new DateTimeOffset(2027, 1, 4, 8, 0, 0, TimeSpan.Zero));
        var lines = new Lines();
        var settings = new ServerSettings();
        var health = new StorageHealth(new DataFolders(Path.GetTempPath()), settings, "Data Source=:memory:", clock, lines);
        // The number becomes the exception's HResult. With 28 the fault is recognised even inside
        // another exception; the same type with 5 is not a storage fault and gives null.
        var full = new IOException("No space left on device", 28);
        Assert.Equal(StorageFault.DiskFull, health.Classify(new InvalidOperationException("wrapped", full)));
        Assert.Null(health.Classify(new IOException("something else", 5)));
        // Ten reports in each of 150 seconds. The first is logged at once, the next line comes at
        // second 60 and the third at second 120; the rest are only counted.
        for (var second = 0; second < 150; second++)
        {
            for (var i = 0; i < 10; i++) health.Report(StorageFault.DiskFull, full);
            clock.Now += TimeSpan.FromSeconds(1);
        }
        // 1,500 refused writes over two and a half minutes: three lines, each counting what came since the one before.
        Assert.Equal(3, lines.All.Count);
        // Between the first two lines come the 9 other reports of second 0 and 59 × 10 from the
        // seconds after it, 599 in all; the report that triggers the line is not in the count.
        Assert.Contains("(599 more failed writes since the last line)", lines.All[1]);
    }
}
