using System.Numerics;
using AnvilRider.Game.Craft;
using AnvilRider.Game.Data;
using AnvilRider.Game.EconomyServices;
using AnvilRider.Game.Installers;
using AnvilRider.Game.Items;
using AnvilRider.Game.Level;
using AnvilRider.Game.Managers;
using AnvilRider.Game.Effects;
using AnvilRider.Game.Game;
using AnvilRider.Game.Models;
using AnvilRider.Game.PlayerPower;
using AnvilRider.Game.Pooling;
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
        WorldTemplates.AddTo(pools.Templates, models);
        BuildUnits(world, assets, pools, new ModelUnitFactory(models));
        var levelManager = world.CreateObject("LevelManager").AddComponent<LevelManager>();
        levelManager.LevelConfigs = assets.Get<LevelSequenceConfigSO>(AssetKeys.LEVEL_SEQUENCE);
        levelManager.EnemyWaveSpawner = new NullEnemyWaveSpawner();
        levelManager.UnitComposite = new NullUnitComposite();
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

    // The unit kinds' templates, the hero, and the units placed on the road at the start.
    private static void BuildUnits(World world, AssetCatalog assets, PoolManager pools, IUnitModelFactory models)
    {
        UnitTemplates.DefineLayers();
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
