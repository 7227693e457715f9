using AnvilRider.Game.Items;

namespace AnvilRider.Game.EconomyServices;

public sealed class CoinsFromItemCalculator : ICoinsFromItemCalculator
{
    private readonly SellCoinsFormulaSO _formula;

    public CoinsFromItemCalculator(SellCoinsFormulaSO formula) => _formula = formula;

    public int Calculate(ItemInstance? item, int slotLevel)
    {
        if (item == null) return 0;
        // Single precision like the rest of the tuning; halves go to the even neighbour.
        float raw = (_formula.LevelMultiplierPerLevel * item.Level + 1f) * _formula.BaseSellValue;
        float rounded = MathF.Round(raw, MidpointRounding.ToEven);
        if (!(rounded >= 1f)) return 1; // also catches NaN
        return rounded >= int.MaxValue ? int.MaxValue : (int)rounded;
    }
}
