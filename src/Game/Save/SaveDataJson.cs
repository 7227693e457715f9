using System.Buffers;
using System.Globalization;
using System.Text;
using System.Text.Json;

namespace AnvilRider.Game.Save;

/// <summary>
/// The text form of <see cref="SaveData"/>: one compact JSON object per record, keys in declaration
/// order. Tick counts are written and read as whole 64-bit integers (they exceed what a double holds
/// exactly); single-precision numbers are written in their shortest form that reads back to the same
/// value. Reading keeps the default of every absent key (and of a key holding null), ignores keys it
/// does not know, reads a null list as empty and clamps numbers out of their field's range; the
/// player's record is corrected field by field (<see cref="RecordJson"/>); anything else of the
/// wrong kind fails with a
/// <see cref="FormatException"/>, a text that is not JSON with a <see cref="JsonException"/>.
/// </summary>
public static class SaveDataJson
{
    /// <summary>
    /// The most a save's text may take, in UTF-8 bytes: it is rewritten every minute and pasted as
    /// one line, so it must stay small. A forge book with every look forged takes about half of it.
    /// </summary>
    public const int SIZE_BUDGET_BYTES = 64 * 1024;

    // Kept between saves for the string form.
    [ThreadStatic] private static ArrayBufferWriter<byte>? t_text;

    /// <summary>The record's text as a string (the store takes the bytes of <see cref="WriteUtf8"/> instead).</summary>
    public static string Write(SaveData data)
    {
        var output = t_text ??= new ArrayBufferWriter<byte>(8 * 1024);
        return Encoding.UTF8.GetString(WriteUtf8(data, output));
    }

    /// <summary>
    /// The record's text as UTF-8, written into <paramref name="output"/> (emptied first) and valid
    /// until its next use: a save that keeps the buffer builds its text without allocating.
    /// </summary>
    public static ReadOnlySpan<byte> WriteUtf8(SaveData data, ArrayBufferWriter<byte> output)
    {
        ArgumentNullException.ThrowIfNull(data);
        ArgumentNullException.ThrowIfNull(output);
        output.ResetWrittenCount();
        var json = new RecordText(output);
        json.Append('{');
        Int(json, "Coins", data.Coins, first: true);
        Int(json, "Hammers", data.Hammers);
        Int(json, "TierLevel", data.TierLevel);
        Int(json, "TierUpgradeProgress", data.TierUpgradeProgress);
        Float(json, "TierUpgradeRemainingSeconds", data.TierUpgradeRemainingSeconds);
        Bool(json, "IsTierUpgradeInProgress", data.IsTierUpgradeInProgress);
        Long(json, "LastPlayTimeTicks", data.LastPlayTimeTicks);

        Key(json, "Inventory").Append('[');
        for (int i = 0; i < data.Inventory.Count; i++)
        {
            var item = data.Inventory[i];
            if (i > 0) json.Append(',');
            json.Append('{');
            Int(json, "Owner", item.Owner, first: true);
            Int(json, "Type", item.Type);
            Int(json, "Tier", item.Tier);
            Int(json, "Variant", item.Variant);
            Int(json, "Level", item.Level);
            json.Append('}');
        }
        json.Append(']');

        Key(json, "SlotLevels").Append('[');
        for (int i = 0; i < data.SlotLevels.Count; i++)
        {
            var slot = data.SlotLevels[i];
            if (i > 0) json.Append(',');
            json.Append('{');
            Int(json, "Owner", slot.Owner, first: true);
            Int(json, "Type", slot.Type);
            Int(json, "Level", slot.Level);
            json.Append('}');
        }
        json.Append(']');

        Key(json, "ItemLevelBiases").Append('[');
        for (int i = 0; i < data.ItemLevelBiases.Count; i++)
        {
            var bias = data.ItemLevelBiases[i];
            if (i > 0) json.Append(',');
            json.Append('{');
            Int(json, "Owner", bias.Owner, first: true);
            Int(json, "Type", bias.Type);
            Int(json, "Tier", bias.Tier);
            Float(json, "Bias", bias.Bias);
            json.Append('}');
        }
        json.Append(']');

        Int(json, "LevelIdForConfigs", data.LevelIdForConfigs);
        Int(json, "ViewSubLevel", data.ViewSubLevel);
        Int(json, "TotalSubLevel", data.TotalSubLevel);
        Int(json, "GlobalLevel", data.GlobalLevel);
        Int(json, "CurrentWaveIndex", data.CurrentWaveIndex);
        Int(json, "TutorialStepIndex", data.TutorialStepIndex);
        Bool(json, "LabUnlockNotified", data.LabUnlockNotified);
        Int(json, "TutorialCraftStep", data.TutorialCraftStep);
        Long(json, "OfflineEarningStartTicks", data.OfflineEarningStartTicks);
        Float(json, "PendingAccumulatedSeconds", data.PendingAccumulatedSeconds);
        RecordJson.Write(json, data);
        json.Append('}');
        return output.WrittenSpan;
    }

