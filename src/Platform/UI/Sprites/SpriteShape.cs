using System.Numerics;
using AnvilRider.Platform.Core;

namespace AnvilRider.Platform.UI.Sprites;

/// <summary>
/// A shape as a signed distance in sprite pixels (y down): negative inside, positive outside. The
/// window draws the shapes below as vector paths; any other shape is drawn from its distance.
/// </summary>
public abstract class SpriteShape
{
    public abstract float Distance(Vector2 p);
}

public sealed class CircleShape(Vector2 centre, float radius) : SpriteShape
{
    public Vector2 Centre => centre;

    public float Radius => radius;

    public override float Distance(Vector2 p) => Vector2.Distance(p, centre) - radius;
}

/// <summary>A box with its own radius per corner (top-left, top-right, bottom-right, bottom-left).</summary>
public sealed class RoundedBoxShape(Vector2 min, Vector2 max, Vector4 radii) : SpriteShape
{
    public Vector2 Min => min;

    public Vector2 Max => max;

    /// <summary>Corner radii: top-left, top-right, bottom-right, bottom-left.</summary>
    public Vector4 Radii => radii;

    public override float Distance(Vector2 p)
    {
        var half = (max - min) * 0.5f;
        var q0 = p - (min + half);
        float r = q0.X > 0 ? (q0.Y > 0 ? radii.Z : radii.Y) : (q0.Y > 0 ? radii.W : radii.X);
        var q = Vector2.Abs(q0) - half + new Vector2(r);
        return MathF.Min(MathF.Max(q.X, q.Y), 0f) + Vector2.Max(q, Vector2.Zero).Length() - r;
    }
}

/// <summary>A thick line with round ends.</summary>
public sealed class SegmentShape(Vector2 a, Vector2 b, float thickness) : SpriteShape
{
    public Vector2 From => a;

    public Vector2 To => b;

    public float Thickness => thickness;

    public override float Distance(Vector2 p)
    {
        var ab = b - a;
        float t = Math.Clamp(Vector2.Dot(p - a, ab) / MathF.Max(ab.LengthSquared(), 1e-6f), 0f, 1f);
        return Vector2.Distance(p, a + ab * t) - thickness * 0.5f;
    }
}

/// <summary>Any simple polygon, by its corners in order.</summary>
public sealed class PolygonShape(params Vector2[] points) : SpriteShape
{
    public IReadOnlyList<Vector2> Points => points;

    public override float Distance(Vector2 p)
    {
        var v = points;
        float d = Vector2.DistanceSquared(p, v[0]);
        float s = 1f;
        for (int i = 0, j = v.Length - 1; i < v.Length; j = i, i++)
        {
            var e = v[j] - v[i];
            var w = p - v[i];
            var b = w - e * Math.Clamp(Vector2.Dot(w, e) / MathF.Max(Vector2.Dot(e, e), 1e-6f), 0f, 1f);
            d = MathF.Min(d, Vector2.Dot(b, b));
            bool c1 = p.Y >= v[i].Y, c2 = p.Y < v[j].Y, c3 = e.X * w.Y > e.Y * w.X;
            if ((c1 && c2 && c3) || (!c1 && !c2 && !c3)) s = -s;
        }
        return s * MathF.Sqrt(d);
    }
}

/// <summary>An arc of a circle drawn as a band between two angles (degrees, 0 = right, clockwise on screen).</summary>
public sealed class ArcShape(Vector2 centre, float radius, float thickness, float fromDegrees, float toDegrees) : SpriteShape
{
    public Vector2 Centre => centre;

    public float Radius => radius;

    public float Thickness => thickness;

    public float FromDegrees => fromDegrees;

    public float ToDegrees => toDegrees;

    public override float Distance(Vector2 p)
    {
        var d = p - centre;
        float angle = MathF.Atan2(d.Y, d.X) * MathUtil.RAD2DEG;
        float from = fromDegrees, to = toDegrees;
        while (angle < from) angle += 360f;
        if (angle <= to) return MathF.Abs(d.Length() - radius) - thickness * 0.5f;
        float r = MathUtil.DEG2RAD;
        var a = centre + radius * new Vector2(MathF.Cos(from * r), MathF.Sin(from * r));
        var b = centre + radius * new Vector2(MathF.Cos(to * r), MathF.Sin(to * r));
        return MathF.Min(Vector2.Distance(p, a), Vector2.Distance(p, b)) - thickness * 0.5f;
    }
}

public enum LayerMode
{
    /// <summary>Paints over what is below.</summary>
    Paint,
    /// <summary>Cuts a hole through everything below.</summary>
    Erase,
}

/// <summary>
/// One coat of a sprite: a shape in a colour (or a top-to-bottom gradient over the sprite), optionally
/// grown by <see cref="Inflate"/> pixels (outlines), hollowed to a <see cref="Stroke"/> or softened into a glow.
/// </summary>
public sealed record SpriteLayer(SpriteShape Shape, Color Top, Color Bottom)
{
    public SpriteLayer(SpriteShape shape, Color color) : this(shape, color, color) { }

    public float Inflate { get; init; }

