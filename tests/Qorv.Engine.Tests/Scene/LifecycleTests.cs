/*
 * Checks the exact sequence of life-cycle calls by logging them as "name:step" strings and
 * comparing the log after each action. Recorder components write to a static list that the running
 * fixture installs in its constructor and clears in Dispose, so the fixtures share one
 * non-parallel collection. Most scenarios follow the same path: build nodes, act or run a frame,
 * then read the log. HierarchyWatcher counts parent and child notifications for the moves between
 * a live and a detached parent.
 */
using Qorv.Engine;

namespace Qorv.Engine.Tests.Scene;

/// <summary>
/// Logs the node's name at the time of the call, so a renamed node shows up under its new name. The
/// hooks let a test act from inside a callback.
/// </summary>
public sealed class Recorder : Component
{
    /// <summary>
    /// Static, so it gathers steps from the recorders of every runtime in the process, in one
    /// common order. While it is null nothing is recorded.
    /// </summary>
    public static List<string>? Log;
    public Action<Recorder>? OnUpdate;
    public Action<Recorder>? OnAwake;
    public Action<Recorder>? OnStart;

    void Add(string step) => Log?.Add($"{Name}:{step}");

    protected override void Awake() { Add("Awake"); OnAwake?.Invoke(this); }
    protected override void OnEnable() => Add("OnEnable");
    protected override void Start() { Add("Start"); OnStart?.Invoke(this); }
    /// <summary>
    /// The step is logged before the hook runs, so it is in the log even when the hook throws.
    /// </summary>
    protected override void Update() { Add("Update"); OnUpdate?.Invoke(this); }
    protected override void LateUpdate() => Add("LateUpdate");
    protected override void OnDisable() => Add("OnDisable");
    protected override void OnDestroy() => Add("OnDestroy");
}

[Collection("Recorder")]
public class LifecycleTests : IDisposable
{
    readonly List<string> _log = new();
    readonly EngineRuntime _rt = EngineRuntime.CreateHeadless();

    public LifecycleTests()
    {
        Recorder.Log = _log;
        // Turns an unexpected engine error into an xunit exception. A test that provokes errors
        // therefore needs a runtime of its own.
        _rt.UnhandledException += ex => throw new Xunit.Sdk.XunitException("unexpected: " + ex);
    }

    public void Dispose()
    {
        // Cleared before the runtime is disposed, so steps caused by the shutdown are not
        // recorded.
        Recorder.Log = null;
        _rt.Dispose();
    }

    /// <summary>
    /// Returns the steps since the previous call and empties the log, so successive assertions each
    /// cover one action. The copy is needed because Clear would empty the returned list as well.
    /// </summary>
    List<string> Take()
    {
        var copy = _log.ToList();
        _log.Clear();
        return copy;
    }

    [Fact]
    public void Runs_in_order_over_frames_and_on_destroy()
    {
        var n = _rt.Scene.CreateRoot("a");
        n.AddComponent<Recorder>();
        // Awake and OnEnable run inside AddComponent on a live node, while Start waits for the
        // next frame.
        Assert.Equal(new[] { "a:Awake", "a:OnEnable" }, Take());

        _rt.RunFrame();
        Assert.Equal(new[] { "a:Start", "a:Update", "a:LateUpdate" }, Take());
        _rt.RunFrame();
        Assert.Equal(new[] { "a:Update", "a:LateUpdate" }, Take());

        // Only marks the node. It still gets Update and LateUpdate in the coming frame, and is
        // disabled and destroyed after them.
        EngineObject.Destroy(n);
        Assert.Empty(Take());
        Assert.False(n.IsDestroyed);
        _rt.RunFrame();
        Assert.Equal(new[] { "a:Update", "a:LateUpdate", "a:OnDisable", "a:OnDestroy" }, Take());
        Assert.True(n.IsDestroyed);
        Assert.Empty(_rt.Scene.Roots);
    }

    [Fact]
    public void Detached_nodes_wake_only_when_put_into_the_scene()
    {
        var parent = _rt.Scene.CreateRoot("p");
        var n = new Node("d");
        var rec = n.AddComponent<Recorder>();
        var child = new Node("dc", n);
        child.AddComponent<Recorder>();
        Assert.Empty(Take());

        n.SetParent(parent, false);
        // The order goes node by node, parent first: d is awakened and enabled before dc is
        // awakened, rather than all Awake calls coming first.
        Assert.Equal(new[] { "d:Awake", "d:OnEnable", "dc:Awake", "dc:OnEnable" }, Take());
        Assert.True(rec.IsActiveAndEnabled);
    }

