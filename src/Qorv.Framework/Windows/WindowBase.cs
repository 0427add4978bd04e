using Qorv.Engine;

namespace Qorv.Framework;

/// <summary>
/// A window of the framework: an object bound to the root node of its template. Loaded by
/// <see cref="UiManager"/> (template instantiated, nodes bound, <see cref="Init"/>), opened on one
/// of the three layers, and unloaded when closed unless it is kept (<see cref="KeepLoaded"/>, or
/// its closer keeps it): a window shown again after that is a new object over new nodes.
/// </summary>
public abstract class WindowBase
{
    internal BindContext? _bindings;

    /// <summary>The window id it was registered under.</summary>
    public int WinId { get; internal set; }

    /// <summary>The template resource it was loaded from.</summary>
    public string ResourcePath { get; internal set; } = "";

    /// <summary>The root node of the instantiated template.</summary>
    public Node Root { get; internal set; } = null!;

    /// <summary>The root node (the engine-style name client code uses).</summary>
    public Node gameObject => Root;

    public bool IsLoad { get; internal set; }
    public bool IsOpen { get; internal set; }
    public bool IsDestroy { get; internal set; }

    /// <summary>The layer it was last shown on.</summary>
    public WindowLayer Layer { get; internal set; }

    /// <summary>Seconds the window fades in when shown over a screen (center and top layers); 0 for none.</summary>
    public virtual float FadeInSeconds => 0.18f;

    /// <summary>
    /// True for a window that stays loaded when closed: a small pop-up shown again and again (a
    /// tip, the loading ring), whose nodes cost less to keep than to build each time.
    /// </summary>
    public virtual bool KeepLoaded => false;

    /// <summary>The props record, whatever its type.</summary>
    public abstract PropsBase PropsObject { get; }

    /// <summary>The bindings of this window (null before it is loaded).</summary>
    public BindContext? Bindings => _bindings;

    /// <summary>Runs right after the template is instantiated and the nodes are bound, before <see cref="Init"/>.</summary>
    public virtual void Load() { }

    /// <summary>Runs when the window is unloaded, before its nodes are destroyed.</summary>
    public virtual void Unload() { }

    /// <summary>Started once right after <see cref="Init"/>; loading does not wait for it (a failure is reported).</summary>
    public virtual Task LoadAsync() => Task.CompletedTask;

    /// <summary>
    /// Runs once after loading. The framework's part binds the handlers (clicks, toggles) and the
    /// value bindings of the props; windows call it where their order needs it.
    /// </summary>
    public virtual void Init()
    {
        if (_bindings is null) return;
        Binder.BindHandlers(_bindings);
        _bindings.BindValues(PropsObject.GetType());
    }

    /// <summary>Runs each time the window is shown.</summary>
    public virtual void Open() { }

    /// <summary>Runs each time the window is hidden.</summary>
    public virtual void Close() { }

    /// <summary>Runs every frame while the window is open.</summary>
    public virtual void Update() { }

    public virtual void Destroy() { }

    /// <summary>Pushes the changed props members to their bound widgets and clears the marks.</summary>
    public void CommitProps() => _bindings?.Push(PropsObject);

    /// <summary>The node at a path under the root, or null.</summary>
    public Node? Find(string path) => Root?.Find(path);
}

/// <summary>A window with a props record of type <typeparamref name="T"/>.</summary>
public abstract class WindowBase<T> : WindowBase where T : PropsBase, new()
{
    private T _props = new();

    public T Props
    {
        get => _props;
        set => _props = value ?? new T();
    }

    public override PropsBase PropsObject => _props;

    /// <summary>Replaces the props record (nothing is pushed until <see cref="WindowBase.CommitProps"/>).</summary>
    public virtual void SetProps(T props) => Props = props;
}
