using AnvilRider.Game.EconomyServices;

namespace AnvilRider.Game.Units.Enemies;

/// <summary>What a dying enemy pays: always coins, its price, never less than nothing.</summary>
public sealed class EnemyDropController
{
    private readonly ICoinsService _coins;

    public EnemyDropController(ICoinsService coins) => _coins = coins;

    /// <summary>The drop of an enemy kind with that price; the kind's own currency is not consulted.</summary>
    public (CraftCurrencyType Type, int Amount) CalculateDrop(int priceCount) => (CraftCurrencyType.Coins, Math.Max(priceCount, 0));

    public (CraftCurrencyType Type, int Amount) CalculateDrop(Units.UnitConfigSO config) => CalculateDrop(config.PriceCount);

    public void ApplyDrop(CraftCurrencyType type, int amount)
    {
        if (type == CraftCurrencyType.Coins) _coins.Add(amount);
    }
}
