using System.Globalization;
using AnvilRider.Game.Craft;
using AnvilRider.Game.EconomyServices;
using AnvilRider.Game.Game;
using AnvilRider.Game.Inventory;
using AnvilRider.Game.Items;
using AnvilRider.Game.Managers;
using AnvilRider.Game.Save;
using AnvilRider.Game.Tier;
using AnvilRider.Platform.Logging;
using AnvilRider.Platform.Storage;
using AnvilRider.Platform.Time;

// Saves the game over and over through the real save service, so a test can kill this process at
// any moment and check that the next start still loads a whole save.
//
//   SaveCrashProbe <data folder> [saves] [--autosave]
//
// Each save carries the coin balance N and ITEMS equipped items; after each save the probe prints
// "saved N" on its own line. N carries on from the loaded balance, so across runs it only grows.
// With --autosave the saves are the game's own autosaves: frames run on a simulated clock, a coin is
// earned each frame, and the save trigger saves after every minute of play.

const int ITEMS = 400;

if (args.Length < 1)
{
    Console.Error.WriteLine("usage: SaveCrashProbe <data folder> [saves]");
    return 2;
}

bool autosave = args.Contains("--autosave");
args = args.Where(a => a != "--autosave").ToArray();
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

if (autosave)
{
    var host = new AnvilRider.Platform.Hosting.HeadlessHost(log);
    var reporting = new ReportingSaveService(save, coins);
    var holder = new SaveStateHolder();
    holder.SetGameScene(null, inventory, null);
    host.World.HoldActivation();
    var trigger = host.World.CreateObject("SaveTrigger").AddComponent<SaveTrigger>();
    trigger.Construct(reporting, holder, new AppResumeNotifier(), host.Clock);
    host.World.ReleaseActivation();
    while (reporting.Saves < saves)
    {
        coins.Add(1);
        hammers.SetFromSave(coins.Current);
        host.StepFrame(1f / 3f);
    }
    return 0;
}

for (int i = 0; i < saves; i++)
{
    coins.Add(1);
    hammers.SetFromSave(coins.Current);
    save.Save(null, inventory, null);
    Console.Out.WriteLine($"saved {coins.Current}");
    Console.Out.Flush();
}
return 0;

/// <summary>The real save service, reporting each save the trigger asks for once it is written.</summary>
internal sealed class ReportingSaveService : ISaveService
{
    private readonly SaveService _inner;
    private readonly ICoinsService _coins;

    public ReportingSaveService(SaveService inner, ICoinsService coins)
    {
        _inner = inner;
        _coins = coins;
    }

    public int Saves { get; private set; }

    public bool HasLoadedSave => _inner.HasLoadedSave;

    public void Save(ILevelManager? levelManager, IInventoryService? inventory, ICraftService? craft)
    {
        int coins = _coins.Current;
        _inner.Save(levelManager, inventory, craft);
        Saves++;
        Console.Out.WriteLine($"saved {coins}");
        Console.Out.Flush();
    }

    public void Load() => _inner.Load();
    public long GetLastPlayTimeTicks() => _inner.GetLastPlayTimeTicks();
    public long GetOfflineEarningStartTicks() => _inner.GetOfflineEarningStartTicks();
    public void SetOfflineEarningStartTicks(long ticks) => _inner.SetOfflineEarningStartTicks(ticks);
    public float GetPendingAccumulatedSeconds() => _inner.GetPendingAccumulatedSeconds();
    public void SetPendingAccumulatedSeconds(float seconds) => _inner.SetPendingAccumulatedSeconds(seconds);
    public void ApplyGameSceneData(IInventoryService inventory, ICraftService craft, ILevelManager levelManager, ItemDatabaseSO itemDatabase) =>
        _inner.ApplyGameSceneData(inventory, craft, levelManager, itemDatabase);
    public void RestoreInventoryItems() => _inner.RestoreInventoryItems();
    public int GetTutorialStepIndex() => _inner.GetTutorialStepIndex();
    public void SetTutorialStepIndex(int stepIndex) => _inner.SetTutorialStepIndex(stepIndex);
    public bool GetLabUnlockNotified() => _inner.GetLabUnlockNotified();
    public void SetLabUnlockNotified(bool value) => _inner.SetLabUnlockNotified(value);
}
