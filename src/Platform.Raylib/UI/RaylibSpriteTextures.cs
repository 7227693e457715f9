using AnvilRider.Platform.UI.Sprites;
using Raylib_cs;

namespace AnvilRider.Platform.Raylib.UI;

/// <summary>Rasterises each sprite once, on first use, into a mipmapped texture.</summary>
public sealed unsafe class RaylibSpriteTextures : IDisposable
{
    private readonly Dictionary<Sprite, Texture2D> _textures = new();

    public Texture2D Get(Sprite sprite)
    {
        if (_textures.TryGetValue(sprite, out var texture)) return texture;
        texture = Create(sprite);
        _textures[sprite] = texture;
        return texture;
    }

    /// <summary>Creates every built-in sprite now, so the first frames do not stall.</summary>
    public void Preload()
    {
        foreach (var sprite in SpriteLibrary.All) Get(sprite);
    }

    private static Texture2D Create(Sprite sprite)
    {
        var pixels = SpriteRasterizer.Rasterize(sprite);
        Texture2D texture;
        fixed (byte* data = pixels)
        {
            var image = new Image
            {
                Data = data,
                Width = sprite.Width,
                Height = sprite.Height,
                Mipmaps = 1,
                Format = PixelFormat.UncompressedR8G8B8A8,
            };
            texture = Raylib_cs.Raylib.LoadTextureFromImage(image);
        }
        Raylib_cs.Raylib.GenTextureMipmaps(ref texture);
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
