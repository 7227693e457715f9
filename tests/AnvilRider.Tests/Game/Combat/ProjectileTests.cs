/*
 * Fires projectiles at hand-built units in a headless world and checks whom they hurt and when
 * they go back to the pool. A test places its units with Unit, launches with Fire, then steps the
 * host so that the flight and collisions happen. Each Dummy records the hits it takes, and
 * ProjectilePool counts returns. xUnit builds a new instance for each test, so neither the world
 * nor the count carries over.
 */
using System.Numerics;
using AnvilRider.Game.Pooling;
using AnvilRider.Game.Units;
using AnvilRider.Game.Units.Logic;
using AnvilRider.Game.Units.Projectiles;
using AnvilRider.Platform.Core;
using AnvilRider.Platform.Hosting;
using AnvilRider.Platform.Logging;
using AnvilRider.Platform.Physics;

namespace AnvilRider.Tests.Game.Combat;

public sealed class ProjectileTests
{
    /// <summary>A unit's root as a projectile sees it: a body, a sphere, a side, and the hits it took.</summary>
    private sealed class Dummy : Behaviour, IUnit, IDamageable
    {
        public UnitSide Side;
        public List<(float Amount, bool IsCrit)> Hits { get; } = new();
        public UnitSide GetSide() => Side;
        public void ResetTransform() { }
        public void TakeDamage(float amount, bool isCrit) => Hits.Add((amount, isCrit));
    }

    /// <summary>Copies of the projectile template, handed out and taken back.</summary>
    private sealed class ProjectilePool : IPoolService
    {
        private readonly World _world;
        private readonly Template _template;
        public ProjectilePool(World world, Template template) => (_world, _template) = (world, template);
        public int Returned { get; private set; }
        public bool HasPool(string key) => key == _template.Name;
        /// <summary>
        /// Makes a new copy on every call; returned ones are not handed out again. Construct passes
        /// in this pool before the caller can launch the projectile.
        /// </summary>
        public GameObject? Get(string key, Vector3 position, Quaternion rotation)
        {
            if (key != _template.Name) return null;
            var obj = _world.Instantiate(_template);
            obj.GetComponent<ProjectilePresenter>()!.Construct(this);
            obj.Transform.SetPositionAndRotation(position, rotation);
            return obj;
        }
        /// <summary>
        /// Switches the object off instead of destroying it, so a test can still read the
        /// projectile after its return. A null object is not counted.
        /// </summary>
        public void Return(string key, GameObject? obj)
        {
            if (obj == null) return;
            Returned++;
            obj.GetComponent<ProjectilePresenter>()!.OnDespawned();
            obj.SetActive(false);
        }
        /// <summary>
        /// Ignores the delay, so the count rises at the moment of the call.
        /// </summary>
        public void ReturnDelayed(string key, GameObject? obj, float delay) => Return(key, obj);
    }

    private readonly HeadlessHost _host = new(new CapturingLog());
    private readonly ProjectilePool _pool;

    public ProjectileTests()
    {
        _pool = new ProjectilePool(_host.World, ProjectileTemplates.Create(Config(explosion: 0f)));
    }

    /// <summary>
    /// The explosion radius also selects the kind of shot: 0 gives a single-target shot, 2 gives a
    /// blast of radius 2.
    /// </summary>
    private static ProjectileConfigSO Config(float explosion) => new()
    {
        Projectile = new AnvilRider.Game.Data.TemplateRef("Projectile_Test"),
        Speed = 10f, Lifetime = 2f, Radius = 0.1f, HasExplosion = explosion > 0f, ExplosionRadius = explosion,
    };

    private Dummy Unit(UnitSide side, float x, float y = 0f, float radius = 0.4f)
    {
        var obj = _host.World.CreateObject($"{side}@{x},{y}");
        obj.Transform.Position = new Vector3(x, y, 0f);
        obj.AddComponent(new PhysicsBody { IsKinematic = true });
        obj.AddComponent(new SphereCollider { Radius = radius });
        var dummy = obj.AddComponent<Dummy>();
        dummy.Side = side;
        return dummy;
    }

