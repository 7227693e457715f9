using AnvilRider.Game.Managers;
using AnvilRider.Platform.Core;

namespace AnvilRider.Game.Level;

/// <summary>Not built yet: spawns no waves and keeps its counters at zero.</summary>
public sealed class LevelManager : Behaviour, ILevelManager
{
    public int TotalSubLevel => 0;

    public event LevelProgressChanged? OnProgressChanged { add { } remove { } }

    public void StartCombatPhase() { }

    public void OnWaveCompleted(bool isVictory) { }

    public void SetLoadedProgress(int levelIdForConfigs, int viewSubLevel, int totalSubLevel, int globalLevel, int currentWaveIndex) { }

    public (int LevelIdForConfigs, int ViewSubLevel, int TotalSubLevel, int GlobalLevel, int CurrentWaveIndex) GetProgressData() => default;

    public void OnGameSceneReady() { }
}
