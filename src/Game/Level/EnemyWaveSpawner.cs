using System.Numerics;
using AnvilRider.Game.Data;
using AnvilRider.Game.Pooling;
using AnvilRider.Game.Units;
using AnvilRider.Platform.Core;
using AnvilRider.Platform.Logging;
using AnvilRider.Platform.Physics;
using AnvilRider.Platform.Randomness;

namespace AnvilRider.Game.Level;

/// <summary>
/// Places a wave's enemies: each at a random spawn point, on the road found below a random lane
/// near it, taken from the enemy kind's pool.
/// </summary>
public sealed class EnemyWaveSpawner : Behaviour, IEnemyWaveSpawner
{
    public const float LANE_MIN = 0.7f;
    public const float LANE_MAX = 2.05f;
    public const float RAY_LIFT = 10f;
    public const float RAY_LENGTH = 20f;
    public const float SIDE_OFFSET = 2.5f;
    public const float BOSS_HEIGHT = -1.75f;
    public const float BOSS_LANE_MIN = 0.9f;
    public const float BOSS_LANE_MAX = 1.9f;
    public const float FLYING_BASE_HEIGHT = 0.1f;
    public const float MISS_DROP = 1.2f;

    private IPoolService? _pool;
    private IRandom? _random;
    private AssetCatalog? _assets;
    private ILog? _log;
    private int _roadMask;

    /// <summary>Where enemies enter; scene data.</summary>
    public List<Transform> EnemySpawnPoints { get; } = new();

    /// <summary>How far above the road surface a walking enemy's root stands (its model's pivot).</summary>
    public float GroundLift { get; set; } = 0.4f;

    /// <summary>A boss stands this far below the road surface (its big model's pivot).</summary>
    public float BossHeight { get; set; } = BOSS_HEIGHT;

    public void Construct(IPoolService pool, IRandom random, AssetCatalog assets, ILog log)
    {
        _pool = pool;
        _random = random;
        _assets = assets;
        _log = log;
    }

    protected override void OnAwake() => _roadMask = PhysicsLayers.Mask(UnitTemplates.ROAD_LAYER_NAME);

    public void SpawnWave(WaveConfig waveConfig)
    {
        if (_pool == null || _random == null) return;
        var entries = waveConfig.Enemies;
        for (int e = 0; e < entries.Count; e++)
        {
            var entry = entries[e];
            var config = _assets?.TryGet<UnitConfigSO>(entry.EnemyConfig);
            for (int i = 0; i < entry.Count; i++)
            {
                if (config == null) continue;
                if (EnemySpawnPoints.Count == 0)
                {
                    _log?.Error(string.Format("EnemyWaveSpawner: No spawn points for {0}", config.EnemyType));
                    continue;
                }
                var point = EnemySpawnPoints[_random.RandomRangeInt(0, EnemySpawnPoints.Count)];
                // A copy that is not an enemy goes straight back with a warning rather than standing idle on the road.
                _pool.TryGetFromPool<IEnemyPresenter>(config.UnitPoolKey, SpawnPosition(point, config), Quaternion.Identity, out _, _log);
            }
        }
    }

    /// <summary>Where an enemy of that kind enters near that point (random draws: lane, then side offset, then a boss's depth).</summary>
    public Vector3 SpawnPosition(Transform point, UnitConfigSO config)
    {
        var p = point.Position;
        float lane = _random!.RandomRangeFloat(LANE_MIN, LANE_MAX);
        // The ray's depth is the lane itself; the miss below adds the lane to the point's depth.
        var origin = new Vector3(p.X, p.Y + RAY_LIFT, lane);
        if (!PhysicsWorld.Of(World).Raycast(origin, -Vector3.UnitY, out var hit, RAY_LENGTH, _roadMask))
            return new Vector3(p.X, p.Y - MISS_DROP, p.Z + lane);
        float offset = _random.RandomRangeFloat(-SIDE_OFFSET, SIDE_OFFSET);
        var r = point.Right;
        float x = hit.Point.X + offset * r.X;
        if (config.IsBoss) return new Vector3(x, BossHeight + HoverOf(config), _random.RandomRangeFloat(BOSS_LANE_MIN, BOSS_LANE_MAX));
        float y = config.EnemyType == EnemyType.Flying
            ? FLYING_BASE_HEIGHT + config.HoverHeight
            : hit.Point.Y + offset * r.Y + GroundLift;
        return new Vector3(x, y, hit.Point.Z + offset * r.Z);
    }

    private static float HoverOf(UnitConfigSO config) => config.EnemyType == EnemyType.Flying ? config.HoverHeight : 0f;
}
