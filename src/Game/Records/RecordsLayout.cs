/*
 * Builds the object trees of the forge book and the statistics dialog, and the two buttons in the
 * corner that open them. BuildBook and BuildStatistics both start from Panel, which makes a closed
 * frame with title and close button, then create the views and store them in the dialog's
 * properties. The dialog joins the panel only as the last step, when its properties are filled.
 * Texts that depend on the record are left empty here and written by the dialogs. Positions count
 * from an anchor with y growing upwards, so places below a top anchor are negative.
 */
using System.Numerics;
using AnvilRider.Game.UI;
using AnvilRider.Platform.Core;
using AnvilRider.Platform.UI;
using AnvilRider.Platform.UI.Sprites;

namespace AnvilRider.Game.Records;

/// <summary>Authors the two record pages and the small buttons that open them.</summary>
public static class RecordsLayout
{
    public const string STATISTICS_TITLE = "Statistics";
    public const string BOOK_TITLE = "Forge book";
    public const string STATISTICS_BUTTON = "StatisticsButton";
    public const string BOOK_BUTTON = "ForgeBookButton";

    public const float PANEL_HEIGHT = 1640f;
    /// <summary>
    /// Cells of 136 by 94 repeat every 148 by 102, which leaves gaps of 12 across and 8 down.
    /// </summary>
    public const float CELL_WIDTH = 136f;
    public const float CELL_HEIGHT = 94f;
    public const float CELL_PITCH_X = 148f;
    public const float CELL_PITCH_Y = 102f;
    /// <summary>
    /// Distance of the first grid row from the panel's top, kept positive and negated where it is
    /// used as a position.
    /// </summary>
    public const float GRID_TOP = 450f;

    private const float SMALL_BUTTON = UI.Comforts.ComfortsLayout.SMALL_BUTTON;

    /// <summary>Under the top strip at the left edge, mirroring the gear and the "?" on the right, clear of the wave strip.</summary>
    public static void BuildButtons(GameObject ui)
    {
        var stats = SmallButton(ui, STATISTICS_BUTTON, new Vector2(24f, -168f), RecordSprites.Statistics);
        stats.GameObject.AddComponent(new UI.Comforts.OpenDialogButton { Type = Managers.DialogType.Statistics, Button = stats });
        // Starts 16 to the right of the statistics button, whatever size the small buttons have.
        var book = SmallButton(ui, BOOK_BUTTON, new Vector2(24f + SMALL_BUTTON + 16f, -168f), RecordSprites.Book);
        book.GameObject.AddComponent(new UI.Comforts.OpenDialogButton { Type = Managers.DialogType.ForgeBook, Button = book });
    }

