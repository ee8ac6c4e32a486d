using Engine.Core;
using Engine.Tests.Support;

namespace Engine.Tests.Core;

public sealed class FixedStepTests
{
    [Theory]
    // Short frames: a fixed step every fourth frame.
    [InlineData(new[] { 0.005f, 0.005f, 0.005f, 0.005f, 0.005f, 0.005f, 0.005f, 0.005f }, new[] { 0, 0, 0, 1, 0, 0, 0, 1 })]
    // 60 frames per second: a step most frames, as the fixed clock catches up.
    [InlineData(new[] { 1f / 60, 1f / 60, 1f / 60, 1f / 60, 1f / 60, 1f / 60 }, new[] { 0, 1, 1, 1, 1, 1 })]
    // A stall of a whole second counts as a third of a second: 16 steps, the rest carried over.
    [InlineData(new[] { 1f, 0.02f, 0.007f }, new[] { 16, 1, 1 })]
    // Two long frames in a row: each is capped on its own.
    [InlineData(new[] { 5f, 5f }, new[] { 16, 17 })]
    public void Fixed_steps_catch_up_with_capped_game_time(float[] frames, int[] expectedSteps)
    {
        var host = Hosts.WithScene();
        var probe = host.Scene.AddProbe("Body", new List<string>());
        var steps = new List<int>();
        foreach (var seconds in frames)
        {
            int before = probe.FixedUpdates;
            host.StepFrame(seconds);
            steps.Add(probe.FixedUpdates - before);
        }
        Assert.Equal(expectedSteps, steps);
    }

    [Fact]
    public void A_long_frame_is_capped_for_game_time_but_not_for_real_time()
    {
        var host = Hosts.WithScene();
        float updateDelta = 0, fixedDelta = 0, unscaled = 0;
        var probe = host.Scene.AddProbe("Body", new List<string>());
        probe.OnUpdate = p => (updateDelta, unscaled) = (p.Time.DeltaTime, p.Time.UnscaledDeltaTime);
        probe.OnFixedUpdate = p => fixedDelta = p.Time.DeltaTime;

        host.StepFrame(2f);

        Assert.Equal(1f / 3f, updateDelta);
        Assert.Equal(GameTime.FixedStep, fixedDelta);
        Assert.Equal(2f, unscaled);
        Assert.Equal(1f / 3f, host.Context.Time.Time, 5);
        Assert.Equal(2f, host.Context.Time.RealtimeSinceStartup, 5);
    }
}
