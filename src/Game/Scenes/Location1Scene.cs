using System.Numerics;
using AnvilRider.Game.Craft;
using AnvilRider.Game.Data;
using AnvilRider.Game.EconomyServices;
using AnvilRider.Game.Installers;
using AnvilRider.Game.Items;
using AnvilRider.Game.Level;
using AnvilRider.Game.Managers;
using AnvilRider.Game.OfflineEarning;
using AnvilRider.Game.PlayerPower;
using AnvilRider.Game.Pooling;
using AnvilRider.Game.Tier;
using AnvilRider.Game.Tutorial;
using AnvilRider.Game.UI;
using AnvilRider.Game.Units;
using AnvilRider.Game.Units.Mounts;
using AnvilRider.Platform.Core;
using AnvilRider.Platform.Physics;
using AnvilRider.Platform.UI;
using AnvilRider.Platform.UI.Sprites;

namespace AnvilRider.Game.Scenes;

/// <summary>The one game scene: its managers, the installer that binds them, and the world.</summary>
public static class Location1Scene
{
    public const string TIER_DIALOG_CONFIG = "TierDialog";

    public static void Build(World world, AssetCatalog assets, Action<World>? extend)
    {
        RoadScenery.Build(world);

        var context = world.CreateObject("SceneContext");
        var installer = context.AddComponent<GameSceneInstaller>();

        installer.GameManager = world.CreateObject("GameManager").AddComponent<GameManager>();
        var pools = world.CreateObject("PoolManager").AddComponent<PoolManager>();
        pools.Settings = assets.Get<PoolSettingsSO>(AssetKeys.POOL_SETTINGS);
        installer.PoolManager = pools;
        pools.Templates.Add(PriceIcon.CreateTemplate());
        BuildUnits(world, assets, pools);
        var levelManager = world.CreateObject("LevelManager").AddComponent<LevelManager>();
        levelManager.LevelConfigs = assets.Get<LevelSequenceConfigSO>(AssetKeys.LEVEL_SEQUENCE);
        levelManager.EnemyWaveSpawner = new NullEnemyWaveSpawner();
        levelManager.UnitComposite = new NullUnitComposite();
        levelManager.MaterialsSettings = new NullLevelLook();
        installer.LevelManager = levelManager;
        installer.TutorialManager = world.CreateObject("TutorialManager").AddComponent<TutorialManager>();

        // The screen canvas. Later children draw on top: the black cover first, then the HUD (with
        // the craft panel's layer and the tutorial's cover), the dialogs, the tutorial's hand, the
        // loading screen and the save notice last.
        var ui = world.CreateCanvas("UI").GameObject;
        var hud = HudLayout.Build(ui);
        installer.UiManager = hud.Manager;
        installer.TierNotificationView = hud.TierBadge;
        installer.OfflineNotificationView = hud.OfflineBadge;
        hud.PowerLabel.GameObject.AddComponent(new PlayerPowerView { PowerText = hud.PowerLabel });
        installer.DialogManager = DialogLayer.Build(ui, new[] { assets.Get<DialogConfigSO>(TIER_DIALOG_CONFIG) });
        hud.Manager.OfflineEarningDialog = OfflineEarningDialogLayout.Build(installer.DialogManager.GameObject);

        var hand = TutorialLayout.Build(ui);
        var tutorial = installer.TutorialManager;
        tutorial.HandContainer = hand.Container;
        tutorial.HandUp = hand.HandUp;
        tutorial.HandDown = hand.HandDown;
        tutorial.Blackout = hud.TutorialCover;
        tutorial.OfflineDialogButtonContainer = hud.OfflineButtonHolder;
        tutorial.HandPaths = assets.Get<TutorialHandPathsSO>(AssetKeys.TUTORIAL_HAND_PATHS);

        LoadingScreenLayout.Build(ui);
        SaveNotice.Build(ui);

        installer.CraftSettings = assets.Get<CraftSettingsSO>(AssetKeys.CRAFT_SETTINGS);
        installer.ItemDatabase = assets.Get<ItemDatabaseSO>(AssetKeys.ITEM_DATABASE);
        installer.MountDatabase = assets.Get<MountDatabaseSO>(AssetKeys.MOUNT_DATABASE);
        installer.SlotsList = assets.Get<CraftSlotsListSO>(AssetKeys.CRAFT_SLOTS);
        installer.SellCoinsFormula = assets.Get<SellCoinsFormulaSO>(AssetKeys.SELL_COINS_FORMULA);
        installer.TierVisuals = assets.Get<TierVisualDatabaseSO>(AssetKeys.TIER_VISUALS);

        extend?.Invoke(world);
    }

    public const string HERO_CONFIG = "Hero";
    public const string STARTING_MOUNT = "Dino";

    // The unit kinds' templates, the hero, and the units placed on the road at the start.
    private static void BuildUnits(World world, AssetCatalog assets, PoolManager pools)
    {
        UnitTemplates.DefineLayers();
        IUnitModelFactory models = new PrimitiveUnitModelFactory();
        foreach (var config in assets.All<UnitConfigSO>().OrderBy(c => c.AssetKey, StringComparer.Ordinal))
            if (UnitTemplates.RoleOf(config) != UnitRole.Hero) pools.Templates.Add(UnitTemplates.Create(config, models));

        // The road's surface for ray casts and falling bodies: its top is y = 0, where units stand.
        var road = world.CreateObject("RoadCollider");
        road.Layer = UnitTemplates.ROAD_LAYER;
        road.Transform.Position = new Vector3(0f, -0.5f, 0f);
        road.AddComponent(new BoxCollider { Size = new Vector3(400f, 1f, 4f) });

        var hero = world.Instantiate(UnitTemplates.Create(assets.Get<UnitConfigSO>(HERO_CONFIG), models));
        var starting = world.CreateObject("Units").AddComponent<StartingUnits>();
        starting.Hero = hero.GetComponent<HeroPresenter>();
        starting.Mount = assets.Get<UnitConfigSO>(STARTING_MOUNT);
        foreach (var (kind, x, z) in new[] { ("Grunt", 7f, -0.3f), ("Bat", 8.5f, 0.2f), ("Slinger", 10f, 0.4f) })
            starting.Enemies.Add((assets.Get<UnitConfigSO>(kind), new Vector3(x, 0f, z)));
    }
}
