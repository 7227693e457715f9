/*
 * Tests how a wave turns into pool requests and where each enemy is placed. The constructor builds
 * a headless world with a road, three enemy kinds loaded from JSON and a spawner wired to fakes.
 * Point adds spawn points and Wave builds the wave; a test then calls SpawnWave or SpawnPosition
 * and reads what the pool or the log recorded. xUnit constructs the class anew for each case, so
 * queued draws, records and log entries do not carry over.
 */
using System.Numerics;
using AnvilRider.Game.Data;
using AnvilRider.Game.Level;
using AnvilRider.Game.Pooling;
using AnvilRider.Game.Units;
using AnvilRider.Platform.Core;
using AnvilRider.Platform.Hosting;
using AnvilRider.Platform.Logging;
using AnvilRider.Platform.Physics;
using AnvilRider.Platform.Randomness;

namespace AnvilRider.Tests.Game.Level;

public sealed class EnemyWaveSpawnerTests
{
    /// <summary>Hands out the queued draws in order, whatever the range.</summary>
    private sealed class Draws : IRandom
    {
        public Queue<float> Floats { get; } = new();
        public int RandomRangeInt(int lo, int hi) => lo;
        /// <summary>
        /// Falls back to the low end once the queue is empty, so a test that does not care about
        /// positions can leave it unfilled.
        /// </summary>
        public float RandomRangeFloat(float lo, float hi) => Floats.Count > 0 ? Floats.Dequeue() : lo;
        public float RandomValue => 0f;
    }

    private sealed class RecordingPool : IPoolService
    {
        public List<(string Key, Vector3 Position)> Taken { get; } = new();
        public List<string> Returned { get; } = new();
        /// <summary>
        /// What Get hands out, null unless a test sets it. With null the spawner has no object to
        /// set up, yet the request is still recorded.
        /// </summary>
        public GameObject? Hands { get; set; }
        public bool HasPool(string key) => true;
        public GameObject? Get(string key, Vector3 position, Quaternion rotation)
        {
            Taken.Add((key, position));
            return Hands;
        }
        /// <summary>
        /// Keeps the key and not the object, which is enough to see that a copy went back to the
        /// pool it came from.
        /// </summary>
        public void Return(string key, GameObject? obj) => Returned.Add(key);
        public void ReturnDelayed(string key, GameObject? obj, float delay) { }
    }

    private readonly CapturingLog _log = new();
    private readonly HeadlessHost _host;
    private readonly Draws _draws = new();
    private readonly RecordingPool _pool = new();
    private readonly AssetCatalog _assets = new();
    private readonly EnemyWaveSpawner _spawner;

    public EnemyWaveSpawnerTests()
    {
        _host = new HeadlessHost(_log);
        UnitTemplates.DefineLayers();
        var road = _host.World.CreateObject("Road");
        road.Layer = UnitTemplates.ROAD_LAYER;
        road.Transform.Position = new Vector3(0f, -0.5f, 0f);
        // The box is 1 high and centred at -0.5, so the road surface lies at height 0. It spans
        // -50 to 50 along the road and -2 to 2 in depth, and the expected positions below follow
        // from these edges.
        road.AddComponent(new BoxCollider { Size = new Vector3(100f, 1f, 4f) });
        string weapon = """{ "baseStats": { "damage": 1, "cooldown": 1, "attackRange": 1 } }""";
        // Each entry is asset type, name and JSON. The units name Fists as their weapon, so it is
        // loaded in the same batch.
        _assets.LoadTexts(new[]
        {
            ("WeaponConfigSO", "Fists", weapon),
            ("UnitConfigSO", "A", """{ "unit": "A", "modelKey": "A", "hp": 10, "enemyType": "Ground", "baseWeaponConfig": "Fists" }"""),
            ("UnitConfigSO", "B", """{ "unit": "B", "modelKey": "B", "hp": 10, "enemyType": "Flying", "hoverHeight": 2, "baseWeaponConfig": "Fists" }"""),
            ("UnitConfigSO", "Boss", """{ "unit": "Boss", "modelKey": "Boss", "hp": 10, "enemyType": "Ground", "isBoss": true, "baseWeaponConfig": "Fists" }"""),
        });
        _spawner = _host.World.CreateObject("Spawner").AddComponent<EnemyWaveSpawner>();
        _spawner.Construct(_pool, _draws, _assets, _log);
    }

