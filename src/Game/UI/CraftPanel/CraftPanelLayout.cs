/*
 * Builds the craft screen as a tree of UI objects in code and wires the parts into one
 * CraftPanelPresenter. Build makes the panel first, then the result dialog, then the weaker-item
 * popup, because later siblings lie over earlier ones, and each helper hands back the components
 * the presenter needs. What opens later starts inactive, at scale zero or fully transparent, so
 * whoever shows it must undo that state. Most positions go through At, which turns top-left
 * coordinates into offsets from the parent's centre. Once built, SlotHintHider keeps watching its
 * slot and shows the empty outline only while the slot's view has no item.
 */
using System.Numerics;
using AnvilRider.Game.Items;
using AnvilRider.Platform.Core;
using AnvilRider.Platform.UI;
using AnvilRider.Platform.UI.Sprites;

namespace AnvilRider.Game.UI.CraftPanel;

/// <summary>
/// Authors the craft screen on the screen canvas: the panel in the lower part (slot row, craft
/// button, hammer, crafted icon), then the result dialog and the weaker-item popup above it.
/// Positions are in reference units measured from the top-left of their parent.
/// </summary>
public static class CraftPanelLayout
{
    /// <summary>
    /// Distance from the canvas top to the panel at the 1920-unit reference height, which leaves a
    /// panel 1920 - 1150 = 770 units high. The hammer lock also uses it to reach back up over the
    /// rest of the canvas.
    /// </summary>
    public const float PANEL_TOP = 1150f;
    public const float PANEL_HEIGHT = 1920f - PANEL_TOP;
    /// <summary>
    /// The row positions in Build follow this size, but the mount captions' width of 422 and the
    /// right group's start at 598 are written out as numbers, so a new size means working those out
    /// again.
    /// </summary>
    public const float SLOT_SIZE = 130f;

    public static readonly Vector2 PanelSize = new(1080f, PANEL_HEIGHT);
    /// <summary>
    /// Measured from the panel's top-left. The craft button and the crafted icon are both centred
    /// here, so one can take the other's place; the hammer and its hit flash have their own fixed
    /// positions and must be moved by hand if this changes.
    /// </summary>
    private static readonly Vector2 ButtonCentre = new(540f, 560f);
    /// <summary>
    /// The pages fill the dialog and take their text widths and the hint's height from this size,
    /// while the captions over the cards use fixed numbers chosen for a width of 980.
    /// </summary>
    private static readonly Vector2 DialogSize = new(980f, 1180f);
    private static readonly Vector2 CardSize = new(420f, 800f);

    /// <summary>
    /// Listed from left to right as the row shows them. The centring in Build counts on five
    /// entries, so adding or removing one means changing that sum as well.
    /// </summary>
    private static readonly (ItemOwnerType Owner, ItemType Type)[] HeroSlots =
    {
        (ItemOwnerType.Player, ItemType.ShootWeapon), (ItemOwnerType.Player, ItemType.Body), (ItemOwnerType.Player, ItemType.Head),
        (ItemOwnerType.Player, ItemType.Crit), (ItemOwnerType.Player, ItemType.Regen),
    };

    /// <summary>
    /// One list serves both mounts: Build makes a slot for the dino and one for the mammoth from
    /// each entry, which keeps the two groups in the same order.
    /// </summary>
    private static readonly ItemType[] MountSlots = { ItemType.MeleeWeapon, ItemType.Body, ItemType.Head };

