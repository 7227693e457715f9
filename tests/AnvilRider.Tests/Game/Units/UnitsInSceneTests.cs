/*
 * Runs the composed game in a GameHarness and checks units in the live scene: idle before the
 * battle, then walking, stopping at reach, dying and going back to a pool. The trackers are
 * resolved from the Autofac scene scope at each read, so a check sees what they list at that
 * moment. Each test moves the host's clock in steps and asserts between them, so the order of
 * steps and checks is part of the test. xUnit creates a new instance per test, which gives each
 * its own game, disposed afterwards.
 */
using Autofac;
using AnvilRider.Game.TrackerServices;
using AnvilRider.Game.Units;
using AnvilRider.Platform.Animation;
using AnvilRider.Platform.Physics;
using AnvilRider.Tests.Support;

namespace AnvilRider.Tests.Game.Units;

/// <summary>The real composition: the hero on the dinosaur and a few enemies meet on the road.</summary>
public sealed class UnitsInSceneTests : IDisposable
{
    private readonly GameHarness _game = new();

    public void Dispose() => _game.Dispose();

    /// <summary>
    /// Needs a loaded scene: the scope is taken as non-null, so a read without one throws.
    /// </summary>
    private IPlayerTrackerService Players => _game.App.SceneScope!.Resolve<IPlayerTrackerService>();

    private IEnemyTrackerService Enemies => _game.App.SceneScope!.Resolve<IEnemyTrackerService>();

    /// <summary>
    /// Single throws unless exactly one player unit is the mount, so each use also checks the
    /// make-up of the pair.
    /// </summary>
    private UnitBase MountUnit => Players.GetPlayer().Single(u => u.IsMount);

    private UnitBase HeroUnit => Players.GetPlayer().Single(u => u.IsHero);

    private static bool Moving(UnitBase unit) => unit.Animator!.GetBool(AnimationHashes.Get(AnimationType.MovingInBattle));

