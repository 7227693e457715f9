using System.Globalization;
using System.Text;
using System.Text.Json;

namespace AnvilRider.Game.Save;

/// <summary>
/// The text form of the player's record, the two keys after the rest of the save: "Statistics" (an
/// object of whole numbers, the tier counts and the best items) and "ForgeBook" (an array of lines).
/// Reading never fails the save: a field of the wrong kind reads as 0, a line that names no cell
/// is dropped, a section of the wrong kind reads as empty, each with a warning naming it.
/// </summary>
public static class RecordJson
{
    public const string STATISTICS_KEY = "Statistics";
    public const string BOOK_KEY = "ForgeBook";

    private static readonly (string Name, Func<SavedStatistics, long> Get, Action<SavedStatistics, long> Set)[] Counters =
    {
        ("PlayedSeconds", s => s.PlayedSeconds, (s, v) => s.PlayedSeconds = v),
        ("AwaySeconds", s => s.AwaySeconds, (s, v) => s.AwaySeconds = v),
        ("Crafts", s => s.Crafts, (s, v) => s.Crafts = v),
        ("ItemsEquipped", s => s.ItemsEquipped, (s, v) => s.ItemsEquipped = v),
        ("ItemsSold", s => s.ItemsSold, (s, v) => s.ItemsSold = v),
        ("CoinsFromSales", s => s.CoinsFromSales, (s, v) => s.CoinsFromSales = v),
        ("CoinsFromEnemies", s => s.CoinsFromEnemies, (s, v) => s.CoinsFromEnemies = v),
        ("CoinsFromTimeAway", s => s.CoinsFromTimeAway, (s, v) => s.CoinsFromTimeAway = v),
        ("CoinsFromGifts", s => s.CoinsFromGifts, (s, v) => s.CoinsFromGifts = v),
        ("CoinsSpentOnForge", s => s.CoinsSpentOnForge, (s, v) => s.CoinsSpentOnForge = v),
        ("HammersEarned", s => s.HammersEarned, (s, v) => s.HammersEarned = v),
        ("HammersSpent", s => s.HammersSpent, (s, v) => s.HammersSpent = v),
        ("WavesWon", s => s.WavesWon, (s, v) => s.WavesWon = v),
        ("WavesLost", s => s.WavesLost, (s, v) => s.WavesLost = v),
        ("BossesBeaten", s => s.BossesBeaten, (s, v) => s.BossesBeaten = v),
        ("HighestZone", s => s.HighestZone, (s, v) => s.HighestZone = v),
        ("HighestLevel", s => s.HighestLevel, (s, v) => s.HighestLevel = v),
        ("ForgeUpgradesBought", s => s.ForgeUpgradesBought, (s, v) => s.ForgeUpgradesBought = v),
        ("PlayedSecondsCollected", s => s.PlayedSecondsCollected, (s, v) => s.PlayedSecondsCollected = v),
    };

    /// <summary>Appends both keys, each led by a comma.</summary>
    public static void Write(RecordText json, SaveData data)
    {
        var s = data.Statistics;
        json.Append(",\"").Append(STATISTICS_KEY).Append("\":{");
        for (int i = 0; i < Counters.Length; i++)
        {
            if (i > 0) json.Append(',');
            json.Append('"').Append(Counters[i].Name).Append("\":").Append(Counters[i].Get(s));
        }
        json.Append(",\"CraftsPerTier\":");
        Numbers(json, s.CraftsPerTier);
        json.Append(",\"BestItems\":[");
        for (int i = 0; i < s.BestItems.Count; i++)
        {
            var item = s.BestItems[i];
            if (i > 0) json.Append(',');
            json.Append("{\"Owner\":").Append(item.Owner)
                .Append(",\"Type\":").Append(item.Type)
                .Append(",\"Tier\":").Append(item.Tier)
                .Append(",\"Variant\":").Append(item.Variant)
                .Append(",\"Level\":").Append(item.Level).Append('}');
        }
        json.Append("]}");

        json.Append(",\"").Append(BOOK_KEY).Append("\":[");
        for (int i = 0; i < data.ForgeBook.Count; i++)
        {
            var line = data.ForgeBook[i];
            if (i > 0) json.Append(',');
            json.Append("{\"Owner\":").Append(line.Owner)
                .Append(",\"Type\":").Append(line.Type)
                .Append(",\"Tier\":").Append(line.Tier)
                .Append(",\"Counts\":");
            Numbers(json, line.Counts);
            json.Append(",\"FirstForgedTicks\":");
            Numbers(json, line.FirstForgedTicks);
            json.Append('}');
        }
        json.Append(']');
    }