    /// <param name="canvasRoot">A full-canvas parent; the panel, the dialog and the popup go under it in that order.</param>
    /// <param name="hammerCounter">The HUD's hammer counter, shrunk while a crafted item is shown; none leaves it out.</param>
    /// <param name="tierVisuals">The look of each tier; the house palette when none is given.</param>
    public static CraftPanelPresenter Build(GameObject canvasRoot, Transform? hammerCounter = null, Func<ItemTier, CraftTierLook?>? tierVisuals = null)
    {
        // Anchored to the middle of the canvas's bottom edge, so the panel stays at the bottom
        // when the canvas is taller than the reference height.
        var panel = UiBuild.Element(canvasRoot, "CraftPanel", new Vector2(0.5f, 0f), Vector2.Zero, PanelSize);
        panel.AddImage(SpriteLibrary.PanelTop, UiStyle.Panel).HidesWorld = true;

        var views = new List<InventoryResultView>();
        Caption(panel, "HeroCaption", "Hero", 0f, 12f, 1080f, ItemOwnerType.Player);
        // Centres five slots with four gaps of 18: 5 * 130 + 4 * 18 = 722, and (1080 - 722) / 2 =
        // 179 units are left free on either side.
        float heroStart = (1080f - (5 * SLOT_SIZE + 4 * 18f)) / 2f;
        for (int i = 0; i < HeroSlots.Length; i++)
            views.Add(Slot(panel, HeroSlots[i].Owner, HeroSlots[i].Type, heroStart + i * (SLOT_SIZE + 18f), 52f));
        Caption(panel, "DinoCaption", "Dino", 60f, 196f, 422f, ItemOwnerType.Dino);
        Caption(panel, "MammothCaption", "Mammoth", 598f, 196f, 422f, ItemOwnerType.Mammoth);
        for (int i = 0; i < MountSlots.Length; i++)
        {
            // With gaps of 16, three slots take 3 * 130 + 2 * 16 = 422 units, the width of the
            // caption above them. The dino group runs from 60 to 482 and the mammoth group from
            // 598 to 1020, so both outer margins are 60.
            views.Add(Slot(panel, ItemOwnerType.Dino, MountSlots[i], 60f + i * (SLOT_SIZE + 16f), 236f));
            views.Add(Slot(panel, ItemOwnerType.Mammoth, MountSlots[i], 598f + i * (SLOT_SIZE + 16f), 236f));
        }

        var (craftButton, craftCost) = BuildCraftButton(panel);
        var (iconContainer, iconGlow, iconBg, icon, iconTier) = BuildCraftedIcon(panel);

        // Over everything on the canvas drawn so far, under the hammer: nothing else can be pressed while it strikes.
        var lockBg = UiBuild.Stretched(panel, "HammerLock", top: -PANEL_TOP);
        // Invisible, but unlike the decorative images it keeps receiving the pointer, and that is
        // what blocks presses while the object is active. The negative top stretches it 1150 units
        // above the panel, which at the reference height is the canvas's top edge.
        lockBg.AddImage(null, Color.Clear);
        lockBg.SetActive(false);
        var hitFlash = At(panel, "HammerHit", 610f, 450f, 150f, 150f).AddImage(SpriteLibrary.Star, Color.White.WithAlpha(0f));
        hitFlash.ReceivesPointer = false;
        var hammer = BuildHammer(panel, lockBg, hitFlash);

        // Must come before the popup: the popup asks about a choice made in the dialog, so it and
        // its blackout have to lie above the dialog.
        var (dialog, craftView, detailsView) = BuildDialog(canvasRoot);
        var popup = BuildWeakerPopup(canvasRoot);

        // Added after all the parts exist, with its properties filled in before AddComponent
        // receives it, so the presenter is never attached half wired.
        var presenter = panel.AddComponent(new CraftPanelPresenter
        {
            CraftButton = craftButton,
            CraftCostText = craftCost,
            CraftedItemIconTransform = iconContainer.Transform,
            CraftedItemIconBg = iconBg,
            CraftedItemIcon = icon,
            CraftedItemIconGlow = iconGlow,
            CraftedItemTierText = iconTier,
            InventoryDetailsView = detailsView,
            CraftView = craftView,
            InventoryViews = views.ToArray(),
            SelectedWeakerPopup = popup,
            RerollPanel = dialog,
            HammerAnimation = hammer,
            HammerCounterTransform = hammerCounter,
            TierVisuals = tierVisuals ?? CraftTierLooks.Get,
        });
        // The presenter and the hammer refer to each other. The hammer had to exist first to be
        // handed to the presenter, so the way back can only be set here.
        hammer.CraftPanelPresenter = presenter;
        return presenter;
    }

