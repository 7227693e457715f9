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

    protected internal override void OnLoaded(AssetLoadContext context)
    {
        if (!(Lifetime > 0f)) context.Fail("lifetime", "must be above 0 seconds.");
        if (InitialPoolSize < 0) context.Fail("initialPoolSize", "cannot be negative.");
    }
}
