using System.Numerics;
using AnvilRider.Platform.Core;

namespace AnvilRider.Game.Game;

/// <summary>Spins a decorative object about an axis at a steady rate.</summary>
public sealed class SimpleRotator : Behaviour
{
    public Vector3 RotationAxis { get; set; } = Vector3.UnitY;

    /// <summary>Degrees per second.</summary>
    public float Speed { get; set; } = 90f;

    public bool UseLocalSpace { get; set; } = true;

    protected override void OnUpdate()
    {
        if (RotationAxis.LengthSquared() < 1e-12f) return;
        var turn = Quaternion.CreateFromAxisAngle(Vector3.Normalize(RotationAxis), Speed * World.Clock.DeltaTime * MathUtil.DEG2RAD);
        // a * b applies b first: turning before the current rotation turns about the object's own axis.
        if (UseLocalSpace) Transform.LocalRotation = Transform.LocalRotation * turn;
        else Transform.Rotation = turn * Transform.Rotation;
    }
}
