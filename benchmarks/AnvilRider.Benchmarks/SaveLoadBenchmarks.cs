using System.Text.Json;
using AnvilRider.Game.Events;
using AnvilRider.Game.Game;
using AnvilRider.Game.Installers;
using AnvilRider.Game.Save;
using AnvilRider.Platform.Hosting;
using AnvilRider.Platform.Logging;
using AnvilRider.Platform.Randomness;
using AnvilRider.Platform.Storage;
using AnvilRider.Platform.UI;
using Autofac;
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Engines;

namespace AnvilRider.Benchmarks;

/// <summary>
/// A start of the real headless game from a save whose inventory lists <see cref="Entries"/>
/// entries (as a damaged or hand-edited save may hold), up to the end of the inventory restore and the two frames after it, in which what the restore set off runs. The baseline reads the same store file and
/// parses its JSON and the save's JSON, nothing else: the least any load of that file costs.
/// </summary>
[MemoryDiagnoser]
[SimpleJob(RunStrategy.Monitoring, launchCount: 1, warmupCount: 1, iterationCount: 5)]
public class SaveLoadBenchmarks
{
    private const int MAX_FRAMES = 600;

    private string _root = null!;
    private string _template = null!;
    private string _folder = null!;

    [Params(18, 1_000, 100_000, 1_000_000)]
    public int Entries { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        _root = Path.Combine(Path.GetTempPath(), "anvil-rider-bench", Guid.NewGuid().ToString("N"));
        _template = Path.Combine(_root, "template");
        var store = new StoredSettings(new DataFolder(_template), new Log(null, null));
        store.SetString(SaveService.SAVE_KEY, SaveDataJson.Write(SaveWith(Entries)));
        store.Save();
        Console.WriteLine($"// store file: {new FileInfo(store.FilePath).Length} bytes for {Entries} entries");
    }

    private static readonly int[] HeroArmourSlots = { 1, 2, 4, 5 };

    /// <summary>
    /// A played game's record with <paramref name="entries"/> inventory entries, every one a real
    /// item of the hero's armour and trinket slots (tiers, looks and levels vary), so each entry
    /// passes every check but the slot's and no weapon is found early.
    /// </summary>
    public static SaveData SaveWith(int entries)
    {
        var data = new SaveData
        {
            Coins = 12_345, Hammers = 7, TierLevel = 3, LastPlayTimeTicks = DateTime.UtcNow.Ticks,
            LevelIdForConfigs = 1, ViewSubLevel = 1, GlobalLevel = 1, TutorialStepIndex = 5, LabUnlockNotified = true, TutorialCraftStep = 3,
        };
        for (int i = 0; i < entries; i++)
            data.Inventory.Add(new SavedItemData { Owner = 0, Type = HeroArmourSlots[i % 4], Tier = i / 4 % 10, Variant = i / 40 % 5, Level = 1 + i % 100 });
        return data;
    }

    [IterationSetup]
    public void CopySave()
    {
        // Each start saves on its way out, over the file it read: every start gets its own copy.
        _folder = Path.Combine(_root, Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(_folder);
        File.Copy(Path.Combine(_template, DataFolder.STORE_FILE_NAME), Path.Combine(_folder, DataFolder.STORE_FILE_NAME));
    }

    [Benchmark(Baseline = true)]
    public int ParseOnly()
    {
        byte[] bytes = File.ReadAllBytes(Path.Combine(_folder, DataFolder.STORE_FILE_NAME));
        using var store = JsonDocument.Parse(bytes);
        string save = store.RootElement.GetProperty(SaveService.SAVE_KEY).GetString()!;
        using var record = JsonDocument.Parse(save);
        return record.RootElement.GetProperty("Inventory").GetArrayLength();
    }

    [Benchmark]
    public int StartToRestore()
    {
        var host = new HeadlessHost(new Log(null, null));
        UiSystem.Install(host.World);
        var app = GameApplication.Start(host.World, new GameApplicationOptions
        {
            Random = new SeededRandom(1),
            DataFolder = new DataFolder(_folder),
        });
        bool restored = false;
        app.ApplicationScope.Resolve<IGameEventBus>().Subscribe<InventoryRestoredEvent>(_ => restored = true);
        int frames = 0;
        while (!restored && frames++ < MAX_FRAMES) host.StepFrame();
        if (!restored) throw new InvalidOperationException("The inventory was not restored.");
        // What the restore set off runs a frame later (the power label's refresh among it).
        host.StepFrame();
        host.StepFrame();
        host.Quit();
        app.Dispose();
        return frames;
    }

    [IterationCleanup]
    public void RemoveCopy()
    {
        try { Directory.Delete(_folder, true); } catch (IOException) { }
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        try { Directory.Delete(_root, true); } catch (IOException) { }
    }
}
