/*
 * Answers ray, sphere and bounds queries for a box by working in local space, where its faces line
 * up with the axes, then carrying results back to world space. PhysicsWorld calls Cast for ray
 * casts and TouchesSphere, which rests on ClosestPoint, for overlaps and sphere contacts.
 * ComputeBounds serves the box-against-box trigger test. Pose and size are read on each call.
 */
using System.Numerics;

namespace AnvilRider.Platform.Physics;

/// <summary>A box of <see cref="Size"/> around <see cref="Collider.Center"/>, in the object's local space.</summary>
public sealed class BoxCollider : Collider
{
    public Vector3 Size { get; set; } = Vector3.One;

    public override Vector3 ClosestPoint(Vector3 point)
    {
        var local = Transform.WorldToLocalPoint(point);
        var half = Size * 0.5f;
        var clamped = Vector3.Clamp(local, Center - half, Center + half);
        // An inside point comes back untouched, so TouchesSphere measures exactly zero, free of
        // round-trip rounding.
        return clamped == local ? point : Transform.LocalToWorldPoint(clamped);
    }

    protected override WorldBounds ComputeBounds()
    {
        var matrix = Transform.LocalToWorldMatrix;
        var centre = Vector3.Transform(Center, matrix);
        var half = Size * 0.5f;
        // Extents of a transformed box: the absolute basis vectors weighted by the half sizes.
        var extents = new Vector3(
            MathF.Abs(matrix.M11) * half.X + MathF.Abs(matrix.M21) * half.Y + MathF.Abs(matrix.M31) * half.Z,
            MathF.Abs(matrix.M12) * half.X + MathF.Abs(matrix.M22) * half.Y + MathF.Abs(matrix.M32) * half.Z,
            MathF.Abs(matrix.M13) * half.X + MathF.Abs(matrix.M23) * half.Y + MathF.Abs(matrix.M33) * half.Z);
        // WorldBounds takes full sizes: a unit box turned 45 degrees about Z gets X extent 0.707,
        // so size 1.414.
        return new WorldBounds(centre, extents * 2f);
    }

    internal override bool Cast(Vector3 origin, Vector3 direction, out float distance, out Vector3 normal)
    {
        distance = 0f;
        normal = default;
        var toLocal = Transform.WorldToLocalMatrix;
        var o = Vector3.Transform(origin, toLocal);
        // Left unnormalized, so each t below still measures world distance along the unit ray.
        var d = Vector3.TransformNormal(direction, toLocal);
        var min = Center - Size * 0.5f;
        var max = Center + Size * 0.5f;
        float tMin = float.NegativeInfinity, tMax = float.PositiveInfinity;
        int axisHit = -1;
        float sign = 0f;
        for (int axis = 0; axis < 3; axis++)
        {
            float oa = o[axis], da = d[axis];
            if (MathF.Abs(da) < 1e-12f)
            {
                // A ray parallel to this pair of faces can only hit if it already runs between
                // them.
                if (oa < min[axis] || oa > max[axis]) return false;
                continue;
            }
            float t1 = (min[axis] - oa) / da, t2 = (max[axis] - oa) / da;
            float s = -1f;
            // Travelling down the axis, the ray enters by the max face, so the normal points up
            // it.
            if (t1 > t2) { (t1, t2) = (t2, t1); s = 1f; }
            if (t1 > tMin) { tMin = t1; axisHit = axis; sign = s; }
            tMax = MathF.Min(tMax, t2);
            if (tMin > tMax) return false;
        }
        // From x = -3 along +X, a centred unit box gives tMin 2.5, tMax 3.5 and normal -X.
        if (axisHit < 0 || tMin < 0f) return false; // starts inside, or the box is behind
        var localPoint = o + d * tMin;
        var localNormal = Vector3.Zero;
        localNormal[axisHit] = sign;
        var world = Transform.LocalToWorldPoint(localPoint);
        distance = Vector3.Distance(origin, world);
        normal = Vector3.Normalize(Transform.LocalToWorldDirection(localNormal));
        return true;
    }

    internal override bool TouchesSphere(Vector3 center, float radius) =>
        Vector3.DistanceSquared(ClosestPoint(center), center) <= radius * radius;
}
