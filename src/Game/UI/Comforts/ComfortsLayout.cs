/*
 * Builds the object trees for the settings dialog, the key list and the two round buttons that
 * lead to them, with positions set in code as offsets from a parent's edge. BuildButtons only tags
 * each button with a DialogType, while the two dialog builders create the panels under a given
 * layer, so the sides meet through that type and not through references. Both dialogs start from
 * Panel, which returns a hidden shell with its close button. Settings rows are then stacked
 * downward by a running offset, and small helpers place the controls inside each row. The class
 * keeps no state: the controls are handed to the dialog component, which owns them from then on.
 */
using System.Numerics;
using AnvilRider.Game.Managers;
using AnvilRider.Platform.Core;
using AnvilRider.Platform.UI;
using AnvilRider.Platform.UI.Sprites;

namespace AnvilRider.Game.UI.Comforts;

/// <summary>Authors the settings dialog, the key list and the two small buttons that open them.</summary>
public static class ComfortsLayout
{
    /// <summary>
    /// The two titles are text shown on the panels, while the two button constants below are object
    /// names and are not displayed.
    /// </summary>
    public const string SETTINGS_TITLE = "Settings";
    public const string KEYS_TITLE = "Keys";
    public const string SETTINGS_BUTTON = "SettingsButton";
    public const string KEYS_BUTTON = "KeysButton";
    public const float SMALL_BUTTON = 88f;

    /// <summary>
    /// Step from one row's top to the next. A row itself is 100 high, so 20 units stay free between
    /// neighbours.
    /// </summary>
    private const float ROW_HEIGHT = 120f;
    /// <summary>
    /// Width of the caption column. Controls start 20 units after it, at x = 300 in a row 820 wide.
    /// </summary>
    private const float LABEL_WIDTH = 280f;

    /// <summary>
    /// The gear and "?" sit at the right edge just under the top strip, beside the wave strip and
    /// clear of the counters and the lab and offline buttons.
    /// </summary>
    public static void BuildButtons(GameObject ui)
    {
        var gear = SmallButton(ui, SETTINGS_BUTTON, new Vector2(-24f, -168f));
        // The icon lies over the button and ignores the pointer, so a press reaches the button
        // beneath.
        UiBuild.Element(gear.GameObject, "Icon", UiBuild.Centre, Vector2.Zero, new Vector2(64f, 64f)).AddImage(ComfortSprites.Gear, Color.White).ReceivesPointer = false;
        gear.GameObject.AddComponent(new OpenDialogButton { Type = DialogType.Settings, Button = gear });

        // Stands to the left of the gear: margin 24, the gear's 88 and a gap of 16 give x = -128.
        // Changing SMALL_BUTTON moves it along.
        var keys = SmallButton(ui, KEYS_BUTTON, new Vector2(-24f - SMALL_BUTTON - 16f, -168f));
        UiBuild.Stretched(keys.GameObject, "Caption").AddLabel("?", UiStyle.COUNTER_SIZE, UiStyle.Text, bold: true);
        keys.GameObject.AddComponent(new OpenDialogButton { Type = DialogType.Keys, Button = keys });
    }

