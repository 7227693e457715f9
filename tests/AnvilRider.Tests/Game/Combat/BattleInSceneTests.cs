using System.Numerics;
using AnvilRider.Game.EconomyServices;
using AnvilRider.Game.Managers;
using AnvilRider.Game.Pooling;
using AnvilRider.Game.TrackerServices;
using AnvilRider.Game.Units;
using AnvilRider.Game.Units.Health;
using AnvilRider.Platform.Analytics;
using AnvilRider.Platform.Animation;
using AnvilRider.Platform.Physics;
using AnvilRider.Tests.Support;
using Autofac;

namespace AnvilRider.Tests.Game.Combat;

/// <summary>The real composition: the hero on the dinosaur meets the first level's waves on the road.</summary>
[Collection(AllocationCounting.NAME)]
public sealed class BattleInSceneTests : IDisposable
{
    internal sealed class RecordingSink : IAnalyticsSink
    {
        public List<string> Events { get; } = new();

        public void Record(string eventName, IReadOnlyList<KeyValuePair<string, object?>> values) => Events.Add(eventName);
    }

    private readonly RecordingSink _analytics = new();
    private readonly GameHarness _game;

    public BattleInSceneTests() => _game = new GameHarness(o => o with { Analytics = _analytics });

    public void Dispose() => _game.Dispose();

    private IComponentContext Scene => _game.App.SceneScope!;
    private IPlayerTrackerService Players => Scene.Resolve<IPlayerTrackerService>();
    private IEnemyTrackerService Enemies => Scene.Resolve<IEnemyTrackerService>();
    private ILevelManager Levels => Scene.Resolve<ILevelManager>();
    private PoolManager Pools => (PoolManager)Scene.Resolve<IPoolService>();
    private UnitBase MountUnit => Players.GetPlayer().Single(u => u.IsMount);
    private UnitBase HeroUnit => Players.GetPlayer().Single(u => u.IsHero);
    private UnitCompositeController Composite => _game.Host.World.Find("Units")!.GetComponent<UnitCompositeController>()!;
    private SharedHealthService Pool => _game.Host.World.Find("Units")!.GetComponent<SharedHealthController>()!.Health!;
    private int Coins => _game.App.ApplicationScope.Resolve<ICoinsService>().Current;

    [Fact]
    public void Battle_start_spawns_the_first_wave_ahead_on_the_road_and_both_sides_close_in()
    {
        _game.Host.StepSeconds(1.0);
        Assert.Equal(2, Players.GetPlayer().Count);
        Assert.Empty(Enemies.GetEnemies());
        // The hero sits in the saddle, and the pair shares one pool of the two base healths.
        Assert.True(HeroUnit.Transform.Position.Y > 1f);
        Assert.Equal((300f, 300f), (Pool.CurrentHP, Pool.MaxHP));

        _game.RunUntilBattle();
        // Level 1, wave 1: two grunts, standing on the road well ahead of the mount.
        Assert.Equal(new[] { "Grunt", "Grunt" }, Enemies.GetEnemies().Select(e => e.Config.ModelKey));
        float mountStart = MountUnit.Transform.Position.X;
        foreach (var enemy in Enemies.GetEnemies())
        {
            var p = enemy.Transform.Position;
            Assert.True(p.X > mountStart + 5f, $"{p}");
            Assert.Equal(0f, p.Y, 3);
            Assert.InRange(p.Z, 0.7f, 2.05f);
            Assert.Equal(UnitStateType.Move, enemy.State);
        }
        float[] enemyStart = Enemies.GetEnemies().Select(e => e.Transform.Position.X).ToArray();

        _game.Host.StepSeconds(1.0);
        Assert.True(MountUnit.Transform.Position.X > mountStart);
        for (int i = 0; i < enemyStart.Length; i++) Assert.True(Enemies.GetEnemies()[i].Transform.Position.X < enemyStart[i]);
        float heroToMount = HeroUnit.Transform.Position.X - MountUnit.Transform.Position.X;
        _game.Host.StepSeconds(3.0);
        Assert.Equal(heroToMount, HeroUnit.Transform.Position.X - MountUnit.Transform.Position.X, 3);
        Assert.Empty(_game.Log.Errors);

        // Only the road answers a ray masked to its layer, straight down from above a unit.
        var physics = PhysicsWorld.Of(_game.Host.World);
        var above = MountUnit.Transform.Position + new Vector3(0f, 10f, 0f);
        Assert.True(physics.Raycast(above, -Vector3.UnitY, out var hit, 20f, PhysicsLayers.Mask("Road")));
        Assert.Equal(("RoadCollider", 0f), (hit.Collider.GameObject.Name, MathF.Round(hit.Point.Y, 4)));
        Assert.True(physics.Raycast(above, -Vector3.UnitY, out var any, 20f));
        Assert.NotEqual("RoadCollider", any.Collider.GameObject.Name);
    }

