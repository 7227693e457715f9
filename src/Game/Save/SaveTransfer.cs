using System.Globalization;
using System.Security.Cryptography;
using System.Text;
using AnvilRider.Platform.Storage;

namespace AnvilRider.Game.Save;

/// <summary>
/// The save as one line of text a player can copy between machines: a version prefix, the save's
/// JSON in base64 and a checksum of that JSON, joined by dots. Reading it back refuses anything
/// that does not decode, whose checksum fails or whose record does not load, with a message the
/// player can read; only a text that passes every check is ever written into the store.
/// </summary>
public static class SaveTransfer
{
    public const string PREFIX = "ANVILRIDER1";
    public const char SEPARATOR = '.';

    /// <summary>The key the replaced save is kept under by an import.</summary>
    public const string BACKUP_KEY = SaveService.SAVE_KEY + ".backup";

    public const string EMPTY_MESSAGE = "There is no save text to read.";
    public const string PREFIX_MESSAGE = "This is not an Anvil Rider save text (it must start with \"" + PREFIX + ".\").";
    public const string ENCODING_MESSAGE = "The save text is damaged: it does not decode.";
    public const string CHECKSUM_MESSAGE = "The save text is damaged: its checksum does not match.";
    public const string RECORD_MESSAGE_PREFIX = "The save in this text cannot be loaded: ";
    public const string CHANGED_MESSAGE_PREFIX = "The save in this text would not load as it is: ";
    public const string NO_BACKUP_MESSAGE = "There is no previous game to bring back.";

    /// <summary>Every key this game writes; a text without one of them is no save of this game.</summary>
    public static readonly IReadOnlyList<string> RequiredKeys = new[]
    {
        "Coins", "Hammers", "TierLevel", "TierUpgradeProgress", "TierUpgradeRemainingSeconds", "IsTierUpgradeInProgress",
        "LastPlayTimeTicks", "Inventory", "SlotLevels", "ItemLevelBiases", "LevelIdForConfigs", "ViewSubLevel", "TotalSubLevel",
        "GlobalLevel", "CurrentWaveIndex", "TutorialStepIndex", "LabUnlockNotified", "TutorialCraftStep", "OfflineEarningStartTicks",
        "PendingAccumulatedSeconds",
    };

    private static readonly UTF8Encoding StrictUtf8 = new(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: true);

    public static string Encode(string saveJson)
    {
        byte[] bytes = StrictUtf8.GetBytes(saveJson);
        return PREFIX + SEPARATOR + Convert.ToBase64String(bytes) + SEPARATOR + Checksum(bytes);
    }

    /// <summary>Decodes and checks a text; on refusal <paramref name="problem"/> says why and the JSON is empty.</summary>
    public static bool TryDecode(string? text, out string saveJson, out string problem) => TryDecode(text, null, out saveJson, out problem);

    /// <summary>
    /// Decodes and checks a text as a load would, and refuses it when the load would have to
    /// change anything in it (a clamp, a dropped item, a missing key): what is imported is
    /// exactly the game that was exported. <paramref name="limits"/> adds the checks that need
    /// the game's content (the forge's levels and timers, the items that exist).
    /// </summary>
    public static bool TryDecode(string? text, SaveImportLimits? limits, out string saveJson, out string problem)
    {
        saveJson = string.Empty;
        text = text?.Trim() ?? string.Empty;
        if (text.Length == 0) return Refuse(EMPTY_MESSAGE, out problem);
        string[] parts = text.Split(SEPARATOR);
        if (parts[0] != PREFIX) return Refuse(PREFIX_MESSAGE, out problem);
        if (parts.Length != 3) return Refuse(ENCODING_MESSAGE, out problem);

        byte[] bytes;
        string json;
        try
        {
            bytes = Convert.FromBase64String(parts[1]);
            json = StrictUtf8.GetString(bytes);
        }
        catch (Exception e) when (e is FormatException or DecoderFallbackException or ArgumentException)
        {
            return Refuse(ENCODING_MESSAGE, out problem);
        }
        if (!string.Equals(parts[2], Checksum(bytes), StringComparison.OrdinalIgnoreCase)) return Refuse(CHECKSUM_MESSAGE, out problem);
        if (json.Length == 0) return Refuse(RECORD_MESSAGE_PREFIX + "it is empty.", out problem);
        SaveData data;
        var changes = new List<string>();
        try
        {
            data = SaveDataJson.Read(json, changes);
            if (MissingKey(json) is { } missing) return Refuse(RECORD_MESSAGE_PREFIX + $"it has no '{missing}'; it is not a whole save of this game.", out problem);
        }
        catch (Exception e) when (e is FormatException or System.Text.Json.JsonException)
        {
            return Refuse(RECORD_MESSAGE_PREFIX + e.Message, out problem);
        }
        SaveDataCheck.Correct(data, limits?.Forge, changes);
        if (InventoryProblem(data, limits?.Items) is { } inventory) changes.Add(inventory);
        if (changes.Count > 0) return Refuse(CHANGED_MESSAGE_PREFIX + changes[0], out problem);
        saveJson = json;
        problem = string.Empty;
        return true;
    }

