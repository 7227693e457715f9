using System.Numerics;
using AnvilRider.Game.Units;

namespace AnvilRider.Tests.Game.Units;

public class TargetingTests
{
    private readonly UnitFixture _units = new();

    public enum Seeker { Hero, Mount, GroundEnemy, FlyingEnemy, TypelessEnemy }

    public enum Kind { Ground, Flying, Hero, Mount }

    /// <summary>
    /// Enemy seekers are left out of the enemy tracker. The default arm makes the typeless enemy,
    /// so a new Seeker value needs its own arm or it will be tested as typeless.
    /// </summary>
    private UnitBase MakeSeeker(Seeker seeker) => seeker switch
    {
        Seeker.Hero => _units.Hero(0f),
        Seeker.Mount => _units.Mount(0f),
        Seeker.GroundEnemy => _units.Enemy(EnemyType.Ground, 0f, register: false),
        Seeker.FlyingEnemy => _units.Enemy(EnemyType.Flying, 0f, register: false),
        _ => _units.Enemy(EnemyType.None, 0f, register: false),
    };

    private UnitBase MakeCandidate(Kind kind, float x) => kind switch
    {
        Kind.Ground => _units.Enemy(EnemyType.Ground, x),
        Kind.Flying => _units.Enemy(EnemyType.Flying, x),
        Kind.Hero => _units.Hero(x),
        _ => _units.Mount(x),
    };

    [Theory]
    // The hero prefers a flying enemy in range even when a ground one is nearer; falls back to ground.
    [InlineData(Seeker.Hero, new[] { Kind.Ground, Kind.Flying }, new[] { 2f, 4f }, 1)]
    [InlineData(Seeker.Hero, new[] { Kind.Ground, Kind.Flying }, new[] { 2f, 8f }, 0)]
    // The mount hits ground enemies only, however near a flying one is.
    [InlineData(Seeker.Mount, new[] { Kind.Flying, Kind.Ground }, new[] { 1f, 3f }, 1)]
    [InlineData(Seeker.Mount, new[] { Kind.Flying }, new[] { 1f }, -1)]
    // Ground enemies hit only the mount, flying enemies only the hero, typeless ones nothing.
    [InlineData(Seeker.GroundEnemy, new[] { Kind.Hero, Kind.Mount }, new[] { 1f, 3f }, 1)]
    [InlineData(Seeker.GroundEnemy, new[] { Kind.Hero }, new[] { 1f }, -1)]
    [InlineData(Seeker.FlyingEnemy, new[] { Kind.Mount, Kind.Hero }, new[] { 1f, 3f }, 1)]
    [InlineData(Seeker.TypelessEnemy, new[] { Kind.Mount, Kind.Hero }, new[] { 1f, 3f }, -1)]
    // Equal distances: the first registered wins, on either side.
    [InlineData(Seeker.Hero, new[] { Kind.Flying, Kind.Flying }, new[] { 2f, -2f }, 0)]
    [InlineData(Seeker.Hero, new[] { Kind.Flying, Kind.Flying }, new[] { -2f, 2f }, 0)]
    // The nearest allowed centre wins among several in range.
    [InlineData(Seeker.Mount, new[] { Kind.Ground, Kind.Ground, Kind.Ground }, new[] { 4f, 2f, 3f }, 1)]
    // Out of reach (centre 6, surface 5.5) counts as no one, on the first look and on the hero's second.
    [InlineData(Seeker.Hero, new[] { Kind.Ground, Kind.Flying }, new[] { 6f, 9f }, -1)]
    [InlineData(Seeker.Mount, new[] { Kind.Ground, Kind.Ground }, new[] { 9f, 4f }, 1)]
    public void Attack_target_follows_the_allowed_table(Seeker seeker, Kind[] kinds, float[] xs, int expected)
    {
        var self = MakeSeeker(seeker);
        var candidates = kinds.Select((k, i) => MakeCandidate(k, xs[i])).ToList();
        // Opponents of an enemy are the player units; of the player units, the enemies.
        var list = candidates.Where(c => c.UnitSide != self.UnitSide).ToList();

        var target = UnitTargetSelector.GetTargetInRange(self, list, 5f);

        Assert.Same(expected < 0 ? null : candidates[expected], target);
        // The quick check that stops at the first one in reach answers as the full search does.
        Assert.Equal(expected >= 0, UnitTargetSelector.HasTargetInRange(self, list, 5f));
    }

