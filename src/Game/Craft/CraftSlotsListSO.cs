using AnvilRider.Game.Data;
using AnvilRider.Game.Items;

namespace AnvilRider.Game.Craft;

/// <summary>
/// The owner-and-slot pairs crafting serves, in the authored order. An entry whose owner or slot
/// is <c>None</c> is skipped by every reader.
/// </summary>
public sealed class CraftSlotsListSO : ConfigAsset
{
    public IReadOnlyList<SlotEntry> Slots { get; init; } = Array.Empty<SlotEntry>();
}

/// <summary>One owner and slot that crafting serves.</summary>
public readonly record struct SlotEntry(ItemOwnerType Owner, ItemType Type)
{
    /// <summary>False for the empty entries (owner or slot <c>None</c>) that readers skip.</summary>
    public bool IsUsed => Owner != ItemOwnerType.None && Type != ItemType.None;
}