    private static string? MissingKey(string json)
    {
        using var document = System.Text.Json.JsonDocument.Parse(json);
        foreach (string key in RequiredKeys)
            if (!document.RootElement.TryGetProperty(key, out _)) return key;
        return null;
    }

    /// <summary>What a restore would drop from the saved items, or null when it keeps every one.</summary>
    private static string? InventoryProblem(SaveData data, Items.ItemDatabaseSO? items)
    {
        var inventory = data.Inventory;
        if (inventory.Count > InventoryRestorer.SLOT_COUNT)
            return $"'Inventory' lists {inventory.Count} items; a game wears at most {InventoryRestorer.SLOT_COUNT}, one per owner and slot.";
        var filled = new bool[InventoryRestorer.SLOT_COUNT];
        for (int i = 0; i < inventory.Count; i++)
        {
            var item = inventory[i];
            if (item.Level <= 0) return $"'Inventory[{i}].Level' holds {item.Level}; an item's level is 1 or more.";
            bool known = item.Owner is >= 0 and < 3 && item.Type is >= 0 and < 6
                         && (items == null || items.Get((Items.ItemOwnerType)item.Owner, (Items.ItemType)item.Type, (Items.ItemTier)item.Tier, (Items.ItemVariant)item.Variant).Count > 0);
            if (!known) return $"'Inventory[{i}]' matches no item of the game.";
            int slot = item.Owner * 6 + item.Type;
            if (filled[slot]) return $"'Inventory[{i}]' is a second item for a slot an earlier entry fills.";
            filled[slot] = true;
        }
        return null;
    }

    /// <summary>What a save holds, in a line a player can compare: coins, hammers, forge level, zone and items.</summary>
    public static string Describe(string saveJson)
    {
        SaveData data;
        try
        {
            data = SaveDataJson.Read(saveJson, new List<string>());
        }
        catch (Exception e) when (e is FormatException or System.Text.Json.JsonException)
        {
            return "a save that cannot be read";
        }
        var c = CultureInfo.InvariantCulture;
        string items = data.Inventory.Count == 1 ? "1 item" : data.Inventory.Count.ToString(c) + " items";
        return $"{data.Coins.ToString(c)} coins, {data.Hammers.ToString(c)} hammers, forge level {data.TierLevel.ToString(c)}, " +
               $"zone {data.GlobalLevel.ToString(c)} level {Math.Max(data.ViewSubLevel, 1).ToString(c)}, {items}";
    }

    /// <summary>
    /// Puts the save kept under <see cref="BACKUP_KEY"/> back in place and keeps the current one
    /// as the backup in its turn, so the step can be undone; false (and nothing changes) when there
    /// is no backup.
    /// </summary>
    public static bool RestoreBackup(StoredSettings store)
    {
        string backup = store.GetString(BACKUP_KEY, string.Empty);
        if (backup.Length == 0) return false;
        string current = store.GetString(SaveService.SAVE_KEY, string.Empty);
        store.SetString(SaveService.SAVE_KEY, backup);
        if (current.Length > 0) store.SetString(BACKUP_KEY, current);
        else store.DeleteKey(BACKUP_KEY);
        store.Save();
        return true;
    }

    /// <summary>Keeps the save now in the store under <see cref="BACKUP_KEY"/>, puts the new one in its place and writes the store.</summary>
    public static void Replace(StoredSettings store, string saveJson)
    {
        string current = store.GetString(SaveService.SAVE_KEY, string.Empty);
        if (current.Length > 0) store.SetString(BACKUP_KEY, current);
        store.SetString(SaveService.SAVE_KEY, saveJson);
        store.Save();
    }

    // The first 8 bytes of SHA-256, in hex: enough to catch a typo or a cut-off paste.
    private static string Checksum(byte[] bytes)
    {
        Span<byte> hash = stackalloc byte[32];
        SHA256.HashData(bytes, hash);
        var builder = new StringBuilder(16);
        for (int i = 0; i < 8; i++) builder.Append(hash[i].ToString("x2", CultureInfo.InvariantCulture));
        return builder.ToString();
    }

    private static bool Refuse(string message, out string problem)
    {
        problem = message;
        return false;
    }
}

/// <summary>The game's content an import is checked against; either part may be missing.</summary>
public sealed record SaveImportLimits(Tier.TierUpgradeSO? Forge, Items.ItemDatabaseSO? Items)
{
    public static SaveImportLimits From(Data.AssetCatalog assets) => new(
        assets.TryGet<Tier.TierUpgradeSO>(Installers.AssetKeys.TIER_UPGRADE),
        assets.TryGet<Items.ItemDatabaseSO>(Installers.AssetKeys.ITEM_DATABASE));
}
