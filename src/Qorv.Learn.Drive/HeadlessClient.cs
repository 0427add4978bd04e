using com.qorv.game;
using Qorv.Engine;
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

    /// <summary>
    /// The display's scale, as SDL reports a screen's pixel density (2 on a HiDPI screen). By default
    /// 2 for the design's 750 × 1334 (a phone's pixels: the design fills it as on a phone), 1 for any
    /// other size (a window on a desktop screen).
    /// </summary>
    public float? DisplayScale { get; init; }

    /// <summary>The display scale the host gets: <see cref="DisplayScale"/>, or its default for the size.</summary>
    public float EffectiveDisplayScale => DisplayScale ?? ((Width, Height) == (750, 1334) ? 2f : 1f);

    /// <summary>Run frames until the login window is open (the start-up a person sees); otherwise only the first frame.</summary>
    public bool WaitForLogin { get; init; } = true;

    /// <summary>Start the client in the constructor; otherwise the caller calls <see cref="HeadlessClient.Start"/> (to listen to the start-up).</summary>
    public bool StartNow { get; init; } = true;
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
    private bool _started;

    public HeadlessClient(HeadlessClientOptions options)
    {
        _options = options;
        _ownsRoot = options.Root is null;
        Size = (options.Width, options.Height);
        Root = options.Root ?? Path.Combine(Path.GetTempPath(), "qorv-client-" + Environment.UserName + "-" + Guid.NewGuid().ToString("N"));
        DataDirectory = Path.Combine(Root, "data");
        Directory.CreateDirectory(DataDirectory);
        if (options.State is { } state) new FileDataBase(DataDirectory).Set(state);
        options.PrepareDataFolder?.Invoke(DataDirectory);
        CreateHost();
        if (options.StartNow) Start();
    }

    /// <summary>A client with a stored state (none: a first start), in its own folder or <paramref name="root"/>, on a screen of <paramref name="size"/>.</summary>
    public HeadlessClient(ApplicationState? state = null, string? root = null, (int Width, int Height)? size = null, float? displayScale = null)
        : this(new HeadlessClientOptions { State = state, Root = root, Width = size?.Width ?? 750, Height = size?.Height ?? 1334, DisplayScale = displayScale }) { }

    /// <summary>A client whose stored state points at <paramref name="port"/> on 127.0.0.1.</summary>
    public HeadlessClient(int port, bool agreed = true) : this(StateFor(port, agreed)) { }

    /// <summary>A client not started yet (call <see cref="Start"/>, which runs only the first frame), to watch its start-up.</summary>
    public static HeadlessClient Unstarted(Action<string>? prepareDataFolder = null) =>
        new(new HeadlessClientOptions { PrepareDataFolder = prepareDataFolder, StartNow = false, WaitForLogin = false });

    /// <summary>The three window shapes every screen is checked and drawn at: a small phone, a desktop window, a short landscape window.</summary>
    public static readonly (int Width, int Height)[] WindowSizes = { (360, 640), (1280, 800), (800, 450) };

    /// <summary>
    /// The window shapes the screenshot runs draw at: <see cref="WindowSizes"/>, or the list in
    /// QORV_SCREENSHOT_SIZES ("1920x1080,640x360") when that is set.
    /// </summary>
    public static (int Width, int Height)[] ScreenshotSizes()
    {
        var list = Environment.GetEnvironmentVariable("QORV_SCREENSHOT_SIZES");
        if (string.IsNullOrWhiteSpace(list)) return WindowSizes;
        return list.Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries)
            .Select(s => s.Split('x'))
            .Select(p => (int.Parse(p[0], System.Globalization.CultureInfo.InvariantCulture), int.Parse(p[1], System.Globalization.CultureInfo.InvariantCulture)))
            .ToArray();
    }

    public string Root { get; }
    public string DataDirectory { get; }

    /// <summary>The screen's size in pixels (the design's 750 × 1334 unless given).</summary>
    public (int Width, int Height) Size { get; }

    public Driver Driver { get; private set; } = null!;
    public EngineRuntime Runtime => Driver.Runtime;

    /// <summary>Everything the client logged since it was created (or restarted).</summary>
    public MemoryLogSink Log { get; private set; } = null!;

    /// <summary>A stored state pointing at <paramref name="port"/> on 127.0.0.1.</summary>
    public static ApplicationState StateFor(int port, bool agreed = true, string host = "127.0.0.1") =>
        new() { Domain = host, DomainIP = host, Port = port, isAgreeLicenses = agreed };

    private void CreateHost()
    {
        // Faulted tasks nobody observed in an earlier run of this process are reported when the
        // collector finalizes them, to whichever client is current then: let them surface now,
        // before this client starts, so that none shows up here as a stray error tip.
        GC.Collect();
        GC.WaitForPendingFinalizers();
        // The remembered password's key lives beside the data folder, like the user's own key file.
        Platform.SecretProtector = new KeyFileProtector(Path.Combine(Root, "keys", "credential.key"));
        Log = FrameworkLog.Capture();
        Driver = Driver.CreateHeadless(Size.Width, Size.Height, _options.EffectiveDisplayScale);
        // A window whose template or node paths do not match fails the step at once, naming them.
        Driver.FailOn(e => e is BindingException);
        _started = false;
    }

    /// <summary>Starts the client through its own bootstrap (once per run).</summary>
    public HeadlessClient Start()
    {
        if (_started) throw new InvalidOperationException("the client is already started");
        _started = true;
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
        return this;
    }

    /// <summary>Ends this run and starts the client again on the same data folder, as a new run of the app would.</summary>
    public void Restart()
    {
        Stop();
        CreateHost();
        Start();
    }

    private void Stop()
    {
        if (_started) ClientBootstrap.Stop();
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

    /// <summary>
    /// The node a script's path names, or null. Besides the form of <see cref="ResolvePath"/>, a
    /// part may carry a 1-based index among the shown siblings of that name
    /// ("Content/componentMessageItem[2]/title": the second shown row cloned from that template).
    /// </summary>
    public Node? FindNode(string path)
    {
        if (!path.Contains('[')) return Driver.TryFind(ResolvePath(path));
        var colon = path.IndexOf(':');
        Node? current = null;
        var rest = path;
        if (colon > 0)
        {
            var name = path[..colon];
            if (!Enum.TryParse<WinEnum>(name, out var id)) throw new DriverException($"no window named '{name}' (names are those of WinEnum)");
            current = (Ui.GetWindow((int)id) ?? throw new DriverException($"window {id} is not loaded")).Root;
            rest = path[(colon + 1)..];
        }
        foreach (var part in rest.Split('/', StringSplitOptions.RemoveEmptyEntries))
        {
            var (name, index) = SplitIndex(part);
            var candidates = current is null ? Driver.Scene.Roots : current.Children;
            current = index is int n
                ? candidates.Where(c => c.Name == name && c.ActiveSelf && !c.IsDestroyed).ElementAtOrDefault(n - 1)
                : candidates.FirstOrDefault(c => c.Name == name);
            if (current is null) return null;
        }
        return current;
    }

    /// <summary>The shown nodes of the path's last name under its parent (the rows cloned from one template).</summary>
    public int CountShown(string path)
    {
        var colon = path.IndexOf(':');
        var slash = path.LastIndexOf('/');
        var cut = Math.Max(slash, colon);
        var last = SplitIndex(path[(cut + 1)..]).Name;
        IReadOnlyList<Node> siblings;
        if (cut < 0) siblings = Driver.Scene.Roots;
        else
        {
            var parent = cut == colon ? Ui.GetWindow((int)Window(path[..colon]))?.Root : FindNode(path[..slash]);
            if (parent is null || !parent.ActiveInHierarchy) return 0;
            siblings = parent.Children;
        }
        return siblings.Count(c => c.Name == last && c.ActiveInHierarchy && !c.IsDestroyed);
    }

    private static WinEnum Window(string name) =>
        Enum.TryParse<WinEnum>(name, out var id) ? id : throw new DriverException($"no window named '{name}' (names are those of WinEnum)");

    private static (string Name, int? Index) SplitIndex(string part)
    {
        var open = part.LastIndexOf('[');
        if (open <= 0 || !part.EndsWith(']')) return (part, null);
        return int.TryParse(part[(open + 1)..^1], System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out var n) && n >= 1
            ? (part[..open], n)
            : throw new DriverException($"'{part}': an index is a whole number from 1");
    }

    public void Click(WinEnum id, string path)
    {
        WaitForLoading();
        ScrollToReach(id, path);
        WaitForLoading();
        // The tip's own control (its "重试") is tapped, not waited out.
        if (id != WinEnum.WindowTip) WaitForTipOver(id, path);
        Driver.Click(PathIn(id, path));
    }

    /// <summary>Waits, as a person does, until the loading ring (which takes every tap while it shows) has gone.</summary>
    public void WaitForLoading() =>
        Driver.RunUntil(() => !Ui.IsOpen((int)WinEnum.WindowLoading)
                              && Ui.GetWindow((int)WinEnum.WindowLoading)?.Root is not { ActiveInHierarchy: true },
            Timeout, "the loading ring to close");

    // A tip lying over the control goes by itself in a moment: a person waits for it.
    private void WaitForTipOver(WinEnum id, string path)
    {
        var node = Driver.Find(PathIn(id, path));
        bool Covered() => Ui.IsOpen((int)WinEnum.WindowTip) && Ui.GetWindow((int)WinEnum.WindowTip) is { } tip
                          && Driver.NodeAt(node.WorldRect.Center) is { } hit && hit.IsChildOf(tip.Root);
        if (Covered()) Driver.RunUntil(() => !Covered(), Timeout, "the tip over " + path + " to go");
    }

    /// <summary>Empties the field at the path and types <paramref name="text"/> into it.</summary>
    public void Type(WinEnum id, string path, string text)
    {
        WaitForLoading();
        ScrollToReach(id, path);
        TypeAt(PathIn(id, path), text);
    }

    /// <summary>
    /// Turns the mouse wheel over the window, as a person would, until the centre of the node is
    /// on the screen (a short window shows only part of a page). Fails when it never gets there.
    /// </summary>
    public void ScrollToReach(WinEnum id, string path)
    {
        var window = Ui.GetWindow((int)id) ?? throw new DriverException($"window {id} is not loaded");
        var node = window.Find(path) ?? throw new DriverException($"no node {path} in window {id}");
        ScrollToReach(window, node, path);
    }

    /// <summary>
    /// Clicks a node found by code (a row among rows of one name), after waiting for the loading
    /// ring and turning the wheel until it is on the screen, as <see cref="Click(WinEnum, string)"/> does.
    /// </summary>
    public void ClickNode(WinEnum id, Node node)
    {
        var window = Ui.GetWindow((int)id) ?? throw new DriverException($"window {id} is not loaded");
        WaitForLoading();
        ScrollToReach(window, node, node.GetPath());
        WaitForLoading();
        Driver.Click(node);
    }

    private void ScrollToReach(WindowBase window, Node node, string path)
    {
        var id = (WinEnum)window.WinId;
        for (int i = 0; i < 80; i++)
        {
            Driver.RunFrames(1);
            var centre = node.WorldRect.Center;
            // A list inside the page clips its rows: turn the wheel over that list first.
            if (ClippingList(node, centre) is { } list)
            {
                var shown = (list.viewport ?? list.Node).WorldRect;
                if (list.vertical) Driver.Scroll(list.Node.GetPath(), centre.Y < shown.Y ? -2 : 2);
                else Driver.Scroll(list.Node.GetPath(), 0, centre.X > shown.X + shown.Width ? -2 : 2);
                continue;
            }
            var y = centre.Y;
            if (y >= 0 && y <= Size.Height) return;
            Driver.Scroll(window.Root.GetPath(), y < 0 ? -1 : 1);
        }
        throw new DriverException($"{path} in window {id} cannot be scrolled onto the screen");
    }

    // The nearest scroll view around the node (the page frame aside) whose viewport does not show the point.
    private static ScrollRect? ClippingList(Node node, System.Numerics.Vector2 point)
    {
        for (var n = node.Parent; n != null; n = n.Parent)
        {
            if (n.GetComponent<ScrollRect>() is not { } scroll || scroll is PageFrame) continue;
            var shown = (scroll.viewport ?? scroll.Node).WorldRect;
            if (scroll.vertical && (point.Y < shown.Y || point.Y > shown.Y + shown.Height)) return scroll;
            if (scroll.horizontal && !scroll.vertical && (point.X < shown.X || point.X > shown.X + shown.Width)) return scroll;
        }
        return null;
    }

    public void TypeAt(string scenePath, string text) => TypeAt(Driver.Find(scenePath), text);

    /// <summary>Empties the field and types <paramref name="text"/> into it.</summary>
    public void TypeAt(Node node, string text)
    {
        var field = node.GetComponent<InputField>() ?? throw new DriverException($"'{node.GetPath()}' is not a text input");
        field.text = "";
        Driver.Type(node, text);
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
