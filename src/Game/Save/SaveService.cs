/*
 * Moves the game's save between the settings store and the live services in two stages. Load
 * parses the stored text, hands the wallet, tier and player-record values over at once, and parks
 * the whole record in _pendingGameData. ApplyGameSceneData then feeds slot levels, biases and
 * level progress to the scene's services, and RestoreInventoryItems drops the parked record and
 * rebuilds the items, so the three calls belong in that order. Save may run at any stage: while a
 * record is parked it is the base and the source of the items, afterwards the live services and
 * this object's own fields are.
 */
using System.Globalization;
using AnvilRider.Game.Craft;
using AnvilRider.Game.EconomyServices;
using AnvilRider.Game.Inventory;
using AnvilRider.Game.Items;
using AnvilRider.Game.Managers;
using AnvilRider.Game.Records;
using AnvilRider.Game.Tier;
using AnvilRider.Platform.Logging;
using AnvilRider.Platform.Storage;
using AnvilRider.Platform.Time;

namespace AnvilRider.Game.Save;

/// <summary>
/// Loads the save once at start and writes a new one whenever a trigger asks. A stored text that
/// cannot be used is copied to a key of its own before anything can overwrite it.
/// </summary>
public sealed class SaveService : ISaveService
{
    public const string SAVE_KEY = "GameSave";

    /// <summary>Prefix of the key that keeps an unreadable save; the UTC time of the load follows.</summary>
    public const string UNREADABLE_KEY_PREFIX = SAVE_KEY + ".unreadable.";

    private readonly SaveDataGatherer _gatherer;
    private readonly InventoryRestorer _inventoryRestorer;
    private readonly ICoinsService _coins;
    private readonly IHammersService _hammersService;
    private readonly ITierUpgradeService _tierUpgrade;
    private readonly StoredSettings _settings;
    private readonly IClock _clock;
    private readonly ILog _log;
    private readonly SaveServiceTutorialState _tutorialState = new();
    private readonly SaveStatus _status;
    /// <summary>
    /// Shared by every TryRead call, which empties it first, so it only holds the warnings of the
    /// latest text.
    /// </summary>
    private readonly List<string> _readWarnings = new();
    private readonly TierUpgradeSO? _tierUpgradeConfig;
    private readonly PlayerRecordService? _records;

    private readonly System.Buffers.ArrayBufferWriter<byte> _record = new(16 * 1024);
    /// <summary>
    /// Target of each gather, overwritten by the next Save. It must stay a different object from
    /// the base record, or the gatherer throws.
    /// </summary>
    private readonly SaveData _gathered = new();
    /// <summary>
    /// Stands in as the base once no record is pending. Its lists and level fields are never filled
    /// here.
    /// </summary>
    private readonly SaveData _freshBase = new();
    /// <summary>
    /// Non-null from Load until RestoreInventoryItems takes it, for a fresh start as well as a
    /// loaded save. Null therefore means the inventory service owns the items.
    /// </summary>
    private SaveData? _pendingGameData;
    private bool _hasLoadedSave;
    private long _lastPlayTimeTicks;
    private long _offlineEarningStartTicks;
    private float _pendingAccumulatedSeconds;
    private IInventoryService? _currentInventory;
    private ItemDatabaseSO? _currentItemDatabase;

    public SaveService(
        SaveDataGatherer gatherer,
        InventoryRestorer inventoryRestorer,
        ICoinsService coins,
        IHammersService hammersService,
        ITierUpgradeService tierUpgrade,
        StoredSettings settings,
        IClock clock,
        ILog log,
        SaveStatus? status = null,
        PlayerRecordService? records = null,
        TierUpgradeSO? tierUpgradeConfig = null)
    {
        _records = records;
        _tierUpgradeConfig = tierUpgradeConfig;
        // A private status is made when none is given, so the reports below need no null check.
        _status = status ?? new SaveStatus();
        _gatherer = gatherer;
        _inventoryRestorer = inventoryRestorer;
        _coins = coins;
        _hammersService = hammersService;
        _tierUpgrade = tierUpgrade;
        _settings = settings;
        _clock = clock;
        _log = log;
    }

