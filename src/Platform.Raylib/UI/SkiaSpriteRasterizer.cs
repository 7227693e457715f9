using System.Numerics;
using AnvilRider.Platform.UI.Sprites;
using SkiaSharp;
using Color = AnvilRider.Platform.Core.Color;

namespace AnvilRider.Platform.Raylib.UI;

/// <summary>
/// Draws a sprite's layers as anti-aliased vector paths with Skia, into RGBA pixels (rows top to
/// bottom, straight alpha), the same layout as <see cref="SpriteRasterizer"/>. The built-in shapes
/// become paths; a shape only known by its distance is drawn from a coverage mask of that distance.
/// </summary>
public static class SkiaSpriteRasterizer
{
    /// <summary>Stops of a soft edge: enough that the smooth fall-off shows no bands.</summary>
    private const int SOFT_STOPS = 16;

    private static readonly Sprite WarmUpSprite = new SpriteBuilder("warm-up", 4, 4, 1f)
        .Add(new CircleShape(new Vector2(2f, 2f), 1.5f), Color.White, bottom: Color.Black)
        .Add(new PolygonShape(new Vector2(0f, 0f), new Vector2(4f, 0f), new Vector2(2f, 4f)), Color.White, inflate: 0.5f)
        .Build();

    private static Task? _warmUp;

    /// <summary>
    /// Loads the native library and prepares the drawing code on a worker thread, so the first sprite
    /// drawn on screen pays only for its own pixels. Safe to call more than once.
    /// </summary>
    public static Task WarmUp() => _warmUp ??= Task.Run(() => Rasterize(WarmUpSprite));

    public static byte[] Rasterize(Sprite sprite)
    {
        var pixels = new byte[sprite.Width * sprite.Height * 4];
        RasterizeInto(sprite, pixels);
        return pixels;
    }

    /// <summary>
    /// The sprite's straight-alpha RGBA pixels into the first width x height x 4 bytes of
    /// <paramref name="pixels"/>: a caller that keeps one buffer makes new pictures without garbage.
    /// </summary>
    public static void RasterizeInto(Sprite sprite, Span<byte> pixels)
    {
        int w = sprite.Width, h = sprite.Height;
        if (pixels.Length < w * h * 4) throw new ArgumentException($"{w} x {h} pixels need {w * h * 4} bytes.", nameof(pixels));
        pixels = pixels[..(w * h * 4)];
        var info = new SKImageInfo(w, h, SKColorType.Rgba8888, SKAlphaType.Premul);
        using var bitmap = new SKBitmap(info);
        using (var canvas = new SKCanvas(bitmap))
        {
            canvas.Clear(SKColors.Transparent);
            for (int i = 0; i < sprite.Layers.Count; i++) DrawLayer(canvas, sprite.Layers[i], w, h);
        }
        bitmap.GetPixelSpan().CopyTo(pixels);
        Unpremultiply(pixels);
        BleedColourIntoClearPixels(pixels, w, h);
    }

    // Scratch of the colour bleed, per thread (the warm-up rasterises on a worker): grown, never shrunk.
    [ThreadStatic] private static int[]? t_queue;
    [ThreadStatic] private static bool[]? t_done;

    private static void DrawLayer(SKCanvas canvas, SpriteLayer layer, int w, int h)
    {
        using var paint = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Fill };
        bool erase = layer.Mode == LayerMode.Erase;
        if (erase)
        {
            paint.Color = SKColors.Black;
            paint.BlendMode = SKBlendMode.DstOut;
        }
        else
        {
            SetColour(paint, layer, h);
        }

        if (layer.Softness > 0)
        {
            if (!erase && layer.Shape is CircleShape circle && layer.Top == layer.Bottom)
            {
                DrawSoftCircle(canvas, paint, circle.Centre, circle.Radius + layer.Inflate, layer.Softness, layer.Top, layer.Stroke);
                return;
            }
            DrawFromDistance(canvas, paint, layer, w, h);
            return;
        }

