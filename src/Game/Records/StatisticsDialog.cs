/*
 * Shows the lifetime totals and the best item per slot on two pages of one dialog. RecordsLayout
 * builds the views and fills the properties; the dialog then only writes texts, colours and
 * pictures into them. Opening the dialog, a tab or an arrow key leads to Refresh, which shows the
 * page chosen in Page and binds that page alone. Figures therefore do not move while a page stays
 * open. Construct has to run before OnAwake, because the list of item types per owner is built
 * there from the database.
 */
using AnvilRider.Game.Items;
using AnvilRider.Game.UI;
using AnvilRider.Game.UI.CraftPanel;
using AnvilRider.Platform.Core;
using AnvilRider.Platform.Input;
using AnvilRider.Platform.UI;

namespace AnvilRider.Game.Records;

/// <summary>One line of the totals: what it counts and the figure.</summary>
public sealed class StatisticRow : Behaviour
{
    /// <summary>
    /// Written once by the layout, whereas Value is rewritten by each Refresh of the totals.
    /// </summary>
    public Label? Caption { get; set; }
    public Label? Value { get; set; }
}

/// <summary>One slot's best item: its picture on its tier's back, the slot and the item.</summary>
public sealed class BestItemRow : Behaviour
{
    public Image? Back { get; set; }
    public Image? Picture { get; set; }
    public Label? Slot { get; set; }
    public Label? Item { get; set; }
}

/// <summary>
/// The statistics of the game: a page of totals and a page of the best item ever forged per slot.
/// The figures are read from the record when the dialog opens and when a page is chosen; the
/// record itself counts them, never this page. Left and Right, or the tabs, change the page.
/// </summary>
public sealed class StatisticsDialog : RecordDialog
{
    /// <summary>
    /// The back of a slot without an item, and also of an item whose tier has no look.
    /// </summary>
    private static readonly Color EmptyBack = Color.FromHex("#2C3039");

    /// <summary>
    /// Parallel to Lines: row i shows the figure of line i.
    /// </summary>
    public StatisticRow[] Rows { get; set; } = Array.Empty<StatisticRow>();
    public BestItemRow[] BestRows { get; set; } = Array.Empty<BestItemRow>();
    public GameObject? TotalsPage { get; set; }
    public GameObject? BestPage { get; set; }
    public BookTabView? TotalsTab { get; set; }
    public BookTabView? BestTab { get; set; }
    /// <summary>Crafts per tier, Tier1 first.</summary>
    public Label[] TierCounts { get; set; } = Array.Empty<Label>();

    /// <summary>0: totals, 1: best items.</summary>
    public int Page { get; private set; }

    protected override void OnAwake()
    {
        // Wires the close button and builds Looks. Without a database Looks stays null, and the
        // best page then hides all its rows.
        base.OnAwake();
        TotalsTab?.Button?.OnClick.AddListener(() => ShowPage(0));
        BestTab?.Button?.OnClick.AddListener(() => ShowPage(1));
    }

    protected override void OnDestroy()
    {
        base.OnDestroy();
        TotalsTab?.Button?.OnClick.RemoveAllListeners();
        BestTab?.Button?.OnClick.RemoveAllListeners();
    }

    protected override void OnUpdate()
    {
        // Null while the dialog is hidden, so arrow keys pressed elsewhere do not turn its page.
        var keys = KeysWhileShown();
        if (keys == null) return;
        // Left wins if both keys go down in the same frame.
        if (keys.WasPressed(Key.Left)) ShowPage(0);
        else if (keys.WasPressed(Key.Right)) ShowPage(1);
    }

    public void ShowPage(int page)
    {
        // Clamping makes -3 the totals and 5 the best items. Choosing the page already shown still
        // refreshes it, which rereads the record.
        Page = Math.Clamp(page, 0, 1);
        Refresh();
    }

    /// <summary>The lines of the totals page, in order: caption, figure.</summary>
    public static IReadOnlyList<(string Caption, bool Sub)> Lines { get; } = new[]
    {
        ("Time played", false),
        ("Time collected", false),
        ("while away", true),
        ("while playing", true),
        ("Crafts", false),
        ("Items equipped", false),
        ("Items sold", false),
        ("Coins earned", false),
        ("from sales", true),
        ("from enemies", true),
        ("from collected time", true),
        ("to start with", true),
        ("Coins spent on the forge", false),
        ("Forge upgrades bought", false),
        ("Hammers earned", false),
        ("Hammers spent", false),
        ("Waves won", false),
        ("Waves lost", false),
        ("Bosses beaten", false),
        ("Highest zone", false),
        ("Highest level", false),
    };

