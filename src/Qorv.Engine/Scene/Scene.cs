using System.Numerics;

namespace Qorv.Engine;

/// <summary>The root nodes of one runtime, in drawing order.</summary>
public sealed class Scene
{
    readonly List<Node> _roots = new();
    int _version;
    Vector2 _screenSize;

    public Scene(EngineRuntime? runtime = null)
    {
        Runtime = runtime;
    }

    public EngineRuntime? Runtime { get; }

    public IReadOnlyList<Node> Roots => _roots;

    internal List<Node> RootList => _roots;

    /// <summary>Counts every change to nodes in this scene (transforms, activity, hierarchy, graphics).</summary>
    public int Version => _version;

    /// <summary>Records a change (every node and graphic change comes here; in Debug builds only the main thread may make one).</summary>
    public void MarkChanged()
    {
        MainThreadGuard.CheckWrite(Runtime);
        _version++;
    }

    /// <summary>The size root nodes are laid out in (the screen in pixels).</summary>
    public Vector2 ScreenSize
    {
        get => _screenSize;
        set
        {
            if (_screenSize == value) return;
            _screenSize = value;
            ScreenVersion++;
            for (int i = 0; i < _roots.Count; i++) _roots[i].MarkTransformDirty();
            MarkChanged();
        }
    }

    /// <summary>Grows whenever <see cref="ScreenSize"/> changes.</summary>
    public long ScreenVersion { get; private set; }

    /// <summary>Creates a node as the last root.</summary>
    public Node CreateRoot(string name)
    {
        var n = new Node(name);
        AddRoot(n);
        return n;
    }

    /// <summary>Puts a node (detached or from elsewhere) at the end of the roots, keeping its local values.</summary>
    public void AddRoot(Node node)
    {
        ArgumentNullException.ThrowIfNull(node);
        MainThreadGuard.CheckWrite(Runtime);
        MainThreadGuard.CheckWrite(node.Runtime);
        if (node.Parent == null && node.Scene == this) return;
        if (node.Parent != null) node.SetParent(null, false);
        if (node.Scene != this)
        {
            bool wasLive = node.IsLive;
            long oldVersion = node.TransformVersion;
            node.Scene?.RemoveRootInternal(node);
            node.SetSceneRecursive(this);
            AddRootInternal(node);
            node.BumpTransformVersionAbove(oldVersion);
            node.MarkTransformDirty();
            node.Touch();
            if (wasLive || node.IsLive) Lifecycle.SyncSubtree(node);
        }
    }

    internal bool ContainsRoot(Node n) => _roots.Contains(n);

    internal void AddRootInternal(Node n)
    {
        if (!_roots.Contains(n)) _roots.Add(n);
        MarkChanged();
    }

    internal void RemoveRootInternal(Node n)
    {
        if (_roots.Remove(n)) MarkChanged();
    }

    /// <summary>Finds a node by a path whose first name is a root's name, e.g. "WindowLogin/Canvas/Top".</summary>
    public Node? Find(string path)
    {
        ArgumentNullException.ThrowIfNull(path);
        return Node.FindFromRoots(_roots, path);
    }

    /// <summary>The first <typeparamref name="T"/> found depth-first over all roots.</summary>
    public T? FindComponent<T>(bool includeInactive = false) where T : class
    {
        for (int i = 0; i < _roots.Count; i++)
        {
            var c = _roots[i].GetComponentInChildren<T>(includeInactive);
            if (c != null) return c;
        }
        return null;
    }
}
