using AnvilRider.Game.EconomyServices;
using AnvilRider.Game.Game;
using AnvilRider.Game.Inventory;
using AnvilRider.Game.Items;
using AnvilRider.Game.Save;
using AnvilRider.Game.Tier;
using AnvilRider.Platform.Logging;
using AnvilRider.Platform.Storage;
using AnvilRider.Platform.Time;
using BenchmarkDotNet.Attributes;

namespace AnvilRider.Benchmarks;

/// <summary>
/// One save of a game with a store file of about 7 KB, through the real save service and store:
/// gather, write the text, checksum, write the file durably, keep the previous copy, flush the folder.
/// </summary>
[MemoryDiagnoser]
public class SaveBenchmarks
{
    private const int ITEMS = 100;

    private SaveService _save = null!;
    private InventoryService _inventory = null!;
    private StoredSettings _settings = null!;
    private string _folder = null!;

    [GlobalSetup]
    public void Setup()
    {
        _folder = Path.Combine(Path.GetTempPath(), "anvil-rider-bench", Guid.NewGuid().ToString("N"));
        var log = new Log(null, null);
        var clock = new FrameClock(new ManualTimeSource());
        var bus = new GameEventBus(log);
        var coins = new CoinsService();
        var hammers = new HammersService();
        var forge = new TierUpgradeService(new TierUpgradeSO(), coins);
        _inventory = new InventoryService(bus);
        _settings = new StoredSettings(new DataFolder(_folder), log);
        _save = new SaveService(new SaveDataGatherer(coins, hammers, forge, clock), new InventoryRestorer(bus), coins, hammers, forge, _settings, clock, log);
        _save.Load();
        _save.ApplyGameSceneData(_inventory, null!, null!, new ItemDatabaseSO());
        _save.RestoreInventoryItems();
        var definition = new ItemDefinitionSO { ItemName = "Bench", Owner = ItemOwnerType.Player, Type = ItemType.Body };
        for (int i = 0; i < ITEMS; i++) _inventory.AddFromSave(new ItemInstance(definition, 10 + i));
        coins.Add(123_456);
        _save.Save(null, _inventory, null);
    }

    /// <summary>Bytes of the store file one save writes.</summary>
    public long StoreFileBytes => new FileInfo(_settings.FilePath).Length;

    [Benchmark]
    public void OneSave() => _save.Save(null, _inventory, null);

    [GlobalCleanup]
    public void Cleanup()
    {
        Console.WriteLine($"// store file: {StoreFileBytes} bytes");
        try { Directory.Delete(_folder, true); } catch (IOException) { }
    }
}
