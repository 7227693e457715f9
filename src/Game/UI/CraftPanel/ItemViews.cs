/*
 * Turns item data into what the slot row and the two cards of the craft result dialog show, and
 * turns taps on them back into callbacks. ItemViewText supplies the wording and number formats.
 * CraftViewRefresher looks up the item for each square of the row and binds it, while
 * CraftPanelDetailsBinder takes the selected and the last forged item and binds the two cards,
 * which share their filling, switching and arrows through ItemCardView. Labels, images and buttons
 * are set from outside and may be missing; a missing one is skipped, so they must be in place
 * before Init or Bind.
 */
using System.Globalization;
using System.Numerics;
using AnvilRider.Game.Items;
using AnvilRider.Platform.Core;
using AnvilRider.Platform.Tweening;
using AnvilRider.Platform.UI;

namespace AnvilRider.Game.UI.CraftPanel;

/// <summary>The texts the two dialog views share.</summary>
public static class ItemViewText
{
    /// <summary>
    /// The newline splits the crit chance caption over two lines. A type without a case of its own
    /// falls back to its enum name, so it still shows some text.
    /// </summary>
    public static string StatName(StatType type) => type switch
    {
        StatType.CritChance => "Crit\nChance",
        StatType.Damage => "Damage",
        StatType.Health => "Health",
        StatType.Cooldown => "Cooldown",
        StatType.AttackRange => "AttackRange",
        StatType.CritDamage => "CritDamage",
        StatType.Regen => "Regen",
        StatType.RegenCooldown => "RegenCooldown",
        _ => type.ToString(),
    };

    /// <summary>A whole value without decimals (12), any other with one (12.3).</summary>
    public static string StatValue(float value)
    {
        // WriteStatValue fills the buffer and returns the length, which then cuts the slice the
        // string is made from, so both ways of asking give the same text.
        Span<char> chars = stackalloc char[64];
        return new string(chars[..WriteStatValue(value, chars)]);
    }

    /// <summary>Writes what <see cref="StatValue"/> returns into <paramref name="chars"/> (64 characters are room enough), without making a string.</summary>
    public static int WriteStatValue(float value, Span<char> chars)
    {
        // The remainder decides the format. 12 leaves 0, which is below the tolerance, and gives
        // "12"; 12.04 leaves about 0.04, far above it, and gives "12.0"; 12.3 gives "12.3".
        float fraction = value % 1f;
        // The tolerance has a tiny floor because the test below is a strict less-than: with a
        // remainder of 0 and a tolerance of 0, a whole value would fail it.
        float tolerance = MathF.Max(1e-6f * MathF.Max(MathF.Abs(fraction), 0f), float.Epsilon * 8f);
        int written;
        if (MathF.Abs(fraction) < tolerance) ((long)value).TryFormat(chars, out written, default, CultureInfo.InvariantCulture);
        else value.TryFormat(chars, out written, "0.0", CultureInfo.InvariantCulture);
        // TryFormat sets the count to 0 when the span is too short, so the caller then gets an
        // empty text and no exception.
        return written;
    }

    public static string Level(int level) => level.ToString(CultureInfo.InvariantCulture);

    /// <summary>Who wears it, in the words of the slot row's captions.</summary>
    public static string OwnerName(ItemOwnerType owner) => owner switch
    {
        ItemOwnerType.Player => "Hero",
        ItemOwnerType.Dino => "Dino",
        ItemOwnerType.Mammoth => "Mammoth",
        _ => string.Empty,
    };

    /// <summary>The slot in a word or two.</summary>
    public static string SlotName(ItemType type) => type switch
    {
        ItemType.ShootWeapon => "Ranged",
        ItemType.Body => "Armour",
        ItemType.Head => "Helmet",
        ItemType.MeleeWeapon => "Melee",
        ItemType.Crit => "Crit charm",
        ItemType.Regen => "Regen ring",
        _ => string.Empty,
    };

