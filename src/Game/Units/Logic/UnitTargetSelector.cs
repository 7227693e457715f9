using System.Numerics;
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
        var from = seeker.Transform.Position;
        UnitBase? best = null;
        float bestDistance = float.PositiveInfinity;
        for (int i = 0; i < potentialTargets.Count; i++)
        {
            var candidate = potentialTargets[i];
            if (!IsValid(seeker, candidate)) continue;
            var collider = candidate!.SphereCollider;
            if (collider == null) continue;
            float d = Vector3.DistanceSquared(from, collider.ClosestPoint(from));
            if (d < bestDistance)
            {
                bestDistance = d;
                best = candidate;
            }
        }
        return best;
    }

    /// <summary>The attack target: the allowed kinds first, then (for the hero) any kind; nearest centre wins.</summary>
    public static UnitBase? GetTargetInRange(UnitBase? seeker, IReadOnlyList<UnitBase>? potentialTargets, float attackRange)
    {
        if (seeker == null || potentialTargets == null || potentialTargets.Count == 0) return null;
        return BestTarget(seeker, potentialTargets, attackRange, fallback: false)
            ?? (FallbackWidens(seeker) ? BestTarget(seeker, potentialTargets, attackRange, fallback: true) : null);
    }

    /// <summary>
    /// Whether <see cref="GetTargetInRange"/> would find anyone: stops at the first living opponent
    /// in reach. The second look only adds kinds to the first, so the wider rule alone decides.
    /// </summary>
    public static bool HasTargetInRange(UnitBase? seeker, IReadOnlyList<UnitBase>? potentialTargets, float attackRange)
    {
        if (seeker == null || potentialTargets == null || potentialTargets.Count == 0) return false;
        bool fallback = FallbackWidens(seeker);
        Vector3? centre = null;
        for (int i = 0; i < potentialTargets.Count; i++)
        {
            var candidate = potentialTargets[i];
            if (!IsValid(seeker, candidate) || !IsAllowed(seeker, candidate!, fallback)) continue;
            var collider = candidate!.SphereCollider;
            if (collider != null && DistanceUtils.WithinRange(centre ??= DistanceUtils.CentreOf(seeker), collider, attackRange)) return true;
        }
        return false;
    }

    // Only the hero takes more kinds on the second look; for any other seeker it would repeat the first.
    private static bool FallbackWidens(UnitBase seeker) => !seeker.IsMount && seeker.IsHero;

    private static UnitBase? BestTarget(UnitBase seeker, IReadOnlyList<UnitBase> list, float range, bool fallback)
    {
        var from = seeker.Transform.Position;
        // Where the reach is measured from stays put through the walk.
        Vector3? centre = null;
        UnitBase? best = null;
        float bestDistance = float.PositiveInfinity;
        for (int i = 0; i < list.Count; i++)
        {
            var candidate = list[i];
            if (!IsValid(seeker, candidate) || !IsAllowed(seeker, candidate!, fallback)) continue;
            var collider = candidate!.SphereCollider;
            if (collider == null || !DistanceUtils.WithinRange(centre ??= DistanceUtils.CentreOf(seeker), collider, range)) continue;
            float d = Vector3.DistanceSquared(from, candidate!.Transform.Position);
            if (d < bestDistance)
            {
                bestDistance = d;
                best = candidate;
            }
        }
        return best;
    }

    private static bool IsValid(UnitBase seeker, UnitBase? target) =>
        target != null && !target.IsDied && target.UnitSide != seeker.UnitSide;

    /// <summary>The mount hits ground enemies; the hero flying ones, then any; ground enemies the mount; flying enemies the hero.</summary>
    public static bool IsAllowed(UnitBase seeker, UnitBase target, bool fallback)
    {
        if (seeker.IsMount) return target.EnemyType == EnemyType.Ground;
        if (seeker.IsHero) return target.EnemyType == EnemyType.Flying || (fallback && target.EnemyType == EnemyType.Ground);
        if (seeker.UnitSide != UnitSide.Enemy) return false;
        return seeker.EnemyType switch
        {
            EnemyType.Ground => target.IsMount,
            EnemyType.Flying => target.IsHero,
            _ => false,
        };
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
