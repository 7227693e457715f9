using System.Numerics;
using AnvilRider.Game.Craft;
using AnvilRider.Game.Data;
using AnvilRider.Game.EconomyServices;
using AnvilRider.Game.Installers;
using AnvilRider.Game.Items;
using AnvilRider.Game.Level;
using AnvilRider.Game.Managers;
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
        installer.LevelManager = world.CreateObject("LevelManager").AddComponent<LevelManager>();
        installer.TutorialManager = world.CreateObject("TutorialManager").AddComponent<TutorialManager>();

        // The screen canvas. Later children draw on top: the dialog layer and the loading screen stay last.
        var ui = world.CreateCanvas("UI").GameObject;
        installer.UiManager = ui.AddComponent<UIManager>();
        installer.TierNotificationView = ui.CreateChild("TierNotification").AddComponent<TierNotificationView>();
        installer.OfflineNotificationView = ui.CreateChild("OfflineNotification").AddComponent<OfflineNotificationView>();
        BuildForgeButton(ui);
        installer.DialogManager = DialogLayer.Build(ui, new[] { assets.Get<DialogConfigSO>(TIER_DIALOG_CONFIG) });
        LoadingScreenLayout.Build(ui);

        installer.CraftSettings = assets.Get<CraftSettingsSO>(AssetKeys.CRAFT_SETTINGS);
        installer.ItemDatabase = assets.Get<ItemDatabaseSO>(AssetKeys.ITEM_DATABASE);
        installer.MountDatabase = assets.Get<MountDatabaseSO>(AssetKeys.MOUNT_DATABASE);
        installer.SlotsList = assets.Get<CraftSlotsListSO>(AssetKeys.CRAFT_SLOTS);
        installer.SellCoinsFormula = assets.Get<SellCoinsFormulaSO>(AssetKeys.SELL_COINS_FORMULA);
        installer.TierVisuals = assets.Get<TierVisualDatabaseSO>(AssetKeys.TIER_VISUALS);

        extend?.Invoke(world);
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
