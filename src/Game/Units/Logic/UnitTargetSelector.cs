using System.Buffers;
using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using AnvilRider.Platform.Physics;

namespace AnvilRider.Game.Units;

/// <summary>
/// Who walks toward whom and who hits whom. Lists are walked once in registration order; the
/// first of equally near candidates wins; squared distances only.
/// </summary>
public static class UnitTargetSelector
{
    /// <summary>The nearest living opponent by distance to its collider surface, of any kind.</summary>
    public static UnitBase? FindTargetToColliderEdge(UnitBase? seeker, IReadOnlyList<UnitBase>? potentialTargets)
    {
        if (seeker == null || potentialTargets == null || potentialTargets.Count == 0) return null;
        var list = Walk(potentialTargets, out var rented);
        var from = seeker.Transform.Position;
        var side = seeker.UnitSide;
        UnitBase? best = null;
        float bestDistance = float.PositiveInfinity;
        for (int i = 0; i < list.Length; i++)
        {
            var candidate = list[i];
            if (candidate == null || candidate.UnitSide == side || candidate.IsDied) continue;
            var collider = candidate.SphereCollider;
            if (collider == null) continue;
            float d = Vector3.DistanceSquared(from, collider.ClosestPoint(from));
            if (d < bestDistance)
            {
                bestDistance = d;
                best = candidate;
            }
        }
        Return(rented);
        return best;
    }

    /// <summary>The attack target: the allowed kinds first, then (for the hero) any kind; nearest centre wins.</summary>
    public static UnitBase? GetTargetInRange(UnitBase? seeker, IReadOnlyList<UnitBase>? potentialTargets, float attackRange)
    {
        if (seeker == null || potentialTargets == null || potentialTargets.Count == 0) return null;
        var list = Walk(potentialTargets, out var rented);
        var best = BestTarget(seeker, list, attackRange, fallback: false)
            ?? (FallbackWidens(seeker) ? BestTarget(seeker, list, attackRange, fallback: true) : null);
        Return(rented);
        return best;
    }

    /// <summary>
    /// Whether <see cref="GetTargetInRange"/> would find anyone: stops at the first living opponent
    /// in reach. The second look only adds kinds to the first, so the wider rule alone decides.
    /// </summary>
    public static bool HasTargetInRange(UnitBase? seeker, IReadOnlyList<UnitBase>? potentialTargets, float attackRange)
    {
        if (seeker == null || potentialTargets == null || potentialTargets.Count == 0) return false;
        var list = Walk(potentialTargets, out var rented);
        var rule = RuleOf(seeker, FallbackWidens(seeker));
        var side = seeker.UnitSide;
        bool found = false;
        bool haveCentre = false;
        Vector3 centre = default;
        float reachSquared = attackRange * attackRange;
        for (int i = 0; i < list.Length; i++)
        {
            if (IsOpponentInReach(seeker, list[i], rule, side, reachSquared, ref haveCentre, ref centre))
            {
                found = true;
                break;
            }
        }
        Return(rented);
        return found;
    }

    // Only the hero takes more kinds on the second look; for any other seeker it would repeat the first.
    private static bool FallbackWidens(UnitBase seeker) => !seeker.IsMount && seeker.IsHero;

    private static UnitBase? BestTarget(UnitBase seeker, ReadOnlySpan<UnitBase> list, float range, bool fallback)
    {
        var from = seeker.Transform.Position;
        var rule = RuleOf(seeker, fallback);
        var side = seeker.UnitSide;
        float reachSquared = range * range;
        // Where the reach is measured from stays put through the walk.
        bool haveCentre = false;
        Vector3 centre = default;
        UnitBase? best = null;
        float bestDistance = float.PositiveInfinity;
        for (int i = 0; i < list.Length; i++)
        {
            var candidate = list[i];
            if (!IsOpponentInReach(seeker, candidate, rule, side, reachSquared, ref haveCentre, ref centre)) continue;
            float d = Vector3.DistanceSquared(from, candidate!.Transform.Position);
            if (d < bestDistance)
            {
                bestDistance = d;
                best = candidate;
            }
        }
        return best;
    }

