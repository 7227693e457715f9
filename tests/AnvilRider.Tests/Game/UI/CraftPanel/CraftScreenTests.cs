using System.Numerics;
using AnvilRider.Game.Items;
using AnvilRider.Game.UI.CraftPanel;
using AnvilRider.Platform.Core;

namespace AnvilRider.Tests.Game.UI.CraftPanel;

/// <summary>The craft screen in the real game, pressed through the UI toolkit on the headless clock.</summary>
public sealed class CraftScreenTests : IDisposable
{
    /// <summary>
    /// Moments are seen once per frame, so a time may be up to two frames off the expected one;
    /// three frames off fails.
    /// </summary>
    private const double FRAME_TOLERANCE = 2.5 * CraftScreenHarness.FRAME;

    /// <summary>
    /// Covers the slots a craft may land in. Only the player's list has Crit and Regen, and the
    /// player's weapon is a ShootWeapon where the mounts have a MeleeWeapon. A slot missing here
    /// would stay empty and give a craft without comparison or payout.
    /// </summary>
    private static readonly (ItemOwnerType Owner, ItemType Type)[] AllSlots =
    {
        (ItemOwnerType.Player, ItemType.ShootWeapon), (ItemOwnerType.Player, ItemType.Body), (ItemOwnerType.Player, ItemType.Head),
        (ItemOwnerType.Player, ItemType.Crit), (ItemOwnerType.Player, ItemType.Regen),
        (ItemOwnerType.Dino, ItemType.MeleeWeapon), (ItemOwnerType.Dino, ItemType.Body), (ItemOwnerType.Dino, ItemType.Head),
        (ItemOwnerType.Mammoth, ItemType.MeleeWeapon), (ItemOwnerType.Mammoth, ItemType.Body), (ItemOwnerType.Mammoth, ItemType.Head),
    };

    /// <summary>
    /// xUnit builds a new instance of this class for each test, so hammers, coins and equipped
    /// items start afresh with the harness.
    /// </summary>
    private readonly CraftScreenHarness _screen = new();

    public void Dispose() => _screen.Dispose();

    /// <summary>
    /// The cast comes before the multiplication, so the product is computed in double and compares
    /// well with the double times expected below.
    /// </summary>
    private double SecondsSince(int frame, int start) => (frame - start) * (double)CraftScreenHarness.FRAME;

    /// <summary>Every slot holds an item whose main stat is <paramref name="mainStat"/>; the scripted crafts are over.</summary>
    private void EquipEverySlot(float mainStat)
    {
        // Slots filled before keep their item: the panel compares with the first item of a slot.
        foreach (var (owner, type) in AllSlots)
            if (!_screen.Inventory.GetAll().Any(i => i.Owner == owner && i.Type == type))
                _screen.Equip(owner, type, ItemTier.Tier3, ItemVariant.Variant2, 10, mainStat);
        // Goes together with the filled slots: past the script a craft may belong to any of the
        // owners, so the caller cannot know which slot will be compared.
        _screen.Craft.SetTutorialCraftStep(3);
    }

    /// <summary>
    /// The first Value unwraps the nullable stat and the second reads its number; an item without a
    /// main stat throws here and fails the test.
    /// </summary>
    private static float MainStat(ItemInstance item) => item.GetMainStat()!.Value.Value;

