using AnvilRider.Game.EconomyServices;
using AnvilRider.Game.Managers;
using AnvilRider.Game.Pooling;
using AnvilRider.Game.TrackerServices;
using AnvilRider.Game.Units.Health;
using AnvilRider.Platform.Analytics;
using AnvilRider.Tests.Support;
using Autofac;

namespace AnvilRider.Tests.Game.Combat;

/// <summary>Ten simulated minutes of the real game with a seed, nobody touching it.</summary>
public sealed class TenMinuteBattleTests
{
    private sealed class TimedSink : IAnalyticsSink
    {
        public Func<double> Now = () => 0;
        public List<(string Name, double At)> Events { get; } = new();
        public void Record(string eventName, IReadOnlyList<KeyValuePair<string, object?>> values) => Events.Add((eventName, Now()));
    }

    [Fact]
    public void The_battle_wins_and_loses_levels_pays_drops_refills_the_pool_after_each_level_and_keeps_its_counters()
    {
        string folder = GameHarness.NewTempFolder();
        var sink = new TimedSink();
        (int, int, int, int, int) atQuit;
        int levelsWon;
        try
        {
            using (var game = new GameHarness(o => o with { Analytics = sink }, seed: 7, dataFolder: folder))
            {
                sink.Now = () => game.Host.World.Clock.RealSecondsSinceStart;
                game.Host.StepSeconds(5);
                var scene = game.App.SceneScope!;
                var pool = game.Host.World.Find("Units")!.GetComponent<SharedHealthController>()!.Health!;
                var refills = new List<double>();
                pool.OnHealthChanged += (current, max) => { if (current == max) refills.Add(sink.Now()); };
                var pools = (PoolManager)scene.Resolve<IPoolService>();
                var enemies = scene.Resolve<IEnemyTrackerService>();

                game.Host.StepSeconds(115);
                int copiesAfterTwoMinutes = pools.Transform.ChildCount;
                game.Host.StepSeconds(480);

                var ends = sink.Events.Where(e => e.Name is "level_completed" or "level_failed").ToList();
                levelsWon = ends.Count(e => e.Name == "level_completed");
                Assert.True(levelsWon >= 3, $"{levelsWon} levels won");
                Assert.Contains(ends, e => e.Name == "level_failed");
                // Coins come only from drops here, and every kind pays something.
                Assert.True(game.App.ApplicationScope.Resolve<ICoinsService>().Current >= 3 * levelsWon);

                // A won level refills the pool 1 s after it ends; a lost one 1 s after the defeat is reported, 2 s after the pair fell.
                foreach (var end in ends.Where(e => e.At < sink.Now() - 3))
                {
                    double delay = end.Name == "level_completed" ? 1.0 : 2.0;
                    Assert.Contains(refills, r => Math.Abs(r - end.At - delay) < 0.05);
                }
                Assert.True(refills.Count <= ends.Count);

                // Every kill goes back to its pool: no copies beyond what the first minutes needed.
                Assert.InRange(pools.Transform.ChildCount, 0, copiesAfterTwoMinutes + 6);
                Assert.True(enemies.GetEnemies().Count <= 12);

                var levels = scene.Resolve<ILevelManager>();
                atQuit = levels.GetProgressData();
                Assert.Equal(levelsWon, atQuit.Item3);
                Assert.Equal(levelsWon + 1, atQuit.Item1);
                Assert.Empty(game.Log.Errors);
            }

            using var again = new GameHarness(seed: 7, dataFolder: folder);
            again.Host.StepSeconds(1);
            var progress = again.App.SceneScope!.Resolve<ILevelManager>().GetProgressData();
            // The level restarts from its first wave; the other counters come back as they were.
            Assert.Equal((atQuit.Item1, atQuit.Item2, atQuit.Item3, atQuit.Item4), (progress.LevelIdForConfigs, progress.ViewSubLevel, progress.TotalSubLevel, progress.GlobalLevel));
        }
        finally
        {
            try { Directory.Delete(folder, true); } catch (IOException) { }
        }
    }
}
