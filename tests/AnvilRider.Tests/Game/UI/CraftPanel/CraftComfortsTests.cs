/*
 * Plays the craft screen through a harness with queued key events and taps, and checks that keys,
 * craft speed and automatic sale end in the right hammers, inventory, coins and sales. The
 * constructor installs the keyboard on the screen's world and subscribes to the event bus, so each
 * sale is added to _sales. EquipEverySlot sets what a crafted item is compared with: a huge main
 * stat makes it worse, a tiny one better. Tests then set the hammers, craft, let the animations
 * run and look at the outcome.
 */
using AnvilRider.Game.Events;
using AnvilRider.Game.Game;
using AnvilRider.Game.Items;
using AnvilRider.Game.Settings;
using AnvilRider.Game.UI.Comforts;
using AnvilRider.Platform.Input;
using AnvilRider.Tests.Support;
using Autofac;

namespace AnvilRider.Tests.Game.UI.CraftPanel;

/// <summary>The keys, the craft speed and auto-sell on the real craft screen.</summary>
public sealed class CraftComfortsTests : IDisposable
{
    /// <summary>
    /// Every pair a test needs filled is listed, so whichever slot the craft lands on, there is an
    /// equipped item to compare with.
    /// </summary>
    private static readonly (ItemOwnerType Owner, ItemType Type)[] AllSlots =
    {
        (ItemOwnerType.Player, ItemType.ShootWeapon), (ItemOwnerType.Player, ItemType.Body), (ItemOwnerType.Player, ItemType.Head),
        (ItemOwnerType.Player, ItemType.Crit), (ItemOwnerType.Player, ItemType.Regen),
        (ItemOwnerType.Dino, ItemType.Body), (ItemOwnerType.Dino, ItemType.Head),
        (ItemOwnerType.Mammoth, ItemType.Body), (ItemOwnerType.Mammoth, ItemType.Head),
    };

    private readonly CraftScreenHarness _screen = new();
    private readonly KeyboardInput _keyboard;
    /// <summary>
    /// Sales by hand and automatic sales both arrive here, in the order they happen.
    /// </summary>
    private readonly List<ItemSoldEvent> _sales = new();

    public CraftComfortsTests()
    {
        _keyboard = KeyboardInput.Install(_screen.World);
        _screen.App.Resolve<IGameEventBus>().Subscribe<ItemSoldEvent>(e => _sales.Add(e));
    }

    public void Dispose() => _screen.Dispose();

    private PlayerSettingsService Settings => _screen.App.Resolve<PlayerSettingsService>();

    /// <summary>
    /// With 1e6 the crafted item loses the comparison; with 0.01 it is up against almost nothing.
    /// </summary>
    private void EquipEverySlot(float mainStat)
    {
        foreach (var (owner, type) in AllSlots) _screen.Equip(owner, type, ItemTier.Tier3, ItemVariant.Variant2, 10, mainStat);
        _screen.Craft.SetTutorialCraftStep(3);
    }

    /// <summary>
    /// Steps a single frame only, so two calls in a row are two keys in neighbouring frames.
    /// Callers add the waiting time themselves.
    /// </summary>
    private void Press(Key key)
    {
        _keyboard.Queue((int)key, down: true);
        _keyboard.Queue((int)key, down: false);
        _screen.Step(1);
    }

