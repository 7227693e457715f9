/*
 * Guards level content from two sides: faulty level and sequence files must be refused with an
 * error that points at the fault, and the shipped sequence must keep its shape. The refusal tests
 * write small JSON files with Level and FourLevels, add one bad file to an otherwise sound set and
 * expect LoadTexts to throw. The last test loads the real assets and checks numbering, enemy
 * kinds, bosses and enemy counts zone by zone.
 */
using AnvilRider.Game.Data;
using AnvilRider.Game.Installers;
using AnvilRider.Game.Level;
using AnvilRider.Tests.Game.Data;

namespace AnvilRider.Tests.Game.Level;

public class LevelContentTests
{
    private static readonly string[] EnemyKinds = { "Grunt", "Clubber", "Slinger", "Bomber", "Bat", "Wisp", "BossOgre", "BossWyvern" };
    private static readonly string[] Bosses = { "BossOgre", "BossWyvern" };

    /// <summary>
    /// In a string opened with two dollar signs, doubled braces insert values and single braces
    /// stay as JSON. The default waves are valid, so a caller spoils no more than what it passes.
    /// </summary>
    private static string Level(int id, string waves = """[ { "enemies": [ { "enemyConfig": "Grunt", "count": 2 } ] } ]""") =>
        $$"""{ "levelId": {{id}}, "waves": {{waves}} }""";

    // The enemy kinds the levels made here name; a level must name kinds that exist.
    private static readonly (string, string, string)[] Kinds =
    {
        ("WeaponConfigSO", "Fists", "{}"),
        ("UnitConfigSO", "Grunt", """{ "modelKey": "Grunt", "enemyType": "Ground", "hp": 1, "baseWeaponConfig": "Fists" }"""),
        ("UnitConfigSO", "Bat", """{ "modelKey": "Bat", "enemyType": "Flying", "hp": 1, "hoverHeight": 2, "baseWeaponConfig": "Fists" }"""),
    };

    /// <summary>
    /// Makes L1 to L4 with ids 1 to 4 by default, enough to meet the minimum length of a sequence.
    /// </summary>
    private static (string, string, string)[] FourLevels(int firstId = 1) =>
        Kinds.Concat(Enumerable.Range(firstId, 4).Select(i => ("LevelConfigSO", $"L{i}", Level(i)))).ToArray();

    /// <summary>
    /// The valid ids used here are 5, clear of the four sound levels, so the named fault is the one
    /// left to find. A single count of 0 is legal; the error comes from a wave whose counts add up
    /// to no enemy, and so it names the list and not the count.
    /// </summary>
    public static TheoryData<string, string, string> BadLevels => new()
    {
        // level file, field the error must name
        { Level(0), "levelId", "above 0" },
        { Level(-3), "levelId", "above 0" },
        { Level(5, "[]"), "waves", "at least one wave" },
        { Level(5, """[ { "enemies": [] } ]"""), "waves[0].enemies", "at least one" },
        { Level(5, """[ { "enemies": [ { "enemyConfig": "Grunt", "count": 0 } ] } ]"""), "waves[0].enemies", "no enemy" },
        { Level(5, """[ { "enemies": [ { "enemyConfig": "Grunt", "count": 1 } ] }, { "enemies": [ { "enemyConfig": "Bat", "count": -1 } ] } ]"""), "waves[1].enemies[0].count", "must be 0 or more, not -1" },
        { Level(5, """[ { "enemies": [ { "enemyConfig": "", "count": 1 } ] } ]"""), "waves[0].enemies[0].enemyConfig", "enemy kind" },
        { Level(5, """[ null ]"""), "waves[0]", "empty" },
    };

    [Theory]
    [MemberData(nameof(BadLevels))]
    public void A_faulty_level_refuses_to_load_naming_its_field(string json, string field, string problem)
    {
        var catalog = new AssetCatalog();
        var error = Assert.Throws<ConfigException>(() => catalog.LoadTexts(FourLevels().Append(("LevelConfigSO", "Bad", json))));

        // The path is built from the asset type and name given to LoadTexts, so the error leads to
        // a file even though none was read.
        Assert.Equal("Config/LevelConfigSO/Bad.json", error.File);
        Assert.Equal(field, error.Field);
        Assert.Contains(problem, error.Problem);
    }

