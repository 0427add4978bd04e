/// <summary>
/// Work on another thread that a main-thread routine may stop waiting for: its screen closes, or
/// the run ends and the routine never resumes. A failure then is nobody's; unmarked, it would come
/// back much later, when the collector finds the task, as an error nobody caught (in whichever
/// client runs then). A routine still waiting gets the failure from its await as before.
/// </summary>
public static class TaskFault
{
    /// <summary>Marks <paramref name="task"/>'s failure as seen once it fails; returns the task.</summary>
    public static Task<T> ObservedIfAbandoned<T>(this Task<T> task)
    {
        _ = task.ContinueWith(static t => _ = t.Exception, CancellationToken.None,
            TaskContinuationOptions.OnlyOnFaulted | TaskContinuationOptions.ExecuteSynchronously, TaskScheduler.Default);
        return task;
    }
}
