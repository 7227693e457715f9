namespace AnvilRider.Game.Items;

/// <summary>Makes an item instance with its stats filled for its level, the one way instances get their stats.</summary>
public static class ItemInstanceBuilder
{
    private static readonly ItemStatsCalculator Calculator = new();

    public static ItemInstance Create(ItemDefinitionSO definition, int level) => Create(definition, level, Calculator);

    public static ItemInstance Create(ItemDefinitionSO definition, int level, ItemStatsCalculator calculator)
    {
        var item = new ItemInstance(definition, level);
        calculator.CalculateInto(definition, level, item.Stats);
        return item;
    }
}
