/*
 * Shows a timed message when the event bus reports a sale that the auto-sell rule recognises as
 * its own. Build makes the pill and the component; Construct must supply the bus before OnAwake,
 * the one place that subscribes. Each such sale restarts the cycle: OnSold shows the pill at full
 * alpha, a timer calls Hide, and the end of the fade deactivates the pill.
 */
using System.Globalization;
using System.Numerics;
using AnvilRider.Game.Craft;
using AnvilRider.Game.Events;
using AnvilRider.Game.Game;
using AnvilRider.Game.Items;
using AnvilRider.Platform.Core;
using AnvilRider.Platform.Tweening;
using AnvilRider.Platform.UI;
using AnvilRider.Platform.UI.Sprites;

namespace AnvilRider.Game.UI.Comforts;

/// <summary>
/// A short note over the craft panel after each automatic sale: the item and the coins it paid.
/// A sale by hand shows nothing here.
/// </summary>
public sealed class AutoSellNote : Behaviour
{
    public const float SHOWN_SECONDS = 2.5f;
    public const float FADE_SECONDS = 0.3f;

    /// <summary>
    /// Kept in a field so that Unsubscribe gets the same delegate instance that Subscribe got.
    /// </summary>
    private readonly Action<ItemSoldEvent> _onSold;
    private readonly Action _hide;
    private readonly Action _deactivate;
    private IGameEventBus? _bus;
    private AutoSellRule? _rule;
    private Tween _hideTween;

    public AutoSellNote()
    {
        _onSold = OnSold;
        _hide = Hide;
        _deactivate = () => Group?.GameObject.SetActive(false);
    }

    public Label? Text { get; set; }
    public CanvasGroup? Group { get; set; }

    /// <summary>What the note says now; empty while hidden.</summary>
    public string Shown => Group != null && Group.GameObject.ActiveSelf && Text != null ? Text.Text : string.Empty;

    public void Construct(IGameEventBus bus, AutoSellRule rule)
    {
        _bus = bus;
        _rule = rule;
    }

    protected override void OnAwake()
    {
        _bus?.Subscribe(_onSold);
        Group?.GameObject.SetActive(false);
    }

    protected override void OnDestroy() => _bus?.Unsubscribe(_onSold);

    /// <summary>
    /// An item with an empty name is described by its tier and type instead. Invariant formatting
    /// keeps the numbers alike on every system: 1200 coins reads "+1200 coins".
    /// </summary>
    public static string Describe(ItemInstance item, int coins) =>
        $"Auto-sold {(item.Name.Length > 0 ? item.Name : item.Tier + " " + item.Type)} (Tier {AutoSellRule.TierNumber(item.Tier).ToString(CultureInfo.InvariantCulture)}): +{coins.ToString(CultureInfo.InvariantCulture)} coins";

    private void OnSold(ItemSoldEvent e)
    {
        if (_rule == null || !_rule.WasSoldAutomatically(e.Item) || Text == null || Group == null) return;
        Text.Text = Describe(e.Item, e.Coins);
        Group.GameObject.SetActive(true);
        // A fade left from the previous sale would keep lowering the alpha and then switch the
        // pill off under the new text.
        World.Tweens.KillTarget(Group);
        Group.Alpha = 1f;
        // Restarts the wait: a second sale 1 second after the first keeps the note up until 3.5
        // seconds after the first, then it fades.
        _hideTween.Kill();
        _hideTween = World.Tweens.CallLater(SHOWN_SECONDS, _hide).LinkTo(GameObject);
    }

    private void Hide()
    {
        if (Group == null) return;
        Group.TweenAlpha(0f, FADE_SECONDS).OnComplete(_deactivate);
    }

    /// <summary>A dark pill just above the craft panel, across the middle.</summary>
    public static AutoSellNote Build(GameObject ui)
    {
        var pill = UiBuild.Element(ui, "AutoSellNote", new Vector2(0.5f, 0f), new Vector2(0f, 800f), new Vector2(860f, 90f));
        pill.AddImage(SpriteLibrary.Panel, UiStyle.Panel.WithAlpha(0.9f)).ReceivesPointer = false;
        var group = pill.AddComponent<CanvasGroup>();
        group.BlocksPointer = false;
        var text = UiBuild.Stretched(pill, "Text", left: 24f, right: 24f).AddLabel(string.Empty, UiStyle.CAPTION_SIZE, Color.FromHex("#FFC83D"), bold: true);
        // The component sits on a host of its own, not on the pill, because it switches the pill
        // off and its timer is linked to its own object.
        return ui.CreateChild("AutoSellNoteHost").AddComponent(new AutoSellNote { Text = text, Group = group });
    }
}