    /// <summary>
    /// Numbers are still clamped and rounded on this route; the messages about them are dropped
    /// with the temporary list.
    /// </summary>
    public static SaveData Read(string text) => Read(text, null);

    /// <summary>
    /// Reads a record. A number that is valid JSON but outside its field's range, or not whole for
    /// a whole-number field, is clamped and rounded, and a line naming the field goes to
    /// <paramref name="warnings"/>; the rest of the record is kept.
    /// </summary>
    public static SaveData Read(string text, List<string>? warnings)
    {
        ArgumentNullException.ThrowIfNull(text);
        var w = warnings ?? new List<string>();
        using var document = JsonDocument.Parse(text);
        var root = document.RootElement;
        if (root.ValueKind != JsonValueKind.Object)
            throw new FormatException($"The save holds a JSON {Kind(root)}, not an object.");

        var data = new SaveData();
        foreach (var property in root.EnumerateObject())
        {
            var value = property.Value;
            if (value.ValueKind == JsonValueKind.Null && property.Name is not ("Inventory" or "SlotLevels" or "ItemLevelBiases")) continue;
            switch (property.Name)
            {
                case "Coins": data.Coins = ReadInt(value, property.Name, w); break;
                case "Hammers": data.Hammers = ReadInt(value, property.Name, w); break;
                case "TierLevel": data.TierLevel = ReadInt(value, property.Name, w); break;
                case "TierUpgradeProgress": data.TierUpgradeProgress = ReadInt(value, property.Name, w); break;
                case "TierUpgradeRemainingSeconds": data.TierUpgradeRemainingSeconds = ReadFloat(value, property.Name, w); break;
                case "IsTierUpgradeInProgress": data.IsTierUpgradeInProgress = ReadBool(value, property.Name); break;
                case "LastPlayTimeTicks": data.LastPlayTimeTicks = ReadLong(value, property.Name, w); break;
                case "Inventory": ReadList(value, property.Name, data.Inventory, ReadItem, w); break;
                case "SlotLevels": ReadList(value, property.Name, data.SlotLevels, ReadSlotLevel, w); break;
                case "ItemLevelBiases": ReadList(value, property.Name, data.ItemLevelBiases, ReadBias, w); break;
                case "LevelIdForConfigs": data.LevelIdForConfigs = ReadInt(value, property.Name, w); break;
                case "ViewSubLevel": data.ViewSubLevel = ReadInt(value, property.Name, w); break;
                case "TotalSubLevel": data.TotalSubLevel = ReadInt(value, property.Name, w); break;
                case "GlobalLevel": data.GlobalLevel = ReadInt(value, property.Name, w); break;
                case "CurrentWaveIndex": data.CurrentWaveIndex = ReadInt(value, property.Name, w); break;
                case "TutorialStepIndex": data.TutorialStepIndex = ReadInt(value, property.Name, w); break;
                case "LabUnlockNotified": data.LabUnlockNotified = ReadBool(value, property.Name); break;
                case "TutorialCraftStep": data.TutorialCraftStep = ReadInt(value, property.Name, w); break;
                case "OfflineEarningStartTicks": data.OfflineEarningStartTicks = ReadLong(value, property.Name, w); break;
                case "PendingAccumulatedSeconds": data.PendingAccumulatedSeconds = ReadFloat(value, property.Name, w); break;
                case RecordJson.STATISTICS_KEY: data.Statistics = RecordJson.ReadStatistics(value, w); break;
                case RecordJson.BOOK_KEY: RecordJson.ReadBook(value, data.ForgeBook, w); break;
            }
        }
        return data;
    }

    private static SavedItemData ReadItem(JsonElement element, string path, List<string> w)
    {
        var item = new SavedItemData();
        foreach (var property in element.EnumerateObject())
        {
            if (property.Value.ValueKind == JsonValueKind.Null) continue;
            var name = new EntryField(path, property.Name);
            switch (property.Name)
            {
                case "Owner": item.Owner = ReadInt(property.Value, name, w); break;
                case "Type": item.Type = ReadInt(property.Value, name, w); break;
                case "Tier": item.Tier = ReadInt(property.Value, name, w); break;
                case "Variant": item.Variant = ReadInt(property.Value, name, w); break;
                case "Level": item.Level = ReadInt(property.Value, name, w); break;
            }
        }
        return item;
    }

