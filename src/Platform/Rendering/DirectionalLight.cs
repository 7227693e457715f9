using System.Numerics;
using AnvilRider.Platform.Core;

namespace AnvilRider.Platform.Rendering;

/// <summary>
/// A sun-like light. It shines along its transform's forward axis; ambient light lifts the
/// faces turned away from it.
/// </summary>
public sealed class DirectionalLight : Behaviour
{
    public Color Color { get; set; } = Color.White;

    public float Intensity { get; set; } = 1f;

    /// <summary>Light that reaches every face, whatever way it faces.</summary>
    public Color Ambient { get; set; } = new(0.4f, 0.42f, 0.48f);

    /// <summary>The direction the light travels, in world space (unit length).</summary>
    public Vector3 Direction
    {
        get => Transform.Forward;
        set
        {
            if (value.LengthSquared() < 1e-12f) return;
            Transform.Rotation = MathUtil.LookRotation(Vector3.Normalize(value), Vector3.UnitY);
        }
    }
}
