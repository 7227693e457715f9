using AnvilRider.Game.Data;
using AnvilRider.Game.Items;
using AnvilRider.Game.Units;

namespace AnvilRider.Game.Pooling;

/// <summary>What the pool manager prepares at scene start, in registration order.</summary>
public sealed class PoolSettingsSO : ConfigAsset
{
    public List<AssetRef<PoolConfigSO>> UIPools { get; init; } = new();
    public List<AssetRef<UnitConfigSO>> UnitConfigs { get; init; } = new();
    public List<AssetRef<WeaponConfigSO>> WeaponConfigs { get; init; } = new();
    public List<AssetRef<Units.Projectiles.ProjectileConfigSO>> ProjectileConfigs { get; init; } = new();
    public List<AssetRef<Particles.ParticleConfigSO>> ParticleConfigs { get; init; } = new();
}

/// <summary>A pool for a template that has no configuration class of its own.</summary>
public sealed class PoolConfigSO : ConfigAsset, IPoolSource
{
    public TemplateRef? Prefab { get; init; }

    /// <summary>Handed to the copies as their pool data when it is one (an <see cref="IPoolData"/>).</summary>
    public string? Config { get; init; }

    public int InitialSize { get; init; } = 5;

    /// <summary>The pool data resolved at load: a configuration asset of any type under the key, if it is pool data.</summary>
    [System.Text.Json.Serialization.JsonIgnore]
    public IPoolData? ConfigData { get; internal set; }

    string IPoolSource.PoolKey => Prefab?.Key ?? string.Empty;
    TemplateRef? IPoolSource.PoolTemplate => Prefab;
    int IPoolSource.PoolInitialSize => InitialSize;
    IPoolData? IPoolSource.PoolData => ConfigData;

    /// <summary>An empty pool grows on demand, so only a negative size is unplayable.</summary>
    public static readonly IReadOnlyList<ConfigRule<PoolConfigSO>> Rules = new[]
    {
        ConfigRules.AtLeast<PoolConfigSO>("initialSize", p => p.InitialSize, 0),
    };

    protected internal override void OnLoaded(AssetLoadContext context)
    {
        ConfigRules.Check(this, Rules, context);
        if (Config == null) return;
        foreach (var type in AssetCatalog.KnownTypes.Values)
        {
            if (!typeof(IPoolData).IsAssignableFrom(type)) continue;
            var method = typeof(AssetCatalog).GetMethod(nameof(AssetCatalog.TryGet))!.MakeGenericMethod(type);
            if (method.Invoke(context.Catalog, new object[] { Config }) is IPoolData data)
            {
                ConfigData = data;
                return;
            }
        }
    }
}
