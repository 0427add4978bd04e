using System.Numerics;

namespace Qorv.Engine;

/// <summary>
/// A scene node: name, tag, active flag, ordered children, components and a rectangle transform
/// (anchors, pivot, anchored position, size delta, scale, z rotation and local z).
/// Space is y-up; at the root level one unit is one screen pixel with the origin at the
/// bottom-left corner of the screen.
/// A node made with <c>new Node(name)</c> is detached (in no scene) and its components get no
/// life-cycle calls until it is put into a scene (<see cref="Scene.AddRoot"/> or a parent that is).
/// </summary>
public sealed partial class Node : EngineObject
{
    string _name;
    string _tag = "Untagged";
    Node? _parent;
    readonly List<Node> _children = new();
    readonly List<Component> _components = new();
    bool _activeSelf = true;
    bool _activeInHierarchy = true;
    internal Scene? _scene;
    internal bool _destroying;
    int _version;
    int _drawVersion;

    public Node(string name = "Node")
    {
        _name = name ?? "Node";
    }

    /// <summary>Creates a node as the last child of <paramref name="parent"/> (local values, no world correction).</summary>
    public Node(string name, Node? parent) : this(name)
    {
        if (parent != null) SetParent(parent, false);
    }

    public string Name
    {
        get => _name;
        set
        {
            value ??= string.Empty;
            if (_name == value) return;
            _name = value;
            Touch();
        }
    }

    public string Tag
    {
        get => _tag;
        set => _tag = value ?? "Untagged";
    }

    public bool CompareTag(string tag) => _tag == tag;

    /// <summary>The scene this node belongs to, or null while detached.</summary>
    public Scene? Scene => _scene;

    public EngineRuntime? Runtime => _scene?.Runtime;

    internal override EngineRuntime? OwningRuntime => _scene?.Runtime;

    /// <summary>Counts changes to this node's own state (transform, activity, children, name).</summary>
    public int Version => _version;

    public Node? Parent => _parent;

    public Node Root
    {
        get
        {
            var n = this;
            while (n._parent != null) n = n._parent;
            return n;
        }
    }

    public IReadOnlyList<Node> Children => _children;

    public int ChildCount => _children.Count;

    public Node GetChild(int index) => _children[index];

    public IReadOnlyList<Component> Components => _components;

    public bool ActiveSelf => _activeSelf;

    /// <summary>True when this node and all its ancestors are active.</summary>
    public bool ActiveInHierarchy => _activeInHierarchy;

    /// <summary>True when the node's components receive life-cycle calls (in a scene, active in hierarchy, not being destroyed).</summary>
    internal bool IsLive => _activeInHierarchy && _scene != null && !_destroying;

    internal void Touch()
    {
        _version++;
        _drawVersion++;
        _scene?.MarkChanged();
    }

    /// <summary>The children list changed: the node's version grows, its own look did not change.</summary>
    internal void TouchChildren()
    {
        _version++;
        _scene?.MarkChanged();
    }

    /// <summary>Counts changes that can alter how this node's own graphic looks (everything but its children list).</summary>
    internal int DrawVersion => _drawVersion;

    // ---------------------------------------------------------------- activity

    public void SetActive(bool value)
    {
        if (_activeSelf == value) return;
        MainThreadGuard.CheckWrite(Runtime);
        _activeSelf = value;
        Touch();
        bool parentActive = _parent == null || _parent._activeInHierarchy;
        bool newHier = value && parentActive;
        if (newHier == _activeInHierarchy) return;
        PropagateActive(newHier);
        Lifecycle.SyncSubtree(this);
    }

    void PropagateActive(bool parentChainActive)
    {
        bool hier = parentChainActive && _activeSelf;
        if (hier == _activeInHierarchy) return;
        _activeInHierarchy = hier;
        for (int i = 0; i < _children.Count; i++) _children[i].PropagateActive(hier);
    }

    // ---------------------------------------------------------------- hierarchy

