/*
 * Launches the built game repeatedly as a separate process and summarises two times for each
 * launch: the one the game logs about itself and the one measured from outside. Run repeats
 * RunOnce, which picks the first-frame line out of the child's standard error. The outside figure
 * also covers starting the process and passing the line through the pipe.
 */
using System.Diagnostics;
using System.Globalization;

namespace AnvilRider.Benchmarks;

/// <summary>
/// Process start to first drawn frame of the real game in its window: starts the built game a number
/// of times, each on a fresh data folder, and reads the first-frame line it logs. Needs a display.
/// </summary>
/// <remarks>
/// dotnet run -c Release -- startup [runs] [path to AnvilRider.dll]
/// (build the game first: dotnet build src/App -c Release).
/// </remarks>
public static class StartupHarness
{
    /// <summary>
    /// Has to match the start of the line FirstFrameReport logs, character for character; if they
    /// differ, each launch counts as having drawn no frame.
    /// </summary>
    private const string MARKER = "[App] First frame drawn ";

    /// <summary>
    /// Returns 0 on success, 1 when a launch shows no first frame and 2 when the game file is
    /// missing. The loop includes its upper bound, so the default of 10 means 11 launches with 10
    /// counted.
    /// </summary>
    public static int Run(string[] args)
    {
        int runs = args.Length > 1 ? int.Parse(args[1], CultureInfo.InvariantCulture) : 10;
        string game = args.Length > 2 ? Path.GetFullPath(args[2]) : FindGame();
        if (!File.Exists(game))
        {
            Console.Error.WriteLine($"startup: the game is not built at {game} (dotnet build src/App -c Release).");
            return 2;
        }

        var inProcess = new List<double>();
        var outside = new List<double>();
        for (int i = 0; i <= runs; i++)
        {
            var (seen, wall) = RunOnce(game);
            if (seen == null)
            {
                Console.Error.WriteLine("startup: the game drew no frame (is a display set?).");
                return 1;
            }
            // The first run warms the disk cache; it is not counted.
            if (i == 0) continue;
            inProcess.Add(seen.Value);
            outside.Add(wall);
            Console.WriteLine($"run {i}: {seen.Value:0.000} s (as the game measures it), {wall:0.000} s (from launching it)");
        }
        Console.WriteLine($"first frame after the process started: median {Median(inProcess):0.000} s, least {inProcess.Min():0.000} s, most {inProcess.Max():0.000} s");
        Console.WriteLine($"first frame after launching the process: median {Median(outside):0.000} s, least {outside.Min():0.000} s, most {outside.Max():0.000} s");
        return 0;
    }

    /// <summary>
    /// Seconds is null when the marker never appeared, and Wall is then 0 and means nothing.
    /// </summary>
    private static (double? Seconds, double Wall) RunOnce(string game)
    {
        var data = Directory.CreateTempSubdirectory("anvil-startup-");
        try
        {
            var info = new ProcessStartInfo("dotnet") { RedirectStandardError = true, RedirectStandardOutput = true, UseShellExecute = false };
            info.ArgumentList.Add(game);
            // The game quits by itself after a second, and the fresh data folder keeps the
            // player's save out of the measurement.
            foreach (var a in new[] { "--seconds", "1", "--data-dir", data.FullName }) info.ArgumentList.Add(a);
            double? seen = null;
            double wall = 0;
            var clock = Stopwatch.StartNew();
            using var process = Process.Start(info)!;
            // Nothing reads this output, but the pipe must be drained: a child that fills it would
            // block on its next write.
            process.OutputDataReceived += (_, _) => { };
            process.ErrorDataReceived += (_, e) =>
            {
                // Null data marks the end of the stream; after the first match later lines are
                // ignored.
                if (e.Data == null || seen != null) return;
                int at = e.Data.IndexOf(MARKER, StringComparison.Ordinal);
                if (at < 0) return;
                // Taken before the parsing, so that work is not counted.
                wall = clock.Elapsed.TotalSeconds;
                var rest = e.Data[(at + MARKER.Length)..];
                // The number runs up to the next space: "0.812 s after the process started." gives
                // 0.812.
                seen = double.Parse(rest[..rest.IndexOf(' ')], CultureInfo.InvariantCulture);
            };
            process.BeginErrorReadLine();
            process.BeginOutputReadLine();
            // A wait with a time limit does not wait for the output handlers. The second call
            // does, so seen and wall are final when they are returned.
            if (!process.WaitForExit(30_000)) process.Kill(entireProcessTree: true);
            process.WaitForExit();
            return (seen, wall);
        }
        finally
        {
            data.Delete(recursive: true);
        }
    }

    /// <summary>
    /// Climbs from the benchmark's own folder to the one holding the solution file; if none is
    /// found, the current directory serves as the root.
    /// </summary>
    private static string FindGame()
    {
        var dir = new DirectoryInfo(AppContext.BaseDirectory);
        while (dir != null && !File.Exists(Path.Combine(dir.FullName, "AnvilRider.sln"))) dir = dir.Parent;
        var root = dir?.FullName ?? Directory.GetCurrentDirectory();
        return Path.Combine(root, "src", "App", "bin", "Release", "net10.0", "AnvilRider.dll");
    }

    /// <summary>
    /// An even count averages the two middle values: 1, 2, 4, 9 gives 3.
    /// </summary>
    private static double Median(List<double> values)
    {
        var sorted = values.OrderBy(v => v).ToList();
        int n = sorted.Count;
        return n % 2 == 1 ? sorted[n / 2] : (sorted[n / 2 - 1] + sorted[n / 2]) / 2;
    }
}
