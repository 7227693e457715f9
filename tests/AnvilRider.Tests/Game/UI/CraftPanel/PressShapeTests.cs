/*
 * Presses the buttons and cards of the craft screen and its dialogs in seven ways and checks the
 * resulting coins, hammers, inventory, levels and open dialogs. The main theory crosses roles,
 * shapes and new or restored games. Start brings both kinds of game to the same empty state, the
 * case for the role sets its scene, Press queues the pointer input, and the case then compares the
 * state after some seconds. Press works on the screen that Start stored, so Start must run first.
 * A second test presses HUD buttons beneath the crafted item's dialog, where nothing may open.
 */
using System.Numerics;
using AnvilRider.Game.Craft;
using AnvilRider.Game.EconomyServices;
using AnvilRider.Game.Events;
using AnvilRider.Game.Game;
using AnvilRider.Game.Items;
using AnvilRider.Game.Managers;
using AnvilRider.Game.OfflineEarning;
using AnvilRider.Game.Tier;
using AnvilRider.Game.UI;
using AnvilRider.Game.UI.Comforts;
using AnvilRider.Platform.Core;
using AnvilRider.Platform.UI;
using AnvilRider.Tests.Support;
using Autofac;

namespace AnvilRider.Tests.Game.UI.CraftPanel;

/// <summary>
/// Every pressable role of the craft screen and its dialogs, pressed the ways a hand presses: one
/// action per press whatever its length or repetition, none for a press dragged off before its
/// release. Checked on the game's state, on a new game and on a restored one.
/// </summary>
public sealed class PressShapeTests : IDisposable
{
    /// <summary>
    /// The number in a Held name is its length in milliseconds, turned into frames in Press.
    /// </summary>
    public enum Shape { Instant, Held50, Held150, Held400, DoubleTap, DragOff, RestingAfter }

    public enum Role
    {
        Craft, NewItemCard, KeepNewCard, KeepEquippedCard, WeakerConfirm, InfoCard, InfoClose,
        ForgeBuy, ForgeInstant, ForgePart, ForgeClaim, ForgeClose,
        OfflineCollect, OfflineClose, Settings, Keys,
    }

    /// <summary>
    /// Short enough to run out within a test, but longer than the one second ForgeBuy waits, so
    /// that upgrade is still in progress when it is checked.
    /// </summary>
    private const float TIMER = 5f;
    private const int START_COINS = 1000;

    // Entry L is the step up from level L: level 5 upgrades at once, level 9 and up pay in three parts.
    private static readonly TierUpgradeSO Forge = new()
    {
        LevelConfigs = Enumerable.Range(0, 12).Select(level => new TierUpgradeSO.TierUpgradeLevelConfig
        {
            UpgradeCost = level >= 9 ? 100 : 50,
            UpgradeDurationSeconds = level == 5 ? 0f : TIMER,
        }).ToArray(),
    };

    /// <summary>
    /// The nine slots filled before a comparison: five for the Player and two each for the Dino and
    /// the Mammoth.
    /// </summary>
    private static readonly (ItemOwnerType Owner, ItemType Type)[] AllSlots =
    {
        (ItemOwnerType.Player, ItemType.ShootWeapon), (ItemOwnerType.Player, ItemType.Body), (ItemOwnerType.Player, ItemType.Head),
        (ItemOwnerType.Player, ItemType.Crit), (ItemOwnerType.Player, ItemType.Regen),
        (ItemOwnerType.Dino, ItemType.Body), (ItemOwnerType.Dino, ItemType.Head),
        (ItemOwnerType.Mammoth, ItemType.Body), (ItemOwnerType.Mammoth, ItemType.Head),
    };

    /// <summary>
    /// Shared by both sessions of a restored case: the first one saves here and the second one
    /// loads from it.
    /// </summary>
    private readonly string _folder = GameHarness.NewTempFolder();
    private CraftScreenHarness? _screen;
    /// <summary>
    /// Filled by the subscription made at the end of Start, so sales from the first craft are not
    /// in it.
    /// </summary>
    private readonly List<ItemSoldEvent> _sales = new();

