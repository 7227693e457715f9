using AnvilRider.Game.Items;

namespace AnvilRider.Game.EconomyServices;

/// <summary>The coins an item is worth when sold or replaced.</summary>
public interface ICoinsFromItemCalculator
{
    /// <summary>0 for a missing item, otherwise at least 1. <paramref name="slotLevel"/> takes no part.</summary>
    int Calculate(ItemInstance? item, int slotLevel);
}

public sealed class CoinsFromItemCalculator : ICoinsFromItemCalculator
{
    private readonly SellCoinsFormulaSO _formula;

    public CoinsFromItemCalculator(SellCoinsFormulaSO formula) => _formula = formula;

    public int Calculate(ItemInstance? item, int slotLevel)
    {
        if (item == null) return 0;
        // In float like the rest of the tuning, so the authored examples (level 25 pays 200) come out exact.
        float raw = (_formula.LevelMultiplierPerLevel * item.Level + 1f) * _formula.BaseSellValue;
        float rounded = MathF.Round(raw, MidpointRounding.ToEven);
        if (!(rounded >= 1f)) return 1; // also catches NaN
        return rounded >= int.MaxValue ? int.MaxValue : (int)rounded;
    }
}
