using AnvilRider.Game.Data;
using AnvilRider.Game.EconomyServices;
using AnvilRider.Game.Items;
using AnvilRider.Game.Pooling;

namespace AnvilRider.Game.Units;

public enum UnitSide
{
    Player = 0,
    Enemy = 1,
}

public enum EnemyType
{
    None = 0,
    Ground = 1,
    Flying = 2,
}

public enum UnitStateType
{
    Idle = 0,
    Dead = 1,
    Move = 2,
    /// <summary>Declared; no state of this type is entered.</summary>
    Victory = 3,
}

/// <summary>One kind of unit: the hero, a mount or an enemy kind. Also the pool data of its pool.</summary>
public sealed class UnitConfigSO : ConfigAsset, IPoolData, IPoolSource
{
    /// <summary>The unit's scene object template; its name is the pool key.</summary>
    public TemplateRef? Unit { get; init; }
    public int InitialPoolSize { get; init; } = 5;
    public bool IsBoss { get; init; }
    public EnemyType EnemyType { get; init; } = EnemyType.None;
    public float MoveSpeed { get; init; }
    public float HP { get; init; }
    public AssetRef<WeaponConfigSO>? BaseWeaponConfig { get; init; }
    public CraftCurrencyType PriceType { get; init; } = CraftCurrencyType.Coins;
    public int PriceCount { get; init; }
    public SpriteRef? Sprite { get; init; }

    /// <summary>Which model the unit's body is built from.</summary>
    public string ModelKey { get; init; } = string.Empty;

    /// <summary>Radius of the body's sphere collider, before the model's scale.</summary>
    public float ColliderRadius { get; init; } = 0.5f;

    /// <summary>Height of the collider's centre above the unit's root (flying units hover higher).</summary>
    public float ColliderHeight { get; init; } = 0.5f;

    /// <summary>Height of the unit's root above the road when it is placed (flying kinds hover).</summary>
    public float HoverHeight { get; init; }

    public string UnitPoolKey => Unit?.Key ?? string.Empty;

    string IPoolSource.PoolKey => UnitPoolKey;
    TemplateRef? IPoolSource.PoolTemplate => Unit;
    int IPoolSource.PoolInitialSize => InitialPoolSize;
    IPoolData? IPoolSource.PoolData => this;

    /// <summary>Sizes the physics can hold, speeds the road can show, a body that can die and a price that is paid, not earned.</summary>
    public static readonly IReadOnlyList<ConfigRule<UnitConfigSO>> Rules = new[]
    {
        new("colliderRadius", u => u.ColliderRadius, 0, 50, AboveMin: true),
        ConfigRules.Between<UnitConfigSO>("colliderHeight", u => u.ColliderHeight, 0, 50),
        ConfigRules.Between<UnitConfigSO>("hoverHeight", u => u.HoverHeight, 0, 100),
        ConfigRules.Between<UnitConfigSO>("moveSpeed", u => u.MoveSpeed, 0, 1000),
        ConfigRules.Above<UnitConfigSO>("hp", u => u.HP, 0),
        ConfigRules.AtLeast<UnitConfigSO>("priceCount", u => u.PriceCount, 0),
        ConfigRules.AtLeast<UnitConfigSO>("initialPoolSize", u => u.InitialPoolSize, 0),
    };

    protected internal override void OnLoaded(AssetLoadContext context)
    {
        ConfigRules.Check(this, Rules, context);
        if (string.IsNullOrWhiteSpace(ModelKey)) context.Fail("modelKey", "every unit needs the key of its model.");
        if (BaseWeaponConfig == null) context.Fail("baseWeaponConfig", "every unit needs a weapon to fight with.");
        if (EnemyType == EnemyType.Flying && HoverHeight <= 0f) context.Fail("hoverHeight", "a flying kind needs a height above the road.");
        if (EnemyType != EnemyType.Flying && HoverHeight != 0f) context.Fail("hoverHeight", "only flying kinds hover.");
    }
}
