namespace Qorv.Engine.Scheduling;

/// <summary>Awaitable frame waits on the current runtime: <c>await Frames.Next()</c>.</summary>
public static class Frames
{
    /// <summary>Completes in the next frame's scheduler step.</summary>
    public static Task Next(CancellationToken cancellationToken = default) => Wait(1, cancellationToken);

    /// <summary>Completes in the scheduler step of the frame <paramref name="count"/> frames after the current one.</summary>
    public static Task Wait(int count, CancellationToken cancellationToken = default) =>
        EngineRuntime.RequireCurrent().Waits.Frames(count, cancellationToken);
}

/// <summary>Awaitable time waits on the current runtime: <c>await Wait.Seconds(2)</c>.</summary>
public static class Wait
{
    /// <summary>Completes at the first frame whose scaled engine time is at least now + <paramref name="seconds"/>.</summary>
    public static Task Seconds(double seconds, CancellationToken cancellationToken = default) =>
        EngineRuntime.RequireCurrent().Waits.Seconds(seconds, scaled: true, cancellationToken);

    /// <summary>The same over unscaled engine time.</summary>
    public static Task RealSeconds(double seconds, CancellationToken cancellationToken = default) =>
        EngineRuntime.RequireCurrent().Waits.Seconds(seconds, scaled: false, cancellationToken);

    /// <summary>Completes at the first frame (from the next one on) where <paramref name="condition"/> is true.</summary>
    public static Task Until(Func<bool> condition, CancellationToken cancellationToken = default) =>
        EngineRuntime.RequireCurrent().Waits.Until(condition, cancellationToken);

    /// <summary>Completes at the first frame (from the next one on) where <paramref name="condition"/> is false.</summary>
    public static Task While(Func<bool> condition, CancellationToken cancellationToken = default) =>
        EngineRuntime.RequireCurrent().Waits.Until(() => !condition(), cancellationToken);
}

/// <summary>The runtime's frame, time and condition waits.</summary>
public sealed class WaitQueue
{
    readonly EngineRuntime _runtime;
    readonly TimerQueue _frames = new();
    readonly List<(Func<bool> Condition, TaskCompletionSource Tcs)> _conditions = new();
    readonly List<(Func<bool> Condition, TaskCompletionSource Tcs)> _conditionBatch = new();
    static readonly Action<object?> s_complete = static s => ((TaskCompletionSource)s!).TrySetResult();

    internal WaitQueue(EngineRuntime runtime)
    {
        _runtime = runtime;
    }

    internal TimerQueue ScaledTimers { get; } = new();
    internal TimerQueue UnscaledTimers { get; } = new();

    /// <summary>True while something waits for a frame or for a condition checked every frame.</summary>
    internal bool HasFrameOrConditionWaits
    {
        get
        {
            if (_frames.TryPeekDue(out _)) return true;
            lock (_conditions) return _conditions.Count > 0;
        }
    }

    /// <summary>
    /// Main-thread awaits resume inline when the wait completes in the scheduler step (same frame);
    /// an await from another thread must not run its continuation inside the frame, so it is
    /// queued to the thread pool.
    /// </summary>
    TaskCompletionSource NewSource() => _runtime.Dispatcher.CheckAccess()
        ? new TaskCompletionSource()
        : new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);

    public Task Frames(int count, CancellationToken ct)
    {
        if (count <= 0) return Task.CompletedTask;
        var tcs = NewSource();
        var entry = _frames.Schedule(_runtime.FrameCount + count, s_complete, tcs);
        Hook(tcs, entry, ct);
        return tcs.Task;
    }

    public Task Seconds(double seconds, bool scaled, CancellationToken ct)
    {
        var tcs = NewSource();
        var queue = scaled ? ScaledTimers : UnscaledTimers;
        double now = scaled ? _runtime.Time : _runtime.UnscaledTime;
        var entry = queue.Schedule(now + Math.Max(0, seconds), s_complete, tcs);
        Hook(tcs, entry, ct);
        return tcs.Task;
    }

    public Task Until(Func<bool> condition, CancellationToken ct)
    {
        ArgumentNullException.ThrowIfNull(condition);
        var tcs = NewSource();
        lock (_conditions) _conditions.Add((condition, tcs));
        if (ct.CanBeCanceled) ct.Register(() => tcs.TrySetCanceled(ct));
        return tcs.Task;
    }

    static void Hook(TaskCompletionSource tcs, IDisposable entry, CancellationToken ct)
    {
        if (!ct.CanBeCanceled) return;
        ct.Register(() =>
        {
            entry.Dispose();
            tcs.TrySetCanceled(ct);
        });
    }

    /// <summary>Scheduler step: time waits (scaled, then unscaled), then frame waits, then conditions.</summary>
    internal void Run()
    {
        ScaledTimers.Run(_runtime.Time, _runtime);
        UnscaledTimers.Run(_runtime.UnscaledTime, _runtime);
        _frames.Run(_runtime.FrameCount, _runtime);
        lock (_conditions)
        {
            if (_conditions.Count == 0) return;
            _conditionBatch.AddRange(_conditions);
            _conditions.Clear();
        }
        for (int i = 0; i < _conditionBatch.Count; i++)
        {
            var (cond, tcs) = _conditionBatch[i];
            if (tcs.Task.IsCompleted) continue;
            bool done;
            try
            {
                done = cond();
            }
            catch (Exception ex)
            {
                tcs.TrySetException(ex);
                continue;
            }
            if (done) tcs.TrySetResult();
            else lock (_conditions) _conditions.Add((cond, tcs));
        }
        _conditionBatch.Clear();
    }
}
