using System.Diagnostics;

namespace Qorv.Engine.Scheduling;

/// <summary>A source of monotonic seconds for the frame loop.</summary>
public interface IClock
{
    double Now { get; }
}

/// <summary>Wall-clock seconds since creation.</summary>
public sealed class RealClock : IClock
{
    readonly Stopwatch _watch = Stopwatch.StartNew();

    public double Now => _watch.Elapsed.TotalSeconds;
}

/// <summary>
/// A clock that only moves when told. The headless host advances it by one frame interval
/// (1 / target frame rate) before each frame.
/// </summary>
public sealed class VirtualClock : IClock
{
    double _now;

    public double Now => Volatile.Read(ref _now);

    public void Advance(double seconds)
    {
        if (seconds < 0 || double.IsNaN(seconds)) throw new ArgumentOutOfRangeException(nameof(seconds));
        Volatile.Write(ref _now, _now + seconds);
    }

    public void Advance(TimeSpan span) => Advance(span.TotalSeconds);
}
