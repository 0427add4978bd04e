using com.qorv.game;
using Qorv.Engine.Hosting;
using Qorv.Engine.Widgets;
using Qorv.Framework;

namespace Qorv.Learn.Drive;

/// <summary>How a <see cref="HeadlessClient"/> starts.</summary>
public sealed class HeadlessClientOptions
{
    /// <summary>The folder holding the data folder and the key file; a fresh temporary one (removed on dispose) when null.</summary>
    public string? Root { get; init; }

    /// <summary>An application state written into a fresh data folder before the start (backend address, agreement).</summary>
    public ApplicationState? State { get; init; }

    /// <summary>Called with the data folder before the start, to put files there.</summary>
    public Action<string>? PrepareDataFolder { get; init; }

    /// <summary>The virtual screen in pixels (the design's 750 × 1334 by default).</summary>
    public int Width { get; init; } = 750;
    public int Height { get; init; } = 1334;

    /// <summary>Run frames until the login window is open (the start-up a person sees); otherwise only the first frame.</summary>
    public bool WaitForLogin { get; init; } = true;
}

/// <summary>
/// The client as a person uses it: started through its own bootstrap in the headless host with a
/// data folder of its own, driven by node paths. Tests and the script driver both run the client
/// through this. <see cref="Restart"/> starts it again on the same data folder, as a new run of
/// the app would.
/// </summary>
public sealed class HeadlessClient : IDisposable
{
    /// <summary>Virtual seconds a step waits for the client before it fails.</summary>
    public const double Timeout = 20;

    private readonly HeadlessClientOptions _options;
    private readonly bool _ownsRoot;

    public HeadlessClient(HeadlessClientOptions? options = null)
    {
        _options = options ?? new HeadlessClientOptions();
        _ownsRoot = _options.Root is null;
        Root = _options.Root ?? Path.Combine(Path.GetTempPath(), "qorv-client-" + Environment.UserName + "-" + Guid.NewGuid().ToString("N"));
        DataDirectory = Path.Combine(Root, "data");
        Directory.CreateDirectory(DataDirectory);
        if (_options.State is { } state) new FileDataBase(DataDirectory).Set(state);
        _options.PrepareDataFolder?.Invoke(DataDirectory);
        Start();
    }

    /// <summary>A client whose stored state points at <paramref name="port"/> on 127.0.0.1.</summary>
    public HeadlessClient(int port, bool agreed = true) : this(new HeadlessClientOptions { State = StateFor(port, agreed) }) { }

    public string Root { get; }
    public string DataDirectory { get; }
    public Driver Driver { get; private set; } = null!;
    public MemoryLogSink Log { get; private set; } = null!;

    /// <summary>A stored state pointing at <paramref name="port"/> on 127.0.0.1.</summary>
    public static ApplicationState StateFor(int port, bool agreed = true, string host = "127.0.0.1") =>
        new() { Domain = host, DomainIP = host, Port = port, isAgreeLicenses = agreed };

    private void Start()
    {
        // The remembered password's key lives beside the data folder, like the user's own key file.
        SecureStore.Current = new KeyFileProtector(Path.Combine(Root, "keys", "credential.key"));
        // Process-wide services of an earlier run in this process must not answer for this one.
        com.qorv.game.Engine.SCAN = new ScanManager();
        Log = FrameworkLog.Capture();
        Driver = Driver.CreateHeadless(_options.Width, _options.Height);
        // A window whose template or node paths do not match fails the step at once, naming them.
        Driver.FailOn(e => e is BindingException);
        ClientBootstrap.Start(Driver.Runtime, new ClientOptions { DataDirectory = DataDirectory, LogToFile = false });
        if (_options.WaitForLogin)
        {
            Driver.RunUntil(() => LoginWindow is { IsOpen: true }, Timeout, "the login window");
            Driver.RunFrames(2);
        }
        else
        {
            Driver.Runtime.RunFrame();
        }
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
        if (!_ownsRoot) return;
        try { Directory.Delete(Root, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }

    public UiManager Ui => UiManager.Instance;
    public ScreenNavigator Navigator => ScreenNavigator.Main;
    public Window_Login? LoginWindow => Ui.HasRoot ? Ui.GetWindow<Window_Login>(WinEnum.Window_Login) : null;
    public ScreenViewBase? CurrentScreen => ScreenNavigator.Main.Current;

    public HttpRequestManager Http =>
        ControllerManagerManager.Instance.GetController<HttpRequestManager>(ControllerManagerEnum.HttpRequest)!;

    public string BaseUrl => Http.baseUrl;

    public T Window<T>(WinEnum id) where T : WindowBase =>
        Ui.GetWindow<T>(id) ?? throw new InvalidOperationException($"window {id} is not loaded");

    /// <summary>The scene path of a node under a loaded window ("UIRoot/Top/WindowTip/Canvas/...").</summary>
    public string PathIn(WinEnum id, string path)
    {
        var w = Ui.GetWindow((int)id) ?? throw new DriverException($"window {id} is not loaded");
        return w.Root.GetPath() + "/" + path;
    }

    /// <summary>
    /// A scene path from a script's form: "Window_Login:Canvas/login" is a path inside that window
    /// (named as in <see cref="WinEnum"/>), anything else a path from a scene root.
    /// </summary>
    public string ResolvePath(string path)
    {
        var colon = path.IndexOf(':');
        if (colon <= 0) return path;
        var name = path[..colon];
        if (!Enum.TryParse<WinEnum>(name, out var id)) throw new DriverException($"no window named '{name}' (names are those of WinEnum)");
        return PathIn(id, path[(colon + 1)..]);
    }

    public void Click(WinEnum id, string path) => Driver.Click(PathIn(id, path));

    /// <summary>Empties the field at the path and types <paramref name="text"/> into it.</summary>
    public void Type(WinEnum id, string path, string text) => TypeAt(PathIn(id, path), text);

    public void TypeAt(string scenePath, string text)
    {
        var field = Driver.Find(scenePath).GetComponent<InputField>() ?? throw new DriverException($"'{scenePath}' is not a text input");
        field.text = "";
        Driver.Type(scenePath, text);
    }

    public string FieldText(WinEnum id, string path) =>
        Ui.GetWindow((int)id)!.Find(path)!.GetComponent<InputField>()!.text;

    public bool TipShows(string text) =>
        Ui.GetWindow<WindowTip>(WinEnum.WindowTip) is { IsOpen: true } tip && tip.messageStr == text;

    public void WaitForTip(string text) => Driver.RunUntil(() => TipShows(text), Timeout, $"the tip \"{text}\"");

    public ApplicationState? StoredState() => new FileDataBase(DataDirectory).Get<ApplicationState>()?.FirstOrDefault();

    /// <summary>Signs in through the form and waits until the login has finished.</summary>
    public void SignIn(string account, string password, bool? remember = null)
    {
        Type(WinEnum.Window_Login, "Canvas/username/InputField", account);
        Type(WinEnum.Window_Login, "Canvas/password/InputField", password);
        if (remember is bool r && LoginWindow!.Props.isRemeber != r) Click(WinEnum.Window_Login, "Canvas/remeber");
        Click(WinEnum.Window_Login, "Canvas/login");
        Driver.RunUntil(() => Log.Entries.Any(e => e.Message.Contains("login of \"" + account + "\"")), Timeout, "the login to finish");
        Driver.RunFrames(3);
    }
}
