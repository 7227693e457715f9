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
using AnvilRider.Game.OfflineEarning;
using AnvilRider.Game.PlayerPower;
using AnvilRider.Game.Pooling;
using AnvilRider.Game.Tier;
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
    public const string STATISTICS_DIALOG_CONFIG = "StatisticsDialog";
    public const string BOOK_DIALOG_CONFIG = "ForgeBookDialog";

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
        pools.Templates.Add(PriceIcon.CreateTemplate());
        WorldTemplates.AddTo(pools.Templates, models);
        var (composite, spawner) = BuildUnits(world, assets, pools, new ModelUnitFactory(models), scenery.Rig);
        composite.WorldSpeed = scenery.Speed;
        var stacker = world.CreateObject("HealthBarStacker").AddComponent<AnvilRider.Game.Effects.HealthBarStacker>();
        stacker.PairBar = composite.SharedHealth?.HealthBar as AnvilRider.Game.Effects.HealthBarPresenter;
        var levelManager = world.CreateObject("LevelManager").AddComponent<LevelManager>();
        levelManager.LevelConfigs = assets.Get<LevelSequenceConfigSO>(AssetKeys.LEVEL_SEQUENCE);
        levelManager.EnemyWaveSpawner = spawner;
        levelManager.UnitComposite = composite;
        levelManager.MaterialsSettings = look != null ? new SceneLevelLook(look, world.Look) : new NullLevelLook();
        installer.LevelManager = levelManager;
        installer.TutorialManager = world.CreateObject("TutorialManager").AddComponent<TutorialManager>();

        // The screen canvas. Later children draw on top: the black cover first, then the HUD (its
        // buttons, then the craft panel's layer and the tutorial's cover), the dialogs, the tutorial's hand, the
        // loading screen and the save notice last.
        var ui = world.CreateCanvas("UI").GameObject;
        var hud = HudLayout.Build(ui);
        // The battle's words draw over the black cover and under the HUD.
        BattleAnnouncer.Build(ui).Transform.SiblingIndex = 1;
        installer.UiManager = hud.Manager;
        installer.TierNotificationView = hud.TierBadge;
        installer.OfflineNotificationView = hud.OfflineBadge;
        hud.PowerLabel.GameObject.AddComponent(new PlayerPowerView { PowerText = hud.PowerLabel });
        // The craft panel sits in the HUD's own layer, under the tutorial's cover.
        var tierVisuals = assets.Get<TierVisualDatabaseSO>(AssetKeys.TIER_VISUALS);
        var craftPanel = CraftPanelLayout.Build(hud.CraftPanelLayer,
            hammerCounter: hud.HudLayer.Transform.Find(HudLayout.HAMMER_COUNTER),
            tierVisuals: CraftTierLooks.Cached(t => tierVisuals.Get(t, world.Log) is { } v ? (v.BackSprite, v.BackColor, v.GlowColor) : null));
        AnvilRider.Game.UI.Comforts.ComfortsLayout.BuildButtons(hud.ButtonLayer);
        AnvilRider.Game.Records.RecordsLayout.BuildButtons(hud.ButtonLayer);
        ui.AddComponent<AnvilRider.Game.UI.Comforts.KeyboardShortcuts>();
        installer.DialogManager = DialogLayer.Build(ui, new[]
        {
            assets.Get<DialogConfigSO>(TIER_DIALOG_CONFIG), assets.Get<DialogConfigSO>(SETTINGS_DIALOG_CONFIG), assets.Get<DialogConfigSO>(KEYS_DIALOG_CONFIG),
            assets.Get<DialogConfigSO>(STATISTICS_DIALOG_CONFIG), assets.Get<DialogConfigSO>(BOOK_DIALOG_CONFIG),
        });
        hud.Manager.OfflineEarningDialog = OfflineEarningDialogLayout.Build(installer.DialogManager.GameObject);
        // The forge's own coin label, beside its price: the HUD's counter lies under the dimming.
        hud.Manager.CoinLabCounterText = installer.DialogManager.Presenter?.TierDialog?.UpgradePanel?.BalanceText;

        var hand = TutorialLayout.Build(ui);
        var tutorial = installer.TutorialManager;
        tutorial.HandContainer = hand.Container;
        tutorial.HandUp = hand.HandUp;
        tutorial.HandDown = hand.HandDown;
        tutorial.Blackout = hud.TutorialCover;
        tutorial.DialogLayer = installer.DialogManager.GameObject;
        tutorial.OfflineDialogButtonContainer = hud.OfflineButtonHolder;
        tutorial.HandPaths = assets.Get<TutorialHandPathsSO>(AssetKeys.TUTORIAL_HAND_PATHS);
        tutorial.CraftChoicePending = () => craftPanel.IsAwaitingChoice;

        LoadingScreenLayout.Build(ui);
        SaveNotice.Build(ui);
        // Last, so a note draws over the dialogs' blackouts (and keeps clear of their buttons).
        AnvilRider.Game.UI.Comforts.AutoSellNote.Build(AnvilRider.Game.UI.Comforts.ScreenNote.Build(ui));

        installer.CraftSettings = assets.Get<CraftSettingsSO>(AssetKeys.CRAFT_SETTINGS);
        installer.ItemDatabase = assets.Get<ItemDatabaseSO>(AssetKeys.ITEM_DATABASE);
        installer.MountDatabase = assets.Get<MountDatabaseSO>(AssetKeys.MOUNT_DATABASE);
        installer.SlotsList = assets.Get<CraftSlotsListSO>(AssetKeys.CRAFT_SLOTS);
        installer.SellCoinsFormula = assets.Get<SellCoinsFormulaSO>(AssetKeys.SELL_COINS_FORMULA);
        installer.TierVisuals = tierVisuals;

        extend?.Invoke(world);
    }

    public const string HERO_CONFIG = "Hero";
    public const string STARTING_MOUNT = "Dino";

    // The unit and projectile templates, the hero, the pair's controller and the wave spawner.
    private static (UnitCompositeController, EnemyWaveSpawner) BuildUnits(World world, AssetCatalog assets, PoolManager pools, IUnitModelFactory models, Transform follow)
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

        // The camera rig and the spawn points ride along with the mount; the view keeps the mount
        // in its left third, so the enemies walk in from the right.
        follow.Position = new Vector3(RIG_X, 0f, 0f);
        var mountPoint = world.CreateObject("MountSpawnPoint");
        mountPoint.Transform.Position = MOUNT_POSITION;

        var units = world.CreateObject("Units");
        var health = units.AddComponent<SharedHealthController>();
        // The shared bar follows its own object, which the pair's controller seats above the rider.
        var bar = BattleWidgets.BuildHealthBar(units, 0f, enemy: false);
        var anchor = bar.GetComponent<WorldAnchoredUI>()!;
        anchor.Target = null;
        anchor.WorldOffset = Vector3.Zero;
        health.HealthBar = bar;
        var composite = units.AddComponent<UnitCompositeController>();
        composite.Hero = hero.GetComponent<HeroPresenter>();
        composite.MountSpawnPoint = mountPoint.Transform;
        composite.SharedHealth = health;
        composite.FollowRoot = follow;

        var spawner = units.AddComponent<EnemyWaveSpawner>();
        // Our models stand on their root, bosses included.
        spawner.GroundLift = 0f;
        spawner.BossHeight = 0f;
        foreach (float x in SPAWN_XS)
        {
            var point = world.CreateObject("EnemySpawnPoint");
            // A miss of the road drops 1.2 below the point: that is the road's top.
            point.Transform.Position = new Vector3(x, EnemyWaveSpawner.MISS_DROP, 0f);
            point.Transform.SetParent(follow, worldPositionStays: true);
            spawner.EnemySpawnPoints.Add(point.Transform);
        }
        return (composite, spawner);
    }

    private static readonly Vector3 MOUNT_POSITION = new(-2.5f, 0f, 0f);
    // Ahead of the mount, inside the view, far enough apart that a wave arrives in a stream.
    private static readonly float[] SPAWN_XS = { RIG_X + 7f, RIG_X + 9.5f };
    private const float RIG_X = 0.6f;
}
