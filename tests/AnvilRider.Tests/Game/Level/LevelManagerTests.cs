/*
 * Pins down the LevelManager's rules for progress and timing: what a won or lost wave changes at
 * once, what waits for the break, how levels loop and zones advance, and how bad saves are
 * repaired. Each test builds its own LevelFixture from a progress tuple, usually starts the
 * battle, reports wave results and compares Progress, Spawned, Calls or the log. Calls is often
 * cleared after the start so that only the step under test remains, while Spawned keeps the
 * opening wave. Steps are chosen just before and just after a deadline.
 */
using AnvilRider.Game.Level;

namespace AnvilRider.Tests.Game.Level;

public class LevelManagerTests
{
    /// <summary>
    /// Level id 0 matches no level and sub-level 0 is not one shown in play. The first frame has to
    /// turn this into (1, 1, 0, 1, 0).
    /// </summary>
    private static readonly (int, int, int, int, int) NewSave = (0, 0, 0, 1, 0);

    [Fact]
    public void A_new_game_starts_on_the_lowest_level_in_the_first_frame_order()
    {
        var f = new LevelFixture(savedProgress: NewSave);
        f.FirstFrameThenBattle();

        Assert.Equal((1, 1, 0, 1, 0), f.Progress);
        // The look is given the zone, 1, but the analytics call is given the number of levels
        // completed, which is why it reads 0 on level 1.
        Assert.Equal(new[] { "gameplay started", "look 1", "progress 1 L1 1 0", "mount Dino", "level started 0", "spawn L1 w0" }, f.Calls);
    }

    [Fact]
    public void A_won_wave_moves_on_and_the_next_wave_starts_after_half_a_second_of_real_time()
    {
        var f = new LevelFixture(savedProgress: NewSave);
        f.FirstFrameThenBattle();
        f.Calls.Clear();

        // The wave index and the progress event move at once; only the spawn waits.
        f.Manager.OnWaveCompleted(true);
        Assert.Equal((1, 1, 0, 1, 1), f.Progress);
        Assert.Equal(new[] { "progress 1 L1 1 1" }, f.Calls);

        // 0.45 seconds is just short of the half-second break, and the next step brings it to
        // 0.55.
        f.Step(0.45);
        Assert.DoesNotContain((1, 1), f.Spawned);
        f.Step(0.1);
        Assert.Equal((1, 1), f.Spawned[^1]);
        // Between waves the pool is not refilled and the level does not end.
        Assert.DoesNotContain("reset health", f.Calls);
        Assert.DoesNotContain("black screen", f.Calls);
    }

    [Fact]
    public void A_lost_wave_restarts_the_level_refilling_after_one_second_and_fighting_after_two()
    {
        var f = new LevelFixture(savedProgress: NewSave);
        f.FirstFrameThenBattle();
        // Two wins lead to the third wave, so the restart below has to go back two waves and not
        // just repeat the current one.
        f.Finish(won: true);
        f.Finish(won: true);
        Assert.Equal((1, 2), f.Spawned[^1]);
        f.Calls.Clear();

        f.Manager.OnWaveCompleted(false);
        // The data is already back at wave 0, although the progress event is not raised until the
        // refill a second later.
        Assert.Equal((1, 1, 0, 1, 0), f.Progress);
        Assert.Equal(new[] { "black screen" }, f.Calls);

        // The steps add up to 0.95, 1.05, 1.9 and 2.0 seconds, which brackets the refill at one
        // second and the new fight at two.
        f.Step(0.95);
        Assert.Equal(new[] { "black screen" }, f.Calls);
        f.Step(0.1);
        Assert.Equal(new[] { "black screen", "reset health", "progress 1 L1 1 0" }, f.Calls);
        f.Step(0.85);
        Assert.Equal(3, f.Calls.Count);
        f.Step(0.1);
        Assert.Equal(new[] { "black screen", "reset health", "progress 1 L1 1 0", "spawn L1 w0" }, f.Calls);
        // A defeat is not a completed level.
        Assert.Equal(0, f.Manager.TotalSubLevel);
    }

