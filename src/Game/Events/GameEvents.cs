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

/// <summary>A crafted item has been settled, equipped or sold: the craft that made it is done.</summary>
public readonly record struct ItemCraftedEvent(ItemInstance Item, bool Scripted, int Hammers);

/// <summary>The player equipped a crafted item; <paramref name="Replaced"/> was sold for <paramref name="Coins"/> to make room.</summary>
public readonly record struct CraftedItemEquippedEvent(ItemInstance Item, ItemInstance? Replaced, int Coins);

/// <summary>An enemy died and paid its coins.</summary>
public readonly record struct EnemyDefeatedEvent(int Coins, bool IsBoss);

/// <summary>
/// The reward for a period was collected: <paramref name="Seconds"/> away and
/// <paramref name="PlayedSeconds"/> of play paid at the flat rate, for <paramref name="Coins"/> and
/// <paramref name="Hammers"/> in all (any tutorial bonus included).
/// </summary>
public readonly record struct TimeAwayCollectedEvent(double Seconds, int Coins, int Hammers, double PlayedSeconds = 0);

/// <summary>Coins were paid to the forge; <paramref name="Started"/> when that payment bought the upgrade.</summary>
public readonly record struct ForgePaidEvent(int Coins, bool Started);

/// <summary>A new game was handed its starting coins and hammers.</summary>
public readonly record struct StartingGrantEvent(int Coins, int Hammers);