    /// <summary>"Dino · Armour": whose item it is and where it goes.</summary>
    public static string OwnerCaption(ItemOwnerType owner, ItemType type) => OwnerName(owner) + OWNER_SEPARATOR + SlotName(type);

    /// <summary>
    /// Shared by OwnerCaption and WriteOwnerCaption so the two cannot drift apart; the latter also
    /// takes its offsets from the length, 3 characters.
    /// </summary>
    private const string OWNER_SEPARATOR = " \u00B7 ";

    /// <summary>Writes what <see cref="OwnerCaption"/> returns into <paramref name="chars"/> (64 characters are room enough).</summary>
    public static int WriteOwnerCaption(ItemOwnerType owner, ItemType type, Span<char> chars)
    {
        // Each part is copied to where the one before it ends. Dino with Body puts "Dino" at 0,
        // the separator at 4 and "Armour" at 7, and returns 13. CopyTo throws if the span is too
        // short, unlike WriteStatValue, which returns 0.
        string name = OwnerName(owner), slot = SlotName(type);
        name.CopyTo(chars);
        OWNER_SEPARATOR.CopyTo(chars[name.Length..]);
        slot.CopyTo(chars[(name.Length + OWNER_SEPARATOR.Length)..]);
        return name.Length + OWNER_SEPARATOR.Length + slot.Length;
    }
}

/// <summary>One square of the slot row: the equipped item's picture, tier back, tier and level.</summary>
public sealed class InventoryResultView : Behaviour
{
    /// <summary>
    /// Made once in the constructor, so calling Init again hands the button the same delegate and
    /// creates no new one.
    /// </summary>
    private readonly Action _onButtonClick;
    private Action? _onClick;
    /// <summary>
    /// The running bounce, kept so that the next Bind or the destruction of the view can stop it.
    /// </summary>
    private Sequence _sequence;

    public InventoryResultView() => _onButtonClick = OnClick;

    public Button? Button { get; set; }
    public Label? LevelText { get; set; }
    public Image? Icon { get; set; }
    public Image? Bg { get; set; }
    public GameObject? LevelTextContainer { get; set; }

    /// <summary>The tier as text, so the row does not rest on colour alone.</summary>
    public Label? TierText { get; set; }

    public ItemType ItemType { get; set; }
    public ItemOwnerType OwnerType { get; set; }

    /// <summary>The item shown, or null while the slot is empty.</summary>
    public ItemInstance? Item { get; private set; }

    /// <summary>
    /// Clears the button's listeners before adding its own, so repeated calls leave one listener
    /// and one callback per tap. This also drops listeners that others added to the button.
    /// </summary>
    public void Init(Action? onClick)
    {
        _onClick = onClick;
        if (Button == null) return;
        Button.Enabled = true;
        Button.OnClick.RemoveAllListeners();
        Button.OnClick.AddListener(_onButtonClick);
    }

    /// <summary>
    /// Shows the item and plays a short bounce on every call, also when the same item is bound
    /// again. Without a tier look the back keeps the sprite and colour it had.
    /// </summary>
    public void Bind(ItemInstance item, CraftTierLook? tierVisual)
    {
        Item = item;
        var sprite = ItemIcons.Get(item.Icon);
        if (Icon != null)
        {
            Icon.Sprite = sprite;
            // With no sprite for the item the image is switched off, and a later Bind that finds
            // one switches it on again.
            Icon.Enabled = sprite != null;
        }
        if (tierVisual != null && Bg != null)
        {
            Bg.Sprite = tierVisual.BackSprite;
            Bg.Color = tierVisual.BackColor;
        }
        LevelTextContainer?.SetActive(true);
        if (LevelText != null) LevelText.Text = ItemViewText.Level(item.Level);
        if (TierText != null)
        {
            TierText.Text = CraftTierLooks.ShortName(item.Tier);
            // The label sits in its own small box when it has one.
            var box = TierText.Transform.Parent?.GameObject;
            (box != null && box != GameObject ? box : TierText.GameObject).SetActive(true);
        }

        // Stop the old bounce before setting the scales back to 1. A bounce cut off midway leaves
        // an odd scale, and the next one would start from it.
        _sequence.Kill();
        if (Icon != null) Icon.Transform.LocalScale = Vector3.One;
        if (Bg != null) Bg.Transform.LocalScale = Vector3.One;
        // The icon's punch follows a pause of 0.15 seconds and the back's punch is joined to it,
        // so the two move together.
        var s = World.Tweens.CreateSequence().AppendInterval(0.15f);
        if (Icon != null) s.Append(Icon.Transform.TweenPunchScale(new Vector3(0.75f), 0.4f, 1, 1f));
        if (Bg != null) s.Join(Bg.Transform.TweenPunchScale(new Vector3(0.65f), 0.4f, 1, 1f));
        _sequence = s.SetTarget(this).LinkTo(GameObject);
    }