    // key, hammers, whether the crafted item's choice is open, what happens
    [Theory]
    [InlineData(Key.Space, 1, false, "crafted")]
    [InlineData(Key.Enter, 1, false, "crafted")]
    [InlineData(Key.Space, 0, false, "nothing")]   // the craft button is disabled without hammers
    [InlineData(Key.E, 1, false, "nothing")]       // no crafted item to equip
    [InlineData(Key.S, 1, false, "nothing")]
    [InlineData(Key.E, 2, true, "asked")]
    [InlineData(Key.S, 2, true, "sold")]
    [InlineData(Key.Space, 2, true, "nothing")]    // no second craft while the choice is open
    [InlineData(Key.Escape, 2, true, "nothing")]   // the choice has no close button: it must be made
    public void The_craft_keys_take_the_buttons_paths_and_do_nothing_where_the_buttons_could_not(Key key, int hammers, bool choiceOpen, string expected)
    {
        EquipEverySlot(1e6f);
        // Adds the difference, which is negative when fewer hammers are wanted, so the count is
        // exactly the one in the table.
        _screen.Hammers.Add(hammers - _screen.Hammers.Current);
        ItemInstance? crafted = null;
        if (choiceOpen) crafted = _screen.CraftAndOpenDialog();
        // Read after the craft that opened the choice, so its hammer is not blamed on the key.
        // Starting from 2, one is left, and a second craft is not ruled out merely by a lack of
        // hammers.
        int before = _screen.Hammers.Current;

        Press(key);
        _screen.StepSeconds(3);

        switch (expected)
        {
            case "crafted":
                Assert.Equal(before - 1, _screen.Hammers.Current);
                Assert.True(_screen.Dialog.IsOpen);
                break;
            case "asked":
                // Keeping the weaker item asks first, as a tap does; Space confirms the question.
                Assert.True(_screen.Popup.IsShown);
                // The question alone must not equip the item; only the confirming Space below
                // does.
                Assert.DoesNotContain(crafted!, _screen.Inventory.GetAll());
                Press(Key.Space);
                _screen.StepSeconds(2);
                Assert.Contains(crafted!, _screen.Inventory.GetAll());
                Assert.False(_screen.Presenter.IsCrafted);
                break;
            case "sold":
                Assert.DoesNotContain(crafted!, _screen.Inventory.GetAll());
                Assert.Equal(crafted, Assert.Single(_sales).Item);
                Assert.False(_screen.Presenter.IsCrafted);
                break;
            default:
                // "Nothing" means that no hammer was spent, nothing was sold and the choice is as
                // open or closed as before the key.
                Assert.Equal(before, _screen.Hammers.Current);
                Assert.Equal(choiceOpen, _screen.Presenter.IsCrafted);
                Assert.Empty(_sales);
                break;
        }
        Assert.Empty(_screen.Game.Log.Errors);
    }

    [Theory]
    [InlineData(CraftSpeed.Normal)]
    [InlineData(CraftSpeed.Fast)]
    [InlineData(CraftSpeed.Instant)]
    public void Each_craft_speed_still_shows_the_item_and_its_comparison_only_sooner(CraftSpeed speed)
    {
        Settings.Apply(Settings.Current with { CraftSpeed = speed });
        EquipEverySlot(0.01f);
        _screen.Hammers.Add(1);

        _screen.Tap(_screen.Presenter.CraftButton!);
        // Counts the frames from the tap until the choice has grown to full size, which is the
        // waiting time a player feels.
        int frames = _screen.StepUntil(() => _screen.Dialog.ChooseDialogTransform!.LocalScale.X >= 1f);

        // The hammer's two strikes and the icon take about 1.6 s at the normal speed.
        var (low, high) = speed switch
        {
            CraftSpeed.Normal => (1.3, 3.0),
            CraftSpeed.Fast => (0.4, 1.2),
            _ => (0.0, 0.6),
        };
        // Frames times the frame length gives seconds. The ranges of Normal and Fast do not
        // overlap, so a Fast that ran at normal speed fails; Instant has only its upper limit to
        // keep.
        Assert.InRange(frames * CraftScreenHarness.FRAME, low, high);
        // An arrow shows that the comparison is still made, even when the animation is cut short.
        Assert.True(_screen.CraftedView.IsGreenArrowShown || _screen.CraftedView.IsRedArrowShown);
    }

    [Fact]
    public void Auto_sell_sells_a_worse_item_after_showing_it_with_a_note_and_leaves_a_better_one_to_the_player()
    {
        // The highest tier limit keeps the tier from holding a sale back, so the comparison with
        // the equipped item decides.
        Settings.Apply(Settings.Current with { AutoSellEnabled = true, AutoSellBelowTier = PlayerSettings.MAX_AUTO_SELL_TIER });
        EquipEverySlot(1e6f);
        _screen.Hammers.Add(2);
        var note = _screen.World.FindComponent<AutoSellNote>(includeInactive: true)!;

        var worse = _screen.CraftAndOpenDialog();
        _screen.StepSeconds(2);
        var sale = Assert.Single(_sales);
        Assert.Same(worse, sale.Item);
        // The automatic sale must pay what the craft service quotes for selling this item.
        Assert.Equal(_screen.Craft.GetCoinsAmountIfSell(worse), sale.Coins);
        Assert.DoesNotContain(worse, _screen.Inventory.GetAll());
        Assert.False(_screen.Presenter.IsCrafted);
        Assert.Equal(AutoSellNote.Describe(worse, sale.Coins), note.Shown);
        // One second beyond the note's display time, so it must have cleared itself.
        _screen.StepSeconds(AutoSellNote.SHOWN_SECONDS + 1);
        Assert.Equal(string.Empty, note.Shown);

        // Lowering the first stat of what is owned turns the comparison round, and the next
        // crafted item is the better one.
        foreach (var item in _screen.Inventory.GetAll()) item.Stats[0] = item.Stats[0] with { Value = 0.001f };
        var better = _screen.CraftAndOpenDialog();
        _screen.StepSeconds(3);
        // Still only the first sale after 3 s, although the worse item was gone within 2 s.
        Assert.Single(_sales);
        Assert.True(_screen.Presenter.IsCrafted);
        Assert.Same(better, _screen.Craft.GetPendingCraftedItem());

        // A sale by hand of the better item asks first and shows no note.
        Press(Key.S);
        _screen.StepSeconds(1);
        Assert.True(_screen.Popup.IsShown);
        Press(Key.Space);
        _screen.StepSeconds(2);
        Assert.Equal(2, _sales.Count);
        Assert.Equal(string.Empty, note.Shown);
    }

