using System.Text;
using AnvilRider.Game.Settings;
using AnvilRider.Platform.Storage;

namespace AnvilRider.App;

/// <summary>
/// The player's "Smooth edges" setting, looked up in the save file before the window opens (the
/// window's pixel format is fixed then, while the save itself is read beside the opening). Only the
/// setting's own text is looked for: a damaged or unreadable file reads as no choice.
/// </summary>
public static class EdgeSmoothingChoice
{
    // The settings are JSON text inside the store's JSON, so their quotes come escaped.
    private static readonly byte[] OnText = Encoding.UTF8.GetBytes($"\\\"{PlayerSettingsJson.EDGE_SMOOTHING}\\\":\\\"{EdgeSmoothing.On}\\\"");
    private static readonly byte[] OffText = Encoding.UTF8.GetBytes($"\\\"{PlayerSettingsJson.EDGE_SMOOTHING}\\\":\\\"{EdgeSmoothing.Off}\\\"");

    /// <summary>True or false when the player chose, null for "by the renderer" or when it cannot be told.</summary>
    public static bool? Read(DataFolder folder)
    {
        byte[] bytes;
        try
        {
            if (!File.Exists(folder.StoreFile)) return null;
            bytes = File.ReadAllBytes(folder.StoreFile);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return null;
        }
        return Find(bytes);
    }

    public static bool? Find(ReadOnlySpan<byte> store)
    {
        if (store.IndexOf(OnText) >= 0) return true;
        if (store.IndexOf(OffText) >= 0) return false;
        return null;
    }
}
