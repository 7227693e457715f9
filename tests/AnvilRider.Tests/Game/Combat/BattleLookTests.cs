/*
 * Checks what a fight shows, and what showing it costs, by running the composed game and reading
 * its scene objects. The tests in a scene run until the battle starts, change something through
 * the inventory, a unit or the pools, step some frames and then look at materials, shadows,
 * effects or bars. Two further classes measure the allocations of constant hits and check that
 * health bars are lifted clear of one another. xUnit makes a new instance for each test case, so
 * the harness field gives every case its own game.
 */
using AnvilRider.Game.Effects;
using AnvilRider.Game.Items;
using AnvilRider.Game.Pooling;
using AnvilRider.Game.TrackerServices;
using AnvilRider.Game.Units;
using AnvilRider.Game.Units.Logic;
using AnvilRider.Platform.Core;
using AnvilRider.Platform.Rendering;
using AnvilRider.Tests.Support;
using Autofac;

namespace AnvilRider.Tests.Game.Combat;

/// <summary>What the fight looks like in the real composition: gear colours, the hero's sword, shadows, hit effects.</summary>
public sealed class BattleLookTests : IDisposable
{
    private readonly GameHarness _game = new();

    public void Dispose() => _game.Dispose();

    private IComponentContext Scene => _game.App.SceneScope!;
    private IPlayerTrackerService Players => Scene.Resolve<IPlayerTrackerService>();
    private IEnemyTrackerService Enemies => Scene.Resolve<IEnemyTrackerService>();
    private UnitBase MountUnit => Players.GetPlayer().Single(u => u.IsMount);
    private UnitBase HeroUnit => Players.GetPlayer().Single(u => u.IsHero);
    private World World => _game.Host.World;

    /// <summary>
    /// Takes the first database entry that matches and only puts it in the inventory. The unit
    /// takes the item in some time later, so callers step 0.8 s before they look at it.
    /// </summary>
    private void Equip(ItemOwnerType owner, ItemType type, ItemTier tier, ItemVariant variant = ItemVariant.Variant1)
    {
        var database = Scene.Resolve<ItemDatabaseSO>();
        var inventory = _game.App.ApplicationScope.Resolve<AnvilRider.Game.Inventory.IInventoryService>();
        inventory.Add(ItemInstanceBuilder.Create(database.Get(owner, type, tier, variant)[0], 5));
    }

    private static List<Material> ShownMaterials(UnitBase unit)
    {
        var renderers = new List<MeshRenderer>();
        unit.Transform.GameObject.GetComponentsInChildren(renderers);
        return renderers.Select(r => r.Material).ToList();
    }

    [Fact]
    public void Gear_keeps_its_own_colours_through_a_fight_of_steady_hits()
    {
        _game.RunUntilBattle();
        Equip(ItemOwnerType.Player, ItemType.Head, ItemTier.Tier4);
        Equip(ItemOwnerType.Player, ItemType.Body, ItemTier.Tier4);
        Equip(ItemOwnerType.Dino, ItemType.Body, ItemTier.Tier4);
        Equip(ItemOwnerType.Player, ItemType.ShootWeapon, ItemTier.Tier4, ItemVariant.Variant3);
        // Each piece is taken in while its equip flash is still lit.
        _game.Host.StepSeconds(0.8);

        // A hit before each of the 120 frames leaves no quiet frame in which a flash could run
        // out, so gear colours must survive flashes that keep restarting.
        for (int i = 0; i < 120; i++)
        {
            HeroUnit.Effects.OnDamage();
            MountUnit.Effects.OnDamage();
            _game.Host.StepFrames(1);
        }
        // Without hits the last flash can end; the colours are only comparable with their rest
        // values after that.
        _game.Host.StepSeconds(0.5);

        foreach (var unit in new[] { HeroUnit, MountUnit })
            foreach (var material in ShownMaterials(unit))
            {
                var glow = material.GetColor(Material.EMISSION_COLOR);
                // Checked apart from the rest colour, which is computed from the same material:
                // white must not pass even if it were the computed answer.
                Assert.NotEqual(EquipFlash.White, glow);
                Assert.Equal(EquipFlash.RestColor(material), glow);
            }
        Assert.Empty(_game.Log.Errors);
    }

