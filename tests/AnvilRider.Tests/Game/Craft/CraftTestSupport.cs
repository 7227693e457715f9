using AnvilRider.Game.Craft;
using AnvilRider.Game.Data;
using AnvilRider.Game.EconomyServices;
using AnvilRider.Game.Game;
using AnvilRider.Game.Inventory;
using AnvilRider.Game.Items;
using AnvilRider.Game.Tier;
using AnvilRider.Platform.Logging;
using AnvilRider.Platform.Randomness;

namespace AnvilRider.Tests.Game.Craft;

/// <summary>
/// Random numbers told in advance: queued floats and integers are handed out as they are asked
/// for (an empty queue gives the low end), and every draw is noted with its range.
/// </summary>
internal sealed class ScriptedRandom : IRandom
{
    private readonly Queue<float> _floats = new();
    private readonly Queue<int> _ints = new();

    public List<string> Draws { get; } = new();

    public ScriptedRandom Float(params float[] values)
    {
        foreach (var v in values) _floats.Enqueue(v);
        return this;
    }

    public ScriptedRandom Int(params int[] values)
    {
        foreach (var v in values) _ints.Enqueue(v);
        return this;
    }

    public int RandomRangeInt(int lo, int hi)
    {
        Draws.Add($"int {lo}..{hi}");
        return _ints.Count > 0 ? _ints.Dequeue() : lo;
    }

    public float RandomRangeFloat(float lo, float hi)
    {
        Draws.Add($"float {lo}..{hi}");
        return _floats.Count > 0 ? _floats.Dequeue() : lo;
    }

    public float RandomValue => RandomRangeFloat(0f, 1f);
}

/// <summary>Item definitions and assets made in code for the craft tests.</summary>
internal static class CraftContent
{
    public static readonly (ItemOwnerType Owner, ItemType Type)[] ShippedSlots =
    {
        (ItemOwnerType.Player, ItemType.ShootWeapon), (ItemOwnerType.Player, ItemType.Body), (ItemOwnerType.Player, ItemType.Head),
        (ItemOwnerType.Player, ItemType.Crit), (ItemOwnerType.Player, ItemType.Regen),
        (ItemOwnerType.Dino, ItemType.MeleeWeapon), (ItemOwnerType.Dino, ItemType.Body), (ItemOwnerType.Dino, ItemType.Head),
        (ItemOwnerType.Mammoth, ItemType.MeleeWeapon), (ItemOwnerType.Mammoth, ItemType.Body), (ItemOwnerType.Mammoth, ItemType.Head),
    };

    /// <summary>A definition whose main stat runs from 10 × (tier + 1) at level 1 to 100 × (tier + 1) at level 100.</summary>
    public static ItemDefinitionSO Definition(ItemOwnerType owner, ItemType type, ItemTier tier, ItemVariant variant, string name = "") => new()
    {
        ItemName = name.Length > 0 ? name : $"{owner} {type} {tier} {variant}",
        Owner = owner,
        Type = type,
        Tier = tier,
        Variant = variant,
        MainStat = type is ItemType.ShootWeapon or ItemType.MeleeWeapon ? StatType.Damage : StatType.Health,
        MinStatValue = 10f * ((int)tier + 1),
        MaxStatValue = 100f * ((int)tier + 1),
    };

    /// <summary>One definition for every given slot, tier and variant.</summary>
    public static IEnumerable<ItemDefinitionSO> FullTable(IEnumerable<(ItemOwnerType Owner, ItemType Type)> slots)
    {
        foreach (var (owner, type) in slots)
            foreach (var tier in Enum.GetValues<ItemTier>())
                foreach (var variant in Enum.GetValues<ItemVariant>())
                    yield return Definition(owner, type, tier, variant);
    }

    public static ItemDatabaseSO Database(IEnumerable<ItemDefinitionSO> definitions) => new()
    {
        Categories = new[]
        {
            new ItemCategory
            {
                Groups = new[] { new ItemGroup { Items = definitions.Select(d => new AssetRef<ItemDefinitionSO>(d)).ToArray() } },
            },
        },
    };

    public static CraftSlotsListSO Slots(params (ItemOwnerType Owner, ItemType Type)[] slots) =>
        new() { Slots = slots.Select(s => new SlotEntry(s.Owner, s.Type)).ToArray() };

    /// <summary>A forge with one level per table, each upgrade costing 100 coins and taking 60 s.</summary>
    public static TierUpgradeSO Forge(params (ItemTier Tier, float Chance)[][] levels) => new()
    {
        LevelConfigs = levels.Select(level => new TierUpgradeSO.TierUpgradeLevelConfig
        {
            UpgradeCost = 100,
            UpgradeDurationSeconds = 60f,
            TierChances = level.Select(c => new TierUpgradeSO.TierChanceEntry { Tier = c.Tier, ChancePercent = c.Chance }).ToArray(),
        }).ToArray(),
    };

    private static readonly Lazy<AssetCatalog> ShippedCatalog = new(AnvilRider.Tests.Game.Data.ShippedAssets.Load);

    /// <summary>The shipped assets, read once; they are read-only.</summary>
    public static AssetCatalog Shipped() => ShippedCatalog.Value;
}

/// <summary>A craft service on real wallets, inventory, bus and forge, with content made in code.</summary>
internal sealed class CraftFixture
{
    public CraftFixture(
        IRandom random,
        IEnumerable<ItemDefinitionSO>? definitions = null,
        CraftSlotsListSO? slots = null,
        CraftSettingsSO? settings = null,
        TierUpgradeSO? forgeConfig = null)
    {
        Random = random;
        Log = new CapturingLog();
        Bus = new GameEventBus(Log);
        Inventory = new InventoryService(Bus);
        Coins = new CoinsService();
        Hammers = new HammersService();
        Database = CraftContent.Database(definitions ?? CraftContent.FullTable(CraftContent.ShippedSlots));
        Slots = slots ?? CraftContent.Slots(CraftContent.ShippedSlots);
        Settings = settings ?? new CraftSettingsSO { MaxTier = ItemTier.Tier10 };
        ForgeConfig = forgeConfig ?? CraftContent.Forge(new[] { (ItemTier.Tier1, 70f), (ItemTier.Tier2, 30f) });
        Forge = new TierUpgradeService(ForgeConfig, Coins);
        Service = new CraftService(
            Settings, Database, ForgeConfig, Inventory, Bus, Slots,
            new CoinsFromItemCalculator(new SellCoinsFormulaSO()), Coins, Hammers, Forge, new GameConfigSO(), random, Log);
    }

    public IRandom Random { get; }
    public CapturingLog Log { get; }
    public GameEventBus Bus { get; }
    public InventoryService Inventory { get; }
    public CoinsService Coins { get; }
    public HammersService Hammers { get; }
    public ItemDatabaseSO Database { get; }
    public CraftSlotsListSO Slots { get; }
    public CraftSettingsSO Settings { get; }
    public TierUpgradeSO ForgeConfig { get; }
    public TierUpgradeService Forge { get; }
    public CraftService Service { get; }

    /// <summary>Crafts with a hammer granted for it and returns the crafted item (null when none).</summary>
    public ItemInstance? CraftOne()
    {
        Hammers.Add(1);
        var items = Service.Craft().Items;
        return items.Count > 0 ? items[0] : null;
    }

    /// <summary>Skips the scripted crafts so the next craft is a random one.</summary>
    public CraftFixture AfterTutorial()
    {
        Service.SetTutorialCraftStep(TutorialCraftSequence.SCRIPTED_CRAFT_STEPS_COUNT);
        return this;
    }
}