    /// <summary>A child centred on the rect (x, y, w, h) given from the parent's top-left.</summary>
    private static GameObject At(GameObject parent, string name, float x, float y, float w, float h)
    {
        // The offset runs from the parent's centre to the child's centre, with y turned from
        // downwards to upwards. The craft button at (310, 455), 460 by 210, in the 1080 by 770
        // panel gives x = 310 + 230 - 540 = 0 and y = 385 - 560 = -175. The parent needs its final
        // size before this call; some parents are already at scale zero, so the size read here has
        // to be the unscaled one.
        var size = parent.Rect().Size;
        return UiBuild.Element(parent, name, UiBuild.Centre, new Vector2(x + w / 2f - size.X / 2f, size.Y / 2f - (y + h / 2f)), new Vector2(w, h));
    }

    // A group's caption with the owner's small head before it, the same head the result cards show.
    private static Label Caption(GameObject parent, string name, string text, float x, float y, float w, ItemOwnerType owner)
    {
        var label = At(parent, name, x, y, w, 40f).AddLabel(text, UiStyle.CAPTION_SIZE, UiStyle.SecondaryText, bold: true);
        // Adds up the advance of each character to find where the centred text begins. Size and
        // weight must match those given to the label above, or the head drifts away from the words
        // or over them.
        float textWidth = 0f;
        foreach (char c in text) textWidth += HeadlessTextMeasurer.Instance.Advance(c, UiStyle.CAPTION_SIZE, bold: true);
        // The head's centre sits 26 units left of the text's start. Half of its 38 units is 19,
        // which leaves a gap of 7.
        var head = UiBuild.Element(label.GameObject, "Head", UiBuild.Centre, new Vector2(-textWidth / 2f - 26f, 0f), new Vector2(38f, 38f))
            .AddImage(OwnerIcons.Get(owner), Color.White.WithAlpha(0.85f));
        head.ReceivesPointer = false;
        return label;
    }