    /// <summary>
    /// Moves the node under <paramref name="parent"/> (null: to the root of its scene) as the last
    /// child. With <paramref name="worldPositionStays"/> the local values are adjusted so the node
    /// keeps its world position, rotation and scale; its size delta stays.
    /// </summary>
    public void SetParent(Node? parent, bool worldPositionStays = true)
    {
        if (IsDestroyed) throw new InvalidOperationException($"Node '{_name}' is destroyed.");
        MainThreadGuard.CheckWrite(Runtime);
        MainThreadGuard.CheckWrite(parent?.Runtime);
        if (parent == _parent && (parent != null || _scene == null || _scene.ContainsRoot(this))) return;
        for (var p = parent; p != null; p = p._parent)
        {
            if (p == this) throw new InvalidOperationException($"Cannot parent '{_name}' under its own descendant '{parent!._name}'.");
        }
        if (parent != null && parent.IsDestroyed) throw new InvalidOperationException($"Parent '{parent._name}' is destroyed.");

        Vector3 worldPos = default;
        float worldRot = 0;
        Vector2 worldScale = default;
        if (worldPositionStays)
        {
            worldPos = Position;
            worldRot = WorldRotationZ;
            worldScale = LossyScale;
        }

        var oldParent = _parent;
        var oldScene = _scene;
        bool wasLive = IsLive;
        long oldTransformVersion = TransformVersion;

        if (oldParent != null)
        {
            oldParent._children.Remove(this);
            oldParent.TouchChildren();
        }
        else
        {
            oldScene?.RemoveRootInternal(this);
        }

        _parent = parent;
        Scene? newScene;
        if (parent != null)
        {
            parent._children.Add(this);
            parent.TouchChildren();
            newScene = parent._scene;
        }
        else
        {
            newScene = oldScene;
            newScene?.AddRootInternal(this);
        }

        if (newScene != oldScene) SetSceneRecursive(newScene);
        PropagateActiveFromParent();
        BumpTransformVersionAbove(oldTransformVersion);
        MarkTransformDirty();
        if (worldPositionStays) ApplyWorld(worldPos, worldRot, worldScale);
        Touch();

        if (wasLive || IsLive) Lifecycle.SyncSubtree(this);
        Lifecycle.NotifyParentChanged(this);
        if (oldParent != null) Lifecycle.NotifyChildrenChanged(oldParent);
        if (parent != null) Lifecycle.NotifyChildrenChanged(parent);
    }

    internal void PropagateActiveFromParent()
    {
        bool parentActive = _parent == null || _parent._activeInHierarchy;
        bool hier = parentActive && _activeSelf;
        if (hier != _activeInHierarchy) PropagateActive(parentActive);
    }

    internal void SetSceneRecursive(Scene? scene)
    {
        if (_scene == scene) return;
        _scene = scene;
        for (int i = 0; i < _children.Count; i++) _children[i].SetSceneRecursive(scene);
    }

    internal void DetachForDestroy()
    {
        if (_parent != null)
        {
            var p = _parent;
            p._children.Remove(this);
            _parent = null;
            p.TouchChildren();
            Lifecycle.NotifyChildrenChanged(p);
        }
        else
        {
            _scene?.RemoveRootInternal(this);
        }
        _scene?.MarkChanged();
        SetSceneRecursive(null);
    }

    public bool IsChildOf(Node ancestor)
    {
        for (var p = this; p != null; p = p._parent)
        {
            if (p == ancestor) return true;
        }
        return false;
    }

    IList<Node>? SiblingList => _parent != null ? _parent._children : _scene?.RootList;

    public int GetSiblingIndex()
    {
        var list = SiblingList;
        return list?.IndexOf(this) ?? 0;
    }

    public void SetSiblingIndex(int index)
    {
        var list = SiblingList;
        if (list == null) return;
        MainThreadGuard.CheckWrite(Runtime);
        int cur = list.IndexOf(this);
        index = Math.Clamp(index, 0, list.Count - 1);
        if (cur == index || cur < 0) return;
        list.RemoveAt(cur);
        list.Insert(index, this);
        Touch();
        _parent?.TouchChildren();
        if (_parent != null) Lifecycle.NotifyChildrenChanged(_parent);
    }

    public void SetAsFirstSibling() => SetSiblingIndex(0);

    public void SetAsLastSibling() => SetSiblingIndex(int.MaxValue);

    /// <summary>
    /// Finds a descendant by a path of child names separated by '/', e.g. "Canvas/Top/return".
    /// Inactive nodes are found too. Returns null when a step has no such child.
    /// </summary>
    public Node? Find(string path)
    {
        ArgumentNullException.ThrowIfNull(path);
        return FindPath(this, path.AsSpan());
    }

    static Node? FindPath(Node start, ReadOnlySpan<char> path)
    {
        var current = start;
        while (true)
        {
            if (path.Length == 0) return current;
            int slash = path.IndexOf('/');
            var seg = slash < 0 ? path : path[..slash];
            path = slash < 0 ? ReadOnlySpan<char>.Empty : path[(slash + 1)..];
            if (seg.Length == 0) continue;
            Node? next = null;
            var kids = current._children;
            for (int i = 0; i < kids.Count; i++)
            {
                if (seg.SequenceEqual(kids[i]._name.AsSpan()))
                {
                    next = kids[i];
                    break;
                }
            }
            if (next == null) return null;
            current = next;
        }
    }

    internal static Node? FindFromRoots(IReadOnlyList<Node> roots, string path)
    {
        var span = path.AsSpan().TrimStart('/');
        int slash = span.IndexOf('/');
        var first = slash < 0 ? span : span[..slash];
        var rest = slash < 0 ? ReadOnlySpan<char>.Empty : span[(slash + 1)..];
        for (int i = 0; i < roots.Count; i++)
        {
            if (first.SequenceEqual(roots[i]._name.AsSpan()))
            {
                var hit = FindPath(roots[i], rest);
                if (hit != null) return hit;
            }
        }
        return null;
    }

    /// <summary>The path of names from the root, joined by '/'.</summary>
    public string GetPath()
    {
        if (_parent == null) return _name;
        return _parent.GetPath() + "/" + _name;
    }

    // ---------------------------------------------------------------- components

