/*
 * Starts a probe process that saves into a folder, kills it at a random moment and loads that
 * folder with newly built services, once per round. The rounds of one test share the folder, so
 * each probe starts from what the killed one left. The probe reports finished saves as "saved N"
 * lines, and lastReported carries the highest N read so far across the rounds as the lower limit
 * for what must load.
 */
using System.Collections.Concurrent;
using System.Diagnostics;
using System.Reflection;
using AnvilRider.Game.EconomyServices;
using AnvilRider.Game.Game;
using AnvilRider.Game.Save;
using AnvilRider.Game.Tier;
using AnvilRider.Platform.Logging;
using AnvilRider.Platform.Storage;
using AnvilRider.Platform.Time;
using AnvilRider.Tests.Support;
using Xunit.Abstractions;

namespace AnvilRider.Tests.Game.Save;

/// <summary>
/// Kills a process that saves the game through the real save service at random moments; every
/// next start must load a whole save holding at least what was reported saved. Set
/// SAVE_CRASH_KILLS to run more kills by hand.
/// </summary>
public sealed class SaveCrashTests : IDisposable
{
    private const int DEFAULT_KILLS = 8;
    /// <summary>
    /// Must equal the number of items the probe stores, since a loaded save is whole only with
    /// exactly this count.
    /// </summary>
    private const int PROBE_ITEMS = 400;

    private readonly ITestOutputHelper _output;
    private readonly string _folder = GameHarness.NewTempFolder();

    public SaveCrashTests(ITestOutputHelper output) => _output = output;

    public void Dispose()
    {
        try { Directory.Delete(_folder, recursive: true); }
        catch (IOException) { }
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Killing_a_saving_game_at_any_moment_leaves_a_save_that_loads(bool autosave)
    {
        // A missing, unreadable, zero or negative setting falls back to the default.
        int kills = int.TryParse(Environment.GetEnvironmentVariable("SAVE_CRASH_KILLS"), out int n) && n > 0 ? n : DEFAULT_KILLS;
        int seed = Environment.TickCount;
        var random = new Random(seed);
        string probe = ChildProbe.ProbeDll("SaveCrashProbeDll");
        int lastReported = 0;

        for (int kill = 0; kill < kills; kill++)
        {
            string context = $"after kill {kill + 1} (seed {seed})";
            var errors = new ConcurrentQueue<string>();
            using (var process = StartProbe(probe, errors, autosave))
            {
                // The first round waits for a report, so a save exists from then on; later about
                // one round in four kills the probe within 150 milliseconds of its start.
                if (kill > 0 && random.Next(4) == 0)
                {
                    Thread.Sleep(random.Next(0, 150)); // now and then while it starts and loads
                }
                else
                {
                    string line = ChildProbe.WaitForLine(process, "saved ", errors);
                    lastReported = Math.Max(lastReported, int.Parse(line["saved ".Length..], System.Globalization.CultureInfo.InvariantCulture));
                    Thread.Sleep(random.Next(0, 40));
                }
                // Waiting for the exit matters: the folder may only be read once the process can
                // no longer write to it.
                process.Kill(entireProcessTree: true);
                process.WaitForExit();
            }
            Assert.True(errors.IsEmpty, $"{context}: the probe wrote errors: {string.Join(" | ", errors)}");

            var log = new CapturingLog();
            var settings = new StoredSettings(new DataFolder(_folder), log);
            var coins = new CoinsService();
            var hammers = new HammersService();
            var forge = new TierUpgradeService(new TierUpgradeSO(), coins);
            var clock = new FrameClock(new ManualTimeSource());
            var save = new SaveService(new SaveDataGatherer(coins, hammers, forge, clock), new InventoryRestorer(new GameEventBus(log)),
                coins, hammers, forge, settings, clock, log);
            save.Load();

            // Even a single warning fails the round, so a load that had to repair or skip
            // something does not pass.
            Assert.True(log.Lines.Count == 0, $"{context}: {string.Join("; ", log.Lines)}");
            if (lastReported == 0) continue;
            Assert.True(save.HasLoadedSave, $"{context}: no save after save {lastReported} was reported");
            // At least, not equal, because the probe may finish another save before it dies: with
            // 12 reported, 13 passes and 11 fails.
            Assert.True(coins.Current >= lastReported, $"{context}: save {lastReported} was reported but {coins.Current} is stored");
            var stored = SaveDataJson.Read(settings.GetString(SaveService.SAVE_KEY));
            // Both wallets must show the same number; parts of two different saves would not
            // agree.
            Assert.Equal(stored.Coins, stored.Hammers);
            Assert.Equal(PROBE_ITEMS, stored.Inventory.Count);
        }

        _output.WriteLine($"{kills} kills{(autosave ? " during autosaves" : "")}, last reported save {lastReported}, seed {seed}");
    }

    private Process StartProbe(string dll, ConcurrentQueue<string> errors, bool autosave)
    {
        var info = new ProcessStartInfo(ChildProbe.DotnetHost()) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        info.ArgumentList.Add(dll);
        info.ArgumentList.Add(_folder);
        if (autosave) info.ArgumentList.Add("--autosave");
        var process = Process.Start(info) ?? throw new InvalidOperationException("The probe did not start.");
        // Error lines arrive on other threads, hence the concurrent queue. The handler is attached
        // before reading begins so that no line is missed.
        process.ErrorDataReceived += (_, e) => { if (!string.IsNullOrEmpty(e.Data)) errors.Enqueue(e.Data); };
        process.BeginErrorReadLine();
        return process;
    }
}
