/*
 * Guards the battle's per-frame code against heap allocations, once for a crowded wave and once
 * for pooled damage numbers. Each test first sets up its objects and runs them for a while, so
 * that one-time costs fall before the measurement. It then measures repeated runs and expects zero
 * bytes. Each ends with a check that the measured work really took place.
 */
using System.Numerics;
using AnvilRider.Game.Effects;
using AnvilRider.Game.Units;
using AnvilRider.Platform.Physics;
using AnvilRider.Tests.Support;
using Autofac;

namespace AnvilRider.Tests.Game.Units;

/// <summary>
/// Tests in the same xUnit collection do not run in parallel with each other, which keeps their
/// allocations out of one another's counts.
/// </summary>
[Collection(AllocationCounting.NAME)]
public class SteadyBattleAllocationTests
{
    [Fact]
    public void Target_search_movement_and_physics_for_a_wave_allocate_nothing_per_step()
    {
        var units = new UnitFixture();
        var all = new List<UnitBase> { units.Mount(-3f, radius: 1.2f), units.Hero(-3f, y: 2f) };
        // Of the 38 enemies 13 fly (i = 0, 3, ... 36) and 10 have the long range. They stand from
        // x = 4 to 29.9, so some are still walking when the measurement ends.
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
        // 75 steps of warm-up, enough for start delays to pass and for first-use allocations to
        // happen outside the count.
        units.Host.StepSeconds(1.5, 0.02f);

        long allocated = Allocations.LeastOf(3, () => units.Host.StepFrames(50, 0.02f));

        Assert.Equal(0, allocated);
        Assert.Contains(all, u => u.IsMove); // still walking, so movement is measured too
    }

    [Fact]
    public void A_hit_number_shows_an_amount_never_shown_before_without_making_a_string()
    {
        using var game = new GameHarness();
        game.RunUntilBattle();
        // The pool lives in the scene's scope, so the game must have reached the battle before it
        // can be resolved.
        var pool = game.App.SceneScope!.Resolve<AnvilRider.Game.Pooling.IPoolService>();
        DamageText plain = null!;
        CritDamageUI critical = null!;
        void Take()
        {
            plain = pool.Get(DamageText.POOL_KEY, Vector3.Zero, Quaternion.Identity)!.GetComponent<DamageText>()!;
            critical = pool.Get(CritDamageUI.POOL_KEY, Vector3.Zero, Quaternion.Identity)!.GetComponent<CritDamageUI>()!;
        }
        // Copies that have never shown a number; each run shows amounts no run (and no other test) showed.
        Take();
        plain.Show(6007f, Vector3.Zero);
        critical.Show(6007f, Vector3.Zero);
        float amount = 7919.4f;

        game.Host.StepFrame();

        // A frame after each, so the tweens the next show replaces have gone back to the engine's pools.
        long allocated = Allocations.LeastOf(5, () =>
        {
            // The captured variable keeps its value between runs, so each run shows a new number:
            // 8919.4, then 9919.4, and so on.
            amount += 1000f;
            plain.Show(amount, Vector3.Zero);
            critical.Show(amount * 1.5f, Vector3.Zero);
            game.Host.StepFrame();
        });

        Assert.Equal(0, allocated);
        // The expected text is built from the last amount, outside the measured runs, and proves
        // that the labels really changed.
        Assert.Equal(NumberText.Of(amount), plain.Text!.Text);
        Assert.Equal(NumberText.Negative(amount * 1.5f), critical.Text!.Text);
    }
}
