/*
 * Turns text into positioned glyphs without drawing anything. The Layout overloads all end in the
 * span one, which splits the text into styled runs with RichText.Parse and then makes three
 * passes: place glyphs from x = 0 and number their lines, measure each line, and shift the glyphs
 * to their aligned place in the rect. The order matters, since alignment needs the finished line
 * widths and block height. Results stay in lists that the next call clears and refills.
 */
using System.Numerics;
using AnvilRider.Platform.Core;

namespace AnvilRider.Platform.UI;

/// <summary>One laid-out character: its top-left corner in the label's local space (y up), size and style.</summary>
public struct LaidGlyph
{
    public int Codepoint;
    public float X;
    /// <summary>Top of the glyph's box (y up); the box is <see cref="Size"/> tall.</summary>
    public float Top;
    public float Size;
    public float Advance;
    public Color Color;
    public bool Bold;
    /// <summary>
    /// Index into the layout's line list; wrapping rewrites it when a word moves down.
    /// </summary>
    internal int Line;
}

/// <summary>Lines a label's runs up in its rect: wrapping, line breaks, alignment. Pure arithmetic over a measurer.</summary>
public sealed class TextLayout
{
    private readonly List<TextRun> _runs = new();
    private readonly List<LaidGlyph> _glyphs = new();
    private readonly List<LineInfo> _lines = new();

    /// <summary>
    /// Hands out the live list, which the next Layout call overwrites.
    /// </summary>
    public List<LaidGlyph> Glyphs => _glyphs;

    public int LineCount => _lines.Count;

    /// <summary>Width and height of the laid-out block.</summary>
    public Vector2 BlockSize { get; private set; }

    /// <summary>Lays <paramref name="label"/> out in a rect given by its bottom-left corner and size, in local units.</summary>
    public void Layout(Label label, Vector2 rectMin, Vector2 rectSize, ITextMeasurer measurer) =>
        Layout(label.Chars, label.Color, label.FontSize, label.Bold, label.RichText, label.WordWrap, label.LineSpacing,
            label.HorizontalAlignment, label.VerticalAlignment, rectMin, rectSize, measurer);

    public void Layout(string text, Color color, float fontSize, bool bold, bool richText, bool wordWrap, float lineSpacing,
        HorizontalAlignment hAlign, VerticalAlignment vAlign, Vector2 rectMin, Vector2 rectSize, ITextMeasurer measurer) =>
        Layout((text ?? "").AsSpan(), color, fontSize, bold, richText, wordWrap, lineSpacing, hAlign, vAlign, rectMin, rectSize, measurer);

