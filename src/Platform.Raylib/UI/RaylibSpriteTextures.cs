using AnvilRider.Platform.UI.Sprites;
using Raylib_cs;

namespace AnvilRider.Platform.Raylib.UI;

/// <summary>
/// Rasterises each sprite once, the first time it is drawn, into a mipmapped texture; sprites that
/// never reach the screen cost nothing.
/// </summary>
public sealed unsafe class RaylibSpriteTextures : IDisposable
{
    private readonly Dictionary<Sprite, Texture2D> _textures = new();
    // One buffer for the pixels and levels of every new picture, grown to the largest: an item's
    // picture made in the middle of a battle leaves nothing for the collector.
    private byte[] _pixels = Array.Empty<byte>();

    public RaylibSpriteTextures() => SkiaSpriteRasterizer.WarmUp();

    // Pictures drawn ahead on another thread, waiting for their upload on the window's.
    private readonly Dictionary<Sprite, (byte[] Pixels, int Levels)> _prepared = new();

    /// <summary>
    /// Draws the sprite's pixels and smaller levels now, on any thread, so that its first time on
    /// screen only hands them to the graphics card (the loading screen's emblem, made before the window's first frame).
    /// </summary>
    public void Prepare(Sprite sprite)
    {
        lock (_prepared)
        {
            if (_prepared.ContainsKey(sprite)) return;
        }
        var pixels = new byte[MipChain.Size(sprite.Width, sprite.Height, 4, out int count)];
        SkiaSpriteRasterizer.RasterizeInto(sprite, pixels);
        MipChain.BuildInPlace(pixels, sprite.Width, sprite.Height, 4);
        lock (_prepared) _prepared.TryAdd(sprite, (pixels, count));
    }

    public Texture2D Get(Sprite sprite)
    {
        if (_textures.TryGetValue(sprite, out var texture)) return texture;
        texture = Create(sprite);
        _textures[sprite] = texture;
        return texture;
    }

    /// <summary>Moves the other's textures here (those this one lacks); the other is left empty.</summary>
    public void TakeOver(RaylibSpriteTextures other)
    {
        foreach (var (sprite, texture) in other._textures)
        {
            if (!_textures.TryAdd(sprite, texture)) Raylib_cs.Raylib.UnloadTexture(texture);
        }
        other._textures.Clear();
    }

    /// <summary>Creates every built-in sprite now (tools that want them all at once).</summary>
    public void Preload()
    {
        foreach (var sprite in SpriteLibrary.All) Get(sprite);
    }

    private Texture2D Create(Sprite sprite)
    {
        // The smaller levels are made here: the software GL behind a virtual display takes tens of
        // milliseconds to make them itself.
        bool prepared;
        (byte[] Pixels, int Levels) made;
        lock (_prepared) prepared = _prepared.Remove(sprite, out made);
        byte[] pixels = made.Pixels;
        int count = made.Levels;
        if (!prepared)
        {
            long size = MipChain.Size(sprite.Width, sprite.Height, 4, out count);
            if (_pixels.Length < size) _pixels = new byte[Math.Max(size, Math.Min(2L * _pixels.Length, int.MaxValue))];
            SkiaSpriteRasterizer.RasterizeInto(sprite, _pixels);
            MipChain.BuildInPlace(_pixels, sprite.Width, sprite.Height, 4);
            pixels = _pixels;
        }
        Texture2D texture;
        fixed (byte* data = pixels)
        {
            var image = new Image
            {
                Data = data,
                Width = sprite.Width,
                Height = sprite.Height,
                Mipmaps = count,
                Format = PixelFormat.UncompressedR8G8B8A8,
            };
            texture = Raylib_cs.Raylib.LoadTextureFromImage(image);
        }
        Raylib_cs.Raylib.SetTextureFilter(texture, TextureFilter.Trilinear);
        Raylib_cs.Raylib.SetTextureWrap(texture, TextureWrap.Clamp);
        return texture;
    }

    public void Dispose()
    {
        foreach (var texture in _textures.Values) Raylib_cs.Raylib.UnloadTexture(texture);
        _textures.Clear();
    }
}
