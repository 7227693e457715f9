/*
 * Builds the triangle list for one image rectangle, three vertices per triangle. Build fits the
 * rectangle to the sprite's aspect if asked, then either fans out a radial fill or reduces a
 * straight fill to a clip window. That window is applied to one quad or to each of the nine
 * slices, and AddClipped cuts positions and texture coordinates by the same fraction. The code
 * keeps no state between calls; the result goes into the list the caller passes in.
 */
using System.Numerics;
using AnvilRider.Platform.UI.Sprites;

namespace AnvilRider.Platform.UI;

/// <summary>A corner of a drawn triangle: local position (y up) and texture coordinate (0,0 = the sprite's bottom-left).</summary>
public readonly record struct UiVertex(Vector2 Position, Vector2 Uv);

/// <summary>
/// Turns an image into triangles in its local space: plain, nine-sliced, aspect-fitted and filled.
/// A fill crops positions and texture coordinates together, so the visible part is never squashed.
/// </summary>
public static class ImageGeometry
{
    public static void Build(Image image, Vector2 rectMin, Vector2 rectSize, List<UiVertex> triangles) =>
        Build(image.Sprite, image.FillMethod, image.FillOrigin, image.FillAmount, image.FillClockwise,
            image.Sliced, image.PreserveAspect, image.CornerDensity, rectMin, rectSize, triangles);

    public static void Build(Sprite? sprite, FillMethod fill, FillOrigin origin, float amount, bool clockwise,
        bool sliced, bool preserveAspect, float ppuMultiplier, Vector2 rectMin, Vector2 rectSize, List<UiVertex> triangles)
    {
        // Cleared before the early returns, so an empty rectangle or an empty fill leaves no
        // triangles from the previous build.
        triangles.Clear();
        if (rectSize.X <= 0 || rectSize.Y <= 0) return;
        amount = Math.Clamp(amount, 0f, 1f);
        // The amount counts only with a fill method; without one the whole image is drawn even at
        // 0.
        if (fill != FillMethod.None && amount <= 0f) return;

        if (preserveAspect && sprite != null && sprite.Width > 0 && sprite.Height > 0)
            FitAspect(sprite.Width / (float)sprite.Height, ref rectMin, ref rectSize);

        var rectMax = rectMin + rectSize;
        if (fill == FillMethod.Radial360)
        {
            // A radial fill ignores slicing. A full one needs no fan, so AddRadial gets amounts
            // strictly between 0 and 1.
            if (amount >= 1f) AddQuad(triangles, rectMin, rectMax, Vector2.Zero, Vector2.One);
            else AddRadial(triangles, origin, amount, clockwise, rectMin, rectSize);
            return;
        }

        // The clip window starts as the whole rectangle, and a straight fill moves one edge. For X
        // from 0 to 200, an amount of 0.25 from the right moves the left edge to 150.
        var clipMin = rectMin;
        var clipMax = rectMax;
        if (fill == FillMethod.Horizontal)
        {
            float w = rectSize.X * amount;
            if (origin is FillOrigin.Right or FillOrigin.Top) clipMin.X = rectMax.X - w;
            else clipMax.X = rectMin.X + w;
        }
        else if (fill == FillMethod.Vertical)
        {
            float h = rectSize.Y * amount;
            if (origin is FillOrigin.Top or FillOrigin.Right) clipMin.Y = rectMax.Y - h;
            else clipMax.Y = rectMin.Y + h;
        }

        // Slices are laid out on the full rectangle and clipped afterwards, so a partial fill cuts
        // through the corners instead of resizing them.
        if (sliced && sprite != null && sprite.HasBorder)
        {
            AddSliced(triangles, sprite, ppuMultiplier, rectMin, rectMax, clipMin, clipMax);
            return;
        }
        AddClipped(triangles, rectMin, rectMax, Vector2.Zero, Vector2.One, clipMin, clipMax);
    }

    /// <summary>
    /// Shrinks the longer side and centres the result: a square sprite in a 200 by 100 rectangle
    /// becomes 100 wide, shifted right by 50.
    /// </summary>
    private static void FitAspect(float aspect, ref Vector2 min, ref Vector2 size)
    {
        float rectAspect = size.X / size.Y;
        if (rectAspect > aspect)
        {
            float w = size.Y * aspect;
            min.X += (size.X - w) * 0.5f;
            size.X = w;
        }
        else
        {
            float h = size.X / aspect;
            min.Y += (size.Y - h) * 0.5f;
            size.Y = h;
        }
    }

    private static void AddSliced(List<UiVertex> triangles, Sprite sprite, float ppuMultiplier,
        Vector2 min, Vector2 max, Vector2 clipMin, Vector2 clipMax)
    {
        // Converts border pixels to canvas units: 20 pixels at 100 pixels per unit and a
        // multiplier of 2 give 0.1. The lower bound keeps a multiplier of 0 from dividing by zero.
        float unitsPerPixel = 1f / (sprite.PixelsPerUnit * MathF.Max(ppuMultiplier, 1e-4f));
        var b = sprite.Border;
        float l = b.X * unitsPerPixel, bottom = b.Y * unitsPerPixel, r = b.Z * unitsPerPixel, t = b.W * unitsPerPixel;
        var size = max - min;
        // A rect smaller than its corners shrinks the corners rather than overlapping them.
        if (l + r > size.X) { float k = size.X / (l + r); l *= k; r *= k; }
        if (bottom + t > size.Y) { float k = size.Y / (bottom + t); bottom *= k; t *= k; }

        // Four grid lines per axis bound three columns and rows. The texture lines use the
        // unshrunk border, so a shrunken corner still shows its whole artwork.
        Span<float> xs = stackalloc float[] { min.X, min.X + l, max.X - r, max.X };
        Span<float> ys = stackalloc float[] { min.Y, min.Y + bottom, max.Y - t, max.Y };
        Span<float> us = stackalloc float[] { 0f, b.X / sprite.Width, 1f - b.Z / sprite.Width, 1f };
        Span<float> vs = stackalloc float[] { 0f, b.Y / sprite.Height, 1f - b.W / sprite.Height, 1f };
        for (int iy = 0; iy < 3; iy++)
            for (int ix = 0; ix < 3; ix++)
            {
                // Skips empty cells, such as the middle column once the corners have been shrunk
                // to meet.
                if (xs[ix + 1] - xs[ix] <= 1e-6f || ys[iy + 1] - ys[iy] <= 1e-6f) continue;
                AddClipped(triangles, new Vector2(xs[ix], ys[iy]), new Vector2(xs[ix + 1], ys[iy + 1]),
                    new Vector2(us[ix], vs[iy]), new Vector2(us[ix + 1], vs[iy + 1]), clipMin, clipMax);
            }
    }