    /// <summary>
    /// Zone and sub-level follow from the completed count: the zone is count / 10 + 1 and the
    /// sub-level count % 10 + 1. So 12 completed gives zone 2, sub-level 3, and 30 gives zone 4,
    /// sub-level 1. The level id moves on its own, one up from the current id or from 12 back to 4.
    /// </summary>
    public static TheoryData<(int, int, int, int, int), (int, int, int, int, int), bool> LastWaveWins => new()
    {
        // progress before the last wave is won, after, whether a new zone began
        { (1, 1, 0, 1, 2), (2, 2, 1, 1, 0), false },
        { (10, 10, 9, 1, 2), (11, 1, 10, 2, 0), true },
        // After the last level, play goes on from the fourth.
        { (12, 2, 11, 2, 2), (4, 3, 12, 2, 0), false },
        { (7, 10, 29, 3, 2), (8, 1, 30, 4, 0), true },
    };

    [Theory]
    [MemberData(nameof(LastWaveWins))]
    public void Winning_the_last_wave_moves_to_the_next_level(
        (int, int, int, int, int) before, (int, int, int, int, int) after, bool newZone)
    {
        var f = new LevelFixture(savedProgress: before);
        f.FirstFrameThenBattle();
        f.Calls.Clear();

        f.Manager.OnWaveCompleted(true);
        Assert.Equal(after, f.Progress);
        // Analytics hears of the next level straight away, with the new completed count, while the
        // screen is still going black. The look, refill and progress event are not due yet.
        Assert.Equal(new[] { "level completed", "black screen", $"level started {after.Item3}" }, f.Calls);

        f.Step(1.05);
        int zone = after.Item4, level = after.Item1, sub = after.Item2;
        // The list is rebuilt from the start because Calls was not cleared after the win.
        var expected = new List<string> { "level completed", "black screen", $"level started {after.Item3}" };
        // The new zone's look comes with the refill, one second after the level ends.
        if (newZone) expected.Add($"look {zone}");
        expected.Add("reset health");
        expected.Add($"progress {zone} L{level} {sub} 0");
        Assert.Equal(expected, f.Calls);

        // Brings the time since the win to 2.05 seconds, just past the start of the new level's
        // first wave.
        f.Step(1.0);
        Assert.Equal((level, 0), f.Spawned[^1]);
    }

    [Fact]
    public void Winning_every_wave_walks_all_levels_once_then_loops_from_the_fourth_counting_zones()
    {
        var f = new LevelFixture(savedProgress: NewSave);
        f.FirstFrameThenBattle();
        var levelsPlayed = new List<int>();
        for (int completed = 0; completed < 30; completed++)
        {
            // Read before the waves are won, since the third win already moves progress to the
            // next level.
            levelsPlayed.Add(f.Progress.LevelIdForConfigs);
            for (int wave = 0; wave < LevelFixture.WAVES_PER_LEVEL; wave++) f.Finish(won: true);
        }

        // Twelve levels once, then 4 to 12 twice: 12 + 9 + 9 = 30. The last level played is
        // therefore 12, and the next one is 4.
        var expected = new List<int>();
        expected.AddRange(Enumerable.Range(1, 12));
        while (expected.Count < 30) expected.AddRange(Enumerable.Range(4, 9));
        Assert.Equal(expected.Take(30), levelsPlayed);
        // Thirty levels done from sub-level 1 of zone 1: zone 4 has just begun.
        Assert.Equal((levelsPlayed[^1] == 12 ? 4 : levelsPlayed[^1] + 1, 1, 30, 4, 0), f.Progress);
        // The extra one is the opening wave of the level that follows the thirtieth.
        Assert.Equal(30 * LevelFixture.WAVES_PER_LEVEL + 1, f.Spawned.Count);
        // One look at the start and one at each new zone, after 10, 20 and 30 levels; replaying a
        // level must not add more.
        Assert.Equal(new[] { "look 1", "look 2", "look 3", "look 4" }, f.Calls.Where(c => c.StartsWith("look")));
    }

    [Fact]
    public void A_second_win_for_the_same_wave_is_ignored()
    {
        var f = new LevelFixture(savedProgress: NewSave);
        f.FirstFrameThenBattle();

        // No time passes between the two reports, so the second arrives before the next wave has
        // begun. Counting it would skip wave 1.
        f.Manager.OnWaveCompleted(true);
        f.Manager.OnWaveCompleted(true);
        f.Step(2.1);

        Assert.Equal((1, 1, 0, 1, 1), f.Progress);
        Assert.Equal(new[] { (1, 0), (1, 1) }, f.Spawned);
        Assert.Contains(f.Log.Warnings, w => w.Contains("already ended"));
        // The next wave takes its own result again.
        f.Finish(won: true);
        Assert.Equal((1, 2), f.Spawned[^1]);
    }

