using System.Reactive.Concurrency;
using System.Reactive.Disposables;

namespace Qorv.Engine.Scheduling;

/// <summary>
/// An Rx scheduler that runs work on the main thread. Its clock is the runtime's scaled engine
/// time, so timers (Observable.Timer, Interval, Throttle) follow the virtual clock in tests.
/// </summary>
public sealed class MainThreadScheduler : IScheduler
{
    static readonly DateTimeOffset s_epoch = new(2000, 1, 1, 0, 0, 0, TimeSpan.Zero);
    readonly EngineRuntime _runtime;

    internal MainThreadScheduler(EngineRuntime runtime)
    {
        _runtime = runtime;
    }

    /// <summary>The scheduler of the current runtime.</summary>
    public static MainThreadScheduler Current => EngineRuntime.RequireCurrent().Scheduler;

    public DateTimeOffset Now => s_epoch + TimeSpan.FromSeconds(_runtime.Time);

    public IDisposable Schedule<TState>(TState state, Func<IScheduler, TState, IDisposable> action)
    {
        var item = new SingleAssignmentDisposable();
        _runtime.Dispatcher.Post(() =>
        {
            if (!item.IsDisposed) item.Disposable = action(this, state);
        });
        return item;
    }

    public IDisposable Schedule<TState>(TState state, TimeSpan dueTime, Func<IScheduler, TState, IDisposable> action)
    {
        var ticks = Scheduler.Normalize(dueTime);
        if (ticks == TimeSpan.Zero) return Schedule(state, action);
        var item = new SingleAssignmentDisposable();
        var entry = _runtime.Waits.ScaledTimers.Schedule(_runtime.Time + ticks.TotalSeconds, _ =>
        {
            if (!item.IsDisposed) item.Disposable = action(this, state);
        }, null);
        return new CompositeDisposable(entry, item);
    }

    public IDisposable Schedule<TState>(TState state, DateTimeOffset dueTime, Func<IScheduler, TState, IDisposable> action) =>
        Schedule(state, dueTime - Now, action);
}