    // A living opponent of a kind the rule allows, whose collider comes within reach of the seeker's
    // centre; the centre is found for the first candidate that needs it and kept for the rest of the walk.
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static bool IsOpponentInReach(UnitBase seeker, UnitBase? candidate, Rule rule, UnitSide side, float reachSquared,
        ref bool haveCentre, ref Vector3 centre)
    {
        if (candidate == null || candidate.UnitSide == side || candidate.IsDied || !Allows(rule, candidate)) return false;
        var collider = candidate.SphereCollider;
        if (collider == null) return false;
        if (!haveCentre)
        {
            centre = DistanceUtils.CentreOf(seeker);
            haveCentre = true;
        }
        return Vector3.DistanceSquared(centre, collider.ClosestPoint(centre)) <= reachSquared;
    }

    /// <summary>The mount hits ground enemies; the hero flying ones, then any; ground enemies the mount; flying enemies the hero.</summary>
    public static bool IsAllowed(UnitBase seeker, UnitBase target, bool fallback) => Allows(RuleOf(seeker, fallback), target);

    // Whom a seeker may hit depends on the seeker alone, so it is settled once per walk.
    private enum Rule { Ground, Flying, Any, Mounts, Heroes, None }

    private static Rule RuleOf(UnitBase seeker, bool fallback)
    {
        if (seeker.IsMount) return Rule.Ground;
        if (seeker.IsHero) return fallback ? Rule.Any : Rule.Flying;
        if (seeker.UnitSide != UnitSide.Enemy) return Rule.None;
        return seeker.EnemyType switch
        {
            EnemyType.Ground => Rule.Mounts,
            EnemyType.Flying => Rule.Heroes,
            _ => Rule.None,
        };
    }

    private static bool Allows(Rule rule, UnitBase target) => rule switch
    {
        Rule.Ground => target.EnemyType == EnemyType.Ground,
        Rule.Flying => target.EnemyType == EnemyType.Flying,
        Rule.Any => target.EnemyType == EnemyType.Flying || target.EnemyType == EnemyType.Ground,
        Rule.Mounts => target.IsMount,
        Rule.Heroes => target.IsHero,
        _ => false,
    };

    // The trackers' lists are walked in place; any other list is copied into a rented buffer first.
    private static ReadOnlySpan<UnitBase> Walk(IReadOnlyList<UnitBase> list, out UnitBase[]? rented)
    {
        rented = null;
        if (list is List<UnitBase> concrete) return CollectionsMarshal.AsSpan(concrete);
        if (list is UnitBase[] array) return array;
        int count = list.Count;
        rented = ArrayPool<UnitBase>.Shared.Rent(count);
        for (int i = 0; i < count; i++) rented[i] = list[i];
        return rented.AsSpan(0, count);
    }

    private static void Return(UnitBase[]? rented)
    {
        if (rented != null) ArrayPool<UnitBase>.Shared.Return(rented, clearArray: true);
    }
}

public static class DistanceUtils
{
    /// <summary>Whether the target's collider comes within <paramref name="range"/> of the attacker's collider centre (inclusive).</summary>
    public static bool IsInRange(UnitBase? attacker, UnitBase? target, float range)
    {
        if (attacker == null || target?.SphereCollider == null) return false;
        return WithinRange(CentreOf(attacker), target.SphereCollider, range);
    }

    /// <summary>Where an attacker's reach is measured from: the centre of its collider's bounds (zero while the collider is off), or its position without one.</summary>
    internal static Vector3 CentreOf(UnitBase attacker)
    {
        var own = attacker.SphereCollider;
        return own == null ? attacker.Transform.Position : own.IsActiveAndEnabled ? own.WorldCenter : Vector3.Zero;
    }

    internal static bool WithinRange(Vector3 centre, SphereCollider target, float range) =>
        Vector3.DistanceSquared(centre, target.ClosestPoint(centre)) <= range * range;
}