    [Fact]
    public void A_win_after_a_loss_is_ignored_and_the_level_restarts_once()
    {
        var f = new LevelFixture(savedProgress: NewSave);
        f.FirstFrameThenBattle();

        // The loss has already settled the wave, so the win must neither advance progress nor
        // start a second restart; hence a single refill.
        f.Manager.OnWaveCompleted(false);
        f.Manager.OnWaveCompleted(true);
        f.Step(2.1);

        Assert.Equal((1, 1, 0, 1, 0), f.Progress);
        Assert.Equal(new[] { (1, 0), (1, 0) }, f.Spawned);
        Assert.Single(f.Calls, "reset health");
        Assert.Contains(f.Log.Warnings, w => w.Contains("already ended"));
    }

    [Fact]
    public void A_loss_in_the_break_after_a_won_wave_still_restarts_the_level()
    {
        // The pair falls to a shot already on its way as the last enemy dies: the loss arrives in the
        // half second before the next wave, and nothing else would ever refill the pool.
        var f = new LevelFixture(savedProgress: NewSave);
        f.FirstFrameThenBattle();
        f.Calls.Clear();

        f.Manager.OnWaveCompleted(true);
        // 0.3 seconds is still inside the half-second break, so wave 1 is pending when the loss
        // comes. Spawned shows that its start is dropped and wave 0 is fought again instead.
        f.Step(0.3);
        f.Manager.OnWaveCompleted(false);
        f.Step(2.1);

        Assert.Equal((1, 1, 0, 1, 0), f.Progress);
        Assert.Equal(new[] { (1, 0), (1, 0) }, f.Spawned);
        Assert.Equal(new[] { "progress 1 L1 1 1", "black screen", "reset health", "progress 1 L1 1 0", "spawn L1 w0" }, f.Calls);
        Assert.DoesNotContain(f.Log.Warnings, w => w.Contains("already ended"));
    }

    /// <summary>
    /// With an unknown level the wave index goes back to 0 too, though 1 would fit a level of three
    /// waves. With a known level, only the index 7 is replaced.
    /// </summary>
    public static TheoryData<(int, int, int, int, int), (int, int, int, int, int), string> UnplayableSaves => new()
    {
        // A level id that the sequence no longer holds: its first level, the other counters kept.
        { (99, 4, 23, 3, 1), (1, 4, 23, 3, 0), "saved level 99" },
        // A wave index past the level's waves.
        { (5, 5, 4, 1, 7), (5, 5, 4, 1, 0), "saved wave 7" },
    };

    [Theory]
    [MemberData(nameof(UnplayableSaves))]
    public void A_save_that_names_nothing_playable_falls_back_with_a_warning_and_the_battle_goes_on(
        (int, int, int, int, int) saved, (int, int, int, int, int) repaired, string warning)
    {
        var f = new LevelFixture(savedProgress: saved);
        f.FirstFrameThenBattle();

        Assert.Equal(repaired, f.Progress);
        Assert.Contains(f.Log.Warnings, w => w.Contains(warning));
        Assert.Empty(f.Log.Errors);
        // Single also proves that the repair doesn't start the battle twice.
        Assert.Equal((repaired.Item1, 0), f.Spawned.Single());
        // A further win shows that the repaired position is one that play can continue from.
        f.Finish(won: true);
        Assert.Equal((repaired.Item1, 1), f.Spawned[^1]);
    }

    [Fact]
    public void Without_a_current_level_nothing_spawns_and_both_lookup_errors_name_the_id()
    {
        // Before its first frame the manager has not repaired the saved id yet.
        var f = new LevelFixture(savedProgress: (99, 1, 0, 1, 0));
        f.Manager.StartCombatPhase();
        f.Manager.OnWaveCompleted(true);

        Assert.Empty(f.Spawned);
        // Each call logs two errors: the shared lookup's, then its own. StartCombatPhase gives the
        // first pair and OnWaveCompleted the second.
        Assert.Equal(new[]
        {
            "Level config with ID 99 not found in dictionary!",
            "Level config not found for id '99'",
            "Level config with ID 99 not found in dictionary!",
            "Current level not found: 99",
        }, f.Log.Errors);
        // A win that can't be matched to a level must leave the counters and the wave index alone.
        Assert.Equal((99, 1, 0, 1, 0), f.Progress);
    }
}
