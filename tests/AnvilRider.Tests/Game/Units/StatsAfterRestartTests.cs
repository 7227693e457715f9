/*
 * Runs the whole game headless against one temporary data folder and checks that the power label
 * and the hero and mount totals match the saved items. Each test starts a harness, runs it to
 * battle and reads services from its scopes. The restart test starts a second harness on the same
 * folder after the first is disposed, so the folder is the only thing that carries state between
 * the two runs.
 */
using AnvilRider.Game.Events;
using AnvilRider.Game.Game;
using AnvilRider.Game.Inventory;
using AnvilRider.Game.Items;
using AnvilRider.Game.PlayerPower;
using AnvilRider.Game.Units;
using AnvilRider.Platform.Core;
using AnvilRider.Platform.UI;
using AnvilRider.Tests.Support;
using Autofac;

namespace AnvilRider.Tests.Game.Units;

/// <summary>The stats follow the saved inventory from the real start-up on, not only after a new equip.</summary>
public sealed class StatsAfterRestartTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each test, so the folder is shared by the harnesses inside
    /// one test but not between tests.
    /// </summary>
    private readonly string _folder = GameHarness.NewTempFolder();

    public void Dispose()
    {
        // An IOException during cleanup is swallowed so that a leftover file can't fail a test
        // whose assertions passed.
        try { Directory.Delete(_folder, recursive: true); }
        catch (IOException) { }
    }

    private static string PowerLabel(GameHarness game) =>
        game.Host.World.FindComponent<PlayerPowerView>()!.PowerText!.Text;

    [Fact]
    public void A_fresh_start_shows_the_power_of_the_seated_team()
    {
        using var game = new GameHarness(dataFolder: _folder);
        game.RunUntilBattle();

        // Hero 100 and Dino 200 base health, nothing worn: 300 x the health weight 3.
        Assert.Equal("900", PowerLabel(game));
    }

    [Fact]
    public void Totals_and_the_power_label_come_back_with_the_saved_items()
    {
        float heroDamage, mountHealth, power;
        // The block form disposes the first game before the second one opens the same folder; a
        // using declaration would keep both alive until the end of the method.
        using (var first = new GameHarness(dataFolder: _folder))
        {
            first.RunUntilBattle();
            var database = first.App.SceneScope!.Resolve<ItemDatabaseSO>();
            var inventory = first.App.ApplicationScope.Resolve<IInventoryService>();
            var bus = first.App.ApplicationScope.Resolve<IGameEventBus>();
            foreach (var item in new[]
                     {
                         ItemInstanceBuilder.Create(database.Get(ItemOwnerType.Player, ItemType.ShootWeapon, ItemTier.Tier2, ItemVariant.Variant1)[0], 7),
                         ItemInstanceBuilder.Create(database.Get(ItemOwnerType.Dino, ItemType.Body, ItemTier.Tier1, ItemVariant.Variant2)[0], 3),
                     })
            {
                inventory.Add(item);
                // The stats services listen for this event, so it is raised by hand after the item
                // has been put into the inventory.
                bus.Raise(new ItemEquippedEvent(item));
            }
            first.Host.StepFrames(2);
            var hero = first.App.ApplicationScope.Resolve<HeroStatsService>();
            var mount = first.App.ApplicationScope.Resolve<MountStatsService>();
            heroDamage = hero.GetCurrentStatValue(StatType.Damage);
            mountHealth = mount.GetCurrentStatValue(StatType.Health);
            power = first.App.ApplicationScope.Resolve<IPlayerPowerService>().GetPower();
            // Rules out a hollow pass: with zero totals the comparisons after the restart would
            // hold even if nothing had been loaded.
            Assert.True(heroDamage > 0f && mountHealth > 0f);
            Assert.Equal(PlayerPowerView.Format(power), PowerLabel(first));
        }

        using var second = new GameHarness(dataFolder: _folder);
        second.RunUntilBattle();
        var app = second.App.ApplicationScope;
        // No item is equipped in the second run, so these totals can only come from what start-up
        // restored.
        Assert.Equal(heroDamage, app.Resolve<HeroStatsService>().GetCurrentStatValue(StatType.Damage));
        Assert.Equal(mountHealth, app.Resolve<MountStatsService>().GetCurrentStatValue(StatType.Health));
        Assert.Equal(power, app.Resolve<IPlayerPowerService>().GetPower());
        Assert.Equal(PlayerPowerView.Format(power), PowerLabel(second));
    }
}