    [Fact]
    public void A_ranged_weapon_puts_the_starting_sword_away_and_a_laser_hit_spawns_no_hit_effect()
    {
        _game.RunUntilBattle();
        var sword = HeroUnit.Transform.Find("Model/Sword")!.GameObject;
        Assert.True(sword.ActiveInHierarchy);
        Equip(ItemOwnerType.Player, ItemType.ShootWeapon, ItemTier.Tier2, ItemVariant.Variant5);
        _game.Host.StepSeconds(0.8);
        // ActiveInHierarchy above proved the sword could be seen; ActiveSelf here proves the sword
        // itself was switched off, not one of its parents.
        Assert.False(sword.ActiveSelf);

        // The first wave fights with fists and jaws: a spark could only come from the hero's weapon.
        var pools = World.FindComponent<PoolManager>()!;
        // Counts frames in which the enemies' summed health fell, not single hits: two enemies
        // struck in one frame count once. The sparks keep their highest count over the frames, so
        // one that has gone again by the end still shows.
        int hits = 0, sparksOut = 0;
        for (int i = 0; i < 900 && hits < 3; i++)
        {
            float before = Enemies.GetEnemies().Sum(e => e.Health.CurrentHP);
            _game.Host.StepFrames(1);
            if (Enemies.GetEnemies().Sum(e => e.Health.CurrentHP) < before) hits++;
            sparksOut = Math.Max(sparksOut, ActiveCopies(pools.Transform, "HitSpark"));
        }
        // The loop also ends after 900 frames; without three hits, the absence of sparks would
        // prove nothing.
        Assert.True(hits >= 3);
        Assert.Equal(0, sparksOut);
    }

    /// <summary>
    /// Looks at the pool's direct children only, so a copy parented elsewhere is not counted.
    /// Matching the start of the name accepts copies that carry a suffix.
    /// </summary>
    private static int ActiveCopies(Transform pool, string name)
    {
        int count = 0;
        for (int i = 0; i < pool.ChildCount; i++)
        {
            var child = pool.GetChild(i).GameObject;
            if (child.ActiveSelf && child.Name.StartsWith(name, StringComparison.Ordinal)) count++;
        }
        return count;
    }

    [Fact]
    public void An_enemy_s_shadow_goes_with_its_death_and_comes_back_with_its_next_spawn()
    {
        _game.RunUntilBattle();
        _game.Host.StepSeconds(0.5);
        var enemy = Enemies.GetEnemies()[0];
        var presenter = enemy.Transform.GameObject.GetComponent<EnemyPresenter>()!;
        Assert.NotNull(presenter.Shadow);
        Assert.True(presenter.Shadow!.ActiveSelf);

        // One more than the maximum health kills from whatever health is left. No frame is stepped
        // before the next checks, so the shadow must go within this call.
        enemy.Transform.GameObject.GetComponent<IDamageable>()!.TakeDamage(enemy.Health.MaxHP + 1f, isCrit: false);
        Assert.False(presenter.Shadow.ActiveSelf);
        Assert.False(presenter.IsAlive);
        _game.Host.StepSeconds(0.5);
        Assert.False(presenter.Shadow.ActiveSelf);

        var pools = World.FindComponent<PoolManager>()!;
        var again = pools.Get(enemy.Config.UnitPoolKey, System.Numerics.Vector3.Zero, System.Numerics.Quaternion.Identity)!;
        // Read straight after Get, with no frame between: the shadow must already be on when the
        // pool hands the copy out.
        Assert.True(again.GetComponent<EnemyPresenter>()!.Shadow!.ActiveSelf);
    }

    [Fact]
    public void A_damage_number_rises_from_its_point_along_world_up_even_when_the_unit_is_tipped()
    {
        _game.RunUntilBattle();
        _game.Host.StepSeconds(0.5);
        var enemy = Enemies.GetEnemies()[0];
        var point = enemy.Context.TextPoint!.Transform;
        // A quarter turn about Z lays the parent's up axis flat: a lift of 0.1 along it would
        // leave Y near 0, while a lift along world up gives X 0 and Y 0.1.
        point.Parent!.LocalRotation = System.Numerics.Quaternion.CreateFromAxisAngle(System.Numerics.Vector3.UnitZ, MathF.PI / 2f);
        var before = new List<DamageText>();
        World.FindComponents(before);
        // Only the active numbers are remembered, so the new one is found below whether it is a
        // new object or an inactive one used again.
        var shown = before.Where(d => d.GameObject.ActiveSelf).ToHashSet();

        enemy.SpawnDamageText(3f, isCrit: false);

        var after = new List<DamageText>();
        World.FindComponents(after);
        var number = after.Single(d => d.GameObject.ActiveSelf && !shown.Contains(d));
        var lift = number.Transform.Position - point.Position;
        Assert.Equal(0f, lift.X, 3);
        Assert.Equal(0.1f, lift.Y, 3);
    }
}

