using AnvilRider.Platform.Core;

namespace AnvilRider.Platform.Rendering;

/// <summary>
/// A perspective camera. Its transform gives the eye position and orientation: it looks along its
/// forward (+z) axis with y up. The window draws the world from the first enabled camera.
/// </summary>
public sealed class Camera : Behaviour
{
    /// <summary>Vertical field of view in degrees.</summary>
    public float FieldOfView { get; set; } = 60f;

    public float NearClip { get; set; } = 0.3f;

    public float FarClip { get; set; } = 1000f;

    /// <summary>What the view is cleared to before the world is drawn.</summary>
    public Color SkyColor { get; set; } = new(0.53f, 0.75f, 0.92f);

    /// <summary>
    /// Moves the picture within the view, in fractions of the view's size (positive y moves it up),
    /// without turning the camera: keeps a subject in one band of a tall screen.
    /// </summary>
    public System.Numerics.Vector2 LensShift { get; set; }

    public bool FogEnabled { get; set; }

    public Color FogColor { get; set; } = Color.White;

    /// <summary>Distance from the eye where linear fog begins.</summary>
    public float FogStart { get; set; }

    /// <summary>Distance from the eye where fog fully covers what is drawn.</summary>
    public float FogEnd { get; set; }

    /// <summary>How much fog covers a point at <paramref name="distance"/> from the eye, 0 to 1.</summary>
    public float FogAmount(float distance)
    {
        if (!FogEnabled) return 0f;
        if (FogEnd <= FogStart) return distance >= FogEnd ? 1f : 0f;
        return Math.Clamp((distance - FogStart) / (FogEnd - FogStart), 0f, 1f);
    }
}