    [Fact]
    public void A_craft_strikes_twice_shows_the_icon_and_opens_the_new_item_page_on_time_then_equips_for_nothing()
    {
        _screen.Hammers.Add(3);
        int coins = _screen.Coins.Current;
        _screen.Step(1);
        Assert.True(_screen.Presenter.CraftButton!.Enabled);

        _screen.Tap(_screen.Presenter.CraftButton!);
        int start = _screen.Tutorial.FrameOf(nameof(RecordingTutorial.OnCraftStarted));
        var crafted = _screen.Craft.GetPendingCraftedItem();
        // The craft happens at the press, before any animation: the tutorial's first item, a hammer spent.
        Assert.NotNull(crafted);
        Assert.Equal((ItemOwnerType.Player, ItemType.ShootWeapon, ItemTier.Tier1), (crafted!.Owner, crafted.Type, crafted.Tier));
        Assert.Equal(2, _screen.Hammers.Current);
        Assert.True(_screen.Presenter.IsCrafted);
        Assert.True(_screen.Hammer.LockBg!.ActiveSelf);

        var strikes = new List<double>();
        double iconShown = -1, lockGone = -1;
        var hit = _screen.Hammer.HammerHitImage!;
        var icon = _screen.Presenter.CraftedItemIconTransform!;
        bool wasLit = false;
        while (_screen.Tutorial.Count(nameof(RecordingTutorial.OnEquipDialogShown)) == 0)
        {
            _screen.Step(1);
            double t = SecondsSince(_screen.Frame - 1, start);
            bool lit = hit.Color.A > 0f;
            if (lit && !wasLit) strikes.Add(t);
            wasLit = lit;
            if (lockGone < 0 && !_screen.Hammer.LockBg.ActiveSelf) lockGone = t;
            if (iconShown < 0 && icon.LocalScale.X == 1f && _screen.Presenter.CraftButton.Transform.LocalScale.X == 0f) iconShown = t;
            Assert.True(t < 4, "The dialog never opened.");
        }
        double dialogShown = SecondsSince(_screen.Tutorial.FrameOf(nameof(RecordingTutorial.OnEquipDialogShown)), start);

        Assert.Equal(2, strikes.Count);
        Assert.Equal(0.6, strikes[0], FRAME_TOLERANCE);
        Assert.Equal(1.2, strikes[1], FRAME_TOLERANCE);
        Assert.Equal(1.6, lockGone, FRAME_TOLERANCE);
        Assert.Equal(2.15, iconShown, FRAME_TOLERANCE);
        Assert.Equal(2.65, dialogShown, FRAME_TOLERANCE);

        // An empty slot: the new-item page, the crafted card centred, the equipped card hidden.
        Assert.Equal(1f, _screen.Dialog.EquipDialogTransform!.LocalScale.X);
        Assert.Equal(0f, _screen.Dialog.ChooseDialogTransform!.LocalScale.X);
        Assert.Equal(0f, _screen.Dialog.EquippedItemButtonTransform!.Transform.LocalScale.X);
        Assert.Equal(0f, _screen.Dialog.CraftedItemButtonTransform!.AnchoredPosition.X);
        Assert.Same(crafted, _screen.CraftedView.Item);
        Assert.False(_screen.CraftedView.IsGreenArrowShown || _screen.CraftedView.IsRedArrowShown);
        // The card says whose item it is.
        Assert.Equal(ItemViewText.OwnerCaption(crafted.Owner, crafted.Type), _screen.CraftedView.OwnerText!.Text);
        Assert.Same(OwnerIcons.Get(crafted.Owner), _screen.CraftedView.OwnerIcon!.Sprite);

        _screen.Tap(_screen.CraftedView);
        _screen.StepSeconds(0.7);
        Assert.Contains(crafted, _screen.Inventory.GetAll());
        Assert.Same(crafted, _screen.SlotView(ItemOwnerType.Player, ItemType.ShootWeapon).Item);
        Assert.Equal(coins, _screen.Coins.Current);
        Assert.Equal(2, _screen.Hammers.Current);
        Assert.False(_screen.Presenter.IsCrafted);
        Assert.Null(_screen.Craft.GetPendingCraftedItem());
        Assert.Equal(1, _screen.Tutorial.Count(nameof(RecordingTutorial.OnEquipItem)));
        Assert.Equal(1, _screen.Tutorial.Count(nameof(RecordingTutorial.OnOfflineDialogUnlocked)));
        Assert.Equal(1f, _screen.Presenter.CraftButton.Transform.LocalScale.X);
        Assert.True(_screen.Presenter.IsBounceScheduled);
        Assert.Empty(_screen.Game.Log.Errors);
    }

