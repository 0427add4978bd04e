namespace Qorv.Learn.Server;

/// <summary>
/// Completes once this process has brought the database's schema up to date. The embedded server answers (and its
/// background work starts) while the schema is still being prepared; work that reads tables waits on this rather
/// than failing against a schema that is not there yet.
/// </summary>
public sealed class DatabaseReadiness
{
    private readonly TaskCompletionSource _ready = new(TaskCreationOptions.RunContinuationsAsynchronously);

    /// <summary>Completes when the schema is ready; faults when preparing it failed.</summary>
    public Task Ready => _ready.Task;

    public void MarkReady() => _ready.TrySetResult();

    public void MarkFailed(Exception error) => _ready.TrySetException(error);
}
