/*
 * Tests the window helpers that need no SDL window: the size swap for orientation, the frame pacer
 * and the command queue. Times are passed to the pacer as values, so its results do not depend on
 * the speed of the machine. The queue tests act as both sides, enqueuing commands and then
 * draining them with RunPending.
 */
using Qorv.Engine.Sdl;

namespace Qorv.Learn.Desktop.Tests;

public class OrientationTests
{
    /// <summary>
    /// The size and the minimum size are turned independently: in the last row the square 600 by
    /// 600 stays as it is, while the minimum of 360 by 640 still becomes 640 by 360.
    /// </summary>
    [Theory]
    // width, height, minW, minH, landscape -> width, height, minW, minH
    [InlineData(450, 800, 360, 640, true, 800, 450, 640, 360)]
    [InlineData(800, 450, 640, 360, false, 450, 800, 360, 640)]
    [InlineData(450, 800, 360, 640, false, 450, 800, 360, 640)]
    [InlineData(800, 450, 640, 360, true, 800, 450, 640, 360)]
    [InlineData(600, 600, 360, 640, true, 600, 600, 640, 360)]
    public void Turning_swaps_the_sides_only_when_the_shape_does_not_match(
        int w, int h, int minW, int minH, bool landscape, int ew, int eh, int emw, int emh)
    {
        Assert.Equal((ew, eh, emw, emh), SdlWindow.SwapForOrientation(w, h, minW, minH, landscape));
    }
}

public class FramePacerTests
{
    private static TimeSpan Ms(double ms) => TimeSpan.FromMilliseconds(ms);

    /// <summary>
    /// Slots lie at 20, 40, 60 and 80 ms. The call at 25 waits for 40, the first at 65 has missed
    /// 60 and waits zero, and the second at 65 waits for 80.
    /// </summary>
    [Fact]
    public void Frames_are_spaced_by_the_interval_whatever_each_frame_costs()
    {
        var pacer = new FramePacer(50); // 20 ms
        Assert.Equal(Ms(20), pacer.FrameDone(Ms(0)));
        // The next frame started at 20 and took 5 ms: wait the remaining 15.
        Assert.Equal(Ms(15), pacer.FrameDone(Ms(25)));
        // A frame that overran its slot a little: no wait, the schedule keeps its beat.
        Assert.Equal(TimeSpan.Zero, pacer.FrameDone(Ms(65)));
        Assert.Equal(Ms(15), pacer.FrameDone(Ms(65)));
    }

    /// <summary>
    /// The slot at 40 ms is missed by 960 ms. Keeping the old schedule would release dozens of
    /// frames without a wait, so the next slot is counted from 1000 instead.
    /// </summary>
    [Fact]
    public void A_long_stall_restarts_the_schedule_instead_of_bursting()
    {
        var pacer = new FramePacer(50);
        pacer.FrameDone(Ms(0));
        Assert.Equal(Ms(20), pacer.FrameDone(Ms(1000)));
        Assert.Equal(Ms(20), pacer.FrameDone(Ms(1020)));
    }

    /// <summary>
    /// NaN needs its own row because comparisons such as fps &lt;= 0 are false for it.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(-5)]
    [InlineData(double.NaN)]
    [InlineData(double.PositiveInfinity)]
    public void A_rate_that_is_not_positive_is_refused(double fps)
    {
        Assert.Throws<ArgumentOutOfRangeException>(() => new FramePacer(fps));
    }
}

public class SdlCommandQueueTests
{
    /// <summary>
    /// The first command enqueues another while it runs. That one waits for the next run, so a
    /// command that requeues itself cannot keep RunPending from returning.
    /// </summary>
    [Fact]
    public void A_run_takes_only_what_was_queued_before_it_began()
    {
        var q = new SdlCommandQueue();
        var log = new List<string>();
        q.Enqueue(() => { log.Add("a"); q.Enqueue(() => log.Add("c")); });
        q.Enqueue(() => log.Add("b"));
        Assert.Equal(2, q.RunPending());
        Assert.Equal(["a", "b"], log);
        Assert.Equal(1, q.RunPending());
        Assert.Equal(["a", "b", "c"], log);
        Assert.Equal(0, q.RunPending());
    }

    /// <summary>
    /// Enqueue is called in parallel, but the commands run on the thread that calls RunPending, so
    /// the plain count++ is enough.
    /// </summary>
    [Fact]
    public void Commands_queued_from_other_threads_all_run_once()
    {
        var q = new SdlCommandQueue();
        var count = 0;
        Parallel.For(0, 1000, _ => q.Enqueue(() => count++));
        var ran = 0;
        while (!q.IsEmpty) ran += q.RunPending();
        Assert.Equal(1000, ran);
        Assert.Equal(1000, count);
    }

    /// <summary>
    /// The exception reaches the caller of RunPending, yet the command has already left the queue:
    /// the second run finds nothing.
    /// </summary>
    [Fact]
    public void A_failing_command_does_not_leave_its_batch_to_run_again()
    {
        var q = new SdlCommandQueue();
        var runs = 0;
        q.Enqueue(() => { runs++; throw new InvalidOperationException(); });
        Assert.Throws<InvalidOperationException>(() => q.RunPending());
        Assert.Equal(0, q.RunPending());
        Assert.Equal(1, runs);
    }
}
