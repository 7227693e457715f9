/*
 * Checks the parts that show items and coins without the craft screen around them: card views,
 * stat texts, owner and item icons, the slot rule, the coin shower and a pulsing icon. Items are
 * built from the shipped database and given a chosen main stat, then bound to cards assembled by
 * hand in a headless world. The coin shower runs on a small pool that records its labels, with a
 * routine host attached to a panel. Stepping the host moves its animations forward.
 */
using System.Numerics;
using AnvilRider.Game.Data;
using AnvilRider.Game.Items;
using AnvilRider.Game.Pooling;
using AnvilRider.Game.UI;
using AnvilRider.Game.UI.CraftPanel;
using AnvilRider.Platform.Core;
using AnvilRider.Platform.Hosting;
using AnvilRider.Platform.Logging;
using AnvilRider.Platform.Randomness;
using AnvilRider.Platform.UI;
using AnvilRider.Tests.Game.Data;
using AnvilRider.Tests.Support;

namespace AnvilRider.Tests.Game.UI.CraftPanel;

/// <summary>The item views, icons and coin labels on their own, in a headless world.</summary>
public sealed class ItemViewTests
{
    /// <summary>
    /// Static and lazy, so the shipped assets are loaded once, by the first test that needs them,
    /// and shared by the rest.
    /// </summary>
    private static readonly Lazy<AssetCatalog> Catalog = new(ShippedAssets.Load);

    private readonly HeadlessHost _host = new(new CapturingLog());

    private World World => _host.World;

    /// <summary>
    /// Takes the first Tier2 definition of the slot and overwrites its first stat, so two items
    /// made for one slot differ in the figure the test picks and comparisons have a known outcome.
    /// </summary>
    private static ItemInstance Item(ItemOwnerType owner, ItemType type, float mainStat)
    {
        var definition = Catalog.Value.Get<ItemDatabaseSO>("ItemDatabase").Get(owner, type, ItemTier.Tier2, ItemVariant.Variant1)[0];
        var item = ItemInstanceBuilder.Create(definition, 3);
        item.Stats[0] = item.Stats[0] with { Value = mainStat };
        return item;
    }

    /// <summary>
    /// Builds the smallest card a test can bind: two arrows and two labels, set before the
    /// component is added. The owner's label and icon are left out, and a test that reads them must
    /// add them first.
    /// </summary>
    private T Card<T>() where T : ItemCardView, new()
    {
        var root = World.CreateObject("Card");
        var green = root.CreateChild("Green");
        var red = root.CreateChild("Red");
        return root.AddComponent(new T
        {
            GreenArrow = green, RedArrow = red, StatValueText = root.CreateChild("Value").AddComponent<Label>(),
            StatNameText = root.CreateChild("Name").AddComponent<Label>()
        });
    }

    [Theory]
    [InlineData(12f, "12")]
    [InlineData(12.34f, "12.3")]
    [InlineData(0.5f, "0.5")]
    [InlineData(400f, "400")]
    [InlineData(0f, "0")]
    public void Stat_values_show_whole_numbers_bare_and_others_with_one_decimal(float value, string shown) =>
        Assert.Equal(shown, ItemViewText.StatValue(value));

    /// <summary>
    /// Only the crit chance gets a line break; RegenCooldown keeps its enum name, without a space.
    /// </summary>
    [Fact]
    public void The_crit_chance_stat_name_takes_two_lines_and_the_others_keep_their_names()
    {
        Assert.Equal("Crit\nChance", ItemViewText.StatName(StatType.CritChance));
        Assert.Equal("Damage", ItemViewText.StatName(StatType.Damage));
        Assert.Equal("RegenCooldown", ItemViewText.StatName(StatType.RegenCooldown));
    }

