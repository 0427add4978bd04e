namespace Qorv.Engine.Scheduling;

/// <summary>
/// Callbacks due at a time (in one of the runtime's time bases) or at a frame number. Thread-safe
/// to schedule; run on the main thread. Callbacks scheduled while a batch runs wait for the next frame.
/// </summary>
internal sealed class TimerQueue
{
    internal sealed class Entry : IDisposable
    {
        public double Due;
        public Action<object?> Callback = null!;
        public object? State;
        public volatile bool Cancelled;

        public void Dispose() => Cancelled = true;
    }

    readonly object _lock = new();
    readonly PriorityQueue<Entry, (double Due, long Seq)> _heap = new();
    readonly List<Entry> _batch = new();
    long _seq;

    public int Count
    {
        get
        {
            lock (_lock) return _heap.Count;
        }
    }

    /// <summary>The due time of the earliest entry not cancelled (cancelled ones on top are dropped).</summary>
    public bool TryPeekDue(out double due)
    {
        lock (_lock)
        {
            while (_heap.TryPeek(out var e, out var key))
            {
                if (!e.Cancelled)
                {
                    due = key.Due;
                    return true;
                }
                _heap.Dequeue();
            }
        }
        due = 0;
        return false;
    }

    public Entry Schedule(double due, Action<object?> callback, object? state)
    {
        var e = new Entry { Due = due, Callback = callback, State = state };
        lock (_lock) _heap.Enqueue(e, (due, _seq++));
        return e;
    }

    /// <summary>Runs every entry due at or before <paramref name="now"/>, earliest first.</summary>
    public void Run(double now, EngineRuntime runtime)
    {
        lock (_lock)
        {
            // A tiny tolerance so "2 seconds later" on a frame-stepped clock is not a frame late.
            while (_heap.TryPeek(out var e, out var key) && key.Due <= now + 1e-7)
            {
                _heap.Dequeue();
                if (!e.Cancelled) _batch.Add(e);
            }
        }
        if (_batch.Count == 0) return;
        for (int i = 0; i < _batch.Count; i++)
        {
            var e = _batch[i];
            if (e.Cancelled) continue;
            try
            {
                e.Callback(e.State);
            }
            catch (Exception ex)
            {
                runtime.ReportException(ex);
            }
        }
        _batch.Clear();
    }
}
