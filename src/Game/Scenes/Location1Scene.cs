using System.Numerics;
using AnvilRider.Game.Craft;
using AnvilRider.Game.Data;
using AnvilRider.Game.EconomyServices;
using AnvilRider.Game.Installers;
using AnvilRider.Game.Items;
using AnvilRider.Game.Level;
using AnvilRider.Game.Managers;
using AnvilRider.Game.OfflineEarning;
using AnvilRider.Game.Pooling;
using AnvilRider.Game.Tier;
using AnvilRider.Game.Tutorial;
using AnvilRider.Game.UI;
using AnvilRider.Game.Units.Mount;
using AnvilRider.Platform.Core;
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
        installer.PoolManager = world.CreateObject("PoolManager").AddComponent<PoolManager>();
        var levelManager = world.CreateObject("LevelManager").AddComponent<LevelManager>();
        levelManager.LevelConfigs = assets.Get<LevelSequenceConfigSO>(AssetKeys.LEVEL_SEQUENCE);
        levelManager.EnemyWaveSpawner = new NullEnemyWaveSpawner();
        levelManager.UnitComposite = new NullUnitComposite();
        levelManager.MaterialsSettings = new NullLevelLook();
        installer.LevelManager = levelManager;
        installer.TutorialManager = world.CreateObject("TutorialManager").AddComponent<TutorialManager>();

        // The screen canvas. Later children draw on top: the black cover first, then the HUD (with
        // the craft panel's layer and the tutorial's cover), the dialogs, the tutorial's hand and
        // the loading screen last.
        var ui = world.CreateCanvas("UI").GameObject;
        var hud = HudLayout.Build(ui);
        installer.UiManager = hud.Manager;
        installer.TierNotificationView = hud.TierBadge;
        installer.OfflineNotificationView = hud.OfflineBadge;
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

        installer.CraftSettings = assets.Get<CraftSettingsSO>(AssetKeys.CRAFT_SETTINGS);
        installer.ItemDatabase = assets.Get<ItemDatabaseSO>(AssetKeys.ITEM_DATABASE);
        installer.MountDatabase = assets.Get<MountDatabaseSO>(AssetKeys.MOUNT_DATABASE);
        installer.SlotsList = assets.Get<CraftSlotsListSO>(AssetKeys.CRAFT_SLOTS);
        installer.SellCoinsFormula = assets.Get<SellCoinsFormulaSO>(AssetKeys.SELL_COINS_FORMULA);
        installer.TierVisuals = assets.Get<TierVisualDatabaseSO>(AssetKeys.TIER_VISUALS);

        extend?.Invoke(world);
    }
}
