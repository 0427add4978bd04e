using System.Net;
using System.Net.Sockets;
using com.qorv.game;
using Qorv.Engine;
using Qorv.Engine.Hosting;
using Qorv.Engine.Widgets;
using Qorv.Framework;
using Qorv.Learn.Server;

namespace Qorv.Learn.EndToEnd.Tests;

/// <summary>One real server on 127.0.0.1 with a fresh SQLite file, shared by the end-to-end tests.</summary>
public sealed class ServerFixture : IAsyncLifetime
{
    public string Directory { get; } = Path.Combine(Path.GetTempPath(), "qorv-e2e-server-" + Guid.NewGuid().ToString("N"));
    public RunningServer Server { get; private set; } = null!;
    public int Port => Server.BaseAddress.Port;

    public async Task InitializeAsync()
    {
        Server = await ServerHost.StartAsync(new ServerStartOptions { DataDirectory = Directory, Urls = "http://127.0.0.1:0" });
    }

    public async Task DisposeAsync()
    {
        await Server.DisposeAsync();
        try { System.IO.Directory.Delete(Directory, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }
}

[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class EndToEndCollection : ICollectionFixture<ServerFixture>
{
    public const string Name = "EndToEnd";
}

/// <summary>
/// The client as a person uses it: started through its own bootstrap in the headless host with a
/// data folder of its own, driven by node paths. <see cref="Restart"/> starts it again on the same
/// data folder, as a new run of the app would.
/// </summary>
public sealed class ClientSession : IDisposable
{
    public const double Timeout = 20;

    public string Root { get; }
    public string DataDirectory { get; }
    public Driver Driver { get; private set; } = null!;
    public MemoryLogSink Log { get; private set; } = null!;

    /// <summary>The three window shapes every screen is checked and drawn at: a small phone, a desktop window, a short landscape window.</summary>
    public static readonly (int Width, int Height)[] WindowSizes = { (360, 640), (1280, 800), (800, 450) };

    /// <summary>The window's size in pixels (the design's 750 × 1334 unless given).</summary>
    public (int Width, int Height) Size { get; }

    public ClientSession(ApplicationState? state = null, string? root = null, (int Width, int Height)? size = null)
    {
        Size = size ?? (750, 1334);
        Root = root ?? Path.Combine(Path.GetTempPath(), "qorv-e2e-client-" + Guid.NewGuid().ToString("N"));
        DataDirectory = Path.Combine(Root, "data");
        System.IO.Directory.CreateDirectory(DataDirectory);
        if (state != null) new FileDataBase(DataDirectory).Set(state);
        Start();
    }

    /// <summary>A stored state pointing at <paramref name="port"/> on 127.0.0.1.</summary>
    public static ApplicationState StateFor(int port, bool agreed = true) =>
        new() { Domain = "127.0.0.1", DomainIP = "127.0.0.1", Port = port, isAgreeLicenses = agreed };

    private void Start()
    {
        // The remembered password's key lives beside the data folder, like the user's own key file.
        SecureStore.Current = new KeyFileProtector(Path.Combine(Root, "keys", "credential.key"));
        // Process-wide services of an earlier run in this test process must not answer for this one.
        com.qorv.game.Engine.SCAN = new ScanManager();
        Log = FrameworkLog.Capture();
        Driver = Driver.CreateHeadless(Size.Width, Size.Height);
        // A window whose template or node paths do not match fails the test at once, naming them.
        Driver.FailOn(e => e is BindingException);
        ClientBootstrap.Start(Driver.Runtime, new ClientOptions { DataDirectory = DataDirectory, LogToFile = false });
        Driver.RunUntil(() => LoginWindow is { IsOpen: true }, Timeout, "the login window");
        Driver.RunFrames(2);
    }

    public void Restart()
    {
        Stop();
        Start();
    }

    private void Stop()
    {
        ControllerManagerManager.Instance.GetController<SqliteManager>(ControllerManagerEnum.Sqlite)?.dbservice?.Close();
        Log.Dispose();
        Driver.Runtime.Dispose();
    }

    public void Dispose()
    {
        Stop();
        try { System.IO.Directory.Delete(Root, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }

    public UiManager Ui => UiManager.Instance;
    public Window_Login? LoginWindow => UiManager.Instance.HasRoot ? UiManager.Instance.GetWindow<Window_Login>(WinEnum.Window_Login) : null;
    public ScreenViewBase? CurrentScreen => ScreenNavigator.Main.Current;

    public T Window<T>(WinEnum id) where T : WindowBase =>
        Ui.GetWindow<T>(id) ?? throw new InvalidOperationException($"window {id} is not loaded");

    /// <summary>The scene path of a node under a loaded window.</summary>
    public string PathIn(WinEnum id, string path) => Ui.GetWindow((int)id)!.Root.GetPath() + "/" + path;

    public void Click(WinEnum id, string path)
    {
        ScrollToReach(id, path);
        Driver.Click(PathIn(id, path));
    }

    public void Type(WinEnum id, string path, string text)
    {
        var field = Ui.GetWindow((int)id)!.Find(path)!.GetComponent<InputField>()!;
        field.text = "";
        ScrollToReach(id, path);
        Driver.Type(PathIn(id, path), text);
    }

    /// <summary>
    /// Turns the mouse wheel over the window, as a person would, until the centre of the node is
    /// on the screen (a short window shows only part of a page). Fails when it never gets there.
    /// </summary>
    public void ScrollToReach(WinEnum id, string path)
    {
        var window = Ui.GetWindow((int)id)!;
        var node = window.Find(path) ?? throw new InvalidOperationException($"no node {path} in window {id}");
        for (int i = 0; i < 40; i++)
        {
            Driver.RunFrames(1);
            var y = node.WorldRect.Center.Y;
            if (y >= 0 && y <= Size.Height) return;
            Driver.Scroll(window.Root.GetPath(), y < 0 ? -1 : 1);
        }
        throw new InvalidOperationException($"{path} in window {id} cannot be scrolled onto the screen");
    }

    public string FieldText(WinEnum id, string path) => Ui.GetWindow((int)id)!.Find(path)!.GetComponent<InputField>()!.text;

    public bool TipShows(string text) =>
        Ui.GetWindow<WindowTip>(WinEnum.WindowTip) is { IsOpen: true } tip && tip.messageStr == text;

    public void WaitForTip(string text) => Driver.RunUntil(() => TipShows(text), Timeout, $"the tip \"{text}\"");

    public ApplicationState? StoredState() => new FileDataBase(DataDirectory).Get<ApplicationState>()?.FirstOrDefault();

    public string BaseUrl => ControllerManagerManager.Instance.GetController<HttpRequestManager>(ControllerManagerEnum.HttpRequest)!.baseUrl;

    /// <summary>Signs in through the form and waits until the loading indicator is gone.</summary>
    public void SignIn(string account, string password, bool? remember = null)
    {
        Type(WinEnum.Window_Login, "Canvas/username/InputField", account);
        Type(WinEnum.Window_Login, "Canvas/password/InputField", password);
        if (remember is bool r && LoginWindow!.Props.isRemeber != r) Click(WinEnum.Window_Login, "Canvas/remeber");
        var before = ControllerManagerManager.Instance.GetController<LoginManager>(ControllerManagerEnum.Login)!;
        Click(WinEnum.Window_Login, "Canvas/login");
        Driver.RunUntil(() => Log.Entries.Any(e => e.Message.Contains("login of \"" + account + "\"")), Timeout, "the login to finish");
        Driver.RunFrames(3);
    }

    /// <summary>A port on 127.0.0.1 where nothing listens.</summary>
    public static int DeadPort()
    {
        var l = new TcpListener(IPAddress.Loopback, 0);
        l.Start();
        var port = ((IPEndPoint)l.LocalEndpoint).Port;
        l.Stop();
        return port;
    }
}

/// <summary>A broken backend for one test: answers every request with 200 and a body that is not JSON.</summary>
public sealed class GarbageServer : IDisposable
{
    private readonly TcpListener _listener = new(IPAddress.Loopback, 0);
    private readonly CancellationTokenSource _cts = new();

    public GarbageServer()
    {
        _listener.Start();
        _ = Serve();
    }

    public int Port => ((IPEndPoint)_listener.LocalEndpoint).Port;

    private async Task Serve()
    {
        while (!_cts.IsCancellationRequested)
        {
            TcpClient client;
            try { client = await _listener.AcceptTcpClientAsync(_cts.Token); }
            catch (Exception) { return; }
            _ = Task.Run(async () =>
            {
                using (client)
                {
                    var stream = client.GetStream();
                    try { await ReadRequestHeadAsync(stream); } catch (IOException) { return; }
                    var body = "<html>this is not the learning server</html>"u8.ToArray();
                    var head = System.Text.Encoding.ASCII.GetBytes($"HTTP/1.1 200 OK\r\nContent-Type: text/html\r\nContent-Length: {body.Length}\r\nConnection: close\r\n\r\n");
                    await stream.WriteAsync(head);
                    await stream.WriteAsync(body);
                }
            });
        }
    }

    /// <summary>Reads the request up to the blank line after its headers (its body, if any, is not wanted).</summary>
    private static async Task ReadRequestHeadAsync(Stream stream)
    {
        var buffer = new byte[8192];
        var filled = 0;
        while (filled < buffer.Length)
        {
            var read = await stream.ReadAsync(buffer.AsMemory(filled));
            if (read == 0) return;
            filled += read;
            if (buffer.AsSpan(0, filled).IndexOf("\r\n\r\n"u8) >= 0) return;
        }
    }

    public void Dispose()
    {
        _cts.Cancel();
        _listener.Stop();
    }
}

/// <summary>
/// A backend that accepts every connection, reads the request and never answers. Counts the
/// connections and those the client has given up on (closed from its side).
/// </summary>
public sealed class SilentServer : IDisposable
{
    private readonly TcpListener _listener = new(IPAddress.Loopback, 0);
    private readonly CancellationTokenSource _cts = new();
    private int _accepted, _abandoned;

    public SilentServer()
    {
        _listener.Start();
        _ = Serve();
    }

    public int Port => ((IPEndPoint)_listener.LocalEndpoint).Port;
    public int Accepted => Volatile.Read(ref _accepted);
    public int Abandoned => Volatile.Read(ref _abandoned);

    private async Task Serve()
    {
        while (!_cts.IsCancellationRequested)
        {
            TcpClient client;
            try { client = await _listener.AcceptTcpClientAsync(_cts.Token); }
            catch (Exception) { return; }
            Interlocked.Increment(ref _accepted);
            _ = Task.Run(async () =>
            {
                using (client)
                {
                    var buffer = new byte[8192];
                    try
                    {
                        // Read until the client closes its side; never write a byte.
                        while (await client.GetStream().ReadAsync(buffer, _cts.Token) > 0) { }
                        Interlocked.Increment(ref _abandoned);
                    }
                    catch (Exception) { }
                }
            });
        }
    }

    public void Dispose()
    {
        _cts.Cancel();
        _listener.Stop();
    }
}