    /// <summary>
    /// Reads the field at the time of the tap, so a callback replaced by Init takes effect without
    /// a new delegate.
    /// </summary>
    private void OnClick() => _onClick?.Invoke();

    /// <summary>
    /// The button is an object of its own and may already be gone when this view is destroyed,
    /// hence the check before touching its listeners.
    /// </summary>
    protected override void OnDestroy()
    {
        if (Button != null && !Button.IsDestroyed) Button.OnClick.RemoveAllListeners();
        _sequence.Kill();
    }
}

/// <summary>What the two item cards of the result dialog have in common.</summary>
public abstract class ItemCardView : Behaviour
{
    private readonly Action _onButtonClick;

    /// <summary>
    /// OnClick is abstract, but only a delegate is made here. It resolves to the derived card's
    /// override when the button is tapped, so no derived code runs during construction.
    /// </summary>
    protected ItemCardView() => _onButtonClick = OnClick;

    public Button? Button { get; set; }

    /// <summary>The switched-off look of the whole card: faded, with the words saying it goes.</summary>
    public SwitchedOffLook? SwitchedOff { get; set; }

    /// <summary>What a card switched off says: the only choice left sells its item.</summary>
    public const string SOLD_REASON = "Will be sold";

    public Image? Icon { get; set; }
    public Image? TierBg { get; set; }
    public List<Image> LightGlows { get; } = new();
    public GameObject? GreenArrow { get; set; }
    public GameObject? RedArrow { get; set; }
    public Label? ItemNameText { get; set; }
    public Label? StatNameText { get; set; }
    public Label? StatValueText { get; set; }
    public Label? LevelText { get; set; }
    public Label? TierText { get; set; }

    /// <summary>Whose item it is and its slot ("Dino · Armour"), beside the owner's small head.</summary>
    public Label? OwnerText { get; set; }
    public Image? OwnerIcon { get; set; }

    /// <summary>
    /// Set by the derived Bind and called by the derived OnClick. Both cards pass it the crafted
    /// item, whichever card was tapped.
    /// </summary>
    protected Action<ItemInstance>? ClickAction { get; set; }

    /// <summary>
    /// Called from each Bind, so the old listeners go first; otherwise every new craft would add
    /// one more call per tap.
    /// </summary>
    protected void ListenToButton()
    {
        if (Button == null) return;
        Button.OnClick.RemoveAllListeners();
        Button.OnClick.AddListener(_onButtonClick);
    }