    public static SavedStatistics ReadStatistics(JsonElement value, List<string> w)
    {
        var s = new SavedStatistics();
        if (value.ValueKind != JsonValueKind.Object)
        {
            w.Add($"'{STATISTICS_KEY}' is a JSON {Kind(value)}, not an object; the statistics start again from zero.");
            return s;
        }
        foreach (var property in value.EnumerateObject())
        {
            if (property.Value.ValueKind == JsonValueKind.Null) continue;
            string name = STATISTICS_KEY + "." + property.Name;
            switch (property.Name)
            {
                case "CraftsPerTier":
                    if (property.Value.ValueKind != JsonValueKind.Array) { w.Add(WrongKind(name, property.Value, "an array", "no tier counts are")); break; }
                    int tier = 0;
                    foreach (var count in property.Value.EnumerateArray())
                    {
                        if (tier >= 10) { w.Add($"'{name}' holds more than 10 tiers; the rest are ignored."); break; }
                        s.CraftsPerTier.Add(Count(count, $"{name}[{tier++}]", w));
                    }
                    break;
                case "BestItems":
                    if (property.Value.ValueKind != JsonValueKind.Array) { w.Add(WrongKind(name, property.Value, "an array", "no best items are")); break; }
                    int index = 0;
                    foreach (var element in property.Value.EnumerateArray())
                    {
                        string path = $"{name}[{index++}]";
                        if (BestItem(element, path, w) is { } item) s.BestItems.Add(item);
                    }
                    break;
                default:
                    for (int i = 0; i < Counters.Length; i++)
                        if (Counters[i].Name == property.Name) Counters[i].Set(s, Count(property.Value, name, w));
                    break;
            }
        }
        return s;
    }

    public static void ReadBook(JsonElement value, List<SavedBookEntry> into, List<string> w)
    {
        into.Clear();
        if (value.ValueKind != JsonValueKind.Array)
        {
            w.Add($"'{BOOK_KEY}' is a JSON {Kind(value)}, not an array; the forge book starts again empty.");
            return;
        }
        int index = 0;
        foreach (var element in value.EnumerateArray())
        {
            string path = $"{BOOK_KEY}[{index++}]";
            if (element.ValueKind == JsonValueKind.Null) continue;
            if (element.ValueKind != JsonValueKind.Object) { w.Add($"'{path}' is a JSON {Kind(element)}, not an object; it is left out."); continue; }
            var line = new SavedBookEntry { Owner = -1, Type = -1, Tier = -1 };
            foreach (var property in element.EnumerateObject())
            {
                string name = path + "." + property.Name;
                switch (property.Name)
                {
                    case "Owner": line.Owner = SmallIndex(property.Value, name, w); break;
                    case "Type": line.Type = SmallIndex(property.Value, name, w); break;
                    case "Tier": line.Tier = SmallIndex(property.Value, name, w); break;
                    case "Counts": Fill(property.Value, name, line.Counts, w, count: true); break;
                    case "FirstForgedTicks": Fill(property.Value, name, line.FirstForgedTicks, w, count: false); break;
                }
            }
            if ((uint)line.Owner >= 3 || (uint)line.Type >= 6 || (uint)line.Tier >= 10)
            {
                w.Add($"'{path}' names no owner, slot and tier of the book (owner {line.Owner}, slot {line.Type}, tier {line.Tier}); it is left out.");
                continue;
            }
            into.Add(line);
        }
    }

