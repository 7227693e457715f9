/*
 * Turns marked-up text into a flat list of styled runs in one left-to-right pass, copying no
 * characters: runs point into the source string and accepted tags simply fall in the gaps between
 * them. Parse finds a tag, lets the TryParse helpers judge its value, emits the text before it in
 * the old style and only then switches to the new one. A tag that is unknown or has a bad value
 * stays in the visible text. The scratch stacks belong to the thread, so several threads can parse
 * at once if each fills its own list.
 */
using System.Globalization;
using AnvilRider.Platform.Core;

namespace AnvilRider.Platform.UI;

/// <summary>A stretch of visible text with one style. Start and Length index the source string.</summary>
public readonly record struct TextRun(int Start, int Length, Color Color, bool Bold, float Size);

/// <summary>
/// Splits rich text into styled runs. Tags: &lt;color=#RRGGBB&gt; (alpha FF), &lt;color=#RRGGBBAA&gt;, &lt;/color&gt;
/// (colours form a stack), &lt;alpha=#AA&gt; (alpha of the current colour), &lt;b&gt;, &lt;/b&gt;, &lt;size=N&gt; or
/// &lt;size=N%&gt; and &lt;/size&gt;. Tag names ignore case. Anything else between angle brackets is text.
/// The drawn colour is the tag's (or the label's) red, green and blue with alpha = min(tag alpha, label alpha).
/// </summary>
public static class RichText
{
    /// <summary>
    /// Colours and sizes are limited separately; with 32 of a kind open, a further opening tag of
    /// that kind is kept as text.
    /// </summary>
    private const int MAX_DEPTH = 32;

    /// <summary>
    /// Created on first use in Parse, because an initialiser on a thread-static field runs for one
    /// thread only. Old entries stay behind, but the depths restart at 0, so they are not read
    /// again.
    /// </summary>
    [ThreadStatic] private static Color[]? _colorStack;
    [ThreadStatic] private static float[]? _sizeStack;

    /// <summary>Fills <paramref name="runs"/> (cleared first). With <paramref name="richText"/> off the whole text is one run.</summary>
    public static void Parse(ReadOnlySpan<char> text, Color labelColor, float fontSize, bool bold, bool richText, List<TextRun> runs)
    {
        runs.Clear();
        if (text.IsEmpty) return;
        if (!richText)
        {
            runs.Add(new TextRun(0, text.Length, labelColor, bold, fontSize));
            return;
        }

        var colors = _colorStack ??= new Color[MAX_DEPTH];
        var sizes = _sizeStack ??= new float[MAX_DEPTH];
        int colorDepth = 0, sizeDepth = 0, boldDepth = 0;
        // Opaque, so that the label's alpha enters only in Emit: a label at 0.5 with a tag alpha
        // of 0.8 draws at 0.5, not at the product 0.4.
        var baseColor = labelColor.WithAlpha(1f);
        var current = baseColor;
        float size = fontSize;
        int runStart = 0;
        int i = 0;

        while (i < text.Length)
        {
            if (text[i] != '<') { i++; continue; }
            int close = text[(i + 1)..].IndexOf('>');
            // Without a '>' ahead no later tag can be complete either, so the last Emit takes the
            // rest as text.
            if (close < 0) break;
            close += i + 1;
            int open = text[(i + 1)..].IndexOf('<');
            if (open >= 0) open += i + 1;
            // In "1 < 2 <b>x" the first '<' is at 2, the next at 6 and the '>' at 8, so the scan
            // restarts at 6 and the lone '<' stays text.
            if (open >= 0 && open < close) { i = open; continue; }

            var tag = text.Slice(i + 1, close - i - 1);
            var next = current;
            float nextSize = size;
            int nextBold = boldDepth;
            bool known = true;

            if (Is(tag, "/color"))
            {
                // The popped colour is the one before the opening tag, so an alpha tag used inside
                // is undone too. With nothing open, the colour resets to the label's.
                next = colorDepth > 0 ? colors[--colorDepth] : baseColor;
            }
            else if (StartsWith(tag, "color=") && TryParseHex(tag[6..], out var tagColor) && colorDepth < MAX_DEPTH)
            {
                colors[colorDepth++] = current;
                next = tagColor;
            }
            else if (StartsWith(tag, "alpha=") && TryParseAlpha(tag[6..], out float a))
            {
                next = current.WithAlpha(a);
            }
            else if (Is(tag, "b")) nextBold++;
            else if (Is(tag, "/b")) nextBold = Math.Max(0, nextBold - 1);
            else if (StartsWith(tag, "size=") && TryParseSize(tag[5..], fontSize, out float s) && sizeDepth < MAX_DEPTH)
            {
                sizes[sizeDepth++] = size;
                nextSize = s;
            }
            else if (Is(tag, "/size")) nextSize = sizeDepth > 0 ? sizes[--sizeDepth] : fontSize;
            else known = false;

            // runStart stays where it was, so the tag's own characters remain part of the run.
            if (!known) { i = close + 1; continue; }

            // Bold is a count, so two opening tags need two closing ones, and a bold label stays
            // bold whatever the tags say.
            Emit(runs, runStart, i - runStart, current, labelColor, bold || boldDepth > 0, size);
            current = next;
            size = nextSize;
            boldDepth = nextBold;
            i = close + 1;
            runStart = i;
        }
        Emit(runs, runStart, text.Length - runStart, current, labelColor, bold || boldDepth > 0, size);
    }