    [Fact]
    public void A_killed_enemy_pays_at_once_sinks_for_a_second_and_goes_back_to_its_pool_and_the_last_one_wins_the_wave()
    {
        _game.RunUntilBattle();
        var first = Enemies.GetEnemies()[0];
        var second = Enemies.GetEnemies()[1];
        int queued = Pools.QueuedCount("Grunt");
        int coins = Coins;

        Kill(first);
        // Grunts are worth 3 coins, paid at the moment of death.
        Assert.Equal(coins + 3, Coins);
        Assert.Equal(UnitStateType.Dead, first.State);
        _game.Host.StepFrame();
        Assert.True(first.Animator!.IsInState(AnimationHashes.Get(AnimationType.Death)));
        Kill(first);
        Assert.Equal(coins + 3, Coins);

        _game.Host.StepSeconds(0.5);
        Kill(second);
        // The first one is still sinking: it keeps its place in the tracker until it is under the road.
        Assert.Contains(first, Enemies.GetEnemies());
        _game.Host.StepSeconds(0.55);
        Assert.DoesNotContain(first, Enemies.GetEnemies());
        Assert.False(first.Transform.GameObject.ActiveSelf);
        Assert.Equal(0, Levels.GetProgressData().CurrentWaveIndex);

        _game.Host.StepSeconds(0.5);
        Assert.Empty(Enemies.GetEnemies());
        Assert.Equal(queued + 2, Pools.QueuedCount("Grunt"));
        Assert.Equal(1, Levels.GetProgressData().CurrentWaveIndex);
        // The next wave enters half a second of real time later.
        _game.Host.StepSeconds(0.6);
        Assert.Equal(3, Enemies.GetEnemies().Count);
        Assert.Empty(_game.Log.Errors);
    }

    [Fact]
    public void An_emptied_pool_is_one_defeat_the_level_restarts_and_the_pool_refills_a_second_after_the_level_ends()
    {
        _game.RunUntilBattle();
        _game.Host.StepSeconds(0.5);
        var enemies = Enemies.GetEnemies().ToArray();

        Pool.TakeDamage(MountUnit, 10_000f);
        Assert.Equal(0f, Pool.CurrentHP);
        Assert.True(MountUnit.IsDied && HeroUnit.IsDied);
        _game.Host.StepFrame();
        Assert.True(MountUnit.Animator!.IsInState(AnimationHashes.Get(AnimationType.Death)));
        Assert.Equal("level_failed", _analytics.Events[^1]);

        // An item equipped meanwhile rescales the pool to its floor of 1; emptying it again is the same defeat.
        Pool.RecalculateMaxHP(400f);
        Assert.Equal(1f, Pool.CurrentHP);
        Pool.TakeDamage(HeroUnit, 5f);
        Assert.Equal(1, Composite.DefeatCount);

        _game.Host.StepSeconds(1.05);
        Assert.Equal(0f, Pool.CurrentHP);
        Assert.All(enemies, e => Assert.Contains(e, Enemies.GetEnemies()));
        _game.Host.StepSeconds(1.0);
        // One second after the level ended: full again, and the wave's enemies are back in their pool.
        Assert.Equal((400f, 400f), (Pool.CurrentHP, Pool.MaxHP));
        Assert.All(enemies, e => Assert.False(e.Transform.GameObject.ActiveSelf));
        _game.Host.StepSeconds(1.1);
        Assert.Equal((1, 0), (Levels.GetProgressData().LevelIdForConfigs, Levels.GetProgressData().CurrentWaveIndex));
        Assert.Equal(2, Enemies.GetEnemies().Count);
        Assert.Equal(UnitStateType.Move, MountUnit.State);
        Assert.Equal(1, _analytics.Events.Count(e => e == "level_failed"));
        Assert.Empty(_game.Log.Errors);
    }