    [Fact]
    public void Equipping_a_better_item_pays_for_the_replaced_one_and_selling_a_worse_one_pays_its_own_value()
    {
        _screen.Hammers.Add(3);
        // A main stat of 0.01 lets any craft win, whichever slot it lands in.
        EquipEverySlot(0.01f);

        var better = _screen.CraftAndOpenDialog();
        // Single also proves that the slot holds exactly one item; a second one would throw.
        var replaced = _screen.Inventory.GetAll().Single(i => i.Owner == better.Owner && i.Type == better.Type);
        // Read before the tap, while the item to be replaced is still in the slot.
        int equipPays = _screen.Craft.GetCoinsAmountIfEquip(better);
        Assert.True(equipPays > 0);
        // The choose page with both cards, the arrows pointing the right way on each.
        Assert.Equal(1f, _screen.Dialog.ChooseDialogTransform!.LocalScale.X);
        Assert.True(_screen.CraftedView.IsGreenArrowShown && !_screen.CraftedView.IsRedArrowShown);
        Assert.True(_screen.EquippedView.IsRedArrowShown && !_screen.EquippedView.IsGreenArrowShown);

        int coins = _screen.Coins.Current;
        _screen.Tap(_screen.CraftedView);
        // Taking the stronger item needs no confirmation, so the popup must stay away right after
        // the tap.
        Assert.False(_screen.Popup.IsShown);
        _screen.StepSeconds(0.7);
        Assert.Equal(coins + equipPays, _screen.Coins.Current);
        Assert.Contains(better, _screen.Inventory.GetAll());
        Assert.DoesNotContain(replaced, _screen.Inventory.GetAll());
        Assert.Same(better, _screen.SlotView(better.Owner, better.Type).Item);

        // Now the equipped items are unbeatable: a sale of the crafted one goes through without asking.
        foreach (var item in _screen.Inventory.GetAll()) item.Stats[0] = item.Stats[0] with { Value = 1e6f };
        // Only the stat values were raised, in place, so the same item objects stay in their slots
        // and any craft now loses.
        var worse = _screen.CraftAndOpenDialog();
        int sellPays = _screen.Craft.GetCoinsAmountIfSell(worse);
        coins = _screen.Coins.Current;
        // Tapping the equipped card means keeping it, which sells the crafted item.
        _screen.Tap(_screen.EquippedView);
        Assert.False(_screen.Popup.IsShown);
        _screen.StepSeconds(0.7);
        Assert.Equal(coins + sellPays, _screen.Coins.Current);
        Assert.DoesNotContain(worse, _screen.Inventory.GetAll());
        Assert.False(_screen.Presenter.IsCrafted);
        Assert.True(_screen.Presenter.IsBounceScheduled);
    }

