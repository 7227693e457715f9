using System.Numerics;

namespace AnvilRider.Platform.Physics;

/// <summary>A sphere around <see cref="Collider.Center"/>, scaled by the largest axis of the object's scale.</summary>
public sealed class SphereCollider : Collider
{
    public float Radius { get; set; } = 0.5f;

    // Every target search reads the centres of all opponents, several times a physics step, while
    // most of them have not moved since: the centre is kept with the transform's world version.
    // The radius is kept the same way: a change of scale above or at the transform changes its version
    // too, as the centre is always computed with it (which reads the world matrix).
    private Vector3 _worldCenter;
    private Vector3 _centerOf;
    private float _worldRadius;
    private float _radiusOf;
    private long _centerVersion = -1;

    public Vector3 WorldCenter
    {
        get
        {
            Refresh();
            return _worldCenter;
        }
    }

    private void Refresh()
    {
        var t = Transform;
        var center = Center;
        float radius = Radius;
        if (_centerVersion == t.WorldVersion && SameBits(_centerOf, center) &&
            BitConverter.SingleToInt32Bits(_radiusOf) == BitConverter.SingleToInt32Bits(radius)) return;
        _worldCenter = t.LocalToWorldPoint(center);
        var s = t.WorldScale;
        _worldRadius = radius * MathF.Max(MathF.Abs(s.X), MathF.Max(MathF.Abs(s.Y), MathF.Abs(s.Z)));
        _centerOf = center;
        _radiusOf = radius;
        _centerVersion = t.WorldVersion;
    }

    // Bit for bit, so a centre set to -0 instead of 0 is not taken for the kept one.
    private static bool SameBits(Vector3 a, Vector3 b) =>
        BitConverter.SingleToInt32Bits(a.X) == BitConverter.SingleToInt32Bits(b.X) &&
        BitConverter.SingleToInt32Bits(a.Y) == BitConverter.SingleToInt32Bits(b.Y) &&
        BitConverter.SingleToInt32Bits(a.Z) == BitConverter.SingleToInt32Bits(b.Z);

    public float WorldRadius
    {
        get
        {
            Refresh();
            return _worldRadius;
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