    private static void AddClipped(List<UiVertex> triangles, Vector2 min, Vector2 max, Vector2 uvMin, Vector2 uvMax, Vector2 clipMin, Vector2 clipMax)
    {
        var cMin = Vector2.Max(min, clipMin);
        var cMax = Vector2.Min(max, clipMax);
        // Anything that passes this check has a span above zero on both axes, so the divisions
        // below are defined.
        if (cMax.X - cMin.X <= 1e-6f || cMax.Y - cMin.Y <= 1e-6f) return;
        var span = max - min;
        var uvSpan = uvMax - uvMin;
        // A cell from 0 to 10 clipped at 4 ends at 0.4 of its texture range.
        var uv0 = uvMin + (cMin - min) / span * uvSpan;
        var uv1 = uvMin + (cMax - min) / span * uvSpan;
        AddQuad(triangles, cMin, cMax, uv0, uv1);
    }

    private static void AddQuad(List<UiVertex> triangles, Vector2 min, Vector2 max, Vector2 uvMin, Vector2 uvMax)
    {
        // Both triangles share the bottom-left to top-right diagonal and wind counter-clockwise
        // with y up.
        var bl = new UiVertex(min, uvMin);
        var br = new UiVertex(new Vector2(max.X, min.Y), new Vector2(uvMax.X, uvMin.Y));
        var tr = new UiVertex(max, uvMax);
        var tl = new UiVertex(new Vector2(min.X, max.Y), new Vector2(uvMin.X, uvMax.Y));
        triangles.Add(bl); triangles.Add(br); triangles.Add(tr);
        triangles.Add(bl); triangles.Add(tr); triangles.Add(tl);
    }

    /// <summary>
    /// Builds a fan around the centre, with angles counter-clockwise from the right. A quarter
    /// clockwise from the top runs from 90 to 0 degrees and is split at the 45 degree corner,
    /// giving two triangles. A clockwise fill also winds its triangles clockwise.
    /// </summary>
    private static void AddRadial(List<UiVertex> triangles, FillOrigin origin, float amount, bool clockwise, Vector2 min, Vector2 size)
    {
        float start = origin switch
        {
            FillOrigin.Right => 0f,
            FillOrigin.Top => MathF.PI * 0.5f,
            FillOrigin.Left => MathF.PI,
            _ => -MathF.PI * 0.5f,
        };
        float sweep = amount * MathF.Tau * (clockwise ? -1f : 1f);
        var centre = Vertex(Vector2.Zero, min, size);
        // Walk the square's boundary: split at every corner passed so each triangle has a straight outer edge.
        float a = start;
        float end = start + sweep;
        var previous = Vertex(SquarePoint(a), min, size);
        while (true)
        {
            float next = NextCorner(a, clockwise);
            bool last = clockwise ? next <= end : next >= end;
            // The last step stops at the exact end angle instead of the corner beyond it.
            if (last) next = end;
            var point = Vertex(SquarePoint(next), min, size);
            triangles.Add(centre); triangles.Add(previous); triangles.Add(point);
            if (last) break;
            previous = point;
            a = next;
        }
    }

    // Corners of the square sit at odd multiples of 45 degrees.
    private static float NextCorner(float angle, bool clockwise)
    {
        const float quarter = MathF.PI * 0.5f;
        const float eighth = MathF.PI * 0.25f;
        float k = (angle - eighth) / quarter;
        // The tolerance makes an angle that sits on a corner, give or take rounding, advance to
        // the following one; returning the same corner would stall the loop in AddRadial.
        // Counter-clockwise from 45 degrees, k is 0 and the result is 135.
        float step = clockwise ? MathF.Ceiling(k - 1e-4f) - 1 : MathF.Floor(k + 1e-4f) + 1;
        return eighth + step * quarter;
    }

    private static Vector2 SquarePoint(float angle)
    {
        var d = new Vector2(MathF.Cos(angle), MathF.Sin(angle));
        // Dividing by the larger component pushes the point out to the edge of the square from -1
        // to 1, so 45 degrees gives (1, 1). Sine and cosine are never both 0.
        return d / MathF.Max(MathF.Abs(d.X), MathF.Abs(d.Y));
    }

    private static UiVertex Vertex(Vector2 square, Vector2 min, Vector2 size)
    {
        // Maps the square from -1..1 to 0..1, which serves as texture coordinate and as fraction
        // of the rectangle. Angles therefore stretch with a non-square rectangle, and 45 degrees
        // still meets its corner.
        var uv = (square + Vector2.One) * 0.5f;
        return new UiVertex(min + uv * size, uv);
    }
}
