using AnvilRider.Game.Data;

namespace AnvilRider.Game.Items;

/// <summary>
/// The registry of every item definition, answering which definitions exist for an owner, slot,
/// tier and variant with one allocation-free look-up. Definitions come from the authored
/// categories and, after them, from the compact <see cref="Generator"/> table.
/// </summary>
public sealed class ItemDatabaseSO : ConfigAsset
{
    private static readonly IReadOnlyList<ItemDefinitionSO> EmptyDefinitions = Array.Empty<ItemDefinitionSO>();

    private readonly Dictionary<ItemKey, List<ItemDefinitionSO>> _cache = new();
    private IReadOnlyList<ItemCategory?>? _categories = Array.Empty<ItemCategory?>();
    private bool _isCacheBuilt;

    /// <summary>Authored categories; after load, followed by the generated ones (one per owner, a group per slot).</summary>
    public IReadOnlyList<ItemCategory?>? Categories
    {
        get => _categories;
        init => _categories = value;
    }

    /// <summary>A compact table of definitions expanded at load; none by default.</summary>
    public ItemTable? Generator { get; init; }

    /// <summary>
    /// The definitions filed under the key, in category, group and item order; a shared empty list
    /// when there are none. The list belongs to the database: do not change it.
    /// </summary>
    public IReadOnlyList<ItemDefinitionSO> Get(ItemOwnerType owner, ItemType type, ItemTier tier, ItemVariant variant)
    {
        if (!_isCacheBuilt) BuildCache();
        return _cache.TryGetValue(new ItemKey(owner, type, tier, variant), out var list) ? list : EmptyDefinitions;
    }

    /// <summary>Refiles every definition of <see cref="Categories"/>; missing categories, groups and entries are skipped.</summary>
    public void BuildCache()
    {
        _cache.Clear();
        _isCacheBuilt = true;
        if (_categories == null) return;
        for (int c = 0; c < _categories.Count; c++)
        {
            var groups = _categories[c]?.Groups;
            if (groups == null) continue;
            for (int g = 0; g < groups.Count; g++)
            {
                var items = groups[g]?.Items;
                if (items == null) continue;
                for (int i = 0; i < items.Count; i++)
                {
                    ItemDefinitionSO? def = items[i];
                    if (def == null) continue;
                    var key = new ItemKey(def.Owner, def.Type, def.Tier, def.Variant);
                    if (!_cache.TryGetValue(key, out var list))
                    {
                        list = new List<ItemDefinitionSO>();
                        _cache[key] = list;
                    }
                    list.Add(def);
                }
            }
        }
    }

    protected internal override void OnLoaded(AssetLoadContext context)
    {
        if (Generator != null)
        {
            var generated = Generator.Expand(context, "generator");
            var all = new List<ItemCategory?>((_categories?.Count ?? 0) + generated.Count);
            if (_categories != null) all.AddRange(_categories);
            all.AddRange(generated);
            _categories = all;
        }
        BuildCache();
    }
}

/// <summary>A heading of the database for its authors; nothing reads the name at run time.</summary>
public sealed class ItemCategory
{
    public string CategoryName { get; init; } = string.Empty;
    public IReadOnlyList<ItemGroup?>? Groups { get; init; } = Array.Empty<ItemGroup?>();
}

/// <summary>A list of definitions under a category; a definition may be listed in several groups.</summary>
public sealed class ItemGroup
{
    public string GroupName { get; init; } = string.Empty;
    public IReadOnlyList<AssetRef<ItemDefinitionSO>?>? Items { get; init; } = Array.Empty<AssetRef<ItemDefinitionSO>?>();
}
