namespace Qorv.Engine.Scheduling;

/// <summary>
/// The synchronization context of the main thread: an <c>await</c> started there resumes there,
/// in the scheduler step of a later frame (or the same step when the awaited work completes on
/// the main thread during it).
/// </summary>
public sealed class MainThreadContext : SynchronizationContext
{
    public MainThreadContext(Dispatcher dispatcher)
    {
        Dispatcher = dispatcher;
    }

    public Dispatcher Dispatcher { get; }

    public override void Post(SendOrPostCallback d, object? state) => Dispatcher.Post(d, state);

    public override void Send(SendOrPostCallback d, object? state)
    {
        if (Dispatcher.CheckAccess())
        {
            d(state);
            return;
        }
        using var done = new ManualResetEventSlim();
        Exception? error = null;
        Dispatcher.Post(_ =>
        {
            try
            {
                d(state);
            }
            catch (Exception ex)
            {
                error = ex;
            }
            finally
            {
                done.Set();
            }
        }, null);
        done.Wait();
        if (error != null) throw new AggregateException(error);
    }

    public override SynchronizationContext CreateCopy() => this;
}
