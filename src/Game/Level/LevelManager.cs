/*
 * Runs the endless battle as a loop of waves driven by the shared progress counters. OnAwake
 * indexes the levels by id, and OnStart checks the loaded progress against them before it is
 * shown. StartCombatPhase then spawns the current wave, and OnWaveCompleted takes its result: a
 * win moves on to the next wave or level, a loss restarts the level from its first wave. Either
 * way a timed routine puts the state machine back into Battle. The flag for an ended wave and the
 * handle of its break decide whether a second result counts.
 */
using System.Collections;
using AnvilRider.Game.Events;
using AnvilRider.Game.Game;
using AnvilRider.Game.Managers;
using AnvilRider.Game.Save;
using AnvilRider.Platform.Core;
using AnvilRider.Platform.Logging;
using AnvilRider.Platform.Routines;

namespace AnvilRider.Game.Level;

/// <summary>
/// Drives the endless battle: which level and wave is current, the wave spawns, the breaks
/// between waves and levels, sub-levels and zones. It also starts the deferred inventory restore
/// once the scene is up. The scene author sets the four references.
/// </summary>
public sealed class LevelManager : Behaviour, ILevelManager
{
    public const string START_MOUNT_ID = "Dino";
    public const float WAVE_BREAK_SECONDS = 0.5f;
    public const float LEVEL_RESET_SECONDS = 1f;
    /// <summary>
    /// Must stay longer than LEVEL_RESET_SECONDS: both waits start together in EndLevel, so the
    /// pair is refilled at 1 s and the battle begins at 2 s.
    /// </summary>
    public const float LEVEL_BREAK_SECONDS = 2f;

    // Plain data, so every routine can share them.
    private static readonly WaitRealSeconds WaveBreak = Wait.RealSeconds(WAVE_BREAK_SECONDS);
    private static readonly WaitRealSeconds LevelReset = Wait.RealSeconds(LEVEL_RESET_SECONDS);
    private static readonly WaitRealSeconds LevelBreak = Wait.RealSeconds(LEVEL_BREAK_SECONDS);

    /// <summary>
    /// Filled in step with the sorted id list, so each id that MoveToNextLevel can pick has a level
    /// here.
    /// </summary>
    private readonly Dictionary<int, LevelConfigSO> _levelsById = new();
    private readonly List<int> _sortedLevelIds = new();
    private readonly LevelProgressState _progressState = new();

    private GameStateMachine? _stateMachine;
    private IUIManager? _uiManager;
    private ISaveService? _saveService;
    private ILogManager? _logManager;
    private ILog? _log;
    private bool _shouldRestoreInventory;
    /// <summary>
    /// Set by the first result of a wave and cleared only by StartCombatPhase.
    /// </summary>
    private bool _waveEnded;
    // The break after a won wave, while it waits: a loss reported in it still ends the level.
    private Routine? _waveBreak;
    // The breaks before a battle come back every wave and level: their routines are kept and started again.
    private WaitThen? _enterBattle;
    private WaitThen? _enterBattleAfterLevel;
    private Routine? _keptWaveBreak;
    private Routine? _keptLevelBreak;
    private WaitThen? _applyLook;
    private WaitThen? _resetAfterBreak;
    private Routine? _keptLook;
    private Routine? _keptReset;
    /// <summary>
    /// The zone ApplyLook reads when its wait is over. It is written only while no kept look change
    /// is waiting, so a pending one keeps its zone.
    /// </summary>
    private int _lookLevel;

    /// <summary>
    /// Read only in OnAwake, so it must be set before then.
    /// </summary>
    public LevelSequenceConfigSO? LevelConfigs { get; set; }

    public IEnemyWaveSpawner? EnemyWaveSpawner { get; set; }

    public IUnitComposite? UnitComposite { get; set; }

    public ILevelLook? MaterialsSettings { get; set; }

    public void Construct(GameStateMachine stateMachine, IUIManager uiManager, ISaveService saveService, ILogManager logManager, ILog log,
        IGameEventBus? eventBus = null)
    {
        _eventBus = eventBus;
        _stateMachine = stateMachine;
        _uiManager = uiManager;
        _saveService = saveService;
        _logManager = logManager;
        _log = log;
    }

    private IGameEventBus? _eventBus;

    /// <summary>
    /// Arguments in order: zone, level configuration, sub-level shown in the zone, wave index.
    /// </summary>
    public event LevelProgressChanged? OnProgressChanged;

    /// <summary>A wave ended once: true when it was won.</summary>
    public event Action<bool>? OnWaveEnded;

    public int TotalSubLevel => _progressState.TotalSubLevel;

