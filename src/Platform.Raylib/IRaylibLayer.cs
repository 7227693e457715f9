using System.Numerics;
using AnvilRider.Platform.Core;

namespace AnvilRider.Platform.Raylib;

/// <summary>What the window tells its layers each frame.</summary>
public sealed class RaylibFrameContext
{
    public required World World { get; init; }

    /// <summary>Window size in pixels.</summary>
    public int WindowWidth { get; set; }
    public int WindowHeight { get; set; }

    /// <summary>The 9:16 area of the window the game draws into (letterboxed), in window pixels.</summary>
    public float ViewportX { get; set; }
    public float ViewportY { get; set; }
    public float ViewportWidth { get; set; }
    public float ViewportHeight { get; set; }

    /// <summary>Window pixels per reference unit (the reference canvas is 1080 x 1920).</summary>
    public float CanvasScale { get; set; }

    /// <summary>The display's scale (2 on a display scaled 2x); 1 where it is not known.</summary>
    public float ContentScale { get; set; } = 1f;

    /// <summary>
    /// Every input event the window delivered since the last frame, in order; null when the window can
    /// only report the state once a frame, and layers read that state instead.
    /// </summary>
    public Input.WindowInputQueue? Inputs { get; set; }

    /// <summary>
    /// Window pixels at the bottom of the viewport that an opaque layer covers this frame, so the world
    /// need not be drawn there; layers set it in <see cref="IRaylibLayer.BeforeDraw"/>.
    /// </summary>
    public float CoveredBottom { get; set; }

    /// <summary>Projects a world point to window pixels; null when it is behind the camera.</summary>
    public Func<Vector3, Vector2?> WorldToScreen { get; set; } = _ => null;

    /// <summary>Sets the window size and the letterboxed 9:16 area fitted into it; returns that area.</summary>
    public ViewportLayout FitWindow(int width, int height)
    {
        var viewport = ViewportLayout.Fit(width, height);
        WindowWidth = width;
        WindowHeight = height;
        ViewportX = viewport.X;
        ViewportY = viewport.Y;
        ViewportWidth = viewport.Width;
        ViewportHeight = viewport.Height;
        CanvasScale = viewport.CanvasScale;
        return viewport;
    }
}

/// <summary>
/// A part of the window's work beside the 3D world: reads input before the frame and draws
/// after the world (the UI is one).
/// </summary>
public interface IRaylibLayer
{
    /// <summary>After the window has polled its events, before the world runs its frame.</summary>
    void BeforeFrame(RaylibFrameContext context);

    /// <summary>After the world's frame, before anything is drawn: a layer that covers part of the view says so here.</summary>
    void BeforeDraw(RaylibFrameContext context) { }

    /// <summary>After the 3D world has been drawn, in window pixels.</summary>
    void Draw(RaylibFrameContext context);
}
