using System.Numerics;

namespace Qorv.Engine;

/// <summary>
/// Behaviour attached to a node. Life cycle, in order: Awake (when the node is first live: in a
/// scene and active in hierarchy), OnEnable (each time it becomes live and enabled), Start (once,
/// before its first Update — at the start of the next frame for components enabled during a
/// frame), Update and LateUpdate every frame while enabled, OnDisable, and OnDestroy (only for
/// components that were awakened). Exceptions thrown from these methods are reported to
/// <see cref="EngineRuntime.UnhandledException"/> and do not stop the frame.
/// </summary>
public abstract class Component : EngineObject
{
    internal Node? _node;
    internal bool _enabled = true;
    internal bool _awakeCalled;
    internal bool _onEnableCalled;
    internal bool _startCalled;
    internal bool _queuedForStart;
    internal int _updateIndex = -1;
    internal int _lateUpdateIndex = -1;
    internal bool _destroying;
    internal ComponentRunner? _runner;
    // What the renderer drew for this component (a graphic or a clipping mask) in its last frame.
    internal Rendering.DrawRecord _drawRecord;

    /// <summary>The node this component is attached to.</summary>
    [NotSerialized]
    public Node Node => _node ?? throw new InvalidOperationException("The component is not attached to a node.");

    internal override EngineRuntime? OwningRuntime => _node?.Runtime;

    public EngineRuntime? Runtime => _node?.Runtime;

    /// <summary>Enabled components get Update calls and OnEnable/OnDisable when this flag changes.</summary>
    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value) return;
            MainThreadGuard.CheckWrite(_node?.Runtime);
            _enabled = value;
            if (_node == null) return;
            _node.Touch();
            if (_node.IsLive || _onEnableCalled) Lifecycle.SyncComponent(this);
        }
    }

    /// <summary>True while the component is enabled on a live node (OnEnable has run, OnDisable has not).</summary>
    public bool IsActiveAndEnabled => _onEnableCalled;

    [NotSerialized]
    public string Name
    {
        get => Node.Name;
        set => Node.Name = value;
    }

    [NotSerialized]
    public string Tag
    {
        get => Node.Tag;
        set => Node.Tag = value;
    }

    public bool CompareTag(string tag) => Node.CompareTag(tag);

    public T? GetComponent<T>() where T : class => Node.GetComponent<T>();
    public bool TryGetComponent<T>(out T component) where T : class => Node.TryGetComponent(out component);
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class => Node.GetComponentInChildren<T>(includeInactive);
    public List<T> GetComponentsInChildren<T>(bool includeInactive = false) where T : class => Node.GetComponentsInChildren<T>(includeInactive);
    public T? GetComponentInParent<T>(bool includeInactive = false) where T : class => Node.GetComponentInParent<T>(includeInactive);
    public T AddComponent<T>() where T : Component, new() => Node.AddComponent<T>();

    protected virtual void Awake() { }
    protected virtual void OnEnable() { }
    protected virtual void Start() { }
    protected virtual void Update() { }
    protected virtual void LateUpdate() { }
    protected virtual void OnDisable() { }
    protected virtual void OnDestroy() { }

    /// <summary>Called when the node's parent changed.</summary>
    protected virtual void OnTransformParentChanged() { }

    /// <summary>Called when a child was added to, removed from or reordered under the node.</summary>
    protected virtual void OnTransformChildrenChanged() { }

    internal void InvokeAwake() => Awake();
    internal void InvokeOnEnable() => OnEnable();
    internal void InvokeStart() => Start();
    internal void InvokeUpdate() => Update();
    internal void InvokeLateUpdate() => LateUpdate();
    internal void InvokeOnDisable() => OnDisable();
    internal void InvokeOnDestroy() => OnDestroy();
    internal void InvokeParentChanged() => OnTransformParentChanged();
    internal void InvokeChildrenChanged() => OnTransformChildrenChanged();

    public override string ToString() => $"{GetType().Name}({_node?.Name})";
}
