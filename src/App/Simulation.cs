using System.Diagnostics;
using System.Globalization;
using AnvilRider.Game.Automation;
using AnvilRider.Game.Installers;
using AnvilRider.Platform.Hosting;
using AnvilRider.Platform.UI;

namespace AnvilRider.App;

/// <summary>The greedy player on a headless host, hour by hour, then the pacing report on stdout.</summary>
internal static class Simulation
{
    /// <summary>Frames of a tenth of a second: the battle's fixed steps stay 0.02 s, the screens' tweens see fewer frames.</summary>
    public const float FRAME_SECONDS = 0.1f;
    public const double LOADING_SECONDS = 3.5;

    public static void Run(HeadlessHost host, GameApplication app, UiSystem ui, double seconds, TextWriter stdout, TextWriter stderr, ShutdownSignals signals, int seed)
    {
        ui.SetScreenSize(1080, 1920);
        // Nothing shows the frames: what only the picture would show is skipped.
        host.World.IsShown = false;
        var driver = new UiDriver(ui, host, FRAME_SECONDS, seed);
        var watch = Stopwatch.StartNew();
        driver.Wait(LOADING_SECONDS);
        var player = new GreedyPlayer(driver, app);
        // An hour at a time, so a stop request ends the run between hours with the report so far.
        double left = seconds - LOADING_SECONDS;
        while (left > 0 && !signals.Requested && !host.World.Application.QuitRequested)
        {
            double chunk = Math.Min(left, 3600.0 - driver.SecondsPlayed % 3600.0);
            player.Play(chunk);
            left -= chunk;
        }
        watch.Stop();
        host.Quit();
        stdout.Write(player.Report());
        double wall = Math.Max(watch.Elapsed.TotalSeconds, 1e-6);
        // Apart from the report, which the same seed repeats exactly.
        stderr.WriteLine(string.Format(CultureInfo.InvariantCulture, "simulated {0:0} s in {1:0.0} s of wall time ({2:0} simulated seconds per second)",
            driver.SecondsPlayed, wall, driver.SecondsPlayed / wall));
    }
}
