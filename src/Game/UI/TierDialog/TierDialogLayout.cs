/*
 * Builds the forge dialog's object tree in one pass and wires it to the components that run it.
 * Build makes a hidden panel, lays the table and the areas below it on the panel by distances from
 * its top left corner, which At converts, and hangs the buttons from its edges. The labels, images
 * and areas made on the way are then handed to the view components on one body object, and those
 * views to the TierDialog that Build returns. Creation order matters, since later siblings draw
 * over earlier ones. The texts left empty here are written when the dialog refreshes.
 */
using System.Numerics;
using AnvilRider.Game.Items;
using AnvilRider.Platform.Core;
using AnvilRider.Platform.UI;
using AnvilRider.Platform.UI.Sprites;

namespace AnvilRider.Game.UI;

/// <summary>Authors the forge dialog's panel: title, chance table, levels and price, timer, split progress, action button.</summary>
public static class TierDialogLayout
{
    public const string TITLE = "Forge";
    public const string DONE_TEXT = "Upgrade finished!";

    /// <summary>
    /// The height is a fixed budget for ten rows: the table ends at 870, the level and price area
    /// runs from 890 to 1160, the split progress bar from 1170 to 1220, and the action button takes
    /// the space left at the bottom edge.
    /// </summary>
    public static readonly Vector2 Size = new(UiStyle.DIALOG_WIDTH + 40f, 1480f);
    /// <summary>
    /// The step from one row to the next, not the height of a row's face: that is 8 less, so 54
    /// with a gap of 8.
    /// </summary>
    private const float ROW_HEIGHT = 62f;
    /// <summary>
    /// Measured down from the panel's top edge; the column headers end at 230, just above it.
    /// </summary>
    private const float TABLE_TOP = 250f;

    /// <summary>
    /// The length sets how many rows are built, and index k is the tier whose chance
    /// TierChancesTable looks up as (ItemTier)k, so the order must follow that enum. One more
    /// colour pushes everything placed from the table's end down by 62, while the action button
    /// stays at the bottom edge, so Size has to grow with it.
    /// </summary>
    private static readonly string[] TierColours =
        { "#9AA0A6", "#5BBF5B", "#4A90E2", "#9B59D0", "#FF9F1C", "#E74C3C", "#F1C40F", "#1ABC9C", "#FF5EA8", "#FFFFFF" };

    // A rounded bar with soft edges, nine-sliced so it stretches along a row.
    private static readonly Sprite RowGlow = BuildRowGlow();

    private static Sprite BuildRowGlow()
    {
        var b = new SpriteBuilder("tier_row_glow", 96, 96, 3f);
        // The box keeps 14 clear on each side, the same as its softness, so the fade has room
        // before the sprite's edge.
        b.Add(b.Box(14, 14, 82, 82, 20), Color.White, softness: 14);
        // Borders of 44 on both sides of 96 leave a middle of 8 to stretch, and the rounded soft
        // corners keep their shape.
        return b.Build(borderDesign: 44);
    }

