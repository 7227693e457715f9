namespace AnvilRider.Game.Level;

/// <summary>
/// The counters of the endless road. Tuple order everywhere: (level id, sub-level shown in the
/// zone, levels completed, zone, wave index).
/// </summary>
public sealed class LevelProgressState
{
    private readonly int _resetLevelIndex = 3;
    private readonly int _viewLevelReset = 10;

    /// <summary>Id of the current level; 0 = none chosen yet.</summary>
    public int LevelIdForConfigs { get; private set; }

    /// <summary>Sub-level shown within the zone, 1 … 10.</summary>
    public int ViewSubLevel { get; private set; }

    /// <summary>Levels completed since the game began.</summary>
    public int TotalSubLevel { get; private set; }

    /// <summary>Zone counter.</summary>
    public int GlobalLevel { get; private set; }

    public int CurrentWaveIndex { get; private set; }

    public void SetLoadedProgress(int levelIdForConfigs, int viewSubLevel, int totalSubLevel, int globalLevel, int currentWaveIndex)
    {
        LevelIdForConfigs = levelIdForConfigs;
        ViewSubLevel = viewSubLevel;
        TotalSubLevel = totalSubLevel;
        GlobalLevel = globalLevel;
        CurrentWaveIndex = currentWaveIndex;
    }

    public (int LevelIdForConfigs, int ViewSubLevel, int TotalSubLevel, int GlobalLevel, int CurrentWaveIndex) GetProgressData() =>
        (LevelIdForConfigs, ViewSubLevel, TotalSubLevel, GlobalLevel, CurrentWaveIndex);

    /// <summary>A new game: the first level, shown as its own id within the zone.</summary>
    public void StartAt(int firstLevelId)
    {
        LevelIdForConfigs = firstLevelId;
        ViewSubLevel = firstLevelId;
        CurrentWaveIndex = 0;
    }

    /// <summary>Replaces a level id that is no longer played; the other counters stay.</summary>
    public void ReplaceLevel(int levelId)
    {
        LevelIdForConfigs = levelId;
        CurrentWaveIndex = 0;
    }

    public void OnWaveWon() => CurrentWaveIndex++;

    public void OnLevelEnd() => CurrentWaveIndex = 0;

    /// <summary>Moves to the level after the current one in id order; true when that began a new zone.</summary>
    public bool MoveToNextLevel(IReadOnlyList<int>? sortedLevelIds)
    {
        if (sortedLevelIds == null || sortedLevelIds.Count == 0) return false;
        int position = IndexOf(sortedLevelIds, LevelIdForConfigs);
        if (position < 0)
        {
            LevelIdForConfigs = sortedLevelIds[0];
            return false;
        }
        int next = position + 1;
        // After the last level the road goes on from the fourth; a short list restarts at its end.
        if (next >= sortedLevelIds.Count) next = Math.Min(_resetLevelIndex, sortedLevelIds.Count - 1);
        LevelIdForConfigs = sortedLevelIds[next];
        ViewSubLevel++;
        TotalSubLevel++;
        if (ViewSubLevel < _viewLevelReset + 1) return false;
        ViewSubLevel = 1;
        GlobalLevel++;
        return true;
    }

    private static int IndexOf(IReadOnlyList<int> ids, int id)
    {
        for (int i = 0; i < ids.Count; i++)
            if (ids[i] == id) return i;
        return -1;
    }
}
