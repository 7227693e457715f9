using System.Buffers;
using System.Globalization;
using System.Text;

namespace AnvilRider.Game.Save;

/// <summary>
/// Appends the pieces of a record's compact JSON as UTF-8 to a kept buffer: the fixed keys and
/// punctuation as they are, numbers in the invariant culture's digits (floats in their shortest
/// round-trip form), so a save builds its text without a string.
/// </summary>
public readonly struct RecordText
{
    private readonly ArrayBufferWriter<byte> _output;

    public RecordText(ArrayBufferWriter<byte> output) => _output = output;

    public RecordText Append(char c)
    {
        if (c > 0x7F) return Append(c.ToString());
        _output.GetSpan(1)[0] = (byte)c;
        _output.Advance(1);
        return this;
    }

    public RecordText Append(string text)
    {
        var span = _output.GetSpan(Encoding.UTF8.GetMaxByteCount(text.Length));
        _output.Advance(Encoding.UTF8.GetBytes(text, span));
        return this;
    }

    public RecordText Append(int value)
    {
        value.TryFormat(_output.GetSpan(11), out int written, default, CultureInfo.InvariantCulture);
        _output.Advance(written);
        return this;
    }

    public RecordText Append(long value)
    {
        value.TryFormat(_output.GetSpan(20), out int written, default, CultureInfo.InvariantCulture);
        _output.Advance(written);
        return this;
    }

    /// <summary>The shortest digits that read back to the same value.</summary>
    public RecordText AppendRoundTrip(float value)
    {
        var span = _output.GetSpan(32);
        if (!value.TryFormat(span, out int written, "R", CultureInfo.InvariantCulture))
            return Append(value.ToString("R", CultureInfo.InvariantCulture));
        _output.Advance(written);
        return this;
    }
}
