using System.Numerics;
using AnvilRider.Game.Effects;
using AnvilRider.Game.Units;
using AnvilRider.Platform.Physics;
using AnvilRider.Tests.Support;
using Autofac;

namespace AnvilRider.Tests.Game.Units;

[Collection(AllocationCounting.NAME)]
public class SteadyBattleAllocationTests
{
    [Fact]
    public void Target_search_movement_and_physics_for_a_wave_allocate_nothing_per_step()
    {
        var units = new UnitFixture();
        var all = new List<UnitBase> { units.Mount(-3f, radius: 1.2f), units.Hero(-3f, y: 2f) };
        for (int i = 0; i < 38; i++)
            all.Add(units.Enemy(i % 3 == 0 ? EnemyType.Flying : EnemyType.Ground, 4f + i * 0.7f, y: i % 3 == 0 ? 2.4f : 0f, range: i % 4 == 0 ? 5f : 1f));
        var projectiles = new List<PhysicsBody>();
        for (int i = 0; i < 20; i++)
        {
            var shot = units.Host.World.CreateObject("Shot" + i);
            shot.Transform.Position = new Vector3(-2f + i * 0.5f, 1.5f, 0f);
            shot.AddComponent(new SphereCollider { Radius = 0.15f, IsTrigger = true });
            projectiles.Add(shot.AddComponent(new PhysicsBody { IsKinematic = true, Velocity = new Vector3(6f, 0f, 0f) }));
        }
        foreach (var unit in all) unit.SetState(units.MoveState(unit));
        units.Host.StepSeconds(1.5, 0.02f);

        long allocated = Allocations.LeastOf(3, () => units.Host.StepFrames(50, 0.02f));

        Assert.Equal(0, allocated);
        Assert.Contains(all, u => u.IsMove); // still walking, so movement is measured too
    }

    [Fact]
    public void A_weapon_the_hero_takes_up_has_its_hit_numbers_made_before_its_first_hit()
    {
        using var game = new GameHarness();
        game.RunUntilBattle();
        var hero = game.App.SceneScope!.Resolve<AnvilRider.Game.TrackerServices.IPlayerTrackerService>().GetPlayer().Single(u => !u.IsMount);
        var weapon = new AnvilRider.Game.Items.WeaponInstance(hero.Config.BaseWeaponConfig!.Value);
        weapon.Stats.Damage = 7919.4f; // a figure no other test shows
        float damage = weapon.Stats.Damage + hero.Stats.GetCurrentStatValue(AnvilRider.Game.Items.StatType.Damage);
        float critical = damage * hero.Stats.GetCritDamageMultiplier();
        // Another new figure first, so the measure below holds no first-call work of the cache itself.
        NumberText.Of(6007f);
        NumberText.Negative(6007f);

        hero.ApplyWeapon(weapon, hero.Transform);
        long before = GC.GetAllocatedBytesForCurrentThread();
        NumberText.Of(damage);
        NumberText.Negative(critical);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
    }
}
