using System.Reflection;
using Qorv.Engine;

namespace Qorv.Framework;

/// <summary>A props-driven piece of view that can be handed a props record from outside (see the "BindChild" adaptor).</summary>
public interface IComponentView
{
    Node View { get; }

    /// <summary>Stores <paramref name="props"/> when it is of this piece's props type and pushes all its members; false otherwise.</summary>
    bool TryApplyProps(PropsBase props);
}

internal interface IComponentViewLifecycle
{
    void FrameUpdate();
    void ViewDestroyed();
}

/// <summary>Something on a node that accepts a props record.</summary>
public interface IPropsTarget
{
    bool TryApplyProps(PropsBase props);
}

/// <summary>
/// A props-driven UI piece with its own template. Constructing it loads the view from its
/// template resource (<see cref="ComponentTemplateAttribute"/> or <see cref="ResourcePath"/>)
/// under a parent, binds the view's nodes by child path, then runs <see cref="Init"/> (which
/// binds the handlers). A piece can also be put over a node that already exists in a window's
/// template (a member bound with <see cref="BindNodeAttribute"/>).
/// </summary>
public abstract class ComponentBase<T> : IComponentView, IComponentViewLifecycle where T : PropsBase, new()
{
    private T _props = new();
    private BindContext? _bindings;
    private bool _initDone;

    /// <summary>Loads the view from the template under no parent (a new root node).</summary>
    protected ComponentBase() : this(null, false) { }

    /// <summary>Loads the view from the template under <paramref name="parent"/>.</summary>
    protected ComponentBase(Node? parent) : this(parent, false) { }

    /// <summary>
    /// With <paramref name="nodeIsView"/> true, <paramref name="node"/> is the view itself
    /// (nothing is loaded); otherwise the template is loaded under it.
    /// </summary>
    protected ComponentBase(Node? node, bool nodeIsView)
    {
        string? template = null;
        if (nodeIsView)
        {
            View = node ?? throw new ArgumentNullException(nameof(node));
        }
        else
        {
            template = ResourcePath ?? GetType().GetCustomAttribute<ComponentTemplateAttribute>()?.ResourcePath
                ?? throw new InvalidOperationException($"{GetType().Name} names no template resource");
            View = Templates.Instantiate(template, node);
        }
        View.GetOrAddComponent<ComponentViewHost>().Piece = this;
        var over = node;
        _bindings = Binder.BindNodes(this, View, template, () => over is null ? null : TemplateOf(over));
        Load();
        Init();
        if (!_bindings.HandlersBound) Binder.BindHandlers(_bindings);
        _bindings.BindValues(typeof(T));
        _initDone = true;
    }

    /// <summary>The template of the window a piece over an existing node belongs to, for binding errors.</summary>
    private static string? TemplateOf(Node node)
    {
        foreach (var w in UiManager.Instance.LoadedWindows)
            if (!w.Root.IsDestroyed && node.IsChildOf(w.Root)) return w.ResourcePath;
        return null;
    }

    /// <summary>The template resource of the view; null to use <see cref="ComponentTemplateAttribute"/>.</summary>
    protected virtual string? ResourcePath => null;

    /// <summary>The root node of the view.</summary>
    public Node View { get; }

    public Node gameObject => View;

    public T Props
    {
        get => _props;
        set => _props = value ?? new T();
    }

    public bool IsOpen { get; private set; }
    public bool IsDestroy { get; private set; }
    public bool IsInitialized => _initDone;

    public BindContext? Bindings => _bindings;

    public virtual void Load() { }

    /// <summary>Runs once, before first use; the framework's part binds the handlers.</summary>
    public virtual void Init()
    {
        if (_bindings is null) return;
        Binder.BindHandlers(_bindings);
    }

    /// <summary>Shows the view.</summary>
    public virtual void Open()
    {
        IsOpen = true;
        if (!View.IsDestroyed) View.SetActive(true);
    }

    /// <summary>Hides the view.</summary>
    public virtual void Close()
    {
        IsOpen = false;
        if (!View.IsDestroyed) View.SetActive(false);
    }

    /// <summary>Runs every frame while the view is active.</summary>
    public virtual void Update() { }

    /// <summary>Runs when the view is destroyed.</summary>
    public virtual void Destroy() { }

    /// <summary>Stores the props record (nothing is pushed until <see cref="CommitProps"/>).</summary>
    public virtual void SetProps(T props) => Props = props;

    /// <summary>Pushes the changed props members to their bound widgets and clears the marks.</summary>
    public void CommitProps() => _bindings?.Push(_props);

    /// <summary>The node at a path under the view, or null.</summary>
    public Node? Find(string path) => View.Find(path);

    public bool TryApplyProps(PropsBase props)
    {
        if (props is not T typed) return false;
        SetProps(typed);
        _bindings?.Push(_props, all: true);
        return true;
    }

    void IComponentViewLifecycle.FrameUpdate() => Update();

    void IComponentViewLifecycle.ViewDestroyed()
    {
        if (IsDestroy) return;
        IsDestroy = true;
        Destroy();
    }
}

/// <summary>Ties a <see cref="IComponentView"/> to its view node: per-frame update, destruction, props from outside.</summary>
[NotSerialized]
public sealed class ComponentViewHost : Component, IPropsTarget
{
    [NotSerialized] internal IComponentView? Piece;

    public IComponentView? View => Piece;

    public bool TryApplyProps(PropsBase props) => Piece?.TryApplyProps(props) ?? false;

    protected override void Update() => (Piece as IComponentViewLifecycle)?.FrameUpdate();

    protected override void OnDestroy() => (Piece as IComponentViewLifecycle)?.ViewDestroyed();
}

/// <summary>Creates pieces over existing nodes for node bindings.</summary>
public static class ComponentViews
{
    public static IComponentView? CreateOver(Type type, Node node)
    {
        var flags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic;
        var ctor = type.GetConstructor(flags, new[] { typeof(Node), typeof(bool) });
        if (ctor is not null) return (IComponentView)ctor.Invoke(new object[] { node, true });
        ctor = type.GetConstructor(flags, new[] { typeof(Node) });
        if (ctor is not null) return (IComponentView)ctor.Invoke(new object[] { node });
        return null;
    }
}