    [Fact]
    public void Choosing_the_weaker_item_asks_first_and_a_cancel_leaves_only_the_other_choice()
    {
        _screen.Hammers.Add(3);
        EquipEverySlot(1e6f);

        var crafted = _screen.CraftAndOpenDialog();
        int coins = _screen.Coins.Current;
        _screen.Tap(_screen.CraftedView);
        _screen.StepSeconds(0.3);
        Assert.True(_screen.Popup.IsShown);
        Assert.Equal(1f, _screen.Popup.Transform.LocalScale.X, 3);

        // While it asks the tapped card keeps its look; after the no it is faded, the other one is not.
        Assert.False(_screen.CraftedView.LooksSwitchedOff);
        _screen.Tap(_screen.Find("CancelButton"));
        _screen.StepSeconds(0.3);
        Assert.False(_screen.Popup.IsShown);
        Assert.True(_screen.Presenter.IsCrafted);
        Assert.DoesNotContain(crafted, _screen.Inventory.GetAll());
        Assert.False(_screen.CraftedView.Button!.Interactable);
        Assert.True(_screen.CraftedView.LooksSwitchedOff);
        Assert.False(_screen.EquippedView.LooksSwitchedOff);

        // A second tap on the crafted card does nothing; keeping the equipped item is what is left.
        _screen.Tap(_screen.CraftedView);
        _screen.StepSeconds(0.3);
        Assert.False(_screen.Popup.IsShown);
        int sellPays = _screen.Craft.GetCoinsAmountIfSell(crafted);
        _screen.Tap(_screen.EquippedView);
        _screen.StepSeconds(0.7);
        Assert.Equal(coins + sellPays, _screen.Coins.Current);
        Assert.False(_screen.Presenter.IsCrafted);

        // Keeping a weaker equipped item asks too, and its arrows stay while it asks; a confirm sells.
        foreach (var item in _screen.Inventory.GetAll()) item.Stats[0] = item.Stats[0] with { Value = 0.01f };
        var better = _screen.CraftAndOpenDialog();
        sellPays = _screen.Craft.GetCoinsAmountIfSell(better);
        coins = _screen.Coins.Current;
        _screen.Tap(_screen.EquippedView);
        _screen.StepSeconds(0.3);
        Assert.True(_screen.Popup.IsShown);
        Assert.True(_screen.EquippedView.IsRedArrowShown);
        // The next craft's cards start pressable again.
        Assert.False(_screen.CraftedView.LooksSwitchedOff);
        _screen.Tap(_screen.Find("ConfirmButton"));
        _screen.StepSeconds(1.0);
        Assert.False(_screen.Popup.IsShown);
        Assert.Equal(coins + sellPays, _screen.Coins.Current);
        Assert.DoesNotContain(better, _screen.Inventory.GetAll());
        Assert.False(_screen.Presenter.IsCrafted);

        // A no on keeping the equipped one fades that card; the new one is what is left, and equips.
        var another = _screen.CraftAndOpenDialog();
        _screen.Tap(_screen.EquippedView);
        _screen.StepSeconds(0.3);
        _screen.Tap(_screen.Find("CancelButton"));
        _screen.StepSeconds(0.3);
        Assert.True(_screen.EquippedView.LooksSwitchedOff);
        Assert.False(_screen.CraftedView.LooksSwitchedOff);
        // Its key says the card can't be chosen, not that there is nothing to choose from.
        var keyboard = AnvilRider.Platform.Input.KeyboardInput.Install(_screen.World);
        keyboard.Queue((int)AnvilRider.Platform.Input.Key.S, down: true);
        keyboard.Queue((int)AnvilRider.Platform.Input.Key.S, down: false);
        _screen.Step(2);
        Assert.Equal("S: the equipped item can't be chosen now", _screen.World.FindComponent<AnvilRider.Game.UI.Comforts.ScreenNote>(includeInactive: true)!.Shown);
        _screen.Tap(_screen.EquippedView);
        _screen.StepSeconds(0.3);
        Assert.False(_screen.Popup.IsShown);
        _screen.Tap(_screen.CraftedView);
        _screen.StepSeconds(0.7);
        Assert.Contains(another, _screen.Inventory.GetAll());
        Assert.False(_screen.Presenter.IsCrafted);
    }

    [Fact]
    public void On_the_tutorials_equip_step_a_worse_craft_is_replaced_by_a_better_one_and_the_equipped_card_is_locked()
    {
        _screen.Hammers.Add(1);
        _screen.Tutorial.OnEquipStep = true;
        // The first scripted craft is the basic bow (4 damage): the equipped bow beats it narrowly.
        var equipped = _screen.Equip(ItemOwnerType.Player, ItemType.ShootWeapon, ItemTier.Tier1, ItemVariant.Variant1, 1, 4.5f);

        var shown = _screen.CraftAndOpenDialog();

        Assert.True(MainStat(shown) > 4.5f, $"{shown} does not beat the equipped bow.");
        Assert.Same(shown, _screen.CraftedView.Item);
        Assert.Same(equipped, _screen.EquippedView.CurrentItem);
        Assert.False(_screen.EquippedView.Button!.Interactable);
        Assert.True(_screen.EquippedView.LooksSwitchedOff);
        Assert.Equal(1f, _screen.Dialog.ChooseDialogTransform!.LocalScale.X);

        _screen.Tap(_screen.EquippedView);
        _screen.StepSeconds(0.7);
        Assert.True(_screen.Presenter.IsCrafted);

        _screen.Tap(_screen.CraftedView);
        _screen.StepSeconds(0.7);
        Assert.Contains(shown, _screen.Inventory.GetAll());
        Assert.DoesNotContain(equipped, _screen.Inventory.GetAll());
    }