    /// <summary>
    /// Apart from the first row, each list has four or more entries, so the length rule cannot be
    /// what refuses it. Twin repeats the id of L2, and L9 is a name no level has.
    /// </summary>
    public static TheoryData<string, string> BadSequences => new()
    {
        { """{ "levels": [ "L1", "L2", "L3" ] }""", "at least 4" },
        { """{ "levels": [ "L1", "L2", "L3", "L4", "Twin" ] }""", "level id 2" },
        { """{ "levels": [ "L1", "L2", null, "L4" ] }""", "empty" },
        { """{ "levels": [ "L1", "L2", "L3", "L9" ] }""", "L9" },
    };

    [Theory]
    [MemberData(nameof(BadSequences))]
    public void A_faulty_sequence_refuses_to_load(string json, string problem)
    {
        var catalog = new AssetCatalog();
        // Twin is loaded in every row, and yet the error lies in the sequence file: two levels may
        // share an id until one sequence lists both.
        var sources = FourLevels().Append(("LevelConfigSO", "Twin", Level(2))).Append(("LevelSequenceConfigSO", "Bad", json));
        var error = Assert.Throws<ConfigException>(() => catalog.LoadTexts(sources));

        Assert.Equal("Config/LevelSequenceConfigSO/Bad.json", error.File);
        Assert.Contains(problem, error.Message);
    }

    [Fact]
    public void The_shipped_road_has_at_least_five_zones_of_like_strength_with_bosses_now_and_then()
    {
        var sequence = ShippedAssets.Load().Get<LevelSequenceConfigSO>(AssetKeys.LEVEL_SEQUENCE);
        // Sorting by id means the next checks prove that the ids run from 1 without gap or repeat,
        // whatever order the sequence lists them in.
        var levels = sequence.Levels.Select(l => l!.Value).OrderBy(l => l.LevelId).ToList();

        // Ten levels make a zone on the first pass.
        Assert.True(levels.Count >= 50, $"{levels.Count} levels");
        Assert.Equal(Enumerable.Range(1, levels.Count), levels.Select(l => l.LevelId));
        Assert.All(levels, l => Assert.InRange(l.Waves.Count, 2, 3));

        var kinds = levels.SelectMany(l => l.Waves).SelectMany(w => w.Enemies).Select(e => e.EnemyConfig).ToHashSet();
        Assert.Subset(EnemyKinds.ToHashSet(), kinds);
        // Together with the subset check above, equal counts mean that the shipped levels use
        // exactly the eight known kinds.
        Assert.Equal(EnemyKinds.Length, kinds.Count);

        bool IsBossLevel(LevelConfigSO l) => l.Waves.Any(w => w.Enemies.Any(e => Bosses.Contains(e.EnemyConfig)));
        for (int zone = 0; zone < 5; zone++)
        {
            // Zone 0 is levels 1 to 10 and zone 4 is levels 41 to 50. The length check above
            // ensures that each slice is full.
            var zoneLevels = levels.Skip(zone * 10).Take(10).ToList();
            int bossLevels = zoneLevels.Count(IsBossLevel);
            Assert.InRange(bossLevels, 1, 3);
            // A boss closes the zone.
            Assert.True(IsBossLevel(zoneLevels[^1]), $"zone {zone + 1} ends without a boss");
        }
        // The growth per level completed is the climb: no zone fields far more or fewer enemies than
        // the first, so the replay from the fourth level is no easier than the zone it follows.
        double Average(IEnumerable<LevelConfigSO> ls) => ls.Average(l => l.Waves.Sum(w => w.TotalCount));
        double first = Average(levels.Take(10));
        // The first zone is the yardstick for the other four. If its levels average 20 enemies
        // over all their waves, each later zone must average between 12 and 28.
        for (int zone = 1; zone < 5; zone++)
            Assert.InRange(Average(levels.Skip(zone * 10).Take(10)), 0.6 * first, 1.4 * first);
    }
}