    /// <summary>
    /// Fills everything the two cards have in common. An item without a main stat gets empty stat
    /// texts, so nothing of the item shown before stays behind.
    /// </summary>
    protected void ApplyTexts(ItemInstance item, ItemStat? main, CraftTierLook? tierVisual)
    {
        if (ItemNameText != null) ItemNameText.Text = item.Name;
        if (StatNameText != null) StatNameText.Text = main is { } m ? ItemViewText.StatName(m.Type) : string.Empty;
        // The numbers and the caption go through the labels' own buffers: a card shown per craft makes no strings.
        Span<char> chars = stackalloc char[64];
        // The stat value and the caption use the same buffer one after the other. That works
        // because a label cannot store a span in a field, so it must be done with the characters
        // when SetText returns.
        if (StatValueText != null)
        {
            if (main is { } v) StatValueText.SetText(chars[..ItemViewText.WriteStatValue(v.Value, chars)]);
            else StatValueText.Text = string.Empty;
        }
        LevelText?.SetNumber(item.Level);
        // The enum value is raised by one for display: a tier with the value 0 is shown as 1.
        TierText?.SetNumber((int)item.Tier + 1, "Tier ");
        OwnerText?.SetText(chars[..ItemViewText.WriteOwnerCaption(item.Owner, item.Type, chars)]);
        if (OwnerIcon != null)
        {
            OwnerIcon.Sprite = OwnerIcons.Get(item.Owner);
            OwnerIcon.Enabled = OwnerIcon.Sprite != null;
        }
        // Undoes the switching off done by a tap or a lock on the previous item. A caller that
        // wants the card locked must therefore do so after Bind.
        SetInteractable(true);
        if (Icon != null)
        {
            Icon.Sprite = ItemIcons.Get(item.Icon);
            Icon.Enabled = Icon.Sprite != null;
        }
        // Without a tier look the back and the glows keep their earlier colours; the texts and the
        // icon above are already up to date.
        if (tierVisual == null) return;
        if (TierBg != null)
        {
            TierBg.Sprite = tierVisual.BackSprite;
            TierBg.Color = tierVisual.BackColor;
            // Needed after InventoryItemDetailsView.Clear, which switches this image off.
            TierBg.Enabled = true;
        }
        foreach (var glow in LightGlows) glow.Color = tierVisual.GlowColor;
    }

    /// <summary>Switches the card on or off, and it looks it: a card switched off is faded.</summary>
    public void SetInteractable(bool value)
    {
        // The button comes first, because ShowSwitchedState reads the state back from it. A card
        // without a button is shown as switched on.
        if (Button != null) Button.Interactable = value;
        ShowSwitchedState();
    }

    /// <summary>
    /// Makes the card look as its button is. A tap switches the button off at once but leaves the
    /// look alone while its choice goes ahead; a choice turned down shows it here.
    /// </summary>
    public void ShowSwitchedState()
    {
        SwitchedOff?.Show(Button != null && !Button.Interactable, SOLD_REASON);
    }

    /// <summary>
    /// Can differ from the button's state: right after a tap the button is off while this is still
    /// false.
    /// </summary>
    public bool LooksSwitchedOff => SwitchedOff != null && SwitchedOff.IsOff;

    protected void ShowArrows(bool green, bool red)
    {
        GreenArrow?.SetActive(green);
        RedArrow?.SetActive(red);
    }

    public bool IsGreenArrowShown => GreenArrow?.ActiveSelf ?? false;
    public bool IsRedArrowShown => RedArrow?.ActiveSelf ?? false;

    /// <summary>
    /// Empties the texts, the arrows and the owner's head only. The item picture, the tier back and
    /// the button keep their state, so a derived card that wants those gone clears them itself.
    /// </summary>
    protected void ClearTexts()
    {
        ShowArrows(false, false);
        if (ItemNameText != null) ItemNameText.Text = string.Empty;
        if (StatNameText != null) StatNameText.Text = string.Empty;
        if (StatValueText != null) StatValueText.Text = string.Empty;
        if (LevelText != null) LevelText.Text = string.Empty;
        if (TierText != null) TierText.Text = string.Empty;
        if (OwnerText != null) OwnerText.Text = string.Empty;
        if (OwnerIcon != null) OwnerIcon.Enabled = false;
    }

    protected abstract void OnClick();

    protected override void OnDestroy()
    {
        if (Button != null && !Button.IsDestroyed) Button.OnClick.RemoveAllListeners();
    }
}

