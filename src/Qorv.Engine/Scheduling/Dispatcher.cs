namespace Qorv.Engine.Scheduling;

/// <summary>
/// Work for the main thread, posted from any thread. Work posted before a frame's scheduler step
/// runs in that step, in posting order; work posted during the step (or later in the frame) runs
/// in the next frame.
/// </summary>
public sealed class Dispatcher
{
    readonly struct WorkItem
    {
        public readonly SendOrPostCallback Callback;
        public readonly object? State;

        public WorkItem(SendOrPostCallback callback, object? state)
        {
            Callback = callback;
            State = state;
        }
    }

    static readonly SendOrPostCallback s_runAction = static s => ((Action)s!)();

    readonly object _lock = new();
    readonly EngineRuntime _runtime;
    List<WorkItem> _incoming = new();
    List<WorkItem> _running = new();

    internal Dispatcher(EngineRuntime runtime)
    {
        _runtime = runtime;
    }

    /// <summary>The managed id of the thread running frames.</summary>
    public int MainThreadId { get; internal set; } = Environment.CurrentManagedThreadId;

    /// <summary>True on the main thread.</summary>
    public bool CheckAccess() => Environment.CurrentManagedThreadId == MainThreadId;

    public int PendingCount
    {
        get
        {
            lock (_lock) return _incoming.Count;
        }
    }

    public void Post(Action action)
    {
        ArgumentNullException.ThrowIfNull(action);
        Post(s_runAction, action);
    }

    public void Post(SendOrPostCallback callback, object? state)
    {
        ArgumentNullException.ThrowIfNull(callback);
        lock (_lock)
        {
            _incoming.Add(new WorkItem(callback, state));
            Monitor.PulseAll(_lock);
        }
        // The main thread looks at the queue before it idles; another thread's post must wake it.
        if (!CheckAccess()) _runtime.Host.Wake();
    }

    /// <summary>Runs <paramref name="action"/> on the main thread (next scheduler step) and completes with it.</summary>
    public Task InvokeAsync(Action action)
    {
        var tcs = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        Post(() =>
        {
            try
            {
                action();
                tcs.SetResult();
            }
            catch (Exception ex)
            {
                tcs.SetException(ex);
            }
        });
        return tcs.Task;
    }

    public Task<T> InvokeAsync<T>(Func<T> func)
    {
        var tcs = new TaskCompletionSource<T>(TaskCreationOptions.RunContinuationsAsynchronously);
        Post(() =>
        {
            try
            {
                tcs.SetResult(func());
            }
            catch (Exception ex)
            {
                tcs.SetException(ex);
            }
        });
        return tcs.Task;
    }

    /// <summary>Blocks until some work is posted or the timeout passes; true when work is waiting.</summary>
    public bool WaitForWork(TimeSpan timeout)
    {
        lock (_lock)
        {
            if (_incoming.Count > 0) return true;
            Monitor.Wait(_lock, timeout);
            return _incoming.Count > 0;
        }
    }

    /// <summary>Runs what was posted before this call; returns how many items ran.</summary>
    internal int RunPending()
    {
        List<WorkItem> batch;
        lock (_lock)
        {
            if (_incoming.Count == 0) return 0;
            batch = _incoming;
            _incoming = _running;
            _running = batch;
        }
        int n = batch.Count;
        for (int i = 0; i < n; i++)
        {
            var item = batch[i];
            try
            {
                item.Callback(item.State);
            }
            catch (Exception ex)
            {
                _runtime.ReportException(ex);
            }
        }
        batch.Clear();
        return n;
    }
}