    private static InventoryResultView Slot(GameObject panel, ItemOwnerType owner, ItemType type, float x, float y)
    {
        var root = At(panel, $"Slot_{owner}_{type}", x, y, SLOT_SIZE, SLOT_SIZE);
        // The frame is the image that takes the press for the whole slot; the images laid over it
        // let the pointer through, so a tap on the icon or a badge still reaches the button.
        var frame = root.AddImage(SpriteLibrary.Panel, UiStyle.Rim);
        var button = root.AddComponent<Button>();
        button.TargetGraphic = frame;
        root.AddComponent<ButtonPressEffect>();

        // Twelve units smaller than the slot, so 6 units of the frame stay visible as a rim on
        // each side.
        var bg = UiBuild.Element(root, "Bg", UiBuild.Centre, Vector2.Zero, new Vector2(SLOT_SIZE - 12f, SLOT_SIZE - 12f))
            .AddImage(SpriteLibrary.TierBack, UiStyle.Rim);
        bg.ReceivesPointer = false;
        var icon = UiBuild.Element(root, "Icon", UiBuild.Centre, new Vector2(0f, 4f), new Vector2(96f, 96f)).AddImage(null, Color.White);
        icon.ReceivesPointer = false;
        // There is no sprite yet, so the image stays off until the slot has an item to show.
        icon.Enabled = false;
        // An empty slot shows the faint outline of what belongs there.
        var hint = UiBuild.Element(root, "EmptyHint", UiBuild.Centre, Vector2.Zero, new Vector2(80f, 80f))
            .AddImage(ItemIcons.Get(owner, type, ItemVariant.Variant1), Color.White.WithAlpha(0.18f));
        hint.ReceivesPointer = false;

        // The tier goes in the top-left corner and the level in the bottom-right, each 4 units in
        // from the edges. Both boxes start hidden because an empty slot has neither.
        var tierBox = UiBuild.Element(root, "Tier", new Vector2(0f, 1f), new Vector2(4f, -4f), new Vector2(54f, 34f));
        tierBox.AddImage(SpriteLibrary.Panel, CraftPanelStyle.Shade.WithAlpha(0.8f)).ReceivesPointer = false;
        var tier = UiBuild.Stretched(tierBox, "Text").AddLabel(string.Empty, 24f, UiStyle.Text, bold: true);
        tierBox.SetActive(false);
        var levelBox = UiBuild.Element(root, "Level", new Vector2(1f, 0f), new Vector2(-4f, 4f), new Vector2(62f, 36f));
        levelBox.AddImage(SpriteLibrary.Panel, CraftPanelStyle.Shade.WithAlpha(0.8f)).ReceivesPointer = false;
        var level = UiBuild.Stretched(levelBox, "Text").AddLabel(string.Empty, 26f, UiStyle.Text, bold: true);
        levelBox.SetActive(false);

        // The hint hider is attached first and the view second, on the same object, so the call
        // can return the view. That is why the hider looks the view up later instead of being
        // given it here.
        return root.AddComponent(new SlotHintHider { Hint = hint.GameObject }).GameObject.AddComponent(new InventoryResultView
        {
            Button = button, Bg = bg, Icon = icon, LevelText = level, LevelTextContainer = levelBox, TierText = tier,
            OwnerType = owner, ItemType = type,
        });
    }

    private static (Button Button, Label Cost) BuildCraftButton(GameObject panel)
    {
        // At wants a top-left corner, so half of the 460 by 210 size is taken off the centre.
        // Change the halves together with the size, or the button leaves the spot it shares with
        // the crafted icon.
        var root = At(panel, "CraftButton", ButtonCentre.X - 230f, ButtonCentre.Y - 105f, 460f, 210f);
        var face = root.AddImage(SpriteLibrary.ButtonFace, UiStyle.Ember);
        var button = root.AddComponent<Button>();
        button.TargetGraphic = face;
        root.AddComponent<ButtonPressEffect>();
        UiRole.Mark(root, UiRoles.CRAFT);
        UiBuild.Element(root, "Caption", UiBuild.Centre, new Vector2(0f, 30f), new Vector2(400f, 80f))
            .AddLabel("Craft", UiStyle.TITLE_SIZE, UiStyle.TextOn(UiStyle.Ember), bold: true);
        var cost = UiBuild.Element(root, "Cost", UiBuild.Centre, new Vector2(0f, -48f), new Vector2(160f, 64f));
        UiBuild.Element(cost, "Icon", new Vector2(0f, 0.5f), new Vector2(10f, 0f), new Vector2(60f, 60f)).AddImage(SpriteLibrary.Hammer, Color.White).ReceivesPointer = false;
        var amount = UiBuild.Element(cost, "Amount", new Vector2(0f, 0.5f), new Vector2(80f, 0f), new Vector2(70f, 64f))
            .AddLabel(string.Empty, UiStyle.BODY_SIZE, UiStyle.TextOn(UiStyle.Ember), bold: true, horizontal: HorizontalAlignment.Left);
        // Over the cost: without hammers the price is what is missing.
        SwitchedOffLook.AddTo(root, new Vector2(0f, -48f), 320f);
        return (button, amount);
    }