    private static SavedSlotLevelData ReadSlotLevel(JsonElement element, string path, List<string> w)
    {
        var slot = new SavedSlotLevelData();
        foreach (var property in element.EnumerateObject())
        {
            if (property.Value.ValueKind == JsonValueKind.Null) continue;
            var name = new EntryField(path, property.Name);
            switch (property.Name)
            {
                case "Owner": slot.Owner = ReadInt(property.Value, name, w); break;
                case "Type": slot.Type = ReadInt(property.Value, name, w); break;
                case "Level": slot.Level = ReadInt(property.Value, name, w); break;
            }
        }
        return slot;
    }

    private static SavedItemLevelBias ReadBias(JsonElement element, string path, List<string> w)
    {
        var bias = new SavedItemLevelBias();
        foreach (var property in element.EnumerateObject())
        {
            if (property.Value.ValueKind == JsonValueKind.Null) continue;
            var name = new EntryField(path, property.Name);
            switch (property.Name)
            {
                case "Owner": bias.Owner = ReadInt(property.Value, name, w); break;
                case "Type": bias.Type = ReadInt(property.Value, name, w); break;
                case "Tier": bias.Tier = ReadInt(property.Value, name, w); break;
                case "Bias": bias.Bias = ReadFloat(property.Value, name, w); break;
            }
        }
        return bias;
    }

    private static void ReadList<T>(JsonElement value, string name, List<T> into, Func<JsonElement, string, List<string>, T> readElement, List<string> w)
    {
        into.Clear();
        if (value.ValueKind == JsonValueKind.Null) return;
        if (value.ValueKind != JsonValueKind.Array) throw new FormatException($"'{name}' is a JSON {Kind(value)}, not an array.");
        // A damaged list may hold thousands of bad entries: each field is told once, with a count.
        var entryWarnings = new List<string>();
        int index = 0, nulls = 0, firstNull = 0;
        foreach (var element in value.EnumerateArray())
        {
            string path = $"{name}[{index++}]";
            // A null entry carries nothing to restore.
            if (element.ValueKind == JsonValueKind.Null)
            {
                if (nulls++ == 0) firstNull = index - 1;
                continue;
            }
            if (element.ValueKind != JsonValueKind.Object) throw new FormatException($"'{path}' is a JSON {Kind(element)}, not an object.");
            into.Add(readElement(element, path, entryWarnings));
        }
        if (nulls > 0)
            w.Add($"'{name}' holds {Entries(nulls)} set to null (the first at index {firstNull}); left out.");
        FoldEntryWarnings(name, entryWarnings, w);
    }

    /// <summary>Keeps the first warning of each field of a list's entries and says how many more entries had the same change.</summary>
    private static void FoldEntryWarnings(string name, List<string> entryWarnings, List<string> w)
    {
        if (entryWarnings.Count == 0) return;
        var fields = new List<(string Field, string First, int Count)>();
        foreach (var warning in entryWarnings)
        {
            // "'Inventory[12].Level' holds …": the field is what follows the index.
            int dot = warning.IndexOf("].", name.Length, StringComparison.Ordinal);
            int end = dot < 0 ? -1 : warning.IndexOf('\'', dot);
            string field = dot < 0 || end < 0 ? warning : warning[(dot + 2)..end];
            int at = fields.FindIndex(f => f.Field == field);
            if (at < 0) fields.Add((field, warning, 1));
            else fields[at] = (field, fields[at].First, fields[at].Count + 1);
        }
        foreach (var (field, first, count) in fields)
            w.Add(count == 1 ? first : $"{first} The same was done to '{field}' in {count - 1} more {(count == 2 ? "entry" : "entries")}.");
    }

    private static string Entries(int count) =>
        count == 1 ? "1 entry" : count.ToString(CultureInfo.InvariantCulture) + " entries";

    /// <summary>The name of an entry's field, made only when a warning needs it: a long list reads without building one per value.</summary>
    private readonly record struct EntryField(string Path, string Field)
    {
        public override string ToString() => Path + "." + Field;
    }

    private static int ReadInt(JsonElement value, EntryField name, List<string> warnings) =>
        value.ValueKind == JsonValueKind.Number && value.TryGetInt32(out int result) ? result : ReadInt(value, name.ToString(), warnings);

    private static float ReadFloat(JsonElement value, EntryField name, List<string> warnings) =>
        value.ValueKind == JsonValueKind.Number && value.TryGetSingle(out float result) && float.IsFinite(result) ? result : ReadFloat(value, name.ToString(), warnings);

    /// <summary>
    /// Parses exactly first and goes through a double only when that fails. 2.5 becomes 3 and
    /// 3000000000 becomes 2147483647, each with a warning; 7.0 keeps its value but also warns,
    /// because the exact parse takes plain digits only.
    /// </summary>
    private static int ReadInt(JsonElement value, string name, List<string> warnings)
    {
        if (value.ValueKind == JsonValueKind.Number && value.TryGetInt32(out int result)) return result;
        double whole = Whole(value, name);
        // The bounds are tested before the cast, because casting an infinite or out-of-range
        // double to int gives no dependable value.
        int clamped = whole >= int.MaxValue ? int.MaxValue : whole <= int.MinValue ? int.MinValue : (int)whole;
        warnings.Add(Adjusted(name, value, clamped.ToString(CultureInfo.InvariantCulture)));
        return clamped;
    }

