namespace Qorv.Engine.Sdl;

/// <summary>
/// Keeps frames at a target rate. Each frame is due one interval after the previous one was due;
/// a frame that runs late moves the schedule forward instead of rushing to catch up, so a long
/// stall is followed by frames at the normal rate, not a burst.
/// </summary>
internal sealed class FramePacer
{
    private long _nextDueTicks;
    private bool _started;

    public FramePacer(double framesPerSecond) => SetRate(framesPerSecond);

    public TimeSpan Interval { get; private set; }

    public void SetRate(double framesPerSecond)
    {
        if (!(framesPerSecond > 0) || double.IsInfinity(framesPerSecond))
            throw new ArgumentOutOfRangeException(nameof(framesPerSecond), framesPerSecond, "frame rate must be positive");
        Interval = TimeSpan.FromSeconds(1.0 / framesPerSecond);
    }

    /// <summary>
    /// Called when a frame ends at <paramref name="now"/>; returns how long to wait before the
    /// next frame starts (zero when it is already due).
    /// </summary>
    public TimeSpan FrameDone(TimeSpan now)
    {
        if (!_started)
        {
            _started = true;
            _nextDueTicks = now.Ticks + Interval.Ticks;
        }
        else
        {
            _nextDueTicks += Interval.Ticks;
            // Running more than a whole frame behind: start the schedule again from now.
            if (_nextDueTicks < now.Ticks - Interval.Ticks)
                _nextDueTicks = now.Ticks + Interval.Ticks;
        }
        var wait = _nextDueTicks - now.Ticks;
        return wait > 0 ? TimeSpan.FromTicks(wait) : TimeSpan.Zero;
    }
}