    [Fact]
    public void Units_wait_idle_then_walk_toward_each_other_on_battle_start_and_stop_at_reach()
    {
        _game.Host.StepSeconds(1.0);
        Assert.Equal(2, Players.GetPlayer().Count);
        // The sequence is compared in order. The position checks further down pair enemies by the
        // same index.
        Assert.Equal(new[] { EnemyType.Ground, EnemyType.Flying, EnemyType.Ground }, Enemies.GetEnemies().Select(e => e.EnemyType));
        Assert.All(Players.GetPlayer().Concat(Enemies.GetEnemies()), u => Assert.Equal(UnitStateType.Idle, u.State));
        float mountStart = MountUnit.Transform.Position.X;
        // ToArray fixes the positions now. A lazy query would be evaluated after the walk and
        // compare the new positions with themselves.
        float[] enemyStart = Enemies.GetEnemies().Select(e => e.Transform.Position.X).ToArray();
        // The hero sits in the saddle, so it rides wherever the mount goes.
        Assert.True(HeroUnit.Transform.Position.Y > 1f);

        _game.RunUntilBattle();
        Assert.All(Players.GetPlayer().Concat(Enemies.GetEnemies()), u => Assert.Equal(UnitStateType.Move, u.State));
        // Player units must set off at once, while an enemy may wait for any time up to the
        // maximum, so its delay is checked as a range.
        Assert.All(Players.GetPlayer(), u => Assert.Equal(0f, ((MoveToUnitState)u.CurrentState!).StartDelay));
        Assert.All(Enemies.GetEnemies(), u => Assert.InRange(((MoveToUnitState)u.CurrentState!).StartDelay, 0f, MoveToUnitState.MAX_ENEMY_START_DELAY));

        // This second has to outlast each enemy's start delay, because all of them must have moved
        // by its end.
        _game.Host.StepSeconds(1.0);
        Assert.True(MountUnit.Transform.Position.X > mountStart);
        Assert.True(Moving(MountUnit), $"mount={MountUnit.Transform.Position} attack={MountUnit.CanAnyAttack()} v={MountUnit.Transform.GameObject.GetComponent<PhysicsBody>()!.Velocity} enemies={string.Join(";", Enemies.GetEnemies().Select(e => e.Transform.Position))} anim={MountUnit.Animator!.IsActiveAndEnabled} state={MountUnit.Animator.CurrentStateId()}");
        // The sides approach along X: the mount's value grows and the enemies' values fall.
        for (int i = 0; i < enemyStart.Length; i++) Assert.True(Enemies.GetEnemies()[i].Transform.Position.X < enemyStart[i], $"{Enemies.GetEnemies()[i].Config.ModelKey} {enemyStart[i]} -> {Enemies.GetEnemies()[i].Transform.Position} v={Enemies.GetEnemies()[i].Transform.GameObject.GetComponent<PhysicsBody>()!.Velocity} attack={Enemies.GetEnemies()[i].CanAnyAttack()} mount={MountUnit.Transform.Position}");
        // Taken while the mount is walking and compared again after the stop, to three decimals,
        // to show that the hero kept its seat.
        float heroToMount = HeroUnit.Transform.Position.X - MountUnit.Transform.Position.X;

        _game.Host.StepSeconds(8.0);
        Assert.Equal(heroToMount, HeroUnit.Transform.Position.X - MountUnit.Transform.Position.X, 3);
        foreach (var unit in Players.GetPlayer().Where(u => u.IsMount).Concat(Enemies.GetEnemies()))
        {
            Assert.True(unit.CanAnyAttack(), $"{unit.Config.ModelKey} should stand within reach");
            Assert.Equal(System.Numerics.Vector3.Zero, unit.Transform.GameObject.GetComponent<PhysicsBody>()!.Velocity);
            Assert.False(Moving(unit));
        }
        Assert.Empty(_game.Log.Errors);

        // Only the road answers a ray masked to its layer, straight down from above a unit.
        var physics = PhysicsWorld.Of(_game.Host.World);
        // Starting 10 above the mount with a length of 20, the ray reaches 10 below it, enough to
        // meet the road at height 0.
        var above = MountUnit.Transform.Position + new System.Numerics.Vector3(0f, 10f, 0f);
        Assert.True(physics.Raycast(above, -System.Numerics.Vector3.UnitY, out var hit, 20f, PhysicsLayers.Mask("Road")));
        Assert.Equal(("RoadCollider", 0f), (hit.Collider.GameObject.Name, MathF.Round(hit.Point.Y, 4)));
        // The same ray without a mask must meet something other than the road first. That proves
        // the mask did the choosing above.
        Assert.True(physics.Raycast(above, -System.Numerics.Vector3.UnitY, out var any, 20f));
        Assert.NotEqual("RoadCollider", any.Collider.GameObject.Name);
    }

    [Fact]
    public void A_killed_enemy_leaves_the_tracker_tips_over_and_goes_back_to_its_pool()
    {
        _game.RunUntilBattle();
        _game.Host.StepSeconds(1.0);
        // Held in variables because the tracker no longer lists the unit once it is dead.
        var grunt = Enemies.GetEnemies()[0];
        var body = grunt.Transform.GameObject;
        var pools = (AnvilRider.Game.Pooling.PoolManager)_game.App.SceneScope!.Resolve<AnvilRider.Game.Pooling.IPoolService>();
        // Counted before the kill, so the later check is for one more and does not depend on how
        // full the pool was.
        int queued = pools.QueuedCount("Grunt");

        // Damage equal to the configured HP kills in a single hit.
        body.GetComponent<AnvilRider.Game.Units.Logic.IDamageable>()!.TakeDamage(grunt.Config.HP, isCrit: false);
        _game.Host.StepFrames(2);

        Assert.Equal(UnitStateType.Dead, grunt.State);
        Assert.DoesNotContain(grunt, Enemies.GetEnemies());
        Assert.True(grunt.Animator!.IsInState(AnimationHashes.Get(AnimationType.Death)));
        var numbers = new List<AnvilRider.Game.Effects.DamageText>();
        _game.Host.World.FindComponents(numbers);
        Assert.Contains(numbers, n => n.Text!.Text == AnvilRider.Game.Effects.NumberText.Of(grunt.Config.HP)); // the hit's number rises
        // Two frames after the hit the body is still shown for its death animation; it must be
        // switched off and queued only by the end of the next 1.1 seconds.
        Assert.True(body.ActiveSelf);

        _game.Host.StepSeconds(1.1);
        Assert.False(body.ActiveSelf);
        Assert.Equal(queued + 1, pools.QueuedCount("Grunt"));
        Assert.Equal(2, Enemies.GetEnemies().Count);
    }
}
