/*
 * Checks that servers sharing one database agree on its contents and that simultaneous writes
 * neither fail nor count twice. SharedDatabaseTests hosts both servers inside the test process
 * through ServerHost, while TwoProcessesTests launches two programs through ServerProcess. Both
 * follow the same path: sign the same student in on each server, write on one and read on the
 * other, then send the daily sign-in to both at once and compare the points. The first class adds
 * a load of 50 students handing in papers.
 */
using Qorv.Learn.Server.Services;

namespace Qorv.Learn.Server.Tests;

/// <summary>Many writers at once, and two servers on one database (on PostgreSQL as a school with more than one
/// machine runs it; on SQLite two hosts on one file).</summary>
public class SharedDatabaseTests
{
    /// <summary>
    /// Like ServerFixture.SignInAsync, but for a server the test started itself; the extra students
    /// share the demo password.
    /// </summary>
    private static async Task<ApiClient> SignInAsync(RunningServer server, string account)
    {
        var c = new ApiClient(server.BaseAddress);
        var r = await c.PostAsync("/login", $"username={account}&password={Passwords.EncryptSignInPassword(SeedSettings.DemoPassword)}");
        Assert.Equal(0, r.Code);
        c.SetToken("Bearer", r.Data!["token"]!.GetValue<string>());
        c.StudentId = r.Data!["student"]!["id"]!.GetValue<int>();
        return c;
    }

    [Fact]
    public async Task Two_servers_on_one_database_see_each_others_writes_and_pay_a_sign_in_once()
    {
        var dir = Path.Combine(Path.GetTempPath(), "qorv-server-tests-" + Environment.UserName, Guid.NewGuid().ToString("N"));
        var options = ServerFixture.Options(dir, extraStudents: 50);
        await using var a = await ServerHost.StartAsync(options);
        var second = ServerFixture.Options(dir, extraStudents: 50);
        // On PostgreSQL the second Options call named another database; copying the string puts
        // both servers on the same one. On SQLite the shared directory does this.
        second.ConnectionString = options.ConnectionString;
        await using var b = await ServerHost.StartAsync(second);
        try
        {
            using var onA = await SignInAsync(a, "s01");
            using var onB = await SignInAsync(b, "s01");
            // Written through server A and read back through server B, so a list that B kept only
            // in its own memory would fail here.
            Assert.Equal(0, (await onA.PostAsync("/myCollection/add", $"studentId={onA.StudentId}&tagId=4&type=2")).Code);
            Assert.Single((await onB.GetAsync("/myCollection/getMyCollectionList", $"studentId={onB.StudentId}&tagId=4&type=2")).Data!.AsArray());

            // The same student's sign-in sent 20 times to each server at once pays once.
            var before = (await onA.GetAsync("/student/queryById", "id=1&")).Data!["integrate"]!.GetValue<int>();
            // Even numbers go to A and odd ones to B, 20 each, all started before any is awaited.
            var replies = await Task.WhenAll(Enumerable.Range(0, 40).Select(i => (i % 2 == 0 ? onA : onB).PostAsync("/signIn", "id=1&integrate=10")));
            Assert.Single(replies, r => r.Code == 0);
            // The 39 losing requests must be turned down in the ordinary way with code 1; an error
            // such as 500 from a lock or key conflict would fail here.
            Assert.All(replies, r => Assert.True(r.Code is 0 or 1, r.Body));
            Assert.Equal(before + 10, (await onB.GetAsync("/student/queryById", "id=1&")).Data!["integrate"]!.GetValue<int>());
            // 50 students signing in at once, then 200 papers handed in at once (four each), across both servers.
            var students = await Task.WhenAll(Enumerable.Range(1, 50).Select(i => SignInAsync(i % 2 == 0 ? a : b, $"stu{i:0000}")));
            // Here each request comes from a different student, so all 50 must be paid, unlike the
            // 40 above.
            var signIns = await Task.WhenAll(students.Select(s => s.PostAsync("/signIn", $"id={s.StudentId}&integrate=10")));
            Assert.All(signIns, r => Assert.True(r.Code == 0, r.Body));
            var json = "[{\"id\":1,\"studentAnswer\":\"A\"},{\"id\":2,\"studentAnswer\":\"B\"}]";
            // Each student sends four identical papers at once, so saves compete within one
            // student as well as between students.
            var saves = await Task.WhenAll(students.SelectMany(s => Enumerable.Range(0, 4).Select(_ =>
                s.PostAsync("/examination/saveExamination", $"questionJson={json}&testTime=00:01:00&paperId=1&completeFlag=0&type=2&examinationMode=2"))));
            Assert.All(saves, r => Assert.True(r.Code == 0, r.Body));
            // 50 students times 4 papers make 200 different ids; fewer would mean that two saves
            // were given the same row.
            Assert.Equal(200, saves.Select(r => r.Data!["id"]!.GetValue<int>()).Distinct().Count());
            foreach (var s in students) s.Dispose();
        }
        finally
        {
            try { Directory.Delete(dir, true); } catch (IOException) { }
        }
    }
}

/// <summary>Two stand-alone server processes on one database (a class of its own, so it runs beside the other).</summary>
public class TwoProcessesTests
{
    [Fact]
    public async Task Two_server_processes_on_one_database_share_writes_and_sign_in_points()
    {
        var dir = Path.Combine(Path.GetTempPath(), "qorv-server-tests-" + Environment.UserName, Guid.NewGuid().ToString("N"));
        var options = ServerFixture.Options(dir);
        // The first seeds the database; the second starts on it.
        await using var first = await ServerProcess.StartAsync(dir, options.DatabaseProvider, options.ConnectionString);
        // StartAsync returns only once the first process is listening, so the two starts do not
        // overlap.
        await using var second = await ServerProcess.StartAsync(dir, options.DatabaseProvider, options.ConnectionString);
        try
        {
            // Signs in as s02 on the given process; each process issues its own token for the same
            // student.
            async Task<ApiClient> On(ServerProcess p)
            {
                var c = new ApiClient(p.Address);
                var r = await c.PostAsync("/login", $"username=s02&password={Passwords.EncryptSignInPassword(SeedSettings.DemoPassword)}");
                Assert.Equal(0, r.Code);
                c.SetToken("Bearer", r.Data!["token"]!.GetValue<string>());
                return c;
            }
            using var a = await On(first);
            using var b = await On(second);
            Assert.Equal(0, (await a.PostAsync("/myCollection/add", "studentId=3&tagId=6&type=2")).Code);
            Assert.Single((await b.GetAsync("/myCollection/getMyCollectionList", "studentId=3&tagId=6&type=2")).Data!.AsArray());

            var before = (await b.GetAsync("/student/queryById", "id=1&")).Data!["integrate"]!.GetValue<int>();
            // 15 requests to each process. Only one may pay, so the guard has to hold across
            // processes, where a lock in memory could not help.
            var replies = await Task.WhenAll(Enumerable.Range(0, 30).Select(i => (i % 2 == 0 ? a : b).PostAsync("/signIn", "id=1&integrate=10")));
            Assert.Single(replies, r => r.Code == 0);
            Assert.Equal(before + 10, (await a.GetAsync("/student/queryById", "id=1&")).Data!["integrate"]!.GetValue<int>());
        }
        finally
        {
            // Both processes must be gone before their directory is deleted. The await using
            // declarations dispose them again later, which does nothing.
            await first.DisposeAsync();
            await second.DisposeAsync();
            try { Directory.Delete(dir, true); } catch (IOException) { }
        }
    }
}