        using var path = OutlineOf(layer.Shape, layer.Inflate);
        if (path == null)
        {
            DrawFromDistance(canvas, paint, layer, w, h);
            return;
        }
        if (layer.Stroke > 0)
        {
            // A band inside the outline: a stroke twice as wide, clipped to the shape, keeps its inner half.
            canvas.Save();
            canvas.ClipPath(path, SKClipOperation.Intersect, antialias: true);
            paint.Style = SKPaintStyle.Stroke;
            paint.StrokeWidth = layer.Stroke * 2f;
            paint.StrokeJoin = SKStrokeJoin.Round;
            canvas.DrawPath(path, paint);
            canvas.Restore();
            return;
        }
        canvas.DrawPath(path, paint);
    }

    /// <summary>The shape's outline grown by <paramref name="inflate"/> pixels; null for a shape known only by its distance.</summary>
    private static SKPath? OutlineOf(SpriteShape shape, float inflate)
    {
        var path = new SKPath();
        switch (shape)
        {
            case CircleShape c:
                if (c.Radius + inflate > 0) path.AddCircle(c.Centre.X, c.Centre.Y, c.Radius + inflate);
                return path;
            case RoundedBoxShape b:
            {
                var rect = new SKRect(b.Min.X - inflate, b.Min.Y - inflate, b.Max.X + inflate, b.Max.Y + inflate);
                if (rect.Width <= 0 || rect.Height <= 0) return path;
                var r = b.Radii + new Vector4(inflate);
                using var rounded = new SKRoundRect();
                rounded.SetRectRadii(rect, new[] { Corner(r.X), Corner(r.Y), Corner(r.Z), Corner(r.W) });
                path.AddRoundRect(rounded);
                return path;
            }
            case SegmentShape s:
            {
                using var line = new SKPath();
                line.MoveTo(s.From.X, s.From.Y);
                line.LineTo(s.To.X, s.To.Y);
                return ReplaceWithStroke(path, line, s.Thickness + 2f * inflate);
            }
            case ArcShape a:
            {
                using var arc = new SKPath();
                float sweep = a.ToDegrees - a.FromDegrees;
                var oval = new SKRect(a.Centre.X - a.Radius, a.Centre.Y - a.Radius, a.Centre.X + a.Radius, a.Centre.Y + a.Radius);
                if (sweep >= 360f) arc.AddCircle(a.Centre.X, a.Centre.Y, a.Radius);
                else arc.AddArc(oval, a.FromDegrees, MathF.Max(sweep, 0f));
                return ReplaceWithStroke(path, arc, a.Thickness + 2f * inflate);
            }
            case PolygonShape p:
            {
                var points = p.Points;
                if (points.Count < 3) return path;
                path.FillType = SKPathFillType.EvenOdd;
                path.MoveTo(points[0].X, points[0].Y);
                for (int i = 1; i < points.Count; i++) path.LineTo(points[i].X, points[i].Y);
                path.Close();
                return inflate <= 0 ? path : Grow(path, inflate);
            }
            case PathShape outline:
            {
                path.FillType = SKPathFillType.EvenOdd;
                foreach (var c in outline.Commands)
                {
                    switch (c.Kind)
                    {
                        case PathCommandKind.MoveTo: path.MoveTo(c.To.X, c.To.Y); break;
                        case PathCommandKind.LineTo: path.LineTo(c.To.X, c.To.Y); break;
                        case PathCommandKind.QuadTo: path.QuadTo(c.Control1.X, c.Control1.Y, c.To.X, c.To.Y); break;
                        case PathCommandKind.CubicTo: path.CubicTo(c.Control1.X, c.Control1.Y, c.Control2.X, c.Control2.Y, c.To.X, c.To.Y); break;
                        case PathCommandKind.Close: path.Close(); break;
                    }
                }
                path.Close();
                return inflate <= 0 ? path : Grow(path, inflate);
            }
            default:
                path.Dispose();
                return null;
        }
    }

    /// <summary>Grown the way a distance grows: every edge pushed out, corners rounded.</summary>
    private static SKPath Grow(SKPath path, float inflate)
    {
        using var grown = StrokeOutline(path, 2f * inflate);
        var union = grown.Op(path, SKPathOp.Union);
        path.Dispose();
        return union ?? new SKPath();
    }

    private static SKPoint Corner(float radius) => new(MathF.Max(radius, 0f), MathF.Max(radius, 0f));

    private static SKPath ReplaceWithStroke(SKPath into, SKPath centreLine, float width)
    {
        into.Dispose();
        if (width <= 0) return new SKPath();
        return StrokeOutline(centreLine, width);
    }

    /// <summary>The area a round-capped, round-joined stroke of <paramref name="width"/> covers.</summary>
    private static SKPath StrokeOutline(SKPath source, float width)
    {
        using var stroke = new SKPaint
        {
            Style = SKPaintStyle.Stroke,
            StrokeWidth = width,
            StrokeCap = SKStrokeCap.Round,
            StrokeJoin = SKStrokeJoin.Round,
        };
        var outline = new SKPath();
        stroke.GetFillPath(source, outline);
        // The stroke's own overlaps (a sharp turn) must not cancel out.
        return outline.Simplify() is { } simple ? Swap(outline, simple) : outline;
    }

    private static SKPath Swap(SKPath old, SKPath replacement)
    {
        old.Dispose();
        return replacement;
    }

    /// <summary>A flat colour, or a top-to-bottom gradient over the whole sprite (row centres, as the rows are read).</summary>
    private static void SetColour(SKPaint paint, SpriteLayer layer, int h)
    {
        if (layer.Top == layer.Bottom || h <= 1)
        {
            paint.Color = ToSk(layer.Top);
            return;
        }
        paint.Shader = SKShader.CreateLinearGradient(
            new SKPoint(0, 0.5f), new SKPoint(0, h - 0.5f),
            new[] { ToSk(layer.Top), ToSk(layer.Bottom) }, null, SKShaderTileMode.Clamp);
    }

    /// <summary>A circle whose edge fades inwards over <paramref name="softness"/> pixels along a smooth curve.</summary>
    private static void DrawSoftCircle(SKCanvas canvas, SKPaint paint, Vector2 centre, float radius, float softness, Color colour, float stroke)
    {
        if (radius <= 0) return;
        var colours = new SKColor[SOFT_STOPS + 1];
        var positions = new float[SOFT_STOPS + 1];
        for (int i = 0; i <= SOFT_STOPS; i++)
        {
            float t = i / (float)SOFT_STOPS;
            float rho = radius * t;
            float d = rho - radius;
            if (stroke > 0) d = MathF.Abs(d + stroke * 0.5f) - stroke * 0.5f;
            float v = Math.Clamp(-d / softness, 0f, 1f);
            colours[i] = ToSk(colour.WithAlpha(colour.A * v * v * (3f - 2f * v)));
            positions[i] = t;
        }
        paint.Shader = SKShader.CreateRadialGradient(new SKPoint(centre.X, centre.Y), radius, colours, positions, SKShaderTileMode.Clamp);
        canvas.DrawCircle(centre.X, centre.Y, radius, paint);
    }

    /// <summary>For shapes that are only a distance: the coverage the distance gives, painted through the layer's paint.</summary>
    private static void DrawFromDistance(SKCanvas canvas, SKPaint paint, SpriteLayer layer, int w, int h)
    {
        using var mask = new SKBitmap(new SKImageInfo(w, h, SKColorType.Alpha8, SKAlphaType.Premul));
        var coverage = mask.GetPixelSpan();
        int stride = mask.RowBytes;
        unsafe
        {
            fixed (byte* data = coverage)
            {
                for (int y = 0; y < h; y++)
                    for (int x = 0; x < w; x++)
                    {
                        float d = layer.Shape.Distance(new Vector2(x + 0.5f, y + 0.5f)) - layer.Inflate;
                        if (layer.Stroke > 0) d = MathF.Abs(d + layer.Stroke * 0.5f) - layer.Stroke * 0.5f;
                        float c = layer.Softness > 0
                            ? SmoothStep(Math.Clamp(-d / layer.Softness, 0f, 1f))
                            : Math.Clamp(0.5f - d, 0f, 1f);
                        data[y * stride + x] = (byte)MathF.Round(c * 255f);
                    }
            }
        }
        mask.NotifyPixelsChanged();
        // An alpha-only image is drawn in the paint's colour or gradient.
        paint.IsAntialias = false;
        using var image = SKImage.FromBitmap(mask);
        canvas.DrawImage(image, 0, 0, paint);
    }

    private static float SmoothStep(float v) => v * v * (3f - 2f * v);

    private static SKColor ToSk(Color c) => new(ToByte(c.R), ToByte(c.G), ToByte(c.B), ToByte(c.A));

    private static byte ToByte(float v) => (byte)MathF.Round(Math.Clamp(v, 0f, 1f) * 255f);

    private static void Unpremultiply(Span<byte> pixels)
    {
        for (int o = 0; o < pixels.Length; o += 4)
        {
            int a = pixels[o + 3];
            if (a == 0 || a == 255) continue;
            pixels[o] = (byte)Math.Min(255, (pixels[o] * 255 + a / 2) / a);
            pixels[o + 1] = (byte)Math.Min(255, (pixels[o + 1] * 255 + a / 2) / a);
            pixels[o + 2] = (byte)Math.Min(255, (pixels[o + 2] * 255 + a / 2) / a);
        }
    }

    /// <summary>
    /// Clear pixels take the colour of the nearest painted one, so filtering and mipmaps blend the
    /// edge with its own colour instead of with black.
    /// </summary>
    private static void BleedColourIntoClearPixels(Span<byte> pixels, int w, int h)
    {
        int n = w * h;
        // Each pixel joins the queue at most once, so n places are enough.
        if (t_queue == null || t_queue.Length < n) t_queue = new int[n];
        if (t_done == null || t_done.Length < n) t_done = new bool[n];
        var queue = t_queue;
        var done = t_done;
        Array.Clear(done, 0, n);
        int head = 0, tail = 0;
        for (int i = 0; i < n; i++)
        {
            if (pixels[i * 4 + 3] == 0) continue;
            done[i] = true;
            queue[tail++] = i;
        }
        while (head < tail)
        {
            int i = queue[head++];
            int x = i % w, y = i / w;
            if (x > 0) Spread(pixels, done, queue, ref tail, i, i - 1);
            if (x < w - 1) Spread(pixels, done, queue, ref tail, i, i + 1);
            if (y > 0) Spread(pixels, done, queue, ref tail, i, i - w);
            if (y < h - 1) Spread(pixels, done, queue, ref tail, i, i + w);
        }
    }

    private static void Spread(Span<byte> pixels, bool[] done, int[] queue, ref int tail, int from, int to)
    {
        if (done[to]) return;
        done[to] = true;
        pixels[to * 4] = pixels[from * 4];
        pixels[to * 4 + 1] = pixels[from * 4 + 1];
        pixels[to * 4 + 2] = pixels[from * 4 + 2];
        queue[tail++] = to;
    }
}
