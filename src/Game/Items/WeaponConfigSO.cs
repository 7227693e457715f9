using AnvilRider.Game.Data;
using AnvilRider.Game.Pooling;
using AnvilRider.Game.Units;

namespace AnvilRider.Game.Items;

/// <summary>How a unit attacks: the visual, the base numbers, the projectile, the hit effect, the attack model.</summary>
public sealed class WeaponConfigSO : ConfigAsset, IPoolData, IPoolSource
{
    /// <summary>The weapon's visual model, copied into the scene by the pool.</summary>
    public TemplateRef? Weapon { get; init; }
    public int InitialPoolSize { get; init; } = 3;
    public WeaponStats BaseStats { get; init; } = new();
    /// <summary>Key of the projectile configuration, for ranged weapons.</summary>
    public string? ProjectileConfig { get; init; }
    /// <summary>Key of the hit effect's particle configuration.</summary>
    public string? HitParticle { get; init; }

    /// <summary>The hit effect, resolved from <see cref="HitParticle"/> at load; its pool is named after its template.</summary>
    [System.Text.Json.Serialization.JsonIgnore]
    public Particles.ParticleConfigSO? HitParticleConfig { get; set; }
    public AttackModel AttackModel { get; init; } = AttackModel.Warrior;

    /// <summary>The pool key of the visual: the template's name, or empty when there is none.</summary>
    public string WeaponPoolKey => Weapon?.Key ?? string.Empty;

    string IPoolSource.PoolKey => WeaponPoolKey;
    TemplateRef? IPoolSource.PoolTemplate => Weapon;
    int IPoolSource.PoolInitialSize => InitialPoolSize;
    IPoolData? IPoolSource.PoolData => this;

    /// <summary>How a ranged weapon looks when it shoots.</summary>
    public WeaponType WeaponType { get; init; } = WeaponType.Bow;

    /// <summary>Checked once the base stats are known to be there.</summary>
    public static readonly IReadOnlyList<ConfigRule<WeaponConfigSO>> Rules = new[]
    {
        ConfigRules.AtLeast<WeaponConfigSO>("initialPoolSize", w => w.InitialPoolSize, 0),
        ConfigRules.AtLeast<WeaponConfigSO>("baseStats.damage", w => w.BaseStats.Damage, 0),
        ConfigRules.AtLeast<WeaponConfigSO>("baseStats.cooldown", w => w.BaseStats.Cooldown, 0),
        ConfigRules.AtLeast<WeaponConfigSO>("baseStats.attackRange", w => w.BaseStats.AttackRange, 0),
    };

    protected internal override void OnLoaded(AssetLoadContext context)
    {
        // Every weapon instance copies these; a file that blanks them would fail much later.
        if (BaseStats == null) context.Fail("baseStats", "the base stats are missing.");
        ConfigRules.Check(this, Rules, context);
        if (!string.IsNullOrEmpty(HitParticle))
            HitParticleConfig = context.Catalog.TryGet<Particles.ParticleConfigSO>(HitParticle)
                ?? throw context.Fail("hitParticle", $"no ParticleConfigSO is named '{HitParticle}'.");
        if (AttackModel != AttackModel.Warrior && Weapon == null && ProjectileConfig == null && WeaponType != WeaponType.Laser)
            context.Fail("projectileConfig", "a ranged or explosive weapon needs a projectile unless it is a laser.");
        if (string.IsNullOrEmpty(ProjectileConfig)) return;
        Projectile = context.Catalog.TryGet<Units.Projectiles.ProjectileConfigSO>(ProjectileConfig)
            ?? throw context.Fail("projectileConfig", $"no ProjectileConfigSO is named '{ProjectileConfig}'.");
    }

    /// <summary>The projectile this weapon fires, resolved from <see cref="ProjectileConfig"/> at load.</summary>
    [System.Text.Json.Serialization.JsonIgnore]
    public Units.Projectiles.ProjectileConfigSO? Projectile { get; set; }
}

/// <summary>Base damage, cooldown and range of a weapon.</summary>
public sealed class WeaponStats
{
    public float Damage { get; set; }
    public float Cooldown { get; set; }
    public float AttackRange { get; set; }

    public WeaponStats Clone() => new() { Damage = Damage, Cooldown = Cooldown, AttackRange = AttackRange };
}

public enum WeaponType
{
    Bow = 0,
    Gun = 1,
    Laser = 2,
    /// <summary>Held in the hand and thrown: it leaves with each shot and a new one grows back.</summary>
    Throw = 3,
}