    /// <summary>
    /// Expects ForgeBookDialog's ROWS and COLUMNS to describe the grid. The dialog object exists
    /// from the start because the cells keep a reference to it, but it is attached to the panel
    /// only on return.
    /// </summary>
    public static ForgeBookDialog BuildBook(GameObject layer)
    {
        var panel = Panel(layer, "ForgeBookDialog", BOOK_TITLE, out var close);
        var dialog = new ForgeBookDialog { Button = close };
        dialog.Summary = UiBuild.Element(panel, "Summary", UiBuild.Top, new Vector2(0f, -122f), new Vector2(760f, 50f))
            .AddLabel(string.Empty, UiStyle.CAPTION_SIZE, UiStyle.SecondaryText);

        var owners = new BookTabView[ForgeBook.OWNERS];
        for (int o = 0; o < owners.Length; o++)
        {
            // With three owners the tabs sit at -280, 0 and 280; a width of 260 leaves 20 between
            // them. The "o - 1" centres the row for three tabs only, so another count needs a new
            // offset.
            var button = UiBuild.PressButton(panel, $"Owner{o}", SpriteLibrary.Panel, UiStyle.Rim, UiBuild.Top, new Vector2((o - 1) * 280f, -180f), new Vector2(260f, 104f));
            var tab = button.GameObject.AddComponent(new BookTabView { Button = button, Face = button.GameObject.GetComponent<Image>() });
            tab.Caption = UiBuild.Element(button.GameObject, "Caption", UiBuild.Top, new Vector2(0f, -6f), new Vector2(250f, 52f))
                .AddLabel(RecordText.Owner(o), UiStyle.BODY_SIZE, UiStyle.Text, bold: true);
            // Left empty: the figure depends on the record, while the owner's name above it is
            // fixed.
            tab.Figure = UiBuild.Element(button.GameObject, "Figure", UiBuild.Top, new Vector2(0f, -56f), new Vector2(250f, 42f))
                .AddLabel(string.Empty, UiStyle.CAPTION_SIZE, UiStyle.Text);
            owners[o] = tab;
        }
        dialog.OwnerTabs = owners;

        var slots = new BookTabView[ForgeBook.TYPES];
        for (int i = 0; i < slots.Length; i++)
        {
            // The slot tabs all start at x 0 and so lie on top of each other. Their captions and
            // pictures are empty too, because which item types exist differs from owner to owner.
            var button = UiBuild.PressButton(panel, $"Slot{i}", SpriteLibrary.Panel, UiStyle.Rim, UiBuild.Top, new Vector2(0f, -304f), new Vector2(150f, 132f));
            var tab = button.GameObject.AddComponent(new BookTabView { Button = button, Face = button.GameObject.GetComponent<Image>() });
            var picture = UiBuild.Element(button.GameObject, "Picture", UiBuild.Top, new Vector2(0f, -4f), new Vector2(66f, 66f)).AddImage(null, Color.White);
            // The picture lies over the button's face, so it must let the pointer through for a
            // press on it to reach the button.
            picture.ReceivesPointer = false;
            tab.Picture = picture;
            tab.Caption = UiBuild.Element(button.GameObject, "Caption", UiBuild.Top, new Vector2(0f, -74f), new Vector2(146f, 30f))
                .AddLabel(string.Empty, UiStyle.CAPTION_SIZE, UiStyle.Text, bold: true);
            tab.Figure = UiBuild.Element(button.GameObject, "Figure", UiBuild.Top, new Vector2(0f, -102f), new Vector2(146f, 28f))
                .AddLabel(string.Empty, UiStyle.CAPTION_SIZE, UiStyle.Text);
            slots[i] = tab;
        }
        dialog.SlotTabs = slots;

        // The frame of the chosen cell lies under the cells and shows round it.
        var selection = UiBuild.Element(panel, "Selection", UiBuild.Top, Vector2.Zero, new Vector2(CELL_WIDTH + 14f, CELL_HEIGHT + 14f));
        // The frame is larger than a cell and reaches into the gaps, where it should not catch
        // presses.
        selection.AddImage(SpriteLibrary.Panel, UiStyle.Ember).ReceivesPointer = false;
        dialog.Selection = selection.Rect();

        // X of the first column. The first part centres the columns on the panel, and the 44 moves
        // them right to make room for the tier names. Five columns, for example, would give -4 *
        // 148 / 2 + 44 = -252.
        float gridLeft = -(ForgeBookDialog.COLUMNS - 1) * CELL_PITCH_X / 2f + 44f;
        for (int tier = 0; tier < ForgeBookDialog.ROWS; tier++)
        {
            float y = -GRID_TOP - tier * CELL_PITCH_Y;
            // The name's centre lies 120 left of the first column's centre. With half widths of 45
            // and 68 that leaves 7 between the name and the cell. A tier without a look would
            // throw here, so ROWS must not go beyond the tiers CraftTierLooks knows.
            UiBuild.Element(panel, $"Tier{tier}", UiBuild.Top, new Vector2(gridLeft - CELL_PITCH_X / 2f - 46f, y), new Vector2(90f, CELL_HEIGHT))
                .AddLabel(UI.CraftPanel.CraftTierLooks.ShortName((Items.ItemTier)tier), UiStyle.BODY_SIZE,
                    UI.CraftPanel.CraftTierLooks.Get((Items.ItemTier)tier)!.BackColor, bold: true);
        }
        var cells = new BookCellView[ForgeBookDialog.ROWS * ForgeBookDialog.COLUMNS];
        for (int slot = 0; slot < cells.Length; slot++)
        {
            // Cells are numbered row by row, tier first and then variant: with five columns, slot
            // 7 would be row 1, column 2. The cell keeps this number in Slot, so the order here
            // and the dialog's reading of it must change together.
            int tier = slot / ForgeBookDialog.COLUMNS, variant = slot % ForgeBookDialog.COLUMNS;
            var position = new Vector2(gridLeft + variant * CELL_PITCH_X, -GRID_TOP - tier * CELL_PITCH_Y);
            var cellObject = UiBuild.Element(panel, $"Cell{slot}", UiBuild.Top, position, new Vector2(CELL_WIDTH, CELL_HEIGHT));
            var back = cellObject.AddImage(SpriteLibrary.TierBack, UiStyle.Rim);
            var button = cellObject.AddComponent<Button>();
            var picture = UiBuild.Element(cellObject, "Picture", UiBuild.Centre, new Vector2(-14f, 0f), new Vector2(82f, 82f)).AddImage(null, Color.White);
            picture.ReceivesPointer = false;
            var count = UiBuild.Element(cellObject, "Count", new Vector2(1f, 0f), new Vector2(-4f, 2f), new Vector2(80f, 36f))
                .AddLabel(string.Empty, UiStyle.CAPTION_SIZE, UiStyle.Text, bold: true, HorizontalAlignment.Right);
            // The cell gets its number and the dialog, so it can tell the dialog which cell it is
            // without searching the tree.
            cells[slot] = cellObject.AddComponent(new BookCellView { Back = back, Picture = picture, Count = count, Button = button, Slot = slot, Dialog = dialog });
        }
        dialog.Cells = cells;

        // The details follow the grid, so more rows push them down. Ten rows would give 450 + 1020
        // + 14 = 1484, and the second line would end at 1594 of the panel's 1640.
        float detailTop = GRID_TOP + ForgeBookDialog.ROWS * CELL_PITCH_Y + 14f;
        dialog.DetailName = UiBuild.Element(panel, "DetailName", UiBuild.Top, new Vector2(0f, -detailTop), new Vector2(840f, 60f))
            .AddLabel(string.Empty, UiStyle.BODY_SIZE, UiStyle.Text, bold: true);
        dialog.DetailInfo = UiBuild.Element(panel, "DetailInfo", UiBuild.Top, new Vector2(0f, -detailTop - 60f), new Vector2(840f, 50f))
            .AddLabel(string.Empty, UiStyle.CAPTION_SIZE, UiStyle.SecondaryText);
        // Attached last, so that OnAwake finds the close button already set, whenever the
        // component wakes.
        return panel.AddComponent(dialog);
    }