/// <summary>
/// Measures the hits alone: ticking is switched off, the pools are filled and the code is warmed up
/// before any bytes are counted.
/// </summary>
[Collection(AllocationCounting.NAME)]
public sealed class HitEveryFrameAllocationTests : IDisposable
{
    private readonly GameHarness _game = new();

    public void Dispose() => _game.Dispose();

    [Fact]
    public void A_held_fight_with_every_enemy_hit_in_every_frame_allocates_nothing()
    {
        _game.RunUntilBattle();
        _game.Host.StepSeconds(1.5);
        var scene = _game.App.SceneScope!;
        var pool = scene.Resolve<IPoolService>();
        // Copied to lists, so the loops in Hits run over a fixed set, and a foreach over a List
        // allocates no enumerator.
        var enemies = scene.Resolve<IEnemyTrackerService>().GetEnemies().ToList();
        var pair = scene.Resolve<IPlayerTrackerService>().GetPlayer().ToList();
        Assert.NotEmpty(enemies);
        // Nobody ticks, so nobody dies or spawns: only the hits' own work is left.
        foreach (var unit in enemies.Concat(pair)) unit.Transform.GameObject.GetComponent<UnitPresenter>()!.Enabled = false;
        int frame = 0;
        void Hits()
        {
            for (int f = 0; f < 30; f++, frame++)
            {
                foreach (var enemy in enemies)
                {
                    // Zero damage runs the hit without wearing the enemy down. Every eighth frame
                    // is a crit, and the frame number runs on across windows: frames 0 to 29 hold
                    // four (0, 8, 16, 24), frames 90 to 119 only three (96, 104, 112).
                    enemy.TakeDamage(0f, isCrit: (frame & 7) == 0);
                    pool.Get(WorldTemplates.HIT_SPARK, enemy.Transform.Position, System.Numerics.Quaternion.Identity);
                }
                foreach (var unit in pair) unit.Effects.OnDamage();
                _game.Host.StepFrames(1);
            }
        }
        // Two seconds fill the pools to what a hit every frame keeps in the air; then windows run
        // until one compiles no method, so a tier-up of the runtime's compiler is not counted.
        for (int i = 0; i < 4; i++) Hits();
        for (int i = 0; i < 20; i++)
        {
            // The count covers the whole process, so compiling on another thread also asks for
            // another window, up to 20.
            long compiled = System.Runtime.JitInfo.GetCompiledMethodCount();
            Hits();
            if (System.Runtime.JitInfo.GetCompiledMethodCount() == compiled) break;
        }
        // The least of several windows hides a cost that falls in only some of them. This single
        // window, taken right after the warm-up, bounds that: under 1024 bytes, where the least
        // must be exactly 0.
        long each = GC.GetAllocatedBytesForCurrentThread();
        Hits();
        long once = GC.GetAllocatedBytesForCurrentThread() - each;
        Assert.Equal(0, Allocations.LeastOf(4, Hits));
        Assert.True(once < 1024, $"one window of hits allocated {once} B");
    }
}

public sealed class HealthBarStackingTests : IDisposable
{
    private readonly GameHarness _game = new();

    public void Dispose() => _game.Dispose();

    [Theory]
    // Bars met in a played game: set one bar height above the other, rounding put them a hair closer.
    [InlineData(-72.76682f, 125.05103f, -81.42916f, 126.00159f)]
    [InlineData(-125.495186f, 124.94532f, -133.69589f, 125.89774f)]
    [InlineData(0f, 0f, 0f, 0f)]
    public void Stacking_settles_even_where_rounding_leaves_a_lifted_bar_a_hair_too_close(float x0, float y0, float x1, float y1)
    {
        // The third bar stands 5 to the right of the second at the same height, so these two
        // cannot both stay where they are.
        var at = new[] { new System.Numerics.Vector2(x0, y0), new System.Numerics.Vector2(x1, y1), new System.Numerics.Vector2(x1 + 5f, y1) };
        var lift = new float[3];
        HealthBarStacker.Stack(3, at, lift);
        // Compares each pair once: 1 with 0, then 2 with 0 and 1. The 0.02 allows for rounding in
        // the sums.
        for (int i = 0; i < 3; i++)
            for (int j = 0; j < i; j++)
                Assert.True(MathF.Abs(at[i].Y + lift[i] - (at[j].Y + lift[j])) >= HealthBarStacker.Footprint.Y - 0.02f, $"bars {i} and {j} overlap");
        // The first bar given keeps its place; the later ones make way.
        Assert.Equal(0f, lift[0]);
    }

