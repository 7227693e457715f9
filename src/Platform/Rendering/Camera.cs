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
}