    /// <summary>
    /// Creates the dialog object first, fills in its controls row by row, and attaches it to the
    /// panel only near the end, so it already holds its references when it becomes a component. A
    /// new row needs its own step of y, or it lands on the row after it.
    /// </summary>
    public static SettingsDialog BuildSettingsDialog(GameObject layer)
    {
        // Height 0 is a placeholder, since the final height depends on the tail that LayOut
        // arranges below the rows.
        var panel = Panel(layer, "SettingsDialog", SETTINGS_TITLE, 0f, out var close);
        var dialog = new SettingsDialog { Button = close };
        // Offset of the current row from the panel's top edge, growing more negative downward. The
        // title takes 40 to 140, so the first row at 180 clears it.
        float y = -180f;

        // The controls use the row's full width: minus 300 to 384, volume 390 to 520, plus 530 to
        // 614, mute switch 620 to 820. Widening one means moving those after it.
        var sound = Row(panel, "Sound", "Sound", y);
        dialog.VolumeDown = Small(sound, "VolumeDown", "\u2212", new Vector2(LABEL_WIDTH + 20f, 0f));
        dialog.VolumeText = Text(sound, "Volume", new Vector2(LABEL_WIDTH + 110f, 0f), 130f);
        dialog.VolumeUp = Small(sound, "VolumeUp", "+", new Vector2(LABEL_WIDTH + 250f, 0f));
        // Each toggle shows its state as a switch (knob side, tick, track colour) and a word.
        (dialog.MuteButton, dialog.MuteToggle) = ToggleSwitch.Build(sound, "Mute", new Vector2(LABEL_WIDTH + 340f, 0f), 200f);
        // The text property refers to the label inside the switch, not to a second one, so the
        // switch must be built first. The other toggles follow the same pattern.
        dialog.MuteText = dialog.MuteToggle.Word;
        y -= ROW_HEIGHT;

        (dialog.MotionButton, dialog.MotionToggle) = ToggleSwitch.Build(Row(panel, "Motion", "Less motion", y), "MotionToggle", new Vector2(LABEL_WIDTH + 20f, 0f), 200f);
        dialog.MotionText = dialog.MotionToggle.Word;
        y -= ROW_HEIGHT;
        (dialog.SpeedButton, dialog.SpeedToggle) = ToggleSwitch.BuildChoice(Row(panel, "CraftSpeed", "Craft speed", y), "SpeedToggle", new Vector2(LABEL_WIDTH + 20f, 0f), 300f, 3);
        dialog.SpeedText = dialog.SpeedToggle.Word;
        y -= ROW_HEIGHT;
        (dialog.EdgesButton, dialog.EdgesToggle) = ToggleSwitch.BuildChoice(Row(panel, "Edges", "Smooth edges", y), "EdgesToggle", new Vector2(LABEL_WIDTH + 20f, 0f), 300f, 3);
        dialog.EdgesText = dialog.EdgesToggle.Word;
        y -= ROW_HEIGHT;

        var autoSell = Row(panel, "AutoSell", "Auto-sell", y);
        (dialog.AutoSellButton, dialog.AutoSellToggle) = ToggleSwitch.Build(autoSell, "AutoSellToggle", new Vector2(LABEL_WIDTH + 20f, 0f), 200f);
        dialog.AutoSellText = dialog.AutoSellToggle.Word;
        dialog.TierDown = Small(autoSell, "TierDown", "\u2212", new Vector2(LABEL_WIDTH + 232f, 0f));
        dialog.TierText = Text(autoSell, "Tier", new Vector2(LABEL_WIDTH + 318f, 0f), 126f);
        dialog.TierUp = Small(autoSell, "TierUp", "+", new Vector2(LABEL_WIDTH + 446f, 0f));
        // Sits 4 units under the 100-high row and is 80 high, which is why the step after it adds
        // 80 to the usual row height.
        UiBuild.Element(panel, "AutoSellHint", UiBuild.Top, new Vector2(0f, y - 104f), new Vector2(820f, 80f))
            .AddLabel("Sells crafted items below this tier that are not better than what is worn.", UiStyle.CAPTION_SIZE, UiStyle.SecondaryText);
        y -= ROW_HEIGHT + 80f;

        (dialog.FullscreenButton, dialog.FullscreenToggle) = ToggleSwitch.Build(Row(panel, "Display", "Display", y), "FullscreenToggle", new Vector2(LABEL_WIDTH + 20f, 0f), 360f);
        dialog.FullscreenText = dialog.FullscreenToggle.Word;
        y -= ROW_HEIGHT;

        var saves = Row(panel, "Save", "Save", y);
        (dialog.CopyButton, _) = Wide(saves, "CopySave", new Vector2(LABEL_WIDTH + 20f, 0f), 220f, "Copy save");
        (dialog.PasteButton, _) = Wide(saves, "PasteSave", new Vector2(LABEL_WIDTH + 260f, 0f), 220f, "Paste save");
        y -= ROW_HEIGHT;

        var record = Row(panel, "Record", "Record", y);
        (dialog.StatisticsButton, _) = Wide(record, "ShowStatistics", new Vector2(LABEL_WIDTH + 20f, 0f), 240f, "Statistics");
        (dialog.BookButton, _) = Wide(record, "ShowForgeBook", new Vector2(LABEL_WIDTH + 280f, 0f), 240f, "Forge book");

        // Below the last row the dialog lays out what it has to show itself (SettingsDialog.LayOut):
        // the save's message and its question only while there is one, then the key list's button.
        dialog.TailTop = -y + ROW_HEIGHT;
        // The panel's centre is 60 above the layer's centre, so its top edge is 60 plus half the
        // height, here taken with neither message nor question. The 60 must match the offset in
        // Panel, and TailTop must be set before this line because the height is computed from it.
        dialog.PanelTop = 60f + SettingsDialog.HeightFor(dialog.TailTop, message: false, confirm: false) / 2f;

        // The message, the question and the key button are created at position zero; LayOut gives
        // them their places.
        var message = UiBuild.Element(panel, "Message", UiBuild.Top, Vector2.Zero, new Vector2(800f, SettingsDialog.MESSAGE_HEIGHT));
        dialog.MessageText = message.AddLabel(string.Empty, UiStyle.CAPTION_SIZE, UiStyle.Text);

        var confirm = UiBuild.Element(panel, "Confirm", UiBuild.Top, Vector2.Zero, new Vector2(800f, SettingsDialog.CONFIRM_HEIGHT));
        var yes = UiBuild.PressButton(confirm, "Replace", SpriteLibrary.Panel, UiStyle.Ember, new Vector2(0.5f, 0.5f), new Vector2(-150f, 0f), new Vector2(260f, 96f));
        UiBuild.Stretched(yes.GameObject, "Caption").AddLabel("Replace", UiStyle.BODY_SIZE, UiStyle.TextOn(UiStyle.Ember), bold: true);
        var no = UiBuild.PressButton(confirm, "CancelButton", SpriteLibrary.Panel, UiStyle.Rim, new Vector2(0.5f, 0.5f), new Vector2(150f, 0f), new Vector2(260f, 96f));
        UiBuild.Stretched(no.GameObject, "Caption").AddLabel("Cancel", UiStyle.BODY_SIZE, UiStyle.Text, bold: true);
        dialog.Confirm = confirm.AddComponent(new ConfirmRow { Yes = yes, No = no });
        // Hidden from the start, matching the height above, which was computed without a question.
        confirm.SetActive(false);

        var keys = UiBuild.PressButton(panel, "ShowKeys", SpriteLibrary.Panel, UiStyle.Rim, UiBuild.Top, Vector2.Zero, new Vector2(360f, SettingsDialog.KEYS_HEIGHT));
        UiBuild.Stretched(keys.GameObject, "Caption").AddLabel("Keys (F1)", UiStyle.BODY_SIZE, UiStyle.Text, bold: true);
        dialog.KeysButton = keys;
        panel.AddComponent(dialog);
        // Comes last because it arranges the tail parts and relies on TailTop and PanelTop, all
        // assigned above.
        dialog.LayOut();
        return dialog;
    }

