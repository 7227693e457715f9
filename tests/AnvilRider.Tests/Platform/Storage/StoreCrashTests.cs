using System.Diagnostics;
using System.Reflection;
using System.Security.Cryptography;
using System.Text;
using System.Text.Json;
using AnvilRider.Platform.Logging;
using AnvilRider.Platform.Storage;
using AnvilRider.Tests.Support;
using Xunit.Abstractions;

namespace AnvilRider.Tests.Platform.Storage;

/// <summary>
/// Kills a process that saves large values in a loop at random moments and checks that the store
/// always reads back one whole value. Set STORE_CRASH_KILLS to run more kills by hand.
/// </summary>
public class StoreCrashTests
{
    private const int DEFAULT_KILLS = 20;

    private readonly ITestOutputHelper _output;

    public StoreCrashTests(ITestOutputHelper output) => _output = output;

    [Fact]
    public void Killing_a_saving_process_at_any_moment_leaves_a_whole_value()
    {
        int kills = int.TryParse(Environment.GetEnvironmentVariable("STORE_CRASH_KILLS"), out int n) && n > 0 ? n : DEFAULT_KILLS;
        int seed = Environment.TickCount;
        var random = new Random(seed);
        using var temp = new TempFolder();
        string probe = ChildProbe.ProbeDll("StoreCrashProbeDll");
        int lastCounter = 0, killedMidRun = 0, killedEarly = 0;

        for (int kill = 0; kill < kills; kill++)
        {
            string context = $"after kill {kill + 1} (seed {seed})";
            int reported = lastCounter;
            var errors = new System.Collections.Concurrent.ConcurrentQueue<string>();
            using (var process = StartProbe(probe, temp.Path, errors))
            {
                if (kill > 0 && random.Next(4) == 0)
                {
                    // Now and then kill it early, while it starts up, reads the store or writes its first value.
                    Thread.Sleep(random.Next(0, 150));
                    killedEarly++;
                }
                else
                {
                    // Otherwise wait for a save of this run, then let it run a random while.
                    string line = ChildProbe.WaitForLine(process, "saved ", errors);
                    reported = int.Parse(line["saved ".Length..], System.Globalization.CultureInfo.InvariantCulture);
                    Thread.Sleep(random.Next(0, 60));
                }
                if (!process.HasExited) killedMidRun++;
                process.Kill(entireProcessTree: true);
                process.WaitForExit();
            }
            Assert.True(errors.IsEmpty, $"{context}: the probe wrote errors: {string.Join(" | ", errors)}");

            var log = new CapturingLog();
            var store = new StoredSettings(new DataFolder(temp.Path), log);
            Assert.True(log.Lines.Count == 0, $"{context}: {string.Join("; ", log.Lines)}");
            int counter = lastCounter == 0 && !store.HasKey("Probe") ? 0 : CheckWhole(store.GetString("Probe", ""), context);
            Assert.Equal(counter == 0 ? "" : counter.ToString(System.Globalization.CultureInfo.InvariantCulture), store.GetString("Counter", ""));
            // A save the probe reported as done must never be lost, and counters never go back.
            Assert.True(counter >= reported, $"{context}: save {reported} was reported but {counter} is stored");
            Assert.True(counter >= lastCounter, $"{context}: the stored counter went back from {lastCounter} to {counter}");
            lastCounter = counter;
        }

        _output.WriteLine($"{kills} kills ({killedMidRun} while running, {killedEarly} early), last stored counter {lastCounter}, seed {seed}");
    }

    /// <summary>Parses the probe's value and checks its digest; returns its counter.</summary>
    private static int CheckWhole(string value, string context)
    {
        Assert.False(string.IsNullOrEmpty(value), $"{context}: no value stored");
        using var document = JsonDocument.Parse(value);
        var root = document.RootElement;
        int counter = root.GetProperty("counter").GetInt32();
        string payload = root.GetProperty("payload").GetString()!;
        string digest = Convert.ToHexString(SHA256.HashData(Encoding.UTF8.GetBytes($"{counter}:{payload}")));
        Assert.True(digest == root.GetProperty("sha256").GetString(), $"{context}: digest mismatch at counter {counter}");
        Assert.InRange(payload.Length, 50_000, 200_000);
        return counter;
    }

    private static Process StartProbe(string dll, string folder, System.Collections.Concurrent.ConcurrentQueue<string> errors)
    {
        var info = new ProcessStartInfo(ChildProbe.DotnetHost())
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        info.ArgumentList.Add(dll);
        info.ArgumentList.Add(folder);
        var process = Process.Start(info) ?? throw new InvalidOperationException("The probe did not start.");
        process.ErrorDataReceived += (_, e) => { if (!string.IsNullOrEmpty(e.Data)) errors.Enqueue(e.Data); };
        process.BeginErrorReadLine();
        return process;
    }
}
