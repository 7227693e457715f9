using System.Globalization;
using AnvilRider.Game.Craft;
using AnvilRider.Game.Events;
using AnvilRider.Game.Game;
using AnvilRider.Game.Items;
using AnvilRider.Platform.Core;

namespace AnvilRider.Game.UI.Comforts;

/// <summary>
/// After each automatic sale, a note of the item and the coins it paid on the screen's note.
/// A sale by hand shows nothing here.
/// </summary>
public sealed class AutoSellNote : Behaviour
{
    public const float SHOWN_SECONDS = ScreenNote.SHOWN_SECONDS;

    private readonly Action<ItemSoldEvent> _onSold;
    private IGameEventBus? _bus;
    private AutoSellRule? _rule;
    private string _said = string.Empty;

    public AutoSellNote() => _onSold = OnSold;

    public ScreenNote? Note { get; set; }

    /// <summary>What the note says now when it is this one's; empty otherwise.</summary>
    public string Shown => Note != null && Note.Shown == _said ? _said : string.Empty;

    public void Construct(IGameEventBus bus, AutoSellRule rule)
    {
        _bus = bus;
        _rule = rule;
    }

    protected override void OnAwake() => _bus?.Subscribe(_onSold);

    protected override void OnDestroy() => _bus?.Unsubscribe(_onSold);

    /// <summary>
    /// An item with an empty name is described by its tier and type instead. Invariant formatting
    /// keeps the numbers alike on every system: 1200 coins reads "+1200 coins".
    /// </summary>
    public static string Describe(ItemInstance item, int coins) =>
        $"Auto-sold {(item.Name.Length > 0 ? item.Name : item.Tier + " " + item.Type)} (Tier {AutoSellRule.TierNumber(item.Tier).ToString(CultureInfo.InvariantCulture)}): +{coins.ToString(CultureInfo.InvariantCulture)} coins";

    private void OnSold(ItemSoldEvent e)
    {
        if (_rule == null || !_rule.WasSoldAutomatically(e.Item) || Note == null) return;
        _said = Describe(e.Item, e.Coins);
        Note.Show(_said);
    }

    public static AutoSellNote Build(ScreenNote note) =>
        note.GameObject.AddComponent(new AutoSellNote { Note = note });
}
