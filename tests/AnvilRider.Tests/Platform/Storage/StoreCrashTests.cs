using System.Diagnostics;
using System.Reflection;
using System.Security.Cryptography;
using System.Text;
using System.Text.Json;
using AnvilRider.Platform.Logging;
using AnvilRider.Platform.Storage;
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
        string probe = ProbeDll();
        int lastCounter = 0, killedMidRun = 0, reported;

        for (int kill = 0; kill < kills; kill++)
        {
            using (var process = StartProbe(probe, temp.Path))
            {
                // Wait for the first save of this run, then let it run a random while before the kill.
                reported = int.Parse(WaitForLine(process, "saved ")["saved ".Length..], System.Globalization.CultureInfo.InvariantCulture);
                Thread.Sleep(random.Next(0, 60));
                if (!process.HasExited) killedMidRun++;
                process.Kill(entireProcessTree: true);
                process.WaitForExit();
            }

            var log = new CapturingLog();
            var store = new StoredSettings(new DataFolder(temp.Path), log);
            string context = $"after kill {kill + 1} (seed {seed})";
            Assert.True(log.Lines.Count == 0, $"{context}: {string.Join("; ", log.Lines)}");
            int counter = CheckWhole(store.GetString("Probe", ""), context);
            Assert.Equal(counter.ToString(System.Globalization.CultureInfo.InvariantCulture), store.GetString("Counter", ""));
            // A save the probe reported as done must never be lost, and counters never go back.
            Assert.True(counter >= reported, $"{context}: save {reported} was reported but {counter} is stored");
            Assert.True(counter >= lastCounter, $"{context}: the stored counter went back from {lastCounter} to {counter}");
            lastCounter = counter;
        }

        _output.WriteLine($"{kills} kills ({killedMidRun} while running), last stored counter {lastCounter}, seed {seed}");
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

    private static Process StartProbe(string dll, string folder)
    {
        var info = new ProcessStartInfo(DotnetHost())
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        info.ArgumentList.Add(dll);
        info.ArgumentList.Add(folder);
        var process = Process.Start(info) ?? throw new InvalidOperationException("The probe did not start.");
        process.ErrorDataReceived += (_, _) => { };
        process.BeginErrorReadLine();
        return process;
    }

    private static string WaitForLine(Process process, string prefix)
    {
        // A blocking read; the probe prints its first line within a second of starting.
        while (true)
        {
            string? line = process.StandardOutput.ReadLine();
            if (line == null) throw new InvalidOperationException($"The probe ended before printing '{prefix}' (exit code {(process.HasExited ? process.ExitCode : -1)}).");
            if (line.StartsWith(prefix, StringComparison.Ordinal)) return line;
        }
    }

    private static string DotnetHost()
    {
        string? host = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH");
        if (!string.IsNullOrEmpty(host) && File.Exists(host)) return host;
        string? current = Environment.ProcessPath;
        if (current != null && Path.GetFileNameWithoutExtension(current).Equals("dotnet", StringComparison.OrdinalIgnoreCase)) return current;
        return "dotnet";
    }

    /// <summary>The probe's path as the build recorded it; the project reference builds it before the tests.</summary>
    private static string ProbeDll()
    {
        string? recorded = typeof(StoreCrashTests).Assembly.GetCustomAttributes<AssemblyMetadataAttribute>()
            .FirstOrDefault(a => a.Key == "StoreCrashProbeDll")?.Value;
        Assert.False(recorded == null, "The test assembly does not record where the probe is built.");
        string path = Path.GetFullPath(recorded!);
        Assert.True(File.Exists(path), $"The probe is not built at '{path}'.");
        return path;
    }
}