    public void Layout(ReadOnlySpan<char> text, Color color, float fontSize, bool bold, bool richText, bool wordWrap, float lineSpacing,
        HorizontalAlignment hAlign, VerticalAlignment vAlign, Vector2 rectMin, Vector2 rectSize, ITextMeasurer measurer)
    {
        // The reset precedes the early return, so text without runs leaves no glyphs, no lines and
        // a zero block.
        _glyphs.Clear();
        _lines.Clear();
        BlockSize = Vector2.Zero;
        RichText.Parse(text, color, fontSize, bold, richText, _runs);
        if (_runs.Count == 0) return;

        float maxWidth = wordWrap ? rectSize.X : float.PositiveInfinity;
        // lineStart and lastSpace index the glyph list, not the text; -1 means the line has no
        // space to break at.
        int line = 0, lineStart = 0, lastSpace = -1;
        float x = 0;

        for (int r = 0; r < _runs.Count; r++)
        {
            var run = _runs[r];
            int end = run.Start + run.Length;
            for (int i = run.Start; i < end; i++)
            {
                int cp = text[i];
                if (char.IsHighSurrogate(text[i]) && i + 1 < end && char.IsLowSurrogate(text[i + 1]))
                {
                    cp = char.ConvertToUtf32(text[i], text[i + 1]);
                    i++;
                }
                // Skipped without a glyph, so "\r\n" breaks the line once.
                if (cp == '\r') continue;
                if (cp == '\n')
                {
                    line++;
                    lineStart = _glyphs.Count;
                    lastSpace = -1;
                    x = 0;
                    continue;
                }
                float advance = measurer.Advance(cp, run.Size, run.Bold);
                // A space may overhang the edge instead of wrapping, and a line's first glyph
                // stays even when too wide, so a very narrow rect gets one glyph per line, not
                // empty lines.
                if (x + advance > maxWidth && _glyphs.Count > lineStart && cp != ' ')
                {
                    if (lastSpace >= lineStart)
                    {
                        // Move the word after the last space down to a new line.
                        line++;
                        // With "ab cd", letters 5 wide, a space of 3 and maxWidth 20, d would end
                        // at 23. The space ends at 10 + 3 = 13, so c moves from 13 to 0 and d
                        // follows at x = 18 - 13 = 5.
                        float shift = _glyphs[lastSpace].X + _glyphs[lastSpace].Advance;
                        for (int g = lastSpace + 1; g < _glyphs.Count; g++)
                        {
                            var moved = _glyphs[g];
                            moved.X -= shift;
                            moved.Line = line;
                            _glyphs[g] = moved;
                        }
                        lineStart = lastSpace + 1;
                        x -= shift;
                    }
                    else
                    {
                        line++;
                        lineStart = _glyphs.Count;
                        x = 0;
                    }
                    // The remembered space now belongs to the line above.
                    lastSpace = -1;
                }
                if (cp == ' ') lastSpace = _glyphs.Count;
                _glyphs.Add(new LaidGlyph { Codepoint = cp, X = x, Size = run.Size, Advance = advance, Color = run.Color, Bold = run.Bold, Line = line });
                x += advance;
            }
        }

        int lineCount = line + 1;
        for (int l = 0; l < lineCount; l++) _lines.Add(new LineInfo { Size = 0, Width = 0 });
        for (int g = 0; g < _glyphs.Count; g++)
        {
            var glyph = _glyphs[g];
            var info = _lines[glyph.Line];
            info.Size = MathF.Max(info.Size, glyph.Size);
            // Trailing spaces do not count towards the width used for alignment.
            if (glyph.Codepoint != ' ') info.Width = MathF.Max(info.Width, glyph.X + glyph.Advance);
            _lines[glyph.Line] = info;
        }

        float ascent = measurer.AscentRatio;
        float height = 0, width = 0;
        for (int l = 0; l < lineCount; l++)
        {
            var info = _lines[l];
            // A blank line has no glyph to size it, so the base font size keeps its height.
            if (info.Size <= 0) info.Size = fontSize;
            float lineHeight = measurer.LineHeight(info.Size) * lineSpacing;
            info.Baseline = height + info.Size * ascent;
            // The last line adds only its own size, leaving no gap below the block: two lines of
            // size 10 with a line height of 11.5 make 21.5.
            height += l == lineCount - 1 ? info.Size : lineHeight;
            width = MathF.Max(width, info.Width);
            _lines[l] = info;
        }
        BlockSize = new Vector2(width, height);

        // The block's top edge, y up; centring a height of 20 in a rect of 100 gives 60, so it
        // spans 40 to 60.
        float top = vAlign switch
        {
            VerticalAlignment.Top => rectMin.Y + rectSize.Y,
            VerticalAlignment.Bottom => rectMin.Y + height,
            _ => rectMin.Y + (rectSize.Y + height) * 0.5f,
        };

        for (int g = 0; g < _glyphs.Count; g++)
        {
            var glyph = _glyphs[g];
            var info = _lines[glyph.Line];
            float left = hAlign switch
            {
                HorizontalAlignment.Left => rectMin.X,
                HorizontalAlignment.Right => rectMin.X + rectSize.X - info.Width,
                _ => rectMin.X + (rectSize.X - info.Width) * 0.5f,
            };
            glyph.X += left;
            // Mixed sizes share one baseline: at ascent 0.8, a size 10 glyph beside a size 20 one
            // sits 16 - 8 = 8 below the line's top.
            glyph.Top = top - info.Baseline + glyph.Size * ascent;
            _glyphs[g] = glyph;
        }
    }

    private struct LineInfo
    {
        public float Size;
        public float Width;
        /// <summary>
        /// Distance down from the block's top, not a y coordinate.
        /// </summary>
        public float Baseline;
    }
}
