using Microsoft.EntityFrameworkCore;
using Microsoft.Extensions.DependencyInjection;
using Qorv.Learn.Server.Data;

namespace Qorv.Learn.Server.Tests;

public class StartupTests
{
    [Fact]
    public async Task Servers_starting_together_on_one_empty_database_seed_it_once()
    {
        var dir = Path.Combine(Path.GetTempPath(), "qorv-server-tests", Guid.NewGuid().ToString("N"));
        var options = ServerFixture.Options(dir);
        var servers = await Task.WhenAll(Enumerable.Range(0, 3).Select(_ => ServerHost.StartAsync(new ServerStartOptions
        {
            DataDirectory = dir, Urls = options.Urls, DatabaseProvider = options.DatabaseProvider, ConnectionString = options.ConnectionString,
        })));
        try
        {
            using var scope = servers[0].Services.CreateScope();
            var db = scope.ServiceProvider.GetRequiredService<LearnDbContext>();
            Assert.Equal(13, await db.Student.CountAsync());
            Assert.Equal(12, await db.Course.CountAsync());
            Assert.Equal(6, await db.ExaminationPaper.CountAsync());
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
    public async Task A_second_start_keeps_the_data_and_the_media()
    {
        var dir = Path.Combine(Path.GetTempPath(), "qorv-server-tests", Guid.NewGuid().ToString("N"));
        var options = ServerFixture.Options(dir);
        int examId;
        await using (var first = await ServerHost.StartAsync(options))
        {
            using var c = new ApiClient(first.BaseAddress);
            var login = await c.PostAsync("/login", $"username=s01&password={Services.Passwords.EncryptSignInPassword(SeedSettings.DemoPassword)}");
            c.SetToken("Bearer", login.Data!["token"]!.GetValue<string>());
            examId = (await c.PostAsync("/examination/saveExamination", "questionJson=[]&testTime=00:00:05&paperId=1&completeFlag=0&type=2&examinationMode=2"))
                .Data!["id"]!.GetValue<int>();
        }
        File.Delete(Path.Combine(dir, "upFiles", "covers", "course-01.jpg"));
        var again = ServerFixture.Options(dir);
        again.ConnectionString = options.ConnectionString;
        await using var second = await ServerHost.StartAsync(again);
        using var scope = second.Services.CreateScope();
        var db = scope.ServiceProvider.GetRequiredService<LearnDbContext>();
        Assert.True(await db.Examination.AnyAsync(e => e.id == examId));
        Assert.Equal(13, await db.Student.CountAsync());
        Assert.True(File.Exists(Path.Combine(dir, "upFiles", "covers", "course-01.jpg")));
    }
}
