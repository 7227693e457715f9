using AnvilRider.Game.Save;
using AnvilRider.Platform.Logging;
using AnvilRider.Platform.Storage;

namespace AnvilRider.Tools.GameShots;

/// <summary>Writes a save that starts the game at a given level and wave, through the game's own store.</summary>
public static class StartSave
{
    public static void Write(string dataDirectory, int levelId, int waveIndex, int? zone = null)
    {
        var folder = new DataFolder(dataDirectory);
        var settings = new StoredSettings(folder, new CapturingLog());
        var data = new SaveData
        {
            LevelIdForConfigs = levelId,
            ViewSubLevel = levelId,
            TotalSubLevel = levelId - 1,
            GlobalLevel = zone ?? levelId,
            CurrentWaveIndex = waveIndex,
        };
        settings.SetString(SaveService.SAVE_KEY, SaveDataJson.Write(data));
        settings.Save();
    }
}
