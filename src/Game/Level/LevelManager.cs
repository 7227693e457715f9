using System.Collections;
using AnvilRider.Game.Managers;
using AnvilRider.Game.Save;
using AnvilRider.Platform.Core;

namespace AnvilRider.Game.Level;

/// <summary>
/// Not built yet beyond what the save needs: keeps the five progress counters it is given and,
/// one frame after its first frame, has the save restore the equipped items. Spawns no waves.
/// </summary>
public sealed class LevelManager : Behaviour, ILevelManager
{
    private ISaveService? _saveService;
    private bool _shouldRestoreInventory;
    private (int LevelIdForConfigs, int ViewSubLevel, int TotalSubLevel, int GlobalLevel, int CurrentWaveIndex) _progress = (0, 0, 0, 1, 0);

    public void Construct(ISaveService saveService) => _saveService = saveService;

    public int TotalSubLevel => _progress.TotalSubLevel;

    public event LevelProgressChanged? OnProgressChanged { add { } remove { } }

    public void StartCombatPhase() { }

    public void OnWaveCompleted(bool isVictory) { }

    public void SetLoadedProgress(int levelIdForConfigs, int viewSubLevel, int totalSubLevel, int globalLevel, int currentWaveIndex) =>
        _progress = (levelIdForConfigs, viewSubLevel, totalSubLevel, globalLevel, currentWaveIndex);

    public (int LevelIdForConfigs, int ViewSubLevel, int TotalSubLevel, int GlobalLevel, int CurrentWaveIndex) GetProgressData() => _progress;

    public void OnGameSceneReady() => _shouldRestoreInventory = true;

    protected override void OnStart() => StartRoutine(RestoreInventoryNextFrame());

    private IEnumerator RestoreInventoryNextFrame()
    {
        yield return null;
        if (!_shouldRestoreInventory) yield break;
        _shouldRestoreInventory = false;
        _saveService?.RestoreInventoryItems();
    }
}
