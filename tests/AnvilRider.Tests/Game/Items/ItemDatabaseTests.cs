/*
 * Pins how item definitions are looked up by owner, type, tier and variant. The key tests fix the
 * hash and equality that a lookup by ItemKey rests on. The database tests build small category,
 * group and item trees through Def, Ref and Group, then check the order of the result, the gaps it
 * tolerates, the shared empty list and the lack of allocation. The first Get on a database builds
 * its cache, so a test fills the tree before it asks.
 */
using AnvilRider.Game.Data;
using AnvilRider.Game.Items;
using AnvilRider.Tests.Support;

namespace AnvilRider.Tests.Game.Items;

/// <summary>
/// Tests in one xUnit collection do not run in parallel with each other, which keeps the
/// allocation-measuring classes apart.
/// </summary>
[Collection(AllocationCounting.NAME)]
public class ItemDatabaseTests
{
    /// <summary>
    /// Written out, the hash is 17*31^4 + owner*31^3 + type*31^2 + tier*31 + variant. The Dino row
    /// gives 15699857 + 1*29791 + 1*961 + 1*31 + 3 = 15730643, so Tier2 counts as 1 and Variant4 as
    /// 3. The last row needs unchecked arithmetic, because a checked sum would throw.
    /// </summary>
    [Theory]
    [InlineData(ItemOwnerType.Player, ItemType.ShootWeapon, ItemTier.Tier1, ItemVariant.Variant1, 15699857)]
    [InlineData(ItemOwnerType.Mammoth, ItemType.Regen, ItemTier.Tier10, ItemVariant.Variant5, 15764527)]
    [InlineData(ItemOwnerType.Dino, ItemType.Body, ItemTier.Tier2, ItemVariant.Variant4, 15730643)]
    [InlineData((ItemOwnerType)int.MaxValue, ItemType.ShootWeapon, ItemTier.Tier1, ItemVariant.Variant1, -2131813582)] // wraps
    public void The_key_hash_is_17_then_times_31_plus_each_field(ItemOwnerType owner, ItemType type, ItemTier tier, ItemVariant variant, int hash)
    {
        Assert.Equal(hash, new ItemKey(owner, type, tier, variant).GetHashCode());
    }

    [Fact]
    public void Keys_are_equal_only_when_all_four_fields_are()
    {
        var key = new ItemKey(ItemOwnerType.Dino, ItemType.Head, ItemTier.Tier3, ItemVariant.Variant2);

        // One equal key comes first, then four that each differ in a single field, so an Equals
        // that ignores a field fails on that field's line.
        Assert.Equal(key, new ItemKey(ItemOwnerType.Dino, ItemType.Head, ItemTier.Tier3, ItemVariant.Variant2));
        Assert.NotEqual(key, new ItemKey(ItemOwnerType.Mammoth, ItemType.Head, ItemTier.Tier3, ItemVariant.Variant2));
        Assert.NotEqual(key, new ItemKey(ItemOwnerType.Dino, ItemType.Body, ItemTier.Tier3, ItemVariant.Variant2));
        Assert.NotEqual(key, new ItemKey(ItemOwnerType.Dino, ItemType.Head, ItemTier.Tier4, ItemVariant.Variant2));
        Assert.NotEqual(key, new ItemKey(ItemOwnerType.Dino, ItemType.Head, ItemTier.Tier3, ItemVariant.Variant3));
    }

    private static ItemDefinitionSO Def(string name, ItemTier tier = ItemTier.Tier1, ItemVariant variant = ItemVariant.Variant1) =>
        new() { ItemName = name, Owner = ItemOwnerType.Dino, Type = ItemType.Head, Tier = tier, Variant = variant };

    private static AssetRef<ItemDefinitionSO> Ref(ItemDefinitionSO def) => new(def);

    private static ItemGroup Group(params AssetRef<ItemDefinitionSO>?[] items) => new() { Items = items };

    [Fact]
    public void Get_lists_a_key_in_category_group_item_order_and_skips_whatever_is_missing()
    {
        var a = Def("a");
        var b = Def("b");
        var c = Def("c");
        var other = Def("other", ItemTier.Tier2);
        // The tree mixes null categories, groups, items and lists with a reference that holds a
        // key but no asset; each must be passed over without ending the walk.
        var database = new ItemDatabaseSO
        {
            Categories = new ItemCategory?[]
            {
                new() { Groups = new ItemGroup?[] { Group(Ref(a), null, Ref(other)), null, new ItemGroup { Items = null } } },
                null,
                new() { Groups = null },
                new() { Groups = new[] { Group(new AssetRef<ItemDefinitionSO>("never-resolved"), Ref(b)), Group(Ref(c), Ref(a)) } },
            },
        };

        // Never built by a load: the first Get builds the cache.
        var found = database.Get(ItemOwnerType.Dino, ItemType.Head, ItemTier.Tier1, ItemVariant.Variant1);

        // Definition a is listed twice because two groups hold it: duplicates stay, each at its
        // own place.
        Assert.Equal(new[] { "a", "b", "c", "a" }, found.Select(d => d.ItemName));
        Assert.Same(other, Assert.Single(database.Get(ItemOwnerType.Dino, ItemType.Head, ItemTier.Tier2, ItemVariant.Variant1)));
        // The same list instance comes back, so a repeated Get reads the cache and builds nothing.
        Assert.Same(found, database.Get(ItemOwnerType.Dino, ItemType.Head, ItemTier.Tier1, ItemVariant.Variant1));
    }

    [Fact]
    public void Keys_without_definitions_share_one_empty_list()
    {
        var database = new ItemDatabaseSO { Categories = new[] { new ItemCategory { Groups = new[] { Group(Ref(Def("a"))) } } } };

        var none1 = database.Get(ItemOwnerType.Player, ItemType.Crit, ItemTier.Tier1, ItemVariant.Variant1);
        var none2 = database.Get(ItemOwnerType.Dino, ItemType.Head, ItemTier.Tier1, ItemVariant.Variant2);

        Assert.Empty(none1);
        Assert.Same(none1, none2);
        // A database with null Categories hands out the very same list, so the instance is shared
        // across databases and not kept per database.
        Assert.Same(none1, new ItemDatabaseSO { Categories = null }.Get(ItemOwnerType.Dino, ItemType.Head, ItemTier.Tier1, ItemVariant.Variant1));
        // Since everyone shares the list, it has to refuse changes; one added item would otherwise
        // show up under every missing key.
        Assert.Throws<NotSupportedException>(() => ((ICollection<ItemDefinitionSO>)none1).Add(Def("x")));
    }

    [Fact]
    public void Get_does_not_allocate()
    {
        var database = new ItemDatabaseSO { Categories = new[] { new ItemCategory { Groups = new[] { Group(Ref(Def("a"))) } } } };
        void Lookups(int count)
        {
            for (int i = 0; i < count; i++)
            {
                database.Get(ItemOwnerType.Dino, ItemType.Head, ItemTier.Tier1, ItemVariant.Variant1);
                // This key has no definition, so the miss path is measured beside the hit above; i
                // % 10 walks the tiers from 0 to 9.
                database.Get(ItemOwnerType.Player, ItemType.Body, (ItemTier)(i % 10), ItemVariant.Variant3);
            }
        }

        // Ten rounds touch each tier once, so the measured rounds ask for no key that is new.
        Lookups(10); // builds the cache and warms up
        long before = GC.GetAllocatedBytesForCurrentThread();
        Lookups(100);

        Assert.Equal(before, GC.GetAllocatedBytesForCurrentThread());
    }
}
