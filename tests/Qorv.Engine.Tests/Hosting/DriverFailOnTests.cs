/*
 * Checks that an exception chosen by FailOn, thrown in async code that a frame resumes, surfaces
 * from the driver's next step, while other exceptions let the steps go on.
 */
using Qorv.Engine.Hosting;
using Qorv.Engine.Scheduling;

namespace Qorv.Engine.Tests.Hosting;

public class DriverFailOnTests
{
    [Fact]
    public void An_error_the_test_fails_on_ends_the_next_step_with_that_error_and_others_do_not()
    {
        var driver = Driver.CreateHeadless();
        using var rt = driver.Runtime;
        driver.FailOn(e => e is FormatException);

        async void Fail(Exception e)
        {
            await Frames.Next();
            throw e;
        }

        Fail(new InvalidOperationException("ignored"));
        driver.RunFrames(3);

        Fail(new FormatException("wrong path"));
        // The condition can never become true, so only the error or the timeout can end the wait;
        // the inner exception shows which it was.
        var e = Assert.Throws<DriverException>(() => driver.RunUntil(() => false, 5, "nothing"));
        Assert.IsType<FormatException>(e.InnerException);
        Assert.Contains("wrong path", e.Message);

        // reported once: the steps after it run again
        driver.RunFrames(2);
    }
}
