/*
 * Starts the built game as a separate process with a real window, lets it run for six seconds and
 * inspects what it leaves behind. Success needs a clean exit code, a screenshot of the expected
 * size with enough different colours, and a log that holds the first-frame line but no
 * shader-style compile failure text. The data folder, the screenshot and the log share one
 * TempFolder, so they must be read before it is disposed.
 */
using System.Diagnostics;
using AnvilRider.App;

namespace AnvilRider.Tests.App;

public class WindowSmokeTests
{
    [SkippableFact]
    public void The_window_draws_the_world_and_writes_a_real_screenshot()
    {
        // Only Linux is probed, through the X11 and Wayland variables; other systems are taken to
        // have a display. Without one the test is skipped and does not count as failed.
        bool hasDisplay = !OperatingSystem.IsLinux()
            || !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))
            || !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY"));
        Skip.IfNot(hasDisplay, "No display to open a window on (run-tests.sh starts a virtual one).");

        using var data = new TempFolder();
        string shot = Path.Combine(data.Path, "shot.png");
        string app = Path.Combine(AppContext.BaseDirectory, "AnvilRider.dll");
        var start = new ProcessStartInfo("dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        // Long enough for the loading screen (3 s after the first frame, then its fade) to uncover the world.
        foreach (var arg in new[] { "exec", app, "--seconds", "6", "--screenshot", shot, "--data-dir", data.Path })
            start.ArgumentList.Add(arg);

        using var process = Process.Start(start)!;
        // Both pipes are drained from the start. If they were read only after the wait, a chatty
        // child could fill a pipe buffer, block on writing and never exit.
        var stderr = process.StandardError.ReadToEndAsync();
        var stdout = process.StandardOutput.ReadToEndAsync();
        // A guard against a hung window, not a speed check.
        if (!process.WaitForExit(120_000))
        {
            // Passing true ends child processes too, so a hung run leaves no window behind.
            process.Kill(true);
            Assert.Fail("The game did not end after its six seconds.");
        }
        string output = stdout.Result + stderr.Result;

        Assert.True(process.ExitCode == Program.EXIT_OK, $"exit {process.ExitCode}: {output}");
        Assert.True(File.Exists(shot), "No screenshot was written. " + output);
        var image = PngImage.Read(shot);
        Assert.Equal((540, 960), (image.Width, image.Height));
        string log = File.ReadAllText(Path.Combine(data.Path, Program.LOG_FILE_NAME));
        Assert.DoesNotContain("did not compile", log);
        // The start-up harness reads this line.
        Assert.Contains(FirstFrameReport.MESSAGE_PREFIX, log);
        // Counting distinct pixel values detects a blank or nearly flat picture without comparing
        // against a stored image, which could differ between graphics drivers.
        int distinct = image.Pixels.Distinct().Count();
        Assert.True(distinct > 200, $"The screenshot has only {distinct} colours: the world was not drawn (or the loading screen never handed over).");
    }
}