    [Fact]
    public void Bars_of_enemies_standing_together_are_lifted_apart_and_settle_back_when_alone()
    {
        _game.RunUntilBattle();
        _game.Host.StepSeconds(1.0);
        var enemies = _game.App.SceneScope!.Resolve<IEnemyTrackerService>().GetEnemies().Take(2).ToList();
        Assert.Equal(2, enemies.Count);
        foreach (var enemy in enemies)
        {
            // With its presenter off the enemy does not walk out of the shared spot; the tiny hit
            // below brings its bar up without killing it.
            enemy.Transform.GameObject.GetComponent<UnitPresenter>()!.Enabled = false;
            enemy.Transform.Position = new System.Numerics.Vector3(6f, 0.4f, 1.2f);
            enemy.TakeDamage(0.01f, isCrit: false);
        }
        _game.Host.StepSeconds(0.5);
        var anchors = enemies.Select(e => ((HealthBarPresenter)e.Context.HealthBarPresenter!).ProgressObject!
            .GetComponent<AnvilRider.Platform.UI.WorldAnchoredUI>()!).ToList();
        Assert.All(anchors, a => Assert.True(a.GameObject.ActiveInHierarchy));
        // Both enemies stand on one point, so the difference of their offsets is the distance
        // between the bars.
        float apart = MathF.Abs(anchors[0].ScreenOffset.Y - anchors[1].ScreenOffset.Y);
        Assert.True(apart >= HealthBarStacker.Footprint.Y - 0.5f, $"bars {apart} apart");

        // Far apart on the road, neither needs a lift any more.
        enemies[1].Transform.Position = new System.Numerics.Vector3(12f, 0.4f, 1.2f);
        _game.Host.StepSeconds(0.5);
        Assert.All(anchors, a => Assert.Equal(0f, a.ScreenOffset.Y, 1));
    }

    [Fact]
    public void An_enemys_bar_over_the_pairs_bar_is_lifted_clear_of_it_and_the_pairs_bar_stays_put()
    {
        _game.RunUntilBattle();
        _game.Host.StepSeconds(1.0);
        var scene = _game.App.SceneScope!;
        var mount = scene.Resolve<IPlayerTrackerService>().GetPlayer().Single(u => u.IsMount);
        // The pair's bar hangs on the shared health, not on the mount, though a hit on the mount
        // brings it up.
        var pair = _game.Host.World.FindComponent<AnvilRider.Game.Units.Health.SharedHealthController>()!;
        var pairBar = ((HealthBarPresenter)pair.HealthBar!).ProgressObject!.GetComponent<AnvilRider.Platform.UI.WorldAnchoredUI>()!;
        mount.TakeDamage(1f, isCrit: false);
        var enemy = scene.Resolve<IEnemyTrackerService>().GetEnemies()[0];
        enemy.Transform.GameObject.GetComponent<UnitPresenter>()!.Enabled = false;
        var enemyBar = ((HealthBarPresenter)enemy.Context.HealthBarPresenter!).ProgressObject!.GetComponent<AnvilRider.Platform.UI.WorldAnchoredUI>()!;
        // A flyer right over the rider: its bar would lie exactly on the pair's.
        enemy.Transform.Position += pairBar.WorldPoint - enemyBar.WorldPoint;
        enemy.TakeDamage(0.01f, isCrit: false);
        _game.Host.StepSeconds(0.5);

        Assert.True(pairBar.GameObject.ActiveInHierarchy);
        Assert.True(enemyBar.GameObject.ActiveInHierarchy);
        // Compared exactly, since the pair's bar may not move at all; the enemy's offset below is
        // read with its sign, so only a lift upwards passes.
        Assert.Equal(0f, pairBar.ScreenOffset.Y);
        Assert.True(enemyBar.ScreenOffset.Y >= HealthBarStacker.Footprint.Y - 0.5f, $"the enemy's bar lifted {enemyBar.ScreenOffset.Y}");
    }
}