    /// <summary>
    /// Call before OnStart, which checks the level id and wave index; the values are stored here as
    /// given. A level id of 0 makes OnStart begin a new game.
    /// </summary>
    public void SetLoadedProgress(int levelIdForConfigs, int viewSubLevel, int totalSubLevel, int globalLevel, int currentWaveIndex) =>
        _progressState.SetLoadedProgress(levelIdForConfigs, viewSubLevel, totalSubLevel, globalLevel, currentWaveIndex);

    public (int LevelIdForConfigs, int ViewSubLevel, int TotalSubLevel, int GlobalLevel, int CurrentWaveIndex) GetProgressData() =>
        _progressState.GetProgressData();

    /// <summary>
    /// Only raises a flag; the restore itself runs in the routine OnStart begins, so this must come
    /// before that routine checks it.
    /// </summary>
    public void OnGameSceneReady() => _shouldRestoreInventory = true;

    protected override void OnAwake()
    {
        _levelsById.Clear();
        _sortedLevelIds.Clear();
        if (LevelConfigs == null) return;
        foreach (var reference in LevelConfigs.Levels)
        {
            var level = reference?.Value;
            // On a duplicate id the first level wins, and the id enters the list once.
            if (level != null && _levelsById.TryAdd(level.LevelId, level)) _sortedLevelIds.Add(level.LevelId);
        }
        _sortedLevelIds.Sort();
    }

    protected override void OnStart()
    {
        _logManager?.GamePlayStarted();
        if (_sortedLevelIds.Count > 0)
        {
            int firstId = _sortedLevelIds[0];
            int savedId = _progressState.LevelIdForConfigs;
            if (savedId == 0)
                _progressState.StartAt(firstId);
            else if (!_levelsById.ContainsKey(savedId))
            {
                // A save from a build whose levels have changed: without this the battle never starts.
                _log?.Warning($"[LevelManager] The saved level {savedId} is not in the level sequence; continuing with level {firstId}.");
                _progressState.ReplaceLevel(firstId);
            }
            else if (_progressState.CurrentWaveIndex < 0 || _progressState.CurrentWaveIndex >= _levelsById[savedId].Waves.Count)
            {
                _log?.Warning($"[LevelManager] The saved wave {_progressState.CurrentWaveIndex} is not in level {savedId}; the level starts from its first wave.");
                // Used here just to zero the wave index; level and counters stay. With three waves
                // the valid indexes are 0 to 2, so a saved 3 restarts the level.
                _progressState.OnLevelEnd();
            }
        }
        MaterialsSettings?.ApplySettingsForLevel(_progressState.GlobalLevel);
        NotifyProgress();
        UnitComposite?.SpawnInitialMount(START_MOUNT_ID);
        _logManager?.LevelStarted(_progressState.TotalSubLevel);
        StartRoutine(RestoreInventoryNextFrame());
    }

    public void StartCombatPhase()
    {
        var level = FindCurrentLevel();
        if (level == null)
        {
            _log?.Error(string.Format("Level config not found for id '{0}'", _progressState.LevelIdForConfigs));
            return;
        }
        _waveEnded = false;
        // A stale handle would make a second loss report of this wave look like a loss during a
        // won wave's break, and end the level twice.
        _waveBreak = null;
        int wave = _progressState.CurrentWaveIndex;
        if (wave >= 0 && wave < level.Waves.Count)
            EnemyWaveSpawner?.SpawnWave(level.Waves[wave]);
        else
            _log?.Warning(string.Format("No more waves in level {0}", level.LevelId));
    }