    // crafted, equipped (null = empty slot), placeholder → crafted card green/red, equipped card green/red.
    [Theory]
    [InlineData(10f, 5f, false, true, false, false, true)]
    [InlineData(5f, 10f, false, false, true, true, false)]
    [InlineData(7f, 7f, false, false, false, false, false)]
    [InlineData(7f, null, false, false, false, null, null)]
    [InlineData(5f, 10f, true, true, false, true, false)]
    public void The_arrows_point_the_way_of_the_comparison_on_both_cards(float crafted, float? equipped, bool placeholder,
        bool craftedGreen, bool craftedRed, bool? equippedGreen, bool? equippedRed)
    {
        // Both items belong to the same slot, so only the main stat can decide the arrows.
        var craftedItem = Item(ItemOwnerType.Player, ItemType.ShootWeapon, crafted);
        var equippedItem = equipped is float e ? Item(ItemOwnerType.Player, ItemType.ShootWeapon, e) : null;
        var craftedCard = Card<CraftResultItemView>();
        var equippedCard = Card<InventoryItemDetailsView>();

        // With the placeholder flag the crafted card shows green whatever the figures say: 5
        // against 10 would be red, but is green in the last row. The equipped card has no such
        // flag and still shows green for its 10.
        craftedCard.Bind(craftedItem, equippedItem, CraftTierLooks.Get(ItemTier.Tier2), null, placeholder);
        Assert.Equal((craftedGreen, craftedRed), (craftedCard.IsGreenArrowShown, craftedCard.IsRedArrowShown));
        // With an empty slot there is no equipped card to bind, which is why its two expectations
        // are null in that row.
        if (equippedItem == null) return;
        // The arguments swap places: a card's own item comes first and the one it is measured
        // against second. So 10 against 5 is green here while the crafted card is red, and equal
        // figures show no arrow on either.
        equippedCard.Bind(equippedItem, craftedItem, CraftTierLooks.Get(ItemTier.Tier2), null);
        Assert.Equal((equippedGreen, equippedRed), (equippedCard.IsGreenArrowShown, equippedCard.IsRedArrowShown));
    }

    [Theory]
    [InlineData(ItemOwnerType.Player, ItemType.ShootWeapon, "Hero \u00B7 Ranged")]
    [InlineData(ItemOwnerType.Dino, ItemType.Body, "Dino \u00B7 Armour")]
    [InlineData(ItemOwnerType.Mammoth, ItemType.Head, "Mammoth \u00B7 Helmet")]
    public void Both_cards_name_the_items_owner_and_slot_beside_the_owners_head_and_clearing_empties_it(ItemOwnerType owner, ItemType type, string caption)
    {
        var item = Item(owner, type, 5f);
        var crafted = Card<CraftResultItemView>();
        var equipped = Card<InventoryItemDetailsView>();
        // The shared helper makes no owner label or icon, so they are attached here, before
        // binding fills them in.
        foreach (var card in new ItemCardView[] { crafted, equipped })
        {
            card.OwnerText = card.GameObject.CreateChild("Owner").AddComponent<Label>();
            card.OwnerIcon = card.GameObject.CreateChild("OwnerIcon").AddComponent<Image>();
        }

        crafted.Bind(item, null, CraftTierLooks.Get(ItemTier.Tier2), null, false);
        equipped.Bind(item, null, CraftTierLooks.Get(ItemTier.Tier2), null);

        foreach (var card in new ItemCardView[] { crafted, equipped })
        {
            Assert.Equal(caption, card.OwnerText!.Text);
            Assert.Same(OwnerIcons.Get(owner), card.OwnerIcon!.Sprite);
            Assert.True(card.OwnerIcon.Enabled);
        }
        // Guards the check above: if the owners shared one picture, comparing with the icon of the
        // right owner would prove nothing.
        Assert.Equal(3, new[] { OwnerIcons.Get(ItemOwnerType.Player), OwnerIcons.Get(ItemOwnerType.Dino), OwnerIcons.Get(ItemOwnerType.Mammoth) }.Distinct().Count());

        // Clearing empties the text and switches off the image component, so no picture of the
        // former item remains.
        crafted.Clear();
        equipped.Clear();
        foreach (var card in new ItemCardView[] { crafted, equipped })
        {
            Assert.Equal(string.Empty, card.OwnerText!.Text);
            Assert.False(card.OwnerIcon!.Enabled);
        }
    }

