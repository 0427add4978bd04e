/*
 * Keeps components in flat lists so that each frame pass calls only types that override Update or
 * LateUpdate. Register queues a component that has not started; RunStarts then runs its Start and
 * moves it into the loop lists, while one already started joins them directly. Each component
 * stores its own slot in both lists, so Unregister needs no search and leaves a null there.
 * RunLateUpdates closes those gaps at its end.
 */
using System.Collections.Concurrent;
using System.Reflection;

namespace Qorv.Engine;

/// <summary>The per-runtime lists of components waiting for Start and receiving Update/LateUpdate.</summary>
internal sealed class ComponentRunner
{
    /// <summary>
    /// Static, so runtimes share it; the reflection result depends on the type alone.
    /// </summary>
    static readonly ConcurrentDictionary<Type, (bool Update, bool Late)> s_overrides = new();

    readonly List<Component> _pendingStart = new();
    readonly List<Component?> _update = new();
    readonly List<Component?> _late = new();
    bool _updateHoles;
    bool _lateHoles;

    public int UpdateCount => _update.Count;

    public int PendingStartCount => _pendingStart.Count;

    static (bool Update, bool Late) Overrides(Type t)
    {
        return s_overrides.GetOrAdd(t, static type =>
        {
            const BindingFlags flags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic;
            var u = type.GetMethod("Update", flags, Type.EmptyTypes);
            var l = type.GetMethod("LateUpdate", flags, Type.EmptyTypes);
            // GetMethod also finds the empty base method, so the declaring type tells whether a
            // subclass overrides it.
            return (u != null && u.DeclaringType != typeof(Component), l != null && l.DeclaringType != typeof(Component));
        });
    }

    public void Register(Component c)
    {
        if (!c._startCalled)
        {
            if (!c._queuedForStart)
            {
                c._queuedForStart = true;
                _pendingStart.Add(c);
            }
            return;
        }
        AddToLoops(c);
    }

    void AddToLoops(Component c)
    {
        var (u, l) = Overrides(c.GetType());
        if (u && c._updateIndex < 0)
        {
            c._updateIndex = _update.Count;
            _update.Add(c);
        }
        if (l && c._lateUpdateIndex < 0)
        {
            c._lateUpdateIndex = _late.Count;
            _late.Add(c);
        }
    }

    /// <summary>
    /// Nulling the slot instead of removing it keeps other stored indexes valid, even inside a
    /// running pass. A queued component stays in the start list, where RunStarts skips it.
    /// </summary>
    public void Unregister(Component c)
    {
        if (c._updateIndex >= 0)
        {
            _update[c._updateIndex] = null;
            c._updateIndex = -1;
            _updateHoles = true;
        }
        if (c._lateUpdateIndex >= 0)
        {
            _late[c._lateUpdateIndex] = null;
            c._lateUpdateIndex = -1;
            _lateHoles = true;
        }
    }

    /// <summary>Runs Start for every enabled component that has not started, including ones enabled by another Start.</summary>
    public void RunStarts()
    {
        // Count is read again on each turn, so components queued by a Start are reached in this
        // same pass.
        for (int i = 0; i < _pendingStart.Count; i++)
        {
            var c = _pendingStart[i];
            c._queuedForStart = false;
            if (!c._onEnableCalled || c._startCalled || c.IsDestroyed) continue;
            // Set before the call, so a component switched off and on inside its own Start goes to
            // the loops and is not queued again.
            c._startCalled = true;
            Lifecycle.Invoke(c, LifecycleStep.Start);
            if (c._onEnableCalled && !c.IsDestroyed) AddToLoops(c);
        }
        _pendingStart.Clear();
    }

    public void RunUpdates()
    {
        // Components added during the pass land beyond n and wait for the next one.
        int n = _update.Count;
        for (int i = 0; i < n; i++)
        {
            var c = _update[i];
            if (c != null) Lifecycle.Invoke(c, LifecycleStep.Update);
        }
    }

    public void RunLateUpdates()
    {
        int n = _late.Count;
        for (int i = 0; i < n; i++)
        {
            var c = _late[i];
            if (c != null) Lifecycle.Invoke(c, LifecycleStep.LateUpdate);
        }
        Compact();
    }

    void Compact()
    {
        if (_updateHoles)
        {
            Compact(_update, static (c, i) => c._updateIndex = i);
            _updateHoles = false;
        }
        if (_lateHoles)
        {
            Compact(_late, static (c, i) => c._lateUpdateIndex = i);
            _lateHoles = false;
        }
    }

    /// <summary>
    /// Keeps the order: [A, null, B] becomes [A, B], B's index changes from 2 to 1, and the one
    /// leftover slot is cut.
    /// </summary>
    static void Compact(List<Component?> list, Action<Component, int> setIndex)
    {
        int w = 0;
        for (int r = 0; r < list.Count; r++)
        {
            var c = list[r];
            if (c == null) continue;
            list[w] = c;
            setIndex(c, w);
            w++;
        }
        list.RemoveRange(w, list.Count - w);
    }
}