    private static (GameObject Container, Image Glow, Image Bg, Image Icon, Label Tier) BuildCraftedIcon(GameObject panel)
    {
        var container = At(panel, "CraftedItemIcon", ButtonCentre.X - 150f, ButtonCentre.Y - 150f, 300f, 300f);
        // Hidden in two ways, by scale and by the active flag, so showing the icon takes both
        // activating it and scaling it up from zero.
        container.Transform.LocalScale = Vector3.Zero;
        container.SetActive(false);
        // The back, the icon and the tier box follow in drawing order. At 460 units the glow is
        // larger than its 300-unit container and shows around the 270-unit back.
        var glow = UiBuild.Element(container, "Glow", UiBuild.Centre, Vector2.Zero, new Vector2(460f, 460f)).AddImage(SpriteLibrary.Glow, Color.White);
        var bg = UiBuild.Element(container, "Bg", UiBuild.Centre, Vector2.Zero, new Vector2(270f, 270f)).AddImage(SpriteLibrary.TierBack, Color.White);
        var icon = UiBuild.Element(container, "Icon", UiBuild.Centre, Vector2.Zero, new Vector2(220f, 220f)).AddImage(null, Color.White);
        var tierBox = UiBuild.Element(container, "Tier", new Vector2(1f, 0f), new Vector2(0f, 0f), new Vector2(100f, 56f));
        tierBox.AddImage(SpriteLibrary.Panel, CraftPanelStyle.Shade.WithAlpha(0.85f));
        var tier = UiBuild.Stretched(tierBox, "Text").AddLabel(string.Empty, UiStyle.BODY_SIZE, UiStyle.Text, bold: true);
        foreach (var image in new[] { glow, bg, icon }) image.ReceivesPointer = false;
        return (container, glow, bg, icon, tier);
    }

    private static HammerAnimation BuildHammer(GameObject panel, GameObject lockBg, Image hitFlash)
    {
        var hammer = panel.CreateUiChild("Hammer");
        var rect = hammer.Rect();
        rect.AnchorMin = rect.AnchorMax = UiBuild.Centre;
        // The pivot is near the lower end of the picture, so a rotation swings the hammer around
        // that end instead of its middle. The position set below places this pivot, not the
        // picture's centre, which is why At is not used here.
        rect.Pivot = new Vector2(0.5f, 0.06f);
        rect.SizeDelta = new Vector2(230f, 230f);
        // Resting on the button's right shoulder: the strike pose.
        rect.AnchoredPosition = new Vector2(830f - 540f, -(650f - PANEL_HEIGHT / 2f));
        hammer.Transform.LocalEulerAngles = new Vector3(0f, 0f, 55f);
        var image = hammer.AddImage(SpriteLibrary.Hammer, Color.White.WithAlpha(0f));
        image.ReceivesPointer = false;
        // EndPosition is worked out from the position just set, so that has to come first: the
        // strike pose at (290, -265) plus (40, 100) gives (330, -165), up and to the right of the
        // button.
        return hammer.AddComponent(new HammerAnimation
        {
            LockBg = lockBg,
            EndPosition = rect.AnchoredPosition + new Vector2(40f, 100f),
            HammerImage = image,
            HammerHitImage = hitFlash,
        });
    }

