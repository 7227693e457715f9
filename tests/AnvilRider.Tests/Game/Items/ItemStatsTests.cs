/*
 * Covers how an item's level turns into numbers, and how that level is rolled. The calculator
 * places each stat along its range by the clamped level fraction; the builder stores the results
 * in a new instance, whose lookup returns the first match. The roller picks uniformly from a
 * window around a base level, cut to the allowed range. A fake random source returns either end of
 * the window and records the requested bounds, and one seeded run checks the real distribution.
 */
using AnvilRider.Game.Items;
using AnvilRider.Platform.Randomness;

namespace AnvilRider.Tests.Game.Items;

public class ItemStatsTests
{
    // Main stat 10 → 109 over levels 1 → 100 moves exactly one point per level.
    private static readonly ItemDefinitionSO Definition = new()
    {
        MinLevel = 1,
        MaxLevel = 100,
        MainStat = StatType.Damage,
        MinStatValue = 10,
        MaxStatValue = 109,
        AdditionalStats = new[]
        {
            new ItemStatRange { StatType = StatType.Cooldown, MinValue = 2, MaxValue = 1 },
            new ItemStatRange { StatType = StatType.Damage, MinValue = 0, MaxValue = 99 },
        },
    };

    /// <summary>
    /// Level 50 is 49/99 of the way: the main stat is 10 + 49 = 59, the extra damage 49, and the
    /// cooldown, whose range runs downwards, 2 − 0.4949 = 1.5051. Levels below 1 or above 100 give
    /// the values at the ends.
    /// </summary>
    [Theory]
    [InlineData(-5, 10f, 2f, 0f)]
    [InlineData(0, 10f, 2f, 0f)]
    [InlineData(1, 10f, 2f, 0f)]
    [InlineData(50, 59f, 1.5050505f, 49f)]
    [InlineData(100, 109f, 1f, 99f)]
    [InlineData(150, 109f, 1f, 99f)]
    public void Every_stat_moves_along_its_range_with_the_clamped_level_fraction(int level, float main, float cooldown, float extraDamage)
    {
        var stats = new ItemStatsCalculator().Calculate(Definition, level);

        // The main stat comes first and the additional ones follow in the order of the definition;
        // the first-match lookup depends on this.
        Assert.Equal(new[] { StatType.Damage, StatType.Cooldown, StatType.Damage }, stats.Select(s => s.Type));
        Assert.Equal(main, stats[0].Value, 4);
        Assert.Equal(cooldown, stats[1].Value, 4);
        Assert.Equal(extraDamage, stats[2].Value, 4);
    }

    [Fact]
    public void A_single_level_range_gives_the_minimum_whatever_the_level()
    {
        // Maximum minus minimum level is zero here, so the fraction cannot be found by division.
        var def = new ItemDefinitionSO { MinLevel = 7, MaxLevel = 7, MinStatValue = 3, MaxStatValue = 30 };

        Assert.Equal(3f, Assert.Single(new ItemStatsCalculator().Calculate(def, 99)).Value);
    }

    [Fact]
    public void A_built_instance_carries_its_stats_and_the_first_matching_value_wins()
    {
        var first = ItemInstanceBuilder.Create(Definition, 100);
        var second = ItemInstanceBuilder.Create(Definition, 100);

        Assert.Equal(3, first.Stats.Count);
        // Damage occurs twice, as 109 and as 99. The main stat stands first, so its value is
        // returned and the two are not added up.
        Assert.Equal(109f, first.GetStatValue(StatType.Damage));
        Assert.Equal(0f, first.GetStatValue(StatType.Health));
        Assert.Equal(StatType.Damage, first.GetMainStat()!.Value.Type);
        Assert.NotSame(first, second);
        // Using the constructor directly computes no stats, so there is no main stat to return.
        Assert.Null(new ItemInstance(Definition, 1).GetMainStat());
    }

    /// <summary>
    /// Picks the lowest or highest value a draw could give. The upper bound is exclusive, hence hi
    /// - 1. The float members throw, so a roll that used them would fail.
    /// </summary>
    private sealed class WindowRandom : IRandom
    {
        private readonly bool _high;

        public WindowRandom(bool high) => _high = high;

        /// <summary>
        /// Stays null until a draw is made, which lets a test prove that none happened.
        /// </summary>
        public (int Lo, int Hi)? LastCall { get; private set; }

        public int RandomRangeInt(int lo, int hi)
        {
            LastCall = (lo, hi);
            return _high ? hi - 1 : lo;
        }

        public float RandomRangeFloat(float lo, float hi) => throw new NotSupportedException();

        public float RandomValue => throw new NotSupportedException();
    }

    /// <summary>
    /// The base is clamped before the window is laid around it: 120 becomes 100, the window 95 to
    /// 105, and the cut leaves 95 to 100. Likewise -8 becomes 1, and -4 to 6 is cut to 1 to 6.
    /// </summary>
    [Theory]
    [InlineData(1, 1, 100, 5, 1, 6)]
    [InlineData(50, 1, 100, 5, 45, 55)]
    [InlineData(120, 1, 100, 5, 95, 100)]
    [InlineData(-8, 1, 100, 5, 1, 6)]
    [InlineData(3, 1, 100, 0, 3, 3)]
    [InlineData(10, 10, 10, 5, 10, 10)]
    public void The_roll_is_uniform_over_the_window_kept_inside_the_range(int baseLevel, int min, int max, int delta, int lo, int hi)
    {
        var low = new WindowRandom(high: false);
        var high = new WindowRandom(high: true);

        Assert.Equal(lo, new ItemLevelRoller(low).Roll(baseLevel, min, max, delta));
        Assert.Equal(hi, new ItemLevelRoller(high).Roll(baseLevel, min, max, delta));
        // The source must be asked for one more than the highest level, because its upper bound is
        // exclusive.
        Assert.Equal((lo, hi + 1), low.LastCall);
    }

    [Fact]
    public void An_empty_window_gives_the_clamped_base_without_a_draw()
    {
        var random = new WindowRandom(high: false);

        // minLevel above maxLevel (a faulty definition): the window is empty.
        Assert.Equal(10, new ItemLevelRoller(random).Roll(5, 10, 3, 2));
        // When the limits contradict each other the minimum wins, and the random source is not
        // touched.
        Assert.Null(random.LastCall);
    }

    [Fact]
    public void Seeded_rolls_reach_both_ends_of_the_window_and_nothing_beyond()
    {
        // The fixed seed makes the run repeatable, so 500 draws over six levels cannot miss one by
        // chance on some later run.
        var roller = new ItemLevelRoller(new SeededRandom(7));
        var seen = new HashSet<int>();
        for (int i = 0; i < 500; i++) seen.Add(roller.Roll(120, 1, 100, 5));

        Assert.Equal(new[] { 95, 96, 97, 98, 99, 100 }, seen.Order());
    }
}
