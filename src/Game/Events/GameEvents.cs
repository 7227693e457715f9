using AnvilRider.Game.Items;

namespace AnvilRider.Game.Events;

/// <summary>The item has just been put into its owner's slot.</summary>
public readonly record struct ItemEquippedEvent(ItemInstance Item);

/// <summary>The item has just been taken out of its slot, before the replacing item goes in.</summary>
public readonly record struct ItemUnequippedEvent(ItemInstance Item);

/// <summary>The item has just been added to the inventory.</summary>
public readonly record struct ItemForgedEvent(ItemInstance Item);

/// <summary>The inventory has been rebuilt from the save.</summary>
public readonly record struct InventoryRestoredEvent;

/// <summary>The battle state has been entered.</summary>
public readonly record struct StartBattleEvent;

/// <summary>Declared with the others; nothing raises or receives it yet.</summary>
public readonly record struct ScriptedCraftsCompletedEvent;

/// <summary>The crafted item was sold instead of equipped, by hand or by the player's auto-sell.</summary>
public readonly record struct ItemSoldEvent(ItemInstance Item, int Coins);

/// <summary>A wave has ended, once per wave: won, or lost.</summary>
public readonly record struct WaveEndedEvent(bool Won);
