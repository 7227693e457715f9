/*
 * Plays the economy loop from crafting to a claimed forge upgrade, with hammers as the only thing
 * handed out. Each round crafts, settles the item the way a sensible player would, and checks the
 * inventory, until the coins cover the price read at the start. The forge dialog is then opened
 * and the same button is tapped twice, first to pay and then to claim once the timer has run out.
 */
using AnvilRider.Game.Tier;
using AnvilRider.Game.UI;
using Autofac;

namespace AnvilRider.Tests.Game.UI.CraftPanel;

/// <summary>A new game played with the pointer alone, from the first craft to the first forge upgrade.</summary>
public sealed class FirstForgeUpgradeTests : IDisposable
{
    private readonly CraftScreenHarness _screen = new(recordTutorial: false);

    public void Dispose() => _screen.Dispose();

    [Fact]
    public void Crafting_equipping_and_selling_pays_for_the_first_forge_upgrade_which_is_claimed_after_its_timer()
    {
        var forge = _screen.App.Resolve<ITierUpgradeService>();
        int price = forge.GetNextUpgradeCost();
        // A price of zero would skip the loop and leave crafting untested.
        Assert.True(price > 0);
        _screen.Hammers.Add(40);

        int crafts = 0;
        while (_screen.Coins.Current < price)
        {
            // The count is raised after the comparison, so the 40th craft still passes and a 41st
            // fails, matching the 40 hammers.
            Assert.True(crafts++ < 40, $"40 crafts earned only {_screen.Coins.Current} of {price} coins.");
            var crafted = _screen.CraftAndOpenDialog();
            Assert.NotNull(crafted);
            // The choose page has a scale above zero only if the slot was already filled.
            bool choose = _screen.Dialog.ChooseDialogTransform!.LocalScale.X > 0f;
            // Keep the better one: equip a better or new item, else keep the equipped one and sell.
            bool equip = !choose || _screen.CraftedView.IsGreenArrowShown;
            _screen.Tap(equip ? _screen.CraftedView : _screen.EquippedView);
            _screen.StepSeconds(0.4);
            // Not every choice asks, so the popup is confirmed only when it is there.
            if (_screen.Popup.IsShown) _screen.Tap(_screen.Find("ConfirmButton"));
            _screen.StepSeconds(1);
            Assert.False(_screen.Presenter.IsCrafted);
            // Works both ways: an equipped craft must be in the inventory and a sold one must not.
            Assert.Equal(equip, _screen.Inventory.GetAll().Contains(crafted));
        }

        _screen.OpenForge();
        _screen.StepSeconds(0.5);
        var dialog = _screen.World.FindComponent<TierDialog>(includeInactive: true)!;
        Assert.True(dialog.IsVisible);
        var upgrade = dialog.UpgradePanel!.UpgradeButton!;
        Assert.True(upgrade.Interactable);
        int coins = _screen.Coins.Current;
        _screen.Tap(upgrade);
        Assert.Equal(coins - price, _screen.Coins.Current);
        Assert.True(forge.IsUpgradeInProgress);

        _screen.StepSeconds(forge.GetRemainingTime() + 0.5);
        Assert.True(dialog.TimerPanel!.DoneText!.ActiveSelf);
        _screen.Tap(upgrade);
        Assert.Equal(2, forge.TierLevel);
        Assert.Equal("level 2", dialog.UpgradePanel.CurrentLevelText!.Text);
        Assert.Empty(_screen.Game.Log.Errors);
    }
}