    /// <summary>
    /// The screen is disposed before its folder is deleted, since it works with the files in it. A
    /// folder that cannot be removed does not fail the test.
    /// </summary>
    public void Dispose()
    {
        _screen?.Dispose();
        try { Directory.Delete(_folder, recursive: true); }
        catch (IOException) { }
    }

    /// <summary>
    /// Sixteen roles, seven shapes and two kinds of game make 224 cases. A new enum member joins by
    /// itself, but a new role also needs its own case in the switch below.
    /// </summary>
    public static TheoryData<Role, Shape, bool> Cases()
    {
        var data = new TheoryData<Role, Shape, bool>();
        foreach (var role in Enum.GetValues<Role>())
            foreach (var shape in Enum.GetValues<Shape>())
                foreach (bool restored in new[] { false, true })
                    data.Add(role, shape, restored);
        return data;
    }

    [Theory]
    [MemberData(nameof(Cases))]
    public void Each_press_shape_gives_the_one_action_meant_and_a_drag_off_gives_none(Role role, Shape shape, bool restored)
    {
        var s = Start(restored);
        // Six of the seven shapes must act exactly once; only the drag off must leave the state as
        // it was.
        bool acts = shape != Shape.DragOff;
        ItemInstance? crafted = null;
        int coins;
        switch (role)
        {
            case Role.Craft:
                // Two hammers, so that a double tap could pay for a second craft. One must remain
                // after a press and both after a drag off.
                s.Hammers.Add(2);
                Press(s.Presenter.CraftButton!.GameObject, shape);
                s.StepSeconds(3.5);
                Assert.Equal(acts ? 1 : 2, s.Hammers.Current);
                Assert.Equal(acts, s.Craft.GetPendingCraftedItem() != null);
                // The button stays shrunk away behind the crafted item, pointer or not.
                if (acts) Assert.Equal(0f, s.Presenter.CraftButton.Transform.LocalScale.X, 3);
                break;

            case Role.NewItemCard:
                // Start has emptied the slots, so the item has no rival: taking it fills a slot
                // and sells nothing.
                s.Hammers.Add(1);
                crafted = s.CraftAndOpenDialog();
                Assert.True(s.Dialog.EquipDialogTransform!.LocalScale.X > 0f);
                Press(s.CraftedView.GameObject, shape);
                s.StepSeconds(2);
                Assert.Equal(acts, s.Inventory.GetAll().Contains(crafted));
                Assert.Empty(_sales);
                Assert.Equal(acts, !s.Presenter.IsCrafted);
                break;

            case Role.KeepNewCard:
                // With 0.01 as main stat in every slot the crafted item is the stronger one, so a
                // press on its card equips it without the confirmation popup.
                EquipEverySlot(s, 0.01f);
                s.Hammers.Add(1);
                crafted = s.CraftAndOpenDialog();
                coins = s.Coins.Current;
                // Asked before the press, while the old item is still equipped. The wallet must
                // grow by this amount once, even on a double tap.
                int paysForOld = s.Craft.GetCoinsAmountIfEquip(crafted);
                Press(s.CraftedView.GameObject, shape);
                s.StepSeconds(2);
                Assert.Equal(acts, s.Inventory.GetAll().Contains(crafted));
                Assert.Equal(acts ? coins + paysForOld : coins, s.Coins.Current);
                Assert.False(s.Popup.IsShown);
                break;

            case Role.KeepEquippedCard:
                // The opposite case: a worn item with a million is far stronger, and pressing its
                // card sells the crafted one.
                EquipEverySlot(s, 1e6f);
                s.Hammers.Add(1);
                crafted = s.CraftAndOpenDialog();
                coins = s.Coins.Current;
                int sellPays = s.Craft.GetCoinsAmountIfSell(crafted);
                Press(s.EquippedView.GameObject, shape);
                s.StepSeconds(2);
                // Holds for the drag off as well, because the crafted item is then still pending
                // and not yet in the inventory.
                Assert.DoesNotContain(crafted, s.Inventory.GetAll());
                Assert.Equal(acts ? coins + sellPays : coins, s.Coins.Current);
                Assert.Equal(acts ? 1 : 0, _sales.Count);
                Assert.Equal(!acts, s.Presenter.IsCrafted);
                break;

            case Role.WeakerConfirm:
                EquipEverySlot(s, 1e6f);
                s.Hammers.Add(1);
                crafted = s.CraftAndOpenDialog();
                // An ordinary tap on the weaker item's card brings up the popup; only the press on
                // its confirm button is the one under test.
                s.Tap(s.CraftedView);
                s.StepSeconds(0.4);
                Assert.True(s.Popup.IsShown);
                coins = s.Coins.Current;
                int paysForBetter = s.Craft.GetCoinsAmountIfEquip(crafted);
                Press(s.Popup.ConfirmButton!.GameObject, shape);
                s.StepSeconds(2);
                Assert.Equal(acts, s.Inventory.GetAll().Contains(crafted));
                Assert.Equal(acts ? coins + paysForBetter : coins, s.Coins.Current);
                Assert.Equal(!acts, s.Popup.IsShown);
                break;

            case Role.InfoCard:
            case Role.InfoClose:
                // A slot's item shown on its own: its card takes no action, the close button closes.
                var worn = s.Equip(ItemOwnerType.Player, ItemType.Body, ItemTier.Tier3, ItemVariant.Variant2, 10, 5f);
                // Tapping a filled slot opens the dialog with that item alone, while nothing has
                // been crafted.
                s.Tap(s.SlotView(ItemOwnerType.Player, ItemType.Body));
                s.StepSeconds(0.8);
                Assert.True(s.Dialog.IsOpen);
                coins = s.Coins.Current;
                Press(role == Role.InfoCard ? s.EquippedView.GameObject : s.Dialog.CloseBtn!.GameObject, shape);
                s.StepSeconds(1);
                // Pressing the card leaves the dialog open whatever the shape. The close button
                // shuts it, except after a drag off.
                Assert.Equal(role == Role.InfoCard || !acts, s.Dialog.IsOpen);
                Assert.Contains(worn, s.Inventory.GetAll());
                Assert.Equal(coins, s.Coins.Current);
                Assert.Empty(_sales);
                break;

            case Role.ForgeBuy:
            case Role.ForgeInstant:
            case Role.ForgePart:
                // Level 3 starts a timer, level 5 rises at once and level 9 pays the first of
                // three parts.
                int level = role switch { Role.ForgeBuy => 3, Role.ForgeInstant => 5, _ => 9 };
                Service(s).SetTierLevelFromSave(level);
                s.Coins.SetFromSave(START_COINS);
                OpenForge(s);
                Press(UpgradeButton(s), shape);
                s.StepSeconds(1);
                // A third of 100 rounded up, or the full 50. After a double tap the wallet must
                // still show 966 or 950, so the second tap buys nothing.
                int price = role == Role.ForgePart ? 34 : 50;
                Assert.Equal(acts ? START_COINS - price : START_COINS, s.Coins.Current);
                if (role == Role.ForgeBuy) Assert.Equal(acts, Service(s).IsUpgradeInProgress);
                Assert.Equal(role == Role.ForgeInstant && acts ? level + 1 : level, Service(s).TierLevel);
                if (role == Role.ForgePart) Assert.Equal(acts ? 1 : 0, Service(s).UpgradeProgress);
                break;

            case Role.ForgeClaim:
                Service(s).SetTierLevelFromSave(3);
                s.Coins.SetFromSave(START_COINS);
                // Bought on the service directly and run out before the dialog opens, so the press
                // under test is the claim.
                Service(s).UpgradeTier();
                s.StepSeconds(TIMER + 0.2);
                Assert.True(Service(s).IsUpgradeComplete);
                OpenForge(s);
                Press(UpgradeButton(s), shape);
                s.StepSeconds(1);
                // Claimed once, and the next step is not bought by the second tap.
                Assert.Equal(acts ? 4 : 3, Service(s).TierLevel);
                Assert.Equal(!acts, Service(s).IsUpgradeComplete);
                Assert.False(Service(s).IsUpgradeInProgress);
                // The 50 were spent before the press, so the balance is 950 whether or not the
                // claim goes through. Buying the next step as well would leave 900.
                Assert.Equal(START_COINS - 50, s.Coins.Current);
                break;

            case Role.ForgeClose:
                OpenForge(s);
                Press(Tier(s).Button!.GameObject, shape);
                s.StepSeconds(1);
                // Checked on the manager and on the dialog itself, so that neither is left open
                // without the other.
                Assert.Equal(!acts, s.World.FindComponent<DialogManager>(includeInactive: true)!.IsShown);
                Assert.Equal(!acts, Tier(s).IsVisible);
                break;

            case Role.OfflineCollect:
            case Role.OfflineClose:
                var dialog = OpenOffline(s);
                coins = s.Coins.Current;
                int offered = dialog.TotalCoins;
                Press(role == Role.OfflineCollect ? dialog.Button!.GameObject : dialog.CloseButton!.GameObject, shape);
                s.StepSeconds(1);
                Assert.Equal(!acts, dialog.IsVisible);
                // Collecting pays the offer once, with up to 2 coins more accepted. Closing the
                // dialog, or dragging off either button, must leave the balance unchanged.
                if (role == Role.OfflineCollect && acts) Assert.InRange(s.Coins.Current, coins + offered, coins + offered + 2);
                else Assert.Equal(coins, s.Coins.Current);
                break;

            case Role.Settings:
            case Role.Keys:
                // The two panels share a base type, which lets one set of checks serve both
                // buttons.
                DialogControl panel = role == Role.Settings
                    ? s.World.FindComponent<SettingsDialog>(includeInactive: true)!
                    : s.World.FindComponent<KeysDialog>(includeInactive: true)!;
                Press(s.Find(role == Role.Settings ? ComfortsLayout.SETTINGS_BUTTON : ComfortsLayout.KEYS_BUTTON), shape);
                s.StepSeconds(1);
                Assert.Equal(acts, panel.IsVisible);
                Assert.Equal(acts, s.World.FindComponent<DialogManager>(includeInactive: true)!.IsShown);
                break;
        }
        // Whatever the role, the press must not have logged an error.
        Assert.Empty(s.Game.Log.Errors);
    }

