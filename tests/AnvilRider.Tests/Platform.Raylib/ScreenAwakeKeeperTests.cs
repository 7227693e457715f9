/*
 * Drives the screen-awake keeper through a recording control, with the time passed in as a number
 * so that no test waits. Update receives the game's wish, the focus and the time; the tests then
 * read IsHolding and the calls the control has collected. Dispose comes last, because it has to
 * end a hold that is still in force.
 */
using AnvilRider.Platform.Logging;
using AnvilRider.Platform.Raylib;

namespace AnvilRider.Tests.Platform.Raylib;

public class ScreenAwakeKeeperTests
{
    private sealed class FakeControl : IScreenSaverControl
    {
        /// <summary>
        /// Suspend records the call before returning this, so a refused attempt is counted too.
        /// </summary>
        public bool Available { get; set; } = true;
        public List<string> Calls { get; } = new();

        public bool Suspend()
        {
            Calls.Add("suspend");
            return Available;
        }

        public void Resume() => Calls.Add("resume");

        public void Poke() => Calls.Add("poke");
    }

    // Each step: the game wants the screen awake, the window has the focus → the keeper holds it off.
    [Theory]
    [InlineData("wanted focused", "hold")]
    [InlineData("wanted unfocused", "free")]
    [InlineData("unwanted focused", "free")]
    [InlineData("wanted focused; wanted unfocused; wanted focused", "hold free hold")]
    [InlineData("wanted focused; unwanted focused", "hold free")]
    public void It_holds_the_screen_saver_off_only_while_the_game_wants_it_and_has_the_focus(string steps, string expected)
    {
        var control = new FakeControl();
        var keeper = new ScreenAwakeKeeper(control, new CapturingLog());
        var seen = new List<string>();
        double t = 0;
        foreach (var step in steps.Split("; "))
        {
            // The leading space in " focused" matters, since "unfocused" also ends with "focused".
            // Time moves on one second per step, far short of a poke.
            keeper.Update(step.StartsWith("wanted", StringComparison.Ordinal), step.EndsWith(" focused", StringComparison.Ordinal), t += 1);
            seen.Add(keeper.IsHolding ? "hold" : "free");
        }
        Assert.Equal(expected, string.Join(" ", seen));
        // One suspend per hold, one resume per release: nothing is asked again every frame.
        Assert.Equal(expected.Split(' ').Count(s => s == "hold"), control.Calls.Count(c => c == "suspend"));
        keeper.Dispose();
        // Steps ending in a hold rely on Dispose for the last resume: "hold free hold" has two
        // suspends but only one resume before it.
        Assert.Equal(control.Calls.Count(c => c == "suspend"), control.Calls.Count(c => c == "resume"));
    }

    [Fact]
    public void A_held_screen_is_poked_every_half_minute_and_a_system_without_a_way_is_said_once_and_left_alone()
    {
        var control = new FakeControl();
        var keeper = new ScreenAwakeKeeper(control, new CapturingLog());
        // Sixty updates a second up to 95 seconds leave room for pokes near 30, 60 and 90. One at
        // the very start would make four.
        for (double t = 0; t <= 95; t += 1.0 / 60) keeper.Update(true, true, t);
        Assert.Equal(3, control.Calls.Count(c => c == "poke"));

        var none = new FakeControl { Available = false };
        var log = new CapturingLog();
        var refused = new ScreenAwakeKeeper(none, log);
        for (int i = 0; i < 10; i++) refused.Update(true, true, i);
        Assert.False(refused.IsHolding);
        // Ten updates leave one entry in total: the refused suspend, with no retry, poke or resume
        // after it.
        Assert.Single(none.Calls);
        Assert.Single(log.Lines, l => l.Message.Contains("keep the screen awake", StringComparison.Ordinal));
    }
}
