/*
 * Runs the whole game up to battle and borrows objects from the scene's real pools, to show that
 * the templates are registered and that timed objects return themselves. The pool service lives in
 * the scene scope, so the game must have been stepped before it is resolved.
 */
using System.Numerics;
using AnvilRider.Game.Effects;
using AnvilRider.Game.Pooling;
using AnvilRider.Platform.Rendering;
using AnvilRider.Tests.Support;
using Autofac;

namespace AnvilRider.Tests.Game.Effects;

public class WorldPoolTests
{
    [Fact]
    public void The_game_lends_weapon_models_hit_particles_and_damage_numbers_that_come_back_by_themselves()
    {
        using var game = new GameHarness();
        game.RunUntilBattle();
        var pools = game.App.SceneScope!.Resolve<IPoolService>();

        Assert.True(pools.TryGetFromPool<WeaponView>("HeroLaser", Vector3.Zero, Quaternion.Identity, out var laser));
        Assert.NotNull(laser!.LaserParticle);

        var spark = pools.Get(WorldTemplates.HIT_SPARK, new Vector3(1f, 1f, 0f), Quaternion.Identity)!;
        Assert.True(spark.GetComponentInChildren<ParticleSystem>()!.ParticleCount > 0);
        game.Host.StepSeconds(1.1);
        // The test never returns the spark, so being inactive after 1.1 seconds means its own
        // lifetime ended the loan.
        Assert.False(spark.ActiveSelf);

        Assert.True(pools.TryGetFromPool<DamageText>(DamageText.POOL_KEY, Vector3.Zero, Quaternion.Identity, out var number));
        number!.Show(12f, new Vector3(0f, 2f, 0f));
        game.Host.StepSeconds(0.9);
        Assert.False(number.GameObject.ActiveSelf);
        // Only the lending is checked for critical hits; this one is never shown.
        Assert.True(pools.TryGetFromPool<CritDamageUI>(CritDamageUI.POOL_KEY, Vector3.Zero, Quaternion.Identity, out _));
    }
}