    [Fact]
    public void The_slot_rule_lets_the_heros_weapon_slot_take_a_melee_weapon_and_nothing_else_mixes()
    {
        // The exception works in one direction and for one owner: the slot type comes second and
        // the item type third, so a melee slot refuses a ranged weapon, and so does the Dino's
        // ranged slot a melee one.
        Assert.True(InventorySlotController.IsTypeMatchesSlot(ItemOwnerType.Player, ItemType.ShootWeapon, ItemType.MeleeWeapon));
        Assert.False(InventorySlotController.IsTypeMatchesSlot(ItemOwnerType.Dino, ItemType.ShootWeapon, ItemType.MeleeWeapon));
        Assert.False(InventorySlotController.IsTypeMatchesSlot(ItemOwnerType.Player, ItemType.MeleeWeapon, ItemType.ShootWeapon));
        Assert.True(InventorySlotController.IsTypeMatchesSlot(ItemOwnerType.Mammoth, ItemType.Head, ItemType.Head));
    }

    [Fact]
    public void Every_item_of_the_shipped_database_has_an_icon_and_each_look_of_a_slot_has_its_own()
    {
        var database = Catalog.Value.Get<ItemDatabaseSO>("ItemDatabase");
        // Collects the sprite names seen so far; Add returns false for a repeated name, which
        // exposes two looks sharing one icon.
        var names = new HashSet<string>();
        foreach (ItemOwnerType owner in new[] { ItemOwnerType.Player, ItemOwnerType.Dino, ItemOwnerType.Mammoth })
            foreach (ItemType type in Enum.GetValues<ItemType>())
                for (int v = 0; v < 5; v++)
                {
                    var definitions = database.Get(owner, type, ItemTier.Tier1, (ItemVariant)v);
                    // Not every combination of owner, type and variant exists, so gaps are
                    // skipped. The minimum of 50 names below keeps the test from passing on a
                    // mostly empty database.
                    if (definitions.Count == 0) continue;
                    var sprite = ItemIcons.Get(definitions[0].ItemIcon);
                    Assert.True(sprite != null, $"{owner}/{type}/{v} has no icon.");
                    Assert.NotEmpty(sprite!.Layers);
                    Assert.True(names.Add(sprite.Name), $"{sprite.Name} is shared.");
                }
        Assert.True(names.Count >= 50, $"only {names.Count} icons");
        Assert.Null(ItemIcons.Get("item/nobody/nothing/1"));
    }

    /// <summary>A pool of coin labels made from their template, counting what it hands out.</summary>
    private sealed class LabelPool : IPoolService
    {
        private readonly World _world;
        private readonly IRandom _random;

        public LabelPool(World world, IRandom random)
        {
            _world = world;
            _random = random;
        }

        public List<FlyCoinsPrice> Out { get; } = new();
        public int Returned { get; private set; }

        /// <summary>
        /// Makes a new copy on each request and never reuses one, so Out lists every label handed
        /// out. The label is constructed with this pool before it is spawned, so it comes back here
        /// when it is done. Other keys get null, and position and rotation are ignored.
        /// </summary>
        public GameObject? Get(string key, Vector3 position, Quaternion rotation)
        {
            if (key != CraftAnimations.FLY_COINS_POOL_KEY) return null;
            var copy = _world.Instantiate(FlyCoinsPrice.Template);
            var label = copy.GetComponent<FlyCoinsPrice>()!;
            label.Construct(this, _random);
            label.OnSpawned(null);
            Out.Add(label);
            return copy;
        }

        /// <summary>
        /// Counts the return and hides the object, but keeps it in Out so the test can still read
        /// its figure.
        /// </summary>
        public void Return(string key, GameObject? obj)
        {
            Returned++;
            obj?.SetActive(false);
        }

        public void ReturnDelayed(string key, GameObject? obj, float delay) { }

        public bool HasPool(string key) => key == CraftAnimations.FLY_COINS_POOL_KEY;
    }

