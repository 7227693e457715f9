/*
 * Turns the player's settings into JSON text and back for PlayerSettingsService, which stores the
 * text and logs the warnings. Read starts from the defaults and overlays each field it finds,
 * fetching it through a helper for its kind: Number, Whole, Flag or Text. The helpers return null
 * for an absent or null field, so the default stays, and throw FormatException for a wrong kind.
 * That exception type matters: the service catches only it, then keeps the text aside and uses the
 * defaults. Write and Read must agree on the field names, as a name Read doesn't look up is
 * silently ignored.
 */
using System.Text.Json;
using AnvilRider.Platform.Hosting;

namespace AnvilRider.Game.Settings;

/// <summary>
/// The stored form of the settings: one JSON object. Reading keeps the default of every absent,
/// null or unknown field, and takes a value of the wrong range as its nearest allowed value with a
/// warning; text that is not a JSON object at all, or a field of the wrong kind, is damage.
/// </summary>
public static class PlayerSettingsJson
{
    /// <summary>
    /// Shared by Write and Read; changing it makes values already stored read as absent, so they
    /// fall back to Auto.
    /// </summary>
    public const string EDGE_SMOOTHING = "edgeSmoothing";

    public static string Write(PlayerSettings settings)
    {
        using var stream = new MemoryStream();
        // The inner block ends before the stream is read because disposing the writer flushes its
        // buffer; without that the text would be cut short.
        using (var writer = new Utf8JsonWriter(stream))
        {
            writer.WriteStartObject();
            writer.WriteNumber("volume", settings.Volume);
            writer.WriteBoolean("muted", settings.Muted);
            writer.WriteBoolean("reducedMotion", settings.ReducedMotion);
            // Stored by name, not number, so renaming an enum member makes Read warn about stored
            // values and keep the default.
            writer.WriteString("craftSpeed", settings.CraftSpeed.ToString());
            writer.WriteBoolean("autoSell", settings.AutoSellEnabled);
            writer.WriteNumber("autoSellBelowTier", settings.AutoSellBelowTier);
            writer.WriteString(EDGE_SMOOTHING, settings.EdgeSmoothing.ToString());
            writer.WriteBoolean("fullscreen", settings.Fullscreen);
            // With no remembered window the field is left out, which Read takes as null again.
            if (settings.Window is { } w)
            {
                writer.WriteStartObject("window");
                writer.WriteNumber("x", w.X);
                writer.WriteNumber("y", w.Y);
                writer.WriteNumber("width", w.Width);
                writer.WriteNumber("height", w.Height);
                writer.WriteEndObject();
            }
            writer.WriteEndObject();
        }
        return System.Text.Encoding.UTF8.GetString(stream.ToArray());
    }

