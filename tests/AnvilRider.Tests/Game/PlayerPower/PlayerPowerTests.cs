/*
 * Pins the weights of the player power figure and the way it is shown. Each test feeds base health
 * or equipped items into real inventory and stats services that share one event bus, then reads
 * GetPower, which must reflect them at once. The sum is health × 3, counted weapon damage × 30,
 * crit chance × 15 and regen × 8.
 */
using AnvilRider.Game.Events;
using AnvilRider.Game.Game;
using AnvilRider.Game.Inventory;
using AnvilRider.Game.Items;
using AnvilRider.Game.PlayerPower;
using AnvilRider.Game.Units;
using AnvilRider.Platform.Logging;
using static AnvilRider.Tests.Game.Units.StatsServiceTests;

namespace AnvilRider.Tests.Game.PlayerPower;

public class PlayerPowerTests
{
    private readonly GameEventBus _bus = new(new CapturingLog());
    private readonly InventoryService _inventory;
    private readonly PlayerPowerService _power;

    public PlayerPowerTests()
    {
        _inventory = new InventoryService(_bus);
        var config = new GameConfigSO();
        var hero = new HeroStatsService(_bus, config);
        _power = new PlayerPowerService(hero, new MountStatsService(_bus, config, hero), _inventory, config);
    }

    /// <summary>
    /// Both steps are needed: AddFromSave stores the item without announcing it as equipped, and
    /// the stats services are given the bus, not the inventory.
    /// </summary>
    private void Equip(ItemInstance item)
    {
        _inventory.AddFromSave(item);
        _bus.Raise(new ItemEquippedEvent(item));
    }

    [Fact]
    public void Base_health_alone_is_weighted_by_the_health_factor()
    {
        _power.SetBaseHPs(100f, 200f);
        Assert.Equal(900f, _power.GetPower());
    }

    /// <summary>
    /// The base health gives (100 + 200) × 3 = 900, and a counted weapon adds 10 × 30 = 300. Damage
    /// in the other slots must leave the 900 unchanged.
    /// </summary>
    [Theory]
    [InlineData(ItemOwnerType.Dino, ItemType.ShootWeapon, 300f)]
    [InlineData(ItemOwnerType.Dino, ItemType.MeleeWeapon, 300f)]
    [InlineData(ItemOwnerType.Player, ItemType.ShootWeapon, 300f)]
    [InlineData(ItemOwnerType.Mammoth, ItemType.ShootWeapon, 0f)]
    [InlineData(ItemOwnerType.Mammoth, ItemType.MeleeWeapon, 0f)]
    [InlineData(ItemOwnerType.Player, ItemType.MeleeWeapon, 0f)]
    public void Only_the_three_counted_weapons_add_their_damage(ItemOwnerType owner, ItemType slot, float added)
    {
        _power.SetBaseHPs(100f, 200f);
        Equip(Item(owner, slot, (StatType.Damage, 10f)));
        Assert.Equal(900f + added, _power.GetPower());
    }

    [Fact]
    public void Health_crit_and_regen_totals_enter_with_their_weights_and_the_first_weapon_of_a_slot_counts()
    {
        Equip(Item(ItemOwnerType.Player, ItemType.Body, (StatType.Health, 10f)));
        Equip(Item(ItemOwnerType.Dino, ItemType.Head, (StatType.Health, 5f)));
        Equip(Item(ItemOwnerType.Player, ItemType.Crit, (StatType.CritChance, 2f)));
        Equip(Item(ItemOwnerType.Player, ItemType.Regen, (StatType.Regen, 1f)));
        Equip(Item(ItemOwnerType.Player, ItemType.ShootWeapon, (StatType.Damage, 4f)));
        Equip(Item(ItemOwnerType.Player, ItemType.ShootWeapon, (StatType.Damage, 40f)));

        // Comes to 45 + 120 + 30 + 8 = 203 with no base health set. The second bow-slot weapon
        // would add 40 × 30 = 1200 if it counted.
        Assert.Equal(15f * 3 + 4f * 30 + 2f * 15 + 1f * 8, _power.GetPower());
    }

    /// <summary>
    /// The two halves go opposite ways, 12.5 down to 12 and 13.5 up to 14, which tells rounding to
    /// even from rounding away from zero.
    /// </summary>
    [Theory]
    [InlineData(12.5f, "12")]
    [InlineData(13.5f, "14")]
    [InlineData(13.4f, "13")]
    [InlineData(-2.5f, "-2")]
    [InlineData(1234567f, "1234567")]
    public void The_label_rounds_halves_to_even_without_grouping(float power, string shown)
    {
        Assert.Equal(shown, PlayerPowerView.Format(power));
    }
}