    [Theory]
    // A ground enemy at 2 and a flying one at 4 (surfaces 1.5 and 3.5), seen from 0.
    [InlineData(Seeker.Hero, 1.4f, false)]
    [InlineData(Seeker.Hero, 1.5f, true)] // the ground one, on the second look
    [InlineData(Seeker.Hero, 3.5f, true)]
    [InlineData(Seeker.Mount, 1.4f, false)]
    [InlineData(Seeker.Mount, 1.5f, true)]
    [InlineData(Seeker.Mount, 100f, true)]
    public void Anyone_in_reach_agrees_with_the_chosen_target_at_every_reach(Seeker seeker, float reach, bool expected)
    {
        var self = MakeSeeker(seeker);
        var list = new List<UnitBase> { MakeCandidate(Kind.Ground, 2f), MakeCandidate(Kind.Flying, 4f) };

        Assert.Equal(expected, UnitTargetSelector.HasTargetInRange(self, list, reach));
        Assert.Equal(expected, UnitTargetSelector.GetTargetInRange(self, list, reach) != null);
    }

    [Theory]
    [InlineData(Seeker.Hero)]
    [InlineData(Seeker.Mount)]
    [InlineData(Seeker.GroundEnemy)]
    [InlineData(Seeker.FlyingEnemy)]
    public void Any_kind_of_list_gives_the_answers_of_the_trackers_list(Seeker seeker)
    {
        var self = MakeSeeker(seeker);
        var candidates = new List<UnitBase>
        {
            MakeCandidate(Kind.Ground, 3.5f), MakeCandidate(Kind.Flying, -2.5f), MakeCandidate(Kind.Ground, 1.25f),
            MakeCandidate(Kind.Hero, 4f), MakeCandidate(Kind.Mount, -1f), MakeCandidate(Kind.Flying, 6f),
        };
        // A longer list first, so a buffer it leaves behind would show in the shorter one's answers.
        UnitTargetSelector.GetTargetInRange(self, candidates.Concat(candidates).ToArray().AsReadOnly(), 100f);

        foreach (var reach in new[] { 0.5f, 2f, 3.5f, 100f })
        {
            var inOrder = UnitTargetSelector.GetTargetInRange(self, candidates, reach);
            foreach (IReadOnlyList<UnitBase> other in new IReadOnlyList<UnitBase>[] { candidates.ToArray(), candidates.AsReadOnly() })
            {
                Assert.Same(inOrder, UnitTargetSelector.GetTargetInRange(self, other, reach));
                Assert.Equal(inOrder != null, UnitTargetSelector.HasTargetInRange(self, other, reach));
                Assert.Same(UnitTargetSelector.FindTargetToColliderEdge(self, candidates), UnitTargetSelector.FindTargetToColliderEdge(self, other));
            }
        }
    }

    [Fact]
    public void Dead_same_side_and_colliderless_candidates_are_never_chosen()
    {
        var hero = _units.Hero(0f);
        var dead = _units.Enemy(EnemyType.Flying, 1f, hp: 5f);
        dead.TakeDamage(5f, false);
        var bare = _units.EnemyWithoutCollider(0.5f);
        var mount = _units.Mount(0.2f);
        var list = new List<UnitBase> { dead, bare, mount };

        Assert.True(dead.IsDied);
        Assert.Null(UnitTargetSelector.GetTargetInRange(hero, list, 10f));
        Assert.False(UnitTargetSelector.HasTargetInRange(hero, list, 10f));
        Assert.False(UnitTargetSelector.HasTargetInRange(null, list, 10f));
        Assert.Null(UnitTargetSelector.FindTargetToColliderEdge(hero, list));
        Assert.Contains("UnitContext: SphereCollider missing on Bare", _units.Log.Warnings);
        Assert.Null(UnitTargetSelector.GetTargetInRange(hero, new List<UnitBase>(), 10f));
        Assert.Null(UnitTargetSelector.FindTargetToColliderEdge(null, list));
    }