    /// <summary>
    /// Launches for the Player side, which makes Enemy units the opponents. The explosion comes
    /// from the config given to Launch, as the pool's template is created with none.
    /// </summary>
    private ProjectilePresenter Fire(Dummy target, float explosion, Vector3 from, float damage = 7f, bool isCrit = false)
    {
        var projectile = _pool.Get("Projectile_Test", from, Quaternion.Identity)!.GetComponent<ProjectilePresenter>()!;
        projectile.Launch(target.Transform, Config(explosion), damage, UnitSide.Player, isCrit);
        return projectile;
    }

    [Fact]
    public void A_single_target_shot_flies_through_others_and_hits_only_its_target()
    {
        // Stands on the straight line from the origin to the target, so the shot has to pass
        // through it.
        var blocker = Unit(UnitSide.Enemy, 2f);
        var target = Unit(UnitSide.Enemy, 4f);
        Fire(target, 0f, Vector3.Zero, isCrit: true);

        // At speed 10 the spheres, of radius 0.1 and 0.4, meet near x = 3.5 after about 0.35 s, so
        // 0.6 s covers the hit.
        _host.StepSeconds(0.6);

        Assert.Empty(blocker.Hits);
        Assert.Equal(new[] { (7f, true) }, target.Hits);
        Assert.Equal(1, _pool.Returned);
    }

    [Fact]
    public void A_blast_hurts_every_opponent_collider_within_its_radius_and_spares_its_own_side()
    {
        var target = Unit(UnitSide.Enemy, 4f);
        var near = Unit(UnitSide.Enemy, 5.2f);
        // Its nearest edge is at x = 6.6, more than 2 away even from the target's centre at x = 4.
        var far = Unit(UnitSide.Enemy, 7f);
        var friend = Unit(UnitSide.Player, 4.5f, y: 0.5f);
        // One unit with two colliders inside the radius takes the damage twice.
        var twoColliders = Unit(UnitSide.Enemy, 3.2f, y: 1f);
        twoColliders.GameObject.AddComponent(new SphereCollider { Radius = 0.2f, Center = new Vector3(0f, 0.5f, 0f) });
        Fire(target, 2f, Vector3.Zero, damage: 5f);

        _host.StepSeconds(0.6);

        // Exactly one entry: the struck target takes the blast's damage without a second, direct
        // hit.
        Assert.Equal(new[] { (5f, false) }, target.Hits);
        Assert.Single(near.Hits);
        Assert.Empty(far.Hits);
        Assert.Empty(friend.Hits);
        Assert.Equal(2, twoColliders.Hits.Count);
    }

    [Fact]
    public void A_blast_reaches_at_most_thirty_two_colliders()
    {
        var target = Unit(UnitSide.Enemy, 4f);
        // Forty overlapping units, the last at (4.39, 0.39), all lie well inside the radius of 3.
        // With the target that makes 41 candidates, more than the limit.
        var crowd = Enumerable.Range(0, 40).Select(i => Unit(UnitSide.Enemy, 4f + 0.01f * i, y: 0.01f * i, radius: 0.3f)).ToList();
        Fire(target, 3f, Vector3.Zero);

        _host.StepSeconds(0.6);

        // The projectile's own trigger may take one of the slots.
        int hit = crowd.Count(d => d.Hits.Count > 0) + (target.Hits.Count > 0 ? 1 : 0);
        Assert.InRange(hit, 31, 32);
    }

    [Fact]
    public void A_shot_that_misses_flies_on_until_its_lifetime_is_over_and_then_goes_back()
    {
        var target = Unit(UnitSide.Enemy, 4f);
        var projectile = Fire(target, 0f, Vector3.Zero);
        // Moved after the launch and before the first step: the shot keeps its first direction and
        // passes 5 units below.
        target.GameObject.Transform.Position = new Vector3(4f, 5f, 0f);

        _host.StepSeconds(1.0);
        Assert.Empty(target.Hits);
        // Ten units in one second at full speed; the bound of 9 leaves slack for stepping.
        Assert.True(projectile.Transform.Position.X > 9f);
        Assert.Equal(0, _pool.Returned);
        // Brings the flight to 2.1 s, just past the lifetime of 2.
        _host.StepSeconds(1.1);
        Assert.Equal(1, _pool.Returned);
        // A returned projectile keeps neither its damage nor its velocity.
        Assert.Equal((0f, Vector3.Zero), (projectile.Damage, projectile.Velocity));
    }
}
