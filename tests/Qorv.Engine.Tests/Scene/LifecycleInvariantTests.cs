/*
 * Drives a headless runtime with seeded random edits and lets the components under test judge
 * themselves. Probe throws as soon as a callback comes out of order, and exceptions reported
 * through UnhandledException are gathered in a list that must end up empty. Edits run between
 * frames and, through Chaos, inside Update as well. The closing checks read the recorded Steps and
 * also demand that the run really produced starts and re-enables.
 */
namespace Qorv.Engine.Tests.Scene;

/// <summary>
/// Random hierarchy edits over many frames (fixed seeds), checking the life-cycle contract for
/// every component: Awake once and first; OnEnable/OnDisable alternate; Start once, before the
/// first Update; Update only while enabled on a live node; OnDestroy once, last, only if awakened.
/// </summary>
public class LifecycleInvariantTests
{
    /// <summary>
    /// Keeps its own small state machine beside the engine's, so a breach shows at the callback
    /// that causes it. Update is checked but not added to Steps, which keeps the list short.
    /// </summary>
    sealed class Probe : Component
    {
        public readonly List<string> Steps = new();
        /// <summary>
        /// Called at the end of Update, so the hierarchy can change while the engine is still going
        /// through its components.
        /// </summary>
        public Action<Probe>? Chaos;
        bool _enabledNow;
        /// <summary>
        /// Stays true once set, through later disables, which is how a second Start is caught after
        /// a re-enable.
        /// </summary>
        bool _started;

        void Add(string s)
        {
            // Makes OnDestroy final: once it is the last entry, any further recorded step throws.
            if (Steps.Count > 0 && Steps[^1] == "OnDestroy") throw new InvalidOperationException("call after OnDestroy: " + s);
            Steps.Add(s);
        }

        protected override void Awake()
        {
            if (Steps.Contains("Awake")) throw new InvalidOperationException("Awake twice");
            Add("Awake");
        }

        protected override void OnEnable()
        {
            if (!Steps.Contains("Awake")) throw new InvalidOperationException("OnEnable before Awake");
            if (_enabledNow) throw new InvalidOperationException("OnEnable twice in a row");
            _enabledNow = true;
            Add("OnEnable");
        }

        protected override void OnDisable()
        {
            if (!_enabledNow) throw new InvalidOperationException("OnDisable without OnEnable");
            _enabledNow = false;
            Add("OnDisable");
        }

        protected override void Start()
        {
            if (_started) throw new InvalidOperationException("Start twice");
            if (!_enabledNow) throw new InvalidOperationException("Start while disabled");
            _started = true;
            Add("Start");
        }

        protected override void Update()
        {
            if (!_started) throw new InvalidOperationException("Update before Start");
            // Also catches an Update after destruction, because OnDestroy is accepted only when
            // _enabledNow is already false.
            if (!_enabledNow || !Node.ActiveInHierarchy || Node.Scene == null) throw new InvalidOperationException("Update while not live");
            Chaos?.Invoke(this);
        }

        protected override void OnDestroy()
        {
            if (!Steps.Contains("Awake")) throw new InvalidOperationException("OnDestroy without Awake");
            if (_enabledNow) throw new InvalidOperationException("OnDestroy while enabled");
            Add("OnDestroy");
        }
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void Random_edits_keep_the_life_cycle_contract(int seed)
    {
        var rand = new Random(seed);
        using var rt = EngineRuntime.CreateHeadless();
        var errors = new List<Exception>();
        rt.UnhandledException += errors.Add;
        var nodes = new List<Node>();
        var probes = new List<Probe>();
        // Starts outside the scene, so components added here stay asleep until a re-parenting edit
        // moves the node under a live one.
        var detached = new Node("detached");
        nodes.Add(rt.Scene.CreateRoot("root"));
        nodes.Add(detached);

        void Edit()
        {
            // Nodes already waiting for destruction are left out too, so an edit starts from a
            // node that is neither destroyed nor about to be.
            var alive = nodes.Where(n => !n.IsDestroyed && !n.IsDestroyPending).ToList();
            if (alive.Count == 0) return;
            var n = alive[rand.Next(alive.Count)];
            // Next(9) gives 0 to 8. Two of the nine values create a node, so the tree tends to
            // grow despite the destroying cases.
            switch (rand.Next(9))
            {
                case 0:
                case 1:
                    nodes.Add(new Node("n" + nodes.Count, n));
                    break;
                case 2:
                    var p = n.AddComponent<Probe>();
                    // About one probe in four edits the tree from its own Update.
                    if (rand.Next(4) == 0) p.Chaos = _ => Edit();
                    probes.Add(p);
                    break;
                case 3:
                    // The first root is not toggled, moved or destroyed here, so a live place for
                    // components remains for the whole run.
                    if (n != nodes[0]) n.SetActive(!n.ActiveSelf);
                    break;
                case 4:
                    var target = alive[rand.Next(alive.Count)];
                    // The descendant check avoids a cycle, for which SetParent throws. The second
                    // argument picks at random whether the world position is kept.
                    if (n != nodes[0] && !target.IsChildOf(n)) n.SetParent(target, rand.Next(2) == 0);
                    break;
                case 5:
                    if (n != nodes[0] && n != detached) EngineObject.Destroy(n);
                    break;
                case 6:
                    var ps = n.GetComponents<Probe>();
                    if (ps.Count > 0) ps[rand.Next(ps.Count)].Enabled ^= true;
                    break;
                case 7:
                    // Clones are not added to nodes or probes, so Edit does not pick them
                    // directly; changes to their ancestors still reach them.
                    if (n.Parent != null && rand.Next(3) == 0) EngineObject.Instantiate(n, n.Parent);
                    break;
                case 8:
                    var cs = n.GetComponents<Probe>();
                    if (cs.Count > 0) EngineObject.Destroy(cs[0]);
                    break;
            }
        }

        for (int frame = 0; frame < 300; frame++)
        {
            for (int i = 0; i < 3; i++) Edit();
            rt.RunFrame();
            // Destroyed nodes stay in the list, so this caps the nodes listed over the run, not
            // those alive.
            if (nodes.Count > 400) break;
        }
        // Tears down what still hangs under the first root at once, so the checks below also see
        // the final OnDisable and OnDestroy calls.
        EngineObject.DestroyImmediate(nodes[0]);

        Assert.Empty(errors);
        var summary = $"probes {probes.Count}, started {probes.Count(p => p.Steps.Contains("Start"))}, re-enabled {probes.Count(p => p.Steps.Count(s => s == "OnEnable") > 1)}, nodes {nodes.Count}";
        foreach (var p in probes.Where(p => p.IsDestroyed))
        {
            // An empty Steps means the probe was destroyed without having been awakened, and then
            // no OnDestroy is expected.
            if (p.Steps.Count > 0) Assert.Equal("OnDestroy", p.Steps[^1]);
        }
        // Guards against an empty success: with no started or re-enabled probe, the absence of
        // errors would prove little. The summary shows what the seed produced.
        Assert.True(probes.Any(p => p.Steps.Contains("Start")), summary);
        Assert.True(probes.Any(p => p.Steps.Count(s => s == "OnEnable") > 1), summary);
    }
}
