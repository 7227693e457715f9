/*
 * Checks how enemies grow stronger with the levels completed, and what they pay on death. The
 * scaling tests set the progress of a fake level manager and read the numbers back from
 * EnemyStatsScaler. The drop tests run EnemyDropController against a real CoinsService and compare
 * the balance.
 */
using AnvilRider.Game.EconomyServices;
using AnvilRider.Game.Items;
using AnvilRider.Game.Units.Enemies;
using AnvilRider.Tests.Game.Save;

namespace AnvilRider.Tests.Game.Units.Enemies;

public class EnemyScalingAndDropTests
{
    /// <summary>
    /// The rows are linear, with one completed level as the base: health changes by 10% of its base
    /// per level and damage by 15%. For 10 levels that is 100 * (1 + 0.1 * 9) = 190 and 10 * (1 +
    /// 0.15 * 9) = 23.5; for 0 levels both fall below the base.
    /// </summary>
    public static TheoryData<int, float, float> Progress => new()
    {
        // levels completed, health of a kind with 100, a hit of a weapon with 10
        { 0, 90f, 8.5f },
        { 1, 100f, 10f },
        { 2, 110f, 11.5f },
        { 10, 190f, 23.5f },
        { 49, 580f, 82f },
    };

    [Theory]
    [MemberData(nameof(Progress))]
    public void Health_and_damage_grow_with_the_levels_completed(int completed, float health, float damage)
    {
        // The third number, TotalSubLevel, is the one that varies between the rows.
        var scaler = new EnemyStatsScaler(new FakeLevelManager { Progress = (1, 1, completed, 1, 0) });
        var config = new WeaponConfigSO { BaseStats = new WeaponStats { Damage = 10f, Cooldown = 1f, AttackRange = 2f } };
        var weapon = new WeaponInstance(config);

        scaler.ScaleWeaponDamage(weapon);

        Assert.Equal(health, scaler.GetScaledHP(100f), 3);
        Assert.Equal(damage, weapon.Stats.Damage, 3);
        // Only the enemy's own copy grows; the next spawn starts from the authored number.
        Assert.Equal(10f, config.BaseStats.Damage);
    }

    [Fact]
    public void Scaling_follows_the_level_manager_as_levels_are_completed()
    {
        var levels = new FakeLevelManager { Progress = (1, 1, 0, 1, 0) };
        var scaler = new EnemyStatsScaler(levels);
        Assert.Equal(36f, scaler.GetScaledHP(40f), 3);
        // The same scaler must give a new result, so progress is read at each call and not kept
        // from construction: 40 * 0.9 = 36, then 40 * 1 = 40.
        levels.Progress = (2, 2, 1, 1, 0);
        Assert.Equal(40f, scaler.GetScaledHP(40f), 3);
    }

    public static TheoryData<int, int> Prices => new()
    {
        { 7, 7 },
        { 0, 0 },
        { -3, 0 },
    };

    [Theory]
    [MemberData(nameof(Prices))]
    public void A_dying_enemy_pays_its_price_in_coins_and_never_takes_any(int price, int paid)
    {
        var coins = new CoinsService();
        // Starting from 100 leaves room for a negative price to show up as a loss.
        coins.SetFromSave(100);
        var drops = new EnemyDropController(coins);

        var (type, amount) = drops.CalculateDrop(price);
        drops.ApplyDrop(type, amount);

        Assert.Equal(CraftCurrencyType.Coins, type);
        Assert.Equal(100 + paid, coins.Current);
    }

    [Fact]
    public void A_drop_in_another_currency_pays_nothing()
    {
        var coins = new CoinsService();
        new EnemyDropController(coins).ApplyDrop(CraftCurrencyType.Hammers, 5);
        Assert.Equal(0, coins.Current);
    }
}
