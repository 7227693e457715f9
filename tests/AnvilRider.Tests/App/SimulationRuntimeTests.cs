/*
 * Covers the rule that decides whether a simulation starts its own executable again, and the
 * result of doing so. The theory feeds `SimulationRuntime.ShouldRelaunch` plain values, so no
 * process starts there. The other test runs the real executable without the delay variable and
 * expects the same report as a run in this process.
 */
using System.Diagnostics;
using AnvilRider.App;

namespace AnvilRider.Tests.App;

public class SimulationRuntimeTests
{
    /// <summary>
    /// Each row gives the arguments, the delay already in the environment, the path of the running
    /// process, whether a process can be replaced, and the expected answer. The option counts as
    /// `--simulate 600`, `--simulate=600` or `--simulate:600`, at any position, while `--simulated`
    /// must not pass as a prefix match. A delay of "0" and one of "100" both refuse, because being
    /// set matters and not the value.
    /// </summary>
    [Theory]
    [InlineData(new[] { "--simulate", "600" }, null, "/opt/game/AnvilRider", true, true)]
    [InlineData(new[] { "--seed", "2", "--simulate=600" }, null, "/opt/game/AnvilRider", true, true)]
    [InlineData(new[] { "--simulate:600" }, null, "/opt/game/AnvilRider", true, true)]
    // Already relaunched, or the delay chosen by whoever started it: run as it is.
    [InlineData(new[] { "--simulate", "600" }, "0", "/opt/game/AnvilRider", true, false)]
    [InlineData(new[] { "--simulate", "600" }, "100", "/opt/game/AnvilRider", true, false)]
    // Started as "dotnet AnvilRider.dll": the path is the host's.
    [InlineData(new[] { "--simulate", "600" }, null, "/usr/share/dotnet/dotnet", true, false)]
    [InlineData(new[] { "--simulate", "600" }, null, null, true, false)]
    // No process replacement (Windows).
    [InlineData(new[] { "--simulate", "600" }, null, @"C:\Games\AnvilRider.exe", false, false)]
    // Not a simulation: the window and the other commands start as they always did.
    [InlineData(new[] { "--headless", "--seconds", "5" }, null, "/opt/game/AnvilRider", true, false)]
    [InlineData(new string[0], null, "/opt/game/AnvilRider", true, false)]
    [InlineData(new[] { "--simulated" }, null, "/opt/game/AnvilRider", true, false)]
    public void Only_a_simulation_by_the_games_own_executable_relaunches_and_only_once(string[] args, string? delay, string? path, bool canReplace, bool expected)
    {
        Assert.Equal(expected, SimulationRuntime.ShouldRelaunch(args, delay, path, canReplace));
    }

    [Fact]
    public async Task The_executable_relaunched_for_a_simulation_prints_the_report_of_a_run_in_this_process()
    {
        string executable = Path.Combine(AppContext.BaseDirectory, OperatingSystem.IsWindows() ? "AnvilRider.exe" : "AnvilRider");
        Assert.True(File.Exists(executable), executable);
        using var here = new TempFolder();
        var stdout = new StringWriter();
        var stderr = new StringWriter();
        Assert.Equal(Program.EXIT_OK, Program.Run(new[] { "--simulate", "120", "--seed", "5", "--data-dir", here.Path }, stdout, stderr));

        // The child gets a folder of its own, so nothing saved by the run above can change its
        // report.
        using var there = new TempFolder();
        var info = new ProcessStartInfo(executable) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var arg in new[] { "--simulate", "120", "--seed", "5", "--data-dir", there.Path }) info.ArgumentList.Add(arg);
        // The child inherits this process's environment. A delay set there would be taken as
        // already chosen, as in the rows above, and the run would go ahead without a relaunch.
        info.Environment.Remove(SimulationRuntime.CALL_COUNTING_DELAY_VARIABLE);
        using var game = Process.Start(info)!;
        var errors = game.StandardError.ReadToEndAsync();
        string report = await game.StandardOutput.ReadToEndAsync();
        // A guard against a hung run, not a speed check.
        using var guard = new CancellationTokenSource(TimeSpan.FromMinutes(2));
        await game.WaitForExitAsync(guard.Token);
        string log = await errors;

        Assert.True(game.ExitCode == Program.EXIT_OK, log);
        Assert.Contains("simulated seconds per second", log);
        // Exact equality also shows that the arguments came through: a lost seed or length could
        // change the report.
        Assert.Equal(stdout.ToString(), report);
    }
}
