using System.Numerics;
using AnvilRider.Game.Craft;
using AnvilRider.Game.Data;
using AnvilRider.Game.EconomyServices;
using AnvilRider.Game.Effects;
using AnvilRider.Game.Game;
using AnvilRider.Game.Installers;
using AnvilRider.Game.Items;
using AnvilRider.Game.Level;
using AnvilRider.Game.Managers;
using AnvilRider.Game.Models;
using AnvilRider.Game.PlayerPower;
using AnvilRider.Game.Pooling;
using AnvilRider.Game.Tutorial;
using AnvilRider.Game.UI;
using AnvilRider.Game.UI.CraftPanel;
using AnvilRider.Game.Units;
using AnvilRider.Game.Units.Health;
using AnvilRider.Game.Units.Mounts;
using AnvilRider.Game.Units.Projectiles;
using AnvilRider.Platform.Core;
using AnvilRider.Platform.Physics;
using AnvilRider.Platform.UI;
using AnvilRider.Platform.UI.Sprites;

namespace AnvilRider.Game.Scenes;

/// <summary>The one game scene: its managers, the installer that binds them, and the world.</summary>
public static class Location1Scene
{
    public const string TIER_DIALOG_CONFIG = "TierDialog";
    public const string SETTINGS_DIALOG_CONFIG = "SettingsDialog";
    public const string KEYS_DIALOG_CONFIG = "KeysDialog";

    public static void Build(World world, AssetCatalog assets, ModelBuilder models, Action<World>? extend)
    {
        var look = assets.TryGet<MaterialsSettings>(MaterialsSettings.ASSET_KEY);
        var scenery = WorldScenery.Build(world, models, look);

        var context = world.CreateObject("SceneContext");
        var installer = context.AddComponent<GameSceneInstaller>();

        installer.GameManager = world.CreateObject("GameManager").AddComponent<GameManager>();
        installer.GameManager.CameraController = scenery.CameraController;
        var pools = world.CreateObject("PoolManager").AddComponent<PoolManager>();
        pools.Settings = assets.Get<PoolSettingsSO>(AssetKeys.POOL_SETTINGS);
        installer.PoolManager = pools;
        pools.Templates.Add(FlyCoinsPrice.Template);
        WorldTemplates.AddTo(pools.Templates, models);
        var (composite, spawner) = BuildUnits(world, assets, pools, new ModelUnitFactory(models));
        composite.WorldSpeed = scenery.Speed;
        var levelManager = world.CreateObject("LevelManager").AddComponent<LevelManager>();
        levelManager.LevelConfigs = assets.Get<LevelSequenceConfigSO>(AssetKeys.LEVEL_SEQUENCE);
        levelManager.EnemyWaveSpawner = spawner;
        levelManager.UnitComposite = composite;
        levelManager.MaterialsSettings = look != null ? new SceneLevelLook(look, world.Look) : new NullLevelLook();
        installer.LevelManager = levelManager;
        installer.TutorialManager = world.CreateObject("TutorialManager").AddComponent<TutorialManager>();

        // The screen canvas. Later children draw on top: the dialog layer, the loading screen and the save notice stay last.
        var ui = world.CreateCanvas("UI").GameObject;
        installer.UiManager = ui.AddComponent<UIManager>();
        installer.TierNotificationView = ui.CreateChild("TierNotification").AddComponent<TierNotificationView>();
        installer.OfflineNotificationView = ui.CreateChild("OfflineNotification").AddComponent<OfflineNotificationView>();
        BuildForgeButton(ui);
        BuildPowerLabel(ui);
        CraftPanelLayout.Build(ui);
        AnvilRider.Game.UI.Comforts.ComfortsLayout.BuildButtons(ui);
        ui.AddComponent<AnvilRider.Game.UI.Comforts.KeyboardShortcuts>();
        AnvilRider.Game.UI.Comforts.AutoSellNote.Build(ui);
        installer.DialogManager = DialogLayer.Build(ui, new[]
        {
            assets.Get<DialogConfigSO>(TIER_DIALOG_CONFIG), assets.Get<DialogConfigSO>(SETTINGS_DIALOG_CONFIG), assets.Get<DialogConfigSO>(KEYS_DIALOG_CONFIG),
        });
        LoadingScreenLayout.Build(ui);
        SaveNotice.Build(ui);

        installer.CraftSettings = assets.Get<CraftSettingsSO>(AssetKeys.CRAFT_SETTINGS);
        installer.ItemDatabase = assets.Get<ItemDatabaseSO>(AssetKeys.ITEM_DATABASE);
        installer.MountDatabase = assets.Get<MountDatabaseSO>(AssetKeys.MOUNT_DATABASE);
        installer.SlotsList = assets.Get<CraftSlotsListSO>(AssetKeys.CRAFT_SLOTS);
        installer.SellCoinsFormula = assets.Get<SellCoinsFormulaSO>(AssetKeys.SELL_COINS_FORMULA);

        extend?.Invoke(world);
    }

