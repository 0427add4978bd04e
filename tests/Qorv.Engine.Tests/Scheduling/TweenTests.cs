/*
 * Runs tweens on a node's anchored position in a headless runtime and checks delay, landing, kill
 * and destruction. The scene advances through the RunFrames calls, so the frame counts decide
 * which phase of a tween an assertion sees. The easing check calls Tween.Evaluate directly and
 * needs no runtime.
 */
using System.Numerics;
using Qorv.Engine.Scheduling;

namespace Qorv.Engine.Tests.Scheduling;

public class TweenTests
{
    [Fact]
    public void Anchored_position_tween_waits_for_its_delay_and_lands_on_the_target()
    {
        using var rt = EngineRuntime.CreateHeadless();
        var n = rt.Scene.CreateRoot("label");
        n.AnchoredPosition = new Vector2(7, 100);
        var tw = n.TweenAnchoredPositionY(-180, 0.5, Ease.Flash, delay: 1);

        rt.RunFrames(59); // just under the delay
        Assert.Equal(100, n.AnchoredPosition.Y);
        // 74 frames in, about 1.23 s at 60 frames a second: past the 1 s delay but before the end
        // at 1.5 s. The next 20 frames cross that end.
        rt.RunFrames(15);
        Assert.True(tw.IsPlaying);
        rt.RunFrames(20);
        Assert.False(tw.IsPlaying);
        Assert.True(tw.Completion.IsCompletedSuccessfully);
        Assert.Equal(new Vector2(7, -180), n.AnchoredPosition);
    }

    [Theory]
    [InlineData(Ease.Linear)]
    [InlineData(Ease.OutQuad)]
    [InlineData(Ease.InOutCubic)]
    [InlineData(Ease.OutBack)]
    [InlineData(Ease.Flash)]
    public void Eases_start_at_zero_and_end_at_one(Ease ease)
    {
        Assert.Equal(0f, Tween.Evaluate(ease, 0f), 4);
        Assert.Equal(1f, Tween.Evaluate(ease, 1f), 4);
    }

    [Fact]
    public void Killing_or_destroying_the_node_stops_the_tween()
    {
        using var rt = EngineRuntime.CreateHeadless();
        var n = rt.Scene.CreateRoot("n");
        var a = n.TweenAnchoredPositionX(100, 1, Ease.Linear);
        rt.RunFrames(30);
        a.Kill();
        // Sampled after Kill; the 60 frames that follow would have carried a live tween on to 100.
        float x = n.AnchoredPosition.X;
        rt.RunFrames(60);
        Assert.Equal(x, n.AnchoredPosition.X);
        Assert.True(a.Completion.IsCanceled);

        var b = n.TweenAnchoredPositionX(0, 1, Ease.Linear);
        EngineObject.Destroy(n);
        rt.RunFrames(2);
        Assert.False(b.IsPlaying);
    }
}
