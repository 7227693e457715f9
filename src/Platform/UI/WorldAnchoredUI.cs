using System.Numerics;
using AnvilRider.Platform.Core;

namespace AnvilRider.Platform.UI;

/// <summary>
/// Put beside a <see cref="Canvas"/> to pin that canvas to a 3D point (health bars, damage numbers):
/// each frame the point is projected to the screen and the canvas pivot is drawn there, at the
/// screen scale. Behind the camera the canvas is neither drawn nor hit.
/// </summary>
public sealed class WorldAnchoredUI : Behaviour
{
    /// <summary>The followed object; null follows this object's own world position.</summary>
    public Transform? Target { get; set; }

    /// <summary>Added to the followed world position before projecting.</summary>
    public Vector3 WorldOffset { get; set; }

    /// <summary>Added on screen after projecting, in canvas units, y up.</summary>
    public Vector2 ScreenOffset { get; set; }

    /// <summary>Multiplies the screen scale.</summary>
    public float Scale { get; set; } = 1f;

    /// <summary>Whether the last projection landed in front of the camera.</summary>
    public bool IsOnScreen { get; internal set; }

    public Vector3 WorldPoint => (Target ?? Transform).Position + WorldOffset;
}
