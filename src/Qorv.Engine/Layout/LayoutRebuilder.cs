namespace Qorv.Engine.Layout;

/// <summary>
/// The layout phase of one runtime. Layout components mark their layout root dirty when a
/// property changes, when they are enabled or disabled, and when their node or its children change
/// (size, activity, order, content). Once per frame, after end-of-frame destruction, every dirty
/// root is rebuilt: sizes are computed bottom-up and rectangles set top-down, horizontal before
/// vertical, self-sizing components before groups on the same node. Canvas scalers and safe-area
/// fitters are applied first. A disabled layout component is skipped, so what it placed stays.
/// </summary>
public sealed class LayoutRebuilder
{
    readonly HashSet<Node> _dirtyRoots = new();
    readonly List<Node> _rootScratch = new();
    readonly List<LayoutBehaviour> _watched = new();
    readonly List<IScreenFitter> _fitters = new();
    bool _rebuilding;

    internal LayoutRebuilder() { }

    /// <summary>The layout system of <paramref name="runtime"/>.</summary>
    public static LayoutRebuilder For(EngineRuntime runtime)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        return runtime.LayoutSystem;
    }

    /// <summary>True while a rebuild runs (marks made then are ignored: the rebuild sets what it set).</summary>
    public bool IsRebuilding => _rebuilding;

    /// <summary>Number of layout roots rebuilt so far (for diagnostics and benchmarks).</summary>
    public long RebuildCount { get; private set; }

    /// <summary>
    /// Marks the layout that <paramref name="node"/> takes part in for the next rebuild: the topmost
    /// ancestor reached through parents with an enabled layout group, or the node itself when it has
    /// an enabled layout controller.
    /// </summary>
    public static void MarkLayoutForRebuild(Node? node)
    {
        if (node is null || node.IsDestroyed) return;
        var rt = node.Runtime;
        if (rt is null) return;
        For(rt).Mark(node);
    }

    void Mark(Node node)
    {
        if (_rebuilding) return;
        var root = node;
        for (var parent = node.Parent; parent is not null; parent = parent.Parent)
        {
            if (!HasActive<ILayoutGroup>(parent)) break;
            root = parent;
        }
        if (root == node && !HasActive<ILayoutController>(node)) return;
        _dirtyRoots.Add(root);
    }

    /// <summary>Rebuilds the layout under <paramref name="root"/> now (sizes needed before the frame's layout phase).</summary>
    public static void ForceRebuildLayoutImmediate(Node root)
    {
        ArgumentNullException.ThrowIfNull(root);
        var rt = root.Runtime;
        var sys = rt is null ? null : For(rt);
        if (sys is not null && sys._rebuilding) return;
        if (sys is not null)
        {
            // Keep the changes elsewhere for the frame's own rebuild.
            sys.MarkChanged();
            sys._rebuilding = true;
        }
        try
        {
            RebuildRoot(root, rt);
        }
        finally
        {
            if (sys is not null) sys._rebuilding = false;
        }
    }

    /// <summary>Most rebuild passes in one layout phase (a pass runs again when the previous one changed what a layout depends on).</summary>
    public const int MaxPassesPerFrame = 3;

    /// <summary>The frame loop's layout phase.</summary>
    public void Rebuild(EngineRuntime runtime)
    {
        for (int i = 0; i < _fitters.Count; i++)
        {
            try { _fitters[i].FitToScreen(); }
            catch (Exception ex) { runtime.ReportException(ex); }
        }

        // A pass can change what another layout depends on (a fitted child resized after its
        // group placed it): such changes are seen like any other and settle in the next pass.
        for (int pass = 0; pass < MaxPassesPerFrame; pass++)
        {
            MarkChanged();
            if (_dirtyRoots.Count == 0) return;
            RunPass(runtime);
        }
    }

    void RunPass(EngineRuntime runtime)
    {
        _rootScratch.Clear();
        foreach (var r in _dirtyRoots)
        {
            if (!r.IsDestroyed && r.ActiveInHierarchy && r.Runtime == runtime) _rootScratch.Add(r);
        }
        _dirtyRoots.Clear();
        // Parents first: a child root then works from its parent's final size.
        _rootScratch.Sort(static (a, b) => Depth(a).CompareTo(Depth(b)));

        _rebuilding = true;
        try
        {
            for (int i = 0; i < _rootScratch.Count; i++)
            {
                RebuildRoot(_rootScratch[i], runtime);
                RebuildCount++;
            }
        }
        finally
        {
            _rebuilding = false;
            _rootScratch.Clear();
        }
    }

    // Marks the roots of watched components whose node changed since they were last seen, and
    // remembers what they look like now (before the rebuild), so that the rebuild's own changes
    // are checked once more by the next pass.
    void MarkChanged()
    {
        for (int i = 0; i < _watched.Count; i++)
        {
            var w = _watched[i];
            if (!w.HasChangedSinceLayout()) continue;
            w.RememberLayoutState();
            Mark(w.Node);
        }
    }

    static int Depth(Node n)
    {
        int d = 0;
        for (var p = n.Parent; p is not null; p = p.Parent) d++;
        return d;
    }

    static void RebuildRoot(Node root, EngineRuntime? rt)
    {
        PerformLayoutCalculation(root, rt, static e => e.CalculateLayoutInputHorizontal());
        PerformLayoutControl(root, rt, static c => c.SetLayoutHorizontal());
        PerformLayoutCalculation(root, rt, static e => e.CalculateLayoutInputVertical());
        PerformLayoutControl(root, rt, static c => c.SetLayoutVertical());
    }

    // Bottom-up: children's sizes before their parent's.
    static void PerformLayoutCalculation(Node node, EngineRuntime? rt, Action<ILayoutElement> action)
    {
        if (!node.ActiveInHierarchy) return;
        var elements = Collect<ILayoutElement>(node);
        try
        {
            if (elements.Count == 0 && !HasActive<ILayoutGroup>(node)) return;
            var kids = node.Children;
            for (int i = 0; i < kids.Count; i++) PerformLayoutCalculation(kids[i], rt, action);
            for (int i = 0; i < elements.Count; i++) Run(elements[i], action, rt);
        }
        finally
        {
            Release(elements);
        }
    }

    // Top-down: a parent sets its children's rectangles before they place their own children.
    static void PerformLayoutControl(Node node, EngineRuntime? rt, Action<ILayoutController> action)
    {
        if (!node.ActiveInHierarchy) return;
        var controllers = Collect<ILayoutController>(node);
        try
        {
            if (controllers.Count == 0) return;
            for (int i = 0; i < controllers.Count; i++)
            {
                if (controllers[i] is ILayoutSelfController) Run(controllers[i], action, rt);
            }
            for (int i = 0; i < controllers.Count; i++)
            {
                if (controllers[i] is not ILayoutSelfController) Run(controllers[i], action, rt);
            }
            var kids = node.Children;
            for (int i = 0; i < kids.Count; i++) PerformLayoutControl(kids[i], rt, action);
        }
        finally
        {
            Release(controllers);
        }
    }

    static void Run<T>(T target, Action<T> action, EngineRuntime? rt)
    {
        try
        {
            action(target);
        }
        catch (Exception ex) when (rt is not null)
        {
            rt.ReportException(ex);
        }
    }

    static class Pool<T>
    {
        [ThreadStatic] public static Stack<List<T>>? Lists;
    }

    static void Release<T>(List<T> list)
    {
        list.Clear();
        (Pool<T>.Lists ??= new Stack<List<T>>()).Push(list);
    }

    // A pooled list of the node's active T components (the recursion holds one per level).
    static List<T> Collect<T>(Node node) where T : class
    {
        var pool = Pool<T>.Lists;
        var result = pool is { Count: > 0 } ? pool.Pop() : new List<T>(2);
        var comps = node.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is T t && comps[i].IsActiveAndEnabled && !comps[i].IsDestroyed) result.Add(t);
        }
        return result;
    }

    internal static bool HasActive<T>(Node node) where T : class
    {
        var comps = node.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is T && comps[i].IsActiveAndEnabled && !comps[i].IsDestroyed) return true;
        }
        return false;
    }

    internal void Watch(LayoutBehaviour b)
    {
        if (!_watched.Contains(b)) _watched.Add(b);
    }

    internal void Unwatch(LayoutBehaviour b) => _watched.Remove(b);

    internal void AddFitter(IScreenFitter f)
    {
        if (!_fitters.Contains(f)) _fitters.Add(f);
    }

    internal void RemoveFitter(IScreenFitter f) => _fitters.Remove(f);
}

/// <summary>Components that follow the screen (canvas scaler, safe area), applied at the start of every layout phase.</summary>
internal interface IScreenFitter
{
    void FitToScreen();
}