    public const string HERO_CONFIG = "Hero";
    public const string STARTING_MOUNT = "Dino";

    // The unit and projectile templates, the hero, the pair's controller and the wave spawner.
    private static (UnitCompositeController, EnemyWaveSpawner) BuildUnits(World world, AssetCatalog assets, PoolManager pools, IUnitModelFactory models)
    {
        UnitTemplates.DefineLayers();
        foreach (var config in assets.All<UnitConfigSO>().OrderBy(c => c.AssetKey, StringComparer.Ordinal))
            if (UnitTemplates.RoleOf(config) != UnitRole.Hero) pools.Templates.Add(UnitTemplates.Create(config, models));
        foreach (var config in assets.All<ProjectileConfigSO>().OrderBy(c => c.AssetKey, StringComparer.Ordinal))
            pools.Templates.Add(ProjectileTemplates.Create(config));

        // The road's surface for ray casts and falling bodies: its top is y = 0, where units stand.
        var road = world.CreateObject("RoadCollider");
        road.Layer = UnitTemplates.ROAD_LAYER;
        road.Transform.Position = new Vector3(0f, -0.5f, 0f);
        road.AddComponent(new BoxCollider { Size = new Vector3(400f, 1f, 4f) });

        var hero = world.Instantiate(UnitTemplates.Create(assets.Get<UnitConfigSO>(HERO_CONFIG), models));

        // The camera and the spawn points ride along with the mount.
        var follow = world.CreateObject("BattleRig");
        // The view keeps the mount in its left part, so the enemies walk in from the right.
        follow.Transform.Position = new Vector3(RIG_X, 0f, 0f);
        var mountPoint = world.CreateObject("MountSpawnPoint");
        mountPoint.Transform.Position = MOUNT_POSITION;

        var units = world.CreateObject("Units");
        var health = units.AddComponent<SharedHealthController>();
        health.HealthBar = BoxHealthBar.Create(units, Vector3.Zero, 1.8f, Color.FromHex("#5BD16B"));
        var composite = units.AddComponent<UnitCompositeController>();
        composite.Hero = hero.GetComponent<HeroPresenter>();
        composite.MountSpawnPoint = mountPoint.Transform;
        composite.SharedHealth = health;
        composite.FollowRoot = follow.Transform;

        var spawner = units.AddComponent<EnemyWaveSpawner>();
        // Our models stand on their root, bosses included.
        spawner.GroundLift = 0f;
        spawner.BossHeight = 0f;
        foreach (float x in SPAWN_XS)
        {
            var point = world.CreateObject("EnemySpawnPoint");
            // A miss of the road drops 1.2 below the point: that is the road's top.
            point.Transform.Position = new Vector3(x, EnemyWaveSpawner.MISS_DROP, 0f);
            point.Transform.SetParent(follow.Transform, worldPositionStays: true);
            spawner.EnemySpawnPoints.Add(point.Transform);
        }
        return (composite, spawner);
    }

    private static readonly Vector3 MOUNT_POSITION = new(-2.5f, 0f, 0f);
    // Ahead of the mount, inside the view, far enough apart that a wave arrives in a stream.
    private static readonly float[] SPAWN_XS = { RIG_X + 7f, RIG_X + 9.5f };
    private const float RIG_X = 0.6f;

    // A plain label in the top area until the HUD places the power figure.
    private static void BuildPowerLabel(GameObject ui)
    {
        var element = UiBuild.Element(ui, "PlayerPower", UiBuild.Top, new Vector2(0f, -60f), new Vector2(420f, 80f));
        var view = element.AddComponent<PlayerPowerView>();
        view.PowerText = element.AddLabel("0", UiStyle.COUNTER_SIZE, UiStyle.Text, bold: true);
    }

    // Opens the forge dialog until the HUD's lab button takes its place.
    private static void BuildForgeButton(GameObject ui)
    {
        var button = UiBuild.PressButton(ui, "ForgeButton", SpriteLibrary.Panel, UiStyle.Ember,
            UiBuild.TopRight, new Vector2(-40f, -30f), new Vector2(240f, 110f));
        UiBuild.Stretched(button.GameObject, "Caption").AddLabel(DialogLayer.TIER_DIALOG_TITLE, UiStyle.BODY_SIZE, UiStyle.Text, bold: true);
        button.GameObject.AddComponent(new OpenDialogButton { Type = DialogType.Tier, Button = button });
    }
}