    /// <summary>When above 0 only a band this wide along the outline is painted.</summary>
    public float Stroke { get; init; }

    /// <summary>When above 0 the coverage fades from the outline inwards over this many pixels.</summary>
    public float Softness { get; init; }

    public LayerMode Mode { get; init; }
}

/// <summary>
/// Outlines made of straight and curved pieces (quadratic and cubic curves), filled even-odd: an
/// outline inside another cuts a hole. The window draws the true curves; <see cref="Distance"/>
/// measures against the outlines cut into short straight pieces.
/// </summary>
public sealed class PathShape : SpriteShape
{
    /// <summary>Straight pieces each curve is measured by.</summary>
    private const int CURVE_STEPS = 16;

    private readonly List<PathCommand> _commands;
    private readonly List<Vector2[]> _outlines = new();

    public PathShape(IReadOnlyList<PathCommand> commands)
    {
        _commands = new List<PathCommand>(commands);
        Flatten();
    }

    public IReadOnlyList<PathCommand> Commands => _commands;

    public override float Distance(Vector2 p)
    {
        float best = float.MaxValue;
        bool inside = false;
        foreach (var v in _outlines)
        {
            for (int i = 0, j = v.Length - 1; i < v.Length; j = i, i++)
            {
                var e = v[j] - v[i];
                var w = p - v[i];
                var b = w - e * Math.Clamp(Vector2.Dot(w, e) / MathF.Max(Vector2.Dot(e, e), 1e-6f), 0f, 1f);
                best = MathF.Min(best, Vector2.Dot(b, b));
                if ((v[i].Y > p.Y) != (v[j].Y > p.Y) && p.X < v[i].X + (p.Y - v[i].Y) * (v[j].X - v[i].X) / (v[j].Y - v[i].Y))
                    inside = !inside;
            }
        }
        if (best == float.MaxValue) return float.MaxValue;
        return (inside ? -1f : 1f) * MathF.Sqrt(best);
    }

    private void Flatten()
    {
        var current = new List<Vector2>();
        var at = Vector2.Zero;
        foreach (var c in _commands)
        {
            switch (c.Kind)
            {
                case PathCommandKind.MoveTo:
                    Finish(current);
                    at = c.To;
                    current.Add(at);
                    break;
                case PathCommandKind.LineTo:
                    at = c.To;
                    current.Add(at);
                    break;
                case PathCommandKind.QuadTo:
                    for (int s = 1; s <= CURVE_STEPS; s++)
                    {
                        float t = s / (float)CURVE_STEPS, u = 1f - t;
                        current.Add(u * u * at + 2f * u * t * c.Control1 + t * t * c.To);
                    }
                    at = c.To;
                    break;
                case PathCommandKind.CubicTo:
                    for (int s = 1; s <= CURVE_STEPS; s++)
                    {
                        float t = s / (float)CURVE_STEPS, u = 1f - t;
                        current.Add(u * u * u * at + 3f * u * u * t * c.Control1 + 3f * u * t * t * c.Control2 + t * t * t * c.To);
                    }
                    at = c.To;
                    break;
                case PathCommandKind.Close:
                    Finish(current);
                    break;
            }
        }
        Finish(current);
    }

    private void Finish(List<Vector2> points)
    {
        if (points.Count >= 3) _outlines.Add(points.ToArray());
        points.Clear();
    }
}

public enum PathCommandKind { MoveTo, LineTo, QuadTo, CubicTo, Close }

/// <summary>One step of a <see cref="PathShape"/>, in sprite pixels (y down).</summary>
public readonly record struct PathCommand(PathCommandKind Kind, Vector2 To, Vector2 Control1 = default, Vector2 Control2 = default);

/// <summary>Writes a <see cref="PathShape"/> in design units; every outline closes by itself.</summary>
public sealed class SpritePathWriter
{
    private readonly List<PathCommand> _commands = new();
    private readonly float _scale;

    internal SpritePathWriter(float scale) => _scale = scale;

    private Vector2 P(float x, float y) => new(x * _scale, y * _scale);

    public SpritePathWriter MoveTo(float x, float y) { _commands.Add(new(PathCommandKind.MoveTo, P(x, y))); return this; }

    public SpritePathWriter LineTo(float x, float y) { _commands.Add(new(PathCommandKind.LineTo, P(x, y))); return this; }

    /// <summary>A curve towards (<paramref name="x"/>, <paramref name="y"/>) pulled towards one control point.</summary>
    public SpritePathWriter QuadTo(float cx, float cy, float x, float y) { _commands.Add(new(PathCommandKind.QuadTo, P(x, y), P(cx, cy))); return this; }

    /// <summary>A curve towards (<paramref name="x"/>, <paramref name="y"/>) shaped by two control points.</summary>
    public SpritePathWriter CubicTo(float c1x, float c1y, float c2x, float c2y, float x, float y)
    {
        _commands.Add(new(PathCommandKind.CubicTo, P(x, y), P(c1x, c1y), P(c2x, c2y)));
        return this;
    }

    public SpritePathWriter Close() { _commands.Add(new(PathCommandKind.Close, default)); return this; }

    internal PathShape Build() => new(_commands);
}
