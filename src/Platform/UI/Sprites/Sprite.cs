using System.Numerics;

namespace AnvilRider.Platform.UI.Sprites;

/// <summary>
/// A picture made from shapes, with no art file: the window rasterises it once into a texture of
/// <see cref="Width"/> x <see cref="Height"/> pixels. Borders (left, bottom, right, top, in pixels)
/// mark the corners that nine-slicing keeps at their own size.
/// </summary>
public sealed class Sprite
{
    public Sprite(string name, int width, int height, IReadOnlyList<SpriteLayer> layers, Vector4 border = default, float pixelsPerUnit = 1f)
    {
        Name = name;
        Width = width;
        Height = height;
        Layers = layers;
        Border = border;
        PixelsPerUnit = pixelsPerUnit;
    }

    public string Name { get; }

    public int Width { get; }

    public int Height { get; }

    /// <summary>Drawn in order, each over the ones before.</summary>
    public IReadOnlyList<SpriteLayer> Layers { get; }

    public Vector4 Border { get; }

    /// <summary>Texture pixels per canvas unit, for native size and nine-slice corners.</summary>
    public float PixelsPerUnit { get; }

    public bool HasBorder => Border != Vector4.Zero;

    public override string ToString() => Name;
}