    // coins paid, the range of one label → how many labels fly.
    [Theory]
    [InlineData(243, 20, 100, 10)]
    [InlineData(1000, 20, 100, 10)]
    [InlineData(30, 1, 2, 10)]
    [InlineData(7, 20, 100, 7)]
    [InlineData(1, 1, 3, 1)]
    public void A_coin_shower_adds_up_to_what_the_sale_pays_within_the_stagger_and_each_label_goes_back_to_its_pool(int coins, int min, int max, int labels)
    {
        // Seeding with the amount makes the random shares the same on each run of a case.
        var random = new SeededRandom(coins);
        var pool = new LabelPool(World, random);
        var canvas = World.CreateCanvas("UI").GameObject;
        var presenter = UiBuild.Element(canvas, "Panel", UiBuild.Centre, Vector2.Zero, new Vector2(100f, 100f));
        var runner = presenter.AddComponent<RoutineHost>();
        var animations = new CraftAnimations(pool, presenter.Transform, runner, random);

        animations.PlayPriceCoinsAnimation(presenter.Transform, coins, min, max);
        int frames = 0;
        // Stops at the frame in which the last expected label appears, so the frame count measures
        // how long the stagger took; 60 frames is the limit if labels are missing.
        while (frames < 60) { _host.StepFrame(); frames++; if (pool.Out.Count == labels) break; }

        Assert.Equal(labels, pool.Out.Count);
        // The longest stagger for all labels, plus two frames of tolerance for starting and
        // rounding.
        Assert.True(frames * HeadlessHost.DEFAULT_FRAME_TIME <= CraftAnimations.LABEL_COUNT * CraftAnimations.MAX_STAGGER + 2 * HeadlessHost.DEFAULT_FRAME_TIME);
        var figures = pool.Out.Select(l => int.Parse(l.Text!.Text, System.Globalization.CultureInfo.InvariantCulture)).ToList();
        Assert.Equal(coins, figures.Sum());
        Assert.All(figures, f => Assert.True(f >= 1));
        // A share that fits the range stays in it; the labels still differ a little.
        if (coins / labels >= min && coins / labels <= max) Assert.All(figures, f => Assert.InRange(f, min, max));
        // Only this case asks for different figures: 1000 coins over ten labels with a maximum of
        // 100 leave nothing but 100 for each.
        if (coins == 243) Assert.True(figures.Distinct().Count() > 1);
        Assert.All(pool.Out, l => Assert.Same(canvas.Transform, l.Transform.Parent));

        // After three seconds the labels have all come back, and no further one has been handed
        // out.
        _host.StepSeconds(3);
        Assert.Equal(labels, pool.Returned);
        Assert.Equal(labels, pool.Out.Count);
    }

    [Fact]
    public void A_pulsing_icon_switched_off_mid_pulse_rests_at_its_own_size()
    {
        var icon = World.CreateObject("Arrow");
        icon.AddComponent<GreenIconPulseAnimation>();
        _host.StepSeconds(0.1);
        // Proves the pulse is under way; otherwise the size after switching off would say nothing.
        // No frame is stepped after that, so the reset must happen at once.
        Assert.NotEqual(Vector3.One, icon.Transform.LocalScale);
        icon.SetActive(false);
        Assert.Equal(Vector3.One, icon.Transform.LocalScale);
    }

    /// <summary>
    /// Lets a component in the test world run the shower's routines. The interface methods are
    /// explicit, so the plain calls inside them reach the inherited ones and do not call
    /// themselves.
    /// </summary>
    private sealed class RoutineHost : Behaviour, AnvilRider.Game.Game.ICoroutineRunner
    {
        AnvilRider.Platform.Routines.Routine? AnvilRider.Game.Game.ICoroutineRunner.StartRoutine(System.Collections.IEnumerator routine) => StartRoutine(routine);
        void AnvilRider.Game.Game.ICoroutineRunner.StopRoutine(AnvilRider.Platform.Routines.Routine? routine) => StopRoutine(routine);
    }
}
