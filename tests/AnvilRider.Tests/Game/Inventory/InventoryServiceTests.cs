/*
 * Checks InventoryService: which changes are announced on the event bus, how items are matched for
 * removal, and what its lists promise to callers. A real GameEventBus is wired in, and the
 * constructor subscribes a listener that collects forged items in _forged, so a test can compare
 * the announcements with the stored items. The filtered queries share one result list to avoid
 * allocating, so a result holds only until the next query. The last test covers SlotItemFinder,
 * which searches the same inventory by owner and slot.
 */
using AnvilRider.Game.Events;
using AnvilRider.Game.Game;
using AnvilRider.Game.Inventory;
using AnvilRider.Game.Items;
using AnvilRider.Platform.Logging;
using AnvilRider.Tests.Support;

namespace AnvilRider.Tests.Game.Inventory;

/// <summary>
/// xUnit does not run classes of the same collection in parallel with each other; this class
/// belongs there because it measures allocations.
/// </summary>
[Collection(AllocationCounting.NAME)]
public class InventoryServiceTests
{
    private readonly GameEventBus _bus = new(new CapturingLog());
    private readonly List<ItemInstance> _forged = new();
    private readonly InventoryService _inventory;

    public InventoryServiceTests()
    {
        _inventory = new InventoryService(_bus);
        _bus.Subscribe<ItemForgedEvent>(e => _forged.Add(e.Item));
    }

    private static ItemInstance Item(ItemOwnerType owner, ItemType type, ItemVariant variant = ItemVariant.Variant1) =>
        new(new ItemDefinitionSO { Owner = owner, Type = type, Variant = variant }, 1);

    [Fact]
    public void Only_Add_announces_the_item_as_forged()
    {
        var added = Item(ItemOwnerType.Player, ItemType.Body);
        var restored = Item(ItemOwnerType.Dino, ItemType.Head);

        _inventory.Add(added);
        _inventory.AddFromSave(restored);
        _inventory.Add(null);
        _inventory.AddFromSave(null);
        _inventory.Remove(added);
        _inventory.Clear();

        // Of all the calls above, only Add with a real item may raise the event: loading from a
        // save, null, Remove and Clear stay silent.
        Assert.Same(added, Assert.Single(_forged));
        Assert.Empty(_inventory.GetAll());
    }

    [Fact]
    public void Remove_takes_out_that_very_instance_only()
    {
        var def = new ItemDefinitionSO { Owner = ItemOwnerType.Mammoth, Type = ItemType.Body };
        var first = new ItemInstance(def, 5);
        var twin = new ItemInstance(def, 5);
        _inventory.AddFromSave(first);
        _inventory.AddFromSave(twin);

        // This third instance has the same definition and number as the two stored ones. Matching
        // by content would remove one of them; matching by reference removes nothing.
        _inventory.Remove(new ItemInstance(def, 5));
        _inventory.Remove(null);
        Assert.Equal(new[] { first, twin }, _inventory.GetAll());

        _inventory.Remove(first);
        Assert.Same(twin, Assert.Single(_inventory.GetAll()));
    }

    [Fact]
    public void GetAll_is_a_live_read_only_view()
    {
        // The view is fetched once, before any item exists, and must follow the later changes
        // without being fetched again.
        var all = _inventory.GetAll();
        var item = Item(ItemOwnerType.Player, ItemType.Crit);

        _inventory.Add(item);
        Assert.Same(item, Assert.Single(all));
        _inventory.Remove(item);
        Assert.Empty(all);
        // The cast shows that callers cannot change the inventory through the view, even by way of
        // its list interface.
        Assert.Throws<NotSupportedException>(() => ((IList<ItemInstance>)all).Add(item));
    }

    [Fact]
    public void Filtered_queries_keep_insertion_order_and_share_one_result_list()
    {
        var dinoHead = Item(ItemOwnerType.Dino, ItemType.Head, ItemVariant.Variant2);
        var heroHead = Item(ItemOwnerType.Player, ItemType.Head, ItemVariant.Variant2);
        var dinoBody = Item(ItemOwnerType.Dino, ItemType.Body, ItemVariant.Variant3);
        foreach (var item in new[] { dinoHead, heroHead, dinoBody }) _inventory.AddFromSave(item);

        var byOwner = _inventory.GetByOwner(ItemOwnerType.Dino);
        Assert.Equal(new[] { dinoHead, dinoBody }, byOwner);

        var byType = _inventory.GetByType(ItemType.Head);
        // Both queries return the very same object, so a caller must finish with one result, or
        // copy it, before asking for the next.
        Assert.Same(byOwner, byType);
        Assert.Equal(new[] { dinoHead, heroHead }, byOwner); // the earlier result now holds the later one

        Assert.Equal(new[] { dinoHead, heroHead }, _inventory.GetByVariant(ItemVariant.Variant2));
        Assert.Equal(new[] { dinoBody }, _inventory.GetByTypeAndVariant(ItemType.Body, ItemVariant.Variant3));
        Assert.Empty(_inventory.GetByTypeAndVariant(ItemType.Body, ItemVariant.Variant2));
        Assert.Throws<NotSupportedException>(() => ((IList<ItemInstance>)byType).Clear());
    }

    [Fact]
    public void Filtered_queries_do_not_allocate()
    {
        // Taking i modulo 3 and 6 spreads the eight items over three owner values and six type
        // values, so the queries have to filter a mixed list.
        for (int i = 0; i < 8; i++) _inventory.AddFromSave(Item((ItemOwnerType)(i % 3), (ItemType)(i % 6)));

        void Queries(int count)
        {
            for (int i = 0; i < count; i++)
            {
                _inventory.GetByOwner(ItemOwnerType.Player);
                _inventory.GetByType(ItemType.Head);
                _inventory.GetByVariant(ItemVariant.Variant1);
                _inventory.GetByTypeAndVariant(ItemType.Body, ItemVariant.Variant1);
            }
        }

        Queries(1); // the shared list grows to its working size once
        // This per-thread counter only ever grows and is not lowered by a collection, so equal
        // readings mean that the 200 queries in between allocated nothing at all.
        long before = GC.GetAllocatedBytesForCurrentThread();
        Queries(50);

        Assert.Equal(before, GC.GetAllocatedBytesForCurrentThread());
    }

    [Fact]
    public void The_slot_finder_returns_the_owners_first_item_of_that_slot()
    {
        var heroBody = Item(ItemOwnerType.Player, ItemType.Body);
        var olderDinoHead = Item(ItemOwnerType.Dino, ItemType.Head);
        var newerDinoHead = Item(ItemOwnerType.Dino, ItemType.Head);
        foreach (var item in new[] { heroBody, olderDinoHead, newerDinoHead }) _inventory.AddFromSave(item);

        // Two dinosaur heads match, and the one added first wins.
        Assert.Same(olderDinoHead, SlotItemFinder.FindItemInSlot(_inventory, ItemOwnerType.Dino, ItemType.Head));
        // Owner and slot must both match: the hero has only a body item and the mammoth has
        // nothing, so both lookups give null.
        Assert.Null(SlotItemFinder.FindItemInSlot(_inventory, ItemOwnerType.Player, ItemType.Head));
        Assert.Null(SlotItemFinder.FindItemInSlot(_inventory, ItemOwnerType.Mammoth, ItemType.Body));
    }
}
