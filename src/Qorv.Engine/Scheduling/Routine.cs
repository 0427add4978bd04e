namespace Qorv.Engine.Scheduling;

/// <summary>
/// Fire-and-forget asynchronous routines on the main thread. A routine that fails ends at the
/// failing step; its exception goes to <see cref="EngineRuntime.UnhandledException"/> instead of
/// being lost in an unobserved task.
/// </summary>
public static class Routine
{
    /// <summary>Starts <paramref name="routine"/> now (its first part runs synchronously) and reports a failure.</summary>
    public static Task Start(Func<Task> routine)
    {
        ArgumentNullException.ThrowIfNull(routine);
        var rt = EngineRuntime.RequireCurrent();
        Task task;
        try
        {
            task = routine();
        }
        catch (Exception ex)
        {
            rt.ReportException(ex);
            return Task.FromException(ex);
        }
        task.Forget(rt);
        return task;
    }

    /// <summary>Reports the task's failure (not its cancellation) to the runtime when it ends.</summary>
    public static void Forget(this Task task, EngineRuntime? runtime = null)
    {
        ArgumentNullException.ThrowIfNull(task);
        var rt = runtime ?? EngineRuntime.RequireCurrent();
        if (task.IsCompleted)
        {
            if (task.IsFaulted) rt.ReportException(Unwrap(task.Exception!));
            return;
        }
        task.ContinueWith(static (t, state) =>
        {
            var r = (EngineRuntime)state!;
            var ex = Unwrap(t.Exception!);
            if (r.Dispatcher.CheckAccess()) r.ReportException(ex);
            else r.Dispatcher.Post(() => r.ReportException(ex));
        }, rt, CancellationToken.None, TaskContinuationOptions.OnlyOnFaulted | TaskContinuationOptions.ExecuteSynchronously, TaskScheduler.Default);
    }

    static Exception Unwrap(AggregateException ex) => ex.InnerExceptions.Count == 1 ? ex.InnerExceptions[0] : ex;
}
