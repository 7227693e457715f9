namespace AnvilRider.Platform.Raylib;

/// <summary>The 9:16 area of a window that the game draws into, and its scale to the reference canvas.</summary>
public readonly record struct ViewportLayout(float X, float Y, float Width, float Height, float CanvasScale)
{
    public const float REFERENCE_WIDTH = 1080f;
    public const float REFERENCE_HEIGHT = 1920f;

    /// <summary>The largest 9:16 rectangle centred in the window; bars fill the rest.</summary>
    public static ViewportLayout Fit(int windowWidth, int windowHeight)
    {
        float w = Math.Max(windowWidth, 1);
        float h = Math.Max(windowHeight, 1);
        float width = w;
        float height = w * REFERENCE_HEIGHT / REFERENCE_WIDTH;
        if (height > h)
        {
            height = h;
            width = h * REFERENCE_WIDTH / REFERENCE_HEIGHT;
        }
        // Whole pixels keep the bars and the 3D viewport edge-aligned.
        width = MathF.Round(width);
        height = MathF.Round(height);
        float x = MathF.Floor((w - width) / 2f);
        float y = MathF.Floor((h - height) / 2f);
        return new ViewportLayout(x, y, width, height, width / REFERENCE_WIDTH);
    }
}