    /// <summary>
    /// True only when Load ended with a readable record, from the store or its previous copy.
    /// Dropping the pending record or saving does not change it.
    /// </summary>
    public bool HasLoadedSave => _hasLoadedSave;

    /// <summary>What the player is told about saving.</summary>
    public SaveStatus Status => _status;

    /// <summary>The key the last unreadable save was kept under in this run; none when there was none.</summary>
    public string? UnreadableSaveKey { get; private set; }

    public void Load()
    {
        if (_settings.IsReadOnly) _status.ReportProblem(SaveStatus.READ_ONLY_MESSAGE);
        if (_settings.LoadedFrom == StoreSource.Previous)
            _log.Warning($"[SaveService] The save was loaded from the previous copy '{_settings.PreviousFilePath}'.");

        string text = _settings.GetString(SAVE_KEY, string.Empty);
        if (string.IsNullOrEmpty(text))
        {
            // Cleared before StartFresh, which copies this field into the new record.
            _pendingAccumulatedSeconds = 0f;
            StartFresh();
            return;
        }

        if (!TryRead(text, out var data, out string problem))
        {
            _log.Warning("[SaveService] Load failed: " + problem);
            // True means the store has switched to its previous copy, so the same key is read
            // again below. That second text must also be non-empty and parse, otherwise the start
            // is fresh.
            if (_settings.SetAsideAndUsePrevious($"its save could not be read ({problem})"))
            {
                string previousText = _settings.GetString(SAVE_KEY, string.Empty);
                if (!string.IsNullOrEmpty(previousText) && TryRead(previousText, out data, out _))
                {
                    _log.Warning($"[SaveService] The save was loaded from the previous copy '{_settings.PreviousFilePath}'.");
                    text = previousText;
                }
                else
                {
                    data = null;
                }
            }
            if (data == null)
            {
                // The variable was only replaced if the previous copy parsed, so this keeps the
                // first text, the one that failed.
                KeepUnreadable(text);
                StartFresh();
                return;
            }
        }

        _coins.SetFromSave(data!.Coins);
        _hammersService.SetFromSave(data.Hammers);
        _tierUpgrade.SetTierLevelFromSave(data.TierLevel);
        _tierUpgrade.LoadProgressFromSave(data.TierUpgradeProgress);
        _tierUpgrade.LoadTimerState(data.TierUpgradeRemainingSeconds, data.IsTierUpgradeInProgress);
        // Zero ticks count as not recorded. This must come before the offline start is chosen,
        // because that falls back to the last play time: with both at 0 both become now, with 500
        // and 0 both become 500.
        if (data.LastPlayTimeTicks == 0) data.LastPlayTimeTicks = _clock.UtcNowTicks;

        _lastPlayTimeTicks = data.LastPlayTimeTicks;
        _offlineEarningStartTicks = data.OfflineEarningStartTicks != 0 ? data.OfflineEarningStartTicks : _lastPlayTimeTicks;
        _pendingAccumulatedSeconds = data.PendingAccumulatedSeconds;
        _tutorialState.LoadFrom(data);
        _records?.LoadFromSave(data);
        // Parked for the game scene, whose services receive their parts later.
        _pendingGameData = data;
        _hasLoadedSave = true;
    }

    /// <summary>
    /// Parses and corrects one text. Only format and JSON errors become a false result with the
    /// reason in problem; any other exception reaches the caller. Warnings are logged on success
    /// alone, since those of a rejected text describe a record nobody uses.
    /// </summary>
    private bool TryRead(string text, out SaveData? data, out string problem)
    {
        _readWarnings.Clear();
        try
        {
            data = SaveDataJson.Read(text, _readWarnings);
            SaveDataCheck.Correct(data, _tierUpgradeConfig, _readWarnings);
        }
        catch (Exception e) when (e is FormatException or System.Text.Json.JsonException)
        {
            data = null;
            problem = e.Message;
            return false;
        }
        foreach (var warning in _readWarnings) _log.Warning("[SaveService] " + warning);
        problem = "";
        return true;
    }

