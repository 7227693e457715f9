using AnvilRider.Game.Craft;
using AnvilRider.Game.EconomyServices;
using AnvilRider.Game.Inventory;
using AnvilRider.Game.Items;
using AnvilRider.Game.Managers;
using AnvilRider.Game.Records;
using AnvilRider.Game.Tier;
using AnvilRider.Platform.Time;

namespace AnvilRider.Game.Save;

/// <summary>
/// Builds a fresh record from the live services. A section whose service is not given is carried
/// over from the base record, so a save made before the game scene has taken over its part keeps
/// the loaded items, slot levels, biases and level progress instead of writing defaults.
/// </summary>
public sealed class SaveDataGatherer
{
    private static readonly ItemOwnerType[] Owners = { ItemOwnerType.Player, ItemOwnerType.Dino, ItemOwnerType.Mammoth };

    private static readonly ItemType[] SlotTypes =
        { ItemType.ShootWeapon, ItemType.Body, ItemType.Head, ItemType.MeleeWeapon, ItemType.Crit, ItemType.Regen };

    private readonly ICoinsService _coins;
    private readonly IHammersService _hammers;
    private readonly ITierUpgradeService _tierUpgrade;
    private readonly IClock _clock;

    private readonly PlayerRecordService? _records;

    public SaveDataGatherer(ICoinsService coins, IHammersService hammers, ITierUpgradeService tierUpgrade, IClock clock, PlayerRecordService? records = null)
    {
        _records = records;
        _coins = coins;
        _hammers = hammers;
        _tierUpgrade = tierUpgrade;
        _clock = clock;
    }

    public SaveData Gather(SaveData? baseData, ILevelManager? levelManager, IInventoryService? inventory, ICraftService? craft) =>
        Gather(baseData, levelManager, inventory, craft, into: null);

    /// <summary>
    /// The same, gathered into <paramref name="into"/> when given (made a new record again first, its
    /// entries reused): a save that keeps its record gathers without garbage. The record must be one
    /// only its keeper holds, never <paramref name="baseData"/>.
    /// </summary>
    public SaveData Gather(SaveData? baseData, ILevelManager? levelManager, IInventoryService? inventory, ICraftService? craft, SaveData? into)
    {
        if (into != null && ReferenceEquals(into, baseData)) throw new ArgumentException("A record cannot be gathered into its own base.", nameof(into));
        var data = into ?? new SaveData();
        if (into != null) data.ResetForGather();
        data.Coins = _coins.Current;
        data.Hammers = _hammers.Current;
        data.TierLevel = _tierUpgrade.TierLevel;
        data.TierUpgradeProgress = _tierUpgrade.UpgradeProgress;

        var (remaining, inProgress) = _tierUpgrade.GetTimerStateForSave();
        if (!inProgress && _tierUpgrade.IsUpgradeComplete)
        {
            // The record has no field for an upgrade waiting to be claimed: a running timer with
            // nothing left completes again on the first tick after loading.
            remaining = 0f;
            inProgress = true;
        }
        data.TierUpgradeRemainingSeconds = remaining;
        data.IsTierUpgradeInProgress = inProgress;

        data.TutorialStepIndex = baseData?.TutorialStepIndex ?? 0;
        data.LabUnlockNotified = baseData?.LabUnlockNotified ?? false;
        data.TutorialCraftStep = craft != null ? craft.GetTutorialCraftStep() : baseData?.TutorialCraftStep ?? 0;

        if (inventory != null)
        {
            var items = inventory.GetAll();
            for (int i = 0; i < items.Count; i++)
            {
                var definition = items[i]?.Definition;
                if (definition == null) continue;
                data.Inventory.Add(data.NewItem((int)definition.Owner, (int)definition.Type, (int)definition.Tier, (int)definition.Variant, items[i].Level));
            }
        }
        else if (baseData != null)
        {
            foreach (var item in baseData.Inventory)
                data.Inventory.Add(data.NewItem(item.Owner, item.Type, item.Tier, item.Variant, item.Level));
        }

        // The record has no place for a crafted item still waiting for the player's choice: it is
        // saved as sold, so quitting with the dialog open loses neither the hammer nor the item's worth.
        if (craft?.GetPendingCraftedItem() is { } pending)
            data.Coins = WalletMath.SaturatingAdd(data.Coins, craft.GetCoinsAmountIfSell(pending));

        if (craft != null)
        {
            foreach (var owner in Owners)
                foreach (var type in SlotTypes)
                    data.SlotLevels.Add(data.NewSlotLevel((int)owner, (int)type, craft.GetSlotLevel(owner, type)));
            craft.AddItemLevelBiasesTo(data);
        }
        else if (baseData != null)
        {
            foreach (var slot in baseData.SlotLevels)
                data.SlotLevels.Add(data.NewSlotLevel(slot.Owner, slot.Type, slot.Level));
            foreach (var bias in baseData.ItemLevelBiases) data.ItemLevelBiases.Add(data.NewBias(bias.Owner, bias.Type, bias.Tier, bias.Bias));
        }

        if (levelManager != null)
        {
            var progress = levelManager.GetProgressData();
            data.LevelIdForConfigs = progress.LevelIdForConfigs;
            data.ViewSubLevel = progress.ViewSubLevel;
            data.TotalSubLevel = progress.TotalSubLevel;
            data.GlobalLevel = progress.GlobalLevel;
            data.CurrentWaveIndex = progress.CurrentWaveIndex;
        }
        else if (baseData != null)
        {
            data.LevelIdForConfigs = baseData.LevelIdForConfigs;
            data.ViewSubLevel = baseData.ViewSubLevel;
            data.TotalSubLevel = baseData.TotalSubLevel;
            data.GlobalLevel = baseData.GlobalLevel;
            data.CurrentWaveIndex = baseData.CurrentWaveIndex;
        }

        if (_records != null)
        {
            _records.WriteTo(data);
        }
        else if (baseData != null)
        {
            data.Statistics = baseData.Statistics;
            data.ForgeBook = baseData.ForgeBook;
        }

        data.LastPlayTimeTicks = _clock.UtcNowTicks;
        return data;
    }
}
