using System.Globalization;
using AnvilRider.Game.Craft;
using AnvilRider.Game.EconomyServices;
using AnvilRider.Game.Inventory;
using AnvilRider.Game.Items;
using AnvilRider.Game.Managers;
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
        ILog log)
    {
        _gatherer = gatherer;
        _inventoryRestorer = inventoryRestorer;
        _coins = coins;
        _hammersService = hammersService;
        _tierUpgrade = tierUpgrade;
        _settings = settings;
        _clock = clock;
        _log = log;
    }

    public bool HasLoadedSave => _hasLoadedSave;

    /// <summary>The key the last unreadable save was kept under in this run; none when there was none.</summary>
    public string? UnreadableSaveKey { get; private set; }

    public void Load()
    {
        string text = _settings.GetString(SAVE_KEY, string.Empty);
        if (string.IsNullOrEmpty(text))
        {
            _pendingAccumulatedSeconds = 0f;
            StartFresh();
            return;
        }

        SaveData data;
        try
        {
            data = SaveDataJson.Read(text);
            _coins.SetFromSave(data.Coins);
            _hammersService.SetFromSave(data.Hammers);
            _tierUpgrade.SetTierLevelFromSave(data.TierLevel);
            _tierUpgrade.LoadProgressFromSave(data.TierUpgradeProgress);
            _tierUpgrade.LoadTimerState(data.TierUpgradeRemainingSeconds, data.IsTierUpgradeInProgress);
            if (data.LastPlayTimeTicks == 0) data.LastPlayTimeTicks = _clock.UtcNowTicks;
        }
        catch (Exception e)
        {
            _log.Warning("[SaveService] Load failed: " + e.Message);
            KeepUnreadable(text);
            StartFresh();
            return;
        }

        _lastPlayTimeTicks = data.LastPlayTimeTicks;
        _offlineEarningStartTicks = data.OfflineEarningStartTicks != 0 ? data.OfflineEarningStartTicks : _lastPlayTimeTicks;
        _pendingAccumulatedSeconds = data.PendingAccumulatedSeconds;
        _tutorialState.LoadFrom(data);
        _pendingGameData = data;
        _hasLoadedSave = true;
    }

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
        _hasLoadedSave = false;
    }

    /// <summary>Copies a text that could not be used under a key of its own and writes it through, so no save can lose it.</summary>
    private void KeepUnreadable(string text)
    {
        string stamp = new DateTime(_clock.UtcNowTicks, DateTimeKind.Utc).ToString("yyyyMMdd'T'HHmmss'Z'", CultureInfo.InvariantCulture);
        string key = UNREADABLE_KEY_PREFIX + stamp;
        for (int n = 2; _settings.HasKey(key); n++) key = UNREADABLE_KEY_PREFIX + stamp + "-" + n.ToString(CultureInfo.InvariantCulture);
        try
        {
            _settings.SetString(key, text);
            _settings.Save();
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
        var baseData = _pendingGameData ?? new SaveData
        {
            TutorialStepIndex = _tutorialState.GetTutorialStepIndex(null),
            LabUnlockNotified = _tutorialState.GetLabUnlockNotified(null),
            LastPlayTimeTicks = _lastPlayTimeTicks,
            TutorialCraftStep = craft?.GetTutorialCraftStep() ?? 0,
            OfflineEarningStartTicks = _offlineEarningStartTicks,
            PendingAccumulatedSeconds = _pendingAccumulatedSeconds,
        };

        // Until the restore has run the inventory is not yet rebuilt: the pending record holds the items.
        var inventoryToRead = _pendingGameData != null ? null : inventory;
        var data = _gatherer.Gather(baseData, levelManager, inventoryToRead, craft);
        _lastPlayTimeTicks = data.LastPlayTimeTicks;
        data.OfflineEarningStartTicks = _offlineEarningStartTicks;
        data.PendingAccumulatedSeconds = _pendingAccumulatedSeconds;

        try
        {
            _settings.SetString(SAVE_KEY, SaveDataJson.Write(data));
            _settings.Save();
        }
        catch (Exception e)
        {
            _log.Warning("[SaveService] Save failed: " + e.Message);
        }
    }

    public long GetLastPlayTimeTicks() => _lastPlayTimeTicks;

    public long GetOfflineEarningStartTicks() => _offlineEarningStartTicks;

    public void SetOfflineEarningStartTicks(long ticks)
    {
        _offlineEarningStartTicks = ticks;
        if (_pendingGameData != null) _pendingGameData.OfflineEarningStartTicks = ticks;
    }

    public float GetPendingAccumulatedSeconds() => _pendingAccumulatedSeconds;

    public void SetPendingAccumulatedSeconds(float seconds)
    {
        float value = Math.Max(seconds, 0f);
        _pendingAccumulatedSeconds = value;
        if (_pendingGameData != null) _pendingGameData.PendingAccumulatedSeconds = value;
    }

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
            levelManager.SetLoadedProgress(pending.LevelIdForConfigs, pending.ViewSubLevel, pending.TotalSubLevel, pending.GlobalLevel, pending.CurrentWaveIndex);
            levelManager.OnGameSceneReady();
        }
    }

    public void RestoreInventoryItems()
    {
        var pending = _pendingGameData;
        if (pending == null || _currentInventory == null) return;
        // Dropped first: a listener of the restore events that saves must gather the rebuilt inventory.
        _pendingGameData = null;
        _inventoryRestorer.Restore(_currentInventory, _currentItemDatabase, pending.Inventory);
    }

    public int GetTutorialStepIndex() => _tutorialState.GetTutorialStepIndex(_pendingGameData);

    public void SetTutorialStepIndex(int stepIndex) => _tutorialState.SetTutorialStepIndex(stepIndex, _pendingGameData);

    public bool GetLabUnlockNotified() => _tutorialState.GetLabUnlockNotified(_pendingGameData);

    public void SetLabUnlockNotified(bool value) => _tutorialState.SetLabUnlockNotified(value, _pendingGameData);
}
