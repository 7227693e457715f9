using AnvilRider.Game.Craft;
using AnvilRider.Game.Data;
using AnvilRider.Game.EconomyServices;
using AnvilRider.Game.Installers;
using AnvilRider.Game.Items;
using AnvilRider.Game.Level;
using AnvilRider.Game.Managers;
using AnvilRider.Game.Pooling;
using AnvilRider.Game.Tutorial;
using AnvilRider.Game.UI;
using AnvilRider.Game.Units.Mount;
using AnvilRider.Platform.Core;

namespace AnvilRider.Game.Scenes;

/// <summary>The one game scene: its managers, the installer that binds them, and the world.</summary>
public static class Location1Scene
{
    public static void Build(World world, AssetCatalog assets, Action<World>? extend)
    {
        RoadScenery.Build(world);

        var context = world.CreateObject("SceneContext");
        var installer = context.AddComponent<GameSceneInstaller>();

        installer.GameManager = world.CreateObject("GameManager").AddComponent<GameManager>();
        installer.PoolManager = world.CreateObject("PoolManager").AddComponent<PoolManager>();
        installer.LevelManager = world.CreateObject("LevelManager").AddComponent<LevelManager>();
        installer.TutorialManager = world.CreateObject("TutorialManager").AddComponent<TutorialManager>();

        var ui = world.CreateObject("UI");
        installer.UiManager = ui.AddComponent<UIManager>();
        installer.TierNotificationView = ui.CreateChild("TierNotification").AddComponent<TierNotificationView>();
        installer.OfflineNotificationView = ui.CreateChild("OfflineNotification").AddComponent<OfflineNotificationView>();
        installer.DialogManager = ui.CreateChild("Dialogs").AddComponent<DialogManager>();
        ui.CreateChild("LoadingScreen").AddComponent<LoadingScreen>();

        installer.CraftSettings = assets.Get<CraftSettingsSO>(AssetKeys.CRAFT_SETTINGS);
        installer.ItemDatabase = assets.Get<ItemDatabaseSO>(AssetKeys.ITEM_DATABASE);
        installer.MountDatabase = assets.Get<MountDatabaseSO>(AssetKeys.MOUNT_DATABASE);
        installer.SlotsList = assets.Get<CraftSlotsListSO>(AssetKeys.CRAFT_SLOTS);
        installer.SellCoinsFormula = assets.Get<SellCoinsFormulaSO>(AssetKeys.SELL_COINS_FORMULA);

        extend?.Invoke(world);
    }
}