    /// <summary>
    /// Builds both pages on the same panel, one over the other; the dialog shows one at a time. As
    /// with the book, the dialog is attached last, since its OnAwake wires the close button and
    /// both tabs.
    /// </summary>
    public static StatisticsDialog BuildStatistics(GameObject layer)
    {
        var panel = Panel(layer, "StatisticsDialog", STATISTICS_TITLE, out var close);
        var dialog = new StatisticsDialog { Button = close };
        dialog.TotalsTab = Tab(panel, "TotalsTab", "Totals", new Vector2(-150f, -140f));
        dialog.BestTab = Tab(panel, "BestTab", "Best items", new Vector2(150f, -140f));

        var totals = UiBuild.Stretched(panel, "Totals");
        // One row per entry of Lines, in the same order. Refresh writes figures by index alone, so
        // rows must not be skipped or sorted here.
        var lines = StatisticsDialog.Lines;
        var rows = new StatisticRow[lines.Count];
        // Top of the next row, moved down as rows are added. 15 main lines of 62, 6 sub-lines of
        // 50 and the 100 for the tier counts end at 1600, which leaves 40 of the panel's height:
        // another main line would not fit.
        float y = -270f;
        for (int i = 0; i < lines.Count; i++)
        {
            var (caption, sub) = lines[i];
            float height = sub ? 50f : 62f;
            var row = UiBuild.Element(totals, $"Row{i}", UiBuild.Top, new Vector2(0f, y), new Vector2(800f, height));
            var view = row.AddComponent(new StatisticRow());
            view.Caption = UiBuild.Element(row, "Caption", new Vector2(0f, 0.5f), new Vector2(sub ? 50f : 0f, 0f), new Vector2(560f, height))
                .AddLabel(caption, sub ? UiStyle.CAPTION_SIZE : UiStyle.BODY_SIZE, sub ? UiStyle.SecondaryText : UiStyle.Text, horizontal: HorizontalAlignment.Left);
            view.Value = UiBuild.Element(row, "Value", new Vector2(1f, 0.5f), Vector2.Zero, new Vector2(320f, height))
                .AddLabel(string.Empty, sub ? UiStyle.CAPTION_SIZE : UiStyle.BODY_SIZE, sub ? UiStyle.SecondaryText : UiStyle.Text, bold: !sub, HorizontalAlignment.Right);
            rows[i] = view;
            y -= height;
            // The crafts per tier go under the crafts.
            if (caption == "Crafts")
            {
                // This block depends on the caption text in Lines. If that entry were renamed, the
                // block would not be built, TierCounts would stay empty and the following rows
                // would close up.
                var counts = new Label[ForgeBook.TIERS];
                for (int t = 0; t < counts.Length; t++)
                {
                    // Five counts to a row, centred at -320 to 320. Tier index 7, for example,
                    // lands at x 0 in the second row.
                    var cell = UiBuild.Element(totals, $"TierCount{t}", UiBuild.Top, new Vector2(-320f + t % 5 * 160f, y - t / 5 * 44f), new Vector2(156f, 42f));
                    UiBuild.Element(cell, "Tier", new Vector2(0f, 0.5f), Vector2.Zero, new Vector2(70f, 42f))
                        .AddLabel(UI.CraftPanel.CraftTierLooks.ShortName((Items.ItemTier)t), UiStyle.CAPTION_SIZE,
                            UI.CraftPanel.CraftTierLooks.Get((Items.ItemTier)t)!.BackColor, bold: true, HorizontalAlignment.Left);
                    counts[t] = UiBuild.Element(cell, "Count", new Vector2(1f, 0.5f), Vector2.Zero, new Vector2(82f, 42f))
                        .AddLabel(string.Empty, UiStyle.CAPTION_SIZE, UiStyle.SecondaryText, horizontal: HorizontalAlignment.Left);
                }
                dialog.TierCounts = counts;
                // Room for two rows of counts, which end 44 + 42 = 86 down. A third row would run
                // into the next line of the totals.
                y -= 100f;
            }
        }
        dialog.Rows = rows;
        dialog.TotalsPage = totals;

        var best = UiBuild.Stretched(panel, "Best");
        // The number of rows is a fixed upper limit: Refresh hides those it does not need and
        // stops when they run out. The twelfth row starts at 1470 and ends at 1570, inside the
        // panel.
        var bestRows = new BestItemRow[11 + 1];
        for (int i = 0; i < bestRows.Length; i++)
        {
            var row = UiBuild.Element(best, $"Best{i}", UiBuild.Top, new Vector2(0f, -260f - i * 110f), new Vector2(820f, 100f));
            var view = row.AddComponent(new BestItemRow());
            var back = UiBuild.Element(row, "Back", new Vector2(0f, 0.5f), Vector2.Zero, new Vector2(96f, 96f));
            view.Back = back.AddImage(SpriteLibrary.TierBack, UiStyle.Rim);
            view.Picture = UiBuild.Element(back, "Picture", UiBuild.Centre, Vector2.Zero, new Vector2(82f, 82f)).AddImage(null, Color.White);
            view.Slot = UiBuild.Element(row, "Slot", new Vector2(0f, 1f), new Vector2(120f, -4f), new Vector2(700f, 44f))
                .AddLabel(string.Empty, UiStyle.CAPTION_SIZE, UiStyle.SecondaryText, horizontal: HorizontalAlignment.Left);
            view.Item = UiBuild.Element(row, "Item", new Vector2(0f, 0f), new Vector2(120f, 4f), new Vector2(700f, 52f))
                .AddLabel(string.Empty, UiStyle.BODY_SIZE, UiStyle.Text, horizontal: HorizontalAlignment.Left);
            bestRows[i] = view;
        }
        dialog.BestRows = bestRows;
        dialog.BestPage = best;
        // Matches the dialog's Page, which starts at 0, the totals.
        best.SetActive(false);
        return panel.AddComponent(dialog);
    }

