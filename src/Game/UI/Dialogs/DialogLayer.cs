using System.Numerics;
using AnvilRider.Game.Managers;
using AnvilRider.Platform.Core;
using AnvilRider.Platform.UI.Sprites;

namespace AnvilRider.Game.UI;

/// <summary>Authors the dialog layer of a screen canvas: manager, presenter, blackout and panels.</summary>
public static class DialogLayer
{
    public const string TIER_DIALOG_TITLE = "Forge";

    private static readonly Vector2 TierDialogSize = new(UiStyle.DIALOG_WIDTH, 1000f);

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
        return layer.AddComponent(new DialogManager { Configs = configs, Presenter = presenter });
    }

    private static TierDialog BuildTierDialog(GameObject layer)
    {
        // Somewhat above the middle, clear of the craft panel's buttons.
        var panel = UiBuild.Element(layer, "TierDialog", UiBuild.Centre, new Vector2(0f, 120f), TierDialogSize);
        panel.Transform.LocalScale = Vector3.Zero;
        panel.SetActive(false);
        panel.AddImage(SpriteLibrary.PanelRim, UiStyle.Rim);

        UiBuild.Element(panel, "Title", UiBuild.Top, new Vector2(0f, -40f), new Vector2(640f, 100f))
            .AddLabel(TIER_DIALOG_TITLE, UiStyle.TITLE_SIZE, UiStyle.Text, bold: true);
        UiBuild.Stretched(panel, "Body", left: 50f, bottom: 50f, right: 50f, top: 170f);

        var close = UiBuild.PressButton(panel, "CloseButton", SpriteLibrary.Circle, UiStyle.Rim, UiBuild.TopRight, new Vector2(-36f, -36f), new Vector2(104f, 104f));
        UiBuild.Element(close.GameObject, "Icon", UiBuild.Centre, Vector2.Zero, new Vector2(64f, 64f))
            .AddImage(SpriteLibrary.Close, UiStyle.Text);
        return panel.AddComponent(new TierDialog { Button = close });
    }
}
