using AnvilRider.Game.Inventory;
using AnvilRider.Game.Items;

namespace AnvilRider.Game.Craft;

/// <summary>
/// The first three crafts of a new game, scripted so the tutorial can rely on them: the hero's
/// basic ranged weapon, the dinosaur's basic body armour, then a ranged weapon better than the
/// one the hero wears. None of them raises a level bias.
/// </summary>
public sealed class TutorialCraftSequence
{
    public const int SCRIPTED_CRAFT_STEPS_COUNT = 3;

    private readonly int _scriptedCraftStepsCount = SCRIPTED_CRAFT_STEPS_COUNT;
    private readonly CraftRollingEngine _rollingEngine;
    private readonly IInventoryService _inventory;
    private readonly ICraftService _craftService;
    private int _step;

    public TutorialCraftSequence(CraftRollingEngine rollingEngine, IInventoryService inventory, ICraftService craftService, int step = 0)
    {
        _rollingEngine = rollingEngine;
        _inventory = inventory;
        _craftService = craftService;
        SetStep(step);
    }

    public bool HasStepsLeft => _step < _scriptedCraftStepsCount;

    /// <summary>The number of scripted crafts done, 0 … 3.</summary>
    public int Step => _step;

    public void SetStep(int step) => _step = Math.Clamp(step, 0, _scriptedCraftStepsCount);

    /// <summary>The next scripted item, or null (then the craft is a random one). Advances the step either way.</summary>
    public ItemInstance? TryCraftNext()
    {
        if (!HasStepsLeft) return null;
        ItemInstance? item = _step switch
        {
            0 => _rollingEngine.CreateFixedItem(ItemOwnerType.Player, ItemType.ShootWeapon, ItemTier.Tier1, ItemVariant.Variant1, 1),
            1 => _rollingEngine.CreateFixedItem(ItemOwnerType.Dino, ItemType.Body, ItemTier.Tier1, ItemVariant.Variant1, 1),
            _ => RollBetterWeapon(),
        };
        _step = Math.Min(_step + 1, _scriptedCraftStepsCount);
        return item;
    }

    private ItemInstance? RollBetterWeapon()
    {
        var weapon = SlotItemFinder.FindItemInSlot(_inventory, ItemOwnerType.Player, ItemType.ShootWeapon);
        return weapon == null ? null : _craftService.RollTutorialUntilBetterThan(weapon);
    }
}
