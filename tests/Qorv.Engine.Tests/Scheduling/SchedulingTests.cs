/*
 * Checks when and on which thread work resumes as a headless runtime is stepped by hand. The
 * thread that calls RunFrame acts as the main thread, and posts, waits, timers and awaited tasks
 * come back during those frames. Tests with real worker threads run frames until a condition holds
 * or a time limit passes; the others count frames exactly, since time follows the frame rate and
 * not the wall clock. The runtime is created first in each test, before any routine or wait is
 * started.
 */
using System.Reactive.Linq;
using Qorv.Engine.Scheduling;

namespace Qorv.Engine.Tests.Scheduling;

public class SchedulingTests
{
    [Fact]
    public void Await_of_worker_task_resumes_on_the_main_thread_in_a_later_frame()
    {
        using var rt = EngineRuntime.CreateHeadless();
        int mainThread = Environment.CurrentManagedThreadId;
        // Nullable, so a routine that does not resume cannot be mistaken for one that resumed on
        // some thread.
        int? resumedOn = null;
        int resumedFrame = 0;
        int workerThread = 0;
        // The worker finishes only once the routine is suspended: a task already complete at the
        // await would go on at once, on this thread, in this frame.
        using var suspended = new ManualResetEventSlim();

        async Task Routine()
        {
            workerThread = await Task.Run(() =>
            {
                suspended.Wait();
                return Environment.CurrentManagedThreadId;
            });
            resumedOn = Environment.CurrentManagedThreadId;
            resumedFrame = rt.FrameCount;
        }

        var task = Routine();
        // Reached only after Routine has returned at its first await, which is what makes the
        // later resumption certain.
        suspended.Set();
        // Frames must keep running here: blocking on the task would stop the very thread its
        // continuation needs.
        Assert.True(rt.RunUntil(() => task.IsCompleted, TimeSpan.FromSeconds(10)));
        Assert.Equal(mainThread, resumedOn);
        Assert.NotEqual(mainThread, workerThread);
        Assert.True(resumedFrame >= 1);
    }

    [Fact]
    public void Posts_from_other_threads_run_in_order_and_posts_made_during_a_frame_wait_for_the_next()
    {
        using var rt = EngineRuntime.CreateHeadless();
        var seen = new List<string>();
        var poster = new Thread(() =>
        {
            rt.Dispatcher.Post(() => seen.Add("a"));
            rt.Dispatcher.Post(() =>
            {
                seen.Add("b@" + rt.FrameCount);
                rt.Dispatcher.Post(() => seen.Add("c@" + rt.FrameCount));
            });
        });
        poster.Start();
        // After the join both posts are in the queue, so the first frame is sure to see them in
        // order.
        poster.Join();
        // A zero timeout makes this a question about pending work rather than a wait.
        Assert.True(rt.Dispatcher.WaitForWork(TimeSpan.Zero));

        rt.RunFrame();
        // The frame counter has already moved to 1 when posts run. The post made from within b is
        // held back until frame 2, so a post that keeps re-posting itself cannot hold up a frame.
        Assert.Equal(new[] { "a", "b@1" }, seen);
        rt.RunFrame();
        Assert.Equal(new[] { "a", "b@1", "c@2" }, seen);
    }

    [Fact]
    public async Task InvokeAsync_returns_the_result_and_carries_exceptions()
    {
        using var rt = EngineRuntime.CreateHeadless();
        var ok = rt.Dispatcher.InvokeAsync(() => 42);
        // The exception is kept in the returned task and comes out only where that task is
        // awaited.
        var bad = rt.Dispatcher.InvokeAsync(new Action(() => throw new InvalidOperationException("x")));
        rt.RunFrame();
        // Both ended in the frame, so the awaits below finish at once, on this thread.
        Assert.True(ok.IsCompleted && bad.IsCompleted);
        Assert.Equal(42, await ok);
        await Assert.ThrowsAsync<InvalidOperationException>(() => bad);
    }

    [Fact]
    public void Frame_waits_complete_in_the_scheduler_step_of_the_target_frame()
    {
        using var rt = EngineRuntime.CreateHeadless();
        var frames = new List<int>();

        async Task Routine()
        {
            await Frames.Next();
            frames.Add(rt.FrameCount);
            await Frames.Wait(3);
            frames.Add(rt.FrameCount);
            await Frames.Wait(0);
            frames.Add(rt.FrameCount);
        }

        rt.RunFrame(); // frame 1
        var t = Routine();
        rt.RunFrames(5);
        Assert.True(t.IsCompleted);
        // Started in frame 1, Next resumes in frame 2 and Wait(3) in frame 5. Wait(0) adds no
        // frame, so 5 appears twice.
        Assert.Equal(new[] { 2, 5, 5 }, frames);
    }

    /// <summary>
    /// The count is seconds times frame rate, for example 0.2 * 60 = 12. A wait of zero seconds
    /// still takes one frame, unlike a wait of zero frames.
    /// </summary>
    [Theory]
    [InlineData(60, 2.0, 120)]
    [InlineData(60, 0.2, 12)]
    [InlineData(30, 1.0, 30)]
    [InlineData(60, 0, 1)]
    public void Second_waits_follow_the_virtual_clock(int fps, double seconds, int expectedFrames)
    {
        using var rt = EngineRuntime.CreateHeadless();
        rt.TargetFrameRate = fps;
        Task? wait = null;
        int doneAt = -1;
        // Running the continuation synchronously records the frame in which the wait completes. On
        // a pool thread it could read a later number.
        wait = Wait.Seconds(seconds).ContinueWith(_ => doneAt = rt.FrameCount, TaskContinuationOptions.ExecuteSynchronously);
        rt.RunUntil(() => wait.IsCompleted, 1000);
        Assert.Equal(expectedFrames, doneAt);
        // The small tolerance allows for rounding when many frame times are added up.
        Assert.True(rt.Time >= seconds - 1e-6);
    }