    private static void Emit(List<TextRun> runs, int start, int length, Color current, Color labelColor, bool bold, float size)
    {
        // Two tags side by side, or a tag at the very start or end, leave no text to emit.
        if (length <= 0) return;
        var drawn = current.WithAlpha(MathF.Min(current.A, labelColor.A));
        if (runs.Count > 0)
        {
            var last = runs[^1];
            if (last.Start + last.Length == start && last.Color == drawn && last.Bold == bold && last.Size == size)
            {
                runs[^1] = last with { Length = last.Length + length };
                return;
            }
        }
        runs.Add(new TextRun(start, length, drawn, bold, size));
    }

    private static bool Is(ReadOnlySpan<char> tag, string name) => tag.Equals(name, StringComparison.OrdinalIgnoreCase);

    private static bool StartsWith(ReadOnlySpan<char> tag, string prefix) => tag.StartsWith(prefix, StringComparison.OrdinalIgnoreCase);

    private static ReadOnlySpan<char> Unquote(ReadOnlySpan<char> value)
    {
        if (value.Length >= 2 && value[0] == '"' && value[^1] == '"') return value[1..^1];
        return value;
    }

    private static bool TryParseHex(ReadOnlySpan<char> value, out Color color)
    {
        color = default;
        value = Unquote(value);
        if (value.Length < 1 || value[0] != '#') return false;
        value = value[1..];
        if (value.Length != 6 && value.Length != 8) return false;
        if (!uint.TryParse(value, NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture, out uint v)) return false;
        // Six digits get an opaque alpha byte: FF8000 becomes FF8000FF, which reads as 1, 0.502, 0
        // and 1.
        if (value.Length == 6) v = (v << 8) | 0xFF;
        color = new Color(((v >> 24) & 0xFF) / 255f, ((v >> 16) & 0xFF) / 255f, ((v >> 8) & 0xFF) / 255f, (v & 0xFF) / 255f);
        return true;
    }

    private static bool TryParseAlpha(ReadOnlySpan<char> value, out float alpha)
    {
        alpha = 1f;
        value = Unquote(value);
        // Exactly two digits must follow the '#', so the result stays in 0..1; "#80" gives 128 /
        // 255, about 0.502.
        if (value.Length != 3 || value[0] != '#') return false;
        if (!byte.TryParse(value[1..], NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture, out byte b)) return false;
        alpha = b / 255f;
        return true;
    }

    private static bool TryParseSize(ReadOnlySpan<char> value, float fontSize, out float size)
    {
        size = fontSize;
        value = Unquote(value);
        bool percent = value.Length > 0 && value[^1] == '%';
        if (percent) value = value[..^1];
        // Zero, negative and infinite sizes are refused, which leaves the tag visible as text.
        if (!float.TryParse(value, NumberStyles.Float, CultureInfo.InvariantCulture, out float n) || n <= 0 || float.IsInfinity(n)) return false;
        // A percentage is of the label's font size, not of the enclosing tag's: at 20, "50%" gives
        // 10 even inside another "50%".
        size = percent ? fontSize * n / 100f : n;
        return true;
    }
}