    private Transform Point(Vector3 position, float turnDegrees = 0f)
    {
        var point = _host.World.CreateObject("Point");
        point.Transform.Position = position;
        // A turn about the depth axis tilts the point's right direction, along which the side
        // offset is applied.
        point.Transform.LocalEulerAngles = new Vector3(0f, 0f, turnDegrees);
        _spawner.EnemySpawnPoints.Add(point.Transform);
        return point.Transform;
    }

    private static WaveConfig Wave(params (string Key, int Count)[] entries) =>
        new() { Enemies = entries.Select(e => new EnemyWaveEntry { EnemyConfig = e.Key, Count = e.Count }).ToList() };

    [Fact]
    public void A_wave_takes_its_entries_in_order_and_a_count_of_zero_takes_nothing()
    {
        Point(new Vector3(10f, 0f, 0f));
        // The zero entry sits between two real ones, so the test also shows that it does not cut
        // the wave short.
        _spawner.SpawnWave(Wave(("A", 3), ("Boss", 0), ("B", 2)));
        Assert.Equal(new[] { "A", "A", "A", "B", "B" }, _pool.Taken.Select(t => t.Key));
    }

    /// <summary>
    /// The road surface is at 0, so a ground enemy stands at 0.4 and a flyer with hover height 2 at
    /// 2.1. Row one moves the point from x 10 by the offset 2 to 12 and takes the lane 1.5 as its
    /// depth. In the last row the lane 2.03 lies beyond the road's edge at 2, so the height comes
    /// from the point instead: 3 - 1.2 = 1.8.
    /// </summary>
    [Theory]
    // kind, point, turn of the point (degrees about depth), lane, side offset, boss depth → position
    [InlineData("A", 10f, 0f, 0f, 1.5f, 2f, 0f, 12f, 0.4f, 1.5f)]
    [InlineData("A", 10f, 0f, 90f, 1.5f, 2f, 0f, 10f, 2.4f, 1.5f)]       // the point's right runs up: the offset lifts
    [InlineData("B", 10f, 0f, 0f, 1.5f, -1f, 0f, 9f, 2.1f, 1.5f)]        // flying: a fixed 0.1 above its hover height
    [InlineData("Boss", 10f, 0f, 0f, 1.5f, 1f, 1.2f, 11f, -1.75f, 1.2f)] // a boss: its own depth and height
    [InlineData("A", 10f, 3f, 0f, 2.03f, 0f, 0f, 10f, 1.8f, 2.03f)]      // the lane misses the road: below the point, lane added to its depth
    public void Each_enemy_stands_on_the_road_below_a_random_lane_near_its_point(string kind, float x, float y, float turn,
        float lane, float offset, float bossDepth, float ex, float ey, float ez)
    {
        var point = Point(new Vector3(x, y, 0f), turn);
        // The queue ignores ranges, so the order matters: lane, then side offset, then boss depth.
        // Changing the order of draws in the spawner breaks these rows.
        foreach (var draw in new[] { lane, offset, bossDepth }) _draws.Floats.Enqueue(draw);

        var p = _spawner.SpawnPosition(point, _assets.Get<UnitConfigSO>(kind));

        Assert.Equal(ex, p.X, 3);
        Assert.Equal(ey, p.Y, 3);
        Assert.Equal(ez, p.Z, 3);
    }

    [Fact]
    public void Without_spawn_points_each_enemy_is_logged_and_none_is_taken()
    {
        _spawner.SpawnWave(Wave(("A", 2)));
        // The points are checked before the pool is asked, so no copy is taken that nobody would
        // place or return.
        Assert.Empty(_pool.Taken);
        // The message names the kind of enemy (its EnemyType), not the file it came from.
        Assert.Equal(2, _log.Errors.Count(e => e == "EnemyWaveSpawner: No spawn points for Ground"));
    }

    [Fact]
    public void A_pooled_copy_that_is_not_an_enemy_goes_straight_back_with_a_warning()
    {
        Point(new Vector3(10f, 0f, 0f));
        // A bare object without the enemy component. It has to go back under its own key, or the
        // pool would lose a copy with each spawn.
        _pool.Hands = _host.World.CreateObject("NotAnEnemy");
        _spawner.SpawnWave(Wave(("A", 1)));
        Assert.Equal(new[] { "A" }, _pool.Returned);
        Assert.Contains("Pooled object for key A does not contain component IEnemyPresenter", _log.Warnings);
    }
}