    public T AddComponent<T>() where T : Component, new()
    {
        var c = new T();
        AttachComponent(c);
        return c;
    }

    public Component AddComponent(Type type)
    {
        ArgumentNullException.ThrowIfNull(type);
        if (!typeof(Component).IsAssignableFrom(type) || type.IsAbstract)
            throw new ArgumentException($"{type.FullName} is not a concrete component type.", nameof(type));
        var c = (Component)Activator.CreateInstance(type, nonPublic: true)!;
        AttachComponent(c);
        return c;
    }

    internal void AttachComponent(Component c, bool runLifecycle = true)
    {
        if (IsDestroyed) throw new InvalidOperationException($"Node '{_name}' is destroyed.");
        if (c._node != null) throw new InvalidOperationException("The component already belongs to a node.");
        MainThreadGuard.CheckWrite(Runtime);
        c._node = this;
        _components.Add(c);
        Touch();
        if (runLifecycle && IsLive) Lifecycle.SyncComponent(c);
    }

    internal void RemoveComponentInternal(Component c)
    {
        _components.Remove(c);
        Touch();
    }

    public T? GetComponent<T>() where T : class
    {
        var list = _components;
        for (int i = 0; i < list.Count; i++)
        {
            if (list[i] is T t && !list[i].IsDestroyed) return t;
        }
        return null;
    }

    public Component? GetComponent(Type type)
    {
        var list = _components;
        for (int i = 0; i < list.Count; i++)
        {
            if (type.IsInstanceOfType(list[i]) && !list[i].IsDestroyed) return list[i];
        }
        return null;
    }

    public bool TryGetComponent<T>(out T component) where T : class
    {
        component = GetComponent<T>()!;
        return component != null;
    }

    public T GetOrAddComponent<T>() where T : Component, new() => GetComponent<T>() ?? AddComponent<T>();

    public List<T> GetComponents<T>() where T : class
    {
        var result = new List<T>();
        GetComponents(result);
        return result;
    }

    public void GetComponents<T>(List<T> results) where T : class
    {
        results.Clear();
        var list = _components;
        for (int i = 0; i < list.Count; i++)
        {
            if (list[i] is T t && !list[i].IsDestroyed) results.Add(t);
        }
    }

    /// <summary>This node's <typeparamref name="T"/>, else the first one found depth-first among its descendants. Inactive nodes are skipped unless asked.</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !_activeInHierarchy) return null;
        var own = GetComponent<T>();
        if (own != null) return own;
        for (int i = 0; i < _children.Count; i++)
        {
            var hit = _children[i].GetComponentInChildren<T>(includeInactive);
            if (hit != null) return hit;
        }
        return null;
    }

    public List<T> GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var result = new List<T>();
        GetComponentsInChildren(includeInactive, result);
        return result;
    }

    public void GetComponentsInChildren<T>(bool includeInactive, List<T> results) where T : class
    {
        results.Clear();
        CollectInChildren(includeInactive, results);
    }

    void CollectInChildren<T>(bool includeInactive, List<T> results) where T : class
    {
        if (!includeInactive && !_activeInHierarchy) return;
        var list = _components;
        for (int i = 0; i < list.Count; i++)
        {
            if (list[i] is T t && !list[i].IsDestroyed) results.Add(t);
        }
        for (int i = 0; i < _children.Count; i++) _children[i].CollectInChildren(includeInactive, results);
    }

    /// <summary>This node's <typeparamref name="T"/>, else the nearest ancestor's.</summary>
    public T? GetComponentInParent<T>(bool includeInactive = false) where T : class
    {
        for (var n = this; n != null; n = n._parent)
        {
            if (!includeInactive && !n._activeInHierarchy) continue;
            var c = n.GetComponent<T>();
            if (c != null) return c;
        }
        return null;
    }

    /// <summary>
    /// A readable outline of the subtree (one line per node: name, inactive mark, world rectangle,
    /// component types) for test failure messages and debugging.
    /// </summary>
    public string DumpTree(int maxDepth = int.MaxValue)
    {
        var sb = new System.Text.StringBuilder();
        Dump(this, 0, maxDepth, sb);
        return sb.ToString();
    }

    static void Dump(Node n, int depth, int maxDepth, System.Text.StringBuilder sb)
    {
        sb.Append(' ', depth * 2).Append(n._name);
        if (!n._activeSelf) sb.Append(" [inactive]");
        var r = n.WorldRect;
        sb.Append(System.FormattableString.Invariant($" ({r.X:0.#},{r.Y:0.#} {r.Width:0.#}x{r.Height:0.#})"));
        for (int i = 0; i < n._components.Count; i++)
        {
            sb.Append(i == 0 ? " : " : ", ").Append(n._components[i].GetType().Name);
            if (!n._components[i].Enabled) sb.Append("(off)");
        }
        sb.Append('\n');
        if (depth >= maxDepth) return;
        for (int i = 0; i < n._children.Count; i++) Dump(n._children[i], depth + 1, maxDepth, sb);
    }

    public override string ToString() => $"Node({_name})";
}