    [Fact]
    public void Under_the_crafted_item_dialog_the_hud_buttons_are_dimmed_with_the_rest_and_take_no_press()
    {
        var s = Start(restored: false);
        var hud = s.World.FindComponent<UIManager>(includeInactive: true)!;
        // The offline and lab buttons are switched on by hand, so all four HUD buttons can be
        // found and pressed.
        hud.OfflineEarningButton!.Transform.Parent!.GameObject.SetActive(true);
        s.LabButton.SetActive(true);
        s.Hammers.Add(1);
        s.CraftAndOpenDialog();
        var dialogs = s.World.FindComponent<DialogManager>(includeInactive: true)!;
        var offline = s.World.FindComponent<OfflineEarningDialog>(includeInactive: true)!;
        var blackout = s.Dialog.Blackout!.Transform;
        foreach (var button in new[] { s.LabButton, hud.OfflineEarningButton.GameObject, s.Find(ComfortsLayout.SETTINGS_BUTTON), s.Find(ComfortsLayout.KEYS_BUTTON) })
        {
            // The drawing order is checked as well as the press: a button drawn above the blackout
            // would look bright even if it took no press.
            Assert.True(DrawnBelow(button.Transform, blackout), $"'{button.Name}' is drawn above the crafted item's dimming");
            Press(button, Shape.Held150);
            s.StepSeconds(0.5);
            Assert.False(dialogs.IsShown, $"'{button.Name}' opened a dialog over the crafted item");
            Assert.False(offline.IsVisible, $"'{button.Name}' opened the reward over the crafted item");
        }
        // The four presses must not have closed or used up the crafted item either.
        Assert.True(s.Presenter.IsCrafted);
    }

