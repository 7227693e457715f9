/*
 * Covers the unit state machine, death handling, the walking and fighting state, and how trackers
 * report a lost wave. Tests place units through the fixture, set a state, step the headless host
 * and then read velocity, the walk flag and the camera's record. Positions are chosen around one
 * rule: a target is in reach when its surface, not its centre, lies within the attacker's range.
 */
using System.Numerics;
using AnvilRider.Game.Units;
using AnvilRider.Platform.Physics;
using AnvilRider.Tests.Game.Craft;

namespace AnvilRider.Tests.Game.Units;

public class UnitStateTests
{
    private readonly UnitFixture _units = new();

    /// <summary>
    /// Writes each call into a list shared between instances, so one trace shows the order across
    /// several states.
    /// </summary>
    private sealed class Traced : IUnitState
    {
        private readonly List<string> _trace;
        private readonly string _name;

        public Traced(List<string> trace, string name)
        {
            _trace = trace;
            _name = name;
        }

        /// <summary>
        /// All instances report the same type, so a machine that skipped changes between equal
        /// types would fail the trace test.
        /// </summary>
        public UnitStateType Type => UnitStateType.Idle;
        public void Enter() => _trace.Add("enter " + _name);
        public void Exit() => _trace.Add("exit " + _name);
        public void Tick(float deltaTime) => _trace.Add("tick " + _name);
    }

    /// <summary>
    /// Reads the animation flag only. It can differ from real movement, which is why tests check
    /// Velocity separately.
    /// </summary>
    private static bool Moving(UnitBase unit) => unit.Animator!.GetBool(AnimationHashes.Get(AnimationType.MovingInBattle));

    private static Vector3 Velocity(UnitBase unit) => unit.Transform.GameObject.GetComponent<PhysicsBody>()!.Velocity;

    [Fact]
    public void Changing_state_exits_the_old_before_entering_the_new_even_of_the_same_type()
    {
        var trace = new List<string>();
        var machine = new UnitStateMachine();
        machine.ChangeState(new Traced(trace, "a"));
        machine.Tick(0.02f);
        machine.ChangeState(new Traced(trace, "b"));
        // Null is a valid next state: b is exited, nothing is entered, and the Tick that follows
        // adds no entry.
        machine.ChangeState(null);
        machine.Tick(0.02f);

        Assert.Equal(new[] { "enter a", "tick a", "exit a", "enter b", "exit b" }, trace);
        Assert.Null(machine.Current);
    }

    /// <summary>
    /// With 10 health, the hit of 4 leaves 6 and the hit of 6 kills. The further hit of 1 on the
    /// dead unit raises OnDied again, hence two deaths.
    /// </summary>
    [Fact]
    public void A_lethal_hit_enters_the_dead_state_once_per_hit_and_a_dead_unit_is_not_ticked()
    {
        var enemy = _units.Enemy(EnemyType.Ground, 0f, hp: 10f);
        var deaths = 0;
        enemy.Events.OnDied += _ => deaths++;
        var trace = new List<string>();

        enemy.TakeDamage(4f, false);
        Assert.Equal(0, deaths);
        enemy.TakeDamage(6f, false);
        enemy.TakeDamage(1f, false);

        Assert.Equal(2, deaths); // listeners must tolerate repeats
        Assert.Equal(UnitStateType.Dead, enemy.State);
        // A dead unit still accepts a new state and enters it, but its Tick does not reach that
        // state, so only the enter is traced.
        enemy.SetState(new Traced(trace, "after"));
        enemy.Tick(0.02f);
        Assert.Equal(new[] { "enter after" }, trace);
    }

    [Fact]
    public void Hero_and_mount_drop_hits_while_no_shared_health_is_bound()
    {
        // Nothing calls BindSharedHealth here, so each hit is dropped with a warning instead of
        // throwing or killing the unit.
        var hero = _units.Hero(0f);
        var mount = _units.Mount(0f);
        hero.TakeDamage(5f, false);
        mount.TakeDamage(5f, false);

        Assert.Contains("[Hero] SharedHealth is NULL. Damage ignored.", _units.Log.Warnings);
        Assert.Contains("[Mount] SharedHealth is NULL. Damage ignored.", _units.Log.Warnings);
        Assert.False(hero.IsDied || mount.IsDied);
    }

