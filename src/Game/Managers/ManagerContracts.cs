using AnvilRider.Game.EconomyServices;
using AnvilRider.Game.Level;
using AnvilRider.Platform.Core;

namespace AnvilRider.Game.Managers;

/// <summary>An offline reward: coins and hammers.</summary>
public readonly record struct OfflineReward(int Coins, int Hammers);

public enum DialogType
{
    /// <summary>The forge-tier dialog.</summary>
    Tier = 0,

    /// <summary>The player's settings.</summary>
    Settings = 1,

    /// <summary>The list of keys.</summary>
    Keys = 2,

    /// <summary>The player's lifetime statistics.</summary>
    Statistics = 3,

    /// <summary>The forge book of every look forged.</summary>
    ForgeBook = 4,
}

/// <summary>Progress of the level manager after every change.</summary>
public delegate void LevelProgressChanged(int globalLevel, LevelConfigSO? level, int viewSubLevel, int waveIndex);

/// <summary>Level and wave progression.</summary>
public interface ILevelManager
{
    /// <summary>Spawns the current wave of the current level; called on every entry of the battle state.</summary>
    void StartCombatPhase();

    /// <summary>The current wave has ended, won or lost; the manager advances, repeats or resets.</summary>
    void OnWaveCompleted(bool isVictory);

    void SetLoadedProgress(int levelIdForConfigs, int viewSubLevel, int totalSubLevel, int globalLevel, int currentWaveIndex);

    /// <summary>The five counters in the order of <see cref="SetLoadedProgress"/>.</summary>
    (int LevelIdForConfigs, int ViewSubLevel, int TotalSubLevel, int GlobalLevel, int CurrentWaveIndex) GetProgressData();

    /// <summary>The save has been applied; the manager restores the equipped items shortly afterwards.</summary>
    void OnGameSceneReady();

    /// <summary>Levels completed so far.</summary>
    int TotalSubLevel { get; }

    event LevelProgressChanged? OnProgressChanged;
}

/// <summary>The HUD.</summary>
public interface IUIManager
{
    void ActiveBattleBlackImage();

    /// <summary>Where the counter of that currency sits on screen; the target of flying currency icons.</summary>
    Transform? GetCurrencyCounterAnchor(CraftCurrencyType currencyType);

    void ShowOfflineEarningDialog(OfflineReward reward);

    /// <summary>The countdown text used by every timer on screen.</summary>
    string FormatTimerDisplay(float remainingSeconds);

    float GetOfflineDisplaySeconds();

    bool LabUnlockNotified { get; }

    void BringLabButtonToFrontForTutorial();

    void RestoreLabButtonOrderAfterTutorial();
}

/// <summary>The global clocks and the camera.</summary>
public interface IGameManager
{
    void MoveCamera(bool isBattle, float dt);

    void ResetCameraPosition();
}

/// <summary>One dialog at a time.</summary>
public interface IDialogManager
{
    /// <summary>Shows the dialog of that type; while a dialog is shown a further call does nothing.</summary>
    void Show(DialogType type);

    void Hide();
}

/// <summary>The tutorial.</summary>
public interface ITutorialManager
{
    void ResetTutorialProgress();
    void OnCraftStarted();
    void OnEquipDialogShown();
    void OnEquipItem();
    void OnLabButtonUnlocked();
    void OnLabButtonClicked();
    void OnOfflineDialogUnlocked();
    bool IsOnEquipItemStep();

    /// <summary>The hammers the tutorial adds to the offline reward about to be shown; offered until collected.</summary>
    int OfferedOfflineTutorialHammerBonus();

    /// <summary>The offered bonus was collected: hands it out once and ends the tutorial's reward step.</summary>
    int ConsumeOfflineTutorialHammerBonus();

    bool IsLabButtonStepPassed();
}

/// <summary>Analytics: each call is one event of the analytics service.</summary>
public interface ILogManager
{
    void GamePlayStarted();
    void LevelStarted(int levelId);
    void LevelCompleted();
    void LevelFailed(string reason);
    void TutorialStepStarted(int stepId);
    void TutorialStepCompleted();
}
