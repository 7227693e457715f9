namespace AnvilRider.Platform.UI;

public enum HorizontalAlignment { Left, Center, Right }

public enum VerticalAlignment { Top, Middle, Bottom }

/// <summary>
/// Text in a rect: size in canvas units, alignment, wrapping at spaces and line breaks, and rich-text
/// tags (colour, alpha, bold, size) when <see cref="RichText"/> is on. Text is not clipped to the rect.
/// </summary>
public sealed class Label : Graphic
{
    public Label() => ReceivesPointer = false;

    private string _text = "";
    // The text when it was set from characters: a buffer kept for the label's life, so a number that
    // changes often (a balance) is shown without a new string each time.
    private char[]? _chars;
    private int _charCount;
    private bool _fromChars;

    /// <summary>The text; when it was set from characters, reading it makes it a string (once per change).</summary>
    public string Text
    {
        get
        {
            if (_fromChars)
            {
                _text = new string(_chars!, 0, _charCount);
                _fromChars = false;
            }
            return _text;
        }
        set
        {
            value ??= "";
            // The same text in another form is no change: what was laid out for it still holds.
            bool same = value.AsSpan().SequenceEqual(Chars);
            _text = value;
            _fromChars = false;
            if (!same) TextRevision++;
        }
    }

    /// <summary>The text's characters as they are held, without making a string.</summary>
    public ReadOnlySpan<char> Chars => _fromChars ? _chars.AsSpan(0, _charCount) : _text.AsSpan();

    /// <summary>Changes whenever the text does: what was laid out for one revision holds until the next.</summary>
    public int TextRevision { get; private set; }

    /// <summary>Shows what <paramref name="source"/> shows: its string as it is, or its characters copied.</summary>
    public void CopyTextFrom(Label source)
    {
        if (source._fromChars) SetText(source.Chars);
        else Text = source._text;
    }

    /// <summary>Room for <paramref name="count"/> characters, so texts of up to that length are shown without growing the buffer.</summary>
    public void ReserveChars(int count)
    {
        if (_chars != null && _chars.Length >= count) return;
        var grown = new char[count];
        if (_fromChars) _chars.AsSpan(0, _charCount).CopyTo(grown);
        _chars = grown;
    }

    /// <summary>Shows <paramref name="chars"/>, copied into the label's own buffer (which grows only for a longer text).</summary>
    public void SetText(ReadOnlySpan<char> chars)
    {
        if (chars.SequenceEqual(Chars)) return;
        if (_chars == null || _chars.Length < chars.Length) _chars = new char[Math.Max(16, chars.Length)];
        chars.CopyTo(_chars);
        _charCount = chars.Length;
        _fromChars = true;
        TextRevision++;
    }

    /// <summary>Shows a whole number in invariant digits after <paramref name="prefix"/>, through the label's buffer.</summary>
    public void SetNumber(long value, ReadOnlySpan<char> prefix = default)
    {
        Span<char> chars = stackalloc char[prefix.Length + 20];
        prefix.CopyTo(chars);
        value.TryFormat(chars[prefix.Length..], out int written, default, System.Globalization.CultureInfo.InvariantCulture);
        SetText(chars[..(prefix.Length + written)]);
    }

    public float FontSize { get; set; } = 40f;

    public bool Bold { get; set; }

    public HorizontalAlignment HorizontalAlignment { get; set; } = HorizontalAlignment.Left;

    public VerticalAlignment VerticalAlignment { get; set; } = VerticalAlignment.Top;

    /// <summary>Breaks lines at spaces (or inside a word too long for a line) to fit the rect's width.</summary>
    public bool WordWrap { get; set; } = true;

    public bool RichText { get; set; } = true;

    /// <summary>Multiplies the font's line height.</summary>
    public float LineSpacing { get; set; } = 1f;
}