    private static (CraftDialogController Dialog, CraftResultItemView Crafted, InventoryItemDetailsView Equipped) BuildDialog(GameObject canvasRoot)
    {
        // Made before the dialog, as its sibling, so that it darkens what is behind the dialog and
        // not the dialog itself. It starts inactive and fully transparent.
        var blackoutObject = UiBuild.Stretched(canvasRoot, "CraftDialogBlackout");
        blackoutObject.SetActive(false);
        var blackout = blackoutObject.AddComponent(new DialogBlackout { Image = blackoutObject.AddImage(null, Color.Black.WithAlpha(0f)) });

        var root = UiBuild.Element(canvasRoot, "CraftDialog", UiBuild.Centre, new Vector2(0f, 60f), DialogSize);
        root.Transform.LocalScale = Vector3.Zero;
        root.SetActive(false);
        root.AddImage(SpriteLibrary.PanelRim, UiStyle.Rim);

        // The three pages lie on top of one another at scale zero, and the controller receives
        // each one's transform to show the page that fits the case.
        var choose = Page(root, "ChoosePage", "Keep one", "Tap the item you want to keep.\nThe other one is sold for coins.");
        At(choose, "EquippedCaption", 40f, 150f, 420f, 50f).AddLabel("Equipped", UiStyle.BODY_SIZE, UiStyle.SecondaryText, bold: true);
        At(choose, "NewCaption", 520f, 150f, 420f, 50f).AddLabel("New", UiStyle.BODY_SIZE, CraftPanelStyle.CoinGold, bold: true);
        var equip = Page(root, "NewItemPage", "New item!", "The slot was empty. Tap the item to equip it.");
        // The middle of this caption is 280 + 210 = 490, the dialog's own centre line, because
        // this page deals with a single item.
        At(equip, "NewCaption", 280f, 150f, 420f, 50f).AddLabel("New", UiStyle.BODY_SIZE, CraftPanelStyle.CoinGold, bold: true);
        var info = Page(root, "InfoPage", "Equipped", string.Empty);

        // The cards belong to the dialog and not to a page, so all pages share them, and they are
        // created later to lie above the pages. Centres at -240 and 240 match the captions of the
        // choose page: 40 + 210 - 490 = -240 and 520 + 210 - 490 = 240.
        var equipped = Card<InventoryItemDetailsView>(root, "EquippedItem", -240f);
        var crafted = Card<CraftResultItemView>(root, "CraftedItem", 240f);
        UiRole.Mark(equipped.GameObject, UiRoles.EQUIPPED_ITEM);
        UiRole.Mark(crafted.GameObject, UiRoles.CRAFTED_ITEM);

        var close = UiBuild.PressButton(root, "CraftDialogCloseButton", SpriteLibrary.Circle, UiStyle.Rim, UiBuild.TopRight, new Vector2(-30f, -30f), new Vector2(104f, 104f));
        UiRole.Mark(close.GameObject, UiRoles.CLOSE);
        UiBuild.Element(close.GameObject, "Icon", UiBuild.Centre, Vector2.Zero, new Vector2(64f, 64f)).AddImage(SpriteLibrary.Close, UiStyle.Text).ReceivesPointer = false;

        var dialog = root.AddComponent(new CraftDialogController
        {
            DialogRoot = root,
            Blackout = blackout,
            CraftedItemButtonTransform = crafted.GameObject.Rect(),
            EquippedItemButtonTransform = equipped.GameObject.Rect(),
            ChooseDialogTransform = choose.Transform,
            EquipDialogTransform = equip.Transform,
            InfoDialogTransform = info.Transform,
            CloseBtn = close,
        });
        return (dialog, crafted, equipped);
    }

    private static GameObject Page(GameObject root, string name, string title, string hint)
    {
        var page = UiBuild.Stretched(root, name);
        page.Transform.LocalScale = Vector3.Zero;
        At(page, "Title", 100f, 40f, DialogSize.X - 200f, 90f).AddLabel(title, UiStyle.TITLE_SIZE, UiStyle.Text, bold: true);
        // An empty hint creates no label at all, as on the info page.
        if (hint.Length > 0)
        {
            // Starts at 1180 - 150 = 1030. The cards, 800 high and centred 20 below the dialog's
            // middle, end at 590 + 20 + 400 = 1010, so 20 units stay free between them.
            var label = At(page, "Hint", 60f, DialogSize.Y - 150f, DialogSize.X - 120f, 110f).AddLabel(hint, UiStyle.CAPTION_SIZE, UiStyle.SecondaryText);
            label.WordWrap = true;
        }
        return page;
    }

