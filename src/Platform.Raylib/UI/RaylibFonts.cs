using AnvilRider.Platform.Logging;
using AnvilRider.Platform.UI;
using Raylib_cs;

namespace AnvilRider.Platform.Raylib.UI;

/// <summary>
/// The game's regular and bold fonts, loaded once at a large base size with mipmaps so that
/// scaled-down text stays smooth; also the measurer the UI lays text out with.
/// </summary>
public sealed unsafe class RaylibFonts : ITextMeasurer, IDisposable
{
    public const int BASE_SIZE = 96;
    public const string REGULAR_FILE = "DejaVuSans.ttf";
    public const string BOLD_FILE = "DejaVuSans-Bold.ttf";
    /// <summary>Clear pixels around each glyph in the atlas, as the toolkit's own loader leaves.</summary>
    private const int GLYPH_PADDING = 4;

    private bool _ownsRegular, _ownsBold;

    public Font Regular { get; private set; }

    public Font Bold { get; private set; }

    private static readonly object PreparedLock = new();
    private static (string Directory, Task<PreparedFont?[]> Fonts)? _prepared;

    private static string DefaultDirectory => Path.Combine(AppContext.BaseDirectory, "Assets", "Fonts");

    /// <summary>
    /// Reads the font files and lays out their glyph atlases on a worker thread, which needs no window,
    /// so <see cref="Load"/> only has to hand the atlases to the graphics card. Safe to call more than once.
    /// </summary>
    public static void PrepareInBackground(string? directory = null)
    {
        directory ??= DefaultDirectory;
        lock (PreparedLock)
        {
            if (_prepared is { } p && p.Directory == directory) return;
            var dir = directory;
            _prepared = (dir, Task.Run(() => Prepare(dir)));
        }
    }

    /// <summary>Loads the fonts from the output folder; needs an open window. Falls back to the built-in font.</summary>
    public static RaylibFonts Load(ILog log, string? directory = null)
    {
        directory ??= DefaultDirectory;
        PrepareInBackground(directory);
        PreparedFont?[] prepared;
        lock (PreparedLock) prepared = _prepared!.Value.Fonts.GetAwaiter().GetResult();
        var fonts = new RaylibFonts();
        (fonts.Regular, fonts._ownsRegular) = Upload(prepared[0], Path.Combine(directory, REGULAR_FILE), log);
        (fonts.Bold, fonts._ownsBold) = Upload(prepared[1], Path.Combine(directory, BOLD_FILE), log);
        if (!fonts._ownsBold && fonts._ownsRegular) fonts.Bold = fonts.Regular;
        // The glyphs now belong to the fonts; a later load prepares afresh.
        lock (PreparedLock) _prepared = null;
        return fonts;
    }

    /// <summary>A font's glyphs and its atlas with every smaller level, ready to upload.</summary>
    private sealed class PreparedFont
    {
        public required GlyphInfo* Glyphs;
        public required Rectangle* Recs;
        public required int GlyphCount;
        public required byte[] AtlasLevels;
        public required int Width, Height, Levels;
    }

    private static PreparedFont?[] Prepare(string directory)
    {
        var codepoints = Codepoints();
        return new[] { PrepareOne(Path.Combine(directory, REGULAR_FILE), codepoints), PrepareOne(Path.Combine(directory, BOLD_FILE), codepoints) };
    }

