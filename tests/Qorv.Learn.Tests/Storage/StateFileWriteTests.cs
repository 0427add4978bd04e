namespace Qorv.Learn.Tests.Storage;

/// <summary>The state file written by several writers at once (two copies of the app on one folder, before the second is refused).</summary>
public sealed class StateFileWriteTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("qorv-state-").FullName;

    public void Dispose()
    {
        try { Directory.Delete(_dir, true); } catch (IOException) { }
    }

    [Fact]
    public async Task Writers_at_once_never_fail_and_leave_one_whole_file_and_no_temporary_ones()
    {
        var writers = Enumerable.Range(0, 8).Select(i => Task.Run(() =>
        {
            var db = new FileDataBase(_dir);
            for (int n = 0; n < 50; n++) db.Set(new ApplicationState { Port = 20000 + i, DomainIP = "127.0.0.1" });
        })).ToArray();
        await Task.WhenAll(writers);

        var state = new FileDataBase(_dir).Get<ApplicationState>();
        Assert.NotNull(state);
        Assert.InRange(state![0].Port, 20000, 20007);
        Assert.Equal(new[] { "ApplicationState" }, Directory.GetFiles(_dir).Select(Path.GetFileName));
    }
}