    /// <summary>
    /// Makes a page tab with a fixed caption. Figure and Picture are not set, unlike on the book's
    /// tabs.
    /// </summary>
    private static BookTabView Tab(GameObject panel, string name, string caption, Vector2 position)
    {
        var button = UiBuild.PressButton(panel, name, SpriteLibrary.Panel, UiStyle.Rim, UiBuild.Top, position, new Vector2(280f, 90f));
        var tab = button.GameObject.AddComponent(new BookTabView { Button = button, Face = button.GameObject.GetComponent<Image>() });
        tab.Caption = UiBuild.Stretched(button.GameObject, "Caption").AddLabel(caption, UiStyle.BODY_SIZE, UiStyle.Text, bold: true);
        return tab;
    }

    /// <summary>
    /// The anchor is the top left corner, so a positive x and a negative y move the button into the
    /// screen.
    /// </summary>
    private static Button SmallButton(GameObject ui, string name, Vector2 position, Sprite icon)
    {
        var button = UiBuild.PressButton(ui, name, SpriteLibrary.Circle, UiStyle.Rim, new Vector2(0f, 1f), position, new Vector2(SMALL_BUTTON, SMALL_BUTTON));
        UiBuild.Element(button.GameObject, "Icon", UiBuild.Centre, Vector2.Zero, new Vector2(64f, 64f)).AddImage(icon, Color.White).ReceivesPointer = false;
        return button;
    }

