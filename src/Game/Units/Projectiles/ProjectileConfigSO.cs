using AnvilRider.Game.Data;
using AnvilRider.Game.Pooling;
using AnvilRider.Platform.Core;

namespace AnvilRider.Game.Units.Projectiles;

/// <summary>One kind of projectile: its template, flight and blast. Also the pool data of its pool.</summary>
public sealed class ProjectileConfigSO : ConfigAsset, IPoolData, IPoolSource
{
    /// <summary>The projectile's template; its name is the pool key.</summary>
    public TemplateRef? Projectile { get; init; }
    /// <summary>Key of the particle configuration of the effect shown at the target on hit.</summary>
    public string? HitParticle { get; init; }

    /// <summary>The hit effect, resolved from <see cref="HitParticle"/> at load; its pool is named after its template.</summary>
    [System.Text.Json.Serialization.JsonIgnore]
    public Particles.ParticleConfigSO? HitParticleConfig { get; set; }
    public float Speed { get; init; }
    public float Lifetime { get; init; }
    public float ExplosionRadius { get; init; }
    public bool HasExplosion { get; init; }
    public int InitialPoolSize { get; init; } = 5;
    public SpriteRef? Sprite { get; init; }

    /// <summary>How the stand-in body looks: its colour and radius.</summary>
    public string Color { get; init; } = "#F4E3B0";
    public float Radius { get; init; } = 0.15f;

    public string ProjectilePoolKey => Projectile?.Key ?? string.Empty;

    string IPoolSource.PoolKey => ProjectilePoolKey;
    TemplateRef? IPoolSource.PoolTemplate => Projectile;
    int IPoolSource.PoolInitialSize => InitialPoolSize;
    IPoolData? IPoolSource.PoolData => this;

    /// <summary>A projectile without speed never arrives; one without lifetime never goes back to its pool.</summary>
    public static readonly IReadOnlyList<ConfigRule<ProjectileConfigSO>> Rules = new[]
    {
        ConfigRules.Above<ProjectileConfigSO>("speed", p => p.Speed, 0),
        ConfigRules.Above<ProjectileConfigSO>("lifetime", p => p.Lifetime, 0),
        ConfigRules.Above<ProjectileConfigSO>("radius", p => p.Radius, 0),
        ConfigRules.AtLeast<ProjectileConfigSO>("explosionRadius", p => p.ExplosionRadius, 0),
        ConfigRules.AtLeast<ProjectileConfigSO>("initialPoolSize", p => p.InitialPoolSize, 0),
    };

    protected internal override void OnLoaded(AssetLoadContext context)
    {
        if (Projectile == null) context.Fail("projectile", "every projectile needs its template.");
        ConfigRules.Check(this, Rules, context);
        if (HasExplosion && ExplosionRadius <= 0f) context.Fail("explosionRadius", "a blast needs a radius above 0.");
        if (!string.IsNullOrEmpty(HitParticle))
            HitParticleConfig = context.Catalog.TryGet<Particles.ParticleConfigSO>(HitParticle)
                ?? throw context.Fail("hitParticle", $"no ParticleConfigSO is named '{HitParticle}'.");
        try { Platform.Core.Color.FromHex(Color); }
        catch (Exception) { context.Fail("color", $"'{Color}' is not a colour like #RRGGBB."); }
    }
}
