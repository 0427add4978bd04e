/*
 * Starts real servers and checks what happens around startup: database preparation, seeding,
 * command-line arguments, a port clash and a restart. Each test takes a fresh directory under the
 * temp path and options from ServerFixture.Options, then starts the server in-process through
 * ServerHost.StartAsync or, for the command line, as a separate dotnet process. Requests go
 * through ApiClient or HttpClient, and some tests also read row counts through LearnDbContext from
 * the server's own services. Servers must be stopped before their directory is deleted, because
 * they may still hold files in it.
 */
using System.Diagnostics;
using System.Text.RegularExpressions;
using Microsoft.EntityFrameworkCore;
using Microsoft.Extensions.DependencyInjection;
using Qorv.Learn.Server.Data;

namespace Qorv.Learn.Server.Tests;

public class StartupTests
{
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public async Task A_server_preparing_its_database_in_the_background_holds_early_requests_until_it_is_ready(bool brokenDatabase)
    {
        // The GUID gives every run its own empty directory, so data left by an earlier or parallel
        // run cannot affect the result.
        var dir = Path.Combine(Path.GetTempPath(), "qorv-server-tests-" + Environment.UserName, Guid.NewGuid().ToString("N"));
        var options = ServerFixture.Options(dir);
        // StartAsync may now return before the database is usable; the outcome is reported through
        // server.DatabaseReady.
        options.PrepareDatabaseInBackground = true;
        if (brokenDatabase)
        {
            // Not a database: the preparation fails after the server listens.
            options.DatabaseProvider = null;
            // With no provider or connection string, the case relies on the server opening
            // qorv-learn.db in its data directory, which is the file spoiled below.
            options.ConnectionString = null;
            // WriteAllTextAsync does not create missing directories, so this has to come first.
            Directory.CreateDirectory(dir);
            await File.WriteAllTextAsync(Path.Combine(dir, "qorv-learn.db"), new string('x', 8192));
        }
        // The start must succeed in the broken case too, since the failure belongs to the
        // background work and not to StartAsync.
        var server = await ServerHost.StartAsync(options);
        try
        {
            using var c = new ApiClient(server.BaseAddress);
            // Sent without awaiting DatabaseReady, so the request can arrive while preparation is
            // still running.
            var r = await c.PostAsync("/login", $"username=demo&password={Services.Passwords.EncryptSignInPassword(SeedSettings.DemoPassword)}");
            if (brokenDatabase)
            {
                Assert.Equal(503, r.Code);
                // Awaiting the task rethrows the preparation's own exception; any exception type
                // is accepted.
                await Assert.ThrowsAnyAsync<Exception>(() => server.DatabaseReady);
            }
            else
            {
                Assert.Equal(0, r.Code);
                // Checked without awaiting: the reply has arrived, so preparation must already be
                // over. A server that answered early could fail here.
                Assert.True(server.DatabaseReady.IsCompletedSuccessfully);
            }
        }
        finally
        {
            await server.DisposeAsync();
            // A file that is still locked leaves the directory behind instead of failing the test.
            try { Directory.Delete(dir, true); } catch (IOException) { }
        }
    }

    [Fact]
    public async Task Servers_starting_together_on_one_empty_database_seed_it_once()
    {
        var dir = Path.Combine(Path.GetTempPath(), "qorv-server-tests-" + Environment.UserName, Guid.NewGuid().ToString("N"));
        var options = ServerFixture.Options(dir);
        // WhenAll starts all three without waiting for one to finish, so they compete to seed the
        // same database. Each gets its own options object, but the directory and connection are
        // shared.
        var servers = await Task.WhenAll(Enumerable.Range(0, 3).Select(_ => ServerHost.StartAsync(new ServerStartOptions
        {
            DataDirectory = dir, Urls = options.Urls, DatabaseProvider = options.DatabaseProvider, ConnectionString = options.ConnectionString,
        })));
        try
        {
            using var scope = servers[0].Services.CreateScope();
            var db = scope.ServiceProvider.GetRequiredService<LearnDbContext>();
            // Exact counts expose repeated seeding: three full rounds would give 39 students
            // instead of 13.
            Assert.Equal(13, await db.Student.CountAsync());
            Assert.Equal(12, await db.Course.CountAsync());
            Assert.Equal(7, await db.ExaminationPaper.CountAsync());
            // Every server has to accept the seeded account, not just the one whose database
            // context was counted.
            foreach (var s in servers)
            {
                using var c = new ApiClient(s.BaseAddress);
                var r = await c.PostAsync("/login", $"username=demo&password={Services.Passwords.EncryptSignInPassword(SeedSettings.DemoPassword)}");
                Assert.Equal(0, r.Code);
            }
        }
        finally
        {
            foreach (var s in servers) await s.DisposeAsync();
            try { Directory.Delete(dir, true); } catch (IOException) { }
        }
    }

