using System.Numerics;
using AnvilRider.Platform.Animation;
using AnvilRider.Platform.Core;
using AnvilRider.Platform.Physics;
using AnvilRider.Platform.Rendering;

namespace AnvilRider.Game.Units;

public enum UnitRole
{
    Hero = 0,
    Mount = 1,
    Enemy = 2,
}

/// <summary>
/// The scene object of a unit kind: presenter, animator, kinematic body that only moves along x,
/// sphere collider, and the model built from the config's model key as the root's first child.
/// </summary>
public static class UnitTemplates
{
    /// <summary>The physics layer of every unit.</summary>
    public const int UNITS_LAYER = 9;
    public const string UNITS_LAYER_NAME = "Units";
    public const int ROAD_LAYER = 8;
    public const string ROAD_LAYER_NAME = "Road";

    static UnitTemplates() => DefineLayers();

    public static void DefineLayers()
    {
        PhysicsLayers.Define(ROAD_LAYER, ROAD_LAYER_NAME);
        PhysicsLayers.Define(UNITS_LAYER, UNITS_LAYER_NAME);
    }

    /// <summary>The role a config plays: enemy kinds have a ground or flying type; "Hero" is the hero; the rest are mounts.</summary>
    public static UnitRole RoleOf(UnitConfigSO config) =>
        config.EnemyType != EnemyType.None ? UnitRole.Enemy : config.ModelKey == "Hero" ? UnitRole.Hero : UnitRole.Mount;

    public static Template Create(UnitConfigSO config, IUnitModelFactory models)
    {
        var name = config.UnitPoolKey.Length > 0 ? config.UnitPoolKey : config.AssetKey;
        var role = RoleOf(config);
        return new Template(name, root => Build(root, config, role, models));
    }

    private static void Build(GameObject root, UnitConfigSO config, UnitRole role, IUnitModelFactory models)
    {
        root.Layer = UNITS_LAYER;
        models.BuildModel(config.ModelKey, root);
        var textPoint = root.Transform.Find(UnitModelParts.MODEL + "/" + UnitModelParts.TEXT_POINT);
        // A unit with a bar of its own shows its numbers under that bar (below); the hero shows none.
        if (role == UnitRole.Hero) (textPoint?.GameObject ?? root).AddComponent<TextPoint>();
        root.AddComponent(new Animator { Controller = UnitAnimations.Controller });
        // Units move only along the road: no gravity, no turning, no drift in height or depth.
        root.AddComponent(new PhysicsBody
        {
            IsKinematic = true,
            FreezePosition = BodyAxes.Y | BodyAxes.Z,
            FreezeRotation = BodyAxes.All,
        });
        root.AddComponent(new SphereCollider { Radius = config.ColliderRadius, Center = new Vector3(0f, config.ColliderHeight, 0f) });
        UnitPresenter presenter = role switch
        {
            UnitRole.Hero => root.AddComponent<HeroPresenter>(),
            UnitRole.Mount => root.AddComponent<MountPresenter>(),
            _ => root.AddComponent<EnemyPresenter>(),
        };
        presenter.Config = config;
        if (role == UnitRole.Enemy)
        {
            // An enemy keeps its one weapon for life, so the model is part of the enemy, not pooled.
            var hand = root.Transform.Find(UnitModelParts.MODEL + "/" + UnitModelParts.HAND);
            if (hand != null && config.BaseWeaponConfig?.Value is { WeaponPoolKey.Length: > 0 } weapon)
                models.BuildHeldWeapon(weapon.WeaponPoolKey, hand);
            AddDiePrice(root, config);
            // Over the collider's top; an enlarged model (the bosses) carries it over its head instead.
            float height = config.ColliderHeight + config.ColliderRadius + 0.45f;
            var model = root.Transform.Find(UnitModelParts.MODEL);
            if (textPoint != null && model != null && model.LocalScale.Y > 1f)
                height = Math.Max(height, textPoint.Position.Y - root.Transform.Position.Y + 0.35f);
            Effects.BattleWidgets.BuildHealthBar(root, height, enemy: true);
            NumberPoint(root, height);
        }
        if (role == UnitRole.Mount)
        {
            // Above the rider's head, where the pair's shared bar sits.
            float height = config.ColliderHeight + config.ColliderRadius + 1.5f;
            var point = root.CreateChild(HEALTH_BAR_POINT);
            point.Transform.LocalPosition = new Vector3(0f, height, -1f);
            NumberPoint(root, height);
        }
    }

    public const string NUMBER_POINT = "NumberPoint";

    // Where the unit's damage numbers start: on its body, under the bar hung at barHeight.
    private static void NumberPoint(GameObject root, float barHeight)
    {
        var point = root.CreateChild(NUMBER_POINT);
        point.Transform.LocalPosition = new Vector3(0f, Effects.BattleWidgets.NumberPointHeight(barHeight), 0f);
        point.AddComponent<TextPoint>();
    }

    public const string HEALTH_BAR_POINT = "HealthBarPoint";

    // The coin that rises from a dying enemy; after the model, which stays the root's first child.
    private static void AddDiePrice(GameObject root, UnitConfigSO config)
    {
        var price = root.CreateChild("DiePrice");
        price.Transform.LocalPosition = new Vector3(0f, config.ColliderHeight + config.ColliderRadius + 0.8f, -0.3f);
        var coin = price.CreateChild("Coin");
        coin.Transform.LocalScale = new Vector3(0.45f, 0.06f, 0.45f);
        coin.Transform.LocalEulerAngles = new Vector3(90f, 0f, 0f);
        var image = coin.AddComponent<MeshRenderer>().Set(PrimitiveMesh.Cylinder, CoinGold);
        price.AddComponent(new Enemies.EnemyDiePrice { Image = image });
    }

    private static readonly Color CoinGold = Color.FromHex("#F2C230");
}