    /// <summary>
    /// Parks a default record, so the scene goes through the same apply and restore steps as after
    /// a real load. The wallet and tier services are not touched and keep the values they already
    /// hold.
    /// </summary>
    private void StartFresh()
    {
        long now = _clock.UtcNowTicks;
        _lastPlayTimeTicks = now;
        _offlineEarningStartTicks = now;
        _pendingGameData = new SaveData
        {
            LastPlayTimeTicks = now,
            OfflineEarningStartTicks = now,
            PendingAccumulatedSeconds = _pendingAccumulatedSeconds,
        };
        _tutorialState.ResetToDefault();
        _records?.Reset();
        _hasLoadedSave = false;
    }

    /// <summary>Copies a text that could not be used under a key of its own and writes it through, so no save can lose it.</summary>
    private void KeepUnreadable(string text)
    {
        string stamp = new DateTime(_clock.UtcNowTicks, DateTimeKind.Utc).ToString("yyyyMMdd'T'HHmmss'Z'", CultureInfo.InvariantCulture);
        string key = UNREADABLE_KEY_PREFIX + stamp;
        // Two loads within the same second share a stamp, so a taken key gets "-2", then "-3",
        // until one is free and no earlier copy is overwritten.
        for (int n = 2; _settings.HasKey(key); n++) key = UNREADABLE_KEY_PREFIX + stamp + "-" + n.ToString(CultureInfo.InvariantCulture);
        try
        {
            _settings.SetString(key, text);
            _settings.Save();
            // Set only after the store has been written, so a non-null key names a copy that
            // reached it. A failure is logged and the game still starts.
            UnreadableSaveKey = key;
            _log.Warning($"[SaveService] The unreadable save was kept under the key \"{key}\" in '{_settings.FilePath}'.");
        }
        catch (Exception e)
        {
            _log.Error($"[SaveService] The unreadable save could not be kept under the key \"{key}\" in '{_settings.FilePath}': {e.Message}");
        }
    }

    public void Save(ILevelManager? levelManager, IInventoryService? inventory, ICraftService? craft)
    {
        var baseData = _pendingGameData;
        if (baseData == null)
        {
            // Only these fields of a base are read once the game scene has taken over; it is kept.
            baseData = _freshBase;
            baseData.TutorialStepIndex = _tutorialState.GetTutorialStepIndex(null);
            baseData.LabUnlockNotified = _tutorialState.GetLabUnlockNotified(null);
            baseData.LastPlayTimeTicks = _lastPlayTimeTicks;
            baseData.TutorialCraftStep = craft?.GetTutorialCraftStep() ?? 0;
            baseData.OfflineEarningStartTicks = _offlineEarningStartTicks;
            baseData.PendingAccumulatedSeconds = _pendingAccumulatedSeconds;
        }

        // Until the restore has run the inventory is not yet rebuilt: the pending record holds the items.
        var inventoryToRead = _pendingGameData != null ? null : inventory;
        // Gathered into the record kept for saving, its entries reused: a save makes next to no garbage.
        var data = _gatherer.Gather(baseData, levelManager, inventoryToRead, craft, _gathered);
        // The gatherer stamps the record with the current time, and the field follows it.
        _lastPlayTimeTicks = data.LastPlayTimeTicks;
        // Gather does not fill this field or the next, so both must be set before the text is
        // built.
        data.OfflineEarningStartTicks = _offlineEarningStartTicks;
        data.PendingAccumulatedSeconds = _pendingAccumulatedSeconds;

        // Written as UTF-8 into a kept buffer and taken by the store as bytes: the record is never a string.
        _settings.SetUtf8(SAVE_KEY, SaveDataJson.WriteUtf8(data, _record));
        if (_settings.IsReadOnly)
        {
            // The player's own read-only file is not replaced; say so again at each trigger.
            _status.ReportProblem(SaveStatus.READ_ONLY_MESSAGE);
            return;
        }
        try
        {
            _settings.Save();
            // Reached only when the store's write did not throw.
            _status.ReportSaved();
        }
        catch (Exception e)
        {
            // The record stays in memory: the next trigger tries again.
            _log.Warning("[SaveService] Save failed: " + e.Message);
            _status.ReportProblem(IsDiskFull(e) ? SaveStatus.DISK_FULL_MESSAGE : SaveStatus.FAILED_MESSAGE_PREFIX + e.Message);
        }
    }

