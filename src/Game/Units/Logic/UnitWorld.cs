/*
 * Carries one set of scene services to the unit presenters, which keep it from Construct and read
 * it when they build a unit, subscribe to events or return to the pool. The properties have no
 * setters, so presenters given the same world share the same trackers, bus and pool for its whole
 * life.
 */
using AnvilRider.Game.Game;
using AnvilRider.Game.Managers;
using AnvilRider.Game.Pooling;
using AnvilRider.Game.TrackerServices;
using AnvilRider.Platform.Logging;
using AnvilRider.Platform.Randomness;

namespace AnvilRider.Game.Units;

/// <summary>The scene services every unit presenter needs, handed over as one.</summary>
public sealed class UnitWorld
{
    public UnitWorld(ICoroutineRunner runner, IGameEventBus eventBus, IEnemyTrackerService enemyTracker,
        IPlayerTrackerService playerTracker, IPoolService pool, IGameManager gameManager, IRandom random, ILog log,
        IUnitCombatFactory combat, HeroStatsService heroStats, MountStatsService mountStats)
    {
        Runner = runner;
        EventBus = eventBus;
        EnemyTracker = enemyTracker;
        PlayerTracker = playerTracker;
        Pool = pool;
        GameManager = gameManager;
        Random = random;
        Log = log;
        HeroStats = heroStats;
        MountStats = mountStats;
        // Wrapped once here, so units built from this world get the same log and combat factory.
        Services = new UnitServices(log, combat);
    }

    public ICoroutineRunner Runner { get; }
    public IGameEventBus EventBus { get; }
    public IEnemyTrackerService EnemyTracker { get; }
    public IPlayerTrackerService PlayerTracker { get; }
    public IPoolService Pool { get; }
    public IGameManager GameManager { get; }
    public IRandom Random { get; }
    public ILog Log { get; }
    public HeroStatsService HeroStats { get; }
    public MountStatsService MountStats { get; }
    public UnitServices Services { get; }

    /// <summary>
    /// Makes a new state per call, bound to the given unit; UnitPresenter calls it on battle start
    /// for living units only.
    /// </summary>
    public MoveToUnitState MoveState(UnitBase unit) =>
        new(unit, PlayerTracker, EnemyTracker, GameManager, Runner, Random);
}