    [Fact]
    public void The_idle_bounce_comes_every_three_seconds_stops_for_a_craft_and_never_starts_without_hammers()
    {
        // The first frame's 7 s delay found no hammers, so nothing is scheduled.
        _screen.StepSeconds(4);
        var button = _screen.Presenter.CraftButton!;
        Assert.False(button.Enabled);
        Assert.False(_screen.Presenter.IsBounceScheduled);

        // A hammer enables the button at once, but the rhythm waits for the next equip or sale.
        _screen.Hammers.Add(2);
        Assert.True(button.Enabled);
        _screen.StepSeconds(4);
        Assert.Equal(Vector3.One, button.Transform.LocalScale);
        Assert.False(_screen.Presenter.IsBounceScheduled);

        var crafted = _screen.CraftAndOpenDialog();
        _screen.Tap(_screen.CraftedView);
        // StepUntil gives the number of frames it ran, which the next line turns into seconds.
        int armed = _screen.StepUntil(() => _screen.Presenter.IsBounceScheduled);
        Assert.Equal(0.6, armed * (double)CraftScreenHarness.FRAME, 0.1);

        var starts = new List<double>();
        bool wasBouncing = false;
        // At 3 s apart the window holds three starts, such as 3, 6 and 9 s, and ends before a
        // fourth at 12 s.
        for (int i = 0; i < 10.2 / CraftScreenHarness.FRAME; i++)
        {
            _screen.Step(1);
            bool bouncing = button.Transform.LocalScale != Vector3.One;
            // A start is the first frame whose scale leaves one. The index is raised by one
            // because that frame has already run.
            if (bouncing && !wasBouncing) starts.Add((i + 1) * (double)CraftScreenHarness.FRAME);
            wasBouncing = bouncing;
        }
        Assert.Equal(3, starts.Count);
        Assert.Equal(3.0, starts[1] - starts[0], FRAME_TOLERANCE);
        Assert.Equal(3.0, starts[2] - starts[1], FRAME_TOLERANCE);

        // A craft stops it; the strikes bounce the button but do not re-arm the rhythm.
        _screen.Tap(button);
        Assert.False(_screen.Presenter.IsBounceScheduled);
        // Long enough to take in both strikes, at 0.6 and 1.2 s.
        _screen.StepSeconds(1.3);
        Assert.False(_screen.Presenter.IsBounceScheduled);
        Assert.NotNull(crafted);
    }

