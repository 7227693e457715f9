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

    private bool _ownsRegular, _ownsBold;

    public Font Regular { get; private set; }

    public Font Bold { get; private set; }

    /// <summary>Loads the fonts from the output folder; needs an open window. Falls back to the built-in font.</summary>
    public static RaylibFonts Load(ILog log, string? directory = null)
    {
        directory ??= Path.Combine(AppContext.BaseDirectory, "Assets", "Fonts");
        var codepoints = Codepoints();
        var fonts = new RaylibFonts();
        (fonts.Regular, fonts._ownsRegular) = LoadOne(Path.Combine(directory, REGULAR_FILE), codepoints, log);
        (fonts.Bold, fonts._ownsBold) = LoadOne(Path.Combine(directory, BOLD_FILE), codepoints, log);
        if (!fonts._ownsBold && fonts._ownsRegular) fonts.Bold = fonts.Regular;
        return fonts;
    }

    private static (Font, bool) LoadOne(string path, int[] codepoints, ILog log)
    {
        if (!File.Exists(path))
        {
            log.Error($"[RaylibFonts] Font file missing: {path}; using the built-in font.");
            return (Raylib_cs.Raylib.GetFontDefault(), false);
        }
        var font = Raylib_cs.Raylib.LoadFontEx(path, BASE_SIZE, codepoints, codepoints.Length);
        if (font.Texture.Id == 0 || font.GlyphCount == 0)
        {
            log.Error($"[RaylibFonts] Could not load {path}; using the built-in font.");
            return (Raylib_cs.Raylib.GetFontDefault(), false);
        }
        var texture = font.Texture;
        Raylib_cs.Raylib.GenTextureMipmaps(ref texture);
        Raylib_cs.Raylib.SetTextureFilter(texture, TextureFilter.Trilinear);
        font.Texture = texture;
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
