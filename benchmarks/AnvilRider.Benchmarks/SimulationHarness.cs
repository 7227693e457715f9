using System.Diagnostics;
using System.Globalization;
using AnvilRider.Game.Automation;
using AnvilRider.Platform.Hosting;
using AnvilRider.Platform.Logging;
using AnvilRider.Platform.UI;

namespace AnvilRider.Benchmarks;

/// <summary>
/// The scripted player of <c>--simulate</c> on the headless game (frames of 0.1 s, the presses at a
/// screen's pace), against a bare baseline in the same run: an empty headless host with the UI system
/// stepping as many frames of the same length. Prints simulated seconds per wall second and the cost
/// of a frame of each.
/// </summary>
/// <remarks>
/// dotnet run -c Release -- simulate [simulated seconds, 1800] [runs, 3] [alloc]; with <c>alloc</c> one more
/// run lists the kinds of objects the runtime saw allocated most in its steady half (sampled about every 100 KB).
/// </remarks>
public static class SimulationHarness
{
    public const float FRAME_SECONDS = 0.1f;
    public const double LOADING_SECONDS = 3.5;

    public static int Run(string[] args)
    {
        double seconds = args.Length > 1 ? double.Parse(args[1], CultureInfo.InvariantCulture) : 1800;
        int runs = args.Length > 2 ? int.Parse(args[2], CultureInfo.InvariantCulture) : 3;
        var rates = new List<double>();
        for (int run = 0; run <= runs; run++)
        {
            var (played, frames, wall, bytes, steady) = PlayOnce(seconds);
            double bare = BareFrames(frames);
            // The first run compiles the code on the way; it is not counted.
            if (run == 0) continue;
            rates.Add(played / wall);
            Console.WriteLine(string.Format(CultureInfo.InvariantCulture,
                "run {0}: {1:0} simulated s in {2:0.00} s ({3:0} simulated s per s); {4} frames, {5:0.0} µs each, bare host {6:0.00} µs each; {7:0} bytes allocated a frame, the player's own included; " +
                "steady state (the second half): {8:0.00} bytes a frame by the game over {9} frames (bare reference 0), collections gen0 {10}, gen1 {11}, gen2 {12}",
                run, played, wall, played / wall, frames, wall / frames * 1e6, bare / frames * 1e6, (double)bytes / frames,
                (double)steady.Bytes / Math.Max(steady.Frames, 1), steady.Frames, steady.Gen0, steady.Gen1, steady.Gen2));
        }
        rates.Sort();
        Console.WriteLine(string.Format(CultureInfo.InvariantCulture, "simulated seconds per wall second: median {0:0}, least {1:0}, most {2:0}",
            rates[rates.Count / 2], rates[0], rates[^1]));
        if (args.Length > 3 && args[3] == "alloc")
        {
            using var sampler = new BattleAllocationHarness.AllocationSampler();
            var (_, _, _, _, steady) = PlayOnce(seconds, sampler);
            Console.WriteLine(string.Format(CultureInfo.InvariantCulture, "steady state: {0:0.00} bytes a frame by the game over {1} frames; most allocated in it, the player's own included:",
                (double)steady.Bytes / Math.Max(steady.Frames, 1), steady.Frames));
            foreach (var (type, samples) in sampler.Top(15))
                Console.WriteLine($"  about {samples * 100} KB of {type}");
        }
        return 0;
    }

    private readonly record struct Steady(long Bytes, int Frames, int Gen0, int Gen1, int Gen2);

    private static (double Played, int Frames, double Wall, long Bytes, Steady Steady) PlayOnce(double seconds, BattleAllocationHarness.AllocationSampler? sampler = null)
    {
        using var game = new HeadlessGame(withUi: true);
        var ui = game.Host.World.FindSystem<UiSystem>()!;
        ui.SetScreenSize(1080, 1920);
        game.Host.World.IsShown = false;
        var driver = new UiDriver(ui, game.Host, FRAME_SECONDS);
        int firstFrame = game.Host.Clock.FrameCount;
        long firstBytes = GC.GetAllocatedBytesForCurrentThread();
        var watch = Stopwatch.StartNew();
        driver.Wait(LOADING_SECONDS);
        var player = new GreedyPlayer(driver, game.App);
        // The first half fills the pools, the caches and the compiled code; the second is the steady state.
        double half = (seconds - LOADING_SECONDS) / 2;
        player.Play(half);
        long steadyBytes = game.Host.FrameBytes;
        int steadyFrame = game.Host.Clock.FrameCount;
        int gen0 = GC.CollectionCount(0), gen1 = GC.CollectionCount(1), gen2 = GC.CollectionCount(2);
        // The kinds of objects are listed for the steady half.
        if (sampler != null) sampler.On = true;
        player.Play(seconds - LOADING_SECONDS - half);
        if (sampler != null) sampler.On = false;
        var steady = new Steady(game.Host.FrameBytes - steadyBytes, game.Host.Clock.FrameCount - steadyFrame,
            GC.CollectionCount(0) - gen0, GC.CollectionCount(1) - gen1, GC.CollectionCount(2) - gen2);
        watch.Stop();
        return (driver.SecondsPlayed, game.Host.Clock.FrameCount - firstFrame, watch.Elapsed.TotalSeconds, GC.GetAllocatedBytesForCurrentThread() - firstBytes, steady);
    }

    private static double BareFrames(int frames)
    {
        var host = new HeadlessHost(new Log(null, null));
        UiSystem.Install(host.World);
        var watch = Stopwatch.StartNew();
        host.StepFrames(frames, FRAME_SECONDS);
        watch.Stop();
        host.Quit();
        return watch.Elapsed.TotalSeconds;
    }
}