    [Fact]
    public async Task The_program_takes_urls_and_data_dir_from_its_command_line()
    {
        var dir = Path.Combine(Path.GetTempPath(), "qorv-server-tests-" + Environment.UserName, Guid.NewGuid().ToString("N"));
        var options = ServerFixture.Options(dir);
        // Output can only be redirected when UseShellExecute is false, and the address is read
        // from that output.
        var start = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        start.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "Qorv.Learn.Server.dll"));
        // Port 0 lets the system choose a free port, so the real one is known only from the
        // program's output.
        foreach (var a in new[] { "--urls", "http://127.0.0.1:0", "--data-dir", dir }) start.ArgumentList.Add(a);
        if (options.DatabaseProvider is not null)
            foreach (var a in new[] { "--database-provider", options.DatabaseProvider, "--connection-string", options.ConnectionString! })
                start.ArgumentList.Add(a);
        using var process = Process.Start(start)!;
        try
        {
            string? address = null;
            // The deadline is checked between lines; a silent process is caught by the separate
            // 60-second wait on each read, which throws TimeoutException.
            var deadline = DateTime.UtcNow.AddSeconds(60);
            while (address is null && DateTime.UtcNow < deadline)
            {
                var line = await process.StandardOutput.ReadLineAsync().WaitAsync(TimeSpan.FromSeconds(60));
                // A null line means the output has ended, so no address can follow and the
                // assertion below fails.
                if (line is null) break;
                // A line that does not match gives an empty group value, which becomes null and
                // keeps the loop reading.
                address = Regex.Match(line, @"listening on (http://127\.0\.0\.1:\d+/)").Groups[1].Value is { Length: > 0 } a ? a : null;
            }
            Assert.NotNull(address);
            using var http = new HttpClient { BaseAddress = new Uri(address!) };
            Assert.Contains("pong", await http.GetStringAsync("/ping"));
            // Finding the media under dir shows that --data-dir was honoured.
            Assert.True(File.Exists(Path.Combine(dir, "upFiles", "videos", "clip-1.mp4")));
        }
        finally
        {
            process.Kill(entireProcessTree: true);
            // Kill does not wait, and the files are released only once the process has exited.
            await process.WaitForExitAsync();
            try { Directory.Delete(dir, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
        }
    }

    [Fact]
    public async Task A_taken_port_fails_the_start_with_the_address_error()
    {
        var dir = Path.Combine(Path.GetTempPath(), "qorv-server-tests-" + Environment.UserName, Guid.NewGuid().ToString("N"));
        await using var first = await ServerHost.StartAsync(ServerFixture.Options(dir));
        // A separate directory leaves the port as the intended conflict between the two servers.
        var options = ServerFixture.Options(dir + "-2");
        options.Urls = first.BaseAddress.ToString().TrimEnd('/');
        // ThrowsAnyAsync also accepts types derived from IOException.
        await Assert.ThrowsAnyAsync<IOException>(() => ServerHost.StartAsync(options));
        try { Directory.Delete(dir + "-2", true); } catch (IOException) { }
    }

    [Fact]
    public async Task A_second_start_keeps_the_data_and_the_media()
    {
        var dir = Path.Combine(Path.GetTempPath(), "qorv-server-tests-" + Environment.UserName, Guid.NewGuid().ToString("N"));
        var options = ServerFixture.Options(dir);
        int examId;
        // The block disposes the first server before the second one starts on the same directory.
        await using (var first = await ServerHost.StartAsync(options))
        {
            using var c = new ApiClient(first.BaseAddress);
            var login = await c.PostAsync("/login", $"username=s01&password={Services.Passwords.EncryptSignInPassword(SeedSettings.DemoPassword)}");
            c.SetToken("Bearer", login.Data!["token"]!.GetValue<string>());
            examId = (await c.PostAsync("/examination/saveExamination", "questionJson=[]&testTime=00:00:05&paperId=1&completeFlag=0&type=2&examinationMode=2"))
                .Data!["id"]!.GetValue<int>();
        }
        // Removing one media file shows that a later start puts missing files back.
        File.Delete(Path.Combine(dir, "upFiles", "covers", "course-01.jpg"));
        var again = ServerFixture.Options(dir);
        // Both starts must use the same database, or the saved examination could not be found
        // again.
        again.ConnectionString = options.ConnectionString;
        await using var second = await ServerHost.StartAsync(again);
        using var scope = second.Services.CreateScope();
        var db = scope.ServiceProvider.GetRequiredService<LearnDbContext>();
        Assert.True(await db.Examination.AnyAsync(e => e.id == examId));
        // Seeding a second time would raise the count above 13.
        Assert.Equal(13, await db.Student.CountAsync());
        Assert.True(File.Exists(Path.Combine(dir, "upFiles", "covers", "course-01.jpg")));
    }
}
