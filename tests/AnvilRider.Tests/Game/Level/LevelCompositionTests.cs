/*
 * Plays the fully composed game through a harness, wins and loses waves through the level manager,
 * then starts a second game on the same data folder to see that progress was kept. The progress
 * tuples hold level id, sub-level shown, levels completed, zone and wave index, in that order.
 */
using AnvilRider.Game.Game;
using AnvilRider.Game.Managers;
using AnvilRider.Tests.Support;
using Autofac;

namespace AnvilRider.Tests.Game.Level;

public class LevelCompositionTests
{
    [Fact]
    public void In_the_real_game_levels_won_and_lost_move_the_counters_and_they_survive_a_restart()
    {
        string folder = GameHarness.NewTempFolder();
        try
        {
            // The first game is disposed before the second opens the folder, so the second can
            // know the progress only from what was stored there.
            using (var first = new GameHarness(dataFolder: folder))
            {
                first.RunUntilBattle();
                var levels = first.App.SceneScope!.Resolve<ILevelManager>();
                Assert.Equal((1, 1, 0, 1, 0), levels.GetProgressData());

                // Level 1 has its waves won one by one; each break ends in a new battle.
                int waves = first.App.Assets.Get<AnvilRider.Game.Level.LevelConfigSO>("Level01").Waves.Count;
                for (int i = 0; i < waves; i++)
                {
                    levels.OnWaveCompleted(true);
                    // 2.1 seconds outlasts both the short break between waves and the longer one
                    // after a level's last wave.
                    first.Host.StepSeconds(2.1);
                }
                Assert.Equal((2, 2, 1, 1, 0), levels.GetProgressData());

                // This win moves to the second wave and 0.6 seconds gets it started. The loss then
                // returns to wave 0 of level 2, leaving the completed count at 1.
                levels.OnWaveCompleted(true);
                first.Host.StepSeconds(0.6);
                levels.OnWaveCompleted(false);
                first.Host.StepSeconds(2.1);
                Assert.Equal((2, 2, 1, 1, 0), levels.GetProgressData());
                Assert.IsType<BattleGameState>(first.App.ApplicationScope.Resolve<GameStateMachine>().CurrentState);
                Assert.Empty(first.Log.Errors);
            }

            // Declared inside the try block, so it is disposed before the finally block deletes
            // the folder it uses.
            using var second = new GameHarness(dataFolder: folder);
            second.RunUntilBattle();
            Assert.Equal((2, 2, 1, 1, 0), second.App.SceneScope!.Resolve<ILevelManager>().GetProgressData());
            Assert.Empty(second.Log.Errors);
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }
}
