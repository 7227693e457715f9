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

    private static readonly UTF8Encoding StrictUtf8 = new(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: true);

    public static string Encode(string saveJson)
    {
        byte[] bytes = StrictUtf8.GetBytes(saveJson);
        return PREFIX + SEPARATOR + Convert.ToBase64String(bytes) + SEPARATOR + Checksum(bytes);
    }

    /// <summary>Decodes and checks a text; on refusal <paramref name="problem"/> says why and the JSON is empty.</summary>
    public static bool TryDecode(string? text, out string saveJson, out string problem)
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
        try
        {
            SaveDataJson.Read(json, new List<string>());
        }
        catch (Exception e) when (e is FormatException or System.Text.Json.JsonException)
        {
            return Refuse(RECORD_MESSAGE_PREFIX + e.Message, out problem);
        }
        saveJson = json;
        problem = string.Empty;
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
