using System.Diagnostics;
using System.Globalization;

namespace AnvilRider.Benchmarks;

/// <summary>
/// Process start to first drawn frame of the real game in its window: starts the built game a number
/// of times, each on a fresh data folder, and reads the first-frame line it logs, with its break-down
/// by phase. Each run alternates with the bare reference: this program itself opening a window of the
/// same size, clearing and showing one frame. Needs a display.
/// </summary>
/// <remarks>
/// dotnet run -c Release -- startup [runs] [path to AnvilRider.dll, or a published AnvilRider executable]
/// (build the game first: dotnet build src/App -c Release).
/// </remarks>
public static class StartupHarness
{
    private const string MARKER = "[App] First frame drawn ";
    private const string PHASES = "[App] Start-up by phase: ";
    // The game's own first frame, after the loading screen the window drew while it was built.
    private const string TAKEOVER = "[App] The game took over from the loading screen: its first frame drawn ";
    private const string BARE_MARKER = "bare window: first frame ";

    /// <summary>The bare reference's own run: a window as the game opens it, one cleared frame, closed.</summary>
    public static int BareWindow()
    {
        Raylib_cs.Raylib.SetTraceLogLevel(Raylib_cs.TraceLogLevel.Warning);
        Raylib_cs.Raylib.SetConfigFlags(Raylib_cs.ConfigFlags.ResizableWindow | Raylib_cs.ConfigFlags.AlwaysRunWindow);
        Raylib_cs.Raylib.InitWindow(540, 960, "bare");
        Raylib_cs.Raylib.BeginDrawing();
        Raylib_cs.Raylib.ClearBackground(Raylib_cs.Color.SkyBlue);
        Raylib_cs.Raylib.EndDrawing();
        double seconds = (DateTime.Now - Process.GetCurrentProcess().StartTime).TotalSeconds;
        Console.Error.WriteLine(string.Format(CultureInfo.InvariantCulture, "{0}{1:0.000} s after the process started", BARE_MARKER, seconds));
        Raylib_cs.Raylib.CloseWindow();
        return 0;
    }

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
        var bare = new List<double>();
        var takeovers = new List<double>();
        string self = typeof(StartupHarness).Assembly.Location;
        for (int i = 0; i <= runs; i++)
        {
            var (bareSeen, _, _, _) = RunOnce(self, BARE_MARKER, "bare-window");
            var (seen, wall, phases, takeover) = RunOnce(game, MARKER, "--seconds", "1");
            if (seen == null)
            {
                Console.Error.WriteLine("startup: the game drew no frame (is a display set?).");
                return 1;
            }
            // The first run warms the disk cache; it is not counted.
            if (i == 0) continue;
            inProcess.Add(seen.Value);
            outside.Add(wall);
            if (bareSeen != null) bare.Add(bareSeen.Value);
            if (takeover != null) takeovers.Add(takeover.Value);
            Console.WriteLine($"run {i}: {seen.Value:0.000} s (as the game measures it), {wall:0.000} s (from launching it); bare window {bareSeen:0.000} s; the game's own first frame {takeover:0.000} s");
            if (phases != null) Console.WriteLine($"  {phases}");
        }
        Console.WriteLine($"first frame after the process started: median {Median(inProcess):0.000} s, least {inProcess.Min():0.000} s, most {inProcess.Max():0.000} s");
        if (bare.Count > 0)
            Console.WriteLine($"bare window (open, one cleared frame) after the process started: median {Median(bare):0.000} s; the game takes {Median(inProcess) / Median(bare):0.00}x");
        Console.WriteLine($"first frame after launching the process: median {Median(outside):0.000} s, least {outside.Min():0.000} s, most {outside.Max():0.000} s");
        if (takeovers.Count > 0)
            Console.WriteLine($"the game's own first frame (after the loading screen drawn while it was built): median {Median(takeovers):0.000} s, least {takeovers.Min():0.000} s, most {takeovers.Max():0.000} s");
        return 0;
    }

    private static (double? Seconds, double Wall, string? Phases, double? Takeover) RunOnce(string game, string marker, params string[] arguments)
    {
        var data = Directory.CreateTempSubdirectory("anvil-startup-");
        try
        {
            // A .dll runs on the installed runtime; a published executable (a package's) runs as it is.
            bool dll = game.EndsWith(".dll", StringComparison.OrdinalIgnoreCase);
            var info = new ProcessStartInfo(dll ? "dotnet" : game) { RedirectStandardError = true, RedirectStandardOutput = true, UseShellExecute = false };
            if (dll) info.ArgumentList.Add(game);
            foreach (var a in arguments) info.ArgumentList.Add(a);
            if (marker == MARKER) { info.ArgumentList.Add("--data-dir"); info.ArgumentList.Add(data.FullName); }
            double? seen = null;
            string? phases = null;
            double? takeover = null;
            double wall = 0;
            var clock = Stopwatch.StartNew();
            using var process = Process.Start(info)!;
            process.OutputDataReceived += (_, _) => { };
            process.ErrorDataReceived += (_, e) =>
            {
                if (e.Data == null) return;
                int phase = e.Data.IndexOf(PHASES, StringComparison.Ordinal);
                if (phase >= 0) phases = e.Data[(phase + PHASES.Length)..];
                int took = e.Data.IndexOf(TAKEOVER, StringComparison.Ordinal);
                if (took >= 0)
                {
                    var after = e.Data[(took + TAKEOVER.Length)..];
                    takeover = double.Parse(after[..after.IndexOf(' ')], CultureInfo.InvariantCulture);
                }
                if (seen != null) return;
                int at = e.Data.IndexOf(marker, StringComparison.Ordinal);
                if (at < 0) return;
                wall = clock.Elapsed.TotalSeconds;
                var rest = e.Data[(at + marker.Length)..];
                seen = double.Parse(rest[..rest.IndexOf(' ')], CultureInfo.InvariantCulture);
            };
            process.BeginErrorReadLine();
            process.BeginOutputReadLine();
            if (!process.WaitForExit(30_000)) process.Kill(entireProcessTree: true);
            process.WaitForExit();
            return (seen, wall, phases, takeover);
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
