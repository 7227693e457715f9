using AnvilRider.Game.Craft;
using AnvilRider.Game.Inventory;
using AnvilRider.Game.Items;
using AnvilRider.Game.Managers;

namespace AnvilRider.Game.Save;

/// <summary>
/// The single owner of the saved game. Between <see cref="Load"/> and <see cref="RestoreInventoryItems"/>
/// it holds the loaded record as the pending record: the tutorial and offline fields are read from
/// and written to it as well, and the parts the game scene has not taken over yet come from it.
/// </summary>
public interface ISaveService
{
    /// <summary>Reads the stored save; wallets and forge state take effect at once, the rest waits for the game scene.</summary>
    void Load();

    /// <summary>Gathers and stores a record; any argument may be none.</summary>
    void Save(ILevelManager? levelManager, IInventoryService? inventory, ICraftService? craft);

    /// <summary>A stored record was read successfully.</summary>
    bool HasLoadedSave { get; }

    /// <summary>UTC ticks of the loaded record, later of the last save.</summary>
    long GetLastPlayTimeTicks();

    long GetOfflineEarningStartTicks();

    void SetOfflineEarningStartTicks(long ticks);

    float GetPendingAccumulatedSeconds();

    /// <summary>Stores max(seconds, 0).</summary>
    void SetPendingAccumulatedSeconds(float seconds);

    /// <summary>Hands the scene parts of the pending record over.</summary>
    void ApplyGameSceneData(IInventoryService inventory, ICraftService craft, ILevelManager levelManager, ItemDatabaseSO itemDatabase);

    /// <summary>Rebuilds the inventory from the pending record, then drops it; later calls do nothing.</summary>
    void RestoreInventoryItems();

    int GetTutorialStepIndex();

    void SetTutorialStepIndex(int stepIndex);

    bool GetLabUnlockNotified();

    void SetLabUnlockNotified(bool value);
}
