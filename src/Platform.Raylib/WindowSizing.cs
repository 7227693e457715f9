using System.Numerics;

namespace AnvilRider.Platform.Raylib;

/// <summary>The arithmetic between window units, drawing pixels and the game's view on scaled displays.</summary>
public static class WindowSizing
{
    /// <summary>
    /// The window size in pixels for a requested size in display-independent units on a display scaled by
    /// (<paramref name="scaleX"/>, <paramref name="scaleY"/>), kept 9:16-shaped and inside the monitor.
    /// </summary>
    public static (int Width, int Height) ForContentScale(int width, int height, float scaleX, float scaleY, int monitorWidth, int monitorHeight)
    {
        float w = width * MathF.Max(scaleX, 1f);
        float h = height * MathF.Max(scaleY, 1f);
        // A 2x display that is small in pixels would push the window off screen: shrink it evenly.
        if (monitorWidth > 0 && monitorHeight > 0)
        {
            float fit = MathF.Min(1f, MathF.Min(monitorWidth * 0.95f / w, monitorHeight * 0.9f / h));
            w *= fit;
            h *= fit;
        }
        return ((int)MathF.Round(MathF.Max(w, width)), (int)MathF.Round(MathF.Max(h, height)));
    }

    /// <summary>
    /// A pointer position in window units to the game's view pixels (origin at the view's top-left, y down):
    /// scaled from the window's size to the size the view is laid out in, then moved by the letterbox.
    /// </summary>
    public static Vector2 PointerToView(Vector2 windowPoint, Vector2 windowSize, Vector2 drawSize, in ViewportLayout viewport)
    {
        float sx = windowSize.X > 0 ? drawSize.X / windowSize.X : 1f;
        float sy = windowSize.Y > 0 ? drawSize.Y / windowSize.Y : 1f;
        return new Vector2(windowPoint.X * sx - viewport.X, windowPoint.Y * sy - viewport.Y);
    }
}
