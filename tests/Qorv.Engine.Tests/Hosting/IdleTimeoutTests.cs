/*
 * Checks how long a host may sleep before the next frame is due, by putting one kind of work at a
 * time on a runtime and reading `IdleTimeout`. Most tests start from `Settled`, whose clock stands
 * still, so the timeouts come out as exact numbers and time passes only where a test advances the
 * virtual clock. The last test turns to the opposite direction, a sleeping host being woken by a
 * post, and uses a counting host of its own in place of the headless runtime.
 */
using Qorv.Engine.Scheduling;

namespace Qorv.Engine.Tests.Hosting;

/// <summary>
/// When a host with a real clock may sleep: what each kind of pending work makes of
/// <see cref="EngineRuntime.IdleTimeout"/>, and engine time across such a sleep.
/// </summary>
public class IdleTimeoutTests
{
    /// <summary>A runtime on a headless screen whose clock moves only when told, settled after its first drawn frame.</summary>
    private static EngineRuntime Settled()
    {
        var rt = EngineRuntime.CreateHeadless(100, 100);
        // With the clock moving on each frame, the frames run inside a test would eat into its
        // waits, and a 2 s wait would no longer read as 2.
        rt.Headless!.AdvanceClockPerFrame = false;
        rt.RunFrames(2);
        return rt;
    }

    /// <summary>
    /// The strings are keys into the switch of the test below, so a new row needs a case spelled
    /// the same; without one the runtime stays settled and only -1 would pass.
    /// </summary>
    public static TheoryData<string, double> PendingWork => new()
    {
        // what is pending, and the timeout it allows in seconds (-1: none, wait for input)
        { "nothing", -1 },
        { "a 2 s wait", 2 },
        { "a 3 s wait in real time", 3 },
        { "a requested frame in 0.5 s", 0.5 },
        { "a requested frame now", 0 },
        { "a frame wait", 0 },
        { "a condition wait", 0 },
        { "a running tween", 0 },
        { "a change to the scene", 0 },
        { "posted work", 0 },
        { "a forced redraw", 0 },
    };

    [Theory]
    [MemberData(nameof(PendingWork))]
    public void The_idle_timeout_follows_what_is_pending(string pending, double seconds)
    {
        using var rt = Settled();
        switch (pending)
        {
            case "a 2 s wait": Wait.Seconds(2).Forget(rt); break;
            case "a 3 s wait in real time": Wait.RealSeconds(3).Forget(rt); break;
            case "a requested frame in 0.5 s": rt.RequestFrameIn(0.5); break;
            case "a requested frame now": rt.RequestFrame(); break;
            case "a frame wait": Frames.Next().Forget(rt); break;
            case "a condition wait": Wait.Until(() => false).Forget(rt); break;
            case "a running tween": Tween.To(0, 1, 1, _ => { }); break;
            // The frame run here does not use up the change: zero is still expected after it, so a
            // further frame is due at once.
            case "a change to the scene": rt.Scene.CreateRoot("New"); rt.RunFrame(); break;
            case "posted work": rt.Dispatcher.Post(() => { }); break;
            case "a forced redraw": rt.RequestRedraw(); break;
        }
        var timeout = rt.IdleTimeout;
        // -1 is only a marker and is not compared as a number: `Timeout.InfiniteTimeSpan` is -1
        // millisecond, which would read as -0.001 seconds.
        if (seconds < 0) Assert.Equal(Timeout.InfiniteTimeSpan, timeout);
        else Assert.Equal(seconds, timeout.TotalSeconds, 3);
    }

    [Fact]
    public void A_requested_frame_is_asked_for_once_and_a_cancelled_wait_allows_sleeping()
    {
        using var rt = Settled();
        rt.RequestFrameIn(0.5);
        // The clock has not moved, so the 0.5 s are not over; any frame that runs meets the
        // request and clears it.
        rt.RunFrame();
        Assert.Equal(Timeout.InfiniteTimeSpan, rt.IdleTimeout);

        using var cancel = new CancellationTokenSource();
        var wait = Wait.Seconds(2, cancel.Token);
        // No frame runs between the cancelling and the checks, so the wait has to leave the
        // schedule at once.
        cancel.Cancel();
        Assert.True(wait.IsCanceled);
        Assert.Equal(Timeout.InfiniteTimeSpan, rt.IdleTimeout);
    }