    [Fact]
    public void Walking_target_is_the_nearest_collider_surface_of_any_kind()
    {
        var mount = _units.Mount(0f);
        var flying = _units.Enemy(EnemyType.Flying, 3f);
        var bigGround = _units.Enemy(EnemyType.Ground, 4.2f, radius: 2f); // surface at 2.2, nearer than the flyer's 2.5
        var list = new List<UnitBase> { flying, bigGround };

        // By centres the flyer would win, 3 against 4.2. The surfaces decide here, unlike in the
        // attack search, which ranks by centre.
        Assert.Same(bigGround, UnitTargetSelector.FindTargetToColliderEdge(mount, list));
        // The mount walks toward a flying enemy it will never hit.
        Assert.Same(flying, UnitTargetSelector.FindTargetToColliderEdge(mount, new List<UnitBase> { flying }));
        Assert.Null(UnitTargetSelector.GetTargetInRange(mount, new List<UnitBase> { flying }, 10f));
    }

    [Theory]
    [InlineData(2.5f, true)]
    [InlineData(2.49f, false)]
    public void Reach_is_measured_from_the_attacker_centre_to_the_target_surface_boundary_included(float range, bool inRange)
    {
        // The enemy's surface is at 3 - 0.5 = 2.5. The hero's own radius of 1 must not count; if
        // it did, a reach of 1.5 would be enough and the 2.49 case would be in range.
        var hero = _units.Hero(0f, radius: 1f);
        var enemy = _units.Enemy(EnemyType.Flying, 3f, radius: 0.5f);

        Assert.Equal(inRange, DistanceUtils.IsInRange(hero, enemy, range));
        // A target without a collider has no surface to measure to, so it is out of range even
        // with a reach of 100.
        Assert.False(DistanceUtils.IsInRange(hero, _units.EnemyWithoutCollider(1f), 100f));
    }

    [Theory]
    [InlineData(5f, 2f)]
    [InlineData(-5f, -2f)]
    [InlineData(0f, 0f)]
    public void Moving_toward_a_point_uses_only_the_sign_of_its_x(float targetX, float velocityX)
    {
        var enemy = _units.Enemy(EnemyType.Ground, 0f);

        // The y of 40 and z of -9 must have no effect: speed stays at the configured 2 along x,
        // and a target at the same x gives no velocity at all.
        enemy.MoveTowards(new Vector3(targetX, 40f, -9f));

        Assert.Equal(new Vector3(velocityX, 0f, 0f), enemy.Context.Rb!.Velocity);
        // The flag means the unit was told to move, so it is set even in the case where the
        // velocity is zero.
        Assert.True(enemy.IsMove);
        enemy.SetSpeed(1.5f);
        // SetSpeed rewrites the velocity at once and points an enemy left, whatever direction it
        // was moving in before; hence -1.5 in all three cases.
        Assert.Equal(new Vector3(-1.5f, 0f, 0f), enemy.Context.Rb.Velocity);
    }

    [Fact]
    public void The_hero_never_walks_by_itself()
    {
        var hero = _units.Hero(0f);
        // Moving is a no-op for the hero: neither its velocity nor its move flag changes.
        hero.MoveTowards(new Vector3(5f, 0f, 0f));
        Assert.Equal(Vector3.Zero, hero.Context.Rb!.Velocity);
        Assert.False(hero.IsMove);
    }
}
