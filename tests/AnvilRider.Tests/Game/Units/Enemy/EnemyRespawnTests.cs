using System.Numerics;
using AnvilRider.Game.Data;
using AnvilRider.Game.Level;
using AnvilRider.Game.Pooling;
using AnvilRider.Game.TrackerServices;
using AnvilRider.Game.Units;
using AnvilRider.Game.Units.Combat;
using AnvilRider.Platform.Core;
using AnvilRider.Tests.Support;
using Autofac;

namespace AnvilRider.Tests.Game.Units.Enemies;

/// <summary>A pooled enemy lives many times on the same object; each life must start as a new enemy's would.</summary>
[Collection(AllocationCounting.NAME)]
public sealed class EnemyRespawnTests : IDisposable
{
    private readonly GameHarness _game = new();

    public void Dispose() => _game.Dispose();

    private IComponentContext Scene => _game.App.SceneScope!;
    private World World => _game.Host.World;

    private sealed record Life(float MaxHP, float HP, UnitStateType State, bool Died, int Weapons, int Behaviours,
        float Damage, float Cooldown, float Timer, bool HasTarget, bool Flashing, Vector3 ModelScale, int Flashed, bool Tracked);

    private Life LifeOf(EnemyPresenter presenter)
    {
        var enemy = presenter.Enemy!;
        var attack = (UnitAttack)enemy.AttackService;
        var behaviour = attack.Service.Behaviours[0];
        return new Life(enemy.Health.MaxHP, enemy.Health.CurrentHP, enemy.State, enemy.IsDied, attack.Weapons.Count,
            attack.Service.Behaviours.Count, attack.Weapons[0].Stats.Damage, attack.Weapons[0].Stats.Cooldown,
            ((AttackBehaviour)behaviour).Timer, ((AttackBehaviour)behaviour).Target != null, enemy.Effects.Flash.IsFlashing,
            enemy.Effects.BounceEffect.BaseScale, enemy.Effects.Flash.MaterialCount, TrackerHas(presenter));
    }

    private bool TrackerHas(EnemyPresenter presenter) =>
        presenter.Enemy != null && Scene.Resolve<IEnemyTrackerService>().GetEnemies().Contains(presenter.Enemy);

    // Far to the right of the pair, so the enemy stands unseen by both sides until the test moves it.
    private EnemyPresenter Spawn(string kind, EnemyPresenter? wanted = null)
    {
        var config = Scene.Resolve<AssetCatalog>().Get<UnitConfigSO>(kind);
        var pool = Scene.Resolve<IPoolService>();
        var spawner = World.FindComponent<EnemyWaveSpawner>()!;
        var mount = Scene.Resolve<IPlayerTrackerService>().GetPlayer().Single(u => u.IsMount);
        var at = spawner.SpawnPosition(spawner.EnemySpawnPoints[0], config);
        at.X = mount.Transform.Position.X + 60f;
        // The pool hands its copies out in turn: take them until the wanted one comes, then give the others back.
        var others = new List<GameObject>();
        while (true)
        {
            var obj = pool.Get(config.UnitPoolKey, at, Quaternion.Identity)!;
            var presenter = obj.GetComponent<EnemyPresenter>()!;
            if (wanted == null || presenter == wanted)
            {
                foreach (var other in others) pool.Return(config.UnitPoolKey, other);
                return presenter;
            }
            others.Add(obj);
        }
    }

    private void HitToDeath(EnemyPresenter presenter)
    {
        var enemy = presenter.Enemy!;
        enemy.TakeDamage(enemy.Health.CurrentHP * 0.5f, false); // a flash and a bounce under way too
        _game.Host.StepFrames(1);
        enemy.TakeDamage(enemy.Health.CurrentHP + 1f, false);
        _game.Host.StepSeconds(4.0); // the death plays and the copy goes back to its pool
        Assert.Null(presenter.Enemy);
    }

    [Theory]
    [InlineData("Grunt")]
    [InlineData("Slinger")]
    [InlineData("Bomber")]
    public void A_respawned_enemy_starts_as_a_new_one_with_its_damage_scaled_once(string kind)
    {
        _game.RunUntilBattle();
        var presenter = Spawn(kind);
        var fresh = LifeOf(presenter);
        HitToDeath(presenter);

        for (int life = 2; life <= 3; life++)
        {
            Assert.Same(presenter, Spawn(kind, presenter));
            Assert.Equal(fresh, LifeOf(presenter));
            HitToDeath(presenter);
        }
        Assert.False(TrackerHas(presenter));
    }

    [Fact]
    public void A_respawned_enemy_walks_to_the_pair_and_hurts_it()
    {
        _game.RunUntilBattle();
        var presenter = Spawn("Grunt");
        HitToDeath(presenter);
        Spawn("Grunt", presenter);
        var enemy = presenter.Enemy!;
        var mount = Scene.Resolve<IPlayerTrackerService>().GetPlayer().Single(u => u.IsMount);
        enemy.Transform.Position = new Vector3(mount.Transform.Position.X + 4f, enemy.Transform.Position.Y, enemy.Transform.Position.Z);
        enemy.SetState(Scene.Resolve<UnitWorld>().MoveState(enemy));
        float before = HealthOfPool();

        _game.Host.StepSeconds(6.0);

        Assert.True(HealthOfPool() < before, "the respawned grunt never hit the pair");
    }

    private float HealthOfPool() => World.FindComponent<AnvilRider.Game.Units.Health.SharedHealthController>()!.Health!.CurrentHP;

