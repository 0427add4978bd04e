using Qorv.Learn.Server;
using Qorv.Learn.Server.Data;

namespace Qorv.Learn.EndToEnd.Tests.Exams;

/// <summary>A server of one test's own on a fixed port of 127.0.0.1 that can be stopped and started again on the same database.</summary>
public sealed class RestartableServer : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "qorv-e2e-restart-" + Guid.NewGuid().ToString("N"));

    public RestartableServer()
    {
        Port = TestPorts.DeadPort();
        Start();
    }

    public int Port { get; }
    public RunningServer? Server { get; private set; }

    public void Start() =>
        // On the pool: a headless client on this thread may have set a context that only its frames run.
        Server = Task.Run(() => ServerHost.StartAsync(new ServerStartOptions { DataDirectory = _dir, Urls = $"http://127.0.0.1:{Port}" })).GetAwaiter().GetResult();

    public void Stop()
    {
        if (Server is { } s) Task.Run(() => s.DisposeAsync().AsTask()).GetAwaiter().GetResult();
        Server = null;
    }

    public T Db<T>(Func<LearnDbContext, T> work) => FreshServer.Db(Server ?? throw new InvalidOperationException("the server is stopped"), work);

    public void Dispose()
    {
        Stop();
        try { Directory.Delete(_dir, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }
}