    private static PreparedFont? PrepareOne(string path, int[] codepoints)
    {
        if (!File.Exists(path)) return null;
        var bytes = File.ReadAllBytes(path);
        GlyphInfo* glyphs;
        fixed (byte* data = bytes)
        fixed (int* points = codepoints)
            glyphs = Raylib_cs.Raylib.LoadFontData(data, bytes.Length, BASE_SIZE, points, codepoints.Length, FontType.Default);
        if (glyphs == null) return null;
        Rectangle* recs = null;
        var atlas = Raylib_cs.Raylib.GenImageFontAtlas(glyphs, &recs, codepoints.Length, BASE_SIZE, GLYPH_PADDING, 0);
        if (atlas.Data == null || atlas.Format != PixelFormat.UncompressedGrayAlpha)
        {
            Raylib_cs.Raylib.UnloadImage(atlas);
            Raylib_cs.Raylib.UnloadFontData(glyphs, codepoints.Length);
            if (recs != null) Raylib_cs.Raylib.MemFree(recs);
            return null;
        }
        var pixels = new Span<byte>(atlas.Data, atlas.Width * atlas.Height * 2).ToArray();
        // Software GL behind a virtual display takes tens of milliseconds to make the smaller levels itself.
        var levels = MipChain.Build(pixels, atlas.Width, atlas.Height, 2, out int count);
        var prepared = new PreparedFont
        {
            Glyphs = glyphs,
            Recs = recs,
            GlyphCount = codepoints.Length,
            AtlasLevels = levels,
            Width = atlas.Width,
            Height = atlas.Height,
            Levels = count,
        };
        Raylib_cs.Raylib.UnloadImage(atlas);
        return prepared;
    }

    private static (Font, bool) Upload(PreparedFont? prepared, string path, ILog log)
    {
        if (prepared == null)
        {
            log.Error(File.Exists(path)
                ? $"[RaylibFonts] Could not load {path}; using the built-in font."
                : $"[RaylibFonts] Font file missing: {path}; using the built-in font.");
            return (Raylib_cs.Raylib.GetFontDefault(), false);
        }
        Texture2D texture;
        fixed (byte* data = prepared.AtlasLevels)
        {
            var image = new Raylib_cs.Image
            {
                Data = data,
                Width = prepared.Width,
                Height = prepared.Height,
                Mipmaps = prepared.Levels,
                Format = PixelFormat.UncompressedGrayAlpha,
            };
            texture = Raylib_cs.Raylib.LoadTextureFromImage(image);
        }
        if (texture.Id == 0)
        {
            log.Error($"[RaylibFonts] Could not load {path}; using the built-in font.");
            return (Raylib_cs.Raylib.GetFontDefault(), false);
        }
        Raylib_cs.Raylib.SetTextureFilter(texture, TextureFilter.Trilinear);
        var font = new Font
        {
            BaseSize = BASE_SIZE,
            GlyphCount = prepared.GlyphCount,
            GlyphPadding = GLYPH_PADDING,
            Texture = texture,
            Recs = prepared.Recs,
            Glyphs = prepared.Glyphs,
        };
        return (font, true);
    }

    // Printable ASCII, Latin-1 and the few symbols the game writes.
    private static int[] Codepoints()
    {
        var list = new List<int>();
        for (int c = 32; c < 127; c++) list.Add(c);
        for (int c = 160; c < 256; c++) list.Add(c);
        list.AddRange(new[] { 0x2013, 0x2014, 0x2018, 0x2019, 0x201C, 0x201D, 0x2022, 0x2026, 0x2190, 0x2191, 0x2192, 0x2193, 0x2212, 0x00D7, 0x221E, 0x2605 });
        return list.ToArray();
    }

    public Font FontFor(bool bold) => bold ? Bold : Regular;

    public float Advance(int codepoint, float fontSize, bool bold)
    {
        var font = FontFor(bold);
        int index = Raylib_cs.Raylib.GetGlyphIndex(font, codepoint);
        float scale = fontSize / font.BaseSize;
        var glyph = font.Glyphs[index];
        return (glyph.AdvanceX == 0 ? font.Recs[index].Width : glyph.AdvanceX) * scale;
    }

    public float LineHeight(float fontSize) => fontSize * 1.15f;

    // Raylib sizes a font by ascent plus descent; DejaVu's ascent is about 80% of that.
    public float AscentRatio => 0.8f;

    public void Dispose()
    {
        if (_ownsRegular) Raylib_cs.Raylib.UnloadFont(Regular);
        if (_ownsBold && Bold.Texture.Id != Regular.Texture.Id) Raylib_cs.Raylib.UnloadFont(Bold);
        _ownsRegular = _ownsBold = false;
    }
}
