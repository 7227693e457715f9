/*
 * Checks the analytics sink that appends each recorded event to a file as one JSON object per
 * line. The tests pass in the clock as a delegate and work in a temporary folder, so both the text
 * and the time stamps are predictable. One test compares the written lines, the other makes
 * writing fail and counts the warnings.
 */
using System.Text.Json;
using AnvilRider.Platform.Analytics;
using AnvilRider.Tests.Platform.Storage;

namespace AnvilRider.Tests.Platform.Analytics;

public class JsonLinesAnalyticsSinkTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test and disposes it afterwards, so no
    /// test sees another's file.
    /// </summary>
    private readonly TempFolder _temp = new();

    public void Dispose() => _temp.Dispose();

    private static KeyValuePair<string, object?> V(string key, object? value) => new(key, value);

    [Fact]
    public void Each_event_is_one_line_with_its_values_in_the_given_order_and_the_injected_utc_time()
    {
        long ticks = new DateTime(2026, 12, 23, 10, 57, 0, DateTimeKind.Utc).Ticks;
        string file = _temp.File("analytics.jsonl");
        var sink = new JsonLinesAnalyticsSink(file, () => ticks);

        sink.Record("item_forged", new[] { V("zeta", 3), V("alpha", "Sword \"of\" ice\n"), V("rate", 0.5f), V("big", 12345678901L), V("ok", true), V("none", null) });
        // The clock delegate captures this variable, so adding a second here moves the sink's next
        // time stamp from 10:57:00 to 10:57:01.
        ticks += TimeSpan.TicksPerSecond;
        sink.Record("level_up", Array.Empty<KeyValuePair<string, object?>>());

        var lines = File.ReadAllLines(file);
        Assert.Equal(2, lines.Length);
        Assert.Equal(
            "{\"event\":\"item_forged\",\"values\":{\"zeta\":3,\"alpha\":\"Sword \\u0022of\\u0022 ice\\n\",\"rate\":0.5,\"big\":12345678901,\"ok\":true,\"none\":null},\"utc\":\"2026-12-23T10:57:00.0000000Z\"}",
            lines[0]);
        using var second = JsonDocument.Parse(lines[1]);
        Assert.Equal("level_up", second.RootElement.GetProperty("event").GetString());
        Assert.Empty(second.RootElement.GetProperty("values").EnumerateObject());
        Assert.Equal("2026-12-23T10:57:01.0000000Z", second.RootElement.GetProperty("utc").GetString());
    }

    [Fact]
    public void An_unwritable_file_is_reported_once_and_does_not_throw()
    {
        var log = new AnvilRider.Platform.Logging.CapturingLog();
        // A folder where the file should be makes every append fail.
        string file = _temp.File("analytics.jsonl");
        Directory.CreateDirectory(file);
        var sink = new JsonLinesAnalyticsSink(file, () => 0, log);

        sink.Record("a", Array.Empty<KeyValuePair<string, object?>>());
        sink.Record("b", Array.Empty<KeyValuePair<string, object?>>());

        // Both records fail, yet only the first may warn.
        Assert.Single(log.Warnings);
    }
}