    [Theory]
    [InlineData("Grunt")]
    [InlineData("Slinger")]
    public void Spawning_a_pooled_enemy_again_allocates_nothing(string kind)
    {
        _game.RunUntilBattle();
        var presenter = Spawn(kind);
        var config = Scene.Resolve<AssetCatalog>().Get<UnitConfigSO>(kind);
        var pool = (PoolManager)Scene.Resolve<IPoolService>();
        void Again()
        {
            pool.Return(config.UnitPoolKey, presenter.GameObject);
            pool.Get(config.UnitPoolKey, new Vector3(200f, 0f, 0f), Quaternion.Identity);
        }
        // The pool hands copies out in turn: with a single copy queued the same one comes back.
        while (pool.QueuedCount(config.UnitPoolKey) > 0) pool.Get(config.UnitPoolKey, new Vector3(300f, 0f, 0f), Quaternion.Identity);
        for (int i = 0; i < 3; i++) Again();

        long allocated = Allocations.LeastOf(5, () => { for (int i = 0; i < 10; i++) Again(); });

        Assert.Equal(0, allocated);
        Assert.NotNull(presenter.Enemy);
    }

    // The copies queued since the pool was filled were built ahead; once they are all out, the pool makes one as it is asked.
    private List<EnemyPresenter> TakeQueued(string kind, out PoolManager pool, out UnitConfigSO config)
    {
        config = Scene.Resolve<AssetCatalog>().Get<UnitConfigSO>(kind);
        pool = (PoolManager)Scene.Resolve<IPoolService>();
        var taken = new List<EnemyPresenter>();
        while (pool.QueuedCount(config.UnitPoolKey) > 0)
            taken.Add(pool.Get(config.UnitPoolKey, new Vector3(300f, 0f, 0f), Quaternion.Identity)!.GetComponent<EnemyPresenter>()!);
        return taken;
    }

    [Theory]
    [InlineData("Grunt")]
    [InlineData("Slinger")]
    [InlineData("Bomber")]
    public void A_copy_built_ahead_starts_its_first_life_as_a_copy_made_in_the_battle(string kind)
    {
        _game.RunUntilBattle();
        var ahead = TakeQueued(kind, out var pool, out var config);
        Assert.NotEmpty(ahead);
        var made = pool.Get(config.UnitPoolKey, new Vector3(300f, 0f, 0f), Quaternion.Identity)!.GetComponent<EnemyPresenter>()!;
        Assert.DoesNotContain(made, ahead);

        var fresh = LifeOf(made);
        Assert.Equal(fresh, LifeOf(ahead[^1]));
        Assert.True(TrackerHas(ahead[^1]));
        // The bar was left alone while the copy waited: hidden at full by the first life, as on a new copy.
        var bar = ahead[^1].GetComponentInChildren<AnvilRider.Game.Effects.HealthBarPresenter>(includeInactive: true)!;
        var madeBar = made.GetComponentInChildren<AnvilRider.Game.Effects.HealthBarPresenter>(includeInactive: true)!;
        Assert.Equal((madeBar.ProgressObject!.ActiveSelf, madeBar.CurrentFill, madeBar.Awoken, madeBar.Started),
            (bar.ProgressObject!.ActiveSelf, bar.CurrentFill, bar.Awoken, bar.Started));
        HitToDeath(ahead[^1]);
        Assert.Same(ahead[^1], Spawn(kind, ahead[^1]));
        Assert.Equal(fresh, LifeOf(ahead[^1]));
    }

    [Theory]
    [InlineData("Grunt")]
    [InlineData("Slinger")]
    public void The_first_life_of_a_copy_built_ahead_allocates_little_more_than_its_activation(string kind)
    {
        _game.RunUntilBattle();
        var config = Scene.Resolve<AssetCatalog>().Get<UnitConfigSO>(kind);
        var pool = (PoolManager)Scene.Resolve<IPoolService>();
        int queued = pool.QueuedCount(config.UnitPoolKey);
        Assert.True(queued >= 2, $"only {queued} copies queued");
        long least = long.MaxValue;
        for (int i = 0; i < queued; i++)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            pool.Get(config.UnitPoolKey, new Vector3(300f, 0f, 0f), Quaternion.Identity);
            least = Math.Min(least, GC.GetAllocatedBytesForCurrentThread() - before);
        }
        // About 2 KB go to the components' first activation (bodies, renderers, the bar); building the
        // enemy, its weapon and the model's pose at the first spawn added 7-9 KB more.
        Assert.InRange(least, 0, 3 * 1024);
    }

    [Fact]
    public void A_wave_sent_back_and_spawned_again_to_a_new_battle_allocates_nothing()
    {
        _game.RunUntilBattle();
        var tracker = Scene.Resolve<IEnemyTrackerService>();
        var spawner = World.FindComponent<EnemyWaveSpawner>()!;
        var wave = Scene.Resolve<AssetCatalog>().All<LevelConfigSO>().First().Waves[0];
        var bus = Scene.Resolve<AnvilRider.Game.Game.IGameEventBus>();
        // As after a defeat: the enemies go back, then the next battle spawns its wave and starts.
        void Battle()
        {
            tracker.ReturnToPool();
            spawner.SpawnWave(wave);
            bus.Raise(new AnvilRider.Game.Events.StartBattleEvent());
            _game.Host.StepFrames(10);
        }
        for (int i = 0; i < 4; i++) Battle();

        long allocated = Allocations.LeastOf(5, () => { for (int i = 0; i < 3; i++) Battle(); });

        Assert.Equal(0, allocated);
        Assert.NotEmpty(tracker.GetEnemies());
        Assert.Contains(tracker.GetEnemies(), e => e.State == UnitStateType.Move);
    }
}