    [Fact]
    public void An_enemy_starts_after_its_random_delay_stops_to_fight_and_walks_on_when_the_target_leaves()
    {
        var mount = _units.Mount(0f, radius: 0.5f);
        var enemy = _units.Enemy(EnemyType.Ground, 6f, range: 1f);
        // The scripted 0.5 becomes the start delay. At 0.4 s the enemy still stands at x = 6, and
        // at 0.6 s it is walking.
        var state = _units.MoveState(enemy, new ScriptedRandom().Float(0.5f));
        enemy.SetState(state);
        Assert.Equal(0.5f, state.StartDelay);

        _units.Host.StepSeconds(0.4);
        Assert.False(state.IsMoving);
        Assert.Equal(6f, enemy.Transform.Position.X, 3);

        _units.Host.StepSeconds(0.2);
        Assert.True(state.IsMoving && Moving(enemy));

        // Walks left until its reach touches the mount's surface: centre 1 + 0.5 away.
        _units.Host.StepSeconds(3.0);
        // From 6 to 1.5 at speed 2 takes about 2.25 s, so 3 s is enough to arrive. The margin of
        // 0.1 covers stopping on a whole step.
        Assert.InRange(enemy.Transform.Position.X, 1.4f, 1.6f);
        Assert.Equal(Vector3.Zero, Velocity(enemy));
        Assert.False(Moving(enemy));

        // The mount is pulled away: no attack possible, a target exists, the enemy walks again
        // (an enemy does not turn its walk flag back on by itself).
        mount.Transform.Position = new Vector3(-10f, 0f, 0f);
        _units.Host.StepFrames(2);
        Assert.Equal(new Vector3(-2f, 0f, 0f), Velocity(enemy));
        Assert.False(Moving(enemy));

        // Leaving the walk must also stop the body, or the enemy would keep sliding at -2 while
        // idle.
        enemy.SetState(new IdleState());
        Assert.Equal(Vector3.Zero, Velocity(enemy));
    }

    [Fact]
    public void The_mount_starts_at_once_steps_the_camera_and_turns_its_walk_flag_back_on()
    {
        var mount = _units.Mount(0f, range: 1f);
        // With radius 0.5 the surface is at 0.7, inside the mount's range of 1, so the mount can
        // attack without taking a walk first.
        var enemy = _units.Enemy(EnemyType.Ground, 1.2f);
        var state = _units.MoveState(mount);
        mount.SetState(state);

        Assert.Equal(0f, state.StartDelay);
        _units.Host.StepFrames(2);
        Assert.True(mount.CanAnyAttack());
        Assert.False(Moving(mount));
        Assert.True(_units.Camera.Moves > 0);

        enemy.Transform.Position = new Vector3(8f, 0f, 0f);
        _units.Host.StepFrames(2);
        // Unlike the enemy, the mount sets its walk flag again when the target at x = 8 is out of
        // reach.
        Assert.True(Moving(mount));
        Assert.Equal(new Vector3(2f, 0f, 0f), Velocity(mount));
    }

    [Fact]
    public void The_mount_fights_from_the_step_after_an_enemy_comes_in_reach_until_no_living_enemy_is_left()
    {
        var mount = _units.Mount(0f, range: 1f);
        var enemy = _units.Enemy(EnemyType.Ground, 1.2f, hp: 5f);
        mount.SetState(_units.MoveState(mount));
        // This is the fixture's own list, not a copy, so clearing it below starts a new record for
        // the next stretch of steps.
        var battles = _units.Camera.Battles;

        // The camera hears the flag of the step before: the first step is still a walk.
        _units.Host.StepFrames(4);
        // Assert.All passes on an empty list, so the count is checked first to make sure steps
        // were recorded.
        Assert.True(battles.Count > 2);
        Assert.False(battles[0]);
        Assert.All(battles.Skip(1), Assert.True);
        Assert.Equal(Vector3.Zero, Velocity(mount));

        // Out of reach but still there: the battle goes on while the mount walks to it.
        enemy.Transform.Position = new Vector3(8f, 0f, 0f);
        battles.Clear();
        _units.Host.StepFrames(4);
        Assert.All(battles, Assert.True);
        Assert.Equal(new Vector3(2f, 0f, 0f), Velocity(mount));

        // No living enemy: the flag drops after the step that finds none.
        enemy.TakeDamage(5f, false);
        // Cleared after the kill, so entry 0 is the first step after it. That step still carries
        // the old flag, true, and the later ones carry false.
        battles.Clear();
        _units.Host.StepFrames(4);
        Assert.True(battles.Count > 2);
        Assert.True(battles[0]);
        Assert.All(battles.Skip(1), Assert.False);
    }

    [Fact]
    public void A_player_unit_death_loses_the_wave_and_trackers_ignore_repeats()
    {
        var mount = _units.Mount(0f);
        // The fixture has already registered the mount, so this is the repeat that must not give a
        // second entry. The enemy below is treated the same way, and null is ignored.
        _units.PlayerTracker.RegisterUnit(mount);
        Assert.Single(_units.PlayerTracker.GetPlayer());
        var enemy = _units.Enemy(EnemyType.Ground, 3f);
        _units.EnemyTracker.Register(enemy);
        _units.EnemyTracker.Register(null);
        Assert.Single(_units.EnemyTracker.GetEnemies());

        // Alive when it raises the event: nothing is reported.
        mount.Events.RaiseDeath(mount);
        Assert.Empty(_units.Levels.WavesCompleted);

        var hero = _units.Hero(0f);
        var shared = new AnvilRider.Game.Units.Health.SharedHealthService();
        // Shared health is bound with nothing left before Die is called, and the death is then
        // reported as one lost wave, recorded as false.
        shared.Initialize(0f);
        hero.BindSharedHealth(shared);
        hero.Die();
        Assert.Equal(new[] { false }, _units.Levels.WavesCompleted);

        // After Reset the tracker no longer reacts to this hero, so a second Die leaves the single
        // report as it was.
        _units.PlayerTracker.Reset();
        hero.Die();
        Assert.Single(_units.Levels.WavesCompleted);
    }
}