    [Fact]
    public void Scaled_waits_count_in_scaled_time_and_never_come_while_time_stands_still()
    {
        using var rt = Settled();
        Wait.Seconds(2).Forget(rt);
        // The scale changes after the wait began, so the timeout must be worked out from the
        // current one: 2 scaled seconds at half speed take 4 real ones.
        rt.TimeScale = 0.5f;
        Assert.Equal(4, rt.IdleTimeout.TotalSeconds, 3);
        rt.TimeScale = 0;
        Assert.Equal(Timeout.InfiniteTimeSpan, rt.IdleTimeout);
    }

    [Fact]
    public void After_an_idle_wait_time_catches_up_while_the_frame_step_stays_one_interval()
    {
        using var rt = Settled();
        var done = Wait.Seconds(2);
        var time = rt.Time;
        rt.Headless!.VirtualClock.Advance(2.5);
        // Has to come after the clock's advance and before the frame: it makes that frame take in
        // the whole 2.5 s, enough to finish the 2 s wait, while `DeltaTime` stays at one interval.
        rt.NoteIdleWait();
        rt.RunFrame();
        Assert.True(done.IsCompleted);
        Assert.Equal(time + 2.5, rt.Time, 6);
        Assert.Equal(1.0 / rt.TargetFrameRate, rt.DeltaTime, 6);

        // Without an idle wait a long frame is a stall: time moves by the capped step only.
        time = rt.Time;
        // `NoteIdleWait` is not called again, which also shows that the earlier call counted for
        // one frame only.
        rt.Headless.VirtualClock.Advance(2.5);
        rt.RunFrame();
        Assert.Equal(time + rt.MaximumDeltaTime, rt.Time, 6);
    }

    [Fact]
    public void Work_posted_from_another_thread_wakes_the_host_and_the_main_thread_does_not()
    {
        var host = new WakeCountingHost();
        using var rt = new EngineRuntime(host);
        rt.Dispatcher.Post(() => { });
        Assert.Equal(0, host.Wakes);
        var worker = new Thread(() => rt.Dispatcher.Post(() => { }));
        worker.Start();
        // Joining ensures the worker's post is over before the wakes are counted; no frame is run,
        // so the wake comes from posting and not from running the work.
        worker.Join();
        Assert.Equal(1, host.Wakes);
    }

    /// <summary>
    /// Takes its size, safe area and clock from a headless host and adds a count of `Wake` calls;
    /// the input, clipboard and drawing members do nothing, as the test runs no frame.
    /// </summary>
    private sealed class WakeCountingHost : Qorv.Engine.Hosting.IHost
    {
        private readonly Qorv.Engine.Hosting.HeadlessHost _inner = new(100, 100, 1);
        private int _wakes;

        /// <summary>
        /// `Wake` can come from the posting thread, hence the interlocked increment and the
        /// volatile read.
        /// </summary>
        public int Wakes => Volatile.Read(ref _wakes);
        public void Wake() => Interlocked.Increment(ref _wakes);

        public int PixelWidth => _inner.PixelWidth;
        public int PixelHeight => _inner.PixelHeight;
        public float DisplayScale => 1;
        public Qorv.Engine.Hosting.ScreenOrientation Orientation { get; set; }
        public Rect SafeArea => _inner.SafeArea;
        public IClock Clock => _inner.Clock;
        public bool QuitRequested => false;
        public void RequestQuit() { }
        public string? GetClipboardText() => null;
        public void SetClipboardText(string text) { }
        public void StartTextInput(Rect imeRect) { }
        public void SetTextInputRect(Rect imeRect) { }
        public void StopTextInput() { }
        public bool IsTextInputActive => false;
        public void PumpEvents(EngineRuntime runtime) { }
        public void Present(SkiaSharp.SKSurface surface) { }
    }
}