/// <summary>The crafted item in the result dialog; a tap equips it.</summary>
public sealed class CraftResultItemView : ItemCardView
{
    private ItemInstance? _item;

    public ItemInstance? Item => _item;

    public void Bind(ItemInstance? craftedItem, ItemInstance? equippedItem, CraftTierLook? tierVisual, Action<ItemInstance>? onClick, bool currentItemIsPlaceholder)
    {
        // Stored before ApplyView, which reads the field instead of taking the crafted item as an
        // argument.
        _item = craftedItem;
        ClickAction = onClick;
        ApplyView(equippedItem, tierVisual, currentItemIsPlaceholder);
        ListenToButton();
    }

    private void ApplyView(ItemInstance? equipped, CraftTierLook? tierVisual, bool placeholder)
    {
        if (_item == null) return;
        var main = _item.GetMainStat();
        float crafted = main?.Value ?? 0f;
        // Asks the equipped item for the crafted item's main stat type, so that like is compared
        // with like. It is 0 when nothing is equipped or the crafted item has no main stat.
        float equippedValue = equipped != null && main is { } m ? equipped.GetStatValue(m.Type) : 0f;
        ApplyTexts(_item, main, tierVisual);
        // A placeholder counts as beaten whatever the numbers say, and an empty slot gives nothing
        // to compare. Otherwise crafted 12 against equipped 10 shows green, 10 against 12 red, and
        // 10 against 10 neither.
        if (placeholder) ShowArrows(true, false);
        else if (equipped == null) ShowArrows(false, false);
        else ShowArrows(crafted > equippedValue, crafted < equippedValue);
    }

    protected override void OnClick()
    {
        // Switched off before the callback runs, so a second tap cannot choose again, and a
        // callback that switches the card back on has the last word.
        if (Button != null) Button.Interactable = false;
        if (_item != null) ClickAction?.Invoke(_item);
    }

    public void Clear() => ClearTexts();
}

/// <summary>The equipped item of the selected slot in the result dialog; a tap keeps it and sells the crafted one.</summary>
public sealed class InventoryItemDetailsView : ItemCardView
{
    /// <summary>
    /// Kept only to be handed to the callback: tapping this card decides what happens to the
    /// crafted item, not to the one shown.
    /// </summary>
    private ItemInstance? _craftedItem;

    public ItemInstance? CurrentItem { get; private set; }

    public void Bind(ItemInstance currentItem, ItemInstance? craftedItem, CraftTierLook? tierVisual, Action<ItemInstance>? onClick)
    {
        CurrentItem = currentItem;
        _craftedItem = craftedItem;
        ClickAction = onClick;
        var main = currentItem.GetMainStat();
        float current = main?.Value ?? 0f;
        float crafted = craftedItem?.GetMainStat()?.Value ?? 0f;
        ApplyTexts(currentItem, main, tierVisual);
        // Covers a missing crafted item, one without a main stat and a value of 0 in one test; the
        // negated form also catches NaN. Otherwise the arrows are seen from the equipped item:
        // current 12 against crafted 10 shows green here.
        if (!(crafted > 0f)) ShowArrows(false, false);
        else ShowArrows(crafted < current, crafted > current);
        ListenToButton();
    }

    protected override void OnClick()
    {
        // With no crafted item there is nothing to decide, so the tap is ignored and the button
        // stays on.
        if (_craftedItem == null) return;
        if (Button != null) Button.Interactable = false;
        ClickAction?.Invoke(_craftedItem);
    }

    public void SetSlotInteractable(bool value) => SetInteractable(value);

    /// <summary>
    /// Used when the selected slot is empty. It goes further than ClearTexts and removes the
    /// pictures too, which the next Bind sets and switches on again.
    /// </summary>
    public void Clear()
    {
        CurrentItem = null;
        ClearTexts();
        if (Icon != null) { Icon.Sprite = null; Icon.Enabled = false; }
        if (TierBg != null) { TierBg.Sprite = null; TierBg.Enabled = false; }
    }

