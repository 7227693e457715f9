/*
 * Checks how frame times turn into 0.02 s fixed steps, game time and unscaled time. A counter
 * component records every fixed step and closes its count in each late update, while the tests
 * feed chosen frame times to a headless host. Each test first steps a frame of zero length so that
 * the component starts without time passing.
 */
using AnvilRider.Platform.Core;
using AnvilRider.Platform.Hosting;
using AnvilRider.Platform.Logging;
using AnvilRider.Platform.Time;

namespace AnvilRider.Tests.Platform.Time;

public class FixedStepTests
{
    /// <summary>Counts fixed calls per frame and what the clock reads inside them.</summary>
    private sealed class StepCounter : Behaviour
    {
        /// <summary>
        /// Counts since the last late update, which stores the value and resets it.
        /// </summary>
        public int StepsThisFrame;
        public readonly List<int> StepsPerFrame = new();
        public readonly List<float> FixedDeltas = new();
        public readonly List<double> FixedTimes = new();

        protected override void OnFixedUpdate()
        {
            StepsThisFrame++;
            FixedDeltas.Add(World.Clock.DeltaTime);
            FixedTimes.Add(World.Clock.Time);
        }

        /// <summary>
        /// Runs after the frame's fixed steps, so the count is complete; a frame without steps adds
        /// a 0.
        /// </summary>
        protected override void OnLateUpdate()
        {
            StepsPerFrame.Add(StepsThisFrame);
            StepsThisFrame = 0;
        }
    }

    private static (HeadlessHost host, StepCounter counter) Setup()
    {
        var host = new HeadlessHost(new CapturingLog());
        var counter = host.World.CreateObject("Counter").AddComponent<StepCounter>();
        return (host, counter);
    }

    /// <summary>
    /// Total steps are the game time divided by 0.02, rounded down: 0.045 s gives 2. At 0.05 s a
    /// frame owes 2.5 steps, so frames alternate between 2 and 3. A 4 s stall counts as 1/3 s, or
    /// 16.67 steps: 16 run and the rest carries over, so three stalls give 16, 17 and 17.
    /// </summary>
    [Theory]
    // frame time, frames, total steps, fewest and most steps in one frame, game time at the end
    [InlineData(0.001f, 45, 2, 0, 1, 0.045)]
    [InlineData(0.016f, 20, 16, 0, 1, 0.32)]
    [InlineData(0.05f, 10, 25, 2, 3, 0.5)]
    [InlineData(4f, 1, 16, 16, 16, 1.0 / 3.0)]    // a long stall counts as 1/3 s of game time
    [InlineData(4f, 3, 50, 16, 17, 1.0)]
    public void Fixed_steps_per_frame_follow_the_game_time_with_the_frame_time_capped(
        float frameTime, int frames, int totalSteps, int fewest, int most, double gameTime)
    {
        var (host, counter) = Setup();
        host.StepFrame(0.0f); // the component starts; no time passes
        // Drops the zero of the starting frame, which would otherwise be taken for the fewest
        // steps.
        counter.StepsPerFrame.Clear();

        host.StepFrames(frames, frameTime);

        Assert.Equal(totalSteps, counter.StepsPerFrame.Sum());
        Assert.Equal(fewest, counter.StepsPerFrame.Min());
        Assert.Equal(most, counter.StepsPerFrame.Max());
        Assert.Equal(gameTime, host.Clock.Time, 5);
        Assert.All(counter.FixedDeltas, d => Assert.Equal(FrameClock.DEFAULT_FIXED_STEP, d));
        // Inside a step, time reads the fixed time: 0.02, 0.04, ...
        for (int i = 0; i < counter.FixedTimes.Count; i++) Assert.Equal((i + 1) * 0.02, counter.FixedTimes[i], 5);
    }

    [Fact]
    public void A_stall_caps_game_time_but_not_the_unscaled_frame_time_and_real_time_keeps_counting()
    {
        var (host, _) = Setup();
        host.StepFrame(0.0f);

        host.StepFrame(5f);

        Assert.Equal(1f / 3f, host.Clock.DeltaTime, 6);
        Assert.Equal(5f, host.Clock.UnscaledDeltaTime, 6);
        Assert.Equal(5.0, host.Clock.UnscaledTime, 6);
        Assert.Equal(5.0, host.Clock.RealSecondsSinceStart, 6);
        Assert.Equal(1.0 / 3.0, host.Clock.Time, 6);
    }

    [Fact]
    public void Time_scale_scales_game_time_and_zero_runs_no_steps()
    {
        var (host, counter) = Setup();
        host.StepFrame(0.0f);
        counter.StepsPerFrame.Clear();

        host.Clock.TimeScale = 0f;
        // 30 frames of 0.05 s add 1.5 s of unscaled time and no game time.
        host.StepFrames(30, 0.05f);
        Assert.Equal(0, counter.StepsPerFrame.Sum());
        Assert.Equal(0.0, host.Clock.Time, 9);
        Assert.Equal(1.5, host.Clock.UnscaledTime, 5);

        host.Clock.TimeScale = 0.5f;
        // Half of 0.08 s is 0.04 s of game time, so each frame runs 2 steps and ten frames run 20.
        host.StepFrames(10, 0.08f);
        Assert.Equal(0.04f, host.Clock.DeltaTime, 6);
        Assert.Equal(0.4, host.Clock.Time, 5);
        Assert.Equal(20, counter.StepsPerFrame.Sum());
    }
}
