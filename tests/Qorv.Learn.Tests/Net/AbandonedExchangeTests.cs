using System.Runtime.CompilerServices;

namespace Qorv.Learn.Tests.Net;

/// <summary>An exchange whose caller stopped waiting (its screen closed, the run ended) and that then fails.</summary>
public class AbandonedExchangeTests
{
    [Fact]
    public void A_failure_nobody_waits_for_any_more_is_not_reported_later_as_an_error_nobody_caught()
    {
        var marker = "abandoned exchange " + Guid.NewGuid().ToString("N");
        var reported = new List<string>();
        EventHandler<UnobservedTaskExceptionEventArgs> listen = (_, e) =>
        {
            lock (reported) reported.Add(e.Exception.GetBaseException().Message);
        };
        TaskScheduler.UnobservedTaskException += listen;
        try
        {
            var exchange = StartAndAbandon(marker);
            Assert.True(SpinWait.SpinUntil(() => HasEnded(exchange), TimeSpan.FromSeconds(10)));
            // the collector finds the failed task and runs what reports failures nobody saw
            Assert.True(SpinWait.SpinUntil(() =>
            {
                GC.Collect();
                GC.WaitForPendingFinalizers();
                return !exchange.TryGetTarget(out _);
            }, TimeSpan.FromSeconds(10)), "the exchange's task was not collected");
            lock (reported) Assert.DoesNotContain(marker, reported);
        }
        finally
        {
            TaskScheduler.UnobservedTaskException -= listen;
        }
    }

    // Only a weak reference to the exchange's task is kept: nobody waits for it.
    [MethodImpl(MethodImplOptions.NoInlining)]
    private static WeakReference<Task<int>> StartAndAbandon(string marker) =>
        new(NetWorker.Run<int>(() => throw new IOException(marker)));

    [MethodImpl(MethodImplOptions.NoInlining)]
    private static bool HasEnded(WeakReference<Task<int>> exchange) =>
        !exchange.TryGetTarget(out var task) || task.IsCompleted;
}