    public void DisableArrows() => ShowArrows(false, false);
}

/// <summary>Decides what the two dialog views show.</summary>
public sealed class CraftPanelDetailsBinder
{
    private readonly InventoryItemDetailsView? _inventoryDetailsView;
    private readonly CraftResultItemView? _craftView;
    private readonly Func<ItemTier, CraftTierLook?> _tierVisuals;

    public CraftPanelDetailsBinder(InventoryItemDetailsView? inventoryDetailsView, CraftResultItemView? craftView, Func<ItemTier, CraftTierLook?> tierVisuals)
    {
        _inventoryDetailsView = inventoryDetailsView;
        _craftView = craftView;
        _tierVisuals = tierVisuals;
    }

    /// <summary>
    /// Hands each card its item and callback. With an empty slot the equipped card is cleared, and
    /// the crafted one gets null to compare with and shows no arrows.
    /// </summary>
    public void Bind(InventorySlotController slotController, CraftResultHandler resultHandler, bool isCrafted,
        Action<ItemInstance> onSellCraftedItem, Action<ItemInstance> onCraftedItemSelected, bool lockEquippedSlotForTutorial)
    {
        var selected = slotController.SelectedInventoryItem;
        if (_inventoryDetailsView != null)
        {
            if (selected != null)
            {
                _inventoryDetailsView.Bind(selected, isCrafted ? resultHandler.LastForgedItem : null, _tierVisuals(selected.Tier), onSellCraftedItem);
                // Must follow Bind, which switches the card on through ApplyTexts and would undo
                // the lock.
                _inventoryDetailsView.SetSlotInteractable(!lockEquippedSlotForTutorial);
            }
            else _inventoryDetailsView.Clear();
        }
        // Without a fresh craft the crafted card is not touched and keeps what it last showed.
        if (isCrafted && resultHandler.LastForgedItem is { } crafted)
            _craftView?.Bind(crafted, selected, _tierVisuals(crafted.Tier), onCraftedItemSelected, currentItemIsPlaceholder: false);
    }
}

/// <summary>Keeps the slot row in step with the inventory.</summary>
public sealed class CraftViewRefresher
{
    private readonly InventorySlotController _slotController;
    private readonly Func<ItemTier, CraftTierLook?> _tierVisuals;

    public CraftViewRefresher(InventorySlotController slotController, Func<ItemTier, CraftTierLook?> tierVisuals)
    {
        _slotController = slotController;
        _tierVisuals = tierVisuals;
    }

    /// <summary>
    /// Binds each square whose slot holds an item, then has the controller update its selection. A
    /// square whose slot is empty is left as it is, and a null list skips the selection update as
    /// well.
    /// </summary>
    public void RefreshInventoryUI(IReadOnlyList<InventoryResultView>? views)
    {
        if (views == null) return;
        for (int i = 0; i < views.Count; i++)
        {
            var view = views[i];
            var item = FindAnyItemInSlot(view.OwnerType, view.ItemType);
            if (item != null) view.Bind(item, _tierVisuals(item.Tier));
        }
        _slotController.UpdateSelectedItem();
    }

    public void RefreshAllForStart(IReadOnlyList<InventoryResultView>? views) => RefreshInventoryUI(views);

    /// <summary>
    /// Rebinds one square only, so the others do not bounce. It stops at the first square that
    /// matches the item's owner and type, and does nothing if there is none.
    /// </summary>
    public void UpdateInventoryViewForItem(IReadOnlyList<InventoryResultView>? views, ItemInstance item)
    {
        if (views == null) return;
        var look = _tierVisuals(item.Tier);
        for (int i = 0; i < views.Count; i++)
        {
            if (views[i].OwnerType != item.Owner || views[i].ItemType != item.Type) continue;
            views[i].Bind(item, look);
            return;
        }
    }

    private ItemInstance? FindAnyItemInSlot(ItemOwnerType owner, ItemType type) => _slotController.FindItemByOwnerAndType(owner, type);
}
