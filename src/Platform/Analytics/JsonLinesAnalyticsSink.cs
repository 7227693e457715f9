using System.Buffers;
using System.Globalization;
using System.Text.Json;
using AnvilRider.Platform.Logging;

namespace AnvilRider.Platform.Analytics;

/// <summary>
/// Appends each event as one JSON line to a local file:
/// {"event":"...","values":{...in the order given...},"utc":"2026-12-23T10:57:00.0000000Z"}.
/// Nothing leaves the machine. A failed write is reported once and the event dropped; analytics never stops the game.
/// </summary>
public sealed class JsonLinesAnalyticsSink : IAnalyticsSink
{
    private static readonly byte[] NewLine = { (byte)'\n' };

    private readonly string _filePath;
    private readonly Func<long> _utcTicks;
    private readonly ILog? _log;
    private readonly ArrayBufferWriter<byte> _buffer = new(512);
    private bool _failureReported;
    private Utf8JsonWriter? _writer;

    /// <param name="filePath">The lines file, usually the data folder's analytics file.</param>
    /// <param name="utcTicks">The UTC wall clock in ticks, so tests decide the time stamps.</param>
    public JsonLinesAnalyticsSink(string filePath, Func<long> utcTicks, ILog? log = null)
    {
        _filePath = Path.GetFullPath(filePath);
        _utcTicks = utcTicks;
        _log = log;
    }

    public string FilePath => _filePath;

    public void Record(string eventName, IReadOnlyList<KeyValuePair<string, object?>> values)
    {
        ArgumentNullException.ThrowIfNull(eventName);
        ArgumentNullException.ThrowIfNull(values);

        _buffer.Clear();
        // One writer for the sink's life, reset for each line: an event writes no garbage of its own.
        var writer = _writer ??= new Utf8JsonWriter(_buffer);
        writer.Reset(_buffer);
        writer.WriteStartObject();
        writer.WriteString("event", eventName);
        writer.WriteStartObject("values");
        for (int i = 0; i < values.Count; i++)
        {
            writer.WritePropertyName(values[i].Key);
            WriteValue(writer, values[i].Value);
        }
        writer.WriteEndObject();
        var utc = new DateTime(_utcTicks(), DateTimeKind.Utc);
        Span<char> stamp = stackalloc char[40];
        utc.TryFormat(stamp, out int written, "O", CultureInfo.InvariantCulture);
        writer.WriteString("utc", stamp[..written]);
        writer.WriteEndObject();
        writer.Flush();

        try
        {
            using var stream = new FileStream(_filePath, FileMode.Append, FileAccess.Write, FileShare.ReadWrite);
            // One write per line so a reader never sees half an event followed by another.
            stream.Write(_buffer.WrittenSpan);
            stream.Write(NewLine);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            if (_failureReported) return;
            _failureReported = true;
            _log?.Warning($"[Analytics] Could not write to '{_filePath}': {e.Message}. Further failures are not reported.");
        }
    }

    private static void WriteValue(Utf8JsonWriter writer, object? value)
    {
        switch (value)
        {
            case null: writer.WriteNullValue(); break;
            case string s: writer.WriteStringValue(s); break;
            case bool b: writer.WriteBooleanValue(b); break;
            case int i: writer.WriteNumberValue(i); break;
            case long l: writer.WriteNumberValue(l); break;
            case float f when float.IsFinite(f): writer.WriteNumberValue(f); break;
            case double d when double.IsFinite(d): writer.WriteNumberValue(d); break;
            case decimal m: writer.WriteNumberValue(m); break;
            case Enum e: writer.WriteStringValue(e.ToString()); break;
            case DateTime t: writer.WriteStringValue(t.ToString("O", CultureInfo.InvariantCulture)); break;
            case IFormattable f: writer.WriteStringValue(f.ToString(null, CultureInfo.InvariantCulture)); break;
            default: writer.WriteStringValue(value.ToString()); break;
        }
    }
}