    /// <summary>
    /// The exact parse comes first because a double no longer holds every whole number above 2^53,
    /// and tick counts lie above that. Only a number it refuses goes through Whole, so 1e3 gives
    /// 1000 with a warning.
    /// </summary>
    private static long ReadLong(JsonElement value, string name, List<string> warnings)
    {
        if (value.ValueKind == JsonValueKind.Number && value.TryGetInt64(out long result)) return result;
        double whole = Whole(value, name);
        // 2^63 is the first double past the range; every double below it converts exactly.
        long clamped = whole >= 9.2233720368547758E18 ? long.MaxValue : whole <= long.MinValue ? long.MinValue : (long)whole;
        warnings.Add(Adjusted(name, value, clamped.ToString(CultureInfo.InvariantCulture)));
        return clamped;
    }

    private static float ReadFloat(JsonElement value, string name, List<string> warnings)
    {
        if (value.ValueKind != JsonValueKind.Number) throw new FormatException($"'{name}' is not a number: {value.GetRawText()}");
        // The parse can succeed with infinity for a number past the float range, such as 1e39, so
        // success alone is not enough.
        if (value.TryGetSingle(out float result) && float.IsFinite(result)) return result;
        double number = value.TryGetDouble(out double d) ? d : value.GetRawText().StartsWith('-') ? double.NegativeInfinity : double.PositiveInfinity;
        // Only a number too large for a float gets here, so its sign decides: 1e39 gives
        // float.MaxValue and -1e39 gives the negative of it.
        float clamped = number > 0 ? float.MaxValue : -float.MaxValue;
        warnings.Add(Adjusted(name, value, clamped.ToString("R", CultureInfo.InvariantCulture)));
        return clamped;
    }

    /// <summary>A JSON number that is no whole number of the field's type, rounded to the nearest whole one (infinite when past a double).</summary>
    private static double Whole(JsonElement value, string name)
    {
        // TryGetDouble throws InvalidOperationException on a value that is no number. The
        // FormatException thrown here instead is one that SaveService treats as an unreadable
        // save.
        if (value.ValueKind != JsonValueKind.Number) throw new FormatException($"'{name}' is not a number: {value.GetRawText()}");
        // For a number such as 1e400 the sign in the raw text picks the infinity, which the caller
        // then clamps to the end of its range.
        if (!value.TryGetDouble(out double number) || !double.IsFinite(number))
            number = value.GetRawText().StartsWith('-') ? double.NegativeInfinity : double.PositiveInfinity;
        // Halves go away from zero, so 2.5 gives 3 and -2.5 gives -3; the default rounding to even
        // would give 2 and -2.
        return double.IsFinite(number) ? Math.Round(number, MidpointRounding.AwayFromZero) : number;
    }

    private static string Adjusted(string name, JsonElement value, string used)
    {
        string raw = value.GetRawText();
        // Cut so that a number with a very long run of digits cannot flood the log.
        if (raw.Length > 40) raw = raw[..40] + "…";
        return $"'{name}' holds {raw}, which is out of range or not whole for it; {used} is used.";
    }

    /// <summary>
    /// Accepts only the two JSON literals: 0, 1 or a quoted "true" fails the whole record. Null
    /// does not arrive here, as Read skips it beforehand.
    /// </summary>
    private static bool ReadBool(JsonElement value, string name) => value.ValueKind switch
    {
        JsonValueKind.True => true,
        JsonValueKind.False => false,
        _ => throw new FormatException($"'{name}' is not true or false: {value.GetRawText()}"),
    };

    private static string Kind(JsonElement element) => element.ValueKind.ToString().ToLowerInvariant();

    private static RecordText Key(RecordText json, string key, bool first = false)
    {
        if (!first) json.Append(',');
        return json.Append('"').Append(key).Append("\":");
    }

    private static void Int(RecordText json, string key, int value, bool first = false) =>
        Key(json, key, first).Append(value);

    private static void Long(RecordText json, string key, long value) =>
        Key(json, key).Append(value);

    private static void Bool(RecordText json, string key, bool value) => Key(json, key).Append(value ? "true" : "false");

    private static void Float(RecordText json, string key, float value)
    {
        // JSON has no NaN or infinity; such a value must not make every later save fail.
        if (!float.IsFinite(value)) value = 0f;
        Key(json, key).AppendRoundTrip(value);
    }
}