    /// <summary>
    /// One list drives both the height and the rows, so a new binding lengthens the panel by 92.
    /// With 10 bindings the height is 1160, the last row starts at 1018 and ends at 1098, leaving
    /// 62 below it. An empty list leaves just the title and close button.
    /// </summary>
    public static KeysDialog BuildKeysDialog(GameObject layer)
    {
        var list = KeyBindings.List;
        var panel = Panel(layer, "KeysDialog", KEYS_TITLE, 240f + list.Count * 92f, out var close);
        for (int i = 0; i < list.Count; i++)
        {
            float y = -190f - i * 92f;
            UiBuild.Element(panel, $"Key{i}", new Vector2(0f, 1f), new Vector2(60f, y), new Vector2(300f, 80f))
                .AddLabel(list[i].Keys, UiStyle.BODY_SIZE, UiStyle.Ember, bold: true, HorizontalAlignment.Left);
            // Starts at 370, 10 units after the key column, which covers 60 to 360.
            UiBuild.Element(panel, $"Action{i}", new Vector2(0f, 1f), new Vector2(370f, y), new Vector2(480f, 80f))
                .AddLabel(list[i].Action, UiStyle.BODY_SIZE, UiStyle.Text, horizontal: HorizontalAlignment.Left);
        }
        return panel.AddComponent(new KeysDialog { Button = close });
    }

