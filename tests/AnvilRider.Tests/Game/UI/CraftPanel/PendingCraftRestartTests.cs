/*
 * Runs the crafting screen twice over one save folder to check what becomes of a crafted item
 * whose dialog is still open. In each test a first harness equips an item, crafts another and goes
 * through a focus loss and return. Closing its using block ends that run, and a second harness on
 * the same folder shows what was saved. The expected coins must be worked out while the first
 * harness is alive, because its services go with it.
 */
using AnvilRider.Game.Items;
using AnvilRider.Tests.Support;

namespace AnvilRider.Tests.Game.UI.CraftPanel;

/// <summary>A crafted item waiting for the player's choice when the game quits.</summary>
public sealed class PendingCraftRestartTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance per test, so the runs share a folder within a test but not
    /// between tests.
    /// </summary>
    private readonly string _folder = GameHarness.NewTempFolder();

    public void Dispose()
    {
        try { Directory.Delete(_folder, recursive: true); }
        catch (IOException) { }
    }

    [Fact]
    public void Quitting_with_the_result_dialog_open_settles_the_item_as_a_sale_and_the_next_run_starts_idle()
    {
        int coinsAfterSale, hammersLeft;
        using (var first = new CraftScreenHarness(dataFolder: _folder))
        {
            first.Hammers.Add(2);
            first.Equip(ItemOwnerType.Player, ItemType.ShootWeapon, ItemTier.Tier1, ItemVariant.Variant1, 1, 1f);
            var crafted = first.CraftAndOpenDialog();
            int value = first.Craft.GetCoinsAmountIfSell(crafted);
            // With a value of zero, the coin check after the restart would pass even if nothing
            // had been sold.
            Assert.True(value > 0);

            // Losing focus saves too, but the choice is still the player's: nothing is sold in play.
            int coins = first.Coins.Current;
            first.World.NotifyFocus(false);
            first.Step(2);
            first.World.NotifyFocus(true);
            first.Step(2);
            Assert.Equal(coins, first.Coins.Current);
            Assert.Same(crafted, first.Craft.GetPendingCraftedItem());

            coinsAfterSale = coins + value;
            hammersLeft = first.Hammers.Current;
        }

        using var second = new CraftScreenHarness(dataFolder: _folder);
        Assert.Equal(coinsAfterSale, second.Coins.Current);
        Assert.Equal(hammersLeft, second.Hammers.Current);
        Assert.Null(second.Craft.GetPendingCraftedItem());
        Assert.False(second.Presenter.IsCrafted);
        Assert.Equal(0f, second.Dialog.DialogRoot!.Transform.LocalScale.X);
        // The equipped bow came back; the crafted one did not.
        Assert.Single(second.Inventory.GetAll());
    }

    [Fact]
    public void An_equip_after_a_focus_loss_pays_only_the_replaced_item_once_the_game_saves_again()
    {
        int expected;
        using (var first = new CraftScreenHarness(dataFolder: _folder))
        {
            first.Hammers.Add(2);
            first.Equip(ItemOwnerType.Player, ItemType.ShootWeapon, ItemTier.Tier1, ItemVariant.Variant1, 1, 1f);
            var crafted = first.CraftAndOpenDialog();
            first.World.NotifyFocus(false);
            first.Step(2);
            first.World.NotifyFocus(true);
            first.Step(2);

            // Read before the tap, while the item is still pending and the payout for equipping it
            // can be asked for.
            expected = first.Coins.Current + first.Craft.GetCoinsAmountIfEquip(crafted);
            first.Tap(first.CraftedView);
            first.StepSeconds(0.7);
            Assert.Equal(expected, first.Coins.Current);
        }

        using var second = new CraftScreenHarness(dataFolder: _folder);
        // Had a sale of the crafted item been left standing from the focus loss, this total would
        // differ from the equip payout.
        Assert.Equal(expected, second.Coins.Current);
        Assert.Single(second.Inventory.GetAll());
    }
}
