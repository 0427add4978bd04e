namespace Qorv.Engine.Sdl;

/// <summary>
/// Native window calls queued from anywhere and run together at one point of the frame, on the
/// thread that owns the window. A run takes only what was queued when it began: a command that
/// queues another leaves it for the next frame.
/// </summary>
internal sealed class SdlCommandQueue
{
    private readonly object _lock = new();
    private List<Action> _pending = new();
    private List<Action> _running = new();

    /// <summary>Queues a native call for the next run.</summary>
    public void Enqueue(Action command)
    {
        ArgumentNullException.ThrowIfNull(command);
        lock (_lock) _pending.Add(command);
    }

    public bool IsEmpty
    {
        get { lock (_lock) return _pending.Count == 0; }
    }

    /// <summary>Runs what is queued now; returns how many commands ran.</summary>
    public int RunPending()
    {
        List<Action> batch;
        lock (_lock)
        {
            if (_pending.Count == 0) return 0;
            batch = _pending;
            _pending = _running;
            _running = batch;
        }
        try
        {
            foreach (var command in batch) command();
            return batch.Count;
        }
        finally
        {
            batch.Clear();
        }
    }
}