    /// <summary>
    /// Both cards get the same layout and differ only in the view type. The constraint lets the
    /// shared ItemCardView properties be filled in here, whichever view is made.
    /// </summary>
    private static T Card<T>(GameObject dialogRoot, string name, float x) where T : ItemCardView, new()
    {
        var root = UiBuild.Element(dialogRoot, name, UiBuild.Centre, new Vector2(x, -20f), CardSize);
        root.Transform.LocalScale = Vector3.Zero;
        var face = root.AddImage(SpriteLibrary.Panel, UiStyle.Rim);
        var button = root.AddComponent<Button>();
        button.TargetGraphic = face;
        root.AddComponent<ButtonPressEffect>();

        // Glow, tier back and icon shrink from 400 to 280 to 230 around the same centre, (210,
        // 210), which is also the middle of the 420-unit card.
        var glow = At(root, "Glow", 10f, 10f, 400f, 400f).AddImage(SpriteLibrary.Glow, Color.White);
        var tierBg = At(root, "TierBg", 70f, 70f, 280f, 280f).AddImage(SpriteLibrary.TierBack, Color.White);
        var icon = At(root, "Icon", 95f, 95f, 230f, 230f).AddImage(null, Color.White);
        // Whose item it is, over the picture: the owner's head and "Dino · Armour".
        var ownerIcon = At(root, "OwnerIcon", 18f, 14f, 52f, 52f).AddImage(null, Color.White);
        ownerIcon.Enabled = false;
        var owner = At(root, "Owner", 78f, 14f, 326f, 52f)
            .AddLabel(string.Empty, UiStyle.CAPTION_SIZE, UiStyle.Text, bold: true, horizontal: HorizontalAlignment.Left);
        owner.WordWrap = false;
        var tier = At(root, "Tier", 20f, 360f, 380f, 50f).AddLabel(string.Empty, UiStyle.BODY_SIZE, UiStyle.Text, bold: true);
        var nameLabel = At(root, "Name", 20f, 415f, 380f, 100f).AddLabel(string.Empty, UiStyle.BODY_SIZE, UiStyle.Text, bold: true);
        nameLabel.WordWrap = true;
        var statName = At(root, "StatName", 20f, 520f, 380f, 80f).AddLabel(string.Empty, UiStyle.CAPTION_SIZE, UiStyle.SecondaryText, bold: true);
        statName.WordWrap = true;
        // Centred on the card like the texts above it; the arrow keeps to the right edge beside it.
        var statValue = At(root, "StatValue", 20f, 600f, CardSize.X - 40f, 90f).AddLabel(string.Empty, UiStyle.TITLE_SIZE, UiStyle.Text, bold: true);
        // The two arrows occupy the same place, so at most one should be active at a time.
        // Activating the green one starts its pulse, and hiding it stops the pulse and restores
        // its scale.
        var green = At(root, "GreenArrow", 326f, 610f, 70f, 70f);
        green.AddImage(SpriteLibrary.ArrowUp, CraftPanelStyle.Positive).ReceivesPointer = false;
        green.AddComponent<GreenIconPulseAnimation>();
        green.SetActive(false);
        var red = At(root, "RedArrow", 326f, 610f, 70f, 70f);
        red.AddImage(SpriteLibrary.ArrowDown, CraftPanelStyle.Negative).ReceivesPointer = false;
        red.SetActive(false);
        At(root, "LevelCaption", 60f, 705f, 160f, 60f).AddLabel("Level", UiStyle.CAPTION_SIZE, UiStyle.SecondaryText, horizontal: HorizontalAlignment.Right);
        var level = At(root, "LevelValue", 235f, 700f, 140f, 70f).AddLabel(string.Empty, UiStyle.BODY_SIZE, UiStyle.Text, bold: true, horizontal: HorizontalAlignment.Left);
        foreach (var image in new[] { glow, tierBg, icon, ownerIcon }) image.ReceivesPointer = false;
        // Across the picture's lower edge, clear of the tier and the name.
        var switchedOff = SwitchedOffLook.AddTo(root, new Vector2(0f, CardSize.Y / 2f - 320f), 260f);

        var view = root.AddComponent(new T
        {
            Button = button, SwitchedOff = switchedOff, Icon = icon, TierBg = tierBg, GreenArrow = green, RedArrow = red,
            ItemNameText = nameLabel, StatNameText = statName, StatValueText = statValue, LevelText = level, TierText = tier,
            OwnerText = owner, OwnerIcon = ownerIcon,
        });
        view.LightGlows.Add(glow);
        return view;
    }