    [Fact]
    public void Inactive_subtrees_defer_awake_and_toggle_enable_disable()
    {
        var root = _rt.Scene.CreateRoot("r");
        // Deactivated before the components are added, so not even Awake may run yet.
        root.SetActive(false);
        var child = new Node("c", root);
        child.AddComponent<Recorder>();
        var disabled = child.AddComponent<Recorder>();
        disabled.Enabled = false;
        _rt.RunFrame();
        Assert.Empty(Take());

        root.SetActive(true);
        // Awake runs for a disabled component too; OnEnable only for the enabled one.
        Assert.Equal(new[] { "c:Awake", "c:OnEnable", "c:Awake" }, Take());
        _rt.RunFrame();
        Assert.Equal(new[] { "c:Start", "c:Update", "c:LateUpdate" }, Take());

        root.SetActive(false);
        // The second recorder was not enabled, so only one OnDisable appears.
        Assert.Equal(new[] { "c:OnDisable" }, Take());
        _rt.RunFrame();
        Assert.Empty(Take());

        // With the child switched off itself, activating the root is not enough; both must be
        // active before OnEnable comes.
        child.SetActive(false);
        root.SetActive(true);
        Assert.Empty(Take());
        child.SetActive(true);
        Assert.Equal(new[] { "c:OnEnable" }, Take());
        _rt.RunFrame();
        Assert.Equal(new[] { "c:Update", "c:LateUpdate" }, Take()); // Start ran before: not again

        disabled.Enabled = true;
        Assert.Equal(new[] { "c:OnEnable" }, Take());
        _rt.RunFrame();
        // The late component gets its first Start now, ahead of both updates. The phases run
        // across components: both Update calls come before the first LateUpdate.
        Assert.Equal(new[] { "c:Start", "c:Update", "c:Update", "c:LateUpdate", "c:LateUpdate" }, Take());
    }

    [Fact]
    public void Nodes_created_and_cloned_during_update_start_next_frame_before_their_first_update()
    {
        var spawner = _rt.Scene.CreateRoot("s").AddComponent<Recorder>();
        var template = new Node("t", spawner.Node);
        // Inactive before its recorder is added, so the template is not awakened and does not
        // appear in the log.
        template.SetActive(false);
        template.AddComponent<Recorder>();
        _rt.RunFrame();
        Take();

        spawner.OnUpdate = self =>
        {
            // Makes the hook run once; otherwise every frame would spawn two more nodes.
            self.OnUpdate = null;
            var made = new Node("made", self.Node);
            made.AddComponent<Recorder>();
            var clone = EngineObject.Instantiate(template, self.Node);
            // The clone is renamed while still inactive, so that its Awake is already logged as
            // "clone".
            clone.Name = "clone";
            clone.SetActive(true);
        };
        _rt.RunFrame();
        // The new nodes wake at once, but get neither Update nor LateUpdate in the frame that
        // created them.
        Assert.Equal(new[] { "s:Update", "made:Awake", "made:OnEnable", "clone:Awake", "clone:OnEnable", "s:LateUpdate" }, Take());
        _rt.RunFrame();
        // Both pending Start calls run before the frame's first Update, even though the spawner
        // was there earlier.
        Assert.Equal(new[] { "made:Start", "clone:Start", "s:Update", "made:Update", "clone:Update", "s:LateUpdate", "made:LateUpdate", "clone:LateUpdate" }, Take());
    }

    [Fact]
    public void Destroy_is_deferred_so_a_walk_over_children_sees_each_child()
    {
        var list = _rt.Scene.CreateRoot("list");
        for (int i = 0; i < 5; i++) new Node("row" + i, list).AddComponent<Recorder>();
        Take();
        int visited = 0;
        for (int i = 0; i < list.ChildCount; i++)
        {
            visited++;
            // An immediate removal would shift the indexes: with row0 gone, index 1 would be row2
            // and row1 would be skipped. Deferral keeps the count at 5 during the loop.
            if (i != 2) EngineObject.Destroy(list.GetChild(i));
        }
        Assert.Equal(5, visited);
        Assert.Equal(5, list.ChildCount);
        _rt.RunFrame();
        Assert.Equal(new[] { "row2" }, list.Children.Select(c => c.Name));
        Assert.Equal(4, Take().Count(s => s.EndsWith(":OnDestroy")));
    }

    [Fact]
    public void Destroying_a_subtree_disables_everything_before_destroying_anything_and_skips_never_awakened()
    {
        var root = _rt.Scene.CreateRoot("r");
        root.AddComponent<Recorder>();
        var hidden = new Node("h", root);
        // Inactive before the recorder is added, so it is never awakened and must leave no step in
        // the log, although its node is destroyed with the rest.
        hidden.SetActive(false);
        hidden.AddComponent<Recorder>();
        var kid = new Node("k", root);
        kid.AddComponent<Recorder>();
        Take();

        EngineObject.DestroyImmediate(root);
        // Two passes over the subtree, parent before child in both: every OnDisable comes before
        // the first OnDestroy.
        Assert.Equal(new[] { "r:OnDisable", "k:OnDisable", "r:OnDestroy", "k:OnDestroy" }, Take());
        Assert.True(kid.IsDestroyed);
        Assert.True(hidden.IsDestroyed);
    }