    [Fact]
    public void Slot_taps_open_the_info_page_outside_a_craft_and_do_nothing_during_one()
    {
        _screen.Hammers.Add(2);
        var bow = _screen.Equip(ItemOwnerType.Player, ItemType.ShootWeapon, ItemTier.Tier2, ItemVariant.Variant3, 4);
        var weaponSlot = _screen.SlotView(ItemOwnerType.Player, ItemType.ShootWeapon);
        Assert.Same(bow, weaponSlot.Item);

        // An empty slot: selected and cleared, no dialog.
        _screen.Tap(_screen.SlotView(ItemOwnerType.Mammoth, ItemType.Head));
        _screen.StepSeconds(0.5);
        // The root scale of zero shows that the whole dialog stayed shut, not just one of its
        // pages.
        Assert.Equal(0f, _screen.Dialog.DialogRoot!.Transform.LocalScale.X);
        Assert.Null(_screen.EquippedView.CurrentItem);

        _screen.Tap(weaponSlot);
        var close = _screen.Dialog.CloseBtn!.GameObject;
        // The close button appears only after the opening, so it is checked both right after the
        // tap and 0.4 s later.
        Assert.False(close.ActiveSelf);
        _screen.StepSeconds(0.4);
        Assert.Equal(1f, _screen.Dialog.InfoDialogTransform!.LocalScale.X);
        // The info page borrows the equipped card of the choose page, enlarged to 1.2 and moved to
        // the centre.
        Assert.Equal(new Vector3(1.2f), _screen.Dialog.EquippedItemButtonTransform!.Transform.LocalScale);
        Assert.Equal(0f, _screen.Dialog.EquippedItemButtonTransform.AnchoredPosition.X);
        Assert.Same(bow, _screen.EquippedView.CurrentItem);
        Assert.True(close.ActiveSelf);
        // Outside a craft the equipped card sells nothing.
        int coins = _screen.Coins.Current;
        _screen.Tap(_screen.EquippedView);
        Assert.Equal(coins, _screen.Coins.Current);

        _screen.Tap(close);
        _screen.StepSeconds(0.7);
        Assert.Equal(0f, _screen.Dialog.DialogRoot.Transform.LocalScale.X);
        // One call for the whole test so far: closing the info page made it, and the tap on the
        // empty slot did not.
        Assert.Equal(1, _screen.Tutorial.Count(nameof(RecordingTutorial.OnOfflineDialogUnlocked)));

        // During a craft, between the hammer and the dialog, a slot tap changes nothing.
        _screen.Craft.SetTutorialCraftStep(3);
        // Tapped directly instead of through CraftAndOpenDialog, because the test needs the moment
        // before the dialog opens.
        _screen.Tap(_screen.Presenter.CraftButton!);
        var crafted = _screen.Craft.GetPendingCraftedItem()!;
        // Falls between the lock going at 1.6 s and the dialog opening at 2.65 s.
        _screen.StepSeconds(1.75);
        // Picks an owner other than the crafted item's, so the tapped slot cannot be the one the
        // dialog is about to compare.
        var other = _screen.SlotView(crafted.Owner == ItemOwnerType.Mammoth ? ItemOwnerType.Dino : ItemOwnerType.Mammoth, ItemType.Body);
        _screen.Tap(other);
        // Brings the time since the press to 2.95 s, past the opening of the dialog.
        _screen.StepSeconds(1.2);
        Assert.Equal(0f, _screen.Dialog.InfoDialogTransform.LocalScale.X);
        Assert.Same(crafted, _screen.CraftedView.Item);
        Assert.Equal(1f, _screen.Dialog.DialogRoot.Transform.LocalScale.X, 3);
    }

    // The screen rectangles (y up, 0 at the bottom) of the flying coin labels.
    private List<(System.Numerics.Vector2 Min, System.Numerics.Vector2 Max)> LabelRects()
    {
        var rects = new List<(System.Numerics.Vector2, System.Numerics.Vector2)>();
        for (int i = 0; i < _screen.Ui.NodeCount; i++)
        {
            var node = _screen.Ui.GetNode(i);
            if (node.GameObject.GetComponent<FlyCoinsPrice>() == null) continue;
            var a = System.Numerics.Vector2.Transform(node.RectMin, node.ToScreen);
            var b = System.Numerics.Vector2.Transform(node.RectMin + node.Size, node.ToScreen);
            rects.Add((System.Numerics.Vector2.Min(a, b), System.Numerics.Vector2.Max(a, b)));
        }
        return rects;
    }

    /// <summary>
    /// Counts the labels in flight. Callers rely on a label that has gone back to its pool no
    /// longer being found.
    /// </summary>
    private int FlyingLabels()
    {
        var labels = new List<FlyCoinsPrice>();
        _screen.World.FindComponents(labels);
        return labels.Count;
    }

