using AnvilRider.Game.Data;
using AnvilRider.Game.Pooling;

namespace AnvilRider.Game.Particles;

/// <summary>A pooled hit effect: its template, how long a copy stays out and how many are made up front.</summary>
public sealed class ParticleConfigSO : ConfigAsset, IPoolData, IPoolSource
{
    public TemplateRef? Particle { get; init; }

    /// <summary>Seconds a copy stays out before it sends itself back.</summary>
    public float Lifetime { get; init; } = 1.5f;

    public int InitialPoolSize { get; init; } = 5;

    /// <summary>The template's name; empty without a template.</summary>
    public string ParticlePoolKey => Particle?.Key ?? string.Empty;

    string IPoolSource.PoolKey => ParticlePoolKey;
    TemplateRef? IPoolSource.PoolTemplate => Particle;
    int IPoolSource.PoolInitialSize => InitialPoolSize;
    IPoolData? IPoolSource.PoolData => this;

    /// <summary>A copy with no lifetime never goes back to its pool.</summary>
    public static readonly IReadOnlyList<ConfigRule<ParticleConfigSO>> Rules = new[]
    {
        ConfigRules.Above<ParticleConfigSO>("lifetime", p => p.Lifetime, 0),
        ConfigRules.AtLeast<ParticleConfigSO>("initialPoolSize", p => p.InitialPoolSize, 0),
    };

    protected internal override void OnLoaded(AssetLoadContext context) => ConfigRules.Check(this, Rules, context);
}