    public void OnWaveCompleted(bool isVictory)
    {
        var level = FindCurrentLevel();
        if (level == null)
        {
            _log?.Error(string.Format("Current level not found: {0}", _progressState.LevelIdForConfigs));
            return;
        }
        // A wave both won and lost (the last enemy sinking while the pool empties) would otherwise start two battles.
        if (_waveEnded)
        {
            // The pair fell just after its wave was won (a shot already on its way): nothing else would
            // refill the pool, so the next wave would meet a dead pair for good. The loss ends the level.
            if (!isVictory && _waveBreak != null)
            {
                // Without this the pending battle would start after 0.5 s, before the refill at 1
                // s, and the level break would then enter battle again.
                StopRoutine(_waveBreak);
                _waveBreak = null;
                OnWaveEnded?.Invoke(false);
                _eventBus?.Raise(new WaveEndedEvent(false));
                EndLevel();
                return;
            }
            _log?.Warning($"[LevelManager] Wave {_progressState.CurrentWaveIndex} of level {level.LevelId} has already ended; a second result ({(isVictory ? "won" : "lost")}) is ignored.");
            return;
        }
        // Set before the listeners run, so a result reported from inside a handler is ignored as a
        // second one.
        _waveEnded = true;
        OnWaveEnded?.Invoke(isVictory);
        _eventBus?.Raise(new WaveEndedEvent(isVictory));

        if (!isVictory)
        {
            EndLevel();
            return;
        }

        _progressState.OnWaveWon();
        // The index has already advanced: in a level of three waves, winning wave 1 gives 2 and
        // play continues, winning wave 2 gives 3 and the level is complete.
        if (_progressState.CurrentWaveIndex < level.Waves.Count)
        {
            NotifyProgress();
            _waveBreak = EnterBattleAfter(ref _keptWaveBreak, ref _enterBattle, WaveBreak);
            return;
        }

        _logManager?.LevelCompleted();
        // True only when a zone begins: a shown sub-level of 10 becomes 11, wraps to 1 and raises
        // the zone, so the look changes just then.
        if (_progressState.MoveToNextLevel(_sortedLevelIds))
        {
            if (_keptLook is { IsDone: false })
            {
                // The waiting change still needs _lookLevel, so this one carries its zone as an
                // argument.
                StartRoutine(ApplyLookAfterReset(_progressState.GlobalLevel));
            }
            else
            {
                _lookLevel = _progressState.GlobalLevel;
                _keptLook = RestartRoutine(_keptLook, (_applyLook ??= new WaitThen(ApplyLook)).After(LevelReset));
            }
        }
        // Comes after the move, which leaves the wave index alone: this zeroes it for the new
        // level, and the delayed notification reports that level.
        EndLevel();
        _logManager?.LevelStarted(_progressState.TotalSubLevel);
    }

    private LevelConfigSO? FindCurrentLevel()
    {
        if (_levelsById.TryGetValue(_progressState.LevelIdForConfigs, out var level)) return level;
        _log?.Error(string.Format("Level config with ID {0} not found in dictionary!", _progressState.LevelIdForConfigs));
        return null;
    }

    /// <summary>
    /// Shared by wins and losses; it never changes the level id, so after a loss the same level is
    /// played again.
    /// </summary>
    private void EndLevel()
    {
        _progressState.OnLevelEnd();
        _uiManager?.ActiveBattleBlackImage();
        if (_keptReset is { IsDone: false }) StartRoutine(ResetAfterBreak());
        else _keptReset = RestartRoutine(_keptReset, (_resetAfterBreak ??= new WaitThen(ResetPair)).After(LevelReset));
        EnterBattleAfter(ref _keptLevelBreak, ref _enterBattleAfterLevel, LevelBreak);
    }

    private void NotifyProgress()
    {
        var level = FindCurrentLevel();
        if (level == null) return;
        OnProgressChanged?.Invoke(_progressState.GlobalLevel, level, _progressState.ViewSubLevel, _progressState.CurrentWaveIndex);
    }

    /// <summary>
    /// The ref parameters let wave and level breaks share this code while each keeps its own
    /// routine and body, created on first use.
    /// </summary>
    private Routine? EnterBattleAfter(ref Routine? kept, ref WaitThen? body, WaitRealSeconds wait)
    {
        // A break still waiting (two ends of one wave) keeps its run; the second gets one of its own, as before.
        if (kept is { IsDone: false }) return StartRoutine(EnterBattleAfter(wait));
        body ??= new WaitThen(EnterBattle);
        kept = RestartRoutine(kept, body.After(wait));
        return kept;
    }

    private void EnterBattle() => _stateMachine?.ChangeState(GameStateType.Battle);

    private IEnumerator EnterBattleAfter(WaitRealSeconds wait)
    {
        yield return wait;
        _stateMachine?.ChangeState(GameStateType.Battle);
    }

    private IEnumerator ApplyLookAfterReset(int globalLevel)
    {
        yield return LevelReset;
        MaterialsSettings?.ApplySettingsForLevel(globalLevel);
    }

    private void ApplyLook() => MaterialsSettings?.ApplySettingsForLevel(_lookLevel);

    private IEnumerator ResetAfterBreak()
    {
        yield return LevelReset;
        ResetPair();
    }

    /// <summary>
    /// Listeners learn of the new level or the restart here, once health is refilled.
    /// </summary>
    private void ResetPair()
    {
        UnitComposite?.ResetHealth();
        NotifyProgress();
    }

    private IEnumerator RestoreInventoryNextFrame()
    {
        yield return null;
        if (!_shouldRestoreInventory) yield break;
        // Cleared first so one ready signal leads to one restore.
        _shouldRestoreInventory = false;
        _saveService?.RestoreInventoryItems();
    }
}