    [Fact]
    public void Coin_labels_fly_from_the_pool_when_a_choice_pays_and_not_for_an_equip_into_an_empty_slot()
    {
        _screen.Hammers.Add(2);
        _screen.CraftAndOpenDialog();
        _screen.Tap(_screen.CraftedView);
        int most = 0;
        for (int i = 0; i < 40; i++) { _screen.Step(1); most = Math.Max(most, FlyingLabels()); }
        Assert.Equal(0, most);

        // A sale pays: ten labels, each back in its pool when its flight is over.
        foreach (var item in _screen.Inventory.GetAll()) item.Stats[0] = item.Stats[0] with { Value = 1e6f };
        EquipEverySlot(1e6f);
        var crafted = _screen.CraftAndOpenDialog();
        Assert.True(_screen.Craft.GetCoinsAmountIfSell(crafted) > 0);
        _screen.Tap(_screen.EquippedView);
        _screen.StepSeconds(0.5);
        Assert.Equal(CraftAnimations.LABEL_COUNT, FlyingLabels());
        // Each label shows whole all the way: none dips under the bottom of the screen or leaves its sides as it lands.
        float lowest = float.MaxValue, left = float.MaxValue, right = float.MinValue;
        var screen = _screen.Ui.ScreenSize;
        int worstCrowd = 0;
        string crowded = string.Empty;
        for (int i = 0; i < 180; i++)
        {
            _screen.Step(1);
            var rects = LabelRects();
            foreach (var (min, max) in rects) (lowest, left, right) = (Math.Min(lowest, min.Y), Math.Min(left, min.X), Math.Max(right, max.X));
            // Once all have landed (about a second and a half after the sale), no label hides another's figure:
            // two rectangles may share at most a sixth of a label's width.
            if (i != 60 || rects.Count != CraftAnimations.LABEL_COUNT) continue;
            for (int a = 0; a < rects.Count; a++)
                for (int b = a + 1; b < rects.Count; b++)
                {
                    float w = Math.Min(rects[a].Max.X, rects[b].Max.X) - Math.Max(rects[a].Min.X, rects[b].Min.X);
                    float h = Math.Min(rects[a].Max.Y, rects[b].Max.Y) - Math.Max(rects[a].Min.Y, rects[b].Min.Y);
                    if (w > (rects[a].Max.X - rects[a].Min.X) / 6f && h > 0f) { worstCrowd++; crowded = $"{rects[a]} and {rects[b]}"; }
                }
        }
        Assert.True(lowest >= 0f, $"a coin label went {-lowest:0} px below the screen");
        Assert.True(left >= 0f && right <= screen.X, $"coin labels reached from x {left:0} to {right:0} on a screen {screen.X:0} wide");
        Assert.True(worstCrowd == 0, $"{worstCrowd} pairs of coin labels lie on each other, such as {crowded}");
        Assert.Equal(0, FlyingLabels());
        Assert.DoesNotContain(_screen.Game.Log.Warnings, w => w.Contains("pool", StringComparison.OrdinalIgnoreCase));
    }

    [Fact]
    public void A_long_frame_during_the_equip_still_leaves_the_panel_idle_with_its_bounce_armed()
    {
        _screen.Hammers.Add(3);
        var crafted = _screen.CraftAndOpenDialog();
        _screen.Tap(_screen.CraftedView);
        // Half a second without frames: game time moves at most a third of it, real time all of it.
        _screen.Game.Host.StepFrame(0.5f);
        // Normal frames afterwards give the equip time to finish, however much of it the long
        // frame skipped.
        _screen.StepSeconds(1);

        Assert.Contains(crafted, _screen.Inventory.GetAll());
        Assert.False(_screen.Presenter.IsCrafted);
        // Two of the three hammers are left, so the bounce has a reason to be armed.
        Assert.True(_screen.Presenter.IsBounceScheduled);
        Assert.True(_screen.Presenter.CraftButton!.Enabled);
    }
}