    /// <summary>
    /// Recognises a full disk by the error code or, failing that, by the message text. Unix reports
    /// the plain errno 28, Windows wraps its error numbers 39 (0x27) and 112 (0x70) as 0x8007xxxx.
    /// An exception that is not an IOException is never counted, whatever its message says.
    /// </summary>
    private static bool IsDiskFull(Exception e)
    {
        const int ENOSPC = 28;
        // Unchecked is needed because the constant is larger than int.MaxValue and would not
        // compile as a plain cast.
        const int ERROR_HANDLE_DISK_FULL = unchecked((int)0x80070027);
        const int ERROR_DISK_FULL = unchecked((int)0x80070070);
        return e is IOException && (e.HResult is ENOSPC or ERROR_HANDLE_DISK_FULL or ERROR_DISK_FULL
                                    || e.Message.Contains("No space left", StringComparison.OrdinalIgnoreCase));
    }

    public long GetLastPlayTimeTicks() => _lastPlayTimeTicks;

    public long GetOfflineEarningStartTicks() => _offlineEarningStartTicks;

    /// <summary>
    /// Writes the pending record too, so both copies agree; Save takes the field's value.
    /// </summary>
    public void SetOfflineEarningStartTicks(long ticks)
    {
        _offlineEarningStartTicks = ticks;
        if (_pendingGameData != null) _pendingGameData.OfflineEarningStartTicks = ticks;
    }

    public float GetPendingAccumulatedSeconds() => _pendingAccumulatedSeconds;

    public void SetPendingAccumulatedSeconds(float seconds)
    {
        // Negative time is raised to zero: -3 is stored as 0.
        float value = Math.Max(seconds, 0f);
        _pendingAccumulatedSeconds = value;
        if (_pendingGameData != null) _pendingGameData.PendingAccumulatedSeconds = value;
    }

    /// <summary>
    /// Remembers the inventory and database even when nothing is pending, but then loads nothing
    /// and does not signal the level manager. The record stays parked, since its items are still
    /// needed by RestoreInventoryItems.
    /// </summary>
    public void ApplyGameSceneData(IInventoryService inventory, ICraftService craft, ILevelManager levelManager, ItemDatabaseSO itemDatabase)
    {
        _currentInventory = inventory;
        _currentItemDatabase = itemDatabase;
        var pending = _pendingGameData;
        if (pending == null) return;

        if (craft != null)
        {
            craft.LoadSlotProgress(pending.SlotLevels);
            craft.LoadItemLevelBiases(pending.ItemLevelBiases);
            craft.SetTutorialCraftStep(pending.TutorialCraftStep);
        }
        if (levelManager != null)
        {
            // Progress goes in before the ready call, so the level manager already holds the saved
            // level when it is told the scene is ready.
            levelManager.SetLoadedProgress(pending.LevelIdForConfigs, pending.ViewSubLevel, pending.TotalSubLevel, pending.GlobalLevel, pending.CurrentWaveIndex);
            levelManager.OnGameSceneReady();
        }
    }

    /// <summary>
    /// Runs once per load: a second call finds no record and returns. Called before
    /// ApplyGameSceneData it also returns, with the record still parked, so a later call can do the
    /// work.
    /// </summary>
    public void RestoreInventoryItems()
    {
        var pending = _pendingGameData;
        if (pending == null || _currentInventory == null) return;
        // Dropped first: a listener of the restore events that saves must gather the rebuilt inventory.
        _pendingGameData = null;
        _inventoryRestorer.Restore(_currentInventory, _currentItemDatabase, pending.Inventory);
    }

    /// <summary>
    /// The tutorial calls here pass the pending record along, which is null once the restore has
    /// begun.
    /// </summary>
    public int GetTutorialStepIndex() => _tutorialState.GetTutorialStepIndex(_pendingGameData);

    public void SetTutorialStepIndex(int stepIndex) => _tutorialState.SetTutorialStepIndex(stepIndex, _pendingGameData);

    public bool GetLabUnlockNotified() => _tutorialState.GetLabUnlockNotified(_pendingGameData);

    public void SetLabUnlockNotified(bool value) => _tutorialState.SetLabUnlockNotified(value, _pendingGameData);
}