    // Whether a is drawn before b: the first differing ancestor comes earlier among its siblings.
    private static bool DrawnBelow(Transform a, Transform b)
    {
        // Both paths start at the root. With canvas, hud, button and canvas, dialog, blackout, the
        // first difference is hud against dialog, and their sibling order decides. If one element
        // contains the other, one path runs out and the answer is false.
        var pathA = Path(a);
        var pathB = Path(b);
        int i = 0;
        while (i < pathA.Count && i < pathB.Count && pathA[i] == pathB[i]) i++;
        return i < pathA.Count && i < pathB.Count && pathA[i].SiblingIndex < pathB[i].SiblingIndex;
    }

    private static List<Transform> Path(Transform t)
    {
        var path = new List<Transform>();
        // Inserting at the front turns the walk from child to parent into a list that begins with
        // the root.
        for (var at = t; at != null; at = at.Parent) path.Insert(0, at);
        return path;
    }

    // A first craft goes into an empty slot, as every new game's does: the result dialog's first
    // showing is its new-item page. A restored game starts from the save of such a session.
    private CraftScreenHarness Start(bool restored)
    {
        if (restored)
        {
            // Disposed at the end of this block, so the first session is over before the second
            // one opens the same folder.
            using var first = new CraftScreenHarness(dataFolder: _folder, configureApplication: ForgeOfTwelve);
            FirstCraft(first);
        }
        // Also kept in the field, because Press uses it and Dispose must close it.
        var s = _screen = new CraftScreenHarness(dataFolder: _folder, configureApplication: ForgeOfTwelve);
        if (!restored) FirstCraft(s);
        // Hammers, coins and items go to nothing, so new and restored games start alike and each
        // case adds just what it needs. The item list is copied first, since removing changes the
        // inventory during the loop.
        s.Hammers.Spend(s.Hammers.Current);
        s.Coins.Spend(s.Coins.Current);
        foreach (var item in s.Inventory.GetAll().ToList()) s.Inventory.Remove(item);
        // Subscribed last, so only sales made by the case itself are counted.
        s.App.Resolve<IGameEventBus>().Subscribe<ItemSoldEvent>(e => _sales.Add(e));
        return s;
    }

