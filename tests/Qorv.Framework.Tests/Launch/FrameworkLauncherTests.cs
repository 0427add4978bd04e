/*
 * Launches the framework over a short list of types and checks the order of the start-up steps,
 * then the hook calls of later frames. The registry, hook and screens write to one static Journal,
 * which shows their order relative to each other. Since that list outlives a test, it is cleared
 * before the launch and again before the frames are counted.
 */
using Qorv.Engine;
using Qorv.Framework.Tests.Registry;

namespace Qorv.Framework.Tests.Launch;

public static class Journal
{
    public static readonly List<string> Steps = new();
}

public sealed class StepRegistry : ManagerRegistryBase<StepRegistry, ThingTagAttribute>
{
    /// <summary>
    /// Lists the tags in offer order, so ThingB before ThingA gives "2,1".
    /// </summary>
    public override void Init() => Journal.Steps.Add("registry init " + string.Join(",", Registered.Select(r => r.Tag)));
    public override void Start() => Journal.Steps.Add("registry start");
}

public sealed class CountingHook : StartHook
{
    public override void OnStart() => Journal.Steps.Add("hook start");
    public override void OnUpdate() => Journal.Steps.Add("hook update");
    public override void OnLateUpdate() => Journal.Steps.Add("hook late");
}

[ScreenViewTag(0)]
public sealed class FirstScreen : ScreenViewBase
{
    public override void OnBegin() { IsLoad = true; Journal.Steps.Add("enter 0"); }
    public override void OnExit() { IsLoad = false; Journal.Steps.Add("exit 0"); }
}

/// <summary>
/// Registered but not entered at launch; "enter 6" in the journal would fail the test.
/// </summary>
[ScreenViewTag(6)]
public sealed class SecondScreen : ScreenViewBase
{
    public override void OnBegin() { IsLoad = true; Journal.Steps.Add("enter 6"); }
    public override void OnExit() { IsLoad = false; }
}

public sealed class FrameworkLauncherTests
{
    [Fact]
    public void Launch_runs_the_steps_in_order_and_the_hooks_every_frame_after()
    {
        Journal.Steps.Clear();
        using var rt = EngineRuntime.CreateHeadless();
        bool? hookArg = null;
        var types = new[] { typeof(ThingB), typeof(CountingHook), typeof(SecondScreen), typeof(StepRegistry), typeof(FirstScreen), typeof(ThingA) };

        var fw = FrameworkLauncher.Launch(rt.Scene, types, b => hookArg = b, "default", () => Journal.Steps.Add("completed"));

        // These steps follow the launch phases, not the order of the types array. The completed
        // callback runs before the registries start and the first screen is entered, so it cannot
        // count on a current screen.
        Assert.Equal(new[] { "registry init 2,1", "hook start", "completed", "registry start", "enter 0" }, Journal.Steps);
        Assert.True(hookArg);
        Assert.True(fw.IsStarted);
        Assert.Same(fw.Navigator, ScreenNavigator.Main);
        Assert.Equal(0, fw.Navigator.Current!.Name);
        Assert.Empty(fw.Navigator.BackStack); // the first screen is not recorded
        Assert.Equal(6, Assert.IsType<SecondScreen>(fw.Navigator.Get(6)).Name);

        Journal.Steps.Clear();
        rt.RunFrames(2);
        Assert.Equal(new[] { "hook update", "hook late", "hook update", "hook late" }, Journal.Steps);
    }
}
