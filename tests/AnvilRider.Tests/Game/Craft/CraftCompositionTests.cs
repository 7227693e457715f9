/*
 * Builds the real game through GameHarness and drives crafting, inventory, currencies and the
 * forge with services resolved from its two scopes. The single test is one chain: start grant,
 * equip the first craft, sell the second, then pay for a forge upgrade. Each balance check relies
 * on what the earlier steps left, so the steps can't be reordered freely.
 */
using AnvilRider.Game.Craft;
using AnvilRider.Game.EconomyServices;
using AnvilRider.Game.Game;
using AnvilRider.Game.Inventory;
using AnvilRider.Game.Items;
using AnvilRider.Game.Tier;
using AnvilRider.Tests.Support;
using Autofac;

namespace AnvilRider.Tests.Game.Craft;

public class CraftCompositionTests
{
    [Fact]
    public void A_new_games_craft_and_forge_services_work_through_the_real_composition()
    {
        using var game = new GameHarness();
        game.Host.StepFrame();
        var app = game.App.ApplicationScope;
        var scene = game.App.SceneScope!;
        var craft = scene.Resolve<ICraftService>();
        var forge = app.Resolve<ITierUpgradeService>();
        var coins = app.Resolve<ICoinsService>();
        var hammers = app.Resolve<IHammersService>();
        var config = app.Resolve<GameConfigSO>();
        // Both scopes must hand out one shared instance, or callers would see different crafted
        // items or forge levels.
        Assert.Same(craft, scene.Resolve<ICraftService>());
        Assert.Same(forge, scene.Resolve<ITierUpgradeService>());

        // The HUD's start grant of a new game.
        Assert.Equal((config.StartCoins, config.StartHammers), (coins.Current, hammers.Current));

        var first = Assert.Single(craft.Craft().Items);
        Assert.Equal((ItemOwnerType.Player, ItemType.ShootWeapon, ItemTier.Tier1, 1), (first.Owner, first.Type, first.Tier, first.Level));
        Assert.Equal(config.StartHammers - 1, hammers.Current);
        craft.SelectCraftedItem(first, out int paid);
        // The slot was empty, so equipping pays 0 and the coin check further down needs only the
        // start coins plus the sale.
        Assert.Equal(0, paid);
        Assert.Same(first, SlotItemFinder.FindItemInSlot(app.Resolve<IInventoryService>(), ItemOwnerType.Player, ItemType.ShootWeapon));

        var second = Assert.Single(craft.Craft().Items);
        craft.SellCraftedItem(second, out int sold);
        Assert.Equal(config.StartCoins + sold, coins.Current);

        var chances = craft.GetCurrentTierChances();
        Assert.Equal(app.Resolve<TierUpgradeSO>().GetChancesForLevel(1), chances);

        // Adding the full cost on top of the balance makes the upgrade affordable whatever the
        // sale paid.
        coins.Add(forge.GetNextUpgradeCost());
        Assert.True(forge.CanUpgradeTier());
        forge.UpgradeTier();
        Assert.True(forge.IsUpgradeInProgress);
        // Exact equality holds because no frame is stepped between starting the upgrade and
        // reading the time.
        Assert.Equal(app.Resolve<TierUpgradeSO>().GetDuration(1), forge.GetRemainingTime());
        Assert.Empty(game.Log.Errors);
    }
}
