/*
 * Answers closest-point, ray and sphere-overlap queries for a sphere, working out its world centre
 * and radius from the transform on each call.
 */
using System.Numerics;

namespace AnvilRider.Platform.Physics;

/// <summary>A sphere around <see cref="Collider.Center"/>, scaled by the largest axis of the object's scale.</summary>
public sealed class SphereCollider : Collider
{
    public float Radius { get; set; } = 0.5f;

    public Vector3 WorldCenter => Transform.LocalToWorldPoint(Center);

    public float WorldRadius
    {
        get
        {
            var s = Transform.WorldScale;
            // Absolute values let mirrored axes count by size: scale (1, -3, 2) with Radius 0.5
            // gives 1.5.
            return Radius * MathF.Max(MathF.Abs(s.X), MathF.Max(MathF.Abs(s.Y), MathF.Abs(s.Z)));
        }
    }

    public override Vector3 ClosestPoint(Vector3 point)
    {
        var c = WorldCenter;
        float r = WorldRadius;
        var d = point - c;
        float length = d.Length();
        // Inside points return unchanged, so a point at the centre never reaches the division.
        return length <= r ? point : c + d * (r / length);
    }

    protected override WorldBounds ComputeBounds() => new(WorldCenter, new Vector3(2f * WorldRadius));

    internal override bool Cast(Vector3 origin, Vector3 direction, out float distance, out Vector3 normal)
    {
        var c = WorldCenter;
        float r = WorldRadius;
        var m = origin - c;
        float b = Vector3.Dot(m, direction);
        float g = Vector3.Dot(m, m) - r * r;
        distance = 0f;
        normal = default;
        // Outside the sphere (g > 0) and heading away from it (b > 0).
        if (g > 0f && b > 0f) return false;
        // Needs a unit-length direction. Starting 3 from the centre, radius 1, aimed straight in:
        // b = -3, g = 8, discriminant 1, distance 2.
        float discriminant = b * b - g;
        if (discriminant < 0f) return false;
        distance = -b - MathF.Sqrt(discriminant);
        if (distance < 0f) return false; // starts inside
        normal = (origin + direction * distance - c) / r;
        return true;
    }

    internal override bool TouchesSphere(Vector3 center, float radius)
    {
        float reach = WorldRadius + radius;
        // Spheres that just touch count.
        return Vector3.DistanceSquared(WorldCenter, center) <= reach * reach;
    }
}
