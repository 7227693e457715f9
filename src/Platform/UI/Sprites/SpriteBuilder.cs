/*
 * Collects layers for one sprite and converts design units to pixels as each shape is made. The
 * shape methods return shapes already in pixels; Add and Erase append them as layers, and Build
 * turns the list into a Sprite. Shapes carry their scale baked in, so a shape belongs in a builder
 * with the same scale as the one that made it.
 */
using System.Numerics;
using AnvilRider.Platform.Core;

namespace AnvilRider.Platform.UI.Sprites;

/// <summary>Describes a sprite in design units (y down) and scales it to pixels.</summary>
public sealed class SpriteBuilder
{
    private readonly List<SpriteLayer> _layers = new();
    private readonly string _name;
    private readonly float _designWidth, _designHeight, _scale;

    public SpriteBuilder(string name, float designWidth, float designHeight, float pixelsPerDesignUnit)
    {
        _name = name;
        _designWidth = designWidth;
        _designHeight = designHeight;
        _scale = pixelsPerDesignUnit;
    }

    private Vector2 P(float x, float y) => new(x * _scale, y * _scale);

    private float S(float v) => v * _scale;

    /// <summary>
    /// Inflate, stroke and softness are design-unit lengths and scale with the shape. Layers draw
    /// in the order added; without a bottom colour, both colours of the layer are the same.
    /// </summary>
    public SpriteBuilder Add(SpriteShape shape, Color color, float inflate = 0, float stroke = 0, float softness = 0, Color? bottom = null)
    {
        _layers.Add(new SpriteLayer(shape, color, bottom ?? color) { Inflate = S(inflate), Stroke = S(stroke), Softness = S(softness) });
        return this;
    }

    public SpriteBuilder Erase(SpriteShape shape, float inflate = 0)
    {
        _layers.Add(new SpriteLayer(shape, Color.Clear) { Inflate = S(inflate), Mode = LayerMode.Erase });
        return this;
    }

    public SpriteShape Circle(float x, float y, float r) => new CircleShape(P(x, y), S(r));

    public SpriteShape Box(float x0, float y0, float x1, float y1, float radius = 0) =>
        new RoundedBoxShape(P(x0, y0), P(x1, y1), new Vector4(S(radius)));

    public SpriteShape Box(float x0, float y0, float x1, float y1, float tl, float tr, float br, float bl) =>
        new RoundedBoxShape(P(x0, y0), P(x1, y1), new Vector4(S(tl), S(tr), S(br), S(bl)));

    public SpriteShape Line(float x0, float y0, float x1, float y1, float thickness) => new SegmentShape(P(x0, y0), P(x1, y1), S(thickness));

    /// <summary>
    /// The angles pass through unscaled; only the lengths become pixels.
    /// </summary>
    public SpriteShape Arc(float x, float y, float r, float thickness, float from, float to) => new ArcShape(P(x, y), S(r), S(thickness), from, to);

    /// <summary>A polygon from x, y pairs.</summary>
    public SpriteShape Poly(params float[] xy)
    {
        // Integer division drops an unpaired last value: seven numbers make three points.
        var points = new Vector2[xy.Length / 2];
        for (int i = 0; i < points.Length; i++) points[i] = P(xy[2 * i], xy[2 * i + 1]);
        return new PolygonShape(points);
    }

    public SpriteShape Star(float x, float y, float outer, float inner, int points = 5)
    {
        var v = new Vector2[points * 2];
        for (int i = 0; i < v.Length; i++)
        {
            // Starts straight up, as y points down, then alternates outer and inner radius. Five
            // points make ten vertices, 36 degrees apart.
            float a = -MathF.PI / 2 + i * MathF.PI / points;
            float r = i % 2 == 0 ? outer : inner;
            v[i] = P(x + r * MathF.Cos(a), y + r * MathF.Sin(a));
        }
        return new PolygonShape(v);
    }

    /// <summary>Outlines with curves, written in design units: <c>b.Path(p => p.MoveTo(..).CubicTo(..).Close())</c>.</summary>
    public SpriteShape Path(Action<SpritePathWriter> write)
    {
        // The writer gets the scale because its coordinates bypass P and S.
        var writer = new SpritePathWriter(_scale);
        write(writer);
        return writer.Build();
    }

    /// <summary>Finishes the sprite; the border is in design units.</summary>
    public Sprite Build(float borderDesign = 0, float designUnitsPerCanvasUnit = 1f)
    {
        // A border of 44 at scale 3 becomes 132 pixels per side; zero or less means no
        // nine-slicing.
        var border = borderDesign > 0 ? new Vector4(S(borderDesign)) : Vector4.Zero;
        // ToArray copies the list, so layers added later do not reach a sprite already built.
        return new Sprite(_name, (int)MathF.Round(_designWidth * _scale), (int)MathF.Round(_designHeight * _scale),
            _layers.ToArray(), border, _scale * designUnitsPerCanvasUnit);
    }
}