    /// <summary>
    /// Pages and tabs are set before the check for a record, so they match Page even when there are
    /// no figures to show.
    /// </summary>
    public override void Refresh()
    {
        if (TotalsPage != null) TotalsPage.SetActive(Page == 0);
        if (BestPage != null) BestPage.SetActive(Page == 1);
        if (TotalsTab?.Face != null) TotalsTab.Face.Color = Page == 0 ? UiStyle.Ember : UiStyle.Rim;
        if (BestTab?.Face != null) BestTab.Face.Color = Page == 1 ? UiStyle.Ember : UiStyle.Rim;
        if (Records == null) return;
        var s = Records.Statistics;
        if (Page == 0)
        {
            // Must keep the order of Lines, entry by entry; both have 21. Only the position joins
            // a figure to its caption, so a line added in one place alone would put later figures
            // beside the wrong words. Zone and level print "-" while they are still 0.
            string[] values =
            {
                RecordText.Duration(s.PlayedSeconds), RecordText.Duration(s.CollectedSeconds), RecordText.Duration(s.AwaySeconds),
                RecordText.Duration(s.PlayedSecondsCollected), RecordText.Number(s.Crafts),
                RecordText.Number(s.ItemsEquipped), RecordText.Number(s.ItemsSold), RecordText.Number(s.CoinsEarned),
                RecordText.Number(s.CoinsFromSales), RecordText.Number(s.CoinsFromEnemies), RecordText.Number(s.CoinsFromTimeAway),
                RecordText.Number(s.CoinsFromGifts), RecordText.Number(s.CoinsSpentOnForge), RecordText.Number(s.ForgeUpgradesBought),
                RecordText.Number(s.HammersEarned), RecordText.Number(s.HammersSpent), RecordText.Number(s.WavesWon),
                RecordText.Number(s.WavesLost), RecordText.Number(s.BossesBeaten),
                s.HighestZone > 0 ? RecordText.Number(s.HighestZone) : "-", s.HighestLevel > 0 ? RecordText.Number(s.HighestLevel) : "-",
            };
            // Stops at the shorter of the two, so a missing row or value does not throw.
            for (int i = 0; i < Rows.Length && i < values.Length; i++)
                if (Rows[i].Value != null) Rows[i].Value!.Text = values[i];
            for (int t = 0; t < TierCounts.Length && t < s.CraftsPerTier.Length; t++) TierCounts[t].Text = RecordText.Number(s.CraftsPerTier[t]);
            return;
        }

        // Runs on across the owners, so their slots follow each other without gaps.
        int row = 0;
        for (int o = 0; o < ForgeBook.OWNERS && Looks != null; o++)
        {
            foreach (var type in Looks.TypesOf(o))
            {
                // Leaves only the inner loop; later owners then stop here at their first type.
                if (row >= BestRows.Length) break;
                BindBest(BestRows[row++], o, type, s.BestItems[PlayerStatistics.BestIndex(o, (int)type)]);
            }
        }
        // Hides the rows left over, which would otherwise keep what they showed before. BindBest
        // switches a row on again when it is needed.
        for (; row < BestRows.Length; row++) BestRows[row].GameObject.SetActive(false);
    }

    private void BindBest(BestItemRow view, int owner, ItemType type, BestItem? best)
    {
        view.GameObject.SetActive(true);
        // The words of the result cards ("Dino · Melee"): the page has room for them, the book's tabs do not.
        if (view.Slot != null) view.Slot.Text = ItemViewText.OwnerCaption((ItemOwnerType)owner, type);
        if (best is not { } b)
        {
            if (view.Item != null) view.Item.Text = "Nothing forged yet";
            if (view.Back != null) view.Back.Color = EmptyBack;
            if (view.Picture != null)
            {
                // With no item to show, the slot's first variant stands in, tinted almost black as
                // a silhouette.
                view.Picture.Sprite = ItemIcons.Get((ItemOwnerType)owner, type, ItemVariant.Variant1);
                view.Picture.Color = Color.FromHex("#15171C");
            }
            return;
        }
        // The record keeps numbers and no name, so the name comes from the first matching
        // definition, or "?" when the database has none.
        var definitions = Database?.Get(b.Owner, b.Type, b.Tier, b.Variant);
        string name = definitions is { Count: > 0 } ? definitions[0].ItemName : "?";
        // Tiers count from 0 in the enum and from 1 on the page, so tier value 2 prints as "Tier
        // 3".
        if (view.Item != null) view.Item.Text = "Tier " + RecordText.Number((int)b.Tier + 1) + "  " + name + ", level " + RecordText.Number(b.Level);
        if (view.Back != null) view.Back.Color = CraftTierLooks.Get(b.Tier)?.BackColor ?? EmptyBack;
        if (view.Picture != null)
        {
            view.Picture.Sprite = ItemIcons.Get(b.Owner, b.Type, b.Variant);
            // Undoes the dark tint the row may still have from when its slot was empty.
            view.Picture.Color = Color.White;
        }
    }
}