    /// <summary>
    /// Crafts one item and takes it with a tap, which ends the crafted state. It relies on an empty
    /// slot; a stronger worn item would bring up the popup instead.
    /// </summary>
    private static void FirstCraft(CraftScreenHarness s)
    {
        s.Hammers.Add(1);
        s.CraftAndOpenDialog();
        Assert.True(s.Dialog.EquipDialogTransform!.LocalScale.X > 0f);
        s.Tap(s.CraftedView);
        s.StepSeconds(1.5);
        Assert.False(s.Presenter.IsCrafted);
    }

    /// <summary>
    /// Used for both sessions, so a restored game runs on the same forge that it was saved with.
    /// </summary>
    private static void ForgeOfTwelve(ContainerBuilder b) =>
        b.Register(c => new TierUpgradeService(Forge, c.Resolve<ICoinsService>())).As<ITierUpgradeService>().SingleInstance();

    private static ITierUpgradeService Service(CraftScreenHarness s) => s.App.Resolve<ITierUpgradeService>();

    private static TierDialog Tier(CraftScreenHarness s) => s.World.FindComponent<TierDialog>(includeInactive: true)!;

    private static GameObject UpgradeButton(CraftScreenHarness s) => Tier(s).UpgradePanel!.UpgradeButton!.GameObject;

    private static void OpenForge(CraftScreenHarness s)
    {
        s.OpenForge();
        s.StepSeconds(0.5);
        Assert.True(Tier(s).IsVisible);
    }

