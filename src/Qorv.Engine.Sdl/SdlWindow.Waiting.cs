using SDL;
using static SDL.SDL3;

namespace Qorv.Engine.Sdl;

/// <summary>
/// Waiting for the window's events between frames, and waking that wait from another thread.
/// A wake is one event of the window's own type in SDL's queue; while one waits there, further
/// wakes push nothing, so a worker posting every video frame adds at most one event a frame.
/// </summary>
public sealed unsafe partial class SdlWindow
{
    private readonly object _wakeLock = new();
    private readonly ManualResetEventSlim _managedWake = new(false);
    private uint _wakeEventType;
    private int _wakePending;
    private bool _managedWait;

    /// <summary>Times the window waited for events instead of running a frame.</summary>
    public long IdleWaits { get; private set; }

    /// <summary>Registers the wake event; drivers that cannot wait for events (offscreen, dummy) wait on a managed event instead.</summary>
    private void SetUpWaiting()
    {
        _wakeEventType = SDL_RegisterEvents(1);
        var driver = VideoDriver;
        // These drivers have no way to sleep until an event: SDL would poll every millisecond.
        _managedWait = _wakeEventType == 0 || driver is "offscreen" or "dummy" or "evdev";
    }

    /// <summary>
    /// Stops a <see cref="WaitForEvents"/> now or makes the next one return at once. Safe from any
    /// thread, also after the window closed (then it does nothing).
    /// </summary>
    public void Wake()
    {
        if (Interlocked.Exchange(ref _wakePending, 1) == 1) return;
        lock (_wakeLock)
        {
            if (_disposed) return;
            if (_managedWait)
            {
                _managedWake.Set();
                return;
            }
            var e = new SDL_Event();
            e.user.type = _wakeEventType;
            if (!SDL_PushEvent(&e)) _managedWake.Set();
        }
    }

    /// <summary>
    /// Sleeps until an event arrives, <see cref="Wake"/> is called or <paramref name="timeout"/>
    /// passes (infinite: <see cref="Timeout.InfiniteTimeSpan"/>). Events stay queued for
    /// <see cref="ProcessEvents"/>.
    /// </summary>
    public void WaitForEvents(TimeSpan timeout)
    {
        CheckThread();
        IdleWaits++;
        if (!_commands.IsEmpty) return;
        if (_managedWait)
        {
            if (Volatile.Read(ref _wakePending) == 0) _managedWake.Wait(timeout);
            return;
        }
        int ms = timeout == Timeout.InfiniteTimeSpan ? -1 : (int)Math.Clamp(Math.Ceiling(timeout.TotalMilliseconds), 0, int.MaxValue);
        SDL_WaitEventTimeout(null, ms);
    }

    /// <summary>Called for the wake event when the queue is read: the next wake pushes a new one.</summary>
    private bool TakeWake(uint type)
    {
        if (type != _wakeEventType || _wakeEventType == 0) return false;
        Volatile.Write(ref _wakePending, 0);
        return true;
    }

    /// <summary>Before the queue is read: a managed wake has been seen.</summary>
    private void ResetManagedWake()
    {
        if (!_managedWait) return;
        _managedWake.Reset();
        Volatile.Write(ref _wakePending, 0);
    }
}