    private static SavedItemData? BestItem(JsonElement element, string path, List<string> w)
    {
        if (element.ValueKind == JsonValueKind.Null) return null;
        if (element.ValueKind != JsonValueKind.Object) { w.Add($"'{path}' is a JSON {Kind(element)}, not an object; it is left out."); return null; }
        var item = new SavedItemData { Owner = -1, Type = -1, Tier = -1, Variant = -1 };
        foreach (var property in element.EnumerateObject())
        {
            string name = path + "." + property.Name;
            switch (property.Name)
            {
                case "Owner": item.Owner = SmallIndex(property.Value, name, w); break;
                case "Type": item.Type = SmallIndex(property.Value, name, w); break;
                case "Tier": item.Tier = SmallIndex(property.Value, name, w); break;
                case "Variant": item.Variant = SmallIndex(property.Value, name, w); break;
                case "Level": item.Level = (int)Math.Min(Count(property.Value, name, w), int.MaxValue); break;
            }
        }
        if ((uint)item.Owner >= 3 || (uint)item.Type >= 6 || (uint)item.Tier >= 10 || (uint)item.Variant >= 5)
        {
            w.Add($"'{path}' names no item of the book; it is left out.");
            return null;
        }
        return item;
    }

    private static void Fill(JsonElement value, string name, long[] into, List<string> w, bool count)
    {
        if (value.ValueKind != JsonValueKind.Array) { w.Add(WrongKind(name, value, "an array", "zeros are")); return; }
        int i = 0;
        foreach (var element in value.EnumerateArray())
        {
            if (i >= into.Length) { w.Add($"'{name}' holds more than {into.Length} numbers; the rest are ignored."); return; }
            into[i] = Count(element, $"{name}[{i}]", w);
            i++;
        }
        if (count && i < into.Length) w.Add($"'{name}' holds {i} numbers, not {into.Length}; the missing ones are 0.");
    }

    /// <summary>A whole number from 0 up; anything else is corrected to the nearest such number, or to 0, with a warning.</summary>
    private static long Count(JsonElement value, string name, List<string> w)
    {
        if (value.ValueKind != JsonValueKind.Number) { w.Add(WrongKind(name, value, "a number", "0 is")); return 0; }
        if (value.TryGetInt64(out long whole))
        {
            if (whole >= 0) return whole;
            w.Add(Adjusted(name, value, "0"));
            return 0;
        }
        double number = value.TryGetDouble(out double d) && double.IsFinite(d) ? d : value.GetRawText().StartsWith('-') ? double.NegativeInfinity : double.PositiveInfinity;
        long used = number <= 0 ? 0 : number >= 9.2233720368547758E18 ? long.MaxValue : (long)Math.Round(number, MidpointRounding.AwayFromZero);
        w.Add(Adjusted(name, value, used.ToString(CultureInfo.InvariantCulture)));
        return used;
    }

    // An enum number; -1 (which no cell has) for anything that is not a small whole number.
    private static int SmallIndex(JsonElement value, string name, List<string> w)
    {
        if (value.ValueKind == JsonValueKind.Number && value.TryGetInt32(out int n)) return n;
        w.Add(WrongKind(name, value, "a whole number", "nothing is"));
        return -1;
    }

    private static void Numbers(RecordText json, IReadOnlyList<long> values)
    {
        json.Append('[');
        for (int i = 0; i < values.Count; i++)
        {
            if (i > 0) json.Append(',');
            json.Append(values[i]);
        }
        json.Append(']');
    }

    private static string WrongKind(string name, JsonElement value, string expected, string used) =>
        $"'{name}' holds {Short(value)}, not {expected}; {used} used.";

    private static string Adjusted(string name, JsonElement value, string used) =>
        $"'{name}' holds {Short(value)}, which is out of range or not whole for it; {used} is used.";

    private static string Short(JsonElement value)
    {
        string raw = value.GetRawText();
        return raw.Length > 40 ? raw[..40] + "…" : raw;
    }

    private static string Kind(JsonElement element) => element.ValueKind.ToString().ToLowerInvariant();
}
