using System.Reflection;
using Qorv.Engine;

namespace Qorv.Framework;

/// <summary>
/// The window registry and manager: window classes are collected with their id and template
/// path; a window is loaded (template instantiated, nodes bound, <c>Init</c>), shown on the
/// bottom, center or top layer (<c>Open</c>), closed (hidden, <c>Close</c>) and fetched by id.
/// A closed window is unloaded (its nodes destroyed, with the pictures, players and pages they
/// hold) unless it asks to stay (<see cref="WindowBase.KeepLoaded"/>) or its closer keeps it; the
/// next show loads it anew.
/// </summary>
public sealed class UiManager : ManagerRegistryBase<UiManager, WindowTagAttribute>
{
    private readonly Dictionary<int, (Type type, string path)> _classes = new();
    private readonly Dictionary<int, WindowBase> _windows = new();
    private readonly List<WindowBase> _updating = new();
    private Node? _root;
    private Node[] _layers = Array.Empty<Node>();

    /// <summary>The node under which the three layers live (created on first use).</summary>
    public Node Root => _root ?? throw new InvalidOperationException("UiManager has no scene yet; launch the framework first.");

    public bool HasRoot => _root is not null;

    /// <summary>Creates the window root with its three layers in <paramref name="scene"/>.</summary>
    public void AttachTo(Scene scene)
    {
        if (_root is not null) return;
        _root = UiRoot.Create(scene);
        _layers = new[] { _root.Find("Bottom")!, _root.Find("Center")!, _root.Find("Top")! };
    }

    public Node GetLayer(WindowLayer layer) => _layers[(int)layer];

    /// <summary>Raised after any window's <c>Open</c> ran (diagnostics and tests).</summary>
    public static event Action<WindowBase>? WindowOpened;

    public override void Init()
    {
        foreach (var e in Registered)
        {
            if (_classes.ContainsKey(e.Tag)) continue;
            _classes.Add(e.Tag, (e.Type, GetTag(e.Type).ResourcePath));
        }
    }

    /// <summary>The resource path registered for a window id, or null.</summary>
    public string? GetResourcePath(int id) => _classes.TryGetValue(id, out var c) ? c.path : null;

    public bool IsRegistered(int id) => _classes.ContainsKey(id);

    public IEnumerable<WindowBase> LoadedWindows => _windows.Values;

    // ---- enum-typed forms used by the client

    public WindowBase? LoadWindow<TEnum>(TEnum id) where TEnum : struct, Enum => LoadWindow(Convert.ToInt32(id));

    public void ShowWindow<TEnum>(TEnum id, bool resetMask = true, WindowLayer layer = WindowLayer.Bottom) where TEnum : struct, Enum =>
        ShowWindow(Convert.ToInt32(id), resetMask, layer);

    public void CloseWindow<TEnum>(TEnum id, bool keepLoaded = false) where TEnum : struct, Enum => CloseWindow(Convert.ToInt32(id), keepLoaded);

    public T? GetWindow<T>(Enum id) where T : WindowBase => GetWindow<T>(Convert.ToInt32(id));

    // ---- by integer id

    /// <summary>
    /// Loads the window once: instantiates its template, creates the window object, binds its
    /// nodes, runs <c>Load</c> and <c>Init</c>. Later calls return the loaded window. An id without
    /// a window class is reported in the log and gives null; a template that fails to load throws a
    /// <see cref="BindingException"/> (<see cref="FrameworkOptions.StrictBindings"/>) or is logged
    /// as an error and gives null.
    /// </summary>
    public WindowBase? LoadWindow(int id)
    {
        if (_windows.TryGetValue(id, out var loaded)) return loaded;
        if (!_classes.TryGetValue(id, out var cls))
        {
            FrameworkLog.Error($"UiManager: no window registered for id {id}");
            return null;
        }
        Node view;
        try
        {
            view = Templates.Instantiate(cls.path, GetLayer(WindowLayer.Bottom));
        }
        catch (Exception e)
        {
            var failure = new BindingException($"window {cls.type.Name} ({id})", cls.path, "the template failed to load: " + e.Message, e);
            if (FrameworkOptions.StrictBindings) throw failure;
            FrameworkLog.Error("UiManager: " + failure.Message);
            return null;
        }
        view.SetActive(false);
        var window = CreateWindow(cls.type, cls.path);
        window.WinId = id;
        window.ResourcePath = cls.path;
        window.Root = view;
        _windows[id] = window;
        try
        {
            window._bindings = Binder.BindNodes(window, view, cls.path);
            window.Load();
            window.Init();
            // A window that did not call the framework's Init still gets its handlers.
            window.Init_EnsureBound();
        }
        catch (BindingException)
        {
            // A window that cannot bind is not kept half-loaded: the next attempt fails the same way.
            _windows.Remove(id);
            EngineObject.Destroy(view);
            throw;
        }
        window.IsLoad = true;
        ObserveLoadAsync(window);
        return window;
    }

