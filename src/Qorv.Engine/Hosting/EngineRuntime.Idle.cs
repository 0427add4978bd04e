namespace Qorv.Engine;

/// <summary>
/// When the next frame is needed. A host with a real clock asks after each frame and waits for
/// input (or posted work) that long instead of running frames that would change nothing.
/// </summary>
public sealed partial class EngineRuntime
{
    double _frameWantedAt = double.PositiveInfinity;
    bool _idleGap;

    /// <summary>Asks for the next frame at the target rate (a component that polls something no event announces).</summary>
    public void RequestFrame() => RequestFrameIn(0);

    /// <summary>
    /// Asks for a frame no later than <paramref name="seconds"/> of real time from now: a component
    /// that waits for a moment in its Update (a caret's blink, a long press, a banner's next slide)
    /// asks again each frame it still waits. Asking costs nothing where the loop never idles.
    /// </summary>
    public void RequestFrameIn(double seconds)
    {
        var at = UnscaledTime + Math.Max(0, double.IsNaN(seconds) ? 0 : seconds);
        _frameWantedAt = Math.Min(_frameWantedAt, at);
    }

    /// <summary>
    /// How long, in real time, nothing will happen unless input or posted work arrives: zero when
    /// the next frame is needed at the target rate (something changed, animates, waits for frames
    /// or conditions, or was posted), <see cref="Timeout.InfiniteTimeSpan"/> when only input or a
    /// post can change anything, else the time to the earliest timer or requested frame.
    /// </summary>
    public TimeSpan IdleTimeout
    {
        get
        {
            if (NeedsNextFrame()) return TimeSpan.Zero;
            // Times are counted from the last frame's start; the frame itself took some of it.
            var now = Math.Max(UnscaledTime, Host.Clock.Now - _startClock);
            var wait = _frameWantedAt - now;
            if (Waits.UnscaledTimers.TryPeekDue(out var due)) wait = Math.Min(wait, due - now);
            if (TimeScale > 0 && Waits.ScaledTimers.TryPeekDue(out due)) wait = Math.Min(wait, (due - Time) / TimeScale - (now - UnscaledTime));
            if (double.IsPositiveInfinity(wait)) return Timeout.InfiniteTimeSpan;
            return wait <= 0 ? TimeSpan.Zero : TimeSpan.FromSeconds(Math.Min(wait, TimeSpan.MaxValue.TotalSeconds / 2));
        }
    }

    /// <summary>
    /// The host waited for events because <see cref="IdleTimeout"/> allowed it. In the next frame
    /// engine time catches up with the whole wait, so timers stay on time, while the delta time
    /// is one frame interval: nothing animated during the wait, and an animation that input
    /// starts in that frame begins from its start instead of jumping by the wait.
    /// </summary>
    public void NoteIdleWait() => _idleGap = true;

    bool NeedsNextFrame() =>
        LastFrameDrew || _forceRedraw || Dispatcher.PendingCount > 0 || Tweens.Count > 0 ||
        Components.PendingStartCount > 0 || _destroyQueue.Count > 0 || Waits.HasFrameOrConditionWaits ||
        InputState.HasPendingEvents;

    /// <summary>Frame start: a requested frame has come; whoever still waits asks again during this one.</summary>
    void ClearFrameRequests() => _frameWantedAt = double.PositiveInfinity;

    /// <summary>This frame's delta time and how far engine time advances, from the raw clock step.</summary>
    (double Delta, double Advance) StepTimes(double raw)
    {
        var idled = _idleGap;
        _idleGap = false;
        if (idled) return (Math.Min(raw, 1.0 / TargetFrameRate), raw);
        var capped = Math.Min(raw, MaximumDeltaTime);
        return (capped, capped);
    }
}
