using System.Numerics;
using AnvilRider.Game.Managers;
using AnvilRider.Platform.Core;
using AnvilRider.Platform.UI.Sprites;

namespace AnvilRider.Game.UI;

/// <summary>Authors the dialog layer of a screen canvas: manager, presenter, blackout and panels.</summary>
public static class DialogLayer
{
    public const string TIER_DIALOG_TITLE = TierDialogLayout.TITLE;

    /// <summary>
    /// The layer fills the canvas; blackout and panels start hidden, the panels at scale 0 so
    /// their first opening pops in.
    /// </summary>
    public static DialogManager Build(GameObject canvasRoot, IReadOnlyList<DialogConfigSO> configs)
    {
        var layer = UiBuild.Stretched(canvasRoot, "Dialogs");
        var blackoutObject = UiBuild.Stretched(layer, "Blackout");
        blackoutObject.SetActive(false);
        var blackout = blackoutObject.AddComponent(new DialogBlackout { Image = blackoutObject.AddImage(null, Color.Black.WithAlpha(0f)) });

        var presenter = layer.AddComponent(new DialogPresenter { Blackout = blackout, TierDialog = BuildTierDialog(layer) });
        presenter.Panels[DialogType.Settings] = Comforts.ComfortsLayout.BuildSettingsDialog(layer);
        presenter.Panels[DialogType.Keys] = Comforts.ComfortsLayout.BuildKeysDialog(layer);
        presenter.Panels[DialogType.Statistics] = Records.RecordsLayout.BuildStatistics(layer);
        presenter.Panels[DialogType.ForgeBook] = Records.RecordsLayout.BuildBook(layer);
        return layer.AddComponent(new DialogManager { Configs = configs, Presenter = presenter });
    }

    private static TierDialog BuildTierDialog(GameObject layer) => TierDialogLayout.Build(layer);
}