    [Fact]
    public void Equipped_weapons_reach_their_unit_after_the_item_delay_and_other_items_change_no_weapon()
    {
        _game.RunUntilBattle();
        var database = Scene.Resolve<AnvilRider.Game.Items.ItemDatabaseSO>();
        var inventory = _game.App.ApplicationScope.Resolve<AnvilRider.Game.Inventory.IInventoryService>();
        AnvilRider.Game.Items.ItemInstance Item(AnvilRider.Game.Items.ItemOwnerType owner, AnvilRider.Game.Items.ItemType type, AnvilRider.Game.Items.ItemVariant variant) =>
            AnvilRider.Game.Items.ItemInstanceBuilder.Create(database.Get(owner, type, AnvilRider.Game.Items.ItemTier.Tier1, variant)[0], 5);
        string Weapons(UnitBase unit) => string.Join(",", ((AnvilRider.Game.Units.Combat.UnitAttack)unit.AttackService).Weapons.Select(w => w.Config.AssetKey));
        Assert.Equal(("HeroBow", "DinoJaws"), (Weapons(HeroUnit), Weapons(MountUnit)));

        // A laser for the hero; the mammoth's tusks and the armour change stats only (a mount item reaches whichever mount is present).
        inventory.Add(Item(AnvilRider.Game.Items.ItemOwnerType.Player, AnvilRider.Game.Items.ItemType.ShootWeapon, AnvilRider.Game.Items.ItemVariant.Variant5));
        inventory.Add(Item(AnvilRider.Game.Items.ItemOwnerType.Mammoth, AnvilRider.Game.Items.ItemType.MeleeWeapon, AnvilRider.Game.Items.ItemVariant.Variant1));
        inventory.Add(Item(AnvilRider.Game.Items.ItemOwnerType.Player, AnvilRider.Game.Items.ItemType.Body, AnvilRider.Game.Items.ItemVariant.Variant1));
        inventory.Add(Item(AnvilRider.Game.Items.ItemOwnerType.Dino, AnvilRider.Game.Items.ItemType.Head, AnvilRider.Game.Items.ItemVariant.Variant1));
        _game.Host.StepSeconds(0.6);
        Assert.Equal(("HeroBow", "DinoJaws"), (Weapons(HeroUnit), Weapons(MountUnit)));

        _game.Host.StepSeconds(0.2);
        // The laser replaces the bow (same attack model), its damage from the item; the mount keeps its jaws.
        Assert.Equal(("HeroLaser", "DinoJaws"), (Weapons(HeroUnit), Weapons(MountUnit)));
        var laser = ((AnvilRider.Game.Units.Combat.UnitAttack)HeroUnit.AttackService).Weapons[0];
        Assert.True(laser.Stats.Damage >= 4f);
        Assert.Empty(_game.Log.Errors);
    }

    [Fact]
    public void Steady_battle_frames_of_shooting_swinging_and_walking_allocate_nothing()
    {
        _game.RunUntilBattle();
        _game.Host.StepSeconds(2.0);
        Assert.NotEmpty(Enemies.GetEnemies());

        // Spawns and deaths are events of their own; some windows of a third of a second hold neither.
        long allocated = Allocations.LeastOf(6, () => _game.Host.StepFrames(20));

        Assert.Equal(0, allocated);
    }

    private static void Kill(UnitBase enemy) =>
        enemy.Transform.GameObject.GetComponent<AnvilRider.Game.Units.Logic.IDamageable>()!.TakeDamage(enemy.Health.MaxHP + 1f, isCrit: false);
}
