/*
 * Builds the offline reward dialog in code and hands back the component that controls it. Build
 * creates a blackout and a panel under the given dialog layer, both inactive, then fills the panel
 * with labels, two amount rows and two buttons. AmountRow makes one row and returns its label and
 * ring image, which Build passes on with the other references. Nothing is kept between calls, so
 * each call to Build creates another complete set of objects.
 */
using System.Numerics;
using AnvilRider.Game.UI;
using AnvilRider.Platform.Core;
using AnvilRider.Platform.UI;
using AnvilRider.Platform.UI.Sprites;

namespace AnvilRider.Game.OfflineEarning;

/// <summary>Authors the offline reward dialog and its blackout on the dialog layer.</summary>
public static class OfflineEarningDialogLayout
{
    /// <summary>
    /// Only the starting text: the label goes out as TitleText, so the title can be changed after
    /// the build.
    /// </summary>
    public const string TITLE = "Welcome back!";

    /// <summary>The title when the reward is for time played alone: nobody was away.</summary>
    public const string PLAYED_TITLE = "Your reward";
    public const string COLLECT = "Collect";

    private static readonly Vector2 PanelSize = new(UiStyle.DIALOG_WIDTH, 840f);
    private static readonly Color Steel = Color.FromHex("#8FB8DE");

    public static OfflineEarningDialog Build(GameObject dialogLayer)
    {
        var blackoutObject = UiBuild.Stretched(dialogLayer, "OfflineBlackout");
        blackoutObject.SetActive(false);
        // Alpha 0 makes the blackout fully transparent at first, so activating its object does not
        // darken the screen until the alpha is raised.
        var blackout = blackoutObject.AddComponent(new DialogBlackout { Image = blackoutObject.AddImage(null, Color.Black.WithAlpha(0f)) });

        var panel = UiBuild.Element(dialogLayer, "OfflineEarningDialog", UiBuild.Centre, new Vector2(0f, 120f), PanelSize);
        // Hidden twice over: whoever shows the panel must both activate it and raise its scale
        // from zero.
        panel.Transform.LocalScale = Vector3.Zero;
        panel.SetActive(false);
        panel.AddImage(SpriteLibrary.PanelRim, UiStyle.Rim);

        var title = UiBuild.Element(panel, "Title", UiBuild.Top, new Vector2(0f, -40f), new Vector2(680f, 100f))
            .AddLabel(TITLE, UiStyle.TITLE_SIZE, UiStyle.Text, bold: true);
        var duration = UiBuild.Element(panel, "Duration", UiBuild.Top, new Vector2(0f, -150f), new Vector2(780f, 60f))
            .AddLabel(string.Empty, UiStyle.BODY_SIZE, UiStyle.SecondaryText);

        // The rows sit 180 apart (-250 and -430) and are 150 high, which leaves a gap of 30; a
        // taller row needs a new offset here.
        var (coins, coinTimer) = AmountRow(panel, "Coins", SpriteLibrary.Coin, HudLayout.CoinGold, -250f);
        var (hammers, hammerTimer) = AmountRow(panel, "Hammers", SpriteLibrary.Hammer, Steel, -430f);

        var collect = UiBuild.PressButton(panel, "CollectButton", SpriteLibrary.ButtonFace, UiStyle.Ember,
            new Vector2(0.5f, 0f), new Vector2(0f, 50f), new Vector2(480f, 140f));
        UiRole.Mark(collect.GameObject, UiRoles.OFFLINE_COLLECT);
        UiBuild.Stretched(collect.GameObject, "Caption", bottom: 8f).AddLabel(COLLECT, UiStyle.TITLE_SIZE, UiStyle.TextOn(UiStyle.Ember), bold: true);

        var close = UiBuild.PressButton(panel, "CloseButton", SpriteLibrary.Circle, UiStyle.Rim, UiBuild.TopRight, new Vector2(-36f, -36f), new Vector2(104f, 104f));
        UiRole.Mark(close.GameObject, UiRoles.CLOSE);
        UiBuild.Element(close.GameObject, "Icon", UiBuild.Centre, Vector2.Zero, new Vector2(64f, 64f)).AddImage(SpriteLibrary.Close, UiStyle.Text);

        // Added last because the initializer needs the finished children; the panel is still
        // inactive at this point.
        return panel.AddComponent(new OfflineEarningDialog
        {
            Button = collect,
            CloseButton = close,
            TitleText = title,
            CoinsText = coins,
            HammersText = hammers,
            DurationText = duration,
            CoinTimerImage = coinTimer,
            HammerTimerImage = hammerTimer,
            Blackout = blackout,
        });
    }

    // An icon in a ring that fills towards the next unit, and the amount beside it.
    private static (Label, Image) AmountRow(GameObject panel, string name, Sprite icon, Color accent, float top)
    {
        var row = UiBuild.Element(panel, name, UiBuild.Top, new Vector2(0f, top), new Vector2(700f, 150f));
        row.AddImage(SpriteLibrary.Panel, UiStyle.Panel).ReceivesPointer = false;
        var holder = UiBuild.Element(row, "Timer", new Vector2(0f, 0.5f), new Vector2(20f, 0f), new Vector2(130f, 130f));
        holder.AddImage(SpriteLibrary.Ring, UiStyle.Rim).ReceivesPointer = false;
        // The same ring sprite stretched over the rim ring, so the accent colour covers the rim
        // exactly as the fill grows from the top.
        var fill = UiBuild.Stretched(holder, "Fill").AddImage(SpriteLibrary.Ring, accent);
        fill.ReceivesPointer = false;
        fill.FillMethod = FillMethod.Radial360;
        fill.FillOrigin = FillOrigin.Top;
        fill.FillAmount = 0f;
        UiBuild.Element(holder, "Icon", UiBuild.Centre, Vector2.Zero, new Vector2(86f, 86f)).AddImage(icon, Color.White).ReceivesPointer = false;
        // The left inset of 180 keeps the text clear of the ring; in a 700 wide row 490 remain for
        // the number (700 - 180 - 30).
        var amount = UiBuild.Stretched(row, "Amount", left: 180f, right: 30f)
            .AddLabel("0", UiStyle.TITLE_SIZE, accent, bold: true, horizontal: HorizontalAlignment.Left);
        return (amount, fill);
    }
}