    /// <summary>
    /// The dialog comes back inactive. Its Construct has to run before the first showing, because
    /// OnEnable subscribes and refreshes with the services given there; TierTimerPanel needs its
    /// own Construct too, or the time left stays blank.
    /// </summary>
    public static TierDialog Build(GameObject layer)
    {
        // Above the middle, clear of the craft panel's buttons.
        var panel = UiBuild.Element(layer, "TierDialog", UiBuild.Centre, new Vector2(0f, 100f), Size);
        // A panel at zero scale draws nothing, so a showing has to raise the scale as well as
        // activate the object.
        panel.Transform.LocalScale = Vector3.Zero;
        panel.SetActive(false);
        panel.AddImage(SpriteLibrary.PanelRim, UiStyle.Rim);

        At(panel, "Title", 150f, 36f, Size.X - 300f, 100f).AddLabel(TITLE, UiStyle.TITLE_SIZE, UiStyle.Text, bold: true);
        // Carries the view components and no picture. It is separate from the areas they switch on
        // and off, so hiding an area does not disable the component that drives it.
        var body = UiBuild.Stretched(panel, "Body", left: 40f, bottom: 40f, right: 40f, top: 150f);

        // The table.
        At(panel, "HeaderTier", 70f, 170f, 300f, 60f).AddLabel("Tier", UiStyle.CAPTION_SIZE, UiStyle.SecondaryText, bold: true, horizontal: HorizontalAlignment.Left);
        At(panel, "HeaderNow", 420f, 170f, 200f, 60f).AddLabel("Now", UiStyle.CAPTION_SIZE, UiStyle.SecondaryText, bold: true);
        At(panel, "HeaderNext", 660f, 170f, 200f, 60f).AddLabel("Next", UiStyle.CAPTION_SIZE, UiStyle.SecondaryText, bold: true);
        int rows = TierColours.Length;
        var now = new Label[rows];
        var next = new Label[rows];
        var feedbacks = new TierUIFeedback[rows];
        // With ten rows, k = 9 lands at 250 and k = 0 at 250 + 9 * 62 = 808. The table's upgrade
        // animation also counts k down, so it runs from the top row to the bottom one.
        for (int k = 0; k < rows; k++)
        {
            // The best tier on top.
            float y = TABLE_TOP + (rows - 1 - k) * ROW_HEIGHT;
            // The halo first, so it draws behind its row.
            var glow = At(panel, $"TierGlow{k + 1}", 38f, y - 10f, Size.X - 76f, ROW_HEIGHT + 12f)
                .AddImage(RowGlow, Color.FromHex(TierColours[k]).WithAlpha(0f));
            glow.ReceivesPointer = false;
            var row = At(panel, $"TierRow{k + 1}", 50f, y, Size.X - 100f, ROW_HEIGHT - 8f);
            row.AddImage(SpriteLibrary.Panel, UiStyle.Panel).ReceivesPointer = false;
            var chip = UiBuild.Element(row, "Chip", new Vector2(0f, 0.5f), new Vector2(14f, 0f), new Vector2(40f, 40f));
            chip.AddImage(SpriteLibrary.TierBack, Color.FromHex(TierColours[k])).ReceivesPointer = false;
            UiBuild.Element(row, "Name", new Vector2(0f, 0.5f), new Vector2(70f, 0f), new Vector2(260f, ROW_HEIGHT - 8f))
                .AddLabel("Tier " + (k + 1), UiStyle.CAPTION_SIZE + 4f, UiStyle.Text, bold: true, horizontal: HorizontalAlignment.Left);
            // Offsets inside a row start at the row's own 50, so 370 here meets the "Now" header
            // at 420, and 610 below meets "Next" at 660. Move a header and its column together.
            now[k] = UiBuild.Element(row, "Now", new Vector2(0f, 0.5f), new Vector2(370f, 0f), new Vector2(200f, ROW_HEIGHT - 8f))
                .AddLabel("0.0%", UiStyle.CAPTION_SIZE + 4f, UiStyle.Text);
            UiBuild.Element(row, "Arrow", new Vector2(0f, 0.5f), new Vector2(585f, 0f), new Vector2(24f, 24f))
                .AddImage(SpriteLibrary.ArrowUp, UiStyle.SecondaryText).Transform.LocalEulerAngles = new Vector3(0f, 0f, -90f);
            next[k] = UiBuild.Element(row, "Next", new Vector2(0f, 0.5f), new Vector2(610f, 0f), new Vector2(200f, ROW_HEIGHT - 8f))
                .AddLabel("0.0%", UiStyle.CAPTION_SIZE + 4f, UiStyle.Text, bold: true);
            // Sits on the row because it bounces its own object and flashes the graphics under it.
            // The halo is a sibling, outside that search, so it is handed over separately and only
            // fades in its tier's colour.
            feedbacks[k] = row.AddComponent(new TierUIFeedback { Glow = glow });
        }
        var table = body.AddComponent(new TierChancesTable { TierNowTexts = now, TierNextTexts = next, TierFeedbacks = feedbacks });

        // With ten rows this is 250 + 620 + 20 = 890.
        float bottom = TABLE_TOP + rows * ROW_HEIGHT + 20f;

        // Levels, price beside the player's coins, and how long the upgrade takes; hidden while a
        // timer runs or an upgrade waits to be claimed.
        var upgradeArea = At(panel, "UpgradeInfo", 50f, bottom, Size.X - 100f, 270f);
        var current = UiBuild.Element(upgradeArea, "CurrentLevel", new Vector2(0f, 1f), new Vector2(60f, 0f), new Vector2(300f, 80f))
            .AddLabel(string.Empty, UiStyle.BODY_SIZE + 4f, UiStyle.Text, bold: true);
        UiBuild.Element(upgradeArea, "LevelArrow", new Vector2(0.5f, 1f), new Vector2(0f, -20f), new Vector2(48f, 48f))
            .AddImage(SpriteLibrary.ArrowUp, UiStyle.Ember).Transform.LocalEulerAngles = new Vector3(0f, 0f, -90f);
        var nextLevel = UiBuild.Element(upgradeArea, "NextLevel", new Vector2(1f, 1f), new Vector2(-60f, 0f), new Vector2(300f, 80f))
            .AddLabel(string.Empty, UiStyle.BODY_SIZE + 4f, Color.FromHex("#64FF5B"), bold: true);

        // The price on the left, what the player has on the right, each under a small caption.
        var costRow = UiBuild.Element(upgradeArea, "Cost", new Vector2(0.5f, 1f), new Vector2(0f, -92f), new Vector2(840f, 110f));
        UiBuild.Element(costRow, "PriceCaption", new Vector2(0f, 1f), new Vector2(20f, 0f), new Vector2(380f, 36f))
            .AddLabel(TierUpgradePanel.PRICE_CAPTION, UiStyle.CAPTION_SIZE, UiStyle.SecondaryText);
        UiBuild.Element(costRow, "Coin", new Vector2(0f, 0f), new Vector2(90f, 4f), new Vector2(64f, 64f)).AddImage(SpriteLibrary.Coin, Color.White);
        var cost = UiBuild.Element(costRow, "Amount", new Vector2(0f, 0f), new Vector2(166f, 0f), new Vector2(230f, 72f))
            .AddLabel(string.Empty, UiStyle.COUNTER_SIZE, Color.FromHex("#FFC83D"), bold: true, horizontal: HorizontalAlignment.Left);
        UiBuild.Element(costRow, "BalanceCaption", new Vector2(1f, 1f), new Vector2(-20f, 0f), new Vector2(380f, 36f))
            .AddLabel(TierUpgradePanel.BALANCE_CAPTION, UiStyle.CAPTION_SIZE, UiStyle.SecondaryText);
        UiBuild.Element(costRow, "BalanceCoin", new Vector2(1f, 0f), new Vector2(-320f, 8f), new Vector2(52f, 52f)).AddImage(SpriteLibrary.Coin, Color.White);
        var balance = UiBuild.Element(costRow, "Balance", new Vector2(1f, 0f), new Vector2(-40f, 0f), new Vector2(270f, 72f))
            .AddLabel(string.Empty, UiStyle.BODY_SIZE + 4f, UiStyle.Text, bold: true, horizontal: HorizontalAlignment.Left);

        // UpdateDuration hides this row the same way, through the parent of its text, and the
        // clock goes with it.
        var durationRow = UiBuild.Element(upgradeArea, "Duration", new Vector2(0.5f, 0f), new Vector2(0f, 4f), new Vector2(500f, 60f));
        UiBuild.Element(durationRow, "Clock", new Vector2(0f, 0.5f), new Vector2(80f, 0f), new Vector2(52f, 52f)).AddImage(SpriteLibrary.Clock, Color.White);
        var duration = UiBuild.Element(durationRow, "Text", new Vector2(0f, 0.5f), new Vector2(146f, 0f), new Vector2(340f, 60f))
            .AddLabel(string.Empty, UiStyle.BODY_SIZE, UiStyle.Text, horizontal: HorizontalAlignment.Left);

        // The timer in the same place.
        var timerArea = At(panel, "Timer", 50f, bottom + 30f, Size.X - 100f, 120f);
        UiBuild.Element(timerArea, "Clock", new Vector2(0.5f, 0.5f), new Vector2(-150f, 0f), new Vector2(90f, 90f)).AddImage(SpriteLibrary.Clock, Color.White);
        var timerText = UiBuild.Element(timerArea, "Text", new Vector2(0.5f, 0.5f), new Vector2(80f, 0f), new Vector2(300f, 100f))
            .AddLabel(string.Empty, UiStyle.COUNTER_SIZE, UiStyle.Text, bold: true, horizontal: HorizontalAlignment.Left);
        timerArea.SetActive(false);
        // A sibling of the timer area, not a child: ShowDone hides that area while this label
        // shows.
        var done = At(panel, "Done", 50f, bottom + 30f, Size.X - 100f, 120f);
        done.AddLabel(DONE_TEXT, UiStyle.COUNTER_SIZE, Color.FromHex("#64FF5B"), bold: true);
        done.SetActive(false);

        // The parts of a split price paid so far.
        var progressArea = At(panel, "Progress", 170f, bottom + 280f, Size.X - 340f, 50f);
        progressArea.AddImage(SpriteLibrary.Panel, UiStyle.Panel);
        var fill = UiBuild.Stretched(progressArea, "Fill", 6f, 6f, 6f, 6f);
        // The bar is filled by scaling its width, so the pivot sits on the left edge: one part of
        // three gives a scale of 1/3 that grows rightwards, where a centred pivot would fill from
        // the middle.
        fill.Rect().Pivot = new Vector2(0f, 0.5f);
        fill.AddImage(SpriteLibrary.Panel, UiStyle.Ember);
        var progressText = UiBuild.Stretched(progressArea, "Text").AddLabel(string.Empty, UiStyle.CAPTION_SIZE, UiStyle.Text, bold: true);
        progressArea.SetActive(false);

        // The action button.
        var action = UiBuild.PressButton(panel, "UpgradeButton", SpriteLibrary.ButtonFace, UiStyle.Ember, new Vector2(0.5f, 0f), new Vector2(0f, 50f), new Vector2(520f, 170f));
        UiRole.Mark(action.GameObject, UiRoles.FORGE_ACTION);
        var caption = UiBuild.Element(action.GameObject, "Caption", UiBuild.Centre, new Vector2(0f, 22f), new Vector2(480f, 80f))
            .AddLabel(TierUpgradePanel.UPGRADE_CAPTION, UiStyle.TITLE_SIZE, UiStyle.TextOn(UiStyle.Ember), bold: true);
        var levelOnButton = UiBuild.Element(action.GameObject, "Level", UiBuild.Centre, new Vector2(0f, -42f), new Vector2(480f, 50f))
            .AddLabel(string.Empty, UiStyle.CAPTION_SIZE, UiStyle.TextOn(UiStyle.Ember));
        // Over the level line: while the button waits, why it waits matters more than where it leads.
        var switchedOff = SwitchedOffLook.AddTo(action.GameObject, new Vector2(0f, -42f), 360f);

        var upgradePanel = body.AddComponent(new TierUpgradePanel
        {
            Panel = upgradeArea, UpgradeButton = action, ButtonCaption = caption, UpgradeCostText = cost, CurrentLevelText = current, NextLevelText = nextLevel,
            ButtonPressEffect = action.GetComponent<ButtonPressEffect>(), BalanceText = balance, DurationText = duration,
            SwitchedOff = switchedOff,
        });
        var progress = body.AddComponent(new TierProgressPanel { Panel = progressArea, ProgressText = progressText, ProgressBar = fill.Transform });
        var timer = body.AddComponent(new TierTimerPanel { Panel = timerArea, TimerText = timerText, DoneText = done });

        var close = UiBuild.PressButton(panel, "CloseButton", SpriteLibrary.Circle, UiStyle.Rim, UiBuild.TopRight, new Vector2(-36f, -36f), new Vector2(104f, 104f));
        UiRole.Mark(close.GameObject, UiRoles.CLOSE);
        UiBuild.Element(close.GameObject, "Icon", UiBuild.Centre, Vector2.Zero, new Vector2(64f, 64f)).AddImage(SpriteLibrary.Close, UiStyle.Text);

        // Button is the close button here; the action button is reached through UpgradePanel.
        // OnAwake adds its listeners to both, so they have to be set by then, or presses would do
        // nothing.
        return panel.AddComponent(new TierDialog
        {
            Button = close, ChancesTable = table, UpgradePanel = upgradePanel, ProgressPanel = progress, TimerPanel = timer, LevelOnBtnText = levelOnButton,
        });
    }

    /// <summary>
    /// Places a child by its top left corner, with y counted down from the parent's top, and turns
    /// that into the offset between centres, with y up, that a centred element takes.
    /// </summary>
    private static GameObject At(GameObject parent, string name, float x, float y, float w, float h)
    {
        // Read at once, so the parent must already have its final size.
        var size = parent.Rect().Size;
        // The title, 100 high at y = 36, gets 740 - (36 + 50) = 654 above the middle; its x of 150
        // with a width of Size.X - 300 gives 0, the centre.
        return UiBuild.Element(parent, name, UiBuild.Centre, new Vector2(x + w / 2f - size.X / 2f, size.Y / 2f - (y + h / 2f)), new Vector2(w, h));
    }
}
