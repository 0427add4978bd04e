/*
 * Drives component callbacks from state: SyncComponent compares what a component should be (its
 * node live, itself enabled, nothing being destroyed) with flags recording which callbacks have
 * run, and issues the missing Awake, OnEnable or OnDisable. Node calls in after activity, parent
 * or component changes, and the destroy methods reuse the same comparison by setting _destroying
 * first. User code runs through Invoke and may re-enter these methods, so flags are set before the
 * callback they record.
 */
namespace Qorv.Engine;

/// <summary>Brings components' life-cycle state in line with their node's state.</summary>
internal static class Lifecycle
{
    /// <summary>
    /// A stack rather than a single list, because a callback can start another subtree walk while
    /// the outer one still uses its list.
    /// </summary>
    [ThreadStatic] static Stack<List<Node>>? t_pool;

    static List<Node> Rent()
    {
        var pool = t_pool ??= new Stack<List<Node>>();
        return pool.Count > 0 ? pool.Pop() : new List<Node>(64);
    }

    static void Return(List<Node> list)
    {
        list.Clear();
        (t_pool ??= new Stack<List<Node>>()).Push(list);
    }

    static void Collect(Node n, List<Node> into)
    {
        into.Add(n);
        var kids = n.Children;
        for (int i = 0; i < kids.Count; i++) Collect(kids[i], into);
    }

    /// <summary>Runs Awake/OnEnable or OnDisable, parents before children, for every node of the subtree whose state changed.</summary>
    public static void SyncSubtree(Node root)
    {
        var list = Rent();
        try
        {
            // The walk uses a snapshot, so callbacks can move or destroy nodes without disturbing
            // it; nodes destroyed meanwhile are skipped below.
            Collect(root, list);
            for (int i = 0; i < list.Count; i++)
            {
                var n = list[i];
                if (n.IsDestroyed) continue;
                var comps = n.Components;
                for (int j = 0; j < comps.Count; j++) SyncComponent(comps[j]);
            }
        }
        finally
        {
            Return(list);
        }
    }

    public static void SyncComponent(Component c)
    {
        if (c.IsDestroyed) return;
        var n = c._node;
        if (n == null) return;
        if (n.IsLive && !c._awakeCalled && !c._destroying)
        {
            c._awakeCalled = true;
            Invoke(c, LifecycleStep.Awake);
        }
        // Worked out after Awake, which may itself have disabled or destroyed the component or
        // deactivated its node.
        bool want = n.IsLive && c._enabled && !c._destroying && !c.IsDestroyed;
        if (want && !c._onEnableCalled)
        {
            c._onEnableCalled = true;
            // Remembered for Unregister: when the node has been moved under a detached parent, its
            // Runtime is already null by the time OnDisable is due.
            c._runner = n.Runtime?.Components;
            c._runner?.Register(c);
            Invoke(c, LifecycleStep.OnEnable);
        }
        else if (!want && c._onEnableCalled)
        {
            c._onEnableCalled = false;
            c._runner?.Unregister(c);
            Invoke(c, LifecycleStep.OnDisable);
        }
    }

    public static void Invoke(Component c, LifecycleStep step)
    {
        try
        {
            switch (step)
            {
                case LifecycleStep.Awake: c.InvokeAwake(); break;
                case LifecycleStep.OnEnable: c.InvokeOnEnable(); break;
                case LifecycleStep.Start: c.InvokeStart(); break;
                case LifecycleStep.Update: c.InvokeUpdate(); break;
                case LifecycleStep.LateUpdate: c.InvokeLateUpdate(); break;
                case LifecycleStep.OnDisable: c.InvokeOnDisable(); break;
                case LifecycleStep.OnDestroy: c.InvokeOnDestroy(); break;
                case LifecycleStep.ParentChanged: c.InvokeParentChanged(); break;
                case LifecycleStep.ChildrenChanged: c.InvokeChildrenChanged(); break;
            }
        }
        catch (Exception ex)
        {
            // A throwing callback is reported to the runtime and the caller carries on, so one
            // component cannot stop a pass or a teardown. With no runtime to report to, the
            // exception reaches the caller.
            var rt = c._node?.Runtime ?? EngineRuntime.Current;
            if (rt == null) throw;
            rt.ReportException(ex);
        }
    }

    public static void NotifyParentChanged(Node n)
    {
        if (!n.IsLive) return;
        var comps = n.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            // Components that have not had Awake are left out, so Awake comes before any hierarchy
            // notification.
            if (comps[i]._awakeCalled && !comps[i].IsDestroyed) Invoke(comps[i], LifecycleStep.ParentChanged);
        }
    }

    public static void NotifyChildrenChanged(Node n)
    {
        if (!n.IsLive) return;
        var comps = n.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i]._awakeCalled && !comps[i].IsDestroyed) Invoke(comps[i], LifecycleStep.ChildrenChanged);
        }
    }

    public static void DestroyNodeNow(Node root)
    {
        if (root.IsDestroyed) return;
        var list = Rent();
        try
        {
            Collect(root, list);
            // Makes IsLive false for the whole subtree before any callback runs, so the sync below
            // can only disable and cannot wake or enable anything.
            for (int i = 0; i < list.Count; i++) list[i]._destroying = true;
            // OnDisable for everything first, then OnDestroy.
            for (int i = 0; i < list.Count; i++)
            {
                var comps = list[i].Components;
                for (int j = 0; j < comps.Count; j++) SyncComponent(comps[j]);
            }
            for (int i = 0; i < list.Count; i++)
            {
                var comps = list[i].Components;
                for (int j = 0; j < comps.Count; j++)
                {
                    var c = comps[j];
                    if (c.IsDestroyed) continue;
                    c._destroying = true;
                    // A component that never had Awake, for example on a node that was never
                    // active in a scene, is destroyed without an OnDestroy call.
                    if (c._awakeCalled) Invoke(c, LifecycleStep.OnDestroy);
                    c.IsDestroyed = true;
                    c.IsDestroyPending = false;
                }
            }
            // Detaching clears parent and scene, so it waits until the OnDestroy calls are done
            // and they can still reach both.
            root.DetachForDestroy();
            for (int i = 0; i < list.Count; i++)
            {
                list[i].IsDestroyed = true;
                list[i].IsDestroyPending = false;
            }
        }
        finally
        {
            Return(list);
        }
    }

    public static void DestroyComponentNow(Component c)
    {
        if (c.IsDestroyed) return;
        c._destroying = true;
        // With _destroying set the wanted state is false, so an enabled component gets OnDisable
        // and leaves the runner before OnDestroy.
        SyncComponent(c);
        if (c._awakeCalled) Invoke(c, LifecycleStep.OnDestroy);
        c.IsDestroyed = true;
        c.IsDestroyPending = false;
        c._node?.RemoveComponentInternal(c);
    }
}

/// <summary>
/// Each value selects one case in Lifecycle.Invoke. The switch there has no default, so a new value
/// without a case would silently do nothing.
/// </summary>
internal enum LifecycleStep
{
    Awake,
    OnEnable,
    Start,
    Update,
    LateUpdate,
    OnDisable,
    OnDestroy,
    ParentChanged,
    ChildrenChanged,
}
