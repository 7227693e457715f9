using System.Numerics;
using AnvilRider.Platform.Hosting;

namespace AnvilRider.Platform.Raylib;

/// <summary>A rectangle on the desktop in pixels, y down.</summary>
public readonly record struct ScreenRect(int X, int Y, int Width, int Height)
{
    public int Right => X + Width;

    public int Bottom => Y + Height;

    public bool Contains(int x, int y) => x >= X && x < Right && y >= Y && y < Bottom;

    /// <summary>The area shared with <paramref name="other"/>, in square pixels.</summary>
    public long Overlap(in ScreenRect other)
    {
        long w = Math.Min(Right, other.Right) - Math.Max(X, other.X);
        long h = Math.Min(Bottom, other.Bottom) - Math.Max(Y, other.Y);
        return w > 0 && h > 0 ? w * h : 0;
    }
}

/// <summary>One monitor: all of it, and the part windows may use (without task bars, docks and panels).</summary>
public readonly record struct MonitorArea(ScreenRect Bounds, ScreenRect Work);

/// <summary>The arithmetic between window units, drawing pixels, the monitors and the game's view.</summary>
public static class WindowSizing
{
    public const int MIN_WIDTH = 90;
    public const int MIN_HEIGHT = 160;

    /// <summary>Room kept above the window for its title bar, in window units at a scale of 1.</summary>
    public const int TITLE_BAR = 32;

    /// <summary>
    /// The window size in pixels for a requested size in display-independent units on a display scaled
    /// by <paramref name="scale"/>: that many more pixels, then shrunk evenly (so a 9:16 request stays
    /// 9:16) until it fits the work area with its title bar above it.
    /// </summary>
    public static (int Width, int Height) Fit(int width, int height, float scale, in ScreenRect work)
    {
        float s = MathF.Max(scale, 1f);
        float w = MathF.Max(width, MIN_WIDTH) * s;
        float h = MathF.Max(height, MIN_HEIGHT) * s;
        if (work.Width > 0 && work.Height > 0)
        {
            float room = MathF.Max(work.Height - TITLE_BAR * s, MIN_HEIGHT);
            float fit = MathF.Min(1f, MathF.Min(work.Width / w, room / h));
            w *= fit;
            h *= fit;
        }
        return ((int)MathF.Max(MathF.Round(w), MIN_WIDTH), (int)MathF.Max(MathF.Round(h), MIN_HEIGHT));
    }

    /// <summary>
    /// Where a window of the wanted place and size goes among the monitors there are now (the first is
    /// the primary): on the monitor it overlaps most, its size fitted to that work area and moved inside
    /// it with the title bar reachable; a place on no monitor (one that was removed) is centred on the
    /// primary monitor instead.
    /// </summary>
    public static WindowPlacement Place(in WindowPlacement wanted, float scale, IReadOnlyList<MonitorArea> monitors)
    {
        if (monitors.Count == 0) return wanted;
        var rect = new ScreenRect(wanted.X, wanted.Y, Math.Max(wanted.Width, 1), Math.Max(wanted.Height, 1));
        int best = -1;
        long bestOverlap = 0;
        for (int i = 0; i < monitors.Count; i++)
        {
            long overlap = monitors[i].Bounds.Overlap(rect);
            if (overlap > bestOverlap) { bestOverlap = overlap; best = i; }
        }
        // Sizes are already in pixels here; the scale only sizes the title bar.
        float s = MathF.Max(scale, 1f);
        int titleBar = (int)MathF.Round(TITLE_BAR * s);
        if (best < 0) return Centred(wanted.Width, wanted.Height, monitors[0].Work, titleBar);
        var work = monitors[best].Work;
        var (width, height) = FitPixels(wanted.Width, wanted.Height, work, titleBar);
        int x = Math.Clamp(wanted.X, work.X, Math.Max(work.X, work.Right - width));
        int y = Math.Clamp(wanted.Y, work.Y + titleBar, Math.Max(work.Y + titleBar, work.Bottom - height));
        return new WindowPlacement(x, y, width, height);
    }

    /// <summary>A window of this size centred in the work area (under its title bar), shrunk to fit first.</summary>
    public static WindowPlacement Centred(int width, int height, in ScreenRect work, int titleBar)
    {
        var (w, h) = FitPixels(width, height, work, titleBar);
        int x = work.X + Math.Max(0, (work.Width - w) / 2);
        int y = work.Y + titleBar + Math.Max(0, (work.Height - titleBar - h) / 2);
        return new WindowPlacement(x, y, w, h);
    }

    private static (int Width, int Height) FitPixels(int width, int height, in ScreenRect work, int titleBar)
    {
        float w = Math.Max(width, MIN_WIDTH), h = Math.Max(height, MIN_HEIGHT);
        float room = MathF.Max(work.Height - titleBar, MIN_HEIGHT);
        float fit = work.Width > 0 && work.Height > 0 ? MathF.Min(1f, MathF.Min(work.Width / w, room / h)) : 1f;
        return ((int)MathF.Max(MathF.Round(w * fit), MIN_WIDTH), (int)MathF.Max(MathF.Round(h * fit), MIN_HEIGHT));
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
