using AnvilRider.Platform.Randomness;

namespace AnvilRider.Game.Items;

/// <summary>Draws an item level uniformly within a window around a base level, kept inside the definition's range.</summary>
public sealed class ItemLevelRoller
{
    private readonly IRandom _random;

    public ItemLevelRoller(IRandom random) => _random = random;

    public int Roll(int baseLevel, int minLevel, int maxLevel, int maxDelta)
    {
        int b = baseLevel < minLevel ? minLevel : baseLevel > maxLevel ? maxLevel : baseLevel;
        // Widened so extreme deltas cannot wrap around.
        long lo = Math.Max(minLevel, (long)b - maxDelta);
        long hi = Math.Min(maxLevel, (long)b + maxDelta);
        if (hi < lo) return b;
        return _random.RandomRangeInt((int)lo, (int)hi + 1);
    }
}
