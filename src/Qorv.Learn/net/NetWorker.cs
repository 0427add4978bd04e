using com.qorv.game;

/// <summary>
/// Runs blocking exchanges on worker threads of their own, so that many calls in flight at once
/// never hold the shared thread pool (which the awaiting code, timers and an in-process backend
/// also need). The caller may stop waiting for an exchange (its screen closed, the run ended): a
/// failure then is marked as seen (see <see cref="TaskFault"/>).
/// </summary>
public static class NetWorker
{
    public static Task<T> Run<T>(Func<T> work) =>
        Task.Factory.StartNew(work, CancellationToken.None, TaskCreationOptions.LongRunning | TaskCreationOptions.DenyChildAttach, TaskScheduler.Default)
            .ObservedIfAbandoned();
}