    [Fact]
    public void Space_presses_the_main_button_of_the_dialog_on_screen_and_keep_one_leaves_its_choice_to_e_and_s()
    {
        // A new item for an empty slot: its one card is the main button.
        _screen.Hammers.Add(3);
        var first = _screen.CraftAndOpenDialog();
        Press(Key.Space);
        var shortcuts = _screen.World.FindComponent<KeyboardShortcuts>(includeInactive: true)!;
        // Tells which button the key pressed, so the item cannot have been equipped by some other
        // path.
        Assert.Equal("CraftedItem", shortcuts.LastPressed?.Name);
        _screen.StepSeconds(1.5);
        Assert.Contains(first, _screen.Inventory.GetAll());

        // "Keep one" has two cards and no main button: Space does nothing, S keeps the equipped one.
        foreach (var item in _screen.Inventory.GetAll().ToList()) _screen.Inventory.Remove(item);
        // The equipped items are far stronger, so S gives up the new one without a question.
        EquipEverySlot(1e6f);
        var second = _screen.CraftAndOpenDialog();
        int hammers = _screen.Hammers.Current;
        Press(Key.Space);
        _screen.StepSeconds(1.5);
        Assert.True(_screen.Presenter.IsCrafted);
        Assert.False(_screen.Popup.IsShown);
        Assert.Equal(hammers, _screen.Hammers.Current);
        Press(Key.S);
        _screen.StepSeconds(1.5);
        Assert.Same(second, Assert.Single(_sales).Item);

        // The forge: Space upgrades, then claims, and a second Space in the claim's moment buys nothing.
        var forge = _screen.App.Resolve<AnvilRider.Game.Tier.ITierUpgradeService>();
        int cost = forge.GetNextUpgradeCost();
        // Three times the cost leaves money over after one upgrade. A second purchase by mistake
        // would then show as less than cost * 2 at the end.
        _screen.Coins.SetFromSave(cost * 3);
        _screen.OpenForge();
        _screen.StepSeconds(0.5);
        Press(Key.Space);
        Assert.True(forge.IsUpgradeInProgress);
        Assert.Equal(cost * 2, _screen.Coins.Current);
        _screen.StepSeconds(forge.GetRemainingTime() + 0.5);
        Assert.True(forge.IsUpgradeComplete);
        int level = forge.TierLevel;
        Press(Key.Space);
        // Enter follows one frame after the claim. The level may rise by one only, no new upgrade
        // may start and the coins must stay the same.
        Press(Key.Enter);
        Assert.Equal(level + 1, forge.TierLevel);
        Assert.False(forge.IsUpgradeInProgress);
        Assert.Equal(cost * 2, _screen.Coins.Current);
        Assert.Empty(_screen.Game.Log.Errors);
    }

    [Fact]
    public void An_item_chosen_by_hand_before_its_automatic_sale_is_not_sold()
    {
        Settings.Apply(Settings.Current with { AutoSellEnabled = true, AutoSellBelowTier = PlayerSettings.MAX_AUTO_SELL_TIER });
        EquipEverySlot(1e6f);
        _screen.Hammers.Add(1);
        _screen.Tap(_screen.Presenter.CraftButton!);
        // Stops as soon as the dialog is fully open, so the 0.4 s below are counted from that
        // moment.
        _screen.StepUntil(() => _screen.Dialog.DialogRoot!.Transform.LocalScale.X >= 1f);
        var worse = _screen.Craft.GetPendingCraftedItem()!;

        // Equip tapped 0.4 s after the dialog opened: the question waits past the automatic sale's moment.
        _screen.StepSeconds(0.4);
        _screen.Tap(_screen.CraftedView);
        _screen.StepSeconds(1.5);
        Assert.True(_screen.Popup.IsShown);
        Assert.Empty(_sales);
        _screen.Tap(_screen.Popup.ConfirmButton!);
        _screen.StepSeconds(1.5);
        Assert.Contains(worse, _screen.Inventory.GetAll());
        // Looks for this very object only, so a sale of the item it replaces would not fail the
        // test.
        Assert.DoesNotContain(_sales, sale => ReferenceEquals(sale.Item, worse));
        Assert.False(_screen.Presenter.IsCrafted);
    }
}