    private static Button SmallButton(GameObject ui, string name, Vector2 position)
    {
        var button = UiBuild.PressButton(ui, name, SpriteLibrary.Circle, UiStyle.Rim, UiBuild.TopRight, position, new Vector2(SMALL_BUTTON, SMALL_BUTTON));
        return button;
    }

    /// <summary>
    /// Returns the panel inactive and at zero scale, so whatever opens it has to both activate it
    /// and scale it up. The close button goes out separately for the caller to store in its dialog
    /// component.
    /// </summary>
    private static GameObject Panel(GameObject layer, string name, string title, float height, out Button close)
    {
        var panel = UiBuild.Element(layer, name, UiBuild.Centre, new Vector2(0f, 60f), new Vector2(UiStyle.DIALOG_WIDTH, height));
        panel.Transform.LocalScale = Vector3.Zero;
        panel.SetActive(false);
        panel.AddImage(SpriteLibrary.PanelRim, UiStyle.Rim);
        UiBuild.Element(panel, "Title", UiBuild.Top, new Vector2(0f, -40f), new Vector2(640f, 100f))
            .AddLabel(title, UiStyle.TITLE_SIZE, UiStyle.Text, bold: true);
        close = UiBuild.PressButton(panel, "CloseButton", SpriteLibrary.Circle, UiStyle.Rim, UiBuild.TopRight, new Vector2(-36f, -36f), new Vector2(104f, 104f));
        UiBuild.Element(close.GameObject, "Icon", UiBuild.Centre, Vector2.Zero, new Vector2(64f, 64f)).AddImage(SpriteLibrary.Close, UiStyle.Text);
        return panel;
    }

    private static GameObject Row(GameObject panel, string name, string caption, float y)
    {
        var row = UiBuild.Element(panel, name, UiBuild.Top, new Vector2(0f, y), new Vector2(820f, 100f));
        UiBuild.Element(row, "Caption", new Vector2(0f, 0.5f), Vector2.Zero, new Vector2(LABEL_WIDTH, 100f))
            .AddLabel(caption, UiStyle.BODY_SIZE, UiStyle.Text, horizontal: HorizontalAlignment.Left);
        return row;
    }

    private static Button Small(GameObject row, string name, string glyph, Vector2 position)
    {
        var button = UiBuild.PressButton(row, name, SpriteLibrary.Circle, UiStyle.Rim, new Vector2(0f, 0.5f), position, new Vector2(84f, 84f));
        UiBuild.Stretched(button.GameObject, "Caption").AddLabel(glyph, UiStyle.COUNTER_SIZE, UiStyle.Text, bold: true);
        return button;
    }

    /// <summary>
    /// Starts empty; the dialog that receives the label supplies its words.
    /// </summary>
    private static Label Text(GameObject row, string name, Vector2 position, float width) =>
        UiBuild.Element(row, name, new Vector2(0f, 0.5f), position, new Vector2(width, 90f)).AddLabel(string.Empty, UiStyle.BODY_SIZE, UiStyle.Text, bold: true);

    /// <summary>
    /// Returns the caption label too, for a caller that wants to change the words later; the
    /// callers here discard it because their captions are fixed.
    /// </summary>
    private static (Button, Label) Wide(GameObject row, string name, Vector2 position, float width, string caption = "")
    {
        var button = UiBuild.PressButton(row, name, SpriteLibrary.Panel, UiStyle.Rim, new Vector2(0f, 0.5f), position, new Vector2(width, 90f));
        var label = UiBuild.Stretched(button.GameObject, "Caption").AddLabel(caption, UiStyle.BODY_SIZE, UiStyle.Text, bold: true);
        return (button, label);
    }
}