    /// <summary>Starts the window's own asynchronous loading; a failure goes to the unhandled-error report.</summary>
    private static void ObserveLoadAsync(WindowBase window)
    {
        Task task;
        try { task = window.LoadAsync(); }
        catch (Exception e) { UnhandledErrors.Report(e); return; }
        if (task.IsCompletedSuccessfully) return;
        task.ContinueWith(t => UnhandledErrors.Report(t.Exception!.GetBaseException()), CancellationToken.None,
            TaskContinuationOptions.OnlyOnFaulted, TaskScheduler.Current);
    }

    private static WindowBase CreateWindow(Type type, string path)
    {
        var flags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic;
        var withPath = type.GetConstructor(flags, new[] { typeof(string) });
        try
        {
            return (WindowBase)(withPath is not null ? withPath.Invoke(new object[] { path }) : Activator.CreateInstance(type, nonPublic: true)!);
        }
        catch (TargetInvocationException e) when (e.InnerException is not null)
        {
            System.Runtime.ExceptionServices.ExceptionDispatchInfo.Capture(e.InnerException).Throw();
            throw;
        }
    }

    /// <summary>
    /// Shows a window on a layer (on top of that layer's other windows) and runs <c>Open</c>.
    /// A window not loaded yet is loaded first. Showing an open window again only brings it to
    /// the front (on the requested layer).
    /// </summary>
    public void ShowWindow(int id, bool resetMask = true, WindowLayer layer = WindowLayer.Bottom)
    {
        var w = LoadWindow(id);
        if (w is null || w.IsDestroy) return;
        var parent = GetLayer(layer);
        if (w.Root.Parent != parent) w.Root.SetParent(parent, worldPositionStays: false);
        w.Root.SetAsLastSibling();
        w.Layer = layer;
        if (w.IsOpen) return;
        w.Root.SetActive(true);
        if (layer != WindowLayer.Bottom && w.FadeInSeconds > 0) CanvasFade.On(w.Root).Play(0f, 1f, w.FadeInSeconds);
        else if (w.Root.GetComponent<CanvasFade>() is { } fade) fade.Play(1f, 1f, 0f);
        w.IsOpen = true;
        _updating.Add(w);
        w.Open();
        WindowOpened?.Invoke(w);
    }

    /// <summary>
    /// Hides an open window and runs <c>Close</c>, then unloads it unless <paramref name="keepLoaded"/>
    /// or the window's own <see cref="WindowBase.KeepLoaded"/> says it stays (a screen the back key
    /// returns to, a small pop-up shown again and again).
    /// </summary>
    public void CloseWindow(int id, bool keepLoaded = false)
    {
        if (!_windows.TryGetValue(id, out var w) || !w.IsOpen) return;
        w.IsOpen = false;
        _updating.Remove(w);
        if (!w.Root.IsDestroyed) w.Root.SetActive(false);
        w.Close();
        if (!keepLoaded && !w.KeepLoaded && !w.IsOpen) UnloadWindow(id);
    }

    /// <summary>
    /// Forgets a loaded window: closes it when open, runs <c>Unload</c> and <c>Destroy</c>, and
    /// destroys its nodes (their components let go of pictures, players and documents as they are
    /// destroyed). Nothing happens for a window that is not loaded.
    /// </summary>
    public void UnloadWindow(int id)
    {
        if (!_windows.TryGetValue(id, out var w)) return;
        if (w.IsOpen) CloseWindow(id, keepLoaded: true);
        if (!ReferenceEquals(_windows.GetValueOrDefault(id), w)) return;
        _windows.Remove(id);
        _updating.Remove(w);
        try
        {
            w.Unload();
            w.Destroy();
        }
        catch (Exception e) { UnhandledErrors.Report(e); }
        w.IsLoad = false;
        w.IsDestroy = true;
        w._bindings = null;
        if (!w.Root.IsDestroyed) EngineObject.Destroy(w.Root);
        WindowUnloaded?.Invoke(w);
    }

    /// <summary>Raised after a window was unloaded (diagnostics and tests).</summary>
    public static event Action<WindowBase>? WindowUnloaded;

    /// <summary>The loaded window as a <typeparamref name="T"/>, or null.</summary>
    public T? GetWindow<T>(int id) where T : WindowBase => _windows.GetValueOrDefault(id) as T;

    public WindowBase? GetWindow(int id) => _windows.GetValueOrDefault(id);

    /// <summary>True when the window is loaded and shown.</summary>
    public bool IsOpen(int id) => _windows.TryGetValue(id, out var w) && w.IsOpen;

    /// <summary>Runs the per-frame step of every open window (called by the framework each frame).</summary>
    public void UpdateWindows()
    {
        for (int i = 0; i < _updating.Count; i++)
        {
            var w = _updating[i];
            if (!w.IsOpen) continue;
            try { w.Update(); }
            catch (Exception e) { UnhandledErrors.Report(e); }
        }
    }
}

internal static class WindowBaseExtensions
{
    internal static void Init_EnsureBound(this WindowBase w)
    {
        if (w._bindings is { HandlersBound: false }) Binder.BindHandlers(w._bindings);
        w._bindings?.BindValues(w.PropsObject.GetType());
    }
}
