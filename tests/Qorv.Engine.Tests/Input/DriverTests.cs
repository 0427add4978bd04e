/*
 * Checks the driver itself: the messages it gives when a node cannot be found or clicked, how it
 * waits, and the screenshots it writes. Failures arrive as DriverException, and the tests match
 * parts of the message because that text tells a test's author what went wrong. The waiting tests
 * set MaxVirtualLeadSeconds, which limits how far virtual time may run ahead of real time.
 */
using System.Numerics;
using Qorv.Engine.Hosting;

namespace Qorv.Engine.Tests.Input;

public class DriverTests
{
    [Fact]
    public void A_Missing_Path_Names_The_Nearest_Existing_Ancestor_And_Its_Children()
    {
        using var f = new InputFixture();
        var top = new Node("Top", f.Canvas);
        new Node("title", top);
        new Node("back", top);

        // Canvas and Top exist but 'return' does not, so the search stops at Canvas/Top and the
        // message lists the children found there.
        var ex = Assert.Throws<DriverException>(() => f.Driver.Click("Canvas/Top/return/icon"));
        Assert.Contains("'Canvas/Top/return/icon'", ex.Message);
        Assert.Contains("nearest existing ancestor is 'Canvas/Top'", ex.Message);
        Assert.Contains("'title', 'back'", ex.Message);

        var noRoot = Assert.Throws<DriverException>(() => f.Driver.Find("Window/x"));
        Assert.Contains("no root named 'Window'", noRoot.Message);
    }

    [Fact]
    public void Clicking_A_Covered_Or_Inactive_Node_Says_Why()
    {
        using var f = new InputFixture();
        var panel = f.Box("panel", 0, 0, 100, 100);
        var button = f.Box("button", 10, 10, 50, 50, parent: panel);
        // Added after the panel under the same parent, the cover lies on top, and its 200 by 200
        // area hides the whole button.
        f.Box("cover", 0, 0, 200, 200);

        var covered = Assert.Throws<DriverException>(() => f.Driver.Click("Canvas/panel/button"));
        Assert.Contains("covered by 'Canvas/cover'", covered.Message);

        panel.SetActive(false);
        var inactive = Assert.Throws<DriverException>(() => f.Driver.Click("Canvas/panel/button"));
        // The message names the panel, the ancestor that was switched off, and not the button that
        // was asked for.
        Assert.Contains("not active (inactive: 'Canvas/panel')", inactive.Message);
    }

    [Fact]
    public void Run_Until_Waits_On_Virtual_Time_And_Fails_With_What_It_Waited_For()
    {
        using var f = new InputFixture();
        // With no limit on the lead, three seconds of virtual time pass as fast as the frames can
        // run.
        f.Driver.MaxVirtualLeadSeconds = double.PositiveInfinity;
        double start = f.Driver.Runtime.Time;
        f.Driver.RunUntil(() => f.Driver.Runtime.Time - start >= 3, timeoutSeconds: 5);

        var ex = Assert.Throws<DriverException>(() => f.Driver.RunUntil(() => false, 0.5, "the home page"));
        Assert.Contains("the home page", ex.Message);
    }

    [Fact]
    public void Run_Until_Gives_Work_On_Other_Threads_Real_Time_To_Finish()
    {
        using var f = new InputFixture();
        // A small lead ties virtual time to real time, so the 10 s timeout cannot run out before
        // the worker's 400 ms delay has passed.
        f.Driver.MaxVirtualLeadSeconds = 0.2;
        bool done = false;
        var dispatcher = f.Driver.Runtime.Dispatcher;
        // Stands for a request to a server: real time passes on a worker, the result is posted back.
        _ = Task.Run(async () =>
        {
            await Task.Delay(400);
            // The worker does not set the flag itself; the posted callback does, when the
            // runtime's dispatcher runs it.
            dispatcher.Post(() => done = true);
        });

        // Unpaced, 10 s of virtual time take a fraction of a second; paced, at least 9.8 s of real
        // time (the worker's 0.4 s on a machine that is busy elsewhere).
        f.Driver.RunUntil(() => done, timeoutSeconds: 10, what: "the worker's result");
        Assert.True(done);

        // Past the lead, virtual time runs no faster than real time, however quick the frames.
        var real = System.Diagnostics.Stopwatch.StartNew();
        Assert.Throws<DriverException>(() => f.Driver.RunUntil(() => false, timeoutSeconds: 1, what: "nothing"));
        // One virtual second less the 0.2 s lead leaves about 0.8 s of real time; the bound of
        // 0.75 s adds a little slack.
        Assert.True(real.Elapsed.TotalSeconds >= 0.75, $"1 s of virtual time went by in {real.Elapsed.TotalSeconds:0.00} s");
    }

    [Fact]
    public void Screenshot_Writes_A_Png_File()
    {
        using var f = new InputFixture(100, 80);
        f.Box("box", 0, 0, 50, 50);
        // A new GUID for each run keeps runs at the same time from sharing a file.
        var path = Path.Combine(Path.GetTempPath(), $"qorv-driver-{Guid.NewGuid():N}.png");
        try
        {
            f.Driver.Screenshot(path);
            var bytes = File.ReadAllBytes(path);
            // These are the first four bytes of the PNG signature.
            Assert.Equal(new byte[] { 0x89, (byte)'P', (byte)'N', (byte)'G' }, bytes[..4]);
        }
        finally
        {
            // File.Delete does not throw when the file is missing, so a failed screenshot still
            // reports its own error.
            File.Delete(path);
        }
    }
}
