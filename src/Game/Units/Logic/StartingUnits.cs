using System.Collections;
using System.Numerics;
using AnvilRider.Game.PlayerPower;
using AnvilRider.Platform.Core;

namespace AnvilRider.Game.Units;

/// <summary>
/// Puts the first units on the road: the mount from its pool with the hero in its saddle, and a
/// few enemies ahead, one frame after the pools are filled. Stands in until mounts and waves are
/// spawned by their own services.
/// </summary>
public sealed class StartingUnits : Behaviour
{
    private UnitWorld? _units;
    private IPlayerPowerService? _power;

    /// <summary>Set by the scene author.</summary>
    public HeroPresenter? Hero { get; set; }

    public UnitConfigSO? Mount { get; set; }

    public Vector3 MountPosition { get; set; } = new(-2.5f, 0f, 0f);

    /// <summary>Enemy kinds and where they stand; flying kinds hover at their config's height.</summary>
    public List<(UnitConfigSO Config, Vector3 Position)> Enemies { get; } = new();

    public MountPresenter? SpawnedMount { get; private set; }

    public List<EnemyPresenter> SpawnedEnemies { get; } = new();

    public void Construct(UnitWorld units, IPlayerPowerService power)
    {
        _units = units;
        _power = power;
    }

    protected override void OnStart() => StartRoutine(SpawnAfterPools());

    private IEnumerator SpawnAfterPools()
    {
        // The pools fill on their own first frame.
        yield return null;
        if (_units == null) yield break;
        if (Mount != null && _units.Pool.Get(Mount.UnitPoolKey, MountPosition, Quaternion.Identity) is { } mountObject)
        {
            SpawnedMount = mountObject.GetComponent<MountPresenter>();
            if (Hero != null)
            {
                var saddle = mountObject.Transform.Find(UnitModelParts.MODEL + "/" + UnitModelParts.SADDLE) ?? mountObject.Transform;
                Hero.Transform.SetParent(saddle, worldPositionStays: false);
                Hero.Transform.LocalPosition = Vector3.Zero;
                if (Hero.Config != null) _power?.SetBaseHPs(Hero.Config.HP, Mount.HP);
            }
        }
        foreach (var (config, position) in Enemies)
            if (_units.Pool.Get(config.UnitPoolKey, position + new Vector3(0f, config.HoverHeight, 0f), Quaternion.Identity)?.GetComponent<EnemyPresenter>() is { } enemy)
                SpawnedEnemies.Add(enemy);
    }
}