    /// <summary>
    /// Makes the frame both dialogs share and hands out its close button, which the caller must
    /// store as the dialog's Button: RecordDialog hangs the hiding of the dialog on it.
    /// </summary>
    private static GameObject Panel(GameObject layer, string name, string title, out Button close)
    {
        var panel = UiBuild.Element(layer, name, UiBuild.Centre, new Vector2(0f, 20f), new Vector2(UiStyle.DIALOG_WIDTH, PANEL_HEIGHT));
        // The panel starts closed in two ways, scaled to nothing and inactive, and both must be
        // undone before it can be seen.
        panel.Transform.LocalScale = Vector3.Zero;
        panel.SetActive(false);
        panel.AddImage(SpriteLibrary.PanelRim, UiStyle.Rim);
        UiBuild.Element(panel, "Title", UiBuild.Top, new Vector2(0f, -30f), new Vector2(640f, 100f))
            .AddLabel(title, UiStyle.TITLE_SIZE, UiStyle.Text, bold: true);
        close = UiBuild.PressButton(panel, "CloseButton", SpriteLibrary.Circle, UiStyle.Rim, UiBuild.TopRight, new Vector2(-36f, -36f), new Vector2(104f, 104f));
        UiBuild.Element(close.GameObject, "Icon", UiBuild.Centre, Vector2.Zero, new Vector2(64f, 64f)).AddImage(SpriteLibrary.Close, UiStyle.Text);
        UiRole.Mark(close.GameObject, UI.UiRoles.CLOSE);
        return panel;
    }
}