    private static OfflineEarningDialog OpenOffline(CraftScreenHarness s)
    {
        // Opened through the UI manager with a made-up reward, so no time away has to be
        // simulated.
        s.World.FindComponent<UIManager>(includeInactive: true)!.ShowOfflineEarningDialog(new OfflineReward(100, 2));
        s.StepSeconds(0.5);
        var dialog = s.World.FindComponent<OfflineEarningDialog>(includeInactive: true)!;
        Assert.True(dialog.IsVisible);
        return dialog;
    }

    private static void EquipEverySlot(CraftScreenHarness s, float mainStat)
    {
        // Filling all nine slots means that the crafted item meets a rival with the chosen stat
        // whichever slot it belongs to.
        foreach (var (owner, type) in AllSlots) s.Equip(owner, type, ItemTier.Tier3, ItemVariant.Variant2, 10, mainStat);
        s.Craft.SetTutorialCraftStep(3);
    }

    /// <summary>Presses the element's middle in the given way; the pointer stays where the hand left it.</summary>
    private void Press(GameObject element, Shape shape)
    {
        var s = _screen!;
        var ui = s.Ui;
        // Brings the layout up to date, since the centre and the size below are read from its
        // nodes.
        ui.Refresh();
        var centre = UiTestPointer.CentreOf(ui, element);
        var node = NodeOf(ui, element);
        // Both corners are taken to the screen before subtracting, so any scaling of the element
        // is included in its size.
        var size = Vector2.Transform(node.RectMin + node.Size, node.ToScreen) - Vector2.Transform(node.RectMin, node.ToScreen);
        // The centre counts upwards from the bottom, the pointer downwards from the top: on a
        // screen 1000 high, 300 becomes 700.
        var at = new Vector2(centre.X, ui.ScreenSize.Y - centre.Y);
        // Just past the element's lower edge.
        var off = at + new Vector2(0f, MathF.Abs(size.Y) / 2f + 60f);

        void Queue(PointerInputKind kind, Vector2 where) => ui.QueuePointer(new PointerInput(kind, where));
        // The release is queued after the given frames and needs one more step to be handled.
        void HeldFor(int frames)
        {
            Queue(PointerInputKind.Press, at);
            s.Step(frames);
            Queue(PointerInputKind.Release, at);
            s.Step(1);
        }

        // The pointer arrives one frame before the press, as a hand's would, so hovering is
        // already in effect.
        Queue(PointerInputKind.Move, at);
        s.Step(1);
        switch (shape)
        {
            // Press and release reach the UI in the same frame, so the button has no frame in
            // between to notice being held.
            case Shape.Instant:
                Queue(PointerInputKind.Press, at);
                Queue(PointerInputKind.Release, at);
                s.Step(1);
                break;
            // At 60 frames a second, 3 frames are 50 ms; 9 and 24 give the 150 and 400 of the next
            // two.
            case Shape.Held50: HeldFor(3); break;
            case Shape.Held150: HeldFor(9); break;
            case Shape.Held400: HeldFor(24); break;
            case Shape.DoubleTap:
                // Two quick taps, the second pressed about 0.13 s after the first.
                HeldFor(4);
                s.Step(3);
                HeldFor(4);
                break;
            // Held for six frames on the element, then moved off it for three before the release,
            // so the UI sees the pointer leave while still pressed.
            case Shape.DragOff:
                Queue(PointerInputKind.Press, at);
                s.Step(6);
                Queue(PointerInputKind.Move, off);
                s.Step(3);
                Queue(PointerInputKind.Release, off);
                s.Step(1);
                break;
            case Shape.RestingAfter:
                HeldFor(7);
                // The pointer rests where it clicked while everything the press started runs.
                s.StepSeconds(2);
                break;
        }
    }

    /// <summary>
    /// Finds the layout node of the element. One that is not laid out, such as a hidden button,
    /// raises an error that names it, instead of a press that lands nowhere.
    /// </summary>
    private static UiNode NodeOf(UiSystem ui, GameObject element)
    {
        for (int i = 0; i < ui.NodeCount; i++)
            if (ui.GetNode(i).GameObject == element) return ui.GetNode(i);
        throw new InvalidOperationException($"'{element.Name}' is not laid out.");
    }
}