    private static SelectedWeakerPopup BuildWeakerPopup(GameObject canvasRoot)
    {
        // Built after the dialog and its blackout, so this second blackout also covers an open
        // dialog.
        var blackoutObject = UiBuild.Stretched(canvasRoot, "WeakerPopupBlackout");
        blackoutObject.SetActive(false);
        var blackout = blackoutObject.AddComponent(new DialogBlackout { Image = blackoutObject.AddImage(null, Color.Black.WithAlpha(0f)) });

        var root = UiBuild.Element(canvasRoot, "WeakerPopup", UiBuild.Centre, new Vector2(0f, 60f), new Vector2(840f, 560f));
        root.Transform.LocalScale = Vector3.Zero;
        root.SetActive(false);
        root.AddImage(SpriteLibrary.PanelRim, UiStyle.Rim);
        At(root, "Title", 40f, 40f, 760f, 90f).AddLabel("Keep the weaker item?", UiStyle.TITLE_SIZE, UiStyle.Text, bold: true);
        var body = At(root, "Body", 60f, 150f, 720f, 150f).AddLabel("The item you did not pick is stronger.\nIt will be sold.", UiStyle.BODY_SIZE, UiStyle.SecondaryText);
        body.WordWrap = true;
        // The buttons are 320 wide with centres 190 to either side of the middle, which leaves 190
        // * 2 - 320 = 60 units between them.
        var confirm = UiBuild.PressButton(root, "ConfirmButton", SpriteLibrary.ButtonFace, UiStyle.Ember, new Vector2(0.5f, 0f), new Vector2(-190f, 50f), new Vector2(320f, 150f));
        UiRole.Mark(confirm.GameObject, UiRoles.CONFIRM);
        UiBuild.Stretched(confirm.GameObject, "Caption").AddLabel("Yes, keep", UiStyle.BODY_SIZE, UiStyle.TextOn(UiStyle.Ember), bold: true);
        var cancel = UiBuild.PressButton(root, "CancelButton", SpriteLibrary.ButtonFace, CraftPanelStyle.HammerSteel, new Vector2(0.5f, 0f), new Vector2(190f, 50f), new Vector2(320f, 150f));
        UiRole.Mark(cancel.GameObject, UiRoles.CANCEL);
        UiBuild.Stretched(cancel.GameObject, "Caption").AddLabel("No", UiStyle.BODY_SIZE, UiStyle.TextOn(CraftPanelStyle.HammerSteel), bold: true);
        return root.AddComponent(new SelectedWeakerPopup { ConfirmButton = confirm, CancelButton = cancel, Blackout = blackout });
    }
}

/// <summary>Hides a slot's empty outline once an item is shown there.</summary>
public sealed class SlotHintHider : Behaviour
{
    /// <summary>
    /// Found on the first late update and kept, since the view is attached to the slot only after
    /// this component.
    /// </summary>
    private InventoryResultView? _view;

    public GameObject? Hint { get; set; }

    protected override void OnLateUpdate()
    {
        _view ??= GetComponent<InventoryResultView>();
        // A missing view counts as empty too, so the outline stays visible until a view with an
        // item is found.
        bool empty = _view?.Item == null;
        // Runs on each late update, so the state is compared first and SetActive is called only
        // when the slot has gained or lost its item.
        if (Hint != null && Hint.ActiveSelf != empty) Hint.SetActive(empty);
    }
}