    [Fact]
    public void Time_scale_slows_scaled_waits_but_not_real_ones()
    {
        using var rt = EngineRuntime.CreateHeadless();
        rt.TimeScale = 0.5f;
        var scaled = Wait.Seconds(1);
        var real = Wait.RealSeconds(1);
        // At 60 frames a second this is one unscaled second but only half a scaled one. The scaled
        // wait needs the next 60 frames as well.
        rt.RunFrames(60);
        Assert.True(real.IsCompleted);
        Assert.False(scaled.IsCompleted);
        rt.RunFrames(60);
        Assert.True(scaled.IsCompleted);
        Assert.Equal(1.0, rt.Time, 6);
        Assert.Equal(2.0, rt.UnscaledTime, 6);
    }

    [Fact]
    public void Waits_can_be_cancelled_and_conditions_checked_each_frame()
    {
        using var rt = EngineRuntime.CreateHeadless();
        using var cts = new CancellationTokenSource();
        var cancelled = Wait.Seconds(5, cts.Token);
        bool flag = false;
        var until = Wait.Until(() => flag);
        rt.RunFrames(3);
        // The condition has been checked in three frames by now and was false in all of them.
        Assert.False(until.IsCompleted);
        flag = true;
        cts.Cancel();
        // One frame is enough to complete the condition and to have the cancelled wait end as
        // cancelled, long before its five seconds.
        rt.RunFrame();
        Assert.True(until.IsCompletedSuccessfully);
        Assert.True(cancelled.IsCanceled);
    }

    [Fact]
    public void Rx_timers_run_on_the_main_thread_over_engine_time()
    {
        using var rt = EngineRuntime.CreateHeadless();
        int main = Environment.CurrentManagedThreadId;
        var ticks = new List<(int Frame, int Thread)>();
        using var sub = Observable.Interval(TimeSpan.FromSeconds(2), rt.Scheduler)
            .Subscribe(_ => ticks.Add((rt.FrameCount, Environment.CurrentManagedThreadId)));
        // Two seconds are 120 frames, so 250 frames hold ticks at 120 and 240; the next would come
        // at 360.
        rt.RunFrames(250);
        Assert.Equal(new[] { 120, 240 }, ticks.Select(t => t.Frame));
        Assert.All(ticks, t => Assert.Equal(main, t.Thread));

        var fromWorker = new List<int>();
        // The value is produced on a pool thread, and ObserveOn carries it to the main thread in a
        // later step of the loop below.
        using var sub2 = Observable.Return(1, System.Reactive.Concurrency.TaskPoolScheduler.Default)
            .ObserveOn(rt.Scheduler)
            .Subscribe(_ => fromWorker.Add(Environment.CurrentManagedThreadId));
        Assert.True(rt.RunUntil(() => fromWorker.Count == 1, TimeSpan.FromSeconds(10)));
        Assert.Equal(main, fromWorker[0]);
    }

    [Fact]
    public void Exceptions_in_async_void_routines_reach_the_unhandled_log()
    {
        using var rt = EngineRuntime.CreateHeadless();
        var errors = new List<Exception>();
        rt.UnhandledException += errors.Add;

        // An async void method has no task to hold its exception. It is raised on the
        // synchronization context that was current at the call, and from there it must reach
        // UnhandledException.
        async void Fire()
        {
            await Frames.Next();
            throw new InvalidOperationException("late");
        }

        Fire();
        rt.RunFrames(3);
        Assert.Single(errors);
        Assert.Equal("late", errors[0].Message);
    }

    [Fact]
    public void Started_routines_report_failures_and_cancellation_is_not_an_error()
    {
        using var rt = EngineRuntime.CreateHeadless();
        var errors = new List<Exception>();
        rt.UnhandledException += errors.Add;

        Routine.Start(async () =>
        {
            await Task.Run(() => { });
            throw new InvalidOperationException("after worker");
        });
        // Throws before there is a task to return, so Start has to catch failures in the call
        // itself as well as those in a returned task.
        Routine.Start(() => throw new ArgumentException("sync part"));
        using var cts = new CancellationTokenSource();
        // Forget drops the task without awaiting it. The cancellation that follows must not add a
        // third error.
        Wait.Seconds(10, cts.Token).Forget();
        cts.Cancel();

        Assert.True(rt.RunUntil(() => errors.Count >= 2, TimeSpan.FromSeconds(10)));
        // Extra frames give a wrongly reported cancellation time to show up before the list is
        // compared.
        rt.RunFrames(2);
        // In either order: the worker's step may already be done when the first routine awaits it,
        // and then that routine fails before the second one starts.
        Assert.Equal(new[] { "after worker", "sync part" }, errors.Select(e => e.Message).Order());
    }

    [Fact]
    public async Task A_wait_awaited_on_a_worker_does_not_continue_on_the_main_thread()
    {
        using var rt = EngineRuntime.CreateHeadless();
        int main = Environment.CurrentManagedThreadId;
        // Code on a pool thread has no synchronization context, so a continuation could run inline
        // on whichever thread completes the wait. That is the thread running the frames, and the
        // test demands that it does not happen.
        var waitTask = Task.Run(async () =>
        {
            await rt.Waits.Frames(2, default);
            return Environment.CurrentManagedThreadId;
        });
        // The worker may register its wait in any frame, so the loop is bounded by time and not by
        // a number of frames.
        Assert.True(rt.RunUntil(() => waitTask.IsCompleted, TimeSpan.FromSeconds(10)));
        Assert.NotEqual(main, await waitTask);
    }
}