    [Fact]
    public void Destroying_a_component_removes_only_it_and_exceptions_do_not_stop_others()
    {
        var errors = new List<Exception>();
        // Uses a separate runtime because the fixture's handler throws on any reported error. Its
        // recorders still write to the shared log.
        using var rt = EngineRuntime.CreateHeadless();
        rt.UnhandledException += errors.Add;
        var n = rt.Scene.CreateRoot("n");
        var bad = n.AddComponent<Recorder>();
        bad.OnUpdate = _ => throw new InvalidOperationException("boom");
        var good = n.AddComponent<Recorder>();
        rt.RunFrame();
        Assert.Single(errors);
        // Two entries prove that the throwing component did not stop its neighbour: bad logs its
        // step before throwing, and good is updated after it.
        Assert.Equal(2, _log.Count(s => s == "n:Update"));

        EngineObject.Destroy(bad);
        rt.RunFrame();
        Assert.True(bad.IsDestroyed);
        Assert.Same(good, n.GetComponent<Recorder>());
        Assert.Single(n.Components);
    }

    [Fact]
    public void Component_lookup_in_children_and_parents_respects_activity()
    {
        var root = _rt.Scene.CreateRoot("r");
        var a = new Node("a", root);
        var b = new Node("b", a);
        var rec = b.AddComponent<Recorder>();
        // Deactivating a makes b inactive in the hierarchy though b itself stays active, and the
        // lookup without includeInactive must then miss it.
        a.SetActive(false);

        Assert.Null(root.GetComponentInChildren<Recorder>());
        Assert.Same(rec, root.GetComponentInChildren<Recorder>(includeInactive: true));
        Assert.Single(root.GetComponentsInChildren<Recorder>(true));
        Assert.Same(rec, b.GetComponentInParent<Recorder>(true));
        a.SetActive(true);
        Assert.Same(rec, root.GetComponentInChildren<Recorder>());
        // The recorder already exists, so the same instance comes back instead of a second one.
        Assert.Same(rec, b.GetOrAddComponent<Recorder>());
    }
}

/// <summary>
/// The counters are public so that a test can reset them between moves.
/// </summary>
public sealed class HierarchyWatcher : Component
{
    public int ChildrenChanged;
    public int ParentChanged;
    protected override void OnTransformChildrenChanged() => ChildrenChanged++;
    protected override void OnTransformParentChanged() => ParentChanged++;
}

[Collection("Recorder")]
public class HierarchyLifecycleTests : IDisposable
{
    readonly List<string> _log = new();
    readonly EngineRuntime _rt = EngineRuntime.CreateHeadless();

    public HierarchyLifecycleTests() => Recorder.Log = _log;

    public void Dispose()
    {
        Recorder.Log = null;
        _rt.Dispose();
    }

    [Fact]
    public void Moving_between_the_scene_and_a_detached_parent_disables_and_re_enables()
    {
        var live = _rt.Scene.CreateRoot("live");
        var watcher = live.AddComponent<HierarchyWatcher>();
        var holder = new Node("holder");
        var n = new Node("n", live);
        var childWatcher = n.AddComponent<HierarchyWatcher>();
        n.AddComponent<Recorder>();
        _rt.RunFrame();
        _log.Clear();
        // Adding the watcher itself does not count; only the child created later does.
        Assert.Equal(1, watcher.ChildrenChanged); // n was added under it
        watcher.ChildrenChanged = 0;

        n.SetParent(holder);
        // Leaving the scene only disables the component. It is not destroyed, so it can be enabled
        // again later.
        Assert.Equal(new[] { "n:OnDisable" }, _log);
        Assert.Null(n.Scene);
        Assert.Equal(1, watcher.ChildrenChanged);

        _log.Clear();
        _rt.Scene.AddRoot(holder);
        // Re-entry through the detached parent brings OnEnable alone, since Awake already ran
        // during the first stay in the scene.
        Assert.Equal(new[] { "n:OnEnable" }, _log);
        Assert.Same(_rt.Scene, n.Scene);
        Assert.Equal(new[] { "live", "holder" }, _rt.Scene.Roots.Select(r => r.Name));

        n.SetParent(live, false);
        // One for n leaving live and one for its return, counted since the reset above.
        Assert.Equal(2, watcher.ChildrenChanged);
        Assert.True(childWatcher.ParentChanged >= 1);
        holder.SetAsFirstSibling();
        Assert.Equal(new[] { "holder", "live" }, _rt.Scene.Roots.Select(r => r.Name));
    }
}

/// <summary>
/// Recorder.Log is static, so tests that install it must not overlap. Any new fixture using it has
/// to join this collection.
/// </summary>
[CollectionDefinition("Recorder", DisableParallelization = true)]
public class RecorderCollection
{
}
