using AnvilRider.Game.Save;
using AnvilRider.Game.Tier;
using AnvilRider.Platform.Raylib;
using AnvilRider.Platform.Time;
using AnvilRider.Tests.Support;
using Autofac;

namespace AnvilRider.Tests.Game.Desktop;

/// <summary>
/// The window runs fewer frames in the background (unfocused, minimised); the game's clocks must
/// count the same minute whatever the number of frames it is cut into.
/// </summary>
public class BackgroundFrameRateTests
{
    private sealed record Minute(double GameTime, double UnscaledTime, float ForgeLeft, float PendingPlayed, int FixedSteps);

    private static Minute PlayAMinute(string state)
    {
        // Each run starts from the same wall clock and seed, so only the frames differ.
        using var game = new GameHarness(time: new ManualTimeSource(Program_Start));
        game.RunUntilBattle();
        var app = game.App.ApplicationScope;
        var forge = app.Resolve<ITierUpgradeService>();
        forge.LoadTimerState(600f, isInProgress: true);
        var save = app.Resolve<ISaveService>();
        var clock = game.Host.Clock;
        int fixedSteps = 0;
        game.Host.World.AddSystem(AnvilRider.Platform.Core.FramePhase.FixedStep, new CountingSystem(() => fixedSteps++));
        double gameStart = clock.Time, unscaledStart = clock.UnscaledTime;
        float pendingStart = save.GetPendingAccumulatedSeconds();

        var world = game.Host.World;
        bool focused = state == "focused", minimised = state == "minimised";
        // What the window tells the game in that state, and the pace it then runs at.
        if (!focused) world.NotifyFocus(false);
        if (minimised) world.NotifyPause(true);
        var pace = FramePace.For(60, focused, minimised, quietBackground: true);
        game.Host.StepSeconds(60, 1f / pace.FramesPerSecond);
        if (minimised) world.NotifyPause(false);
        if (!focused) world.NotifyFocus(true);
        game.Host.StepFrame();

        return new Minute(clock.Time - gameStart, clock.UnscaledTime - unscaledStart, forge.GetRemainingTime(),
            save.GetPendingAccumulatedSeconds() - pendingStart, fixedSteps);
    }

    private const long Program_Start = 639_028_224_000_000_000;

    private sealed class CountingSystem(Action onStep) : AnvilRider.Platform.Core.IFrameSystem
    {
        public void Step(AnvilRider.Platform.Core.FramePhase phase) => onStep();
    }

    [Fact]
    public void A_minute_unfocused_or_minimised_is_the_same_minute_of_game_time_as_at_60_frames_a_second()
    {
        Assert.Equal(20, FramePace.For(60, focused: false, minimised: false, quietBackground: true).FramesPerSecond);
        Assert.Equal(new FramePace(5, false), FramePace.For(60, focused: false, minimised: true, quietBackground: true));

        var full = PlayAMinute("focused");
        Assert.InRange(full.GameTime, 60.0, 60.0 + 1.5 / 60);
        Assert.InRange(full.ForgeLeft, 540f - 0.1f, 540f + 0.1f);

        foreach (var state in new[] { "unfocused", "minimised" })
        {
            var background = PlayAMinute(state);
            // The same to a tenth of a millisecond (the frame times are single-precision sums).
            Assert.True(Math.Abs(background.GameTime - full.GameTime) < 1e-4, $"{state}: game time {background.GameTime} against {full.GameTime}");
            Assert.True(Math.Abs(background.UnscaledTime - full.UnscaledTime) < 1e-4, $"{state}: real time {background.UnscaledTime} against {full.UnscaledTime}");
            Assert.True(Math.Abs(background.ForgeLeft - full.ForgeLeft) < 0.01f, $"{state}: the forge has {background.ForgeLeft} s left against {full.ForgeLeft} s");
            Assert.True(Math.Abs(background.PendingPlayed - full.PendingPlayed) < 0.01f, $"{state}: {background.PendingPlayed} s of play counted against {full.PendingPlayed} s");
            Assert.Equal(full.FixedSteps, background.FixedSteps);
        }
    }
}