    /// <summary>Reads stored text; throws <see cref="FormatException"/> when it is damaged.</summary>
    public static PlayerSettings Read(string text, List<string> warnings)
    {
        JsonDocument document;
        try
        {
            document = JsonDocument.Parse(text);
        }
        catch (JsonException e)
        {
            throw new FormatException("the settings are not valid JSON: " + e.Message, e);
        }
        using (document)
        {
            var root = document.RootElement;
            if (root.ValueKind != JsonValueKind.Object) throw new FormatException("the settings are not a JSON object.");
            // Each "with" below makes a copy, so the shared Default instance is not changed.
            var result = PlayerSettings.Default;

            if (Number(root, "volume") is double volume)
                result = result with { Volume = (float)Clamp(volume, 0, 1, "volume", warnings) };
            if (Flag(root, "muted") is bool muted) result = result with { Muted = muted };
            if (Flag(root, "reducedMotion") is bool reduced) result = result with { ReducedMotion = reduced };
            if (Text(root, "craftSpeed") is string speed)
            {
                // TryParse also accepts numbers: "7" parses but is not defined, and "1" would pass
                // as Fast without the digit check. speed[0] exists because Text throws on an empty
                // string.
                if (Enum.TryParse<CraftSpeed>(speed, ignoreCase: false, out var parsed) && Enum.IsDefined(parsed) && !char.IsDigit(speed[0]))
                    result = result with { CraftSpeed = parsed };
                else
                    warnings.Add($"The setting 'craftSpeed' has the unknown value \"{speed}\"; it stays {CraftSpeed.Normal}.");
            }
            if (Text(root, EDGE_SMOOTHING) is string smoothing)
            {
                if (Enum.TryParse<EdgeSmoothing>(smoothing, ignoreCase: false, out var parsed) && Enum.IsDefined(parsed) && !char.IsDigit(smoothing[0]))
                    result = result with { EdgeSmoothing = parsed };
                else
                    warnings.Add($"The setting '{EDGE_SMOOTHING}' has the unknown value \"{smoothing}\"; it stays {EdgeSmoothing.Auto}.");
            }
            if (Flag(root, "autoSell") is bool autoSell) result = result with { AutoSellEnabled = autoSell };
            // Clamped before rounding, so the cast gets 2 to 10: 12 becomes 10 with a warning,
            // while 3.6 becomes 4 without one.
            if (Number(root, "autoSellBelowTier") is double tier)
                result = result with { AutoSellBelowTier = (int)Math.Round(Clamp(tier, PlayerSettings.MIN_AUTO_SELL_TIER, PlayerSettings.MAX_AUTO_SELL_TIER, "autoSellBelowTier", warnings)) };
            if (Flag(root, "fullscreen") is bool fullscreen) result = result with { Fullscreen = fullscreen };
            if (root.TryGetProperty("window", out var window) && window.ValueKind != JsonValueKind.Null)
            {
                if (window.ValueKind != JsonValueKind.Object) throw new FormatException("the setting 'window' is not an object.");
                int? x = Whole(window, "x"), y = Whole(window, "y"), width = Whole(window, "width"), height = Whole(window, "height");
                // All four numbers are needed and the size must be positive, though x and y may be
                // negative. A width of 0 only warns and leaves Window null, whereas a fractional
                // width has already thrown in Whole.
                if (x is int wx && y is int wy && width is int ww && height is int wh && ww > 0 && wh > 0)
                    result = result with { Window = new WindowPlacement(wx, wy, ww, wh) };
                else
                    warnings.Add("The setting 'window' is incomplete; the window opens at its usual size.");
            }
            return result;
        }
    }

    /// <summary>
    /// Adds a warning only when the value changes: a volume of 1.5 becomes 1, while exactly 1
    /// passes silently.
    /// </summary>
    private static double Clamp(double value, double min, double max, string field, List<string> warnings)
    {
        if (value >= min && value <= max) return value;
        double clamped = Math.Clamp(value, min, max);
        warnings.Add($"The setting '{field}' is {value}, outside {min}..{max}; it is taken as {clamped}.");
        return clamped;
    }

    private static double? Number(JsonElement root, string name)
    {
        if (!root.TryGetProperty(name, out var value) || value.ValueKind == JsonValueKind.Null) return null;
        // The finite check catches literals too large for a double, such as 1e400, before they
        // reach Clamp.
        if (value.ValueKind != JsonValueKind.Number || !value.TryGetDouble(out double d) || !double.IsFinite(d))
            throw new FormatException($"the setting '{name}' is not a number.");
        return d;
    }

    private static int? Whole(JsonElement root, string name)
    {
        if (Number(root, name) is not double d) return null;
        // 800.0 passes and 800.5 throws; the range is checked first because the cast below can't
        // represent larger values.
        if (d != Math.Floor(d) || d < int.MinValue || d > int.MaxValue) throw new FormatException($"the setting '{name}' is not a whole number.");
        return (int)d;
    }

    /// <summary>
    /// Only the JSON literals count: 1 or "true" in quotes throws.
    /// </summary>
    private static bool? Flag(JsonElement root, string name)
    {
        if (!root.TryGetProperty(name, out var value) || value.ValueKind == JsonValueKind.Null) return null;
        return value.ValueKind switch
        {
            JsonValueKind.True => true,
            JsonValueKind.False => false,
            _ => throw new FormatException($"the setting '{name}' is not true or false."),
        };
    }

    private static string? Text(JsonElement root, string name)
    {
        if (!root.TryGetProperty(name, out var value) || value.ValueKind == JsonValueKind.Null) return null;
        if (value.ValueKind != JsonValueKind.String) throw new FormatException($"the setting '{name}' is not text.");
        string s = value.GetString()!;
        return s.Length == 0 ? throw new FormatException($"the setting '{name}' is empty.") : s;
    }
}
