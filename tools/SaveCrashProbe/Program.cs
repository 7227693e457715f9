using System.Globalization;
using AnvilRider.Game.EconomyServices;
using AnvilRider.Game.Game;
using AnvilRider.Game.Inventory;
using AnvilRider.Game.Items;
using AnvilRider.Game.Save;
using AnvilRider.Game.Tier;
using AnvilRider.Platform.Logging;
using AnvilRider.Platform.Storage;
using AnvilRider.Platform.Time;

// Saves the game over and over through the real save service, so a test can kill this process at
// any moment and check that the next start still loads a whole save.
//
//   SaveCrashProbe <data folder> [saves]
//
// Each save carries the coin balance N and ITEMS equipped items; after each save the probe prints
// "saved N" on its own line. N carries on from the loaded balance, so across runs it only grows.

const int ITEMS = 400;

if (args.Length < 1)
{
    Console.Error.WriteLine("usage: SaveCrashProbe <data folder> [saves]");
    return 2;
}

int saves = args.Length > 1 ? int.Parse(args[1], CultureInfo.InvariantCulture) : int.MaxValue;
var log = new Log(null, Console.Error);
var clock = new FrameClock(new SystemTimeSource());
var bus = new GameEventBus(log);
bus.Subscribe<AnvilRider.Game.Events.InventoryRestoredEvent>(_ => { });
var coins = new CoinsService();
var hammers = new HammersService();
var forge = new TierUpgradeService(new TierUpgradeSO(), coins);
var inventory = new InventoryService(bus);
var definition = new ItemDefinitionSO { ItemName = "Probe", Owner = ItemOwnerType.Player, Type = ItemType.Body };
var save = new SaveService(
    new SaveDataGatherer(coins, hammers, forge, clock), new InventoryRestorer(bus), coins, hammers, forge,
    new StoredSettings(new DataFolder(args[0]), log), clock, log);

save.Load();
save.ApplyGameSceneData(inventory, null!, null!, new ItemDatabaseSO());
save.RestoreInventoryItems();
inventory.Clear();
for (int i = 0; i < ITEMS; i++) inventory.AddFromSave(new ItemInstance(definition, i + 1));

for (int i = 0; i < saves; i++)
{
    coins.Add(1);
    hammers.SetFromSave(coins.Current);
    save.Save(null, inventory, null);
    Console.Out.WriteLine($"saved {coins.Current}");
    Console.Out.Flush();
}
return 0;
